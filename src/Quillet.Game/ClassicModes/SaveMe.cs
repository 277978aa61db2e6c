using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Services;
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
        var root = new Node("SaveMe") { Order = 45 };
        canvas.AddChild(root);
        var panel = new SaveMe { _offer = offer };
        panel.imageShadow = Ui.Ui.Blocker(root, "imageShadow", ClassicUi.Dim);
        var frame = Ui.Ui.Image(root, "Frame", ClassicArt.Panel, ContinueGuideArt.SaveMePanelSize, new Vector2(0f, 40f));
        panel.Frame = frame;
        ClassicUi.Text(frame, "Title", "CONTINUE?", 60f, ClassicUi.TextLight, new Vector2(0f, 272f));
        Ui.Ui.Label(frame, "Offer", "Watch a short video to clear", 30f, ClassicUi.TextDark, new Vector2(0f, 195f));
        Ui.Ui.Label(frame, "Offer2", "a 5 × 5 square and play on", 30f, ClassicUi.TextDark, new Vector2(0f, 155f));
        var ring = Ui.Ui.Image(frame, "Ring", ContinueGuideArt.CountRing, ContinueGuideArt.CountRingSize, new Vector2(0f, 5f));
        panel._numberCounters = new Node[CountFrom + 1];
        for (int d = 0; d <= CountFrom; d++)
        {
            var digit = Ui.Ui.Image(ring, "Digit" + d, ContinueGuideArt.Digit(d), ContinueGuideArt.DigitSize);
            digit.LocalScale = Vector3.Zero;
            panel._numberCounters[d] = digit;
        }
        panel.BtnOk = Ui.Ui.TextButton(frame, "BtnOk", UiArt.ButtonGreen, new Vector2(400f, 112f), new Vector2(0f, -180f), "WATCH AD", 40f, ClassicUi.TextLight, panel.ButtonOK).Node;
        panel.BtnNoThank = Ui.Ui.TextButton(frame, "BtnNoThank", UiArt.Solid, new Vector2(300f, 64f), new Vector2(0f, -292f), "No, thanks", 32f, ClassicUi.TextDark, panel.ButtonNoThank).Node;
        panel.BtnNoThank.Tint = Color.White.WithAlpha(0f);
        root.AddBehaviour(panel);
        panel.imageShadow.SetActive(false);
        frame.SetActive(false);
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
