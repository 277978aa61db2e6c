using System.Globalization;
using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.Art;
using Quillet.Game.Services;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Quillet.Game.Ui.Declared;
using UiKit = Quillet.Game.Ui.Ui;

namespace Quillet.Game.Stats;

/// <summary>
/// The statistics screen, reached from the menu: a tab per mode, and for the chosen one the games
/// played, best and average score, lines (rows in Drop) cleared, the longest combo (most lines at once
/// in the classic modes), the time played and the plot of its last 50 scores. Back returns to the menu.
/// </summary>
public sealed class StatsScene : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    public const string SceneName = "Statistics";

    public static readonly Color Ink = Color.FromHex("#5B3A29");
    public static readonly Color Muted = Color.FromHex("#9A7B66");

    /// <summary>The modes in tab order.</summary>
    public static readonly ETypeGame[] Modes = [ETypeGame.Classic8x8, ETypeGame.Classic10x10, ETypeGame.Bomb, ETypeGame.Time, ETypeGame.Vantrel];

    private readonly Dictionary<ETypeGame, Node> _tabs = new();
    private readonly Dictionary<string, Node> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node> _captions = new(StringComparer.Ordinal);
    private Node _plotHolder = null!;
    private PlayStats _stats = null!;

    /// <summary>The mode shown.</summary>
    public ETypeGame Shown { get; private set; } = ETypeGame.Classic8x8;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, e => Build(e));

    public static StatsScene Build(Engine engine)
    {
        engine.Camera.Position = Vector2.Zero;
        engine.Camera.HalfHeight = 6f;
        var scene = new StatsScene();
        var ui = ScreenBuilder.Build(engine.CanvasRoot, StatsLayout.Parts(scene, engine));
        foreach (var mode in Modes)
        {
            scene._tabs[mode] = ui["Tab" + (int)mode];
        }
        foreach (var row in StatsLayout.Rows)
        {
            scene._captions[row] = ui["Caption_" + row];
            scene._values[row] = ui["Value_" + row];
        }
        scene._plotHolder = ui["PlotHolder"];
        ui["Statistics"].AddBehaviour(scene);
        return scene;
    }

    protected override void Awake()
    {
        _stats = Engine.Services.TryGet<PlayStats>() ?? new PlayStats();
        // the mode last played comes first
        Show(Array.IndexOf(Modes, Data.idTypeGame) >= 0 ? Data.idTypeGame : ETypeGame.Classic8x8);
    }

    protected override void Update()
    {
        if (BackKey.Pressed(Engine))
        {
            Back();
        }
    }

    public void Back() => Engine.Scenes.LoadScene(SceneNames.Menu);

    /// <summary>The text shown in a row ("games", "best", "average", "lines", "combo", "time").</summary>
    public string ValueOf(string row) => (_values[row].Visual as TextVisual)?.Text ?? "";

    public void Show(ETypeGame mode)
    {
        Shown = mode;
        foreach (var (m, tab) in _tabs)
        {
            ((SpriteVisual)tab.Visual!).Name = m == mode ? UiArt.ButtonOrange : UiArt.ButtonGrey;
        }
        var s = _stats.Of(mode);
        bool drop = mode == ETypeGame.Vantrel;
        var inv = CultureInfo.InvariantCulture;
        Set("games", "Games played", s.Games.ToString("N0", inv));
        Set("best", "Best score", s.Best.ToString("N0", inv));
        Set("average", "Average score", s.Average.ToString("N0", inv));
        Set("lines", drop ? "Rows cleared" : "Lines cleared", s.Lines.ToString("N0", inv));
        Set("combo", drop ? "Longest combo" : "Most lines at once", s.LongestCombo.ToString("N0", inv));
        Set("time", "Time played", Duration(s.Seconds));
        ScorePlot.Build(_plotHolder, s.Last, new Vector2(540f, 240f));
    }

    /// <summary>Seconds as "h:mm:ss" (or "m:ss" under an hour).</summary>
    public static string Duration(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        return t.TotalHours >= 1
            ? $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}"
            : $"{t.Minutes}:{t.Seconds:00}";
    }

    private void Set(string row, string caption, string value)
    {
        UiKit.SetText(_captions[row], caption);
        UiKit.SetText(_values[row], value);
    }
}
