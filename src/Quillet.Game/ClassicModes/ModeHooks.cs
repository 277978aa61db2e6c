namespace Quillet.Game.ClassicModes;

// The special modes plug into the classic drop, clearing, saving and game-over test through these
// objects. Each one is asked at the points where the board needs it; outside its own mode an object
// leaves the board as the plain 8×8 and 10×10 games play it.

/// <summary>The mode objects of one play screen.</summary>
public sealed class ClassicModeSet
{
    public BombMode Bomb { get; init; } = new();

    public TimeMode Time { get; init; } = new();

    public RocketMode Rocket { get; init; } = new();

    public ContinueOffer Continue { get; init; } = new();

    public GuideMode Guide { get; init; } = new();
}
