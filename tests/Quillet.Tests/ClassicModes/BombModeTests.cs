/*
 * Drives whole games through ClassicRig to check how bombs are made, counted down, defused,
 * exploded, saved, previewed under a drag and weighed by the bot. Each test builds a saved board
 * with Saved, starts a rig from it, drops or drags pieces, steps frames, then reads the bombs, the
 * sounds and the manager's flags. Board text is written top row first while cell rows count from
 * the bottom, so the last string is row 0. A 'b' marks a bomb, and the counts handed to Saved go
 * to the bombs in reading order.
 */
using Quillet.Game;
using Quillet.Game.ClassicModes;
using Quillet.Platform.Nodes;
using Quillet.Tests.Classic;
using static Quillet.Tests.ClassicModes.SpecialBoards;

namespace Quillet.Tests.ClassicModes;

/// <summary>The bomb mode played with the finger: bombs appear, count down, are defused by lines and explode.</summary>
public sealed class BombModeTests
{
    // Row 0 lacks only its last cell; a single there clears it.
    private static readonly string[] AlmostRow =
    [
        "........",
        "........",
        "........",
        "........",
        "........",
        "........",
        "........",
        "1111111.",
    ];

    private static BombMode Bombs(ClassicRig rig) => rig.Manager.Modes.Bomb;

    /// <summary>
    /// Reads the text on the bomb's label rather than its Count, so a label that lags behind the
    /// count is caught.
    /// </summary>
    private static string Shown(Bomb b) => ((TextVisual)b.txtCount.Visual!).Text;

    [Fact]
    public void The_sixth_placement_without_a_line_makes_a_bomb_that_shows_9_and_clearing_placements_do_not_reset_the_count()
    {
        // four quiet placements already made; then a quiet one, a clearing one, and the sixth quiet one
        using var rig = ClassicRig.Start(11, saved: Saved(AlmostRow, [], [(0, 0, 1), (0, 1, 2), (0, 2, 3)], countStep: 4));
        // The copy keeps the three pieces at fixed indexes whatever the drops do to the live tray.
        var singles = rig.Manager.blocks.ToArray();
        rig.Drop(singles[0], 5, 5);
        rig.Drop(singles[1], 0, 7);
        rig.H.Step(2);
        // The save starts at 4, the quiet drop makes 5, and the clearing drop neither adds to it
        // nor sets it back.
        Assert.Equal(5, rig.Manager.countStep);
        Assert.Empty(Bombs(rig).listBomb);
        // Taken just before the sixth quiet drop, so the later check measures that drop's sound
        // alone.
        int sounds = Plays(rig, "boomActive");

        rig.Drop(singles[2], 6, 2);
        rig.H.Step(2);
        var bomb = Assert.Single(Bombs(rig).listBomb);
        Assert.Equal((9, "9"), (bomb.Count, Shown(bomb)));
        // A cell that holds a bomb has status 3; the restore test relies on the same value.
        Assert.Equal(3, rig.Board.cells[bomb.IBomb, bomb.JBomb].status);
        Assert.Equal(0, rig.Manager.countStep);
        Assert.Equal(sounds + 1, Plays(rig, "boomActive"));
    }

    [Fact]
    public void A_bomb_at_1_whose_row_the_drop_completes_is_defused_and_removed_instead_of_exploding()
    {
        // Puts a bomb with count 1 at row 0, column 3, leaving column 7 as the row's one gap. The
        // same drop that would bring the count to 0 also completes the row, so the test pins which
        // of the two wins.
        string[] rows = [.. AlmostRow[..7], "111b111."];
        using var rig = ClassicRig.Start(11, saved: Saved(rows, [1], [(0, 0, 1), (0, 1, 2)]));
        var bomb = Assert.Single(Bombs(rig).listBomb);
        rig.Drop(rig.Manager.blocks[0], 0, 7);
        // The bomb is marked eaten as soon as the drop returns, while its removal from the list
        // and the destruction of its node are given half a second.
        Assert.True(bomb.IsEat);
        rig.H.Advance(0.5f);
        Assert.Empty(Bombs(rig).listBomb);
        Assert.True(bomb.Node.IsDestroyed);
        Assert.Equal(1, Plays(rig, "boomEat"));
        Assert.Equal(0, Plays(rig, "boomBreak"));
        Assert.False(rig.Manager.IsEnding);
        Assert.False(rig.H.Data.isPauseGame);
    }

    [Fact]
    public void Of_two_bombs_reaching_0_together_the_first_made_explodes_and_the_game_ends_a_second_later()
    {
        // saved bombs come back in reading order, top row first: the one on row 3 is the first
        string[] rows =
        [
            "........",
            "........",
            "........",
            "1b......",
            "........",
            "........",
            "........",
            "1111b1..",
        ];
        // Both counts start at 1 and the drop at (5, 5) clears nothing, so both reach 0 on the
        // same placement. In cell rows the bombs sit at (4, 1) and (0, 4).
        using var rig = ClassicRig.Start(11, saved: Saved(rows, [1, 1], [(0, 0, 1), (0, 1, 2)]));
        var first = Bombs(rig).listBomb[0];
        // The position is read before the drop because the bomb leaves the list when it explodes;
        // the blast is later compared with it to three decimals.
        var at = first.Node.LocalPosition;
        rig.Drop(rig.Manager.blocks[0], 5, 5);
        rig.H.Step(1);
        Assert.Equal(1, Plays(rig, "boomBreak"));
        Assert.Empty(Bombs(rig).listBomb);
        var blast = rig.H.FindNode("Explosive");
        Assert.NotNull(blast);
        Assert.Equal(at.X, blast!.LocalPosition.X, 3);
        Assert.Equal(at.Y, blast.LocalPosition.Y, 3);
        Assert.True(rig.Manager.IsEnding);
        Assert.True(rig.Manager.spriteEnd.ActiveSelf);
        Assert.Equal("classic/end_2", ((SpriteVisual)rig.Manager.spriteEnd.Visual!).Name);

        // Waits just past one second, then checks through LastGameOverCall that the bomb check is
        // what ended the game.
        rig.H.Advance(1.05f);
        Assert.Equal("CheckBomb", rig.Manager.LastGameOverCall);
        Assert.True(rig.H.Data.isGameOver);
    }

    [Fact]
    public void Quitting_and_starting_again_brings_back_each_bomb_with_its_count_and_the_quiet_placement_count()
    {
        // The bombs stand at (1, 0) with 7 and (1, 6) with 3. One quiet drop takes them to 6 and 2
        // and moves the quiet count from 2 to 3, so the restart must bring back changed values and
        // not the ones first loaded.
        string[] rows = [.. AlmostRow[..6], "b.....b.", "1111111."];
        using var rig = ClassicRig.Start(11, saved: Saved(rows, [7, 3], [(0, 0, 1), (0, 1, 2)], countStep: 2));
        rig.Drop(rig.Manager.blocks[0], 4, 4);
        rig.H.Step(2);
        // Sorting makes the comparison independent of the order in which the bombs are listed
        // before and after the restart.
        var before = Bombs(rig).listBomb.Select(b => (b.IBomb, b.JBomb, b.Count)).OrderBy(b => b).ToArray();
        Assert.Equal([(1, 0, 6), (1, 6, 2)], before);
        Assert.Equal(3, rig.Manager.countStep);

        rig.H.Quit();
        rig.Restart();
        Assert.Equal(before, Bombs(rig).listBomb.Select(b => (b.IBomb, b.JBomb, b.Count)).OrderBy(b => b).ToArray());
        Assert.All(Bombs(rig).listBomb, b => Assert.Equal(b.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(b)));
        Assert.Equal(3, rig.Manager.countStep);
        Assert.Equal(3, rig.Board.cells[1, 6].status);
    }

    [Fact]
    public void A_bomb_bounces_while_a_dragged_piece_would_clear_its_row_and_rests_again_when_the_piece_moves_off()
    {
        string[] rows = [.. AlmostRow[..7], "111b111."];
        using var rig = ClassicRig.Start(11, saved: Saved(rows, [5], [(0, 0, 1)]));
        var bomb = Assert.Single(Bombs(rig).listBomb);
        var piece = rig.Manager.blocks[0];
        rig.Lift(piece);
        rig.MoveTo(piece, 0, 7);
        rig.H.Advance(0.3f);
        Assert.True(bomb.isShake);
        // localPos is the resting place, so a node found away from it is in the middle of a
        // bounce.
        Assert.NotEqual(bomb.localPos, bomb.Node.LocalPosition);

        rig.MoveTo(piece, 4, 4);
        Assert.False(bomb.isShake);
        // The bomb must be back at rest as soon as the piece moves off; the second look half a
        // second later catches a bounce that is still running.
        Assert.Equal(bomb.localPos, bomb.Node.LocalPosition);
        rig.H.Advance(0.5f);
        Assert.Equal(bomb.localPos, bomb.Node.LocalPosition);
    }

    [Fact]
    public void The_bot_clears_the_line_of_the_bomb_with_fewer_moves_left()
    {
        // Rows 0, 1 and 2 each lack only column 7, so the single can clear any of them. The count
        // of 2 belongs to the bomb on row 1 and the 8 to the one on row 0, hence the expected move
        // (1, 7).
        string[] rows = [.. AlmostRow[..5], "1111111.", "b111111.", "1b11111."];
        using var rig = ClassicRig.Start(11, saved: Saved(rows, [2, 8], [(0, 0, 1)]));
        var move = Quillet.Game.Classic.ClassicBot.ChooseMove(rig.Manager);
        Assert.Equal((1, 7), (move!.Value.Row, move.Value.Col));
    }
}
