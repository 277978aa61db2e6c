/*
 * Runs the game's audio without listening to it: ServiceRig starts a game whose audio backend
 * records its events, and the tests step frames, then check those events and the state of the
 * sources. Two ways of playing are covered. Named effects go through SoundManager, which takes a
 * player node from PoolsSound for each sound and gives it back after the clip; slide-drop sounds
 * are one-shots on the single source of VantrelSoundManager, which tests create through VantrelAt.
 * Both follow the isSound switch, but differently, while isMusic mutes the sources of
 * MusicManager. Tests that read the log capture it and must dispose the capture in a finally
 * block.
 */
using Quillet.Game;
using Quillet.Game.Audio;
using Quillet.Game.Testing;
using Quillet.Platform.Audio;
using Quillet.Platform.Diagnostics;
using Quillet.Tests.ServiceTests;

namespace Quillet.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void A_first_start_has_both_switches_on_and_the_background_music_playing()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step(2);
        Assert.Equal(1, rig.H.Data.isSound);
        Assert.Equal(1, rig.H.Data.isMusic);
        var bg = MusicManager.instance(rig.H.Engine)!.audioSourceBG;
        Assert.True(bg.IsPlaying);
        Assert.False(bg.Mute);
        Assert.Equal(1f, bg.Volume);
        Assert.Equal(SoundCatalog.MusicBg, bg.Clip!.Name);
        Assert.False(MusicManager.instance(rig.H.Engine)!.audioSourceSave.IsPlaying);
    }

    [Fact]
    public void Music_off_mutes_both_sources_and_on_again_is_heard_from_where_it_has_got_to()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step(2);
        var m = MusicManager.instance(rig.H.Engine)!;
        // The background source is paused and the other one started, so the time measured below
        // belongs to a source that was sounding when the switch went off.
        m.Pause(m.audioSourceBG);
        m.Play(m.audioSourceSave, 1f);

        rig.H.Data.isMusic = 0;
        Assert.True(m.audioSourceBG.Mute && m.audioSourceSave.Mute);
        rig.H.Advance(3f);
        Assert.True(m.audioSourceSave.IsPlaying);
        float during = m.audioSourceSave.Time;

        rig.H.Data.isMusic = 1;
        Assert.False(m.audioSourceBG.Mute || m.audioSourceSave.Mute);
        // Three seconds passed while muted, so a time of at least 2.9 shows that the clip kept
        // running; the margin allows for frame steps. The single Play event below shows that
        // unmuting didn't start it again.
        Assert.True(during >= 2.9f);
        Assert.Single(rig.EventsOf("MusicSave"), e => e.Action == AudioAction.Play);
        Assert.Equal(1, FilePrefsValue(rig, Data.KEY_MUSIC));
    }

    [Fact]
    public void Music_off_at_launch_is_not_heard_and_switching_it_on_only_unmutes_it()
    {
        using var rig = ServiceRig.Create(beforeStart: ServiceRig.WithSwitches(sound: 1, music: 0));
        rig.H.Step(2);
        var bg = MusicManager.instance(rig.H.Engine)!.audioSourceBG;
        Assert.True(bg.Mute);
        // Counted while muted and compared at the end, so the test doesn't depend on how many Play
        // events the launch makes, only on the switch adding none.
        int plays = rig.EventsOf("MusicBG").Count(e => e.Action == AudioAction.Play);

        rig.H.Advance(2f);
        rig.H.Data.isMusic = 1;
        Assert.False(bg.Mute);
        Assert.True(bg.IsPlaying);
        // The position covers the two seconds spent muted; music started by the switch would be
        // near 0 here.
        Assert.True(bg.Time > 1.9f);
        Assert.Equal(plays, rig.EventsOf("MusicBG").Count(e => e.Action == AudioAction.Play));
    }

    [Fact]
    public void Two_effects_within_one_clip_use_two_players_and_a_player_comes_back_only_after_the_full_clip()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step(2);
        var pool = PoolsSound.instance(rig.H.Engine)!;
        float erase = pool.audioClips["erase"].Length;

        SoundManager.PlaySound(rig.H.Engine, "erase", 0.6f);
        // Only six frames pass, so "erase" is still sounding and its player can't be used for
        // "move".
        rig.H.Step(6);
        SoundManager.PlaySound(rig.H.Engine, "move", 0.8f);
        var plays = rig.Audio.Events.Where(e => e.Action == AudioAction.Play && e.Source.StartsWith("Sound#", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, plays.Count);
        Assert.NotEqual(plays[0].Source, plays[1].Source);
        Assert.Equal(("erase", 0.6f), (plays[0].Clip, plays[0].Volume));
        Assert.Equal(("move", 0.8f), (plays[1].Clip, plays[1].Volume));

        // "move" is short and comes back first; "erase" only once its whole length has passed
        rig.H.Advance(erase - 0.15f);
        Assert.Single(pool.pooledObjects);
        // Together with the six frames and the wait before, this reaches 0.05 s past the end of
        // "erase", while the check above fell short of it. Moving either wait can put a check on
        // the wrong side of the clip's end.
        rig.H.Advance(0.2f);
        Assert.Equal(2, pool.pooledObjects.Count);
        Assert.All(pool.pooledObjects, p => Assert.False(p.ActiveSelf));

        // first out first: the player of "move" went back first and is handed out first
        SoundManager.PlaySound(rig.H.Engine, "btn", 0.6f);
        Assert.Equal(plays[1].Source, rig.Audio.Events[^1].Source);
        Assert.Single(pool.pooledObjects);
    }

    [Fact]
    public void The_pool_hands_out_idle_players_first_and_only_pooled_ones_when_asked()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step(2);
        var pool = PoolsSound.instance(rig.H.Engine)!;
        // With nothing pooled yet, onlyPooled gives null instead of making a new player.
        Assert.Null(pool.GetObjectForType("Sound", onlyPooled: true, isParent: true));

        var loose = pool.GetObjectForType("Sound", onlyPooled: false, isParent: false)!;
        Assert.Equal("Sound", loose.Name);
        Assert.Same(rig.Engine.WorldRoot, loose.Parent);
        // A delay of 0 takes effect within the call: the node is under the pool and inactive
        // without a frame being stepped.
        pool.PoolObject(loose, 0f);
        Assert.Same(pool.Node, loose.Parent);
        Assert.False(loose.ActiveSelf);

        var again = pool.GetObjectForType("Sound", onlyPooled: true, isParent: true);
        Assert.Same(loose, again);
        Assert.True(again!.ActiveSelf);

        pool.PoolObject(again, 0f);
        // Without arguments PoolObject empties the pool and destroys the idle players. The frame
        // after it comes before the checks, so they don't rely on the destruction being immediate.
        pool.PoolObject();
        rig.H.Step();
        Assert.Empty(pool.pooledObjects);
        Assert.True(again.IsDestroyed);
    }

    [Fact]
    public void Players_come_back_in_real_time_while_game_time_stands_still()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step(2);
        // With game time stopped, a return timed by the scaled clock would never come, so the
        // pooled player below proves that real time is used.
        rig.Engine.Clock.TimeScale = 0f;
        SoundManager.PlaySound(rig.H.Engine, "over", 0.6f);
        rig.H.Advance(PoolsSound.instance(rig.H.Engine)!.audioClips["over"].Length + 0.05f);
        Assert.Single(PoolsSound.instance(rig.H.Engine)!.pooledObjects);
    }

    [Fact]
    public void With_sound_off_named_effects_are_skipped_entirely()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step(2);
        rig.H.Data.isSound = 0;
        rig.Audio.ClearEvents();
        SoundManager.PlaySound(rig.H.Engine, "boomBreak", 1f);
        Assert.Empty(rig.Audio.Events);
        // No child node under the pool means that the switch is checked before a player is taken,
        // not merely before it sounds.
        Assert.Empty(PoolsSound.instance(rig.H.Engine)!.Node.Children);
    }

    [Fact]
    public void An_unknown_effect_name_is_logged_and_plays_nothing()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step(2);
        var log = new MemoryLogSink();
        // Log is reached through statics, so the capture has to end even when an assertion fails,
        // or the sink would still be in place for later tests.
        var capture = Log.Capture(log);
        try
        {
            rig.Audio.ClearEvents();
            SoundManager.PlaySound(rig.H.Engine, "no_such_clip", 1f);
            Assert.Empty(rig.Audio.Events);
            Assert.True(log.Contains("no_such_clip"));
        }
        finally
        {
            capture.Dispose();
        }
    }

    [Fact]
    public void Every_named_effect_of_the_games_is_in_the_clip_folder()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step(2);
        // These strings are lookup keys, so the spelling has to match the clip's name as it is,
        // "sound_exilent" included. Each name is also the assertion's message, so a failure tells
        // which clip is missing.
        string[] names =
        [
            "move", "move_bad", "btn", "erase", "sound_good", "sound_great", "sound_amazing", "sound_exilent",
            "Down", "Up", "over", "boomActive", "boomBreak", "boomEat", "appear", "ReliveCountdown", "Countdown",
            "RocketsFlight", "dialog",
        ];
        Assert.All(names, n => Assert.True(PoolsSound.instance(rig.H.Engine)!.audioClips.ContainsKey(n), n));
    }

    /// <summary>
    /// One half itself counts as on: 0.5 gives 1 and 0.49 gives 0. The source's volume ends at the
    /// switch's 0 or 1, not at the power passed in.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.49f, 0)]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void SoundPower_sets_the_switch_at_one_half(float power, int expected)
    {
        using var rig = ServiceRig.Create();
        var v = VantrelAt(rig);
        v.SoundPower(power);
        Assert.Equal(expected, rig.H.Data.isSound);
        // the switch's own listener then sets the volume to the switch
        Assert.Equal(expected, v.audioSound.Volume);
    }

    [Fact]
    public void Slide_drop_sounds_are_one_shots_on_one_source_and_game_sound_4_is_silent()
    {
        using var rig = ServiceRig.Create();
        var v = VantrelAt(rig);
        rig.Audio.ClearEvents();
        v.GameSound(4);
        v.ComboSound(1);
        Assert.Empty(rig.Audio.Events);
        // The clip is in the list under its number, so the silence of GameSound(4) isn't caused by
        // a missing entry.
        Assert.Equal("game_4", v.ClipGameSound[4].Name);

        v.GameSound(6);
        v.GameSound(7);
        v.SystemSound(1);
        Assert.Equal(["game_6", "game_7", "system_1"], rig.Audio.Events.Select(e => e.Clip!));
        Assert.All(rig.Audio.Events, e => Assert.Equal((AudioAction.OneShot, "VantrelSound", 1f), (e.Action, e.Source, e.Volume)));
        // 23 clips are numbered 0 to 22. Other tests here rely on this, taking 22 as a playable
        // sound and 23 as the first number beyond the list.
        Assert.Equal(23, v.ClipGameSound.Count);
        Assert.True(v.ClipSystem.Count >= 3);
    }

    [Fact]
    public void With_sound_off_slide_drop_sounds_still_play_at_volume_0_and_come_back_when_it_is_on()
    {
        using var rig = ServiceRig.Create();
        var v = VantrelAt(rig);
        rig.H.Data.isSound = 0;
        rig.Audio.ClearEvents();
        v.GameSound(22);
        // Unlike the named effects, which leave no event when sound is off, the one-shot is still
        // recorded, with the source's volume of 0.
        Assert.Equal(0f, Assert.Single(rig.Audio.Events).Volume);
        rig.H.Data.isSound = 1;
        v.GameSound(22);
        Assert.Equal(1f, rig.Audio.Events[^1].Volume);
    }

    [Fact]
    public void A_switch_changed_by_the_slide_drop_sound_button_is_kept_after_closing_the_game()
    {
        using var rig = ServiceRig.Create();
        var v = VantrelAt(rig);
        v.SoundPower(0f);
        rig.H.Restart(ServiceRig.Blank);
        rig.H.Step();
        // A first start has this switch at 1, so a 0 after the restart can only come from what was
        // stored. Music still at 1 shows that the button's change didn't spread to the other
        // switch.
        Assert.Equal(0, rig.H.Data.isSound);
        Assert.Equal(1, rig.H.Data.isMusic);
    }

    [Fact]
    public void A_slide_drop_sound_number_beyond_the_list_is_logged_not_thrown()
    {
        using var rig = ServiceRig.Create();
        var v = VantrelAt(rig);
        var log = new MemoryLogSink();
        var capture = Log.Capture(log);
        try
        {
            // One number just past the end and one below zero, each expected to log one error; an
            // exception from either call would fail the test.
            v.GameSound(23);
            v.SystemSound(-1);
            Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
        }
        finally
        {
            capture.Dispose();
        }
    }

    [Fact]
    public void The_slide_drop_sound_manager_is_a_scene_wide_singleton()
    {
        using var rig = ServiceRig.Create();
        var log = new MemoryLogSink();
        var capture = Log.Capture(log);
        try
        {
            Assert.False(VantrelSoundManager.Exists(rig.H.Engine));
            Assert.Null(VantrelSoundManager.Instance(rig.H.Engine));
            Assert.True(log.Contains("[SingletonComponent] Returning null instance for component of type VantrelSoundManager."));

            var first = VantrelAt(rig);
            var second = VantrelSoundManager.Create(rig.Engine.WorldRoot);
            Assert.True(log.Contains("[SingletonComponent] Instance already set for type VantrelSoundManager"));
            // The second manager is created and logged, but the instance stays with the first, so
            // the order of creation decides which one callers get.
            Assert.Same(first, VantrelSoundManager.Instance(rig.H.Engine));

            // it lives with its scene; the next scene has none until it makes one
            rig.Engine.Scenes.LoadScene(ServiceRig.Other);
            rig.H.Step();
            Assert.False(VantrelSoundManager.Exists(rig.H.Engine));
            _ = second;
        }
        finally
        {
            capture.Dispose();
        }
    }

    [Fact]
    public void The_music_player_and_the_pool_survive_scene_changes_and_a_later_copy_removes_itself()
    {
        using var rig = ServiceRig.Create();
        rig.H.Step(2);
        var music = MusicManager.instance(rig.H.Engine)!;
        var pool = PoolsSound.instance(rig.H.Engine)!;
        // Starts a sound just before the scene change, so that its player is out of the pool while
        // the scenes are swapped; the last check needs it to find its way back.
        SoundManager.PlaySound(rig.H.Engine, "Countdown", 0.3f);
        rig.Engine.Scenes.LoadScene(ServiceRig.Other);
        rig.H.Step(2);
        Assert.Same(music, MusicManager.instance(rig.H.Engine));
        Assert.Same(pool, PoolsSound.instance(rig.H.Engine));
        Assert.False(music.Node.IsDestroyed || pool.Node.IsDestroyed);
        Assert.True(music.audioSourceBG.IsPlaying);

        var copy = MusicManager.Create(rig.Engine);
        var poolCopy = PoolsSound.Create(rig.Engine);
        // The copies are checked only after a frame has run. The surviving instance must be the
        // first one, and WorldRoot must hold a single node named "MusicManager".
        rig.H.Step();
        Assert.True(copy.Node.IsDestroyed && poolCopy.Node.IsDestroyed);
        Assert.Same(music, MusicManager.instance(rig.H.Engine));
        Assert.Single(rig.Engine.WorldRoot.Children, c => c.Name == "MusicManager");

        // the player that was sounding across the change still comes back
        rig.H.Advance(4f);
        Assert.Single(pool.pooledObjects);
    }

    /// <summary>
    /// Starts GameApp directly in a folder of its own, because Mute is a start option. Muting sits
    /// on the audio backend as MasterMute, so the music source goes on playing and both switches
    /// still read 1; a player's saved choice isn't changed by a muted run.
    /// </summary>
    [Fact]
    public void Mute_silences_everything_without_touching_the_switches()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-mute-" + Guid.NewGuid().ToString("N"));
        try
        {
            var app = Quillet.Game.App.GameApp.Start(
                new Quillet.Game.App.GameOptions { DataDir = dir, Seed = 1, StartScene = ServiceRig.Blank, Mute = true },
                null,
                e => e.Scenes.Register(ServiceRig.Blank, _ => { }));
            app.Engine.Frame(1f / 60f, default);
            Assert.True(app.Engine.Services.Get<IAudioBackend>().MasterMute);
            Assert.True(MusicManager.instance(app.Engine)!.audioSourceBG.IsPlaying);
            Assert.Equal(1, Data.Of(app.Engine).isSound);
            Assert.Equal(1, Data.Of(app.Engine).isMusic);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Steps a frame before creating the manager, so the scene is running, and one after, so the
    /// manager has been through a frame before a test uses it. It hangs under WorldRoot, and
    /// calling this twice in one scene would meet the instance already set.
    /// </summary>
    private static VantrelSoundManager VantrelAt(ServiceRig rig)
    {
        rig.H.Step();
        var v = VantrelSoundManager.Create(rig.Engine.WorldRoot);
        rig.H.Step();
        return v;
    }

    /// <summary>
    /// The fallback of -1 keeps a key that was never written apart from a stored 0 or 1.
    /// </summary>
    private static int FilePrefsValue(ServiceRig rig, string key) => Quillet.Game.Prefs.FilePrefs.Of(rig.Engine).GetInt(key, -1);
}
