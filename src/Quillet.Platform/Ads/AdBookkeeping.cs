namespace Quillet.Platform.Ads;

/// <summary>
/// What every advertisement keeps the same way: the load callbacks, whether a load has succeeded,
/// and that nothing is reported once it is destroyed.
/// </summary>
public abstract class LoadableAd
{
    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public bool Destroyed { get; private set; }

    /// <summary>The last load succeeded and the advertisement has not been used up since.</summary>
    protected bool Loaded { get; set; }

    /// <summary>Ends a load: stores the outcome and reports loaded, or failed to load with <paramref name="failReason"/>; nothing once destroyed.</summary>
    protected void FinishLoad(bool ok, string failReason)
    {
        if (Destroyed)
        {
            return;
        }
        Loaded = ok;
        if (ok)
        {
            OnAdLoaded?.Invoke();
        }
        else
        {
            OnAdFailedToLoad?.Invoke(failReason);
        }
    }

    /// <summary>Marks the advertisement destroyed; it is no longer loaded and reports no load.</summary>
    protected void MarkDestroyed()
    {
        Destroyed = true;
        Loaded = false;
    }
}

/// <summary>
/// The bookkeeping of an interstitial or rewarded advertisement: ready once loaded and until shown,
/// and the opening, reward, closed and failed-to-show callbacks.
/// </summary>
public abstract class FullScreenAd : LoadableAd, IInterstitialAd, IRewardedAd
{
    protected FullScreenAd(bool rewarded)
    {
        IsRewarded = rewarded;
    }

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action<string>? OnAdFailedToShow;

    public event Action? OnUserEarnedReward;

    public bool IsRewarded { get; }

    /// <summary>Handlers attached to the closed callback (the controller detaches them when it replaces an ad).</summary>
    public int ClosedHandlers => OnAdClosed?.GetInvocationList().Length ?? 0;

    public bool IsLoaded() => Loaded && !Destroyed;

    public abstract void LoadAd(AdRequest request);

    public abstract void Show();

    public abstract void Destroy();

    /// <summary>Uses up a loaded advertisement for one showing; false when none is ready.</summary>
    protected bool TakeLoaded()
    {
        if (!IsLoaded())
        {
            return false;
        }
        Loaded = false;
        return true;
    }

    protected void ReportOpening() => OnAdOpening?.Invoke();

    /// <summary>Reports the earned reward; an interstitial has none to report.</summary>
    protected void ReportEarned()
    {
        if (IsRewarded)
        {
            OnUserEarnedReward?.Invoke();
        }
    }

    protected void ReportClosed() => OnAdClosed?.Invoke();

    protected void ReportFailedToShow(string reason) => OnAdFailedToShow?.Invoke(reason);
}
