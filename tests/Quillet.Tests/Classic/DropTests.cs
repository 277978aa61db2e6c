using Quillet.Game;
using Quillet.Game.Classic;

namespace Quillet.Tests.Classic;

/// <summary>Dragging pieces with the finger: the preview while dragging, the drop, the score and the clearing.</summary>
public sealed class DropTests
{
    // Row 0 has five cells and column 7 is full above it: three across at (0, 5) completes both.
    internal static readonly string[] RowAndColumn =
    [
        ".......3",
        ".......3",
        ".......3",
        ".......3",
        ".......3",
        ".......3",
        ".......3",
        "11111...",
    ];

    [Fact]
    public void A_three_cell_drop_that_completes_a_row_and_a_column_adds_219_points()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(RowAndColumn, 500, (3, 1, 2), (0, 0, 4)));
        var piece = rig.Manager.blocks.Single(b => b.id == 3);
        rig.Drop(piece, 0, 5);
        rig.H.Step(2);
        Assert.Equal(719, rig.Manager.score);
        Assert.Equal(ClassicRig.Empty(8), rig.Rows());
        Assert.True(piece.Node.IsDestroyed);
        Assert.Single(rig.Manager.blocks);
    }

    [Fact]
    public void Picking_up_the_next_piece_at_once_keeps_the_whole_clearing_and_the_whole_ghost()
    {
        // piece 3 (three across) completes row 0 and column 7; piece 0 waits in the tray
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(RowAndColumn, 500, (3, 1, 2), (0, 0, 4)));
        var first = rig.Manager.blocks.Single(b => b.id == 3);
        var next = rig.Manager.blocks.Single(b => b != first);
        rig.Drop(first, 0, 5);
        var pool = rig.Board.PoolsCellShadown;
        var clearing = pool.InUse.ToArray();
        Assert.NotEmpty(clearing);

        // a quick player lifts the next piece while the wave still plays
        rig.Lift(next);
        rig.MoveTo(next, 4, 2, steps: 2);
        var ghost = Ghost(pool);
        Assert.Equal(next.CellCount, ghost.Length);
        var stillClearing = pool.InUse.Except(ghost).ToArray();
        Assert.NotEmpty(stillClearing);
        Assert.All(stillClearing, b => Assert.True(b.ActiveSelf && clearing.Contains(b)));

        // the wave gives its blocks back over its length; the ghost keeps every cell meanwhile
        for (int frame = 0; frame < 90; frame++)
        {
            rig.H.Step();
            var shown = Ghost(pool);
            Assert.Equal(next.CellCount, shown.Length);
            Assert.All(shown, g => Assert.True(g.ActiveSelf));
        }
        Assert.Equal(next.CellCount, pool.CountInUse);
        rig.Release();
    }

    // the ghost's pictures among the pool's nodes in use (the clearing's blocks show cell pictures)
    private static Quillet.Platform.Nodes.Node[] Ghost(NodeStash pool) =>
        pool.InUse.Where(n => ((Quillet.Platform.Nodes.SpriteVisual)n.Visual!).Name.StartsWith("classic/ghost_", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Dragging_over_the_board_shows_the_ghost_and_cracks_in_the_piece_colour_and_moving_off_takes_them_away()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(RowAndColumn, 500, (3, 1, 2)));
        var piece = rig.Manager.blocks[0];
        rig.Lift(piece);
        rig.MoveTo(piece, 0, 5);
        Assert.Equal(3, rig.Board.PoolsCellShadown.CountInUse);
        Assert.All(rig.Board.PoolsCellShadown.InUse, g => Assert.Equal("classic/ghost_2", ((Quillet.Platform.Nodes.SpriteVisual)g.Visual!).Name));
        // a row of 8 and a column of 8
        Assert.Equal(16, rig.Board.PoolCrack.CountInUse);
        Assert.All(rig.Board.PoolCrack.InUse, c => Assert.Equal("classic/crack_2", ((Quillet.Platform.Nodes.SpriteVisual)c.Visual!).Name));

        // within the same cell: nothing is rebuilt
        var before = rig.Board.PoolCrack.InUse.ToArray();
        rig.H.MoveWorld(ClassicRig.FingerFor(piece, 0, 5) + new System.Numerics.Vector2(0.1f, 0.1f));
        Assert.Equal(before, rig.Board.PoolCrack.InUse.ToArray());

        // an anchor where it completes nothing: ghost only
        rig.MoveTo(piece, 3, 2);
        Assert.Equal(3, rig.Board.PoolsCellShadown.CountInUse);
        Assert.Equal(0, rig.Board.PoolCrack.CountInUse);

        // hanging off the right edge: nothing at all, and letting go there sends it back
        rig.MoveTo(piece, 4, 6);
        Assert.Equal(0, rig.Board.PoolsCellShadown.CountInUse);
        rig.Release();
        rig.H.Advance(0.3f);
        Assert.Same(piece, rig.Manager.blocks[0]);
        Assert.False(piece.Node.IsDestroyed);
        Assert.Equal(Data.POS_BLOCK_BOT[1], piece.Node.LocalPosition.X, 3);
        Assert.Equal(rig.H.Data.SCALE_BOT, piece.Node.LocalScale.X, 3);
        Assert.Equal(500, rig.Manager.score);
        Assert.Equal(RowAndColumn, rig.Rows());
    }

    [Fact]
    public void A_drop_that_completes_nothing_earns_one_point_per_cell_and_the_empty_tray_refills_before_the_test()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(ClassicRig.Empty(8), 40, (5, 2, 0)));
        var square = rig.Manager.blocks[0];
        rig.Drop(square, 3, 3);
        rig.H.Step();
        Assert.Equal(44, rig.Manager.score);
        Assert.Equal(3, rig.Manager.blocks.Count);
        Assert.Equal([0, 1, 2], rig.Manager.blocks.Select(b => b.idPosInBot));
        Assert.Equal("...00...", rig.Rows()[3]);
        Assert.Equal("...00...", rig.Rows()[4]);
    }

    [Fact]
    public void The_piece_is_held_above_the_finger_and_lands_where_it_is_drawn()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(ClassicRig.Empty(8), 40, (0, 1, 5)));
        var piece = rig.Manager.blocks[0];
        rig.Lift(piece);
        var finger = rig.H.Data.MatrixToPos(2, 4);
        rig.H.MoveWorld(new System.Numerics.Vector2(finger.X, finger.Y));
        rig.H.Step();
        Assert.Equal(finger.Y + Block.LiftHeight, piece.Node.Position.Y, 3);
        rig.Release();
        int row = rig.H.Data.PosToMatrix(finger + new System.Numerics.Vector3(0f, Block.LiftHeight, 0f)).x;
        Assert.True(rig.Board.IsActiveCell(row, 4));
        Assert.False(rig.Board.IsActiveCell(2, 4));
    }

    [Fact]
    public void Touching_while_paused_picks_nothing_up()
    {
        using var rig = ClassicRig.Start(saved: ClassicRig.Saved(ClassicRig.Empty(8), 40, (0, 1, 5)));
        rig.H.Data.isPauseGame = true;
        var piece = rig.Manager.blocks[0];
        rig.Lift(piece);
        Assert.False(rig.Manager.isBlockTouched);
        rig.H.Data.isPauseGame = false;
        rig.Release();
    }
}
