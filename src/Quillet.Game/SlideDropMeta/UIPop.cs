/*
 * Opens and closes the numbered popups of the scene, runs the countdown of the continue offer and
 * keeps the sound and music icons in step with the settings. OpenPopup resets a popup to its
 * folded look, activates it and lets it grow; ClosePopup shrinks it and deactivates the root only
 * when the shrinking ends. For the continue offer, the end of the opening starts the countdown,
 * which reports a refusal to the screen manager unless KillContinueCounter stops it first. Popup
 * numbers index PopupObjs, which must be filled before a popup is opened.
 */
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDropMeta;

/// <summary>Names the popup the Back key acts on.</summary>
public enum ETypePopup
{
    None = -1,
    /// <summary>
    /// Must stay equal to UIPop.PausePopup, the number OpenPopup writes to Data.idPopup.
    /// </summary>
    Pause = 4,
}

/// <summary>
/// The popups of the slide-drop scene, by number (2 continue offer, 3 and 5 main-screen popups, 4
/// pause, 8 shop). Each root has a dimming "BG" and a box "Inbox" that scales in; the continue offer
/// counts down six digits once it has opened.
/// </summary>
public sealed class UIPop : Behaviour
{
    /// <summary>
    /// Looked up once and then kept, so OnDisable removes its handlers from the same object
    /// OnEnable added them to.
    /// </summary>
    private Data Data => field ??= Data.Of(Engine);

    public const int ContinuePopup = 2;
    public const int PausePopup = 4;
    public const int ShopPopup = 8;

    /// <summary>The fourteen tips of the continue offer.</summary>
    public static readonly string[] Tips =
    [
        "Continue the combo by using the blocks that will come up next",
        "Combo can get bigger points than you think!",
        "The TNT block is powerful enough to change the flow of the game!",
        "Be careful with the stone blocks. Game over in a flash!",
        "How many combo do you have?",
        "Stone blocks are disappear after a two delete.",
        "TNT blocks even destroy adjacent blocks when they explode!",
        "There are four types of wooden blocks.",
        "If you score, you can see two special blocks.",
        "If you're having fun, leave a review! Thank you so much.",
        "Thank you for playing.",
        "It's very helpful if you leave a review.",
        "If you're having trouble playing games, check the blanks at the bottom.",
        "Compare your ranking with your friends!",
    ];

    public ScreenManager? screen_manager;

    /// <summary>Popup roots by number (none where a number has no popup).</summary>
    public readonly Node?[] PopupObjs = new Node?[9];

    /// <summary>
    /// The digits in the order they are shown. The countdown gives each one second, so the length
    /// of this list sets how long the offer lasts.
    /// </summary>
    public readonly List<Node> ContinueNumbers = new();
    public float OpenSpeed = 0.3f;
    public float CloseSpeed = 0.25f;
    public readonly List<Node> _soundImgs = new();
    public readonly List<Node> _musicImgs = new();
    public string _soundOnSprite = SlideDropArt.Icon("sound"), _soundOffSprite = SlideDropArt.Icon("sound_off");
    public string _musicOnSprite = SlideDropArt.Icon("music"), _musicOffSprite = SlideDropArt.Icon("music_off");
    /// <summary>
    /// Set only while a countdown is running; both its natural end and KillContinueCounter clear
    /// it.
    /// </summary>
    public Routine? _corContinueCounterActive;

    /// <summary>How many times the countdown has ended by itself (tests).</summary>
    public int CountdownsRunOut { get; private set; }

    private ISlideDropServices Services => Engine.Services.SlideDrop();

    protected override void OnEnable()
    {
        Data.OnChangeSound += OnSwitchChanged;
        Data.OnChangeMusic += OnSwitchChanged;
        RefreshSwitchIcons();
    }

    protected override void OnDisable()
    {
        Data.OnChangeSound -= OnSwitchChanged;
        Data.OnChangeMusic -= OnSwitchChanged;
    }

    private void OnSwitchChanged(int value)
    {
        _ = value;
        RefreshSwitchIcons();
    }

    /// <summary>True when popup <paramref name="num"/> is open (or opening).</summary>
    public bool IsShowing(int num) => num >= 0 && num < PopupObjs.Length && PopupObjs[num] is { ActiveSelf: true };

    public void OpenPopup(int num)
    {
        // An empty slot raises this exception, and a number outside 0 to 8 fails on the array
        // access itself.
        var root = PopupObjs[num] ?? throw new InvalidOperationException($"popup {num} does not exist");
        Services.SystemSound(1);
        if (num == ContinuePopup && root.FindDeep("TextTip") is { } tip)
        {
            // the challenge of the day gives no tips
            tip.SetActive(Daily.DailyChallenge.RunningIn(Engine) is null);
            UiKit.SetText(tip, TwoLines(Tips[Engine.Random.Range(0, Tips.Length)]));
        }
        var bg = root.Find("BG");
        var box = root.Find("Inbox");
        if (bg is not null)
        {
            Engine.Tweens.KillTarget(bg);
            bg.Tint = bg.Tint with { A = 0f };
        }
        if (box is not null)
        {
            // A close may still be shrinking the box, and its completion deactivates the root.
            // Killing that tween keeps it from hiding the popup that is now being reopened.
            Engine.Tweens.KillTarget(box);
            box.LocalScale = new Vector3(0f, 0f, 1f);
        }
        foreach (var digit in ContinueNumbers)
        {
            if (num == ContinuePopup)
            {
                // An interrupted countdown can leave a digit part-way through its tween, so all of
                // them are folded before the offer shows again.
                Engine.Tweens.KillTarget(digit);
                digit.LocalScale = new Vector3(0f, 0f, 1f);
            }
        }
        // Activated only after the start values are set, so the popup does not appear at full size
        // before it grows.
        root.SetActive(true);
        if (num == PausePopup)
        {
            Data.idPopup = PausePopup;
        }
        bg?.DOFade(0.7f, OpenSpeed).SetEase(Ease.OutBack).SetUpdate(true);
        if (box is null)
        {
            return;
        }
        box.DOScale(1f, OpenSpeed).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() =>
        {
            if (num == ContinuePopup)
            {
                // Ends any earlier countdown first, so two can never run together and report a
                // refusal twice. A continue popup without an "Inbox" gets no countdown, because
                // this callback belongs to the box's tween.
                KillContinueCounter();
                _corContinueCounterActive = StartCoroutine(ContinueCounter());
            }
        });
    }

    /// <summary>A long tip broken at the space nearest its middle, so that it fits the box.</summary>
    internal static string TwoLines(string tip)
    {
        if (tip.Length <= 34)
        {
            return tip;
        }
        // For "Stone blocks are disappear after a two delete." the length is 46 and mid is 23. The
        // spaces at 16, 26 and 32 lie 7, 3 and 9 away, so the break goes to 26 and the second line
        // starts with "after". On a tie the earlier space wins, and a text without spaces stays
        // whole.
        int mid = tip.Length / 2;
        int best = -1;
        for (int i = 0; i < tip.Length; i++)
        {
            if (tip[i] == ' ' && (best < 0 || Math.Abs(i - mid) < Math.Abs(best - mid)))
            {
                best = i;
            }
        }
        return best < 0 ? tip : tip[..best] + "\n" + tip[(best + 1)..];
    }

    public void ClosePopup(int num)
    {
        var root = PopupObjs[num] ?? throw new InvalidOperationException($"popup {num} does not exist");
        var bg = root.Find("BG");
        var box = root.Find("Inbox");
        // Cleared only if the pause popup is still the recorded one, so a number written since
        // then is kept.
        if (num == PausePopup && Data.idPopup == PausePopup)
        {
            Data.idPopup = 0;
        }
        bg?.DOFade(0f, CloseSpeed).SetEase(Ease.InBack).SetUpdate(true);
        if (box is null)
        {
            root.SetActive(false);
            return;
        }
        // Also cancels an opening still under way, and with it the callback that would start the
        // countdown. A countdown already running is not stopped here; that takes
        // KillContinueCounter.
        Engine.Tweens.KillTarget(box);
        box.DOScale(0f, CloseSpeed).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => root.SetActive(false));
    }

    /// <summary>Stops the countdown if one runs.</summary>
    public void KillContinueCounter()
    {
        if (_corContinueCounterActive is not null)
        {
            StopCoroutine(_corContinueCounterActive);
            _corContinueCounterActive = null;
        }
    }

    private IEnumerator<Wait> ContinueCounter()
    {
        for (int k = 0; k < ContinueNumbers.Count; k++)
        {
            var digit = ContinueNumbers[k];
            // Growing for 0.5 s, holding for 0.3 s and shrinking for 0.2 s fills exactly the one
            // second waited below, so a digit is gone as the next begins. With six digits the
            // refusal comes six seconds after the start.
            digit.DOScale(1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() =>
                digit.DOScale(0f, 0.2f).SetDelay(0.3f).SetUpdate(true));
            yield return Wait.RealSeconds(1f);
        }
        // Cleared before the screen manager is called, so a KillContinueCounter made from there
        // finds nothing to stop instead of stopping the routine that is calling it.
        _corContinueCounterActive = null;
        CountdownsRunOut++;
        screen_manager?.NoContinuePop();
    }

    public void OnClickSound(int n) => Services.SystemSound(n);

    /// <summary>Disables the button and enables it again 0.5 s later.</summary>
    public void OnceClickProtector(UiButton button)
    {
        button.Interactable = false;
        // Unscaled, so the button comes back even while game time is stopped.
        Engine.Tweens.DelayedCall(0.5f, () => button.Interactable = true, unscaled: true);
    }

    public void AppQuit() => Engine.Quit();

    public void HandleBtnSound_Click()
    {
        Services.ToggleSound();
        RefreshSwitchIcons();
    }

    public void HandleBtnMusic_Click()
    {
        Services.ToggleMusic();
        RefreshSwitchIcons();
    }

    /// <summary>Shows the switch icons as the sound and music settings stand.</summary>
    public void RefreshSwitchIcons()
    {
        // The services are reached through the engine, so there is nothing to read until the node
        // is attached to one.
        if (Node.Engine is null)
        {
            return;
        }
        var s = Services;
        foreach (var img in _soundImgs)
        {
            if (img.Visual is SpriteVisual v)
            {
                v.Name = s.IsSoundOn ? _soundOnSprite : _soundOffSprite;
            }
        }
        foreach (var img in _musicImgs)
        {
            if (img.Visual is SpriteVisual v)
            {
                v.Name = s.IsMusicOn ? _musicOnSprite : _musicOffSprite;
            }
        }
    }
}
