using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Services;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The continue panel of the classic screen: a dimmer over the board, a panel with the offer, a digit
/// counting down 5, 4 … 0 one second apart, a button that watches an advertisement and one that
/// declines. The count reaching 0 declines. While it shows, the continue music plays.
/// </summary>
public sealed class SaveMe : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    public const int CountFrom = 5;
    public const float StepSeconds = 1f;
    public const float DigitPopSeconds = 0.25f;

    private ContinueOffer _offer = null!;
    private int _counter;
    private readonly object _pulseId = new();

    public Node imageShadow { get; private set; } = null!;

    public Node Frame { get; private set; } = null!;

    /// <summary>Digit pictures; index d shows d.</summary>
    public Node[] _numberCounters { get; private set; } = [];

    /// <summary>The running countdown, so that hiding can stop it.</summary>
    public Tween? _tweenCounter { get; private set; }

    public Node BtnOk { get; private set; } = null!;

    public Node BtnNoThank { get; private set; } = null!;

    /// <summary>True while the panel is on screen.</summary>
    public bool IsShown => Frame.ActiveSelf;

    /// <summary>The step the countdown has reached (5 … 0).</summary>
    public int Counter => _counter;

    public static SaveMe Create(Node canvas, ContinueOffer offer)
    {
        var panel = new SaveMe { _offer = offer };
        ScreenBuilder.Build(canvas, SaveMeLayout.Parts(panel), ui =>
        {
            panel.imageShadow = ui["imageShadow"];
            panel.Frame = ui["Frame"];
            panel._numberCounters = [.. Enumerable.Range(0, CountFrom + 1).Select(d => ui["Digit" + d])];
            panel.BtnOk = ui["BtnOk"];
            panel.BtnNoThank = ui["BtnNoThank"];
            ui["SaveMe"].AddBehaviour(panel);
        });
        return panel;
    }

    private IClassicServices Services => ClassicServices.Of(Node.Engine);

    // The classic game hears about continue rewards while its screen is up.
    protected override void Awake()
    {
        if (Engine.Services.TryGet<RewardReceivers>() is { } receivers)
        {
            receivers.Classic = _offer;
        }
    }

    protected override void OnDestroy()
    {
        if (Node.Engine?.Services.TryGet<RewardReceivers>() is { } receivers && ReferenceEquals(receivers.Classic, _offer))
        {
            receivers.Classic = null;
        }
    }

    /// <summary>Opens the panel and starts the countdown.</summary>
    public void Show()
    {
        _offer.StopClock();
        Services.SetContinueMusic(true);
        imageShadow.SetActive(true);
        Frame.SetActive(true);
        Frame.LocalScale = Vector3.One;
        Pulse(null);
        Data.idPopup = 7;
        foreach (var digit in _numberCounters)
        {
            Engine.Tweens.Kill(digit);
            digit.LocalScale = Vector3.Zero;
        }
        _tweenCounter?.Kill();
        _counter = CountFrom;
        _tweenCounter = Engine.Tweens.Float(0f, 1f, StepSeconds, _ => { })
            .SetLoops(CountFrom)
            .SetTarget(Node)
            .OnStart(() =>
            {
                Log.Info("@LOG OnStart counter:" + _counter);
                Log.Info("@LOG OnPlay counter:" + _counter);
                PopIn(_counter);
            })
            .OnStepComplete(() =>
            {
                _counter--;
                Log.Info("@LOG OnStepComplete counter:" + _counter);
                if (_counter >= 0)
                {
                    _numberCounters[_counter + 1].DOScale(0f, DigitPopSeconds).SetId(_numberCounters[_counter + 1]);
                    PopIn(_counter);
                }
            })
            .OnComplete(() =>
            {
                Log.Info("@LOG OnComplete counter:" + _counter);
                _tweenCounter = null;
                ButtonNoThank();
            });
    }

    private void PopIn(int d)
    {
        var digit = _numberCounters[d];
        Engine.Tweens.Kill(digit);
        digit.LocalScale = Vector3.Zero;
        digit.DOScale(1f, DigitPopSeconds).SetId(digit);
    }

    /// <summary>Stops the countdown and closes the panel with a pulse; the background music comes back.</summary>
    public void Hide()
    {
        _tweenCounter?.Kill();
        _tweenCounter = null;
        // the clock stays stopped until the reward has emptied the square
        _offer.StopClock();
        Services.SetContinueMusic(false);
        Pulse(() =>
        {
            imageShadow.SetActive(false);
            Frame.SetActive(false);
        });
        Data.idPopup = 0;
    }

    private void Pulse(Action? onDone)
    {
        Engine.Tweens.Kill(_pulseId);
        Frame.LocalScale = Vector3.One;
        var t = Frame.DOScale(1.1f, 0.2f).SetLoops(2, LoopType.Yoyo).SetId(_pulseId);
        if (onDone is not null)
        {
            t.OnComplete(onDone);
        }
    }

    /// <summary>The accept button.</summary>
    public void ButtonOK()
    {
        if (!IsShown)
        {
            return;
        }
        _offer.Accept();
    }

    /// <summary>The decline button (the countdown's end lands here too).</summary>
    public void ButtonNoThank()
    {
        if (!IsShown)
        {
            return;
        }
        _offer.Decline();
    }
}
