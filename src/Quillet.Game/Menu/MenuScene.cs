using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.Art;
using Quillet.Game.Ui;
using Quillet.Game.Ui.Declared;
using Quillet.Game.Services;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.Menu;

/// <summary>
/// The menu: the title, the five mode buttons (8×8, 10×10, Bomb, Time and the slide-drop game "Drop")
/// and the round buttons for settings, leaderboard, rating and sharing. A mode button starts its game
/// when the game's scene exists; until then, and for buttons whose route is not set, a notice says so
/// for two seconds. Back with no popup open quits the application.
/// </summary>
public sealed class MenuScene : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    /// <summary>Seconds a notice stays on screen.</summary>
    public const float NoticeSeconds = 2f;

    private const float NoticeFade = 0.25f;

    private MenuRoutes _routes = null!;
    private Node _notice = null!;
    private Node _noticeText = null!;
    private double _noticeShownAt = double.NegativeInfinity;

    // the parts the intro and outro animate
    public Node top = null!;
    public Node bottom = null!;
    public Node title = null!;
    public Node button88 = null!;
    public Node button1010 = null!;
    public Node buttonBomb = null!;
    public Node buttonRotate = null!;
    public Node buttonVantrel = null!;
    public Node buttonRank = null!;
    public Node buttonRate = null!;
    public Node buttonShare = null!;
    public Node buttonSetting = null!;
    public Node buttonDaily = null!;

    /// <summary>The Daily popup: today's challenges, the streak and the calendar.</summary>
    public Daily.DailyScreen dailyScreen = null!;

    /// <summary>A full-screen black cover, hidden, for fading out to a game.</summary>
    public Node blackIn = null!;

    /// <summary>The intro has finished: a mode button may start a game (one start per intro).</summary>
    public bool isEndEffect;

    /// <summary>Raised when a mode button starts a game, with the mode, before its scene loads.</summary>
    public event Action<ETypeGame>? GameStarting;

    /// <summary>The text of the notice on screen, or null when none is shown.</summary>
    public string? NoticeText => IsNoticeShown ? (_noticeText.Visual as TextVisual)?.Text : null;

    public bool IsNoticeShown => _notice.ActiveSelf;

    /// <summary>Registers the menu scene.</summary>
    public static void Register(Engine engine)
    {
        MenuRoutes.Of(engine);
        engine.Scenes.Register(SceneNames.Menu, e => Build(e));
    }

    /// <summary>Builds the menu's nodes under the canvas and returns its behaviour.</summary>
    public static MenuScene Build(Engine engine)
    {
        engine.Camera.Position = Vector2.Zero;
        engine.Camera.HalfHeight = 6f;
        engine.Clock.TargetFrameRate = 60;

        var canvas = engine.CanvasRoot;
        var menu = new MenuScene();
        var ui = ScreenBuilder.Build(canvas, MenuLayout.Parts(menu, engine));
        menu.top = ui["Top"];
        menu.bottom = ui["Bottom"];
        menu.title = ui["Title"];
        menu.button88 = ui["Btn8x8"];
        menu.button1010 = ui["Btn10x10"];
        menu.buttonBomb = ui["BtnBomb"];
        menu.buttonRotate = ui["BtnTime"];
        menu.buttonVantrel = ui["BtnVantrel"];
        menu.buttonDaily = ui["BtnDaily"];
        menu.buttonSetting = ui["BtnSettings"];
        menu.buttonRank = ui["BtnLeaderboard"];
        menu.buttonRate = ui["BtnRate"];
        menu.buttonShare = ui["BtnShare"];
        menu._notice = ui["Notice"];
        menu._noticeText = ui["Notice/Text"];
        menu.blackIn = ui["BlackIn"];

        ClassicModes.Setting.Create(canvas, onGameScreen: false);
        menu.dailyScreen = Daily.DailyScreen.Create(canvas, menu);

        ui["Menu"].AddBehaviour(menu);
        return menu;
    }

    protected override void Awake()
    {
        _routes = MenuRoutes.Of(Engine);
        // the menu loads the shared counters each time it is built; the 10×10 guide never runs
        if (Engine.Services.TryGet<Quillet.Platform.Storage.PlayerPrefsStore>() is { } store)
        {
            Data.InitStatic(store, Engine.Random);
        }
        Data.countHelp10x10 = 4;
    }

    protected override void Start()
    {
        isEndEffect = false;
        Engine.Clock.TargetFrameRate = 60;
        Intro();
        Engine.Tweens.DelayedCall(1.2f, () => Services.AdMobController.instance(Engine)?.ShowBanner()).SetTarget(Node);
    }

    /// <summary>Seconds from the menu's start to the end of its intro (a mode button works from then on).</summary>
    public const float IntroSeconds = 1.8f;

    /// <summary>Seconds from a mode press to its scene loading: 0.4 s, the outro's 1.4 s, then 0.5 s of fade.</summary>
    public const float OutroSeconds = 2.3f;

    // The parts arrive one after another: top and bottom slide in, the title and buttons grow in.
    private void Intro()
    {
        top.LocalPosition = top.LocalPosition with { Y = 200f };
        bottom.LocalPosition = bottom.LocalPosition with { Y = -320f };
        top.DOLocalMoveY(-160f, 0.5f).SetDelay(0.2f).SetEase(Ease.OutBack);
        bottom.DOLocalMoveY(0f, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack);
        foreach (var b in new[] { buttonBomb, buttonRotate, button1010 })
        {
            b.Tint = Color.White;
        }
        GrowIn(title, 0.8f, 0.3f).OnComplete(StartTitleLoop);
        GrowIn(buttonRotate, 0.8f, 0.7f);
        GrowIn(button1010, 0.8f, 0.5f);
        GrowIn(buttonBomb, 0.8f, 0.7f);
        GrowIn(buttonVantrel, 0.8f, 0.6f);
        GrowIn(buttonDaily, 0.6f, 0.7f);
        GrowIn(button88, 0.6f, 0.5f);
        GrowIn(buttonRank, 0.3f, 0.8f);
        GrowIn(buttonRate, 0.3f, 1.0f);
        GrowIn(buttonShare, 0.3f, 1.2f);
        GrowIn(buttonSetting, 0.3f, 1.4f).OnComplete(() => isEndEffect = true);
    }

    private static Tween GrowIn(Node node, float duration, float delay)
    {
        node.LocalScale = new Vector3(0f, 0f, 1f);
        return node.DOScale(Vector3.One, duration).SetDelay(delay).SetEase(Ease.OutBack);
    }

    private Tween? _tweenTitle;

    private void StartTitleLoop()
    {
        _tweenTitle = title.DOScale(new Vector3(1.04f, 1.04f, 1f), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    // Everything shrinks away (the side buttons slide out), then the screen fades to black.
    private void Outro()
    {
        foreach (var b in new[] { buttonRank, buttonRate, buttonShare, buttonSetting })
        {
            b.DOScale(new Vector3(0f, 0f, 1f), 0.6f).SetEase(Ease.InBack);
        }
        buttonRotate.DOScale(new Vector3(0f, 0f, 1f), 0.4f).SetEase(Ease.InBack);
        buttonRotate.DOLocalMoveX(355f, 0.4f).SetEase(Ease.InBack);
        button1010.DOScale(new Vector3(0f, 0f, 1f), 0.6f).SetEase(Ease.InBack);
        buttonVantrel.DOScale(new Vector3(0f, 0f, 1f), 0.6f).SetEase(Ease.InBack);
        buttonDaily.DOScale(new Vector3(0f, 0f, 1f), 0.6f).SetEase(Ease.InBack);
        buttonBomb.DOScale(new Vector3(0f, 0f, 1f), 0.4f).SetEase(Ease.InBack);
        buttonBomb.DOLocalMoveX(-355f, 0.4f).SetEase(Ease.InBack);
        button88.DOScale(new Vector3(0f, 0f, 1f), 0.8f).SetDelay(0.3f).SetEase(Ease.InBack);
        _tweenTitle?.Kill();
        title.DOScale(new Vector3(0f, 0f, 1f), 1.0f).SetDelay(0.4f).SetEase(Ease.InBack);
    }

    protected override void Update()
    {
        if (BackKey.Pressed(Engine))
        {
            OnBack();
        }
        UpdateNotice();
    }

    // ---- buttons ----

    public void Goto8x8() => GotoGame(ETypeGame.Classic8x8);

    public void Goto10x10() => GotoGame(ETypeGame.Classic10x10);

    public void GotoBomb() => GotoGame(ETypeGame.Bomb);

    public void GotoTime() => GotoGame(ETypeGame.Time);

    public void GotoVantrel() => GotoGame(ETypeGame.Vantrel);

    /// <summary>Opens the Daily popup (once the intro has ended, as the mode buttons).</summary>
    public void DailyClick()
    {
        if (isEndEffect)
        {
            dailyScreen.Show();
        }
    }

    public void SettingClick() => Route(_routes.OpenSettings, "Settings are");

    public void LeaderBoardClick() => Route(_routes.OpenLeaderboard, "The leaderboard is");

    public void RateClick() => Route(_routes.Rate, "Rating is");

    public void ShareClick() => Route(_routes.Share, "Sharing is");

    /// <summary>The scene a mode plays in.</summary>
    public static string SceneOf(ETypeGame mode) => mode == ETypeGame.Vantrel ? SceneNames.Vantrel : SceneNames.GamePlay;

    /// <summary>The name the menu gives a mode.</summary>
    public static string LabelOf(ETypeGame mode) => mode switch
    {
        ETypeGame.Classic8x8 => "8×8",
        ETypeGame.Classic10x10 => "10×10",
        ETypeGame.Bomb => "Bomb",
        ETypeGame.Time => "Time",
        ETypeGame.Vantrel => "Drop",
        _ => mode.ToString(),
    };

    /// <summary>Starts a mode: ignored until the intro has ended, and only once per intro. The mode's board
    /// is derived at once; the outro plays and the screen fades before the game's scene loads.</summary>
    /// <returns>whether the game is on its way</returns>
    public bool GotoGame(ETypeGame mode)
    {
        var scene = SceneOf(mode);
        if (!Engine.Scenes.Has(scene))
        {
            ShowNotice($"{LabelOf(mode)} is not available");
            return false;
        }
        if (!isEndEffect)
        {
            return false;
        }
        isEndEffect = false;
        Data.idTypeGame = mode;
        _routes.PrepareMode?.Invoke(mode);
        GameStarting?.Invoke(mode);
        var tweens = Engine.Tweens;
        tweens.DelayedCall(0.4f, () =>
        {
            Outro();
            tweens.DelayedCall(1.4f, () =>
            {
                blackIn.SetActive(true);
                blackIn.Tint = Color.Black.WithAlpha(0f);
                blackIn.DOFade(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Engine.Scenes.LoadScene(scene));
            }).SetTarget(Node);
        }).SetTarget(Node);
        return true;
    }

    private void Route(Action<MenuScene>? route, string what)
    {
        if (route is null)
        {
            ShowNotice($"{what} not available");
            return;
        }
        route(this);
    }

    /// <summary>Back on the menu: closes the open popup, or quits the application when none is open.</summary>
    public void OnBack()
    {
        switch (Data.idPopup)
        {
            case 1:
                ClassicModes.Setting.instance(Engine)?.ResumeButton();
                break;
            case 3:
            case 4:
            case 5:
                _routes.BackInPopup?.Invoke(this, Data.idPopup);
                break;
            case 6:
                break;
            case Daily.DailyScreen.PopupId:
                dailyScreen.Hide();
                break;
            default:
                Engine.Quit();
                break;
        }
    }

    // ---- notice ----

    /// <summary>Shows a short line near the bottom of the screen for <see cref="NoticeSeconds"/>.</summary>
    public void ShowNotice(string text)
    {
        UiKit.SetText(_noticeText, text);
        _notice.SetActive(true);
        _notice.Alpha = 0f;
        _noticeShownAt = Engine.Clock.UnscaledTime;
    }

    private void UpdateNotice()
    {
        if (!_notice.ActiveSelf)
        {
            return;
        }
        float age = (float)(Engine.Clock.UnscaledTime - _noticeShownAt);
        if (age >= NoticeSeconds)
        {
            _notice.SetActive(false);
            return;
        }
        float fadeIn = MathF.Min(1f, age / NoticeFade);
        float fadeOut = MathF.Min(1f, (NoticeSeconds - age) / NoticeFade);
        _notice.Alpha = MathF.Min(fadeIn, fadeOut);
    }
}
