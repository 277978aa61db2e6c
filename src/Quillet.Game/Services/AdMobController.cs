using Quillet.Platform;
using Quillet.Platform.Ads;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;

namespace Quillet.Game.Services;

/// <summary>
/// The one place the game asks for advertisements. It keeps a banner, an interstitial and a rewarded
/// advertisement loaded, shows them on request, stops game time while a rewarded advertisement is
/// open, and turns a watched one into an extra hammer, an extra bomb or a continue. It lives for the
/// whole run, across scene changes. A failed load is tried again after 1 s, then 2, 4 … up to 60 s,
/// starting again from 1 s after a load succeeds.
/// </summary>
public sealed class AdMobController : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    /// <summary>First wait before loading again after a failed load, in real seconds.</summary>
    public const float FirstRetryDelay = 1f;

    /// <summary>Longest wait between loads after repeated failures, in real seconds.</summary>
    public const float MaxRetryDelay = 60f;

    /// <summary>The one AdMobController of the run <paramref name="engine"/> belongs to, or null.</summary>
    public static AdMobController? instance(Engine engine) => PersistentSingleton.Of<AdMobController>(engine);

    /// <summary>The one AdMobController of the run these services belong to, or null.</summary>
    public static AdMobController? instance(ServiceRegistry services) => PersistentSingleton.Of<AdMobController>(services);

    public string _idAppAndroid = "";
    public string _idBannerAndroid = "";
    public string _idInterstitialAndroid = "";
    public string _idRewardedAndroid = "";
    public string _idAppIos = "";
    public string _idBannerIos = "";
    public string _idInterstitialIos = "";
    public string _idRewardedIos = "";
    public bool _enableBanner = true;

    /// <summary>Banner anchor passed to the SDK (1 = bottom of the screen).</summary>
    public int _adPosition = 1;

    public AdRequest? adRequestAdmob;
    public IBannerAd? bannerViewAdmob;
    public IInterstitialAd? interstitialAdmob;
    public IRewardedAd? rewardedAd;

    private int _counterShowInterstitial;
    private Action _onInterstitialCompleted = () => { };
    private ETypeRewardAd _typeRewardAd = ETypeRewardAd.None;
    private bool _isRewardCompleted;
    private int _rewardAmount = 1;

    // The game that asked for the open continue advertisement; its answer goes there and nowhere else.
    private IContinueRewardReceiver? _continueAsker;

    private IAdSdk _sdk = null!;
    private RewardReceivers _receivers = new();
    private readonly LoadRetry _interstitialRetry = new();
    private readonly LoadRetry _rewardedRetry = new();

    /// <summary>
    /// True while a full-screen advertisement is on screen (from its show until it closes or fails).
    /// The Back key belongs to the advertisement then: screens leave it alone.
    /// </summary>
    public bool IsAdOpen => _interstitialOpen || _rewardedOpen;

    private bool _interstitialOpen;
    private bool _rewardedOpen;

    /// <summary>Interstitial requests since the last one shown.</summary>
    public int CounterShowInterstitial => _counterShowInterstitial;

    /// <summary>What the open rewarded advertisement pays for.</summary>
    public ETypeRewardAd TypeRewardAd => _typeRewardAd;

    /// <summary>The wait before the next interstitial load after a failure, in real seconds.</summary>
    public float InterstitialRetryDelay => _interstitialRetry.Delay;

    /// <summary>Makes the controller on a persistent node of the world layer.</summary>
    public static AdMobController Create(Engine engine, IAdSdk sdk, AdSettings settings, RewardReceivers receivers)
    {
        var c = new AdMobController
        {
            _sdk = sdk,
            _receivers = receivers,
            _idAppAndroid = settings.IdAppAndroid,
            _idBannerAndroid = settings.IdBannerAndroid,
            _idInterstitialAndroid = settings.IdInterstitialAndroid,
            _idRewardedAndroid = settings.IdRewardedAndroid,
            _idAppIos = settings.IdAppIos,
            _idBannerIos = settings.IdBannerIos,
            _idInterstitialIos = settings.IdInterstitialIos,
            _idRewardedIos = settings.IdRewardedIos,
        };
        return PersistentSingleton.Spawn(engine, "AdMobController", c);
    }

    protected override void Awake() => PersistentSingleton.Claim(this);

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(_idAppAndroid))
        {
            _sdk.Initialize(_idAppAndroid, () => { });
        }
        adRequestAdmob = new AdRequest(TagForChildDirectedTreatment: false);
        LoadBanner();
        LoadInterstitial();
        LoadRewarded();
    }

    protected override void OnDestroy() => PersistentSingleton.Release(this);

    // ---- banner ----

    private void LoadBanner()
    {
        if (!_enableBanner)
        {
            return;
        }
        if (!string.IsNullOrEmpty(_idBannerAndroid))
        {
            bannerViewAdmob = _sdk.CreateBanner(_idBannerAndroid, _adPosition);
        }
        if (bannerViewAdmob is not null)
        {
            var banner = bannerViewAdmob;
            banner.OnAdLoaded += () => banner.Show();
            banner.LoadAd(adRequestAdmob!);
        }
    }

    public void ShowBanner() => bannerViewAdmob?.Show();

    public void HideBanner() => bannerViewAdmob?.Hide();

    // ---- interstitial ----

    private void LoadInterstitial()
    {
        CancelRetry(_interstitialRetry);
        if (interstitialAdmob is not null)
        {
            interstitialAdmob.OnAdLoaded -= HandleInterstitialLoaded;
            interstitialAdmob.OnAdFailedToLoad -= HandleInterstitialFailedToLoad;
            interstitialAdmob.OnAdClosed -= HandleInterstitialClosed;
            interstitialAdmob.OnAdFailedToShow -= HandleInterstitialFailedToShow;
            interstitialAdmob.Destroy();
            interstitialAdmob = null;
        }
        if (!string.IsNullOrEmpty(_idInterstitialAndroid))
        {
            interstitialAdmob = _sdk.CreateInterstitial(_idInterstitialAndroid);
        }
        if (interstitialAdmob is not null)
        {
            interstitialAdmob.OnAdLoaded += HandleInterstitialLoaded;
            interstitialAdmob.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
            interstitialAdmob.OnAdClosed += HandleInterstitialClosed;
            interstitialAdmob.OnAdFailedToShow += HandleInterstitialFailedToShow;
            interstitialAdmob.LoadAd(adRequestAdmob!);
        }
    }

    private void HandleInterstitialLoaded() => _interstitialRetry.Delay = FirstRetryDelay;

    private void HandleInterstitialFailedToLoad(string error) => ScheduleRetry(_interstitialRetry, "interstitial", error, LoadInterstitial);

    private void HandleInterstitialClosed()
    {
        _interstitialOpen = false;
        LoadInterstitial();
        RunInterstitialCompleted();
    }

    // Without this the caller's continuation (a game-over flow) would never run.
    private void HandleInterstitialFailedToShow(string error)
    {
        Log.Info($"@LOG interstitial failed to show ({error})");
        _interstitialOpen = false;
        LoadInterstitial();
        RunInterstitialCompleted();
    }

    // The continuation belongs to one shown advertisement: it runs once, not again on a later close.
    private void RunInterstitialCompleted()
    {
        var completed = _onInterstitialCompleted;
        _onInterstitialCompleted = () => { };
        completed();
    }

    public bool IsInterstitialReady() => interstitialAdmob is not null && interstitialAdmob.IsLoaded();

    /// <summary>
    /// A game-over request: every third one shows the interstitial (and <paramref name="onCompleted"/>
    /// runs when it closes); otherwise <paramref name="onCompleted"/> runs at once.
    /// </summary>
    public void ShowInterstitial(Action? onCompleted)
    {
        _counterShowInterstitial++;
        if (_counterShowInterstitial > 2)
        {
            _counterShowInterstitial = 0;
            if (IsInterstitialReady())
            {
                _onInterstitialCompleted = onCompleted ?? (() => { });
                _interstitialOpen = true;
                interstitialAdmob!.Show();
                return;
            }
            LoadInterstitial();
        }
        onCompleted?.Invoke();
    }

    /// <summary>
    /// Shows the interstitial in place of a rewarded advertisement and runs <paramref name="onCompleted"/>
    /// at once; when none is loaded it starts a load and runs nothing.
    /// </summary>
    public void ShowIntersitialItem(Action? onCompleted)
    {
        if (!IsInterstitialReady())
        {
            LoadInterstitial();
            return;
        }
        _interstitialOpen = true;
        interstitialAdmob!.Show();
        onCompleted?.Invoke();
    }

    // ---- rewarded ----

    private void LoadRewarded()
    {
        CancelRetry(_rewardedRetry);
        if (rewardedAd is not null)
        {
            rewardedAd.OnAdLoaded -= HandleRewardedLoaded;
            rewardedAd.OnAdFailedToLoad -= HandleRewardedFailedToLoad;
            rewardedAd.OnAdOpening -= HandleRewardedOpening;
            rewardedAd.OnUserEarnedReward -= HandleUserEarnedReward;
            rewardedAd.OnAdClosed -= HandleRewardedClosed;
            rewardedAd.OnAdFailedToShow -= HandleRewardedFailedToShow;
            rewardedAd = null;
        }
        if (!string.IsNullOrEmpty(_idRewardedAndroid))
        {
            rewardedAd = _sdk.CreateRewarded(_idRewardedAndroid);
        }
        if (rewardedAd is not null)
        {
            rewardedAd.OnAdLoaded += HandleRewardedLoaded;
            rewardedAd.OnAdFailedToLoad += HandleRewardedFailedToLoad;
            rewardedAd.OnAdOpening += HandleRewardedOpening;
            rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
            rewardedAd.OnAdClosed += HandleRewardedClosed;
            rewardedAd.OnAdFailedToShow += HandleRewardedFailedToShow;
            rewardedAd.LoadAd(adRequestAdmob!);
        }
    }

    private void HandleRewardedLoaded() => _rewardedRetry.Delay = FirstRetryDelay;

    // A rewarded advertisement that failed to load would otherwise never be offered again this run.
    private void HandleRewardedFailedToLoad(string error) => ScheduleRetry(_rewardedRetry, "rewarded advertisement", error, LoadRewarded);

    private void HandleRewardedOpening()
    {
        _rewardedOpen = true;
        Engine.Clock.TimeScale = 0f;
    }

    private void HandleUserEarnedReward() => _isRewardCompleted = true;

    private void HandleRewardedClosed()
    {
        _rewardedOpen = false;
        Engine.Clock.TimeScale = 1f;
        if (_isRewardCompleted)
        {
            RewardCompleted();
        }
        else
        {
            RewardRefused("RewardSkip");
        }
        LoadRewarded();
    }

    private void HandleRewardedFailedToShow(string error)
    {
        Log.Info($"@LOG rewarded advertisement failed to show ({error})");
        _rewardedOpen = false;
        Engine.Clock.TimeScale = 1f;
        RewardRefused("RewardFailed");
        LoadRewarded();
    }

    /// <summary>True when a rewarded advertisement exists and is loaded.</summary>
    public bool IsRewardReady() => rewardedAd is not null && rewardedAd.IsLoaded();

    /// <summary>Shows the rewarded advertisement paying for <paramref name="type"/>; does nothing when none is loaded.</summary>
    public void ShowReward(ETypeRewardAd type) => ShowReward(type, 1);

    /// <summary>
    /// Shows the rewarded advertisement paying <paramref name="amount"/> hammers or bombs (a continue is
    /// always one); does nothing when none is loaded. The reward goes to this request only.
    /// </summary>
    public void ShowReward(ETypeRewardAd type, int amount)
    {
        _isRewardCompleted = false;
        _typeRewardAd = type;
        _rewardAmount = Math.Max(1, amount);
        _continueAsker = type == ETypeRewardAd.Continue ? ContinueReceiver() : null;
        if (IsRewardReady())
        {
            rewardedAd!.Show();
        }
    }

    private void RewardCompleted()
    {
        switch (_typeRewardAd)
        {
            case ETypeRewardAd.Hammer:
                if (_receivers.Items is { } hammers)
                {
                    hammers.HammerItem += _rewardAmount;
                }
                else
                {
                    Log.Warning("@LOG reward: no item stocks to add a hammer to");
                }
                break;
            case ETypeRewardAd.Bomb:
                if (_receivers.Items is { } bombs)
                {
                    bombs.BombItem += _rewardAmount;
                }
                else
                {
                    Log.Warning("@LOG reward: no item stocks to add a bomb to");
                }
                break;
            case ETypeRewardAd.Continue:
                TakeAsker()?.OnContinueGranted();
                break;
        }
        _typeRewardAd = ETypeRewardAd.None;
        _rewardAmount = 1;
    }

    private void RewardRefused(string reason)
    {
        if (_typeRewardAd == ETypeRewardAd.Continue)
        {
            TakeAsker()?.OnContinueRefused(reason);
        }
        else if (Data.idTypeGame != ETypeGame.Vantrel)
        {
            ContinueReceiver()?.OnContinueRefused(reason);
        }
    }

    private IContinueRewardReceiver? TakeAsker()
    {
        var asker = _continueAsker ?? ContinueReceiver();
        _continueAsker = null;
        return asker;
    }

    private IContinueRewardReceiver? ContinueReceiver()
    {
        bool slideDrop = Data.idTypeGame == ETypeGame.Vantrel;
        var r = slideDrop ? _receivers.SlideDrop : _receivers.Classic;
        if (r is null)
        {
            Log.Warning($"@LOG reward: no {(slideDrop ? "slide-drop" : "classic")} game to continue");
        }
        return r;
    }

    // ---- loading again after a failure ----

    /// <summary>The wait before the next load of one advertisement, and the load waiting for it (at most one).</summary>
    private sealed class LoadRetry
    {
        public float Delay = FirstRetryDelay;
        public Routine? Pending;
    }

    private void ScheduleRetry(LoadRetry retry, string what, string error, Action load)
    {
        float delay = retry.Delay;
        retry.Delay = MathF.Min(MaxRetryDelay, delay * 2f);
        Log.Info($"@LOG {what} failed to load ({error}); trying again in {delay:0} s");
        StopCoroutine(retry.Pending);
        retry.Pending = StartCoroutine(Retry(retry, delay, load));
    }

    private void CancelRetry(LoadRetry retry)
    {
        StopCoroutine(retry.Pending);
        retry.Pending = null;
    }

    private static IEnumerator<Wait> Retry(LoadRetry retry, float delay, Action load)
    {
        yield return Wait.RealSeconds(delay);
        retry.Pending = null;
        load();
    }
}
