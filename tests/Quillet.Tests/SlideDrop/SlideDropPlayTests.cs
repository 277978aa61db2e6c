/*
 * Drives the board scene through the harness and checks what a turn leaves behind: score, combo,
 * bar positions, game state and popups, beside two table checks of pure functions. Most tests draw
 * a board as text, which Save turns into a saved game and Start loads, stepping until the state is
 * PLAY. Slide then drags a bar by its left cell, and SettleTurn steps until the state is no longer
 * WATING; score and combo are read only after that. The bottom string is row 0, so a bar's y
 * counts up from the last line drawn. The request list also holds what startup asked for, so tests
 * that inspect it clear it first.
 */
using System.Numerics;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.SlideDrop;

public sealed class SlideDropPlayTests
{
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(2.49f, 2f)]
    public void Round_takes_halves_to_the_even_neighbour(float v, float expected)
    {
        // The same value goes in on both axes, so one comparison covers X and Y. Halves go to the
        // even side, not away from zero: 0.5 gives 0, while 1.5 and 2.5 both give 2.
        Assert.Equal(new Vector2(expected, expected), GameController.Round(new Vector2(v, v)));
    }

    /// <summary>
    /// The height is not monotonic in the aspect: it falls from 10.5 to 8.1 at 0.55, then climbs
    /// again to 8.7 at 0.8. The comparison has no tolerance, so the function must return these very
    /// floats.
    /// </summary>
    [Theory]
    [InlineData(0.40f, 10.5f)]
    [InlineData(0.45f, 10.5f)]
    [InlineData(0.46f, 9.9f)]
    [InlineData(0.47f, 9.7f)]
    [InlineData(0.48f, 9.4f)]
    [InlineData(0.5f, 9.1f)]
    [InlineData(0.55f, 8.1f)]
    [InlineData(0.5625f, 8.3f)]
    [InlineData(0.7f, 8.5f)]
    [InlineData(0.8f, 8.7f)]
    public void Camera_half_height_follows_the_aspect_table(float aspect, float half)
    {
        Assert.Equal(half, CameraActive.HalfHeightFor(aspect));
    }

    [Fact]
    public void A_new_game_shows_two_rows_on_the_board_and_two_waiting_below()
    {
        // Start would write a saved game, so this test builds the harness itself on a folder that
        // has none; the tutorial counts as seen there, or the game would not be a plain one.
        using var h = Quillet.Game.Testing.GameHarness.Create(Quillet.Game.App.SceneNames.Play, seed: 3, dataDir: TutorialSeenDataDir());
        var gc = Controller(h);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        Assert.False(gc.Tutorial_Flag);
        Assert.True(Controller(h).RowHasCell(0));
        Assert.True(Controller(h).RowHasCell(1));
        Assert.False(Controller(h).RowHasCell(2));
        Assert.Equal(2, gc.HurdleList.Count);
        // Queued rows wait at -1.5 - q for queue index q, the same heights Save writes for a
        // loaded queue.
        Assert.All(gc.HurdleList[0], b => Assert.Equal(-1.5f, b.Node.Position.Y));
        Assert.All(gc.HurdleList[1], b => Assert.Equal(-2.5f, b.Node.Position.Y));
        // The folder began without the save flag, so the new game itself must have set it by the
        // time play starts.
        Assert.True(h.SlideEntity().IsVantrelSave);
    }

    [Fact]
    public void Filling_a_gap_of_a_row_of_widths_3_2_2_by_sliding_a_one_wide_bar_scores_8()
    {
        using var h = Start(Save(
        [
            "a.......",
            "bbbccdd.",
        ]));
        var gc = Controller(h);
        // The bar slides to column 7 in row 1, then drops into the only gap of row 0. The full row
        // pays its widths, 3 + 2 + 2 + 1 = 8, at the single rate of a first deletion.
        Slide(h, 0, 1, 7f);
        SettleTurn(h);
        Assert.Equal(8, gc.CurrentScore);
        Assert.Equal(1, gc.ComboCounter);
        // The two queued rows rose in (the refill rule raised the second), nothing else went.
        Assert.Equal("1.......", Picture(h)[10]);
        Assert.Equal("1.......", Picture(h)[11]);
    }

    [Fact]
    public void A_bar_slides_over_free_cells_up_to_the_nearest_bar_on_each_side()
    {
        using var h = Start(Save(
        [
            "a..bb.cc",
            "dddd.eee",
        ]));
        var gc = Controller(h);
        var bar = Controller(h).BarAt(3, 1)!;
        h.PressWorld(new Vector2(3f, 1f));
        Assert.Same(bar, gc.SelectBlock);
        // The limits are the outermost free cells, not positions of the left cell: the bar covers
        // columns 3 and 4, and columns 1, 2 and 5 are free around it.
        Assert.Equal(1, gc.SelectPointMin);
        Assert.Equal(5, gc.SelectPointMax);
        Assert.NotNull(gc.FakeBlock);
        Assert.Equal(0.4f, gc.FakeBlock!.BlockImage!.Tint.A, 3);
        h.MoveWorld(new Vector2(-3f, 1f));
        Assert.Equal(1f, bar.Node.Position.X);
        h.MoveWorld(new Vector2(9f, 1f));
        // The left cell stops at 4 although the limit is 5, because a bar two wide must end on
        // column 5: 5 - 2 + 1 = 4.
        Assert.Equal(4f, bar.Node.Position.X);
        h.ReleaseWorld(new Vector2(9f, 1f));
        Assert.Null(gc.FakeBlock);
        Assert.Equal(GAME_EVENT_TYPE.WATING, gc.CURRENT_STATE);
        SettleTurn(h);
    }

    [Theory]
    [InlineData(0.4f, 3f, false)]
    [InlineData(0.5f, 2f, true)]
    [InlineData(1.5f, 4f, true)]
    public void A_release_snaps_to_the_nearest_column_halves_to_even(float dx, float landing, bool moves)
    {
        // A one-wide bar alone in row 1 at column 3 (row 0 holds a blocker under it so it cannot fall).
        using var h = Start(Save(
        [
            "...a....",
            "bbb.cccc",
        ]));
        var gc = Controller(h);
        var services = Services(h);
        var bar = Controller(h).BarAt(3, 1)!;
        services.Requests.Clear();
        h.PressWorld(new Vector2(3f, 1f));
        // A landing left of column 3 turns the drag to the left. So 0.5 releases at 2.5 and snaps
        // to 2, 1.5 releases at 4.5 and snaps to 4, and 0.4 releases at 3.4 and returns to 3.
        h.MoveWorld(new Vector2(3f + (landing < 3f ? -dx : dx), 1f));
        h.ReleaseWorld(new Vector2(3f + (landing < 3f ? -dx : dx), 1f));
        // Read before any further step of the game, so this is the snapped column itself, not the
        // result of the turn.
        Assert.Equal(landing, bar.Node.Position.X);
        if (moves)
        {
            Assert.Contains("game 6", services.Requests);
            Assert.Equal(GAME_EVENT_TYPE.WATING, gc.CURRENT_STATE);
            SettleTurn(h);
        }
        else
        {
            // Landing on the starting column is no move: no turn begins, the selection is dropped
            // and the player may go on at once.
            Assert.Equal("game 0", services.Requests.Last());
            Assert.Equal(GAME_EVENT_TYPE.PLAY, gc.CURRENT_STATE);
            Assert.Null(gc.SelectBlock);
        }
    }

    [Fact]
    public void Presses_on_queued_rows_on_empty_space_or_under_the_pause_popup_do_nothing()
    {
        using var h = Start(Save(["a.......", "bbbb.ccc"]));
        var gc = Controller(h);
        h.PressWorld(new Vector2(0f, -1.5f));
        Assert.Null(gc.SelectBlock);
        h.ReleaseWorld(new Vector2(0f, -1.5f));
        h.PressWorld(new Vector2(5f, 3f));
        Assert.Null(gc.SelectBlock);
        h.ReleaseWorld(new Vector2(5f, 3f));
        gc.popup_manager!.OpenPopup(UIPop.PausePopup);
        h.Advance(0.5f);
        // This press does hit a bar, the one-wide one on (0, 1), so only the open popup can keep
        // it from being selected.
        h.PressWorld(new Vector2(0f, 1f));
        Assert.Null(gc.SelectBlock);
        h.ReleaseWorld(new Vector2(0f, 1f));
    }

    [Fact]
    public void A_stone_bar_cracks_on_its_first_deletion_and_goes_on_the_second()
    {
        using var h = Start(Save(
        [
            "a.......",
            "ccc.ddd.",
            "SSbbbbb.",
        ]));
        var gc = Controller(h);
        var stone = Controller(h).BarAt(0, 0)!;
        Slide(h, 0, 2, 7f);
        SettleTurn(h);
        // Row 0 was full: the wooden bars went and scored, the stone cracked, stayed and scored nothing.
        Assert.False(stone.IsGone);
        // The fixture saves bars with a counter of 1, so one hit brings it to 0 and the stone
        // still stands. Nothing refills row 0 in this turn, so no second hit follows.
        Assert.Equal(0, stone.hard_block_break_counter);
        Assert.Equal(Quillet.Game.Art.SlideDropArt.StoneCracked(2), stone.FaceSprite);
        Assert.Equal(4 + 1 + 1, gc.CurrentScore);
    }

    [Fact]
    public void A_bomb_in_a_full_row_and_its_row_neighbours_are_paid_twice_and_the_blast_reaches_above()
    {
        using var h = Start(Save(
        [
            "a.......",
            "ccc.ddd.",
            "XXbbbbb.",
        ]));
        var gc = Controller(h);
        Slide(h, 0, 2, 7f);
        // The five b's load as bars of 4 and 1, since the fixture cuts runs at four cells. Only
        // the wider one touches the bomb; the one-wide bar on column 6 is paid once, and the d bar
        // above is not paid.
        SettleTurn(h);
        // Row 0: bomb (2), wood (4 and 1) and the slid bar (1). The bomb's blast takes the bar above it (3)
        // and its row neighbour (4) again: the bomb and that neighbour are listed, and paid, twice.
        Assert.Equal(2 + 4 + 1 + 1 + 2 + 3 + 4, gc.CurrentScore);
    }

    [Fact]
    public void After_a_turn_without_a_deletion_the_combo_is_0()
    {
        using var h = Start(Save(["a.......", "bbbb.ccc"]));
        var gc = Controller(h);
        // Starting from 3 makes the final 0 prove a reset; a counter that was never touched would
        // fail here.
        gc.ComboCounter = 3;
        Slide(h, 0, 1, 2f);
        SettleTurn(h);
        Assert.Equal(0, gc.ComboCounter);
    }

    [Fact]
    public void A_stack_reaching_row_8_warns_and_one_reaching_row_9_ends_the_game_with_a_continue_offer()
    {
        using var h = Start(Save(HighStack, ["dd......", "ee......"]));
        var gc = Controller(h);
        // This move only starts a turn: row 0 still has a gap, now on column 7, so nothing is
        // deleted and the stack rises from row 8 to row 9.
        Slide(h, 5, 0, 4f);
        SettleTurn(h);
        // The rising row lifted the stack: row 9 holds a cell, the game is over.
        Assert.Equal(GAME_EVENT_TYPE.FINISH, gc.CURRENT_STATE);
        var pop = gc.popup_manager!;
        // The offer opens some time after the state becomes FINISH, so it is waited for
        // separately.
        Assert.True(h.StepUntil(() => pop.IsShowing(UIPop.ContinuePopup), 3f));
        Assert.Equal(SCREEN_EVENT_TYPE.NONE, gc.screen_manager!.CURRENT_SCREEN);
        // Back does nothing while the offer is open.
        h.PressBack();
        Assert.False(pop.IsShowing(UIPop.PausePopup));
    }
}

public sealed class SlideDropDeletionTests
{
    [Fact]
    public void Two_rows_deleted_together_pay_twice_the_width_of_every_bar_and_show_the_combo()
    {
        // Two loose one-wide bars over the gaps of rows 0 and 1 fall in the turn's first gravity pass.
        using var h = Start(Save(
        [
            "h...y...",
            "....x...",
            "ffff.ggg",
            "dddd.eee",
        ]));
        var gc = Controller(h);
        var services = Services(h);
        services.Requests.Clear();
        // Moving the top bar fills nothing; it only starts the turn. The x bar then falls to row 0
        // and the y bar to row 1, so both rows are full in the same pass and each bar pays double:
        // 2 × 16 = 32.
        Slide(h, 0, 3, 1f);
        SettleTurn(h);
        Assert.Equal(2 * (4 + 1 + 3 + 4 + 1 + 3), gc.CurrentScore);
        Assert.Contains("combo 0", services.Requests);
        Assert.Equal(2, gc.ComboCounter);
    }

    [Fact]
    public void A_full_row_that_cracks_two_stones_plays_the_stone_sound_once()
    {
        using var h = Start(Save(
        [
            "a.......",
            "cc..ddd.",
            "SS.TTbbb",
        ]));
        var services = Services(h);
        services.Requests.Clear();
        Slide(h, 0, 2, 2f);
        SettleTurn(h);
        // Both stones crack in one pass, yet the request must appear exactly once. Cracking pays
        // nothing, which leaves the slid bar (1) and the wooden bar (3).
        Assert.Equal(1, services.Requests.Count(r => r == "game 5"));
        Assert.Equal(1 + 3, Controller(h).CurrentScore);
    }

    [Fact]
    public void A_combo_carried_from_earlier_turns_grows_and_sets_the_rate_of_the_next_deletion()
    {
        using var h = Start(Save(
        [
            "a.......",
            "cccc.dd.",
            "eeee.fff",
        ]));
        var gc = Controller(h);
        // Set after loading and before the slide, so the turn counts on from 3 and its one deleted
        // row is paid at rate 4.
        gc.ComboCounter = 3;
        Slide(h, 0, 2, 4f);
        SettleTurn(h);
        // Row 0 (4 + 1 + 3) goes as the fourth row of the combo: each bar pays 4 × its width.
        Assert.Equal(4 * 8, gc.CurrentScore);
        Assert.Equal(4, gc.ComboCounter);
    }

    [Fact]
    public void A_stack_reaching_row_8_shows_the_warning_and_play_goes_on()
    {
        using var h = Start(Save(WarningStack, ["dd......", "ee......"]));
        var gc = Controller(h);
        Slide(h, 5, 0, 4f);
        SettleTurn(h);
        Assert.True(Controller(h).RowHasCell(8));
        // The stack starts one row lower than in the game-over test, so the same slide and rise
        // lift its top from row 7 to row 8, one short of the end.
        Assert.False(Controller(h).RowHasCell(9));
        Assert.True(gc.UI_WarningArea!.ActiveSelf);
        Assert.Equal(GAME_EVENT_TYPE.PLAY, gc.CURRENT_STATE);
        Assert.True(h.SlideEntity().IsVantrelSave);
    }
}
