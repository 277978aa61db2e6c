/*
 * Turns taps on the play screen's buttons into calls on the game controller, the popup and screen
 * managers and the shared services. Pause and restart act only while the controller's state is
 * PLAY. While enabled, it also listens for sign-in to the game services and then submits the
 * stored best score. AnimationButtons trades the score panel for a group of buttons; _isPause
 * records which of the two is out, and _isPlayAnimation marks a swap still moving and blocks the
 * pause button meanwhile.
 */
using System.Numerics;
using Quillet.Game.SlideDrop;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// The buttons of the play screen. The pause-menu button swaps the score panel for a group of
/// buttons (and back); every button plays system sound 0 when it acts.
/// </summary>
public sealed class UICanvasPlay : Behaviour
{
    public Node? _groupScore;
    public Node? _groupButtonPause;
    public bool _isPause;
    public bool _isPlayAnimation;
    public GameController? _gameController;
    public ScreenManager? screen_manager;
    public UIPop? popup_manager;

    private ISlideDropServices Services => Engine.Services.SlideDrop();

    protected override void Awake()
    {
        _gameController ??= Node.Engine?.WorldRoot.GetBehaviourInChildren<GameController>();
        if (_groupButtonPause is not null)
        {
            _groupButtonPause.LocalScale = new Vector3(0f, 0f, 1f);
            // Hidden while folded away: a control scaled to nothing must not take touches.
            _groupButtonPause.SetActive(false);
        }
        _isPause = false;
    }

    protected override void OnEnable()
    {
        if (Quillet.Game.Services.SocialManager.instance(Engine) is { } social)
        {
            // Paired with the removal in OnDisable; without that, each re-enable would add another
            // handler and one sign-in would submit the score several times.
            social.OnAuthenticateGameServices += OnAuthenticated;
        }
    }

    protected override void OnDisable()
    {
        if (Quillet.Game.Services.SocialManager.instance(Engine) is { } social)
        {
            social.OnAuthenticateGameServices -= OnAuthenticated;
        }
    }

    private void OnAuthenticated(bool signedIn)
    {
        if (signedIn)
        {
            // Uses the stored best, so a record made while signed out is submitted once sign-in
            // succeeds.
            Services.SubmitScore(ETypeGame.Vantrel, Entity.BestScore);
        }
    }

    private Entity Entity => Entity.Use(Engine);

    /// <summary>
    /// Also false without a controller, which lets the restart handler use _gameController without
    /// a null check of its own.
    /// </summary>
    private bool InPlay => _gameController is { CURRENT_STATE: GAME_EVENT_TYPE.PLAY };

    public void HandleBtnPause_Click()
    {
        if (_isPlayAnimation || !InPlay)
        {
            return;
        }
        Services.SystemSound(0);
        popup_manager?.OpenPopup(UIPop.PausePopup);
    }

    public void HandleBtnRestart_Click()
    {
        if (!InPlay)
        {
            return;
        }
        Services.SystemSound(0);
        _gameController!.ReStart();
        _gameController.CURRENT_STATE = GAME_EVENT_TYPE.RESTART;
    }

    public void HandleBtnSound_Click()
    {
        // The click is requested before the switch flips, so it goes out under the old setting.
        Services.SystemSound(0);
        Services.ToggleSound();
        popup_manager?.RefreshSwitchIcons();
    }

    public void HandleBtnRank_Click()
    {
        Services.SystemSound(0);
        Services.ShowLeaderBoard();
    }

    public void HandleBtnHome_Click()
    {
        Services.SystemSound(0);
        screen_manager?.GotoHomeGame();
    }

    public void HandleBtnRate_Click()
    {
        Services.SystemSound(0);
        Services.OpenRateGame();
    }

    public void HandleBtnMoreGame_Click()
    {
        Services.SystemSound(0);
        Services.OpenLinkDeveloper();
    }

    public void HandleBtnShare_Click()
    {
        Services.SystemSound(0);
        Services.ShareNative();
    }

    public void HandleBtnShop_Click()
    {
        Services.SystemSound(0);
        // OpenPopup throws for a number that has no popup, so without a shop the tap only plays
        // its click.
        if (popup_manager?.PopupObjs[UIPop.ShopPopup] is not null)
        {
            popup_manager.OpenPopup(UIPop.ShopPopup);
        }
    }

    /// <summary>Swaps the score panel and the button group.</summary>
    public void AnimationButtons()
    {
        _isPlayAnimation = true;
        var score = _groupScore;
        var buttons = _groupButtonPause;
        if (_isPause)
        {
            // The buttons shrink for 0.3 s while the panel waits 0.15 s and then slides for 0.3 s.
            // The panel stops last, at 0.45 s, so its tween clears the flag.
            if (score is not null)
            {
                score.DOLocalMove(score.LocalPosition + new Vector3(1000f, 0f, 0f), 0.3f).SetDelay(0.15f).SetEase(Ease.InOutBounce)
                    .OnComplete(() => _isPlayAnimation = false);
            }
            else
            {
                _isPlayAnimation = false;
            }
            buttons?.DOScale(0f, 0.3f).OnComplete(() => buttons.SetActive(false));
        }
        else
        {
            // The slide is relative: from x = 0 the panel goes to -1000, and the return adds 1000
            // to wherever it then stands. The two cancel only if this slide has ended before the
            // return starts.
            score?.DOLocalMove(score.LocalPosition - new Vector3(1000f, 0f, 0f), 0.3f);
            if (buttons is not null)
            {
                buttons.SetActive(true);
                buttons.DOScale(1f, 0.3f).SetDelay(0.15f).OnComplete(() => _isPlayAnimation = false);
            }
            else
            {
                _isPlayAnimation = false;
            }
        }
        _isPause = !_isPause;
    }

    /// <summary>Brings the score panel back when the button group is out.</summary>
    public void CheckAndShowNormal()
    {
        if (_isPause)
        {
            AnimationButtons();
        }
    }
}
