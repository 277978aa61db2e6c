using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.Art;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using UiKit = Quillet.Game.Ui.Ui;

namespace Quillet.Game.KeyPlay;

/// <summary>
/// The key legend: a panel over every screen, shown and hidden with ? or F1, that lists the keys of the
/// screen it is on (and the gamepad's buttons). A small tag at the top of the menu says how to open it.
/// It catches no touches: the screen under it plays on.
/// </summary>
public sealed class KeyLegend
{
    /// <summary>Canvas drawing order of the legend (above the focus ring).</summary>
    public const int LegendOrder = 960;

    private readonly Engine _engine;
    private Node? _panel;
    private Node? _tag;
    private string _scene = "";

    public KeyLegend(Engine engine)
    {
        _engine = engine;
        engine.Scenes.SceneLoaded += OnScene;
    }

    public bool IsShown => _panel is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The lines the legend shows on a scene: key, then what it does.</summary>
    public static IReadOnlyList<(string Key, string Does)> LinesFor(string scene) => scene switch
    {
        SceneNames.GamePlay =>
        [
            ("Tab  1 2 3", "pick up a piece of the tray"),
            ("Arrows  WASD", "move the piece over the board"),
            ("Enter  Space", "place the piece"),
            ("Esc", "put the piece back / settings"),
            ("Arrows (no piece)", "move between the buttons"),
        ],
        SceneNames.Play or SceneNames.Vantrel =>
        [
            ("Up  Down  Tab", "choose a bar"),
            ("Left  Right", "slide the chosen bar"),
            ("Enter  Space", "drop it (or take it)"),
            ("Esc", "put the bar back / pause"),
            ("H  B  M", "hammer, bomb, magnet"),
        ],
        _ =>
        [
            ("Arrows  WASD", "move between the buttons"),
            ("Enter  Space", "press the button"),
            ("Esc", "back (on the menu: quit)"),
        ],
    };

    /// <summary>Lines shown on every screen.</summary>
    public static IReadOnlyList<(string Key, string Does)> Common { get; } =
    [
        ("F11  Alt+Enter", "full screen"),
        ("? F1", "show or hide this legend"),
        ("Gamepad", "d-pad or stick: move, A: press or place"),
        ("", "B: back, Start: pause, LB/RB: next piece"),
    ];

    public void Toggle()
    {
        if (IsShown)
        {
            _panel!.SetActive(false);
            return;
        }
        Build();
        _panel!.SetActive(true);
    }

    private void OnScene(string scene)
    {
        _scene = scene;
        if (IsShown)
        {
            Build();
            _panel!.SetActive(true);
        }
        if (_tag is null || _tag.IsDestroyed)
        {
            _tag = new Node("KeyLegendTag") { Persistent = true, Order = LegendOrder, LocalPosition = new Vector3(0f, 612f, 0f) };
            _engine.CanvasRoot.AddChild(_tag);
            var cap = UiKit.Image(_tag, "Cap", KeysArt.KeyCap, new Vector2(250f, 40f));
            cap.Tint = Color.Black.WithAlpha(0.35f);
            UiKit.Label(_tag, "Text", "F1 or ?  keys", 24f, Color.White);
        }
        _tag.SetActive(scene == SceneNames.Menu);
    }

    private void Build()
    {
        _panel?.Destroy();
        var lines = LinesFor(_scene);
        int count = lines.Count + Common.Count;
        float rowH = 52f;
        float height = 130f + count * rowH;
        var panel = new Node("KeyLegend") { Persistent = true, Order = LegendOrder };
        _engine.CanvasRoot.AddChild(panel);
        var back = UiKit.Image(panel, "Back", UiArt.Rounded, new Vector2(680f, height));
        back.Tint = Color.FromHex("#1B1330").WithAlpha(0.92f);
        UiKit.Label(panel, "Title", "KEYS", 40f, Color.FromHex("#FFD45A"), new Vector2(0f, height / 2f - 50f));
        float y = height / 2f - 110f;
        int i = 0;
        foreach (var (key, does) in lines.Concat(Common))
        {
            var row = UiKit.Empty(panel, "Row" + i++, new Vector2(0f, y));
            var cap = UiKit.Image(row, "Cap", KeysArt.KeyCap, new Vector2(230f, 42f), new Vector2(-200f, 0f));
            cap.Tint = Color.FromHex("#FFE9B0");
            UiKit.Label(row, "Key", key, 22f, Color.FromHex("#2A1B47"), new Vector2(-200f, 0f));
            UiKit.Label(row, "Does", does, 22f, Color.White, new Vector2(-70f, 0f), TextAlign.Left);
            y -= rowH;
        }
        _panel = panel;
    }
}
