/*
 * Runs the panel shown when a classic game ends, and the fade that leaves a classic screen. Create
 * builds the node tree, stores the nodes the controller drives and attaches it, so it must run
 * before anything else here is used. SetScore and SetBest count the numbers up through the score
 * and bestScore setters, which keep field and text in step, while SetActive opens and closes the
 * panel. The buttons act on the play screen's GameBlockManager, looked up at each press and
 * allowed to be absent, or on the classic services.
 */
using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Ui;
using Quillet.Game.Ui.Declared;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>The game-over panel of the classic screen: the score and best counting up, replay, home, rank, rate and share.</summary>
public sealed class GameOverController : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    public const float CountSeconds = 2f;

    /// <summary>
    /// Separate identities passed to CountTo, so the count of the score and that of the best are
    /// told apart on the same node.
    /// </summary>
    private readonly object _scoreId = new();
    private readonly object _bestId = new();
    private int _score;
    private int _bestScore;

    /// <summary>The one GameOverController of the run <paramref name="engine"/> belongs to, or null.</summary>
    public static GameOverController? instance(Engine engine) => ScreenInstance.Of<GameOverController>(engine);

    public Node frame { get; private set; } = null!;
    public Node title { get; private set; } = null!;
    public Node txtScore { get; private set; } = null!;
    public Node txtHighScore { get; private set; } = null!;
    public Node dimmer { get; private set; } = null!;
    public Node newBest { get; private set; } = null!;

    /// <summary>
    /// Stays true during the closing pulse, because frame is switched off only in that pulse's
    /// callback.
    /// </summary>
    public bool IsOpen => frame.ActiveSelf;

    public int score
    {
        get => _score;
        set
        {
            _score = value;
            ClassicUi.ShowNumber(txtScore, value);
        }
    }

    public int bestScore
    {
        get => _bestScore;
        set
        {
            _bestScore = value;
            ClassicUi.ShowNumber(txtHighScore, value);
        }
    }

    public static GameOverController Create(Node canvas)
    {
        var c = new GameOverController();
        // The controller has to exist before the layout is made, since the layout binds its
        // buttons to methods of this instance.
        ScreenBuilder.Build(canvas, GameOverLayout.Parts(c), ui =>
        {
            c.dimmer = ui["Dimmer"];
            c.frame = ui["frame"];
            c.title = ui["title"];
            c.txtScore = ui["txtScore"];
            c.txtHighScore = ui["txtHighScore"];
            c.newBest = ui["NewBest"];
            // Attached last, so the node properties are already set when the behaviour joins the
            // tree.
            ui["GameOver"].AddBehaviour(c);
        });
        return c;
    }

    protected override void Awake()
    {
        if (!ScreenInstance.Claim(this))
        {
            return;
        }
    }

    protected override void OnDestroy() => ScreenInstance.Release(this);

    private IClassicServices Services => ClassicServices.Of(Node.Engine);

    /// <summary>Shows the panel with a pulse, or pulses and hides it.</summary>
    public void SetActive(bool isActive, bool isHigh)
    {
        if (isActive)
        {
            title.LocalScale = Vector3.One;
            // Either source is enough: with isHigh false the badge still shows if the manager has
            // isHighScore set; without a manager only isHigh counts.
            newBest.SetActive(isHigh || (GameBlockManager.instance(Engine)?.isHighScore ?? false));
            dimmer.SetActive(true);
            frame.SetActive(true);
            frame.LocalScale = Vector3.One;
            ClassicUi.Pulse(frame);
        }
        else
        {
            ClassicUi.Pulse(frame, () =>
            {
                dimmer.SetActive(false);
                frame.SetActive(false);
            });
        }
    }

    public void SetScore(int value)
    {
        // Puts 0 on screen at once, so a panel that last showed 300 does not flash it before
        // counting to the new value.
        score = 0;
        ClassicUi.CountTo(Node, _scoreId, 0, value, CountSeconds, v => score = v);
    }

    public void SetBest(int value)
    {
        bestScore = 0;
        ClassicUi.CountTo(Node, _bestId, 0, value, CountSeconds, v => bestScore = v);
    }

    public void ResetScore()
    {
        // Unlike SetScore, starts from the number now shown: 500 runs down to 0 over CountSeconds.
        ClassicUi.CountTo(Node, _scoreId, _score, 0, CountSeconds, v => score = v);
        ClassicUi.CountTo(Node, _bestId, _bestScore, 0, CountSeconds, v => bestScore = v);
    }

    /// <summary>Plays the count-up tick.</summary>
    public void StepTime() => Services.PlaySound("score", 0.8f);

    /// <summary>Play again.</summary>
    public void ReSetButton()
    {
        if (!frame.ActiveSelf)
        {
            return;
        }
        GameBlockManager.instance(Engine)?.RePlayButton();
        // GamePlayUI.SettingClick refuses to open the settings while either of these two flags is
        // set, so both must be cleared for the new game.
        Data.isPauseGame = false;
        Data.isPlayEffect = false;
        Data.idPopup = 0;
        SetActive(false, false);
    }

    public void HomeButton()
    {
        var engine = Engine;
        // Must come before FadeOutTo, whose own tween would otherwise be killed and the menu never
        // loaded.
        engine.Tweens.KillAll();
        var manager = GameBlockManager.instance(Engine);
        // Only an unfinished game is saved here; one that is over is not written again.
        if (!Data.isGameOver)
        {
            manager?.SaveGameData();
        }
        ClassicScreens.FadeOutTo(engine, manager?.blackOut, SceneNames.Menu);
    }

    public void RankButton() => Services.OpenLeaderboard();

    public void RateButton() => Services.OpenRateGame();

    public void ShareButton() => Services.ShareNative();
}

/// <summary>Screen changes of the classic screens.</summary>
public static class ClassicScreens
{
    /// <summary>Shows the black cover, fades it to opaque over 0.5 s, then loads <paramref name="scene"/>.</summary>
    public static void FadeOutTo(Engine engine, Node? cover, string scene)
    {
        // Without a usable cover, as when there is no manager, the scene loads at once with no
        // fade.
        if (cover is null || cover.IsDestroyed)
        {
            engine.Scenes.LoadScene(scene);
            return;
        }
        cover.SetActive(true);
        cover.Tint = Color.Black.WithAlpha(0f);
        // Moved behind its siblings in order so that it covers them; the scene loads only when the
        // fade completes.
        cover.SetAsLastSibling();
        cover.DOFade(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => engine.Scenes.LoadScene(scene));
    }
}
