namespace Quillet.Game.ClassicModes;

// The special modes plug into the classic drop, clearing, saving and game-over test through these
// objects. Each one is asked at the points where the board needs it; until a mode's rules are built
// its object leaves the board as the plain 8×8 and 10×10 games play it.

/// <summary>The one continue per game after the board fills up, paid for with a rewarded advertisement.</summary>
public class ContinueOffer
{
    /// <summary>True when the offer may open now; false takes the plain game-over branch.</summary>
    public virtual bool CanOffer(bool isSaveMe) => false;

    /// <summary>Opens the offer (the caller has found that no piece fits).</summary>
    public virtual void Begin()
    {
    }

    /// <summary>Back key on the open offer: closes it.</summary>
    public virtual void Hide()
    {
    }
}

/// <summary>The guided first 8×8 game and the one-time tips of the bomb and time modes.</summary>
public class GuideMode
{
    /// <summary>True while the guide places the pieces (counts as finished until the guide is built).</summary>
    public virtual bool IsRunning => false;

    /// <summary>The only anchor the guide accepts at its current step.</summary>
    public virtual BPointAnchor? Anchor => Data.countHelp8x8 switch
    {
        0 => new BPointAnchor(4, 2),
        1 => new BPointAnchor(5, 4),
        2 => new BPointAnchor(4, 3),
        _ => null,
    };

    /// <summary>Loads the current step's board and pieces.</summary>
    public virtual void ReadFileHelp8x8()
    {
    }

    /// <summary>A guided drop was made: the guide moves on.</summary>
    public virtual void Advance()
    {
    }

    public virtual void SetGuilHand(bool isActive)
    {
    }

    /// <summary>Opens the mode tip when it has not been shown; true when it opened.</summary>
    public virtual bool ShowTipIfNeeded() => false;

    /// <summary>Back key on the open tip.</summary>
    public virtual void HideTip()
    {
    }
}

/// <summary>An anchor cell (row, column).</summary>
public readonly record struct BPointAnchor(int Row, int Col);

/// <summary>The mode objects of one play screen.</summary>
public sealed class ClassicModeSet
{
    public BombMode Bomb { get; init; } = new();

    public TimeMode Time { get; init; } = new();

    public RocketMode Rocket { get; init; } = new();

    public ContinueOffer Continue { get; init; } = new();

    public GuideMode Guide { get; init; } = new();
}
