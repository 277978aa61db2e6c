using Quillet.Platform.Randomness;

namespace Quillet.Game.Classic.Model;

/// <summary>
/// The time mode's clocks on the board: after a placement without a line, one time in five, one to four
/// draws each turn a random filled cell that carries nothing into a time cell with a clock of 5 to 10
/// seconds. Each clock loses a second with every tick of the countdown; one that runs out leaves an
/// ordinary filled cell. A clock whose cell was emptied is collected and no longer ticks.
/// </summary>
public sealed class TimeRules
{
    /// <summary>Out of every hundred draws, this many make time cells.</summary>
    public const int ChancePercent = 20;

    /// <summary>The live clocks, in creation order.</summary>
    public readonly List<CellCounter> clocks = new();

    private readonly List<CellCounter> _ranOut = new();

    /// <summary>
    /// The spawn step after a placement that completed no line: how many clocks it made (they are the
    /// last ones of <see cref="clocks"/>).
    /// </summary>
    public int CreateAddTime(ClassicBoard board, IRandomSource random)
    {
        int r = random.Range(1, 1000);
        if (r % 100 >= ChancePercent)
        {
            return 0;
        }
        return SetActiveAddTime(board, random, random.Range(1, 5));
    }

    /// <summary>Tries <paramref name="n"/> times to turn a random filled cell that carries nothing into a time cell; how many it made.</summary>
    public int SetActiveAddTime(ClassicBoard board, IRandomSource random, int n)
    {
        int made = 0;
        for (int k = 0; k < n; k++)
        {
            if (FreeCellSearch.TryFind(board, random, out int i, out int j))
            {
                CreateAddTime(board, i, j, random.Range(5, 11));
                made++;
            }
        }
        return made;
    }

    /// <summary>Makes cell (i, j) a time cell with a clock of <paramref name="seconds"/> (also when a game is resumed).</summary>
    public CellCounter CreateAddTime(ClassicBoard board, int i, int j, int seconds)
    {
        board.SetStatus(i, j, ClassicBoard.StatusTime);
        var clock = new CellCounter(i, j, seconds);
        clocks.Add(clock);
        return clock;
    }

    /// <summary>
    /// One tick of every clock not collected; those that ran out leave ordinary filled cells and leave the
    /// list. Returns them, in list order (the list is reused by the next tick).
    /// </summary>
    public IReadOnlyList<CellCounter> CheckAddTime(ClassicBoard board)
    {
        _ranOut.Clear();
        for (int k = 0; k < clocks.Count; k++)
        {
            var clock = clocks[k];
            if (clock.IsEat)
            {
                continue;
            }
            clock.Count--;
            if (clock.Count < 1)
            {
                board.SetStatus(clock.Row, clock.Col, ClassicBoard.StatusFilled);
                clocks.RemoveAt(k);
                _ranOut.Add(clock);
                k--;
            }
        }
        return _ranOut;
    }

    /// <summary>The cell was emptied: its clock is collected and stops.</summary>
    public void OnCellEmptied(int i, int j) => CellCounter.OnCellEmptied(clocks, i, j);

    /// <summary>Seconds on the last clock on (i, j), 0 when none (what the saved game keeps).</summary>
    public int AddTimeAt(int i, int j) => CellCounter.CountAt(clocks, i, j);
}
