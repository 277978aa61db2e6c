using System.Globalization;
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Achievements;

/// <summary>
/// How the achievements page is laid out: the title and the count earned, then a panel with one row per
/// achievement (its star, title and description at the left, its progress bar and "counter / target"
/// at the right), and back and stats along the bottom.
/// </summary>
public static class AchievementsLayout
{
    private static readonly Vector2 BarSize = new(130f, 10f);
    private static readonly Vector2 BarAt = new(230f, -11f);
    private static readonly Vector2 BottomButtonSize = new(280f, 80f);

    /// <summary>The page's parts as <paramref name="book"/> stands; back calls <paramref name="scene"/>.</summary>
    public static UiPart Parts(AchievementsScene scene, AchievementBook book, Engine engine)
    {
        var all = AchievementCatalog.All;
        const float rowHeight = AchievementsScene.RowHeight;
        float top = all.Count * rowHeight / 2f - rowHeight / 2f - 8f;
        return new Group("Achievements").Has(
            new Image("Background", UiArt.Background, UiArt.ScreenSize),
            new Image("Title", UiArt.Title, new(560f, 130f), new(0f, 565f)).Has(
                new Label("Text", "AWARDS", 52f, Color.White, new(0f, 8f)) { Outline = Color.FromHex("#9C2F1F") }),
            new Label("Count", $"{book.EarnedCount} of {all.Count} earned", 28f, AchievementsScene.Ink, new(0f, 474f)),
            new Image("List", UiArt.Panel, new(690f, all.Count * rowHeight + 100f), new(0f, -8f)).Has(
                [.. all.Select((a, i) => Row(a, book, new(0f, top - i * rowHeight)))]),
            Button.WithText("BtnBack", UiArt.ButtonBlue, BottomButtonSize, new(-150f, -500f), "BACK", 38f, Color.White, scene.Back),
            Button.WithText("BtnStats", UiArt.ButtonGreen, BottomButtonSize, new(150f, -500f), "STATS", 38f, Color.White,
                () => engine.Scenes.LoadScene(Stats.StatsScene.SceneName)));
    }

    private static UiPart Row(Achievement a, AchievementBook book, Vector2 at)
    {
        int progress = Math.Min(book.Progress(a), a.Target);
        bool earned = book.IsEarned(a);
        var inv = CultureInfo.InvariantCulture;
        return new Group(a.Key, at).Has(
            new Image("Star", earned ? UiArt.Star : UiArt.StarEmpty, new(40f, 40f), new(-300f, 0f)),
            new Label("Title", a.Title, 24f, earned ? AchievementsScene.Ink : AchievementsScene.Muted, new(-270f, 10f)) { Align = TextAlign.Left },
            new Label("Description", a.Description, 17f, AchievementsScene.Muted, new(-270f, -12f)) { Align = TextAlign.Left },
            new Image("Bar", UiArt.Solid, BarSize, BarAt) { Tint = AchievementsScene.BarBack },
            new Image("Fill", UiArt.Solid, BarSize, BarAt) { Fill = a.Target == 0 ? 1f : progress / (float)a.Target, Tint = earned ? AchievementsScene.BarDone : AchievementsScene.BarFill },
            new Label("Progress", $"{progress.ToString("N0", inv)} / {a.Target.ToString("N0", inv)}", 20f, AchievementsScene.Ink, new(295f, 10f)) { Align = TextAlign.Right });
    }
}
