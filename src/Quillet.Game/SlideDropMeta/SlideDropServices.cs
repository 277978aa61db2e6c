using Quillet.Platform;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// What the slide-drop game asks of the shared services: its sounds by list and number, the
/// rewarded and interstitial advertisements, the leaderboard and the links. The composition root
/// registers the real adapter in <see cref="Engine.Services"/>; without one the game runs quiet, with
/// no advertisement ever ready and nothing submitted.
/// </summary>
public interface ISlideDropServices
{
    /// <summary>Game clip <paramref name="number"/> of the slide-drop sound manager.</summary>
    void GameSound(int number);

    /// <summary>System clip <paramref name="number"/> (button clicks, popups).</summary>
    void SystemSound(int number);

    /// <summary>The combo clip for a combo of <paramref name="index"/> + 2 rows.</summary>
    void ComboSound(int index);

    /// <summary>A named clip of the shared sound player ("over").</summary>
    void PlaySound(string name, float volume);

    /// <summary>Sound switched on (effects), as the sound button shows it.</summary>
    bool IsSoundOn { get; }

    /// <summary>Flips the sound switch.</summary>
    void ToggleSound();

    /// <summary>Flips the music switch.</summary>
    void ToggleMusic();

    bool IsMusicOn { get; }

    void ShowBanner();

    bool IsRewardedReady { get; }

    /// <summary>Shows a rewarded advertisement; a continue's outcome comes back through <see cref="IContinueRewardTarget"/>.</summary>
    void ShowRewarded(ETypeRewardAd kind);

    /// <summary>At most every third request shows an interstitial; <paramref name="continuation"/> runs exactly once.</summary>
    void ShowInterstitial(Action continuation);

    /// <summary>Submits a best score to the leaderboard of the mode.</summary>
    void SubmitScore(ETypeGame mode, int score);

    void ShowLeaderBoard();

    void OpenRateGame();

    void OpenLinkDeveloper();

    void ShareNative();
}

/// <summary>The screens that take the outcome of a rewarded advertisement for a continue.</summary>
public interface IContinueRewardTarget
{
    /// <summary>The advertisement was watched to the end.</summary>
    void YesContinuePop();

    /// <summary>The advertisement was skipped or failed.</summary>
    void NoContinuePop();
}

/// <summary>The quiet stand-in: no sound device, no advertisement, no leaderboard. Every request is counted.</summary>
public sealed class QuietSlideDropServices : ISlideDropServices
{
    private int _interstitialRequests;

    /// <summary>Every request, in order ("game 6", "system 1", "combo 0", "over", "rewarded Continue"…), for tests.</summary>
    public List<string> Requests { get; } = new();

    public bool IsSoundOn { get; private set; } = true;

    public bool IsMusicOn { get; private set; } = true;

    /// <summary>A stand-in advertisement that is always ready and grants at once (tests set it).</summary>
    public bool RewardedReady { get; set; }

    public IContinueRewardTarget? ContinueTarget { get; set; }

    public bool IsRewardedReady => RewardedReady;

    public int InterstitialsShown { get; private set; }

    public void GameSound(int number) => Record("game " + number);

    public void SystemSound(int number) => Record("system " + number);

    public void ComboSound(int index) => Record("combo " + index);

    public void PlaySound(string name, float volume) => Record(name);

    public void ToggleSound() => IsSoundOn = !IsSoundOn;

    public void ToggleMusic() => IsMusicOn = !IsMusicOn;

    public void ShowBanner() => Record("banner");

    public void ShowRewarded(ETypeRewardAd kind)
    {
        Record("rewarded " + kind);
        if (kind == ETypeRewardAd.Continue && RewardedReady)
        {
            ContinueTarget?.YesContinuePop();
        }
    }

    public void ShowInterstitial(Action continuation)
    {
        _interstitialRequests++;
        if (_interstitialRequests % 3 == 0)
        {
            InterstitialsShown++;
        }
        continuation();
    }

    public void SubmitScore(ETypeGame mode, int score) => Record($"submit {(int)mode} {score}");

    public void ShowLeaderBoard() => Record("leaderboard");

    public void OpenRateGame() => Record("rate");

    public void OpenLinkDeveloper() => Record("developer");

    public void ShareNative() => Record("share");

    private void Record(string what)
    {
        if (Requests.Count < 10_000)
        {
            Requests.Add(what);
        }
    }
}

public static class SlideDropServicesExtensions
{
    /// <summary>The registered services, or a quiet stand-in registered on first use.</summary>
    public static ISlideDropServices SlideDrop(this ServiceRegistry services)
    {
        var s = services.TryGet<ISlideDropServices>();
        if (s is null)
        {
            s = new QuietSlideDropServices();
            services.Set(s);
        }
        return s;
    }
}
