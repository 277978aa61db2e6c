namespace Quillet.Platform.Ads;

/// <summary>The one request every load reuses.</summary>
public sealed record AdRequest(bool TagForChildDirectedTreatment);

/// <summary>
/// The advertising seam: banners, interstitials and rewarded advertisements with the callbacks of a
/// phone advertising SDK. Every callback arrives on the game's main thread, between or within frames,
/// never from another thread. A full-screen advertisement reports opening, then (rewarded only,
/// optional) the earned reward, then closed; or it reports failed to show.
/// </summary>
public interface IAdSdk
{
    /// <summary>Starts the SDK for an application identifier; <paramref name="onInitialized"/> runs when it is ready.</summary>
    void Initialize(string appId, Action onInitialized);

    /// <summary>A banner of the adaptive anchored size for the full screen width, at <paramref name="position"/> (1 = bottom).</summary>
    IBannerAd CreateBanner(string adUnitId, int position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);
}

/// <summary>A banner strip.</summary>
public interface IBannerAd
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    bool IsShown { get; }

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}

/// <summary>A full-screen advertisement.</summary>
public interface IFullScreenAd
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdClosed;

    event Action<string>? OnAdFailedToShow;

    /// <summary>True once loaded and until it is shown.</summary>
    bool IsLoaded();

    void LoadAd(AdRequest request);

    void Show();

    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>The viewer has earned the reward (before <see cref="IFullScreenAd.OnAdClosed"/>).</summary>
    event Action? OnUserEarnedReward;
}
