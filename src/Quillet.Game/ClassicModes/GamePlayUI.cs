using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Game.Ui;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>The score, the best score and the pause button of the classic play screen. Shown values count to new ones over 2 s.</summary>
public sealed class GamePlayUI : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    private FilePrefs FilePrefs => FilePrefs.Of(Engine);

    public const float CountSeconds = 2f;

    // The best score sits between the crown and the score plate; long numbers get a smaller font so
    // they never run under the plate.
    internal const float BestFontSize = 40f;
    private const float BestWidth = 112f;
    private const float DigitWidthPerSize = 0.6f;

    private readonly object _scoreId = new();
    private readonly object _bestId = new();
    private int _score;
    private int _bestScore;

    /// <summary>The one GamePlayUI of the run <paramref name="engine"/> belongs to, or null.</summary>
    public static GamePlayUI? instance(Quillet.Platform.Engine engine) => ScreenInstance.Of<GamePlayUI>(engine);

    public Node txtScore { get; private set; } = null!;
    public Node txtBest { get; private set; } = null!;
    public UiButton _pauseBtn { get; private set; } = null!;

    /// <summary>The score shown; setting it rewrites the text.</summary>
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
            ClassicUi.ShowNumber(txtBest, value);
            FitBest();
        }
    }

    /// <summary>Builds the score bar at the top of the canvas.</summary>
    public static GamePlayUI Create(Node canvas)
    {
        var ui = new GamePlayUI();
        ScreenBuilder.Build(canvas, GamePlayUILayout.Parts(ui), made =>
        {
            ui.txtScore = made["txtScore"];
            ui.txtBest = made["txtBest"];
            ui._pauseBtn = made.Button("BtnPause");
            made["GamePlayUI"].AddBehaviour(ui);
        });
        return ui;
    }

    private void FitBest()
    {
        var text = (TextVisual)txtBest.Visual!;
        text.FontSize = Math.Min(BestFontSize, BestWidth / (DigitWidthPerSize * text.Text.Length));
    }

    protected override void Awake()
    {
        if (!ScreenInstance.Claim(this))
        {
            return;
        }
        score = 0;
        bestScore = 0;
    }

    protected override void OnDestroy() => ScreenInstance.Release(this);

    public void SetScore(int value) => ClassicUi.CountTo(Node, _scoreId, _score, value, CountSeconds, v => score = v);

    public void SetBest(int value) => ClassicUi.CountTo(Node, _bestId, _bestScore, value, CountSeconds, v => bestScore = v);

    /// <summary>The score counts down to 0 and the best to the mode's stored best.</summary>
    public void ResetScore()
    {
        int best = FilePrefs.GetInt(Data.KEY_BEST_SCORE, 0);
        ClassicUi.CountTo(Node, _scoreId, _score, 0, CountSeconds, v => score = v);
        ClassicUi.CountTo(Node, _bestId, _bestScore, best, CountSeconds, v => bestScore = v);
    }

    /// <summary>The pause button: only when fully shown; a click, a pulse, then the settings popup.</summary>
    public void HandleBtnPause_Click()
    {
        var n = _pauseBtn.Node;
        if (n.LocalScale.Y < 0.99f)
        {
            return;
        }
        GameBlockManager.instance(Engine)?.Sound("btn", 0.6f);
        n.Engine!.Tweens.Kill(n);
        n.LocalScale = Vector3.One;
        n.DOScale(1.1f, 0.2f).SetLoops(2, LoopType.Yoyo).SetId(n);
        SettingClick();
    }

    /// <summary>
    /// Opens the settings popup unless one is opening or the game is paused. Before play begins (the
    /// board's opening) it stays shut too: the start of play clears the pause, which would leave an
    /// open popup over a board that takes drops.
    /// </summary>
    public void SettingClick()
    {
        if (Data.isPauseGame || Data.isPlayEffect || GameBlockManager.instance(Engine) is { IsOpened: false })
        {
            return;
        }
        Data.isPlayEffect = true;
        Data.idPopup = 1;
        Data.isPauseGame = true;
        Setting.instance(Engine)?.SetActive(true);
    }
}
