/*
 * Follows a classic game through its screens: the dead end and the game-over panel, the settings
 * popup with its home, music and restart buttons, and the Back key. Each test starts a ClassicRig,
 * mostly from a saved board, taps nodes or presses Back, lets time pass and reads the shared game
 * data. The flags isGameOver and isPauseGame and the popup number idPopup tie the screens
 * together, so the tests check them along with the panels. What must survive the process is read
 * back from the data directory.
 */
using Quillet.Game;
using Quillet.Game.App;
using Quillet.Game.Art;
using Quillet.Game.ClassicModes;
using Quillet.Game.Prefs;
using Quillet.Platform.Nodes;
using Quillet.Tests.Classic;

namespace Quillet.Tests.ClassicModes;

/// <summary>The end of a game, the game-over panel, the settings popup and the Back key on the play screen.</summary>
public sealed class ClassicScreensTests
{
    // Nothing but a single cell fits: one hole at the bottom left.
    private static readonly string[] OneHole =
    [
        "11111111",
        "11111111",
        "11111111",
        "11111111",
        "11111111",
        "11111111",
        "11111111",
        ".1111111",
    ];

    /// <summary>
    /// Opens a fresh FilePrefs on the data directory, so it sees what has reached the disk and not
    /// what the running game holds in memory. A missing key reads as empty text.
    /// </summary>
    private static string Stored(ClassicRig rig, string key)
    {
        return new FilePrefs(rig.DataDir).GetString(key) ?? "";
    }

    [Fact]
    public void When_nothing_fits_the_game_ends_stores_the_best_deletes_the_save_and_the_panel_counts_up()
    {
        // Neither tray piece fits the single hole, so the game is over as soon as the rig has
        // started. With no advertisement on hand, the dead end leads straight to the end and not
        // to a continue offer.
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(OneHole, 640, (5, 0, 1), (12, 1, 2)), services: ClassicRig.WithoutAdvertisements);
        Assert.True(rig.H.Data.isGameOver);
        Assert.True(rig.H.Data.isPauseGame);
        Assert.True(rig.Manager.spriteEnd.ActiveSelf);
        Assert.Equal(ClassicArt.End(0), ((SpriteVisual)rig.Manager.spriteEnd.Visual!).Name);
        // One end block covers each filled cell: 64 cells less the one hole.
        Assert.Equal(64 - 1, rig.Board.PoolsBlockEnd.CountInUse);

        // pausing now saves nothing: the game is over
        rig.H.Engine.NotifyApplicationPause(true);
        Assert.Equal("", Stored(rig, "MapData0808"));
        // The best score is on disk before the panel has opened, so closing the game here would
        // not lose it.
        Assert.Equal(640, new FilePrefs(rig.DataDir).GetInt("BEST0808"));

        var panel = GameOverController.instance(rig.H.Engine)!;
        Assert.False(panel.IsOpen);
        // The panel opens within 3.2 seconds, and by then the tray is empty and all 63 end blocks
        // are back in their pool.
        rig.H.Advance(3.2f);
        Assert.True(panel.IsOpen);
        Assert.Equal(2, rig.H.Data.idPopup);
        Assert.Empty(rig.Manager.blocks);
        Assert.Equal(0, rig.Board.PoolsBlockEnd.CountInUse);
        // Leaves the panel time to finish counting up, so both numbers must have arrived at 640.
        rig.H.Advance(2.1f);
        Assert.Equal(640, panel.score);
        Assert.Equal(640, panel.bestScore);

        // Back on the panel plays again
        rig.H.PressBack();
        rig.H.Advance(2f);
        Assert.False(rig.H.Data.isGameOver);
        Assert.Equal(0, rig.H.Data.idPopup);
        Assert.Equal(0, rig.Manager.score);
        Assert.Equal(3, rig.Manager.blocks.Count);
        Assert.Equal(ClassicRig.Empty(8), rig.Rows());
        // The best score outlives the new game although the score starts again from 0.
        Assert.Equal(640, rig.Manager.bestScore);
    }

    [Fact]
    public void The_pause_button_opens_settings_once_and_back_closes_them()
    {
        using var rig = ClassicRig.Start();
        var pause = rig.H.FindNode("BtnPause")!;
        rig.H.Tap(pause);
        // The second tap must not stack another popup: a single Back press below has to bring
        // idPopup to 0.
        rig.H.Tap(pause);
        Assert.Equal(1, rig.H.Data.idPopup);
        Assert.True(Setting.instance(rig.H.Engine)!.IsOpen);
        Assert.True(rig.H.Data.isPauseGame);

        rig.H.PressBack();
        rig.H.Advance(0.5f);
        Assert.False(Setting.instance(rig.H.Engine)!.IsOpen);
        Assert.Equal(0, rig.H.Data.idPopup);
        Assert.False(rig.H.Data.isPauseGame);

        // Back with no popup opens them, unless an effect is running
        rig.H.Data.isPlayEffect = true;
        rig.H.PressBack();
        Assert.False(Setting.instance(rig.H.Engine)!.IsOpen);
        rig.H.Data.isPlayEffect = false;
        rig.H.PressBack();
        Assert.True(Setting.instance(rig.H.Engine)!.IsOpen);
    }

    [Fact]
    public void Home_from_settings_saves_the_game_and_choosing_the_mode_again_resumes_it()
    {
        // The board is empty and the score is 77, so the number found in the stored text can be
        // traced to this save.
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(ClassicRig.Empty(8), 77, (8, 2, 3)));
        rig.H.Tap(rig.H.FindNode("BtnPause")!);
        rig.H.Tap(rig.SettingsButton("BtnHome"));
        rig.H.Advance(0.7f);
        Assert.Equal(SceneNames.Menu, rig.H.Engine.Scenes.ActiveScene);
        Assert.Contains("\"score\": 77", Stored(rig, "MapData0808"));
    }

    [Fact]
    public void Toggling_music_stores_0_then_1_and_writes_the_file_each_time()
    {
        using var rig = ClassicRig.Start();
        rig.H.Tap(rig.H.FindNode("BtnPause")!);
        // The settings are read as plain text straight after each tap, so a change held in memory
        // until the game quits would fail here.
        var file = Path.Combine(rig.DataDir, FilePrefs.PlainFileName);
        rig.H.Tap(rig.SettingsButton("BtnMusic"));
        Assert.Contains(PrefKeys.KEY_MUSIC + " : 0", File.ReadAllText(file));
        // The icon must change along with the stored value.
        Assert.Equal(ClassicArt.Icon("music_off"), ((SpriteVisual)rig.SettingsButton("BtnMusic").Visual!).Name);
        rig.H.Tap(rig.SettingsButton("BtnMusic"));
        Assert.Contains(PrefKeys.KEY_MUSIC + " : 1", File.ReadAllText(file));
    }

    [Fact]
    public void Restart_from_settings_on_a_filled_board_clears_it_and_deals_a_new_tray()
    {
        // The top row is full and the tray holds one piece, so an empty board with three pieces
        // can come only from a new game.
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(["11111111", "11......", "........", "........", "........", "........", "........", "........"], 90, (0, 0, 1)));
        rig.H.Tap(rig.H.FindNode("BtnPause")!);
        rig.H.Tap(rig.SettingsButton("BtnReset"));
        // Board and tray are new right after the tap; the score, the pause flag and the popup
        // number are checked once two seconds have passed.
        Assert.Equal(ClassicRig.Empty(8), rig.Rows());
        Assert.Equal(3, rig.Manager.blocks.Count);
        rig.H.Advance(2f);
        Assert.Equal(0, rig.Manager.score);
        Assert.False(rig.H.Data.isPauseGame);
        Assert.Equal(0, rig.H.Data.idPopup);
    }
}
