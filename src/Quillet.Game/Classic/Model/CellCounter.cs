namespace Quillet.Game.Classic.Model;

/// <summary>
/// A count standing on one board cell: a bomb's moves left, or a clock's seconds. <see cref="IsEat"/>
/// is set once its cell has been emptied: from then on it is on its way out and is never lowered again.
/// </summary>
public sealed class CellCounter
{
    public CellCounter(int row, int col, int count)
    {
        Row = row;
        Col = col;
        Count = count;
    }

    public int Row;
    public int Col;
    public int Count;

    /// <summary>Its cell was cleared.</summary>
    public bool IsEat;

    public bool CheckVisible(int i, int j) => Row == i && Col == j;

    /// <summary>Cell (i, j) was emptied: every counter of <paramref name="counters"/> on it is on its way out.</summary>
    public static void OnCellEmptied(List<CellCounter> counters, int i, int j)
    {
        foreach (var counter in counters)
        {
            if (counter.CheckVisible(i, j))
            {
                counter.IsEat = true;
            }
        }
    }

    /// <summary>The count of the last counter on (i, j), 0 when none (what the saved game keeps).</summary>
    public static int CountAt(List<CellCounter> counters, int i, int j)
    {
        for (int k = counters.Count - 1; k >= 0; k--)
        {
            if (counters[k].CheckVisible(i, j))
            {
                return counters[k].Count;
            }
        }
        return 0;
    }
}
