using Quillet.Game.SlideDrop.Model;
using Quillet.Game.Testing;
using Quillet.Platform.Randomness;

namespace Quillet.Tests.SlideDrop.Model;

/// <summary>Deletions with bombs and stone bars, and the items, on the board's rules alone.</summary>
public sealed class SlideBoardItemTests
{
    public static TheoryData<string[], int, int, string> Passes => new()
    {
        // board, points, hits, what stays (bottom two rows)
        // a bomb blasts its neighbours, a bomb reached blasts in turn; bars a row and a blast both reach are paid twice
        { ["..e.....", "..Y.....", "aaXbbbbc"], 17, 9, "......../........" },
        // a stone bar in the row cracks, and when the blast reaches it too, the second hit takes it off
        { ["SSXaaaab"], 13, 7, "......../........" },
        // a stone bar the blast does not reach only cracks; the bar over the bomb goes, the bar over another stays
        { ["..d.e...", "SSaaXbbb"], 13, 8, "..1...../SS......" },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_deletion_pass_pays_each_hit_and_lists_it_in_order(string[] rows, int points, int hits, string left)
    {
        var board = TextRows.Board(rows);
        var pass = board.DeleteRows();
        Assert.Equal(points, pass.Points);
        Assert.Equal(hits, pass.Hits.Count);
        Assert.Equal(left, string.Join("/", TextRows.Picture(board)[10..]));
        Assert.Empty(board.DeleteBombBlock);
        Assert.Empty(board.DeleteBombBlockAll);
    }

    [Fact]
    public void A_cracked_stone_bar_is_listed_before_the_blast_that_takes_it_and_only_its_second_hit_pays()
    {
        var board = TextRows.Board(["SSXaaaab"]);
        var stone = board.At(0, 0)!;
        var pass = board.DeleteRows();
        var stoneHits = pass.Hits.Where(h => ReferenceEquals(h.Bar, stone)).Select(h => h.Cracked).ToArray();
        Assert.Equal([true, false], stoneHits);
        Assert.True(pass.StoneHit);
        Assert.False(stone.OnBoard);
    }

    [Fact]
    public void The_hammer_cracks_a_stone_bar_then_takes_it_off_and_takes_any_other_bar_at_once()
    {
        var board = TextRows.Board(["SS.aa..."]);
        var stone = board.At(0, 0)!;
        var wood = board.At(3, 0)!;
        Assert.Equal(HammerBlow.Cracked, board.Hammer(stone));
        Assert.Same(stone, board.At(1, 0));
        Assert.Equal(HammerBlow.Removed, board.Hammer(stone));
        Assert.Null(board.At(0, 0));
        Assert.Equal(HammerBlow.Removed, board.Hammer(wood));
        Assert.Equal(HammerBlow.Missed, board.Hammer(wood));
        Assert.False(board.RowHasCell(0));
    }

    [Fact]
    public void The_bomb_takes_its_whole_row_right_to_left_stone_and_bombs_alike_without_a_blast_and_the_board_settles_after()
    {
        var board = TextRows.Board(["....c...", "SSXaa.bb", "dddd.eee"], null, "f.......", "g.......");
        var gone = board.BombRow(1, new List<SlideBar>());
        Assert.Equal(["bar2@(6,1)", "bar2@(3,1)", "bomb1@(2,1)", "stone2@(0,1)"], gone.Select(b => b.ToString()));
        Assert.False(board.RowHasCell(1));
        Assert.True(board.RowHasCell(2));
        SlideBoard.Run(board.AfterItem());
        // c fell onto row 0's gap column 4 and filled it: row 0 went, and the refill raised the queued rows.
        Assert.Equal("......../1......./1.......", string.Join("/", TextRows.Picture(board)[9..]));
    }

    [Fact]
    public void The_magnet_picks_five_different_bars_of_the_board_by_the_random_source_and_all_of_fewer()
    {
        var board = TextRows.Board(["a.b.c.d.", "eeffgghh"]);
        var first = board.PickMagnetBars(new SeededRandom(5), new List<SlideBar>());
        var again = board.PickMagnetBars(new SeededRandom(5), new List<SlideBar>());
        Assert.Equal(5, first.Distinct().Count());
        Assert.Equal(first, again);
        Assert.All(first, b => Assert.True(b.OnBoard));

        var few = TextRows.Board(["a......b"]);
        Assert.Equal(2, few.PickMagnetBars(new SeededRandom(5), new List<SlideBar>()).Count);
    }

    [Theory]
    [InlineData("a..bb.cc", 0, 0, 0, 3)]
    [InlineData("a..bb.cc", 3, 0, 1, 5)]
    [InlineData("...bb...", 3, 0, 0, 7)]
    [InlineData("aaaabbbb", 0, 0, 0, 1)]
    public void A_bar_slides_over_free_cells_up_to_the_nearest_bar_on_each_side(string row, int x, int y, int min, int max)
    {
        var board = TextRows.Board([row]);
        Assert.Equal((min, max), board.SlideLimits(board.At(x, y)!, 0, SlideBoard.Width));
    }
}
