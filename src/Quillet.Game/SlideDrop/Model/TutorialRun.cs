namespace Quillet.Game.SlideDrop.Model;

/// <summary>
/// One run through the tutorial's script: the turn it is in, which bar may be picked and where it must
/// end, which bar lights up next, and the rows each turn deleted.
/// </summary>
public sealed class TutorialRun
{
    private int _comboAtTurnStart;

    /// <summary>The turn being played, 0 … <see cref="TutorialScript.Turns"/> (past the last when the run is over).</summary>
    public int Turn;

    /// <summary>Rows deleted in each turn played so far.</summary>
    public readonly List<int> RowsDeleted = new(TutorialScript.Turns);

    /// <summary>Back to the first turn with nothing played.</summary>
    public void Restart()
    {
        Turn = 0;
        RowsDeleted.Clear();
        _comboAtTurnStart = 0;
    }

    /// <summary>True when a bar standing at <paramref name="barX"/> may be picked up in this turn.</summary>
    public bool MayPick(float barX) => TutorialScript.MayPick(Turn, barX);

    /// <summary>True when a bar dropped with its left cell on <paramref name="column"/> makes this turn's move.</summary>
    public bool Accepts(int column) => column == TutorialScript.TargetColumn(Turn);

    /// <summary>The cell whose bar lights up for this turn.</summary>
    public (int X, int Y) LitCell => TutorialScript.LightBefore(Turn);

    /// <summary>A turn begins with the combo at <paramref name="combo"/>.</summary>
    public void BeginTurn(int combo) => _comboAtTurnStart = combo;

    /// <summary>
    /// The turn ended with the combo at <paramref name="combo"/>: every taught turn deletes rows, so the
    /// combo only grows and its growth is this turn's rows. True when that was the last turn.
    /// </summary>
    public bool EndTurn(int combo)
    {
        RowsDeleted.Add(Math.Max(0, combo - _comboAtTurnStart));
        Turn += 1;
        return Turn >= TutorialScript.Turns;
    }
}
