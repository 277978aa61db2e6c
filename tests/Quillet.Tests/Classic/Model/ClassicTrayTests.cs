/*
 * Checks how the tray deals three pieces, how it is scanned at the end of a turn, and how the best
 * score follows the score. Scripted replaces the random source, so a test fixes the numbers drawn
 * and can also read back the ranges asked for. The scan test lays pieces and a text board side by
 * side and compares the tray's verdict and tints with the placement test.
 */
using Quillet.Game.Classic.Model;
using Quillet.Platform.Randomness;

namespace Quillet.Tests.Classic.Model;

public sealed class ClassicTrayTests
{
    /// <summary>Hands out the given numbers in turn and notes every range asked for.</summary>
    private sealed class Scripted(params int[] values) : IRandomSource
    {
        private int _next;

        public List<(int Min, int Max)> Asked { get; } = new();

        public int Range(int minInclusive, int maxExclusive)
        {
            Asked.Add((minInclusive, maxExclusive));
            // Wraps round to the first number once the list is used up.
            return values[_next++ % values.Length];
        }

        public float Range(float min, float max) => min;

        public float Value => 0f;
    }

    /// <summary>
    /// The numbers are used in pairs, shape then colour: (11, 5), (0, 1) and (7, 2) become the
    /// pieces of slots 0, 1 and 2. The shape range widens at exactly 3000, not at 2999.
    /// </summary>
    [Theory]
    [InlineData(0, 12)]
    [InlineData(2999, 12)]
    [InlineData(3000, 13)]
    [InlineData(5000, 14)]
    public void Each_slot_draws_its_shape_from_the_range_of_the_score_then_its_colour(int score, int shapes)
    {
        var random = new Scripted(11, 5, 0, 1, 7, 2);
        var tray = new ClassicTray();
        tray.SpawBlock(3, random, score);
        Assert.Equal([(0, shapes), (0, 6), (0, shapes), (0, 6), (0, shapes), (0, 6)], random.Asked);
        Assert.Equal([(11, 0, 5), (0, 1, 1), (7, 2, 2)], tray.pieces.Select(p => (p.id, p.idPosInBot, p.idSprite)));
    }

    /// <summary>
    /// The last number is the index of the last piece that fits, or -1. The final two rows share a
    /// board and differ only in score: 10 ends in NothingFits, 0 in DealAgain.
    /// </summary>
    public static TheoryData<string[], int[], int, TrayScan, int> Scans => new()
    {
        // three across, three up and a single cell on a board with one free row of two cells
        { ["111", "1..", "111"], [3, 4, 0], 10, TrayScan.OnlyOneFits, 2 },
        { ["111", "1..", "111"], [3, 4, 1], 10, TrayScan.OnlyOneFits, 2 },
        { ["111", "1..", "111"], [3, 4, 0, 1], 10, TrayScan.Play, 3 },
        { ["111", "1.1", "111"], [3, 1, 2], 10, TrayScan.NothingFits, -1 },
        { ["111", "1.1", "111"], [3, 1, 2], 0, TrayScan.DealAgain, -1 },
    };

    [Theory]
    [MemberData(nameof(Scans))]
    public void The_end_of_a_turn_tints_each_piece_by_whether_it_fits_and_decides_what_follows(string[] rows, int[] ids, int score, TrayScan expected, int lastFitting)
    {
        var tray = new ClassicTray();
        for (int k = 0; k < ids.Length; k++)
        {
            tray.pieces.Add(new TrayPiece(ids[k], k % 3, 0));
        }
        var placement = new ClassicPlacement(ClassicBoard.FromRows(rows));
        Assert.Equal(expected, tray.Scan(placement, score, out var last));
        Assert.Equal(lastFitting, last is null ? -1 : tray.pieces.IndexOf(last));
        Assert.Equal(ids.Select(id => placement.FitsAnywhere(Quillet.Game.Classic.PieceCatalog.Cells(id))), tray.pieces.Select(p => p.isVisible));
    }

    [Fact]
    public void The_best_rises_live_with_the_score_and_only_above_it()
    {
        // SetScore adds its argument: 100 only equals the best, then 1 more makes 101 and raises
        // it.
        var scoring = new ClassicScore { bestScore = 100 };
        Assert.False(scoring.SetScore(100));
        Assert.False(scoring.isHighScore);
        Assert.True(scoring.SetScore(1));
        Assert.Equal((101, 101, true), (scoring.score, scoring.bestScore, scoring.isHighScore));
    }
}
