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

    /// <summary>
    /// Shows a rewarded advertisement; a continue's outcome comes back through <see cref="IContinueRewardTarget"/>,
    /// a hammer or bomb reward adds <paramref name="amount"/> to the stock when the video was watched to the end.
    /// </summary>
    void ShowRewarded(ETypeRewardAd kind, int amount = 1);

    bool IsInterstitialReady { get; }

    /// <summary>Shows the interstitial in place of a rewarded video and runs <paramref name="onShown"/> at once; nothing when none is loaded.</summary>
    void ShowIntersitialItem(Action onShown);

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

/// <summary>
/// The links from the slide-drop game to the shared services: numbered sounds through the scene's
/// <see cref="Audio.VantrelSoundManager"/>, named sounds through the shared player, advertisements
/// through <see cref="Services.AdMobController"/>, the leaderboard and the links. A service that is
/// not there is skipped (no sound, no advertisement ever ready, the interstitial's continuation runs
/// at once). Every request is also counted, in order, for tests.
/// </summary>
public sealed class QuietSlideDropServices(ServiceRegistry services) : ISlideDropServices
{
    private readonly ServiceRegistry _services = services;
    private int _interstitialRequests;

    private Data Data => Data.Of(_services);

    private Entity Entity => Entity.Of(_services);

    /// <summary>Every request, in order ("game 6", "system 1", "combo 0", "over", "rewarded Continue"…), for tests.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Tests: a stand-in rewarded advertisement that is always ready and pays at once.</summary>
    public bool RewardedReady { get; set; }

    /// <summary>Where a stand-in reward for a continue goes (the screens of the scene).</summary>
    public IContinueRewardTarget? ContinueTarget { get; set; }

    /// <summary>Interstitials the stand-in counted as shown (every third request) when there is no advertising controller.</summary>
    public int InterstitialsShown { get; private set; }

    public bool IsSoundOn => Data.isSound != 0;

    public bool IsMusicOn => Data.isMusic != 0;

    public bool IsRewardedReady => RewardedReady || (Quillet.Game.Services.AdMobController.instance(_services)?.IsRewardReady() ?? false);

    public void GameSound(int number)
    {
        Record("game " + number);
        Quillet.Game.Audio.VantrelSoundManager.Instance(_services)?.GameSound(number);
    }

    public void SystemSound(int number)
    {
        Record("system " + number);
        Quillet.Game.Audio.VantrelSoundManager.Instance(_services)?.SystemSound(number);
    }

    public void ComboSound(int index)
    {
        Record("combo " + index);
        Quillet.Game.Audio.VantrelSoundManager.Instance(_services)?.ComboSound(index);
    }

    public void PlaySound(string name, float volume)
    {
        Record(name);
        Quillet.Game.Audio.SoundManager.PlaySound(_services, name, volume);
    }

    public void ToggleSound()
    {
        int next = Data.isSound == 0 ? 1 : 0;
        if (Quillet.Game.Audio.VantrelSoundManager.Instance(_services) is { } sounds)
        {
            sounds.SoundPower(next);
        }
        else
        {
            Data.isSound = next;
        }
    }

    public void ToggleMusic() => Data.isMusic = Data.isMusic == 0 ? 1 : 0;

    public void ShowBanner()
    {
        Record("banner");
        Quillet.Game.Services.AdMobController.instance(_services)?.ShowBanner();
    }

    public void ShowRewarded(ETypeRewardAd kind, int amount = 1)
    {
        Record("rewarded " + kind);
        if (RewardedReady)
        {
            switch (kind)
            {
                case ETypeRewardAd.Continue:
                    ContinueTarget?.YesContinuePop();
                    break;
                case ETypeRewardAd.Hammer:
                    Entity.HammerItem += amount;
                    break;
                case ETypeRewardAd.Bomb:
                    Entity.BombItem += amount;
                    break;
            }
            return;
        }
        Quillet.Game.Services.AdMobController.instance(_services)?.ShowReward(kind, amount);
    }

    public bool IsInterstitialReady => Quillet.Game.Services.AdMobController.instance(_services)?.IsInterstitialReady() ?? false;

    public void ShowIntersitialItem(Action onShown)
    {
        Record("interstitial item");
        Quillet.Game.Services.AdMobController.instance(_services)?.ShowIntersitialItem(onShown);
    }

    public void ShowInterstitial(Action continuation)
    {
        Record("interstitial");
        if (Quillet.Game.Services.AdMobController.instance(_services) is { } ads)
        {
            ads.ShowInterstitial(continuation);
            return;
        }
        _interstitialRequests++;
        if (_interstitialRequests % 3 == 0)
        {
            InterstitialsShown++;
        }
        continuation();
    }

    public void SubmitScore(ETypeGame mode, int score)
    {
        Record($"submit {(int)mode} {score}");
        Quillet.Game.Leaderboard.LeaderboardManager.Instance(_services)?.SaveScore(mode, score);
    }

    public void ShowLeaderBoard()
    {
        Record("leaderboard");
        // the rank button of the slide-drop game opens the leaderboard on the slide-drop table
        Quillet.Game.Services.SocialManager.instance(_services)?.ShowLeaderBoard();
        Quillet.Game.Leaderboard.UILeaderBoardController.instance(_services)?.Show(ETypeGame.Vantrel);
    }

    public void OpenRateGame()
    {
        Record("rate");
        Quillet.Game.Services.SocialManager.instance(_services)?.OpenRateGame();
    }

    public void OpenLinkDeveloper()
    {
        Record("developer");
        Quillet.Game.Services.SocialManager.instance(_services)?.OpenLinkDeveloper();
    }

    public void ShareNative()
    {
        Record("share");
        Quillet.Game.Services.SocialManager.instance(_services)?.ShareNative();
    }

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
            s = new QuietSlideDropServices(services);
            services.Set(s);
        }
        return s;
    }
}
