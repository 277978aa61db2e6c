using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Platform;
using Quillet.Platform.Ads;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Settings;

namespace Quillet.Game.Services;

/// <summary>
/// The desktop's advertising SDK: clearly labelled demonstration advertisements drawn in the game. A
/// banner strip along the bottom; an interstitial card whose close button appears after 2 s; a
/// rewarded card that counts down 5 s, earns the reward at 0 and can be closed at any time (closing
/// early skips the reward). Loads take <see cref="AdSettings.LoadDelay"/> real seconds; the settings
/// can make loads or shows fail, or switch the SDK off so that nothing is ever ready. Every wait is
/// in real time, since game time stands still while a rewarded advertisement is open.
/// </summary>
public sealed class DemoAdSdk : IAdSdk
{
    public const float InterstitialCloseDelay = 2f;
    public const float RewardCountdown = 5f;

    /// <summary>Drawing order of the advertisement layer: above every screen of the games.</summary>
    public const int LayerOrder = 10000;

    private readonly Engine _engine;
    private AdSettings? _settings;
    private DemoAdHost? _host;

    /// <summary>An SDK that reads its switches from the game's settings when first used.</summary>
    public DemoAdSdk(Engine engine, AdSettings? settings = null)
    {
        _engine = engine;
        _settings = settings;
    }

    internal AdSettings Settings =>
        _settings ??= _engine.Services.TryGet<GameSettings>() is { } s ? AdSettings.From(s) : new AdSettings();

    internal Engine Engine => _engine;

    /// <summary>The persistent canvas node the advertisements are drawn under.</summary>
    internal DemoAdHost Host
    {
        get
        {
            if (_host is null || _host.Node.IsDestroyed || _host.Node.Engine is null)
            {
                var node = new Node("DemoAds") { Persistent = true, Order = LayerOrder };
                _engine.CanvasRoot.AddChild(node);
                _host = node.AddBehaviour(new DemoAdHost());
            }
            return _host;
        }
    }

    public void Initialize(string appId, Action onInitialized)
    {
        _ = appId;
        Host.StartCoroutine(Later(Wait.NextFrame, onInitialized));
    }

    public IBannerAd CreateBanner(string adUnitId, int position) => new DemoBanner(this, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new DemoFullScreen(this, rewarded: false);

    public IRewardedAd CreateRewarded(string adUnitId) => new DemoFullScreen(this, rewarded: true);

    internal Routine Load(Action<bool> done)
    {
        var s = Settings;
        return Host.StartCoroutine(LoadRoutine(s, done));
    }

    private static IEnumerator<Wait> LoadRoutine(AdSettings s, Action<bool> done)
    {
        if (!s.Enabled)
        {
            // switched off: a load never finishes, so nothing is ever ready
            yield break;
        }
        yield return Wait.RealSeconds(s.LoadDelay);
        done(!s.FailLoad);
    }

    internal static IEnumerator<Wait> Later(Wait wait, Action action)
    {
        yield return wait;
        action();
    }

    private sealed class DemoBanner : LoadableAd, IBannerAd
    {
        private readonly DemoAdSdk _sdk;
        private readonly int _position;
        private Node? _strip;
        private Routine? _loading;

        public DemoBanner(DemoAdSdk sdk, int position)
        {
            _sdk = sdk;
            _position = position;
        }

        public bool IsShown => _strip is { IsDestroyed: false, ActiveSelf: true };

        public void LoadAd(AdRequest request)
        {
            if (Destroyed)
            {
                return;
            }
            _sdk.Host.StopCoroutine(_loading);
            _loading = _sdk.Load(ok => FinishLoad(ok, "demo: no banner to show"));
        }

        public void Show()
        {
            if (Destroyed || !Loaded)
            {
                return;
            }
            if (_strip is null || _strip.IsDestroyed)
            {
                _strip = BuildStrip();
            }
            _strip.SetActive(true);
        }

        public void Hide() => _strip?.SetActive(false);

        public void Destroy()
        {
            MarkDestroyed();
            _sdk.Host.StopCoroutine(_loading);
            _strip?.Destroy();
            _strip = null;
        }

        private Node BuildStrip()
        {
            var strip = ScreenBuilder.Build(_sdk.Host.Node, DemoAdLayout.Banner(_position == 1))["DemoBanner"];
            return strip;
        }
    }

    private sealed class DemoFullScreen : FullScreenAd
    {
        private readonly DemoAdSdk _sdk;
        private Routine? _loading;
        private DemoAdPanel? _panel;

        public DemoFullScreen(DemoAdSdk sdk, bool rewarded)
            : base(rewarded)
        {
            _sdk = sdk;
        }

        public override void LoadAd(AdRequest request)
        {
            if (Destroyed)
            {
                return;
            }
            _sdk.Host.StopCoroutine(_loading);
            _loading = _sdk.Load(ok => FinishLoad(ok, "demo: no advertisement to show"));
        }

        public override void Show()
        {
            if (_panel is not null || !TakeLoaded())
            {
                return;
            }
            if (_sdk.Settings.FailShow)
            {
                _sdk.Host.StartCoroutine(Later(Wait.NextFrame, () => ReportFailedToShow("demo: set to fail to show")));
                return;
            }
            _panel = DemoAdPanel.Open(_sdk.Host.Node, IsRewarded, ReportEarned, OnClose);
            ReportOpening();
        }

        public override void Destroy()
        {
            MarkDestroyed();
            _sdk.Host.StopCoroutine(_loading);
        }

        private void OnClose()
        {
            _panel = null;
            ReportClosed();
        }
    }
}

/// <summary>Owns the demonstration advertisements' routines; lives for the whole run.</summary>
public sealed class DemoAdHost : Behaviour
{
}

/// <summary>
/// One open demonstration advertisement: a dark backdrop that swallows touches, a card labelled
/// "Advertisement", and a close button (after 2 s for an interstitial; at once for a rewarded one,
/// whose countdown earns the reward at 0). Timed on real seconds.
/// </summary>
public sealed class DemoAdPanel : Behaviour
{
    private Action _onEarned = () => { };
    private Action _onClose = () => { };
    private bool _rewarded;
    private bool _earned;
    private bool _closed;
    private bool _closeOnNextFrame;
    private float _elapsed;
    private int _shownSeconds = -1;
    private Node _close = null!;
    private Node? _countdown;

    /// <summary>True once the reward has been earned (rewarded panels).</summary>
    public bool Earned => _earned;

    public bool Rewarded => _rewarded;

    /// <summary>The close button.</summary>
    public Node CloseButton => _close;

    /// <summary>Seconds the panel has been open, in real time.</summary>
    public float Elapsed => _elapsed;

    /// <summary>
    /// True once a player watching to the end would close it: the close button shows, a rewarded
    /// one has paid its reward, and it has been up for half a second.
    /// </summary>
    public bool ReadyToClose => !_closed && (_earned || !_rewarded) && _close.ActiveInHierarchy && _elapsed > 0.5f;

    /// <summary>The advertisement open on <paramref name="engine"/>'s screen, if any.</summary>
    public static DemoAdPanel? FindOpen(Engine engine)
    {
        var panel = engine.CanvasRoot.GetBehaviourInChildren<DemoAdPanel>() ?? engine.WorldRoot.GetBehaviourInChildren<DemoAdPanel>();
        return panel is { Node.ActiveInHierarchy: true, Node.IsDestroyed: false, _closed: false } ? panel : null;
    }

    public static DemoAdPanel Open(Node host, bool rewarded, Action onEarned, Action onClose)
    {
        var panel = new DemoAdPanel { _rewarded = rewarded, _onEarned = onEarned, _onClose = onClose };
        ScreenBuilder.Build(host, DemoAdLayout.FullScreen(rewarded, panel.Close), ui =>
        {
            panel._countdown = ui["Countdown"];
            panel._close = ui["Close"];
            ui[rewarded ? "DemoRewarded" : "DemoInterstitial"].AddBehaviour(panel);
        });
        panel.Refresh();
        return panel;
    }

    /// <summary>Closes the advertisement (a rewarded one closed before its countdown ends pays nothing).</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        Node.Destroy();
        _onClose();
    }

    protected override void Update()
    {
        if (_closed)
        {
            return;
        }
        _elapsed += Engine.Clock.UnscaledDeltaTime;
        if (_closeOnNextFrame)
        {
            Close();
            return;
        }
        // As on a phone, Back closes the advertisement once it may be closed. It closes in the next
        // frame, so every screen sees the advertisement still open in the frame of the key.
        if (Engine.Input.GetKeyDown(GameKey.Back) && _close.ActiveSelf)
        {
            _closeOnNextFrame = true;
        }
        if (_rewarded && !_earned && _elapsed >= DemoAdSdk.RewardCountdown)
        {
            _earned = true;
            _onEarned();
        }
        if (!_rewarded && !_close.ActiveSelf && _elapsed >= DemoAdSdk.InterstitialCloseDelay)
        {
            _close.SetActive(true);
        }
        Refresh();
    }

    private void Refresh()
    {
        if (_countdown is null)
        {
            return;
        }
        float total = _rewarded ? DemoAdSdk.RewardCountdown : DemoAdSdk.InterstitialCloseDelay;
        int left = Math.Max((int)MathF.Ceiling(total - _elapsed), 0);
        // the text changes once a second (a rewarded one is earned exactly when it reaches 0): build it only then
        if (left == _shownSeconds)
        {
            return;
        }
        _shownSeconds = left;
        if (_rewarded)
        {
            UiKit.SetText(_countdown, _earned ? "Reward earned!" : $"Reward in {left} s");
        }
        else
        {
            UiKit.SetText(_countdown, left > 0 ? $"Close in {left} s" : "Thanks for watching");
        }
    }
}
