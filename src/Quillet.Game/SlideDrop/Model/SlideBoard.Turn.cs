namespace Quillet.Game.SlideDrop.Model;

public sealed partial class SlideBoard
{
    /// <summary>A combo of more than 4, 14 and 29 rows earns 1, 2 and 3 magnets, each once a game.</summary>
    public bool Combo5_GetItem = true;
    public bool Combo15_GetItem = true;
    public bool Combo30_GetItem = true;

    /// <summary>Set by a round of the refill rule that raised a row.</summary>
    public bool AllClearAgain_flag;

    /// <summary>
    /// The turn after a slide: settle and delete, a rising row (in the tutorial, the rows its script
    /// names for turn <paramref name="tutorialTurn"/>), settle and delete, the refill rule (not in the
    /// tutorial), the combo kept only when the turn deleted, the warning and end checks, and the magnets
    /// a long combo earns (not in the tutorial, nor when the game is over).
    /// </summary>
    public IEnumerable<SlideStep> Turn(int tutorialTurn = -1)
    {
        bool tutorial = tutorialTurn >= 0;
        int comboAtStart = ComboCounter;
        foreach (var step in SettleAndDelete())
        {
            yield return step;
        }
        if (!tutorial)
        {
            yield return RiseStep(false);
        }
        else
        {
            var (fixedRows, generated) = TutorialScript.RowsAfterTurn(tutorialTurn);
            for (int i = 0; i < fixedRows; i++)
            {
                yield return RiseStep(true);
            }
            for (int i = 0; i < generated; i++)
            {
                yield return RiseStep(false);
            }
        }
        foreach (var step in SettleAndDelete())
        {
            yield return step;
        }
        if (!tutorial)
        {
            foreach (var step in Refill())
            {
                yield return step;
            }
        }
        if (ComboCounter <= comboAtStart)
        {
            ComboCounter = 0;
        }
        yield return new SlideStep(SlideStepKind.Scored);
        yield return WarningCheck();
        yield return EndCheck();
        Delete_Line_Counter = 0;
        AllClearAgain_flag = false;
        if (GameOver || tutorial)
        {
            yield break;
        }
        if (ComboCounter > 4 && Combo5_GetItem)
        {
            Combo5_GetItem = false;
            yield return new SlideStep(SlideStepKind.Rewarded, 1);
        }
        if (ComboCounter > 14 && Combo15_GetItem)
        {
            Combo15_GetItem = false;
            yield return new SlideStep(SlideStepKind.Rewarded, 2);
        }
        if (ComboCounter > 29 && Combo30_GetItem)
        {
            Combo30_GetItem = false;
            yield return new SlideStep(SlideStepKind.Rewarded, 3);
        }
    }

    /// <summary>A new game: four rising rows, settle and delete, the refill rule.</summary>
    public IEnumerable<SlideStep> NewGame()
    {
        for (int i = 0; i < 4; i++)
        {
            yield return RiseStep(false);
        }
        foreach (var step in SettleAndDelete())
        {
            yield return step;
        }
        foreach (var step in Refill())
        {
            yield return step;
        }
    }

    /// <summary>The tutorial's start: its first fixed rows rise, then settle and delete.</summary>
    public IEnumerable<SlideStep> TutorialStart()
    {
        for (int i = 0; i < TutorialScript.StartRows; i++)
        {
            yield return RiseStep(true);
        }
        foreach (var step in SettleAndDelete())
        {
            yield return step;
        }
    }

    /// <summary>After an item changed the board: settle and delete, the refill rule, the warning check.</summary>
    public IEnumerable<SlideStep> AfterItem()
    {
        foreach (var step in SettleAndDelete())
        {
            yield return step;
        }
        foreach (var step in Refill())
        {
            yield return step;
        }
        yield return WarningCheck();
    }

    /// <summary>Rounds of a gravity pass and a deletion pass, again while the round deleted rows.</summary>
    public IEnumerable<SlideStep> SettleAndDelete()
    {
        int rounds = 0;
        while (true)
        {
            rounds++;
            Delete_Line_Counter = 0;
            Settle();
            yield return new SlideStep(SlideStepKind.Fell, Falls.Count);
            DeleteRows();
            yield return new SlideStep(SlideStepKind.Deleted, Deletion.Rows);
            if (Delete_Line_Counter == 0)
            {
                break;
            }
        }
        for (int i = 0; i < rounds; i++)
        {
            yield return new SlideStep(SlideStepKind.RoundEnded);
        }
    }

    /// <summary>The refill rule: while row 1 or row 0 is empty, a row rises for each, then settle and delete.</summary>
    public IEnumerable<SlideStep> Refill()
    {
        int rounds = 0;
        while (true)
        {
            rounds++;
            AllClearAgain_flag = false;
            bool row0Empty = !RowHasCell(0);
            bool row1Empty = !RowHasCell(1);
            if (row1Empty)
            {
                AllClearAgain_flag = true;
                yield return RiseStep(false);
            }
            if (row0Empty)
            {
                AllClearAgain_flag = true;
                yield return RiseStep(false);
            }
            if (!AllClearAgain_flag)
            {
                break;
            }
            foreach (var step in SettleAndDelete())
            {
                yield return step;
            }
        }
        for (int i = 0; i < rounds; i++)
        {
            yield return new SlideStep(SlideStepKind.RefillEnded);
        }
    }

    private SlideStep RiseStep(bool tutorial) =>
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
