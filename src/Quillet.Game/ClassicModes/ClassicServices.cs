using Quillet.Platform;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// What the classic game asks of the services that live across scenes: sounds, advertisements, the
/// leaderboard and the store and share links. The app registers the real bridge in the engine's
/// services; without one the game runs with <see cref="Quiet"/>, which plays nothing, never has a
/// rewarded advertisement and lets every interstitial request go straight on.
/// </summary>
public interface IClassicServices
{
    /// <summary>Plays a named sound effect once (nothing while sound is off).</summary>
    void PlaySound(string name, float volume);

    /// <summary>True when a rewarded advertisement could be shown now (a continue may be offered).</summary>
    bool IsRewardReady();

    /// <summary>Asks for a rewarded advertisement granting a continue.</summary>
    void ShowReward(ETypeRewardAd type);

    /// <summary>Counts an interstitial request (every third is shown) and runs <paramref name="onCompleted"/> exactly once.</summary>
    void ShowInterstitial(Action onCompleted);

    /// <summary>Hands a mode's best score to the leaderboard (stored and submitted).</summary>
    void SetBestScore(string key, int score);

    /// <summary>Opens the leaderboard popup on this screen.</summary>
    void OpenLeaderboard();

    /// <summary>Closes the leaderboard's open part (rename box, notice, the popup) for the Back key; false when nothing was open.</summary>
    bool BackOnLeaderboard();

    void OpenRateGame();

    void ShareNative();

    void OpenLinkPolicy();

    /// <summary>Pauses (true) or resumes the background music while the continue offer shows.</summary>
    void SetContinueMusic(bool playing);
}

/// <summary>The services as they are when nothing is wired: silent, no advertisements, no leaderboard.</summary>
public sealed class QuietClassicServices : IClassicServices
{
    public void PlaySound(string name, float volume)
    {
    }

    public bool IsRewardReady() => false;

    public void ShowReward(ETypeRewardAd type)
    {
    }

    public void ShowInterstitial(Action onCompleted) => onCompleted();

    public void SetBestScore(string key, int score)
    {
    }

    public void OpenLeaderboard()
    {
    }

    public bool BackOnLeaderboard() => false;

    public void OpenRateGame()
    {
    }

    public void ShareNative()
    {
    }

    public void OpenLinkPolicy()
    {
    }

    public void SetContinueMusic(bool playing)
    {
    }
}

public static class ClassicServices
{
    /// <summary>The quiet stand-in used when the app registered no bridge.</summary>
    public static readonly IClassicServices Quiet = new QuietClassicServices();

    /// <summary>The services of <paramref name="engine"/>, or the quiet stand-in.</summary>
    public static IClassicServices Of(Engine? engine) => engine?.Services.TryGet<IClassicServices>() ?? Quiet;
}
