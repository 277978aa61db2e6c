/*
 * Drives the tutorial through simulated touches and checks that it shields a saved game, accepts
 * only the taught move and hands over to a normal game. FirstStart brings a harness to the first
 * playable moment. PlayTaughtTurn then slides the currently lit bar to the column TutorialScript
 * gives for the turn counter and steps until the game accepts input again. The lit bar and the
 * counter change with each finished turn, so both are read from the controller before a slide and
 * not kept between turns.
 */
using System.Numerics;
using Quillet.Game.Achievements;
using Quillet.Game.App;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Testing;
using Quillet.Platform.Storage;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.SlideDrop;

/// <summary>
/// Board pictures list the top row first and give each cell the width of the bar covering it, so
/// "22...221" is row 1 with bars at columns 0, 5 and 7.
/// </summary>
public sealed class TutorialTests
{
    /// <summary>The tutorial board as it stands before the first turn (the two bottom rows).</summary>
    private static readonly string[] FirstBoard = ["22...221", "333..221"];

    /// <summary>
    /// Without a data directory the game finds no tutorial mark and therefore starts the tutorial
    /// by itself. The wait is needed because input counts only in the PLAY state.
    /// </summary>
    private static GameHarness FirstStart(int seed = 3, string? dataDir = null)
    {
        var h = GameHarness.Create(SceneNames.Play, seed: seed, dataDir: dataDir);
        Assert.True(h.StepUntil(() => Controller(h).CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f), "the tutorial never became playable");
        return h;
    }

    /// <summary>Plays the lit bar to the turn's column and runs the turn, checking every frame that the stack stays below row 8.</summary>
    private static void PlayTaughtTurn(GameHarness h)
    {
        var gc = Controller(h);
        var bar = gc.TutorialLitBar();
        Assert.NotNull(bar);
        var at = bar!.Node.Position;
        // The target column must be read before the slide, because the counter moves on when the
        // turn completes.
        Slide(h, (int)at.X, (int)at.Y, TutorialScript.TargetColumn(gc.Tutorial_Turn_Counter));
        // The limit of 900 steps turns a turn that never finishes into a failed assertion below
        // instead of an endless loop.
        for (int frame = 0; frame < 900 && gc.CURRENT_STATE != GAME_EVENT_TYPE.PLAY; frame++)
        {
            Assert.False(Controller(h).RowHasCell(8), "a tutorial turn reached row 8");
            h.Step();
        }
        Assert.Equal(GAME_EVENT_TYPE.PLAY, gc.CURRENT_STATE);
    }

    [Fact]
    public void A_first_start_runs_the_tutorial_over_a_saved_game_and_a_start_after_a_kill_resumes_that_game()
    {
        string dir = PrepareDataDir(Save(["a.......", "bbbb.ccc"], score: 40).ToJson());
        // The mark is set to 0 and saved before the harness starts, so the game sees an unseen
        // tutorial together with a resumable save of 40 points.
        var prefs = new PlayerPrefsStore(dir);
        prefs.SetInt(Entity.KEY_IS_TUTORIAL, 0);
        prefs.Save();

        using (var h = GameHarness.Create(SceneNames.Play, seed: 3, dataDir: dir))
        {
            h.Step();
            // On disk before the first tutorial row has entered the board.
            Assert.False(Controller(h).RowHasCell(0));
            // A new store reads the value from disk. Reading the running game's own store would
            // not show that the mark survives a kill.
            Assert.Equal(100, new PlayerPrefsStore(dir).GetInt(Entity.KEY_IS_TUTORIAL));
            var gc = Controller(h);
            Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
            Assert.True(gc.Tutorial_Flag);
            Assert.Equal(0, gc.CurrentScore);
            Assert.Equal(FirstBoard, Picture(h)[10..]);
            Assert.True(gc.UI_Tutorial_Cover[0].ActiveSelf);
            // The game is killed here: nothing is written on the way out.
        }

        // The second start uses the same directory. It finds the mark at 100, skips the tutorial
        // and loads the save, which the tutorial must not have overwritten.
        using var again = GameHarness.Create(SceneNames.Play, seed: 3, dataDir: dir);
        var next = Controller(again);
        Assert.True(again.StepUntil(() => next.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        Assert.False(next.Tutorial_Flag);
        // The saved game the tutorial ran over is still there.
        Assert.Equal(40, next.CurrentScore);
        Assert.False(next.UI_Tutorial_Cover[0].ActiveSelf);
    }

    [Fact]
    public void The_first_turn_takes_only_the_lit_bar_and_sends_it_back_from_any_column_but_3()
    {
        using var h = FirstStart();
        var gc = Controller(h);
        var lit = gc.TutorialLitBar()!;
        Assert.Same(Controller(h).BarAt(5, 1), lit);

        // Column 0 of row 1 holds a bar too, but not the lit one, so pressing it must select
        // nothing.
        h.PressWorld(new Vector2(0f, 1f));
        Assert.Null(gc.SelectBlock);
        h.ReleaseWorld(new Vector2(0f, 1f));

        var services = Services(h);
        // Earlier requests are dropped so that the "game" entry checked below can only come from
        // the refused slide.
        services.Requests.Clear();
        Slide(h, 5, 1, 4f);
        Assert.Equal(GAME_EVENT_TYPE.PLAY, gc.CURRENT_STATE);
        Assert.Equal(5f, lit.Node.Position.X);
        Assert.Same(lit, Controller(h).BarAt(5, 1));
        Assert.Equal(["game 0"], services.Requests.Where(r => r.StartsWith("game", StringComparison.Ordinal)));
        Assert.Equal(0, gc.Tutorial_Turn_Counter);

        // The lit bar is two wide. At column 3 it fits the gap at columns 3 and 4 of row 0,
        // "333..221", falls in and fills that row, which gives the one deleted row. At column 4 it
        // would still rest on the bar at column 5.
        Slide(h, 5, 1, 3f);
        Assert.Equal(GAME_EVENT_TYPE.WATING, gc.CURRENT_STATE);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        Assert.Equal(1, gc.Tutorial_Turn_Counter);
        Assert.Equal([1], gc.TutorialRowsDeleted);
        Assert.Same(Controller(h).BarAt(0, 1), gc.TutorialLitBar());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void The_four_taught_moves_delete_1_1_2_and_6_rows_and_then_a_normal_game_starts(int seed)
    {
        using var h = FirstStart(seed);
        var gc = Controller(h);
        IReadOnlyList<int>? done = null;
        // The handler is attached before the first turn. The list stays null until the tutorial
        // reports its end, so the later comparison also proves that the event fired.
        gc.TutorialDone += rows => done = rows;
        for (int turn = 0; turn < TutorialScript.Turns; turn++)
        {
            // The cover needs time to fade in, since the check asks for an alpha above 0.99. Only
            // the cover with the turn's own index may be that visible.
            h.Advance(0.6f);
            for (int k = 0; k < gc.UI_Tutorial_Cover.Count; k++)
            {
                var cover = gc.UI_Tutorial_Cover[k];
                Assert.Equal(k == turn, cover.ActiveSelf && cover.Alpha > 0.99f);
            }
            var (x, y) = TutorialScript.LightBefore(turn);
            Assert.Same(Controller(h).BarAt(x, y), gc.TutorialLitBar());
            // Idle long enough for a hint: the tutorial never shows one.
            h.Advance(2.5f);
            Assert.Null(gc.HintShown);
            PlayTaughtTurn(h);
        }
        Assert.Equal([1, 1, 2, 6], done);
        Assert.False(gc.Tutorial_Flag);
        Assert.Equal(0, gc.Item_Magnetic_Total);
        Assert.Equal(0, h.SlideEntity().BestScore);
        // The scripted rows earn nothing: no achievement, and no lines in the statistics.
        Assert.Equal(0, AchievementBook.Of(h.Engine).EarnedCount);
        Assert.Empty(gc.Level.TutorialHurdleList);
        Assert.All(gc.UI_Tutorial_Cover, c => Assert.False(c.ActiveSelf));
        // The handover leaves a complete normal game: two rows on the board, two in the queue and
        // a save to resume.
        Assert.Equal(2, gc.HurdleList.Count);
        Assert.True(Controller(h).RowHasCell(0) && Controller(h).RowHasCell(1));
        Assert.True(h.SlideEntity().IsVantrelSave);
    }

    [Fact]
    public void Below_the_board_only_the_queued_rows_show_through_the_whole_tutorial()
    {
        using var h = FirstStart();
        var gc = Controller(h);
        // The loop runs once more than there are turns, so the rows are also checked after the
        // handover to the normal game. That last pass plays nothing.
        for (int turn = 0; turn <= TutorialScript.Turns; turn++)
        {
            // The limit of -0.1 leaves out bars in row 0, which stand at height 0. Comparing sets
            // catches both a leftover bar that is still visible and a queued bar that is not
            // shown.
            var shown = h.Engine.WorldRoot.Descendants()
                .Where(n => n.ActiveInHierarchy && n.Position.Y < -0.1f && n.GetBehaviour<Tetromino>() is not null)
                .Select(n => n.GetBehaviour<Tetromino>()!)
                .ToHashSet();
            Assert.True(shown.SetEquals(gc.HurdleList.SelectMany(r => r)), $"before turn {turn} the rows below the board are not the queued ones");
            if (turn < TutorialScript.Turns)
            {
                h.Advance(0.6f);
                PlayTaughtTurn(h);
            }
        }
    }

    [Fact]
    public void The_how_to_play_button_of_the_pause_popup_runs_the_tutorial_from_a_game()
    {
        // The game starts with 30 points, so the score of 0 below shows that the tutorial began on
        // a fresh board and did not continue this one.
        using var h = Start(Save(["a.......", "bbbb.ccc"], score: 30));
        var gc = Controller(h);
        h.Tap(h.FindNode("BtnPause")!);
        h.Advance(0.4f);
        h.Tap(h.FindNode("BtnHowToPlay")!);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        Assert.True(gc.Tutorial_Flag);
        Assert.Equal(0, gc.CurrentScore);
        Assert.Equal(FirstBoard, Picture(h)[10..]);
        h.Advance(0.5f);
        Assert.False(gc.popup_manager!.IsShowing(Quillet.Game.SlideDropMeta.UIPop.PausePopup));
    }
}
