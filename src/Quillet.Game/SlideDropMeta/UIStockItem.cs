using System.Globalization;
using System.Numerics;
using Quillet.Game.SlideDrop;
using Quillet.Game.Ui;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// A play-screen button of an item kept in stock across games (the hammer or the bomb). It shows the
/// stock, arms and disarms the item (the board spends it on the next press on a bar), and offers a "+"
/// that refills an empty stock through an advertisement while the item has not been used in this game.
/// Without a node it keeps only its flags and the stock, so the board's rules work without a screen.
/// </summary>
public abstract class UIStockItem : Behaviour
{
    /// <summary>Grey of an empty button: 152/255 on each colour channel.</summary>
    public static readonly Color EmptyGrey = new(0.59607846f, 0.59607846f, 0.59607846f, 1f);

    /// <summary>How long the armed pulse takes to swell, in seconds (it then shrinks back, for ever).</summary>
    public const float PulseSeconds = 0.35f;

    /// <summary>The stock, in decimal.</summary>
    public Node? ItemCounter;

    /// <summary>The "+" beside the button.</summary>
    public UiButton? _addButton;

    /// <summary>The item button itself.</summary>
    public UiButton? _btn;

    /// <summary>Armed: the next suitable press on a bar uses the item.</summary>
    public bool enableItem;

    /// <summary>The item has been used in this game (kept in the saved game).</summary>
    public bool userItem;

    /// <summary>The pulse that plays while armed.</summary>
    public Tween? _tween;

    /// <summary>The light behind the button while armed.</summary>
    public Node? _armedGlow;

    public GameController? _gameController;

    /// <summary>Seconds since the last periodic check of the "+".</summary>
    public float _timeCounter;

    /// <summary>The persisted stock of this item.</summary>
    protected abstract int Stock { get; set; }

    /// <summary>What a rewarded video for this item pays for.</summary>
    protected abstract ETypeRewardAd RewardKind { get; }

    /// <summary>The bomb disarms when its stock runs out; the hammer keeps its mark.</summary>
    protected virtual bool DisarmWhenEmpty => false;

    /// <summary>Starts listening to the stock's change event.</summary>
    protected abstract void Listen();

    protected abstract void StopListening();

    private bool Attached => Node?.Engine is not null;

    /// <summary>
    /// The counters of the run the stock belongs to: those of the button's engine, or the ones the board
    /// hands a button it holds without a screen.
    /// </summary>
    public Entity Entity
    {
        get => _entity ??= Entity.Use(Engine);
        set => _entity = value;
    }

    private Entity? _entity;

    private ISlideDropServices Services => Engine.Services.SlideDrop();

    /// <summary>True while the "+" is shown.</summary>
    public bool PlusShown => _addButton is { Node.ActiveSelf: true };

    protected override void Awake()
    {
        _btn ??= Node.GetBehaviour<UiButton>();
        _gameController ??= Engine.WorldRoot.GetBehaviourInChildren<GameController>();
        if (_btn is not null)
        {
            _btn.Clicked += HandleBtnItem_Click;
        }
        if (_addButton is not null)
        {
            _addButton.Clicked += HandleBtnPlus_Click;
        }
        _tween ??= MakePulse();
    }

    protected override void OnEnable()
    {
        Listen();
        Refresh(Stock);
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy()
    {
        _tween?.Kill();
        _tween = null;
    }

    protected override void Update()
    {
        _timeCounter += Engine.Clock.DeltaTime;
        if (_timeCounter > 1f)
        {
            _timeCounter = 0f;
            ShowPlus(Stock);
        }
    }

    private bool Playable =>
        _gameController is { CURRENT_STATE: GAME_EVENT_TYPE.PLAY, Tutorial_Flag: false };

    /// <summary>Arms or disarms the item; on an empty stock not used in this game, asks for a refill.</summary>
    public void HandleBtnItem_Click()
    {
        if (!Playable)
        {
            return;
        }
        if (Stock > 0)
        {
            Services.SystemSound(0);
            enableItem = !enableItem;
            if (enableItem)
            {
                if (_tween is not { IsActive: true })
                {
                    _tween = MakePulse();
                }
                _tween?.Restart();
                _armedGlow?.SetActive(true);
            }
            else
            {
                StopPulse();
            }
        }
        else if (!userItem)
        {
            HandleBtnPlus_Click();
        }
    }

    /// <summary>Refills one item through a rewarded video, or an interstitial when no video is ready.</summary>
    public void HandleBtnPlus_Click()
    {
        if (!Playable)
        {
            return;
        }
        var services = Services;
        services.SystemSound(0);
        if (services.IsRewardedReady)
        {
            services.ShowRewarded(RewardKind);
        }
        else if (services.IsInterstitialReady)
        {
            services.ShowIntersitialItem(() => Stock += 1);
        }
    }

    /// <summary>Spends one item: the stock goes down by one, the item is marked used and disarmed.</summary>
    public void UseItem()
    {
        int left = Stock - 1;
        Stock = left;
        userItem = true;
        enableItem = false;
        StopPulse();
        Refresh(left);
    }

    /// <summary>A new game: neither armed nor used.</summary>
    public void ResetNewGame()
    {
        enableItem = false;
        userItem = false;
        StopPulse();
        Refresh(Stock);
    }

    /// <summary>Shows the stock <paramref name="value"/>: its number, the "+", grey and locked when empty.</summary>
    public void Refresh(int value)
    {
        if (ItemCounter is not null)
        {
            UiKitText(ItemCounter, value.ToString(CultureInfo.InvariantCulture));
        }
        ShowPlus(value);
        if (value <= 0)
        {
            if (DisarmWhenEmpty && enableItem)
            {
                enableItem = false;
                StopPulse();
            }
            SetLook(EmptyGrey, !userItem);
        }
        else
        {
            SetLook(Color.White, true);
        }
    }

    private void ShowPlus(int value)
    {
        if (_addButton is null || !Attached)
        {
            return;
        }
        var services = Services;
        bool show = value <= 0 && (services.IsRewardedReady || services.IsInterstitialReady) && !userItem;
        if (_addButton.Node.ActiveSelf != show)
        {
            _addButton.Node.SetActive(show);
        }
    }

    private void SetLook(Color tint, bool interactable)
    {
        if (_btn is null)
        {
            return;
        }
        // The button's own dimming would hide the grey of an empty stock: the grey is set after it.
        _btn.Interactable = interactable;
        _btn.Node.Tint = tint;
    }

    private Tween? MakePulse()
    {
        if (!Attached)
        {
            return null;
        }
        var t = Node.DOScale(1.12f, PulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetAutoKill(false);
        t.Pause();
        return t;
    }

    private void StopPulse()
    {
        _tween?.Pause();
        _armedGlow?.SetActive(false);
        if (Attached)
        {
            Node.LocalScale = Vector3.One;
        }
    }

    private static void UiKitText(Node label, string text) => Quillet.Game.Ui.Ui.SetText(label, text);
}
