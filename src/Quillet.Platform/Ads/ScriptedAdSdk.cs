namespace Quillet.Platform.Ads;

/// <summary>How a scripted full-screen advertisement ends once shown.</summary>
public enum ScriptedShow
{
    /// <summary>Stays open until <see cref="ScriptedAdSdk.FullScreen.Close"/> or <see cref="ScriptedAdSdk.FullScreen.FailShow"/> is called.</summary>
    Manual,
    /// <summary>Opens, earns the reward (rewarded only) and closes, one step per pump.</summary>
    Complete,
    /// <summary>Opens and closes without a reward.</summary>
    Skip,
    /// <summary>Reports failed to show.</summary>
    FailShow,
}

/// <summary>
/// An advertising SDK without advertisements, driven by a script: loads succeed or fail, shown
/// advertisements complete, are skipped, fail or wait for the test. Callbacks are queued and delivered
/// by <see cref="Pump"/>, which the headless host calls at the start of every frame, so they arrive
/// on the main thread as a real SDK's do. Every ad made is kept for inspection.
/// </summary>
public sealed class ScriptedAdSdk : IAdSdk
{
    private readonly Queue<Action> _queue = new();

    /// <summary>Loads complete by themselves on the next pump.</summary>
    public bool AutoLoad { get; set; } = true;

    /// <summary>Whether automatic loads succeed.</summary>
    public bool LoadSucceeds { get; set; } = true;

    /// <summary>What a shown advertisement does.</summary>
    public ScriptedShow ShowOutcome { get; set; } = ScriptedShow.Complete;

    public string? AppId { get; private set; }

    public bool Initialized { get; private set; }

    public List<Banner> Banners { get; } = new();

    public List<FullScreen> Interstitials { get; } = new();

    public List<FullScreen> Rewardeds { get; } = new();

    public FullScreen? Interstitial => Interstitials.Count > 0 ? Interstitials[^1] : null;

    public FullScreen? Rewarded => Rewardeds.Count > 0 ? Rewardeds[^1] : null;

    /// <summary>Load calls on every interstitial so far.</summary>
    public int InterstitialLoads => Interstitials.Sum(i => i.LoadCount);

    /// <summary>Load calls on every rewarded advertisement so far.</summary>
    public int RewardedLoads => Rewardeds.Sum(i => i.LoadCount);

    public void Initialize(string appId, Action onInitialized)
    {
        AppId = appId;
        _queue.Enqueue(() =>
        {
            Initialized = true;
            onInitialized();
        });
    }

    public IBannerAd CreateBanner(string adUnitId, int position)
    {
        var b = new Banner(this, adUnitId, position);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FullScreen(this, adUnitId, rewarded: false);
        Interstitials.Add(ad);
        return ad;
    }

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        var ad = new FullScreen(this, adUnitId, rewarded: true);
        Rewardeds.Add(ad);
        return ad;
    }

    /// <summary>Delivers the callbacks queued so far (not those they queue in turn).</summary>
    public void Pump()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.Count > 0; i++)
        {
            _queue.Dequeue()();
        }
    }

    private void Later(Action a) => _queue.Enqueue(a);

    /// <summary>With <see cref="AutoLoad"/>, finishes a load on the next pump, as <see cref="LoadSucceeds"/> says now.</summary>
    private void ScheduleLoad(Action<bool> complete)
    {
        if (!AutoLoad)
        {
            return;
        }
        bool ok = LoadSucceeds;
        Later(() => complete(ok));
    }

    /// <summary>A scripted banner.</summary>
    public sealed class Banner : LoadableAd, IBannerAd
    {
        private readonly ScriptedAdSdk _sdk;

        internal Banner(ScriptedAdSdk sdk, string unitId, int position)
        {
            _sdk = sdk;
            UnitId = unitId;
            Position = position;
        }

        public string UnitId { get; }

        public int Position { get; }

        public bool IsLoaded => Loaded;

        public bool IsShown { get; private set; }

        public int LoadCount { get; private set; }

        public void LoadAd(AdRequest request)
        {
            LoadCount++;
            _sdk.ScheduleLoad(CompleteLoad);
        }

        /// <summary>Finishes a pending load now.</summary>
        public void CompleteLoad(bool ok) => FinishLoad(ok, "no fill");

        public void Show() => IsShown = IsLoaded && !Destroyed;

        public void Hide() => IsShown = false;

        public void Destroy()
        {
            MarkDestroyed();
            IsShown = false;
        }
    }

    /// <summary>A scripted interstitial or rewarded advertisement.</summary>
    public sealed class FullScreen : FullScreenAd
    {
        private readonly ScriptedAdSdk _sdk;

        internal FullScreen(ScriptedAdSdk sdk, string unitId, bool rewarded)
            : base(rewarded)
        {
            _sdk = sdk;
            UnitId = unitId;
        }

        public string UnitId { get; }

        public int LoadCount { get; private set; }

        public int ShowCount { get; private set; }

        /// <summary>Shown and not yet closed.</summary>
        public bool IsOpen { get; private set; }

        public override void LoadAd(AdRequest request)
        {
            LoadCount++;
            _sdk.ScheduleLoad(CompleteLoad);
        }

        /// <summary>Finishes a pending load now.</summary>
        public void CompleteLoad(bool ok) => FinishLoad(ok, "no fill");

        public override void Show()
        {
            if (!TakeLoaded())
            {
                return;
            }
            ShowCount++;
            switch (_sdk.ShowOutcome)
            {
                case ScriptedShow.FailShow:
                    _sdk.Later(FailShow);
                    break;
                case ScriptedShow.Manual:
                    Open();
                    break;
                case ScriptedShow.Complete:
                    Open();
                    _sdk.Later(() => _sdk.Later(() => Close(earned: true)));
                    break;
                case ScriptedShow.Skip:
                    Open();
                    _sdk.Later(() => _sdk.Later(() => Close(earned: false)));
                    break;
            }
        }

        /// <summary>Ends the open advertisement; a rewarded one reports the reward first when <paramref name="earned"/>.</summary>
        public void Close(bool earned)
        {
            if (!IsOpen)
            {
                return;
            }
            if (earned)
            {
                ReportEarned();
            }
            IsOpen = false;
            ReportClosed();
        }

        /// <summary>Reports that the advertisement could not be shown.</summary>
        public void FailShow()
        {
            IsOpen = false;
            ReportFailedToShow("could not show");
        }

        public override void Destroy() => MarkDestroyed();

        private void Open()
        {
            IsOpen = true;
            ReportOpening();
        }
    }
}
