/*
 * Plays whole games through the test harness with key presses only, and compares the result with
 * pointer drags or with known boards and scores. Keys go to the KeyPointer service, which frames a
 * bar or button, takes it, moves it and lets go; IsDown tells whether it is holding something. The
 * tests cover the classic tray, the menu with its popups, and the sliding board, including what
 * Back undoes and when it reaches the game instead. Steps between presses matter, because the game
 * reacts only as frames run.
 */
using Quillet.Game;
using Quillet.Game.App;
using Quillet.Game.ClassicModes;
using Quillet.Game.KeyPlay;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Testing;
using Quillet.Platform.Input;
using Quillet.Tests.Classic;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.KeyPlay;

/// <summary>Playing by keys: the keys move the same finger a player's pointer is, so boards and screens end up the same.</summary>
public sealed class KeyPlayTests
{
    /// <summary>
    /// Presses one key at a time and runs two frames after each, so that a press is handled before
    /// the next one arrives. Actions that take longer need further steps from the caller.
    /// </summary>
    private static void Keys(GameHarness h, params GameKey[] keys)
    {
        foreach (var k in keys)
        {
            h.PressKey(k);
            h.Step(2);
        }
    }

    [Fact]
    public void A_placement_by_keys_gives_the_same_board_and_score_as_the_same_placement_by_drag()
    {
        // Both runs start from this same saved game, so any difference in rows or score comes from
        // the way the piece was placed.
        var saved = ClassicRig.Saved(DropTests.RowAndColumn, 500, (3, 1, 2), (0, 0, 4));
        string[] byDrag;
        int dragScore;
        using (var rig = ClassicRig.Start(saved: saved))
        {
            rig.Drop(rig.Manager.blocks.Single(b => b.id == 3), 0, 5);
            rig.H.Step(30);
            byDrag = rig.Rows();
            dragScore = rig.Manager.score;
        }
        using (var rig = ClassicRig.Start(saved: saved))
        {
            // the second tray slot, then from the middle of the board down to row 0 and right to column 5
            Keys(rig.H, GameKey.Piece2);
            rig.H.Step(10);
            var piece = rig.Manager.blocks.Single(b => b.id == 3);
            Assert.Same(piece, rig.Manager.blockTouched);
            Keys(rig.H, GameKey.Down, GameKey.Down, GameKey.Down, GameKey.Down, GameKey.Right);
            // the preview is the drag's: a ghost of three and the cracks of a row and a column
            Assert.Equal(3, rig.Board.PoolsCellShadown.CountInUse);
            // Eight cracks for the row and eight for the column: the cell where they cross is
            // counted twice.
            Assert.Equal(16, rig.Board.PoolCrack.CountInUse);
            Keys(rig.H, GameKey.Confirm);
            rig.H.Step(30);
            Assert.Equal(byDrag, rig.Rows());
            Assert.Equal(dragScore, rig.Manager.score);
            // The fixed score catches a mistake that keys and drag would share, which comparing
            // the two cannot show.
            Assert.Equal(719, rig.Manager.score);
        }
    }

    [Fact]
    public void Esc_with_a_piece_held_puts_it_back_without_opening_settings_and_tab_cycles_the_tray()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(ClassicRig.Empty(8), 0, (3, 0, 2), (0, 2, 4)));
        Keys(rig.H, GameKey.Next);
        rig.H.Step(10);
        Assert.Equal(0, rig.Manager.blockTouched!.idPosInBot);
        Keys(rig.H, GameKey.Next);
        rig.H.Step(10);
        // slot 1 is empty: Tab goes on to slot 2
        Assert.Equal(2, rig.Manager.blockTouched!.idPosInBot);
        Keys(rig.H, GameKey.Back);
        rig.H.Step(10);
        Assert.Null(rig.Manager.blockTouched);
        Assert.Equal(0, rig.H.Data.idPopup);
        Assert.Equal(ClassicRig.Empty(8), rig.Rows());
        // Both pieces are still there and the board is empty, so the piece was returned and not
        // dropped.
        Assert.Equal(2, rig.Manager.blocks.Count);
        // with nothing held, Esc is Back again: the settings open
        Keys(rig.H, GameKey.Back);
        Assert.Equal(1, rig.H.Data.idPopup);
    }

    [Fact]
    public void Esc_with_the_key_legend_shown_closes_the_legend_and_only_the_next_esc_reaches_the_game()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(ClassicRig.Empty(8), 0, (3, 0, 2), (0, 2, 4)));
        var legend = rig.H.Engine.Services.TryGet<KeyPointer>()!.Legend;
        Keys(rig.H, GameKey.Help);
        Assert.True(legend.IsShown);
        Keys(rig.H, GameKey.Back);
        Assert.False(legend.IsShown);
        // The legend used up this Esc: had it gone on to the game, the settings would have opened
        // and idPopup would be 1.
        Assert.Equal(0, rig.H.Data.idPopup);
        Keys(rig.H, GameKey.Back);
        Assert.Equal(1, rig.H.Data.idPopup);
    }

    [Fact]
    public void Menu_to_settings_and_back_by_keys_and_the_focus_stays_inside_the_open_popup()
    {
        using var h = GameHarness.Create(SceneNames.Menu);
        h.Advance(2.5f);
        var focus = h.Engine.Services.Get<KeyPointer>().Buttons;
        // Walks down for up to six presses, then left for up to six, stopping as soon as the
        // settings button has the focus. This avoids a fixed path through the menu; if the walk
        // runs out, the assertion after it fails.
        for (int i = 0; i < 12 && focus.Focused?.Node.Name != "BtnSettings"; i++)
        {
            Keys(h, i < 6 ? GameKey.Down : GameKey.Left);
        }
        Assert.Equal("BtnSettings", focus.Focused?.Node.Name);
        Keys(h, GameKey.Confirm);
        h.Step(20);
        Assert.True(Setting.instance(h.Engine)!.IsOpen);
        Assert.Equal(1, h.Data.idPopup);
        // the buttons below the popup cannot be reached
        Assert.All(focus.Pressable(), b => Assert.True(b.Node.Position.Y > -420f && b.Node.Position.Y < 420f, b.Node.Name));
        // More moves than the popup may have room for: the focus must still rest on some button.
        Keys(h, GameKey.Up, GameKey.Up, GameKey.Left);
        Assert.NotNull(focus.Focused);
        Keys(h, GameKey.Back);
        h.Advance(0.5f);
        Assert.False(Setting.instance(h.Engine)!.IsOpen);
        Assert.Equal(0, h.Data.idPopup);
    }

    [Fact]
    public void A_slide_by_keys_moves_the_bar_as_the_same_slide_by_drag_and_esc_takes_it_back()
    {
        // Rows are written top first, so "a" is in row 1 and "bbbccdd." in row 0, with its only
        // gap at column 7. Sliding "a" seven columns puts it over that gap, where it can drop in
        // and complete the row.
        string[] board = ["a.......", "bbbccdd."];
        string[] byDrag;
        using (var h = Start(Save(board)))
        {
            Slide(h, 0, 1, 7f);
            SettleTurn(h);
            byDrag = Picture(h);
        }
        using (var h = Start(Save(board)))
        {
            var keys = h.Engine.Services.Get<KeyPointer>();
            // the frame starts on the top bar; Esc after a slide is no move
            Keys(h, GameKey.Up, GameKey.Confirm, GameKey.Right, GameKey.Right, GameKey.Back);
            h.Step(10);
            Assert.Equal(GAME_EVENT_TYPE.PLAY, Controller(h).CURRENT_STATE);
            // The bar of width 1 is back in column 0, although two presses of Right had moved it.
            Assert.Equal("1.......", Picture(h)[10]);
            Keys(h, GameKey.Confirm);
            // Nine presses where only seven columns are free: the bar has to stop at the edge, and
            // so match the drag of exactly 7.
            for (int i = 0; i < 9; i++)
            {
                Keys(h, GameKey.Right);
            }
            Keys(h, GameKey.Confirm);
            SettleTurn(h);
            Assert.Equal(byDrag, Picture(h));
            Assert.Equal(8, Controller(h).CurrentScore);
            Assert.False(keys.IsDown);
        }
    }

    [Fact]
    public void Enter_while_a_turn_runs_takes_the_framed_bar_once_the_board_is_ready()
    {
        using var h = Start(Save(["a.......", "bbb....."]));
        var keys = h.Engine.Services.Get<KeyPointer>();
        var gc = Controller(h);
        // frame the top bar, take it, slide it four columns right, drop: the turn runs
        Keys(h, GameKey.Up, GameKey.Confirm, GameKey.Right, GameKey.Right, GameKey.Right, GameKey.Right, GameKey.Right, GameKey.Confirm);
        Assert.Equal(GAME_EVENT_TYPE.WATING, gc.CURRENT_STATE);
        // Kept as an object and not as a position, so the check below still means this bar if the
        // turn moves it.
        var bbb = Controller(h).BarAt(0, 0)!;
        Keys(h, GameKey.Down, GameKey.Down, GameKey.Left, GameKey.Left, GameKey.Confirm);
        // Confirm came while the turn was running, so nothing is held yet. The request is
        // remembered and carried out once the board settles, with no further press.
        Assert.False(keys.IsDown);
        SettleTurn(h);
        h.Step(3);
        Assert.True(keys.IsDown);
        Assert.Same(bbb, gc.SelectBlock);
        // Taken while the bar is held but not moved, so putting it back must leave the same
        // picture.
        var before = Picture(h);
        Keys(h, GameKey.Back);
        h.Step(3);
        Assert.False(keys.IsDown);
        Assert.Null(gc.SelectBlock);
        Assert.Equal(before, Picture(h));
    }

    [Fact]
    public void H_arms_the_hammer_through_its_button_and_enter_spends_it_on_the_framed_bar()
    {
        using var h = Start(Save(["c...SS..", "aaa.bbbb"]));
        var gc = Controller(h);
        h.SlideEntity().HammerItem = 1;
        // The bar "c" is looked up before the hammer strikes, since afterwards it may no longer be
        // found on the board.
        var top = Controller(h).BarAt(0, 1)!;
        Keys(h, GameKey.ItemHammer);
        Assert.True(gc.UI_Hammer_Item_Btn.enableItem);
        // the frame starts on the bar nearest the top middle, the stone; left goes to "c"
        Keys(h, GameKey.Up, GameKey.Left, GameKey.Confirm);
        // Arming the hammer only switches the button on; the one item is spent when Enter picks a
        // bar.
        Assert.Equal(0, h.SlideEntity().HammerItem);
        Assert.False(gc.UI_Hammer_Item_Btn.enableItem);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 15f));
        // Either state counts as hit: the bar may still be on its way out when play resumes.
        Assert.True(top.IsGone || top.IsRemoving);
    }

    [Fact]
    public void Right_on_a_framed_bar_takes_it_and_slides_it_and_tab_frames_the_next_bar_of_the_row()
    {
        using var h = Start(Save(["a...c...", "bbb....."]));
        var gc = Controller(h);
        var a = Controller(h).BarAt(0, 1)!;
        var c = Controller(h).BarAt(4, 1)!;
        var keys = h.Engine.Services.Get<KeyPointer>();
        // the frame starts on "c" (nearest the top middle); Tab goes round the row to "a"
        Keys(h, GameKey.Up, GameKey.Next);
        // No Confirm is needed first. The first Right both takes the bar and moves it, so two
        // presses carry "a" from column 0 to column 2, as checked at the end. There it still rests
        // on the last cell of "bbb".
        Keys(h, GameKey.Right, GameKey.Right);
        Assert.True(keys.IsDown);
        Assert.Same(a, gc.SelectBlock);
        Keys(h, GameKey.Confirm);
        SettleTurn(h);
        Assert.Equal(2f, a.Node.Position.X);
        // The other bar keeps its column, which shows that Tab really moved the frame away from
        // it.
        Assert.Equal(4f, c.Node.Position.X);
    }
}
