using System.Globalization;
using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.Art;
using Quillet.Game.Services;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using UiKit = Quillet.Game.Ui.Ui;

namespace Quillet.Game.Achievements;

/// <summary>
/// The achievements page: every achievement with its star (gold when earned), what it asks, and its
/// progress as a bar and as "counter / target". Back returns to the menu.
/// </summary>
public sealed class AchievementsScene : Behaviour
{
    public const string SceneName = "Achievements";

    public const float RowHeight = 50f;

    public static readonly Color Ink = Color.FromHex("#5B3A29");
    public static readonly Color Muted = Color.FromHex("#9A7B66");
    public static readonly Color BarBack = Color.FromHex("#E9D8C4");
    public static readonly Color BarFill = Color.FromHex("#F2A93B");
    public static readonly Color BarDone = Color.FromHex("#5CB85C");

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, e => Build(e));

    public static AchievementsScene Build(Engine engine)
    {
        engine.Camera.Position = Vector2.Zero;
        engine.Camera.HalfHeight = 6f;
        var book = AchievementBook.Of(engine);
        var root = UiKit.Empty(engine.CanvasRoot, "Achievements");
        UiKit.Image(root, "Background", UiArt.Background, UiArt.ScreenSize);
        var title = UiKit.Image(root, "Title", UiArt.Title, new Vector2(560f, 130f), new Vector2(0f, 565f));
        var titleText = UiKit.Label(title, "Text", "AWARDS", 52f, Color.White, new Vector2(0f, 8f));
        ((TextVisual)titleText.Visual!).Outline = Color.FromHex("#9C2F1F");
        var all = AchievementCatalog.All;
        UiKit.Label(root, "Count", $"{book.EarnedCount} of {all.Count} earned", 28f, Ink, new Vector2(0f, 474f));

        var panel = UiKit.Image(root, "List", UiArt.Panel, new Vector2(690f, all.Count * RowHeight + 100f), new Vector2(0f, -8f));
        float top = all.Count * RowHeight / 2f - RowHeight / 2f - 8f;
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            int progress = Math.Min(book.Progress(a), a.Target);
            bool earned = book.IsEarned(a);
            var row = UiKit.Empty(panel, a.Key, new Vector2(0f, top - i * RowHeight));
            UiKit.Image(row, "Star", earned ? UiArt.Star : UiArt.StarEmpty, new Vector2(40f, 40f), new Vector2(-300f, 0f));
            UiKit.Label(row, "Title", a.Title, 24f, earned ? Ink : Muted, new Vector2(-270f, 10f), TextAlign.Left);
            UiKit.Label(row, "Description", a.Description, 17f, Muted, new Vector2(-270f, -12f), TextAlign.Left);
            var back = UiKit.Image(row, "Bar", UiArt.Solid, new Vector2(130f, 10f), new Vector2(230f, -11f));
            back.Tint = BarBack;
            var fill = UiKit.Image(row, "Fill", UiArt.Solid, new Vector2(130f, 10f), new Vector2(230f, -11f));
            ((SpriteVisual)fill.Visual!).FillAmount = a.Target == 0 ? 1f : progress / (float)a.Target;
            fill.Tint = earned ? BarDone : BarFill;
            UiKit.Label(row, "Progress", $"{progress.ToString("N0", inv)} / {a.Target.ToString("N0", inv)}", 20f, Ink, new Vector2(295f, 10f), TextAlign.Right);
        }

        var scene = new AchievementsScene();
        UiKit.TextButton(root, "BtnBack", UiArt.ButtonBlue, new Vector2(280f, 80f), new Vector2(-150f, -500f), "BACK", 38f, Color.White, scene.Back);
        UiKit.TextButton(root, "BtnStats", UiArt.ButtonGreen, new Vector2(280f, 80f), new Vector2(150f, -500f), "STATS", 38f, Color.White,
            () => engine.Scenes.LoadScene(Stats.StatsScene.SceneName));
        root.AddBehaviour(scene);
        return scene;
    }

    protected override void Update()
    {
        if (BackKey.Pressed(Engine))
        {
            Back();
        }
    }

    public void Back() => Engine.Scenes.LoadScene(SceneNames.Menu);
}
