namespace Quillet.Game.SlideDrop.Model;

public sealed partial class SlideBoard
{
    /// <summary>A combo of more than 4, 14 and 29 rows earns 1, 2 and 3 magnets, each once a game.</summary>
    public bool Combo5_GetItem = true;
    public bool Combo15_GetItem = true;
    public bool Combo30_GetItem = true;

    /// <summary>Set by a round of the refill rule that raised a row.</summary>
    public bool AllClearAgain_flag;

    /// <summary>The sequences lent out and given back; most turns reuse the one machine.</summary>
    private readonly Stack<SlideSteps> _spareSteps = new(4);

    /// <summary>
    /// The turn after a slide: settle and delete, a rising row (in the tutorial, the rows its script
    /// names for turn <paramref name="tutorialTurn"/>), settle and delete, the refill rule (not in the
    /// tutorial), the combo kept only when the turn deleted, the warning and end checks, and the magnets
    /// a long combo earns (not in the tutorial, nor when the game is over).
    /// </summary>
    public SlideSteps Turn(int tutorialTurn = -1)
    {
        bool tutorial = tutorialTurn >= 0;
        var steps = LendSteps().NoteCombo(tutorial).SettleAndDelete();
        if (!tutorial)
        {
            steps.Rises(1);
        }
        else
        {
            var (fixedRows, generated) = TutorialScript.RowsAfterTurn(tutorialTurn);
            steps.TutorialRises(fixedRows).Rises(generated);
        }
        steps.SettleAndDelete();
        if (!tutorial)
        {
            steps.Refill();
        }
        return steps.Score().WarningCheck().EndCheck().Rewards();
    }

    /// <summary>A new game: four rising rows, settle and delete, the refill rule.</summary>
    public SlideSteps NewGame() => LendSteps().Rises(4).SettleAndDelete().Refill();

    /// <summary>The tutorial's start: its first fixed rows rise, then settle and delete.</summary>
    public SlideSteps TutorialStart() => LendSteps().TutorialRises(TutorialScript.StartRows).SettleAndDelete();

    /// <summary>After an item changed the board: settle and delete, the refill rule, the warning check.</summary>
    public SlideSteps AfterItem() => LendSteps().SettleAndDelete().Refill().WarningCheck();

    /// <summary>Rounds of a gravity pass and a deletion pass, again while the round deleted rows.</summary>
    public SlideSteps SettleAndDelete() => LendSteps().SettleAndDelete();

    /// <summary>The refill rule: while row 1 or row 0 is empty, a row rises for each, then settle and delete.</summary>
    public SlideSteps Refill() => LendSteps().Refill();

    private SlideSteps LendSteps() =>
        (_spareSteps.TryPop(out var spare) ? spare : new SlideSteps(this, _spareSteps)).Begin();

    /// <summary>
    /// The magnets a long combo earns, each amount once a game: 1 for more than 4 rows, 2 for more
    /// than 14, 3 for more than 29.
    /// </summary>
    internal bool TakeComboReward(int magnets)
    {
        switch (magnets)
        {
            case 1 when ComboCounter > 4 && Combo5_GetItem:
                Combo5_GetItem = false;
                return true;
            case 2 when ComboCounter > 14 && Combo15_GetItem:
                Combo15_GetItem = false;
                return true;
            case 3 when ComboCounter > 29 && Combo30_GetItem:
                Combo30_GetItem = false;
                return true;
            default:
                return false;
        }
    }

    internal SlideStep RiseStep(bool tutorial) =>
        new(Rise(tutorial) ? SlideStepKind.Rose : SlideStepKind.RiseBlocked, Entered.Count);

    /// <summary>Looks at the warning row.</summary>
    public SlideStep WarningCheck()
    {
        Warning = RowHasCell(WarningRow);
        return new SlideStep(SlideStepKind.Warned);
    }

    /// <summary>The game is over when a cell of the end row is occupied, or a row could not rise.</summary>
    public SlideStep EndCheck()
    {
        GameOver = RowHasCell(EndRow) || RowOverflow;
        return new SlideStep(SlideStepKind.Checked);
    }

    /// <summary>Plays steps to their end at once (for whoever needs only the outcome).</summary>
    public static void Run(IEnumerable<SlideStep> steps)
    {
        foreach (var _ in steps)
        {
        }
    }
}
