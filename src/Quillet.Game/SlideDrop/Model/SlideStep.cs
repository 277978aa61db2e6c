namespace Quillet.Game.SlideDrop.Model;

/// <summary>What one step of the board did; the details of the latest step stay on the board until the next.</summary>
public enum SlideStepKind
{
    /// <summary>A gravity pass: <see cref="SlideBoard.Falls"/> lists the bars that fell, in order.</summary>
    Fell,

    /// <summary>A deletion pass: <see cref="SlideBoard.Deletion"/> tells what went, what cracked and what it paid.</summary>
    Deleted,

    /// <summary>One round of settling and deleting is over (one per round that ran, after the last round).</summary>
    RoundEnded,

    /// <summary>A row rose: <see cref="SlideBoard.Entered"/> holds the bars that came in at row 0 (maybe none).</summary>
    Rose,

    /// <summary>A row could not rise: a cell stood in the top row, and the game ends at its end check.</summary>
    RiseBlocked,

    /// <summary>One round of the refill rule is over (one per round that ran).</summary>
    RefillEnded,

    /// <summary>A turn's deletions are all done and its combo settled (the score may show a new best now).</summary>
    Scored,

    /// <summary>The warning row was looked at: <see cref="SlideBoard.Warning"/>.</summary>
    Warned,

    /// <summary>The end row was looked at: <see cref="SlideBoard.GameOver"/>.</summary>
    Checked,

    /// <summary>A long combo earned magnets: <see cref="SlideStep.Amount"/> of them.</summary>
    Rewarded,
}

/// <summary>One step of the board, with a count where the kind has one.</summary>
public readonly record struct SlideStep(SlideStepKind Kind, int Amount = 0);
