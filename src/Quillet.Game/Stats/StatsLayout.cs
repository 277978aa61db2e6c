using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Stats;

/// <summary>
/// How the statistics screen is laid out: the title, a tab per mode, the panel of numbers (a caption
/// at the left and its value at the right of each row), the panel of the last scores' plot, and back
/// and awards along the bottom.
/// </summary>
public static class StatsLayout
{
    /// <summary>The rows of the numbers panel, top to bottom.</summary>
    public static readonly string[] Rows = ["games", "best", "average", "lines", "combo", "time"];

    private static readonly Vector2 TabSize = new(128f, 72f);
    private const float TabPitch = 138f;
    private const float FirstRowY = 150f;
    private const float RowPitch = 60f;
    private static readonly Vector2 BottomButtonSize = new(280f, 84f);

    /// <summary>The screen's parts; tabs and back call <paramref name="scene"/>.</summary>
    public static UiPart Parts(StatsScene scene, Engine engine) =>
        new Group("Statistics").Has([
            new Image("Background", UiArt.Background, UiArt.ScreenSize),
            new Image("Title", UiArt.Title, new(560f, 150f), new(0f, 550f)).Has(
                new Label("Text", "STATISTICS", 56f, Color.White, new(0f, 6f)) { Outline = Color.FromHex("#9C2F1F") }),
            .. StatsScene.Modes.Select((mode, i) =>
                Button.WithText("Tab" + (int)mode, UiArt.ButtonOrange, TabSize, new(-276f + i * TabPitch, 420f), Menu.MenuScene.LabelOf(mode), 30f, Color.White, () => scene.Show(mode))),
            new Image("Numbers", UiArt.Panel, new(640f, 390f), new(0f, 185f)).Has(
                [.. Rows.SelectMany((row, i) => new UiPart[]
                {
                    new Label("Caption_" + row, "", 30f, StatsScene.Muted, new(-280f, FirstRowY - i * RowPitch)) { Align = TextAlign.Left },
                    new Label("Value_" + row, "", 34f, StatsScene.Ink, new(280f, FirstRowY - i * RowPitch)) { Align = TextAlign.Right },
                })]),
            new Image("PlotPanel", UiArt.Panel, new(640f, 380f), new(0f, -205f)).Has(
                new Label("PlotTitle", "Last 50 scores", 28f, StatsScene.Muted, new(0f, 158f)),
                new Group("PlotHolder", new(24f, -25f))),
            Button.WithText("BtnBack", UiArt.ButtonBlue, BottomButtonSize, new(-150f, -470f), "BACK", 40f, Color.White, scene.Back),
            Button.WithText("BtnAwards", UiArt.ButtonPurple, BottomButtonSize, new(150f, -470f), "AWARDS", 40f, Color.White,
                () => engine.Scenes.LoadScene(Achievements.AchievementsScene.SceneName)),
        ]);
}
