/*
 * Plays the hammer, bomb and magnet on saved boards through their real buttons. Hammer and bomb
 * are armed by a tap and spent by a press on a bar, while the magnet works on the tap itself. An
 * item takes the controller out of the play state, so the tests wait for play to return before
 * they compare the board, score and row queue. Bars are held by reference to tell the old ones
 * from newcomers.
 */
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Testing;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.SlideDrop;

public sealed class ItemTests
{
    /// <summary>Presses a bar at a world point (one frame held) and lets go.</summary>
    private static void PressBar(GameHarness h, Vector2 at)
    {
        h.PressWorld(at);
        h.Step();
        h.ReleaseWorld(at);
    }

    private static void UntilPlay(GameHarness h)
    {
        // Results are read only after this wait, since bars may still be moving or vanishing
        // before play resumes. The limit of 15 seconds turns a stuck item into a failure.
        var gc = Controller(h);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 15f), "the item never gave the board back");
    }

    [Fact]
    public void The_hammer_cracks_an_intact_stone_bar_and_a_second_hammer_removes_it_without_a_turn()
    {
        // The stone covers columns 4 and 5 of row 1, and the gap in row 0 keeps that row from
        // being complete.
        using var h = Start(Save(
        [
            "c...SS..",
            "aaa.bbbb",
        ]));
        var gc = Controller(h);
        h.SlideEntity().HammerItem = 2;
        // A flat copy of the queued rows; finding the same bars in the same order later shows that
        // no row was taken from the queue.
        var queue = gc.HurdleList.SelectMany(r => r).ToList();
        var stone = Controller(h).BarAt(4, 1)!;

        h.Tap(gc.UI_Hammer_Item_Btn.Node);
        Assert.True(gc.UI_Hammer_Item_Btn.enableItem);
        // a press on a queued row or on empty space does not spend the armed hammer
        PressBar(h, new Vector2(0f, -1.5f));
        PressBar(h, new Vector2(6f, 6f));
        Assert.True(gc.UI_Hammer_Item_Btn.enableItem);
        Assert.Equal(2, h.SlideEntity().HammerItem);

        // Cells are centred on whole numbers, so 4.6 falls in column 5, the right half of the
        // stone that starts at column 4. A press anywhere on a bar has to find it.
        PressBar(h, new Vector2(4.6f, 1f));
        Assert.Equal(1, h.SlideEntity().HammerItem);
        Assert.False(gc.UI_Hammer_Item_Btn.enableItem);
        UntilPlay(h);
        Assert.Same(stone, Controller(h).BarAt(4, 1));
        Assert.Equal(0, stone.hard_block_break_counter);
        Assert.Equal(SlideDropArt.StoneCracked(2), stone.FaceSprite);
        // By the time play resumes the save file already holds the cracked stone and the used
        // hammer.
        var saved = VantrelSaveComponent.FromJson(File.ReadAllText(Path.Combine(h.DataDir, VantrelSaveManager.FileName)))!;
        Assert.True(saved.useHammer);
        Assert.Contains(saved.BlockGrid, b => b.hard_block && b.hard_block_break_counter == 0);

        h.Tap(gc.UI_Hammer_Item_Btn.Node);
        PressBar(h, new Vector2(4f, 1f));
        UntilPlay(h);
        Assert.Equal(0, h.SlideEntity().HammerItem);
        // The bar may still be fading out when play resumes, so either state counts as removed.
        Assert.True(stone.IsGone || stone.IsRemoving);
        // The picture lists the rows from the top and each digit is the width of the bar in that
        // cell. Skipping nine lines leaves rows 2, 1 and 0.
        Assert.Equal(
        [
            "........",
            "1.......",
            "333.4444",
        ], Picture(h)[9..]);
        // no row rose, nothing scored, the queue is the same
        Assert.Equal(queue, gc.HurdleList.SelectMany(r => r).ToList());
        Assert.Equal(0, gc.CurrentScore);
    }

    [Fact]
    public void The_bomb_clears_every_bar_of_the_touched_bars_row_and_shows_at_the_touched_cell()
    {
        // Row 1 mixes a bomb bar, a stone and a plain bar, so the item is tried on all three kinds
        // at once.
        using var h = Start(Save(
        [
            "..aa....",
            "XX.SS.b.",
            "cccc.ddd",
        ]));
        var gc = Controller(h);
        var queue = gc.HurdleList.SelectMany(r => r).ToList();
        var targets = new[] { Controller(h).BarAt(0, 1)!, Controller(h).BarAt(3, 1)!, Controller(h).BarAt(6, 1)! };

        h.Tap(gc.UI_Bomb_Item_Btn.Node);
        // The point (6.4, 1.45) lies in cell (6, 1): the explosion must snap to that cell's centre
        // and the highlight to row 1.
        PressBar(h, new Vector2(6.4f, 1.45f));
        // The bomb leaves the stock on the press, before its animation is over.
        Assert.Equal(0, h.SlideEntity().BombItem);
        var bomb = Assert.Single(gc.LiveBombAnimations);
        Assert.Equal(new Vector2(6f, 1f), new Vector2(bomb.Position.X, bomb.Position.Y));
        Assert.Equal(1f, gc._bombHighlight!.Position.Y);
        UntilPlay(h);

        Assert.All(targets, b => Assert.True(b.IsGone || b.IsRemoving));
        // the stone went whatever its strength, the bomb bar went without blasting: the bars under it
        // and the bar above stay (that one falls into the cleared row)
        Assert.Equal(
        [
            "........",
            "..22....",
            "4444.333",
        ], Picture(h)[9..]);
        Assert.Equal(0, gc.CurrentScore);
        Assert.Equal(queue, gc.HurdleList.SelectMany(r => r).ToList());
        Assert.Empty(gc.LiveBombAnimations);
        Assert.Contains("game 2", Services(h).Requests);
    }

    /// <summary>
    /// The first board has only three bars, so all go; the second has twenty, of which five go and
    /// fifteen stay.
    /// </summary>
    public static TheoryData<string[], int> MagnetBoards => new()
    {
        { ["a.......", "b.......", "c......."], 3 },
        { ["a.b.c.d.", "a.b.c.d.", "a.b.c.d.", "a.b.c.d.", "a.b.c.d."], 5 },
    };

    [Theory]
    [MemberData(nameof(MagnetBoards))]
    public void A_magnet_carries_off_five_bars_at_most(string[] board, int taken)
    {
        using var h = Start(Save(board));
        var gc = Controller(h);
        var before = gc.BarsOnBoard();
        gc.Item_Magnetic_Total = 1;
        h.Tap(gc.UI_Magnetic_Item_Btn.Node);
        // State and stock change within the tap, so a second tap can't find the same magnet again.
        Assert.Equal(GAME_EVENT_TYPE.WATING, gc.CURRENT_STATE);
        Assert.Equal(0, gc.Item_Magnetic_Total);
        UntilPlay(h);
        // Counts only bars that were there before the tap, so a bar that arrived since can't hide
        // a missing one.
        int left = gc.BarsOnBoard().Count(before.Contains);
        Assert.Equal(before.Count - taken, left);
        Assert.Equal(0, gc.CurrentScore);
        Assert.Equal(0, gc.UI_Magnetic_Item_Btn.Shown);
        var requests = Services(h).Requests;
        // One such request for each bar carried off.
        Assert.Equal(taken, requests.Count(r => r == "game 19"));
        Assert.Contains("game 21", requests);
    }

    [Fact]
    public void The_magnet_button_without_a_magnet_or_in_the_tutorial_only_explains()
    {
        using var h = Start(Save(["a.......", "b......."]));
        var gc = Controller(h);
        var before = gc.BarsOnBoard();
        h.Tap(gc.UI_Magnetic_Item_Btn.Node);
        Assert.Equal(GAME_EVENT_TYPE.PLAY, gc.CURRENT_STATE);
        Assert.Equal("BtnItemMagetic", gc.UI_Magnetic_Item_Btn.Animation);
        h.Advance(0.6f);
        // The explanation is fully visible 0.6 seconds after the tap and gone again by 2.6
        // seconds, both to two decimals.
        Assert.Equal(1f, gc.UI_Magnetic_Explain!.Alpha, 2);
        h.Advance(2f);
        Assert.Equal(0f, gc.UI_Magnetic_Explain.Alpha, 2);

        // Now a magnet is in stock but the tutorial is on: the tap must neither spend it nor move
        // a bar.
        gc.Tutorial_Flag = true;
        gc.Item_Magnetic_Total = 1;
        h.Tap(gc.UI_Magnetic_Item_Btn.Node);
        h.Advance(4f);
        Assert.Equal(1, gc.Item_Magnetic_Total);
        Assert.Equal(before, gc.BarsOnBoard());
        // One request per tap, from the tap without a magnet and the one in the tutorial.
        Assert.Equal(2, Services(h).Requests.Count(r => r == "game 0"));
    }

    [Fact]
    public void A_turn_that_passes_two_combo_milestones_gives_one_magnet_then_two_before_play_resumes()
    {
        // Sliding the top bar to column 7 drops it into the only gap of row 0 and completes the
        // row.
        using var h = Start(Save(
        [
            "a.......",
            "bbbccdd.",
        ]));
        var gc = Controller(h);
        // Setting the counter straight to 14 skips the award at 5. The cleared row makes it 15, so
        // both awards fall due in one turn: one magnet, then two more, three in total.
        gc.ComboCounter = 14;
        Slide(h, 0, 1, 7f);
        Assert.True(h.StepUntil(() => gc.Item_Magnetic_Total == 1, 15f));
        Assert.Equal(GAME_EVENT_TYPE.WATING, gc.CURRENT_STATE);
        Assert.True(h.StepUntil(() => gc.Item_Magnetic_Total == 3, 15f));
        Assert.Equal(GAME_EVENT_TYPE.WATING, gc.CURRENT_STATE);
        UntilPlay(h);
        Assert.Equal(3, gc.UI_Magnetic_Item_Btn.Shown);
        // A false flag means that the award has been handed out; the one for 30 is still to be
        // earned.
        Assert.False(gc.Combo5_GetItem);
        Assert.False(gc.Combo15_GetItem);
        Assert.True(gc.Combo30_GetItem);
        var sounds = Services(h).Requests.Where(r => r is "game 16" or "game 17").ToList();
        // The same pair of sounds plays once for each award, in turn and not mixed.
        Assert.Equal(["game 16", "game 17", "game 16", "game 17"], sounds);
    }

    [Fact]
    public void After_an_item_the_warning_and_the_magnet_button_are_brought_up_to_date()
    {
        using var h = Start(Save(HighStack));
        var gc = Controller(h);
        gc.Item_Magnetic_Total = 1;
        // The warning is not up just after loading, although the stack is already high; finishing
        // the item is what switches it on.
        Assert.False(gc.UI_WarningArea!.ActiveSelf);
        h.Tap(gc.UI_Hammer_Item_Btn.Node);
        PressBar(h, new Vector2(5f, 0f));
        UntilPlay(h);
        Assert.True(gc.UI_WarningArea.ActiveSelf);
        Assert.Equal("BtnItemMagetic2", gc.UI_Magnetic_Item_Btn.Animation);
        // the stack in row 8 did not end the game: no end check runs after an item
        Assert.False(gc.GameOverFlag);
    }
}
