using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.Art;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Quillet.Game.Ui.Declared;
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
            _tag = ScreenBuilder.Build(_engine.CanvasRoot, Tag())["KeyLegendTag"];
        }
        _tag.SetActive(scene == SceneNames.Menu);
    }

    private void Build()
    {
        _panel?.Destroy();
        _panel = ScreenBuilder.Build(_engine.CanvasRoot, Panel([.. LinesFor(_scene), .. Common]))["KeyLegend"];
    }

    // The tag at the top of the menu that says how to open the legend.
    private static UiPart Tag() =>
        new Group("KeyLegendTag", new(0f, 612f)) { Persistent = true, Order = LegendOrder }.Has(
            new Image("Cap", KeysArt.KeyCap, new(250f, 40f)) { Tint = Color.Black.WithAlpha(0.35f) },
            new Label("Text", "F1 or ?  keys", 24f, Color.White));

    // The legend: a dark card with the title, then one row a key: its cap and what it does.
    private static UiPart Panel(IReadOnlyList<(string Key, string Does)> rows)
    {
        const float rowH = 52f;
        float height = 130f + rows.Count * rowH;
        float top = height / 2f - 110f;
        return new Group("KeyLegend") { Persistent = true, Order = LegendOrder }.Has([
            new Image("Back", UiArt.Rounded, new(680f, height)) { Tint = Color.FromHex("#1B1330").WithAlpha(0.92f) },
            new Label("Title", "KEYS", 40f, Color.FromHex("#FFD45A"), new(0f, height / 2f - 50f)),
            .. rows.Select((r, i) => new Group("Row" + i, new(0f, top - i * rowH)).Has(
                new Image("Cap", KeysArt.KeyCap, new(230f, 42f), new(-200f, 0f)) { Tint = Color.FromHex("#FFE9B0") },
                new Label("Key", r.Key, 22f, Color.FromHex("#2A1B47"), new(-200f, 0f)),
                new Label("Does", r.Does, 22f, Color.White, new(-70f, 0f)) { Align = TextAlign.Left })),
        ]);
    }
}
