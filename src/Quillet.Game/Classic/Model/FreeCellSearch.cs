using Quillet.Platform.Randomness;

namespace Quillet.Game.Classic.Model;

/// <summary>How bombs and time cells pick their cell: random draws until a filled cell that carries nothing.</summary>
public static class FreeCellSearch
{
    /// <summary>A filled cell with nothing on it (status 1): bombs, rockets and clocks go only there.</summary>
    public static bool IsFreeForSpecial(int status) => status is not (0 or 3 or 4 or 5);

    /// <summary>
    /// Draws a uniform row and column up to N × N times and stops at the first cell free for a special.
    /// Drawing that reaches the N × N-th draw fails, even when that draw hit a free cell, so only the
    /// first N × N − 1 draws can succeed.
    /// </summary>
    public static bool TryFind(ClassicBoard board, IRandomSource random, out int row, out int col)
    {
        int n = board.N;
        int limit = n * n;
        for (int k = 1; ; k++)
        {
            row = random.Range(0, n);
            col = random.Range(0, n);
            if (k >= limit)
            {
                return false;
            }
            if (IsFreeForSpecial(board.Status(row, col)))
            {
                return true;
            }
        }
    }
}
