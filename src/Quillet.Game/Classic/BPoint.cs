namespace Quillet.Game.Classic;

/// <summary>A board cell: <see cref="x"/> is the row (from the bottom), <see cref="y"/> the column, with the status a placement writes.</summary>
public struct BPoint : IEquatable<BPoint>
{
    public int x;
    public int y;
    public int status;

    public BPoint(int x, int y, int status)
    {
        this.x = x;
        this.y = y;
        this.status = status;
    }

    /// <summary>Same row and column (the status is not compared).</summary>
    public readonly bool SameCell(BPoint other) => x == other.x && y == other.y;

    public readonly bool Equals(BPoint other) => x == other.x && y == other.y && status == other.status;

    public override readonly bool Equals(object? obj) => obj is BPoint p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, status);

    public static bool operator ==(BPoint a, BPoint b) => a.Equals(b);

    public static bool operator !=(BPoint a, BPoint b) => !a.Equals(b);

    public override readonly string ToString() => $"({x}, {y}, {status})";
}
