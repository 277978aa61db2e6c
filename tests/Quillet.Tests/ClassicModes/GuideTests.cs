/*
 * Plays the guided start of the 8×8 mode, in which three prepared boards each offer one piece and
 * a hand shows where to drag it. FollowHand makes the drag for the current step, and countHelp8x8
 * holds that step and moves on after a placement. The tests let time pass between drags so that
 * the next board and hand are in place. They cover the full guide, a restart after it, leaving
 * halfway, and a prepared board that cannot be used.
 */
using System.Numerics;
using Quillet.Game;
using Quillet.Game.Classic;
using Quillet.Game.ClassicModes;
using Quillet.Game.App;
using Quillet.Game.Menu;
using Quillet.Game.Prefs;
using Quillet.Platform.Diagnostics;
using Quillet.Tests.Classic;

namespace Quillet.Tests.ClassicModes;

/// <summary>The guided first 8×8 game, played as a player follows the hand.</summary>
public sealed class GuideTests
{
    // A player's finger does what the hand shows: down where it starts, across to where it ends, up.
    internal static void FollowHand(ClassicRig rig)
    {
        // The step picks the hand's start and end points, and is read before the drag because the
        // placement moves it on.
        int k = rig.H.Data.countHelp8x8;
        var start = GuideMode.HandStart[k];
        var end = GuideMode.HandEnd[k];
        rig.H.PressWorld(new Vector2(start.X, start.Y));
        rig.H.Step(8);
        // Moves in eight equal parts, so the piece is dragged across the board as by a finger and
        // does not jump to its target.
        for (int i = 1; i <= 8; i++)
        {
            rig.H.MoveWorld(Vector2.Lerp(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y), i / 8f));
        }
        rig.H.Step(4);
        rig.H.ReleaseWorld(new Vector2(end.X, end.Y));
    }

    [Fact]
    public void Three_placements_following_the_hand_finish_the_guide_then_a_random_tray_comes()
    {
        using var rig = ClassicRig.Start(guide: true);
        var guide = rig.Manager.Modes.Guide;
        for (int step = 0; step < 3; step++)
        {
            Assert.True(guide.IsRunning);
            Assert.Equal(step, rig.H.Data.countHelp8x8);
            Assert.True(guide.guid_hand!.ActiveSelf, $"no hand at step {step}");
            Assert.Single(rig.Manager.blocks);
            FollowHand(rig);
            // Looks for score labels ten frames after the drop, while the points of an ordinary
            // line could still be showing; the total score is checked later.
            rig.H.Step(10);
            Assert.All(rig.Board.ScoreEffect!.scores, label => Assert.False(label.ActiveSelf, "points shown for a guided line"));
            rig.H.Advance(1.5f);
            Assert.Equal(0, rig.Manager.score);
        }
        Assert.False(guide.IsRunning);
        Assert.False(guide.guid_hand!.ActiveSelf);
        Assert.Equal(3, rig.Manager.blocks.Count);
        // The value 3 is stored, which is what keeps the guide from starting again.
        Assert.Equal(3, rig.Prefs.GetInt(PrefKeys.KEY_HELP8x8, 0));
    }

    [Fact]
    public void Once_the_guide_is_done_a_new_start_of_the_8x8_mode_shows_no_hand()
    {
        using var rig = ClassicRig.Start(guide: true);
        for (int step = 0; step < 3; step++)
        {
            FollowHand(rig);
            rig.H.Advance(1.5f);
        }
        rig.Restart();
        Assert.False(rig.Manager.Modes.Guide.IsRunning);
        Assert.False(rig.Manager.Modes.Guide.guid_hand!.ActiveSelf);
        Assert.Equal(3, rig.Manager.blocks.Count);
    }

    [Fact]
    public void Leaving_for_the_menu_during_the_guide_starts_it_again_from_the_first_board()
    {
        using var rig = ClassicRig.Start(guide: true);
        var first = rig.Rows();
        FollowHand(rig);
        rig.H.Advance(1.5f);
        // One step is done at this point, so finding 0 after the return shows that progress
        // halfway through is dropped.
        Assert.Equal(1, rig.H.Data.countHelp8x8);
        Setting.instance(rig.H.Engine)!.HomeButton();
        Assert.True(rig.H.StepUntil(() => rig.H.Engine.Scenes.ActiveScene == SceneNames.Menu, 3f));
        // The menu's buttons do not respond during its intro, and the mode starts only after the
        // outro, so both have to pass.
        rig.H.Advance(MenuScene.IntroSeconds);
        rig.H.Tap(rig.H.FindNode("Btn8x8")!);
        rig.H.Advance(MenuScene.OutroSeconds);
        rig.WaitForPlay();
        Assert.Equal(0, rig.H.Data.countHelp8x8);
        Assert.True(rig.Manager.Modes.Guide.IsRunning);
        Assert.Equal(first, rig.Rows());
        // the guide's board was never stored as a game of the player's
        Assert.Null(rig.Prefs.GetString(ClassicRig.KeyOf(8)));
    }

    /// <summary>
    /// Gives the chosen text for one step and the real board for the others; null stands for a
    /// board that is missing.
    /// </summary>
    private sealed class DamagedBoards(int badStep, string? text) : GuideBoards
    {
        public override string? ReadText(int step) => step == badStep ? text : base.ReadText(step);
    }

    /// <summary>
    /// The last row is valid JSON with no cells and no blocks, and it must count as damaged just
    /// like text that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData(0, null, "missing")]
    [InlineData(0, "{ not json", "damaged")]
    [InlineData(1, null, "missing")]
    [InlineData(2, "{\"score\": 0, \"cells\": [], \"blocks\": []}", "damaged")]
    public void A_missing_or_damaged_prepared_board_skips_the_guide_with_one_log_line(int step, string? text, string said)
    {
        // The capture starts before the rig because the board for step 0 is read while the game
        // starts, and its log line would otherwise be missed.
        var log = new MemoryLogSink();
        using var capture = Log.Capture(log);
        using var rig = ClassicRig.Start(guide: true, services: e => e.Services.Set<GuideBoards>(new DamagedBoards(step, text)));
        // Plays through the good boards first, so that the bad one is reached by ordinary
        // progress.
        for (int k = 0; k < step; k++)
        {
            FollowHand(rig);
            rig.H.Advance(1.5f);
        }
        Assert.False(rig.Manager.Modes.Guide.IsRunning);
        Assert.False(rig.Manager.Modes.Guide.guid_hand!.ActiveSelf);
        Assert.Equal(3, rig.Manager.blocks.Count);
        // Single demands exactly one such line, so repeating the message on each retry or frame
        // would fail.
        Assert.Single(log.Lines, l => l.Message.Contains("ReadFileHelp8x8: prepared board " + step + " is " + said, StringComparison.Ordinal));
        // ordinary play goes on, and scores
        var move = ClassicBot.ChooseMove(rig.Manager)!.Value;
        rig.Drop(move.Block, move.Row, move.Col);
        Assert.True(rig.Manager.score > 0);
    }
}
