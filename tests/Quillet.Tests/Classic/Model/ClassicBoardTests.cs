using Quillet.Game.Classic;
using Quillet.Game.Classic.Model;

namespace Quillet.Tests.Classic.Model;

/// <summary>The board's rules on small boards drawn as text (top row first; '.' empty, a digit a colour, B bomb, R rocket, T time cell).</summary>
public sealed class ClassicBoardTests
{
    private sealed class Guide(BPointAnchor? anchor) : IGuidedStart
    {
        public bool IsRunning => true;

        public BPointAnchor? Anchor => anchor;
    }

    public static TheoryData<string[], int, int, int, bool> Placements => new()
    {
        // a single cell fits every empty cell and no filled one, bombs and time cells included
        { ["....", "..3.", "....", "B..T"], 0, 2, 2, false },
        { ["....", "..3.", "....", "B..T"], 0, 0, 0, false },
        { ["....", "..3.", "....", "B..T"], 0, 0, 3, false },
        { ["....", "..3.", "....", "B..T"], 0, 0, 1, true },
        // corner ⌟ reaches left of its anchor: column 0 fails on an empty board, column 1 fits
        { ["....", "....", "....", "...."], 7, 0, 0, false },
        { ["....", "....", "....", "...."], 7, 0, 1, true },
        // four up hangs off the top when anchored on row 1 of a four-row board
        { ["....", "....", "....", "...."], 9, 1, 0, false },
        { ["....", "....", "....", "...."], 9, 0, 0, true },
        // three across: one filled cell under any of its cells refuses it
        { ["....", "....", "....", "..R."], 3, 0, 0, false },
        { ["....", "....", "....", "...R"], 3, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_placement_test_wants_every_cell_on_the_board_and_empty(string[] rows, int piece, int row, int col, bool fits)
    {
        var placement = new ClassicPlacement(ClassicBoard.FromRows(rows));
        Assert.Equal(fits, placement.CheckAbilitiInMatrixBlock(PieceCatalog.Cells(piece), row, col));
    }

    [Fact]
    public void While_the_guide_runs_only_its_anchor_is_accepted_whatever_the_board_says()
    {
        var board = ClassicBoard.FromRows("....", ".11.", "....", "....");
        var placement = new ClassicPlacement(board, new Guide(new BPointAnchor(2, 1)));
        var square = PieceCatalog.Cells(5);
        Assert.True(placement.CheckAbilitiInMatrixBlock(square, 2, 1));
        Assert.False(placement.CheckAbilitiInMatrixBlock(square, 0, 0));
        Assert.True(board.Fits(square, 0, 0));
        Assert.False(new ClassicPlacement(board, new Guide(null)).FitsAnywhere(square));
    }

    [Theory]
    [InlineData(new[] { "111", "1.1", "111" }, 0, true, "1,1")]
    [InlineData(new[] { "1..", "...", "..1" }, 5, true, null)]
    [InlineData(new[] { "1.1", ".1.", "1.1" }, 1, false, null)]
    public void A_piece_fits_somewhere_and_its_only_placement_is_found(string[] rows, int piece, bool anywhere, string? only)
    {
        var placement = new ClassicPlacement(ClassicBoard.FromRows(rows));
        var shape = PieceCatalog.Cells(piece);
        Assert.Equal(anywhere, placement.FitsAnywhere(shape));
        var unique = placement.UniquePlacement(shape);
        Assert.Equal(only, unique is { } a ? $"{a.Row},{a.Col}" : null);
    }

    [Fact]
    public void A_drop_completing_a_row_and_a_column_marks_both_and_only_those_and_a_rocket_in_them_is_noted()
    {
        var board = ClassicBoard.FromRows(
            "...1",
            "...R",
            "...2",
            "333.");
        var piece = new[] { new BPoint(0, 3, 1) };
        board.SetActiveCell(true, 4, 1, 0, 3);
        Assert.Equal(2, board.CheckFullCells(piece));
        Assert.Equal([0], board.FullRows.ToArray());
        Assert.Equal([3], board.FullCols.ToArray());
        Assert.True(board.MarkedRocket);
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                Assert.Equal(i == 0 || j == 3, board.IsAbilityEat(i, j));
            }
        }
        // a drop that touches no full line marks nothing
        board.EatCell(0, 0);
        Assert.False(board.IsAbilityEat(0, 0));
        board.SetActiveCell(true, 1, 1, 3, 0);
        Assert.Equal(0, board.CheckFullCells([new BPoint(3, 0, 1)]));
        Assert.False(board.MarkedRocket);
    }

    [Fact]
    public void A_cleared_row_and_column_go_as_one_wave_from_the_piece_each_cell_once_with_its_distance()
    {
        var board = ClassicBoard.FromRows(
            "..1",
            "..1",
            "11.");
        BPoint[] piece = [new BPoint(0, 2, 1)];
        board.SetActiveCell(true, 2, 1, 0, 2);
        Assert.Equal(2, board.CheckFullCells(piece));
        WaveCell[] wave = [new(0, 0, 2), new(0, 1, 1), new(0, 2, 0), new(1, 2, -1), new(2, 2, -2)];
        Assert.Equal(wave, board.ClearingWave(piece).ToArray());
        // the marks stay until the cells are emptied; the cells of a line not completed never join
        Assert.Equal(wave, board.ClearingWave(piece).ToArray());
        board.EatCell(0, 0);
        Assert.Equal(wave[1..], board.ClearingWave(piece).ToArray());
    }

    [Fact]
    public void The_preview_counts_the_ghost_as_filled_until_it_is_taken_back_and_changes_no_cell()
    {
        var board = ClassicBoard.FromRows(
            "....",
            "1...",
            "1...",
            "11..");
        var before = board.ToRows();
        // two across on row 0 completes nothing; on top of that, the other two cells of row 0 would
        var ghost = new[] { new BPoint(0, 2, 1), new BPoint(0, 3, 1) };
        Assert.Equal(1, board.Preview(ghost));
        Assert.Equal([0], board.FullRows.ToArray());
        Assert.Equal(before, board.ToRows());
        // a line that stays incomplete is not previewed
        Assert.Equal(0, board.Preview([new BPoint(1, 1, 1)]));
        board.Unpreview([new BPoint(1, 1, 1)]);
        board.Unpreview(ghost);
        Assert.Equal([0], board.TouchedRows.ToArray());
        Assert.Equal([2, 3], board.TouchedCols.ToArray());
        // taken back: one ghost cell alone no longer completes row 0
        Assert.Equal(0, board.Preview([new BPoint(0, 2, 1)]));
        Assert.Equal(before, board.ToRows());
    }

    [Fact]
    public void Text_rows_read_back_as_they_were_drawn()
    {
        string[] rows = ["B.5.", "..R.", "T...", "0123"];
        var board = ClassicBoard.FromRows(rows);
        Assert.Equal(rows, board.ToRows());
        Assert.Equal((ClassicBoard.StatusBomb, ClassicBoard.StatusFilled), (board.Status(3, 0), board.Status(0, 3)));
        Assert.Equal(3, board.IdSprite(0, 3));
        Assert.Throws<ArgumentException>(() => ClassicBoard.FromRows("..", "."));
    }
}
