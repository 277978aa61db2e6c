/*
 * Tests the time mode by moving a fake clock to just before and just after the moment a tick is
 * due. Most tests go through the rig and read the countdown panel and the list of time cells,
 * while the last one steps a bare Countdown. The first tick comes 2 s after play starts or
 * resumes, and later ones follow at 1 s intervals. Elapsed time therefore maps to exact values: 3
 * s of play takes 80 down to 78.
 */
using Quillet.Game;
using Quillet.Game.Classic;
using Quillet.Game.ClassicModes;
using Quillet.Platform.Nodes;
using Quillet.Tests.Classic;
using static Quillet.Tests.ClassicModes.SpecialBoards;

namespace Quillet.Tests.ClassicModes;

/// <summary>The time mode on the fake clock: the countdown, its pauses, the clocks of time cells and their bonuses.</summary>
public sealed class TimeModeTests
{
    /// <summary>
    /// The time cell sits at (0, 3) and the gap at (0, 7), since the bottom row is row 0. A
    /// single-cell piece dropped at (0, 7) completes the row and collects the clock.
    /// </summary>
    private static readonly string[] RowWithClock =
    [
        "........",
        "........",
        "........",
        "........",
        "........",
        "........",
        "........",
        "111t111.",
    ];

    private static TimeCount Panel(ClassicRig rig) => rig.Manager.Modes.Time.Panel!;

    private static string Shown(ClassicRig rig) => ((TextVisual)Panel(rig).txtTime.Visual!).Text;

    /// <summary>
    /// Stops as soon as the game reports itself opened, so the seconds a test advances afterwards
    /// count from the start of play. It fails if that takes over 10 s.
    /// </summary>
    private static void StartPlay(ClassicRig rig) =>
        Assert.True(rig.H.StepUntil(() => GameBlockManager.instance(rig.H.Engine) is { IsOpened: true }, 10f));

    [Fact]
    public void A_new_game_shows_120_ticks_first_2_s_after_the_start_and_ends_121_ticks_later_with_no_continue()
    {
        using var rig = ClassicRig.Start(9, waitForPlay: false);
        StartPlay(rig);
        Assert.True(Panel(rig).frame.ActiveInHierarchy);
        Assert.Equal("120", Shown(rig));
        rig.H.Advance(1.95f);
        Assert.Equal(120f, Panel(rig).countTimeLeft);
        rig.H.Advance(0.1f);
        Assert.Equal("119", Shown(rig));
        Assert.Equal(119f / 120f, ((SpriteVisual)Panel(rig)._filled.Visual!).FillAmount, 4);

        // 121.05 s have now passed. Ticks fell at 2 s, 3 s and so on up to 121 s, which makes 120
        // of them and brings 120 down to 0. Zero does not end the game yet; the tick at 122 s
        // does.
        rig.H.Advance(119f);
        Assert.Equal(0f, Panel(rig).countTimeLeft);
        Assert.False(rig.Manager.IsEnding);
        // One sound for each warning, at 10, 6 and 2 seconds left.
        Assert.Equal(3, Plays(rig, "Countdown"));

        rig.H.Advance(1f);
        Assert.True(rig.Manager.IsEnding);
        Assert.Equal("classic/end_1", ((SpriteVisual)rig.Manager.spriteEnd.Visual!).Name);
        // The end picture stands for about a second before the game counts as over.
        rig.H.Advance(1.05f);
        Assert.Equal("StepTime 0", rig.Manager.LastGameOverCall);
        Assert.True(rig.H.Data.isGameOver);
    }

    [Fact]
    public void A_collected_5_s_clock_with_118_s_left_fills_the_countdown_to_120_not_123()
    {
        using var rig = ClassicRig.Start(9, saved: Saved(RowWithClock, [5], [(0, 0, 1), (0, 1, 2)], timeLeft: 118f));
        // in the background the countdown stands still, while the bonus flies all the same
        rig.H.Engine.NotifyApplicationPause(true);
        rig.Drop(rig.Manager.blocks[0], 0, 7);
        // A collected clock stays in the list, marked as eaten, until its bonus has landed.
        var clock = Assert.Single(rig.Manager.Modes.Time.listAddTime);
        Assert.True(clock.IsEat);
        rig.H.Advance(4f);
        Assert.Empty(rig.Manager.Modes.Time.listAddTime);
        // 118 + 5 would be 123, but the countdown is capped at its full 120. With the ticks held
        // by the pause, the value can be checked exactly.
        Assert.Equal(120f, Panel(rig).countTimeLeft);
        Assert.Equal("120", Shown(rig));

        // back in front: the next tick waits 2 s again
        rig.H.Engine.NotifyApplicationPause(false);
        rig.H.Advance(1.95f);
        Assert.Equal(120f, Panel(rig).countTimeLeft);
        rig.H.Advance(0.1f);
        Assert.Equal(119f, Panel(rig).countTimeLeft);
    }

    [Fact]
    public void A_clock_that_runs_out_leaves_an_ordinary_cell_that_clears_for_no_time()
    {
        using var rig = ClassicRig.Start(9, saved: Saved(RowWithClock, [1], [(0, 0, 1)], timeLeft: 50f));
        rig.H.Advance(1.5f);
        Assert.Equal(49f, Panel(rig).countTimeLeft);
        Assert.Empty(rig.Manager.Modes.Time.listAddTime);
        // The tick that took the countdown from 50 to 49 also took the clock from 1 to 0. Its cell
        // turned from status 5 into an ordinary filled one and stayed on the board.
        Assert.Equal(1, rig.Board.cells[0, 3].status);
        Assert.Equal(1f, rig.Board.cells[0, 3].node.Tint.A);

        rig.Drop(rig.Manager.blocks[0], 0, 7);
        rig.H.Advance(0.5f);
        Assert.Equal(0, rig.Board.cells[0, 3].status);
        rig.H.Advance(2f);
        // Two ordinary ticks take 49 to 47; a bonus would have left a higher number.
        Assert.Equal(47f, Panel(rig).countTimeLeft);
    }

    [Fact]
    public void Each_close_of_the_settings_popup_waits_2_s_before_the_next_tick()
    {
        using var rig = ClassicRig.Start(9, waitForPlay: false);
        StartPlay(rig);
        rig.H.Advance(2.5f);
        Assert.Equal(119f, Panel(rig).countTimeLeft);
        // Each pass plays 1.8 s after the popup closes, short of the 2 s wait. Three passes add up
        // to 5.4 s without a tick, so the wait starts afresh at each close and does not carry on
        // from where it stood.
        for (int k = 0; k < 3; k++)
        {
            rig.H.Tap(GamePlayUI.instance(rig.H.Engine)!._pauseBtn.Node);
            rig.H.Advance(3f);
            Assert.Equal(119f, Panel(rig).countTimeLeft);
            rig.H.Tap(rig.SettingsButton("BtnResume"));
            rig.H.Advance(1.8f);
            Assert.Equal(119f, Panel(rig).countTimeLeft);
        }
        // 1.8 + 0.4 = 2.2 s since the last close, so one tick has passed.
        rig.H.Advance(0.4f);
        Assert.Equal(118f, Panel(rig).countTimeLeft);
    }

    [Fact]
    public void Quitting_and_starting_again_brings_back_the_countdown_and_each_clock_with_its_seconds()
    {
        // The counts go in reading order: 9 to the clock at (1, 0) and 6 to the one at (1, 5). Two
        // ticks in 3 s leave 7 and 4.
        string[] rows = [.. RowWithClock[..6], "t....t..", "1111111."];
        using var rig = ClassicRig.Start(9, saved: Saved(rows, [9, 6], [(0, 0, 1), (0, 1, 2)], timeLeft: 80f));
        rig.H.Advance(3f);
        // Sorted, because the order of the list may differ after the game is rebuilt from its
        // save.
        var clocks = rig.Manager.Modes.Time.listAddTime.Select(c => (c.IAddTime, c.JAddTime, c.Count)).OrderBy(c => c).ToArray();
        Assert.Equal([(1, 0, 7), (1, 5, 4)], clocks);
        Assert.Equal(78f, Panel(rig).countTimeLeft);

        rig.H.Quit();
        rig.Restart();
        Assert.Equal(clocks, rig.Manager.Modes.Time.listAddTime.Select(c => (c.IAddTime, c.JAddTime, c.Count)).OrderBy(c => c).ToArray());
        Assert.Equal(("78", 78f), (Shown(rig), Panel(rig).countTimeLeft));
        Assert.Equal(5, rig.Board.cells[1, 5].status);
    }

    [Fact]
    public void The_warning_sounds_at_10_6_and_2_seconds_left_and_the_tick_after_0_ends_the_game()
    {
        var countdown = new Countdown();
        countdown.Reset(12f);
        var warned = new List<float>();
        CountdownTick tick;
        while ((tick = countdown.Step()) != CountdownTick.TimeUp)
        {
            if (tick == CountdownTick.Warning)
            {
                warned.Add(countdown.countTimeLeft);
            }
            // Plain Tick is returned only above 10: 11 gives Tick, 10 gives Warning, and 9 gives
            // neither.
            Assert.Equal(countdown.countTimeLeft > 10f, tick == CountdownTick.Tick);
        }
        Assert.Equal([10f, 6f, 2f], warned);
        // The step that reports TimeUp leaves the value at 0 and does not take it below.
        Assert.Equal(0f, countdown.countTimeLeft);
    }
}
