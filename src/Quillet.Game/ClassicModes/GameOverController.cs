using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Ui;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>The game-over panel of the classic screen: the score and best counting up, replay, home, rank, rate and share.</summary>
public sealed class GameOverController : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    public const float CountSeconds = 2f;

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
        var root = new Node("GameOver") { Order = 40 };
        canvas.AddChild(root);
        var c = new GameOverController();
        c.dimmer = Ui.Ui.Blocker(root, "Dimmer", ClassicUi.Dim);
        var frame = Ui.Ui.Image(root, "frame", ClassicArt.Panel, ClassicArt.PanelSize, new Vector2(0f, 40f));
        c.frame = frame;
        c.title = Ui.Ui.Image(frame, "title", "classic/gameover_title", new Vector2(520f, 150f), new Vector2(0f, 330f));
        ClassicUi.Text(frame, "ScoreCaption", "SCORE", 34f, ClassicUi.TextGold, new Vector2(0f, 215f));
        c.txtScore = ClassicUi.Text(frame, "txtScore", "0", 96f, ClassicUi.TextLight, new Vector2(0f, 140f));
        ClassicUi.Text(frame, "BestCaption", "BEST", 30f, ClassicUi.TextGold, new Vector2(0f, 55f));
        c.txtHighScore = ClassicUi.Text(frame, "txtHighScore", "0", 54f, ClassicUi.TextLight, new Vector2(0f, 5f));
        c.newBest = Ui.Ui.Image(frame, "NewBest", "classic/new_best", new Vector2(180f, 70f), new Vector2(195f, 212f));
        c.newBest.LocalRotation = -12f;
        c.newBest.SetActive(false);

        // the lowest row's captions stay inside the panel's cream face
        ClassicUi.IconButton(frame, "BtnReplay", "replay", new Vector2(0f, -125f), "", c.ReSetButton, 150f);
        ClassicUi.IconButton(frame, "BtnHome", "home", new Vector2(-200f, -125f), "HOME", c.HomeButton, 100f);
        ClassicUi.IconButton(frame, "BtnRank", "rank", new Vector2(200f, -125f), "RANK", c.RankButton, 100f);
        ClassicUi.IconButton(frame, "BtnRate", "rate", new Vector2(-80f, -255f), "RATE", c.RateButton, 84f);
        ClassicUi.IconButton(frame, "BtnShare", "share", new Vector2(80f, -255f), "SHARE", c.ShareButton, 84f);

        root.AddBehaviour(c);
        c.dimmer.SetActive(false);
        frame.SetActive(false);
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
        Data.isPauseGame = false;
        Data.isPlayEffect = false;
        Data.idPopup = 0;
        SetActive(false, false);
    }

    public void HomeButton()
    {
        var engine = Engine;
        engine.Tweens.KillAll();
        var manager = GameBlockManager.instance(Engine);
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
        if (cover is null || cover.IsDestroyed)
        {
            engine.Scenes.LoadScene(scene);
            return;
        }
        cover.SetActive(true);
        cover.Tint = Color.Black.WithAlpha(0f);
        cover.SetAsLastSibling();
        cover.DOFade(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => engine.Scenes.LoadScene(scene));
    }
}
