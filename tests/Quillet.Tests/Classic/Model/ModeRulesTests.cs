using Quillet.Game.Classic.Model;
using Quillet.Game.ClassicModes;
using Quillet.Platform.Randomness;

namespace Quillet.Tests.Classic.Model;

/// <summary>The rules of bombs, clocks, rockets and the guide's target, on boards drawn as text.</summary>
public sealed class ModeRulesTests
{
    /// <summary>Hands out the given numbers in turn, then the last one for ever.</summary>
    private sealed class Scripted(params int[] values) : IRandomSource
    {
        private int _next;

        public int Range(int minInclusive, int maxExclusive) => values[Math.Min(_next++, values.Length - 1)];

        public float Range(float min, float max) => min;

        public float Value => 0f;
    }

    [Fact]
    public void Every_sixth_placement_without_a_line_makes_a_bomb_and_a_board_without_a_plain_cell_keeps_trying()
    {
        var board = ClassicBoard.FromRows("B.", "1.");
        var rules = new BombRules();
        for (int k = 1; k < BombRules.StepsPerBomb; k++)
        {
            Assert.Null(rules.CreateBomb(board, new Scripted(0)));
        }
        // the draws hit the bomb at (1, 0) first, then the plain cell at (0, 0)
        var bomb = rules.CreateBomb(board, new Scripted(1, 0, 0, 0));
        Assert.NotNull(bomb);
        Assert.Equal((0, 0, BombRules.NewBombCount, 0), (bomb.Row, bomb.Col, bomb.Count, rules.countStep));
        Assert.Equal(["B.", "B."], board.ToRows());
        // no plain filled cell is left: every later placement without a line tries and fails
        for (int k = 0; k < BombRules.StepsPerBomb + 2; k++)
        {
            rules.CreateBomb(board, new Scripted(0));
        }
        Assert.Single(rules.bombs);
        Assert.Equal(BombRules.StepsPerBomb + 2, rules.countStep);
    }

    [Fact]
    public void A_countdown_pass_lowers_in_creation_order_skips_defused_bombs_and_stops_at_the_first_at_0()
    {
        var board = ClassicBoard.FromRows("BB", "BB");
        var rules = new BombRules();
        var defused = rules.Add(0, 0, 1);
        var first = rules.Add(0, 1, 1);
        var second = rules.Add(1, 0, 1);
        var third = rules.Add(1, 1, 5);
        rules.OnCellEmptied(0, 0);
        board.EatCell(0, 0);
        Assert.Equal(1, rules.CheckExplose(board));
        Assert.Equal((1, 0, 1, 5), (defused.Count, first.Count, second.Count, third.Count));
        // a bomb at 0 whose cell was emptied goes off no more than a defused one
        board.EatCell(0, 1);
        Assert.Equal(2, rules.CheckExplose(board));
        Assert.Equal((1, -1, 0, 5), (defused.Count, first.Count, second.Count, third.Count));
        Assert.Equal(5, rules.CountAt(1, 1));
        Assert.Equal(0, rules.CountAt(2, 2));
    }

    [Fact]
    public void Clocks_come_one_time_in_five_tick_with_the_countdown_and_leave_a_plain_cell_when_they_run_out()
    {
        var board = ClassicBoard.FromRows("11", "11");
        var rules = new TimeRules();
        // 121 % 100 = 21: no clock
        Assert.Equal(0, rules.CreateAddTime(board, new Scripted(121)));
        // 119 % 100 = 19: two tries, at (0, 1) with 5 s and at (1, 1) with 6 s
        Assert.Equal(2, rules.CreateAddTime(board, new Scripted(119, 2, 0, 1, 5, 1, 1, 6)));
        Assert.Equal(["1T", "1T"], board.ToRows());
        Assert.Equal((5, 6), (rules.AddTimeAt(0, 1), rules.AddTimeAt(1, 1)));
        rules.OnCellEmptied(1, 1);
        for (int k = 0; k < 4; k++)
        {
            Assert.Empty(rules.CheckAddTime(board));
        }
        var ranOut = Assert.Single(rules.CheckAddTime(board));
        Assert.Equal((0, 1), (ranOut.Row, ranOut.Col));
        Assert.Equal(["1T", "11"], board.ToRows());
        // the collected clock kept its seconds and never ticked
        Assert.Equal(6, Assert.Single(rules.clocks).Count);
    }

    [Theory]
    [InlineData(0, 2, 3, "2,3 3,3 4,3 5,3 6,3 7,3")]
    [InlineData(2, 2, 3, "2,3 1,3 0,3")]
    [InlineData(3, 5, 0, "5,1 5,2 5,3 5,4 5,5 5,6 5,7")]
    [InlineData(1, 5, 0, "")]
    public void A_flight_empties_each_cell_of_its_line_once_as_it_reaches_it(int direction, int row, int col, string expected)
    {
        // the flight starts over the rocket's own cell and moves half a cell at a time; a halfway point
        // goes to the even cell, and index 0 counts as already emptied before the first cell
        var flight = new RocketFlight(row, col, direction);
        int start = flight.Vertical ? row : col;
        int step = direction is 0 or 3 ? 1 : -1;
        var emptied = new List<string>();
        for (int k = 0; k <= 2 * 10; k++)
        {
            if (flight.ClearCells(start + step * k / 2f, 8) is { } cell)
            {
                emptied.Add($"{cell.Row},{cell.Col}");
            }
        }
        Assert.Equal(expected, string.Join(' ', emptied));
    }

    [Fact]
    public void The_fit_test_waits_for_every_launch_and_flight_and_only_the_last_landing_runs_it()
    {
        var rules = new RocketRules();
        rules.Launch();
        rules.Launch();
        rules.Fire(2, 3);
        Assert.True(rules.IsFlying);
        var first = rules.flights.ToArray();
        Assert.Equal([0, 1, 2, 3], first.Select(f => f.ZRocket));
        Assert.All(first.Take(3), f => Assert.False(rules.Landed(f)));
        // the second rocket is still waiting out its delay
        Assert.False(rules.Landed(first[3]));
        rules.Fire(5, 5);
        var second = rules.flights.ToArray();
        Assert.All(second.Take(3), f => Assert.False(rules.Landed(f)));
        Assert.False(rules.Landed(first[0]));
        Assert.True(rules.Landed(second[3]));
        Assert.False(rules.IsFlying);
    }

    [Theory]
    [InlineData(new[] { "....", "....", "##.#", "#..#" }, 4, "0,2")]
    [InlineData(new[] { "....", "....", "....", "...." }, 3, "0,0")]
    [InlineData(new[] { "###.", "####", "####", "####" }, 8, null)]
    public void The_guide_shows_the_first_anchor_completing_the_most_lines(string[] drawn, int piece, string? expected)
    {
        var board = ClassicBoard.FromRows(drawn.Select(r => r.Replace('#', '1')).ToArray());
        var target = GuideBoards.TargetOf(piece, board);
        Assert.Equal(expected, target is { } t ? $"{t.Row},{t.Col}" : null);
    }
}
