using Quillet.Platform.Randomness;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The square a continue empties: 5 × 5 cells whose bottom-left cell (row x, column y) is drawn so
/// that the square never reaches the board's last row or last column.
/// </summary>
public readonly record struct SaveMeSquare(int X, int Y)
{
    public const int Side = 5;

    /// <summary>Draws the corner on a board of side <paramref name="n"/>: row and column each uniform in 0 … n − 6.</summary>
    public static SaveMeSquare Draw(IRandomSource random, int n)
    {
        int top = Math.Max(1, n - Side);
        int x = random.Range(0, top);
        int y = random.Range(0, top);
        return new SaveMeSquare(x, y);
    }

    /// <summary>True when cell (i, j) lies in the square.</summary>
    public bool Contains(int i, int j) => i >= X && i < X + Side && j >= Y && j < Y + Side;
}
