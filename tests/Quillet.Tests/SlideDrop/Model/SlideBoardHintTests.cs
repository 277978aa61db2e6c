using Quillet.Game.SlideDrop;
using Quillet.Game.Testing;

namespace Quillet.Tests.SlideDrop.Model;

/// <summary>The hint searched on the board's rules gives what the search on the shown cells gives.</summary>
public sealed class SlideBoardHintTests
{
    [Theory]
    [MemberData(nameof(HintSearchTests.Boards), MemberType = typeof(HintSearchTests))]
    public void The_hint_on_the_rules_board_is_the_hint_on_its_cells(string why, string[] rows, string expected)
    {
        _ = why;
        var board = TextRows.Board(rows);
        string before = string.Join("/", TextRows.Picture(board));
        var move = new HintManager().FindHint(board);
        Assert.Equal(expected, move is { } m ? $"{m.row}:{m.startCol}->{m.endCol}" : "none");
        Assert.Equal(before, string.Join("/", TextRows.Picture(board)));
    }
}
