namespace Quillet.Game.Services;

/// <summary>
/// A game that can be given one continue after game over by a rewarded advertisement. The classic
/// controller and the slide-drop screens implement it and register while they are live.
/// </summary>
public interface IContinueRewardReceiver
{
    /// <summary>The advertisement was watched to the end: grant the continue.</summary>
    void OnContinueGranted();

    /// <summary>
    /// The advertisement was closed early ("RewardSkip") or could not be shown ("RewardFailed"):
    /// the continue is refused and the game takes its no-continue path.
    /// </summary>
    void OnContinueRefused(string reason);
}

/// <summary>The persisted hammer and bomb stocks; setting a count stores it and raises its change event.</summary>
public interface IItemStocks
{
    int HammerItem { get; set; }

    int BombItem { get; set; }
}

/// <summary>
/// Where the advertising controller sends what a rewarded advertisement pays for. The classic game
/// sets <see cref="Classic"/>, the slide-drop game <see cref="SlideDrop"/> and <see cref="Items"/>;
/// the controller picks the continue receiver by the running game mode.
/// </summary>
public sealed class RewardReceivers
{
    public IContinueRewardReceiver? Classic { get; set; }

    public IContinueRewardReceiver? SlideDrop { get; set; }

    public IItemStocks? Items { get; set; }
}
