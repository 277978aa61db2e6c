/*
 * Checks the placement test, the hint markers and the guided start through a whole running game,
 * not on a bare board. Each test starts a ClassicRig from a saved game whose rows, score and tray
 * are chosen to force one situation, and then asks the blocks or drops them. A tray entry is given
 * as shape, slot and colour. The guided tests start without a saved game and follow the guide's
 * anchor instead.
 */
using Quillet.Game.Classic;

namespace Quillet.Tests.Classic;

/// <summary>The placement test on prepared boards, and the tray's tints and hint markers.</summary>
public sealed class PlacementTests
{
    /// <summary>
    /// Top row first, so the last line is board row 0 and the first is row 7.
    /// </summary>
    private static readonly string[] Checker =
    [
        "#.......",
        "........",
        "...#....",
        "........",
        "........",
        "......#.",
        "........",
        "#......#",
    ];

    private static string[] Board(string[] rows) => rows.Select(r => r.Replace('#', '2')).ToArray();

    /// <summary>
    /// A single cell covers only its anchor, so over all 64 anchors the answer must be the exact
    /// opposite of IsActiveCell.
    /// </summary>
    [Fact]
    public void A_single_cell_fits_every_empty_cell_and_no_filled_one()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(Board(Checker), 10, (0, 0, 1)));
        var block = rig.Manager.blocks[0];
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                Assert.Equal(!rig.Board.IsActiveCell(i, j), block.CheckAbilitiInMatrixBlock(i, j));
            }
        }
    }

    [Fact]
    public void A_shape_reaching_left_of_its_anchor_does_not_fit_in_column_0_and_one_hanging_off_the_top_does_not_fit()
    {
        // shape 7 has a cell left of its anchor, shape 4 two cells above it
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(ClassicRig.Empty(8), 10, (7, 0, 1), (4, 1, 2)));
        // Anchored at column 0, shape 7 would need column -1. Shape 4 fills its anchor row and the
        // two above: from row 6 it would need row 8, from row 5 it ends on row 7, the top one.
        var left = rig.Manager.blocks[0];
        var tall = rig.Manager.blocks[1];
        Assert.False(left.CheckAbilitiInMatrixBlock(3, 0));
        Assert.True(left.CheckAbilitiInMatrixBlock(3, 1));
        Assert.False(tall.CheckAbilitiInMatrixBlock(6, 3));
        Assert.True(tall.CheckAbilitiInMatrixBlock(5, 3));
    }

    [Fact]
    public void The_only_fitting_placement_shows_markers_and_any_drop_takes_them_away()
    {
        // Only the top-left 1x2 gap is free for the domino; the 3x3 square fits nowhere.
        string[] rows =
        [
            "..111111",
            "11111111",
            "1111111.",
            "11111111",
            "11111111",
            "1111111.",
            "11111111",
            "1111.111",
        ];
        // The other gaps are lone cells, at (5, 7), (2, 7) and (0, 4), so the domino has one
        // anchor, (7, 0). The two entries in listUnique match its two cells.
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(rows, 50, (1, 0, 3), (12, 1, 4)));
        Assert.True(rig.Manager.blocks[0].isVisible);
        Assert.False(rig.Manager.blocks[1].isVisible);
        Assert.Equal(Block.Grey, rig.Manager.blocks[1].trans[0].Tint);
        Assert.Equal(2, rig.Board.listUnique.Count);

        var single = rig.Manager.blocks[0];
        rig.Drop(single, 7, 0);
        rig.H.Step();
        Assert.Empty(rig.Board.listUnique);
    }

    /// <summary>
    /// On a chequered board no two free cells share an edge, so neither saved piece fits. The saved
    /// pieces stay in slots 0 and 2 and the new three are added behind them, which makes five
    /// blocks with slots used twice. The score of 0 matters: with points, the same scan would end
    /// the game.
    /// </summary>
    [Fact]
    public void With_no_points_and_nothing_fitting_three_more_pieces_are_dealt_instead_of_an_end()
    {
        string[] rows =
        [
            "1.1.1.1.",
            ".1.1.1.1",
            "1.1.1.1.",
            ".1.1.1.1",
            "1.1.1.1.",
            ".1.1.1.1",
            "1.1.1.1.",
            ".1.1.1.1",
        ];
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(rows, 0, (12, 0, 1), (13, 2, 2)));
        var slots = rig.Manager.blocks.Select(b => b.idPosInBot).ToArray();
        Assert.Equal(5, slots.Length);
        Assert.Equal([0, 2, 0, 1, 2], slots);
        Assert.False(rig.H.Data.isGameOver);
    }
}

/// <summary>While the guided start places the pieces, only the step's anchor is accepted.</summary>
public sealed class GuidedPlacementTests
{
    [Fact]
    public void The_first_guided_piece_fits_only_where_the_hand_shows_it_and_an_ordinary_placement_is_refused()
    {
        using var rig = ClassicRig.Start(guide: true);
        var block = rig.Manager.blocks[0];
        var anchor = rig.Manager.Modes.Guide.Anchor!.Value;
        Assert.True(block.CheckAbilitiInMatrixBlock(anchor.Row, anchor.Col));
        // row 3 is empty: a four-across would fit there in an ordinary game
        Assert.False(block.CheckAbilitiInMatrixBlock(3, 0));
        // A refused drop must leave the step as it was: the counter stays at 0, the same block is
        // still in the tray and the hand shows again. Only the drop on the anchor moves the
        // counter to 1.
        rig.Drop(block, 3, 0);
        rig.H.Advance(0.5f);
        Assert.Equal(0, rig.H.Data.countHelp8x8);
        Assert.Same(block, rig.Manager.blocks[0]);
        Assert.True(rig.Manager.Modes.Guide.guid_hand!.ActiveSelf, "the hand did not come back");
        rig.Drop(block, anchor.Row, anchor.Col);
        rig.H.Advance(0.5f);
        Assert.Equal(1, rig.H.Data.countHelp8x8);
    }
}
