using Quillet.Game.SlideDrop;
using Quillet.Game.Testing;
using Quillet.Platform.Nodes;

namespace Quillet.Tests.SlideDrop;

/// <summary>The hint search on boards drawn as text (top row first; a run of one letter is one bar), with no scene.</summary>
public sealed class HintSearchTests
{
    public static TheoryData<string, string[], string> Boards => new()
    {
        // Nothing in row 0 can complete it; the bar above moves right over the gap and falls in.
        { "the moved bar falls into the gap and completes the row", ["...e....", "aaaabb.c"], "1:3->6" },
        // Moving the middle bar of row 0 right opens its column; the bar above drops into it.
        { "moving a bar away lets the bar above fill its place", ["..e.....", "aab.cccc"], "0:2->3" },
        // The row-2 bar could complete row 1, but the row-1 bar completes row 0 and is lower.
        { "the lowest bar wins", ["g.......", "ee.....f", "aa.bbbcc"], "1:7->2" },
        // Moving left lets the bar above drop into row 1; moving right would fall into row 0's gap: left wins.
        { "a move to the left beats a move to the right", ["....ff..", "ddd.x.ee", "aabbb.cc"], "1:4->3" },
        // The moved bar stands over the gap but its other column is held up: it cannot fall.
        { "a bar that cannot fall completes nothing", ["ee......", "aa.bbbcc"], "none" },
        // Row-0 bars cannot fall, and with nothing above, moving them completes nothing.
        { "a bar in row 0 with nothing above has no move", ["aaa.bbbb"], "none" },
        // Moving the row-0 bar right by two opens columns 2 and 3; above column 2 stands the right cell of
        // a two-wide bar, which is not looked at, so the hint is the two-wide bar's own slide instead.
        { "only a bar's leftmost cell above a gap counts", [".ee.....", "aabb..cc"], "1:1->4" },
        // The row-2 bar would fill row 1 in passing but falls on to row 0, which stays open.
        { "a bar that falls through the row does not fill it", ["....f...", "ddd.eeee", "aaa.bb.c"], "none" },
        { "an empty board has no move", ["........"], "none" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_search_finds_the_first_slide_that_deletes_a_row(string why, string[] rows, string expected)
    {
        _ = why;
        var grid = TextBoard.CellGrid(rows);
        var before = (Node?[,])grid.Clone();
        var move = new HintManager().FindHint(grid, GameController.gridWidth, GameController.gridHeight);
        string got = move is { } m ? $"{m.row}:{m.startCol}->{m.endCol}" : "none";
        Assert.Equal(expected, got);
        if (move is { } found)
        {
            Assert.Equal(Tetromino.OfCell(grid[found.startCol, found.row])!.block_type, found.blockType);
        }
        // The board itself is never touched by the search.
        Assert.Equal(before.Cast<Node?>(), grid.Cast<Node?>());
    }

    [Fact]
    public void Each_candidate_is_tried_on_the_board_with_only_that_bar_moved_and_the_map_is_put_back()
    {
        // The row-1 bar is tried at columns 2, 1, 0 (left, nothing) and then 4, 5, 6 (right, found at 6).
        var grid = TextBoard.CellGrid("...e....", "aaaabb.c");
        var hints = new HintManager();
        var map = hints.BuildBlockDataMap(grid, GameController.gridWidth, GameController.gridHeight);
        string fresh = Snapshot(map);
        var bar = map[3, 1]!;
        Assert.Null(hints.FindPossibleMovesBelowLeft(map, GameController.gridWidth, GameController.gridHeight, bar));
        Assert.Equal(fresh, Snapshot(map));
        var move = hints.FindPossibleMovesBelowRight(map, GameController.gridWidth, GameController.gridHeight, bar);
        Assert.Equal(new HintManager.PossibleMoveData(1, 3, 6, 1), move);
        Assert.Equal(fresh, Snapshot(map));
    }

    private static string Snapshot(HintManager.BlockData?[,] map)
    {
        var text = new System.Text.StringBuilder();
        for (int y = 0; y < map.GetLength(1); y++)
        {
            for (int x = 0; x < map.GetLength(0); x++)
            {
                var e = map[x, y];
                text.Append(e is null ? "." : $"[{e.row},{e.col},{e.leftLink},{e.rightLink},{e.blockType}]");
            }
            text.Append('|');
        }
        return text.ToString();
    }
}
