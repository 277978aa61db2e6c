using Quillet.Game.Services;
using Quillet.Game.SlideDrop;
using Quillet.Game.Ui;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDropMeta;

/// <summary>The current screen of the slide-drop scene.</summary>
public enum SCREEN_EVENT_TYPE
{
    PLAY = 0,
    /// <summary>A transition or a popup flow is under way.</summary>
    NONE = 1,
    /// <summary>Briefly at scene start, and while the game-over screen is up.</summary>
    MAIN = 2,
}

/// <summary>
/// The screen layer of the slide-drop scene: which screen is current, the continue offer and its
/// advertisement, the final game over, the Back key, home with the black curtain, and the handlers
/// of the scene's controls.
/// </summary>
public sealed class ScreenManager : Behaviour, IContinueRewardTarget, Quillet.Game.Services.IContinueRewardReceiver
{
    public SCREEN_EVENT_TYPE CURRENT_SCREEN = SCREEN_EVENT_TYPE.MAIN;
    public GameController? game_manager;
    public UIPop? Popup_manager;
    public Node? _blackCurtain;
    public VantrelGameOverPanel? GameOverController;
    public Routine? _corScoreCountTo;
    public Routine? _corBestScoreCountTo;

    private ISlideDropServices Services => Engine.Services.SlideDrop();

    private Entity Entity => Entity.Use(Engine);

    /// <summary>How many final game overs this scene has shown (tests and the bot).</summary>
    public int GameOvers { get; private set; }

    /// <summary>Raised when a game has ended for good, with its score, once the game-over screen is up.</summary>
    public event Action<int>? GameEnded;

    protected override void OnEnable()
    {
        if (Engine.Services.TryGet<Quillet.Game.Services.RewardReceivers>() is { } receivers)
        {
            receivers.SlideDrop = this;
            receivers.Items ??= new EntityItemStocks(Entity);
        }
    }

    protected override void OnDisable()
    {
        if (Engine.Services.TryGet<Quillet.Game.Services.RewardReceivers>() is { } receivers && ReferenceEquals(receivers.SlideDrop, this))
        {
            receivers.SlideDrop = null;
        }
    }

    void Quillet.Game.Services.IContinueRewardReceiver.OnContinueGranted() => YesContinuePop();

    void Quillet.Game.Services.IContinueRewardReceiver.OnContinueRefused(string reason) => NoContinuePop();

    protected override void Start()
    {
        Services.ShowBanner();
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.MAIN;
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
        game_manager?.StartGame(false);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.PLAY;
    }

    protected override void Update()
    {
        if (!BackKey.Pressed(Engine))
        {
            return;
        }
        // the leaderboard opened by the rank button takes the Back key while it is on top
        if (Quillet.Game.Leaderboard.UILeaderBoardController.instance(Engine) is { IsShowing: true } board && board.HandleBack())
        {
            return;
        }
        if (CURRENT_SCREEN != SCREEN_EVENT_TYPE.PLAY || Popup_manager is null)
        {
            return;
        }
        if (Popup_manager.IsShowing(UIPop.ShopPopup))
        {
            // Back closes the shop the player is looking at rather than opening the pause popup behind it.
            Services.SystemSound(2);
            Popup_manager.ClosePopup(UIPop.ShopPopup);
        }
        else if (!Popup_manager.IsShowing(UIPop.PausePopup))
        {
            Popup_manager.OpenPopup(UIPop.PausePopup);
        }
        else
        {
            Services.SystemSound(2);
            Popup_manager.ClosePopup(UIPop.PausePopup);
        }
    }

    /// <summary>Shows the continue offer of a lost game.</summary>
    public void OpenContinuePop()
    {
        _offerOpen = true;
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
        ClosePauseLeftOpen();
        Popup_manager?.OpenPopup(UIPop.ContinuePopup);
    }

    /// <summary>The offer's watch button: shows a rewarded advertisement when one is ready.</summary>
    public void YesRewordWatch()
    {
        if (!_offerOpen || _waitingForReward || !Services.IsRewardedReady)
        {
            return;
        }
        Popup_manager?.KillContinueCounter();
        _waitingForReward = true;
        Services.ShowRewarded(ETypeRewardAd.Continue);
    }

    // The offer is decided once: a second tap, a late countdown or a late advertisement outcome
    // must not run the continue or the final game over a second time.
    private bool _offerOpen;
    private bool _waitingForReward;

    /// <summary>The continue was earned.</summary>
    public void YesContinuePop()
    {
        if (!_offerOpen)
        {
            return;
        }
        _offerOpen = false;
        _waitingForReward = false;
        Popup_manager?.KillContinueCounter();
        Popup_manager?.ClosePopup(UIPop.ContinuePopup);
        StartCoroutine(AfterRealDelay(0.5f, () => game_manager?.DoContinue()));
    }

    /// <summary>The continue was declined, ran out, or its advertisement was skipped or failed.</summary>
    public void NoContinuePop()
    {
        if (!_offerOpen)
        {
            return;
        }
        _offerOpen = false;
        _waitingForReward = false;
        Popup_manager?.KillContinueCounter();
        if (Popup_manager is not null && Popup_manager.IsShowing(UIPop.ContinuePopup))
        {
            Popup_manager.ClosePopup(UIPop.ContinuePopup);
        }
        StartCoroutine(AfterRealDelay(0.5f, () => game_manager?.GameFinal()));
    }

    private static IEnumerator<Wait> AfterRealDelay(float seconds, Action action)
    {
        yield return Wait.RealSeconds(seconds);
        action();
    }

    /// <summary>The very end of a lost game: the save goes, the counter grows, the game-over screen shows.</summary>
    public void GameOver(bool isBestScore)
    {
        _ = isBestScore;
        VantrelSaveManager.In(Engine)?.ClearSaveData();
        Entity.PlayCounter += 1;
        Entity.StoreInt(Entity.KEY_PLAY_COUNTER, Entity.PlayCounter);
        Services.ShowInterstitial(() =>
        {
            if (Node.IsDestroyed)
            {
                return;
            }
            Services.GameSound(11);
            ClosePauseLeftOpen();
            GameOverController?.SetScores(Entity.CurrentScore, Entity.BestScore);
            GameOverController?.SetActive(true, false);
            StartCoroutine(AfterRealDelay(0.5f, () =>
            {
                GameOverController?.SetScores(Entity.CurrentScore, Entity.BestScore);
                int score = Entity.CurrentScore;
                game_manager?.ReSetGame(false);
                CURRENT_SCREEN = SCREEN_EVENT_TYPE.MAIN;
                GameOvers++;
                GameEnded?.Invoke(score);
            }));
        });
    }

    // Back opens the pause popup in any game state, so it can be up when a lost turn ends. The continue
    // offer runs out by itself and the game-over screen ends the game: neither may sit hidden under it.
    private void ClosePauseLeftOpen()
    {
        if (Popup_manager is not null && Popup_manager.IsShowing(UIPop.PausePopup))
        {
            Popup_manager.ClosePopup(UIPop.PausePopup);
        }
    }

    /// <summary>Fades to black and goes back to the menu.</summary>
    public void GotoHomeGame()
    {
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
        if (_blackCurtain is null)
        {
            Engine.Scenes.LoadScene(App.SceneNames.Menu);
            return;
        }
        var curtain = _blackCurtain;
        curtain.SetActive(true);
        curtain.Tint = new Quillet.Platform.Nodes.Color(0f, 0f, 0f, 0f);
        curtain.DOFade(1f, 0.5f).SetUpdate(true).OnComplete(() => Engine.Scenes.LoadScene(App.SceneNames.Menu));
    }

    private void FadeCovers()
    {
        if (game_manager is null)
        {
            return;
        }
        foreach (var cover in game_manager.UI_Tutorial_Cover)
        {
            cover.DOFadeGroup(0f, 0.2f);
        }
    }

    /// <summary>The pause popup's home button.</summary>
    public void BtnHome()
    {
        FadeCovers();
        Popup_manager?.ClosePopup(UIPop.PausePopup);
        GotoHomeGame();
    }

    /// <summary>The pause popup's restart button.</summary>
    public void BtnReStart()
    {
        FadeCovers();
        Popup_manager?.ClosePopup(UIPop.PausePopup);
        if (game_manager is not null && game_manager.CURRENT_STATE == GAME_EVENT_TYPE.PLAY)
        {
            game_manager.ReStart();
            game_manager.CURRENT_STATE = GAME_EVENT_TYPE.RESTART;
        }
    }

    /// <summary>The pause popup's tutorial button.</summary>
    public void OnTutorial()
    {
        // Back opens the pause popup in any game state; a reset in the middle of a turn or a restart
        // would leave that routine running on the tutorial's board, so the tutorial waits for play.
        if (CURRENT_SCREEN == SCREEN_EVENT_TYPE.PLAY && game_manager is { CURRENT_STATE: GAME_EVENT_TYPE.PLAY })
        {
            Popup_manager?.ClosePopup(UIPop.PausePopup);
            game_manager?.DoTutorial();
        }
        else if (CURRENT_SCREEN == SCREEN_EVENT_TYPE.MAIN)
        {
            if (Popup_manager?.PopupObjs[3] is not null)
            {
                Popup_manager.ClosePopup(3);
            }
            if (Popup_manager?.PopupObjs[5] is not null)
            {
                Popup_manager.ClosePopup(5);
            }
            StartCoroutine(AfterRealDelay(0.5f, () =>
            {
                Services.GameSound(10);
                CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
                game_manager?.DoTutorial();
                CURRENT_SCREEN = SCREEN_EVENT_TYPE.PLAY;
            }));
        }
    }

    public void OnBtnStart(UiButton button)
    {
        button.Interactable = false;
        Engine.Tweens.DelayedCall(0.6f, () => button.Interactable = true, unscaled: true);
        Services.GameSound(10);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
        game_manager?.StartGame(true);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.PLAY;
    }

    /// <summary>The game-over screen's play-again button.</summary>
    public void OnBtnReStart()
    {
        Services.GameSound(9);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
        game_manager?.StartGame(true);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.PLAY;
        GameOverController?.SetActive(false, false);
    }

    public void OpenTutorialScreen()
    {
        Services.GameSound(10);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
        game_manager?.DoTutorial();
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.PLAY;
    }

    public void CloseScreenGameover()
    {
        Services.GameSound(11);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
        GameOverController?.SetActive(true, false);
        StopCoroutine(_corScoreCountTo);
        _corScoreCountTo = StartCoroutine(ScreenCountTo(best: false));
        game_manager?.ReSetGame(false);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.MAIN;
    }

    public void CloseScreenNewRecord()
    {
        Services.GameSound(13);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
        StopCoroutine(_corBestScoreCountTo);
        _corBestScoreCountTo = StartCoroutine(ScreenCountTo(best: true));
        game_manager?.ReSetGame(false);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.MAIN;
    }

    private IEnumerator<Wait> ScreenCountTo(bool best)
    {
        var panel = GameOverController;
        if (panel is null)
        {
            yield break;
        }
        int target = best ? Entity.BestScore : Entity.CurrentScore;
        if (!best)
        {
            panel.SetBest(Entity.BestScore);
        }
        float t = 0f;
        while (t < 0.5f)
        {
            int shown = (int)(target * (t / 0.5f));
            if (best)
            {
                panel.SetBest(shown);
            }
            else
            {
                panel.SetScore(shown);
            }
            yield return Wait.Seconds(0.03f);
            Services.GameSound(15);
            t += Engine.Clock.DeltaTime;
        }
        if (best)
        {
            panel.SetBest(target);
        }
        else
        {
            panel.SetScore(target);
        }
    }

    public void BtnBackYes()
    {
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
        StartCoroutine(AfterRealDelay(0.4f, () =>
        {
            Services.GameSound(14);
            CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
        }));
    }

    public void CloseScreen()
    {
        Services.GameSound(14);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.NONE;
    }

    public void CompleteCloseScreen()
    {
        game_manager?.ReSetGame(false);
        CURRENT_SCREEN = SCREEN_EVENT_TYPE.MAIN;
    }

    /// <summary>Marks the rating as offered and opens the store page (nothing opens without an address).</summary>
    public void OnGoMarket()
    {
        Entity.IsRateUsAble = 100;
        Entity.StoreInt(Entity.KEY_IS_RATE_US_ABLE, 100);
        Services.OpenRateGame();
    }
}

/// <summary>The hammer and bomb stocks of <see cref="Entity"/>, for the advertising rewards.</summary>
public sealed class EntityItemStocks(Entity entity) : Quillet.Game.Services.IItemStocks
{
    private Entity Entity => entity;

    public int HammerItem
    {
        get => Entity.HammerItem;
        set => Entity.HammerItem = value;
    }

    public int BombItem
    {
        get => Entity.BombItem;
        set => Entity.BombItem = value;
    }
}
