using Quillet.Game.SlideDrop.Model;
using Quillet.Game.Testing;

namespace Quillet.Tests.SlideDrop.Model;

/// <summary>The board's rules alone: a slide, then the turn played to its end at once.</summary>
public sealed class SlideBoardTurnTests
{
    private static SlideBoard Play(SlideBoard board, int x, int y, int toX, int tutorialTurn = -1)
    {
        board.Slide(board.At(x, y)!, toX);
        SlideBoard.Run(board.Turn(tutorialTurn));
        return board;
    }

    private static string Rows(SlideBoard board, int count) =>
        string.Join("/", TextRows.Picture(board)[(SlideBoard.Height - count)..]);

    public static TheoryData<string[], string[], int, int, int, string, int, int> Turns => new()
    {
        // board, queued rows, slide x, y, to x; the bottom three rows after the turn, points, combo
        {
            ["a.......", "bbbccdd."], ["c.......", "d......."], 0, 1, 7,
            "......../1......./1.......", 8, 1
        },
        {
            // nothing goes: the row rises, the refill raises another and the bars settle on the new row 0
            ["a.......", "bbbccd.."], ["c......."], 0, 1, 7,
            "......../333...../1..221.1", 0, 0
        },
        {
            // two rows in one pass: every bar is paid twice its width
            ["....f..g", "ccccxdd.", "aaaabbb."], ["h.......", "i......."], 4, 1, 7,
            "......../1......./1.......", 32, 2
        },
        {
            // a chain: the row goes but its stone bar cracks and stays, the bars beside the stone fall
            // onto its row and fill it, and the second pass pays twice (the cracked stone goes then)
            [".......d", "x...ccc.", "SSSSaaa."], ["h.......", "i......."], 0, 1, 7,
            "......../1......./1.......", 4 + 2 * (4 + 3 + 1), 2
        },
        {
            // a stone bar cracks and stays; the bars over it stay, the others fall
            ["SSh.....", "SSaabbb."], ["h.......", "i......."], 2, 1, 7,
            "SS....../SS....../1.......", 6, 1
        },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_settles_deletes_raises_and_refills(string[] rows, string[] queued, int x, int y, int toX, string bottom, int points, int combo)
    {
        var board = TextRows.Board(rows, ["j......."], queued);
        int paid = 0;
        board.Slide(board.At(x, y)!, toX);
        foreach (var step in board.Turn())
        {
            if (step.Kind == SlideStepKind.Deleted)
            {
                paid += board.Deletion.Points;
            }
        }
        Assert.Equal(bottom, Rows(board, 3));
        Assert.Equal(points, paid);
        Assert.Equal(combo, board.ComboCounter);
        Assert.False(board.GameOver);
    }

    [Fact]
    public void The_combo_grows_over_turns_that_delete_and_multiplies_their_points_and_a_turn_without_one_resets_it()
    {
        var board = TextRows.Board(["....f..g", "ccccxdd.", "aaaabbb."], ["e......."], "d.......", "bbbbccc.");
        Play(board, 4, 1, 7);
        Assert.Equal(2, board.ComboCounter);
        Assert.Equal("1.......", TextRows.Picture(board)[10]);
        Assert.Equal("4444333.", TextRows.Picture(board)[11]);

        int points = 0;
        board.Slide(board.At(0, 1)!, 7);
        foreach (var step in board.Turn())
        {
            if (step.Kind == SlideStepKind.Deleted)
            {
                points += board.Deletion.Points;
            }
        }
        Assert.Equal(3, board.ComboCounter);
        Assert.Equal(3 * (4 + 3 + 1), points);

        Play(board, 0, 0, 3);
        Assert.Equal(0, board.ComboCounter);
    }

    [Theory]
    [InlineData(8, true, false)]
    [InlineData(9, true, true)]
    public void The_warning_and_the_end_follow_the_highest_row_after_the_rising_row(int stack, bool warning, bool over)
    {
        // A column of one-wide bars on column 0 of rows 0 … stack − 1, and a bar on row 0 that slides aside.
        var rows = Enumerable.Range(0, stack).Select(i => (i % 2 == 0 ? "a" : "b") + (i == stack - 1 ? "...c..." : ".......")).ToArray();
        var board = Play(TextRows.Board(rows, ["d......."], "e.......", "f......."), 4, 0, 5);
        Assert.Equal(warning, board.Warning);
        Assert.Equal(over, board.GameOver);
    }

    [Fact]
    public void A_row_that_would_push_a_cell_out_of_the_top_does_not_rise_and_the_game_ends()
    {
        var rows = Enumerable.Range(0, SlideBoard.Height).Select(i => (i % 2 == 0 ? "a" : "b") + (i == SlideBoard.Height - 1 ? "...c..." : ".......")).ToArray();
        var board = TextRows.Board(rows, ["d......."], "e.......", "f.......");
        var steps = new List<SlideStepKind>();
        board.Slide(board.At(4, 0)!, 5);
        foreach (var step in board.Turn())
        {
            steps.Add(step.Kind);
        }
        Assert.Contains(SlideStepKind.RiseBlocked, steps);
        Assert.True(board.RowOverflow);
        Assert.True(board.GameOver);
        Assert.DoesNotContain(SlideStepKind.Rewarded, steps);
        Assert.Equal(2, board.Queue.Count);
    }

    [Fact]
    public void A_combo_of_five_earns_one_magnet_once_a_game()
    {
        var board = TextRows.Board(["a.......", "bbbbccc."], ["dddd.eee", "f......."], "gggg.hhh", "i.......");
        board.ComboCounter = 4;
        var rewards = new List<int>();
        board.Slide(board.At(0, 1)!, 7);
        foreach (var step in board.Turn())
        {
            if (step.Kind == SlideStepKind.Rewarded)
            {
                rewards.Add(step.Amount);
            }
        }
        Assert.Equal([1], rewards);
        Assert.False(board.Combo5_GetItem);
        Assert.True(board.ComboCounter > 4);
    }

    [Fact]
    public void The_steps_of_a_turn_come_one_at_a_time_and_each_is_done_when_it_is_handed_out()
    {
        var board = TextRows.Board(["a.......", "bbbccdd."], ["j......."], "c.......", "d.......");
        board.Slide(board.At(0, 1)!, 7);
        using var steps = board.Turn().GetEnumerator();
        Assert.True(steps.MoveNext());
        Assert.Equal(SlideStepKind.Fell, steps.Current.Kind);
        Assert.Equal((board.At(7, 0), 1), (board.Falls[0].Bar, board.Falls[0].Drop));
        Assert.True(board.IsFullRowAt(0));
        Assert.True(steps.MoveNext());
        Assert.Equal(SlideStepKind.Deleted, steps.Current.Kind);
        Assert.False(board.RowHasCell(0));
        Assert.Equal(8, board.Deletion.Points);
    }
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void Steps_broken_off_and_given_back_leave_nothing_behind_for_the_next_sequences(int readBeforeBreak)
    {
        // The same board twice; a turn is broken off after a few steps. One board gets the broken
        // sequence back (its next sequences reuse it), the other keeps it out (its next ones are new).
        var (given, kept) = (ChainBoard(), ChainBoard());
        var outcomes = new List<string>();
        foreach (var board in new[] { given, kept })
        {
            board.Slide(board.At(0, 1)!, 7);
            var broken = board.Turn();
            for (int i = 0; i < readBeforeBreak; i++)
            {
                Assert.True(broken.MoveNext());
            }
            if (board == given)
            {
                broken.Dispose();
            }
            var seen = new List<string>();
            foreach (var sequence in new[] { board.AfterItem(), board.Turn(), board.Refill(), board.Turn(0) })
            {
                foreach (var step in sequence)
                {
                    seen.Add($"{step.Kind}:{step.Amount}:{(step.Kind == SlideStepKind.Deleted ? board.Deletion.Points : 0)}");
                }
            }
            seen.Add(string.Join("/", TextRows.Picture(board)));
            seen.Add($"combo {board.ComboCounter}, over {board.GameOver}, warning {board.Warning}");
            outcomes.Add(string.Join("\n", seen));
        }
        Assert.Equal(outcomes[1], outcomes[0]);
    }

    private static SlideBoard ChainBoard() =>
        TextRows.Board([".......d", "x...ccc.", "SSSSaaa."], ["h.......", "i.......", "jjjj...."], "h.......", "i.......");
}
