namespace Quillet.Game.SlideDrop;

/// <summary>
/// The script of the tutorial: four turns on the fourteen fixed tutorial rows. Each turn has a column
/// the moved bar must end on, a number of tutorial rows (and generated rows) that rise after it, and
/// the cell whose bar lights up for the next turn. In the first turn only the bar standing on column 5
/// may be picked up.
/// </summary>
public static class TutorialScript
{
    /// <summary>Turns in the tutorial.</summary>
    public const int Turns = 4;

    /// <summary>The column a bar picked in the first turn must stand on (its x, rounded down).</summary>
    public const int FirstPickColumn = 5;

    /// <summary>The tutorial rows that rise at the start, before the first turn.</summary>
    public const int StartRows = 4;

    private static readonly int[] Targets = [3, 4, 3, 4];
    private static readonly int[] RowsAfter = [1, 3, 6, 0];
    private static readonly int[] GeneratedRowsAfter = [0, 0, 2, 0];
    private static readonly (int X, int Y)[] Lights = [(5, 1), (0, 1), (2, 1), (6, 4)];

    /// <summary>The column the moved bar must end on in turn <paramref name="turn"/>; −1 past the script.</summary>
    public static int TargetColumn(int turn) => turn >= 0 && turn < Turns ? Targets[turn] : -1;

    /// <summary>True when a bar at <paramref name="barX"/> may be picked up in turn <paramref name="turn"/>.</summary>
    public static bool MayPick(int turn, float barX) => turn != 0 || (int)MathF.Floor(barX) == FirstPickColumn;

    /// <summary>Tutorial rows, then generated rows, that rise after turn <paramref name="turn"/>.</summary>
    public static (int Tutorial, int Generated) RowsAfterTurn(int turn) =>
        turn >= 0 && turn < Turns ? (RowsAfter[turn], GeneratedRowsAfter[turn]) : (0, 0);

    /// <summary>The cell whose bar lights up before turn <paramref name="turn"/>.</summary>
    public static (int X, int Y) LightBefore(int turn) => Lights[Math.Clamp(turn, 0, Turns - 1)];
}
