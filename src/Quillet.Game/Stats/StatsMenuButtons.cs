/*
 * Declares two caption buttons as plain parts; no node exists until a ScreenBuilder makes them.
 * Each click handler keeps the engine it was given and loads its scene by name.
 */
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Stats;

/// <summary>The menu's two small buttons under the modes: the statistics screen and the achievements page.</summary>
public static class StatsMenuButtons
{
    /// <summary>
    /// With centres at x = -119 and 119, a width of 222 leaves a gap of 238 - 222 = 16 between the
    /// buttons.
    /// </summary>
    private static readonly Vector2 Size = new(222f, 84f);
    private static readonly Color Shade = Color.FromHex("#5B3A29");

    public static UiPart[] Parts(Engine engine) =>
    [
        Small("BtnStats", UiArt.ButtonGreen, new(-119f, -322f), "Stats", () => engine.Scenes.LoadScene(StatsScene.SceneName)),
        Small("BtnAwards", UiArt.ButtonYellow, new(119f, -322f), "Awards", () => engine.Scenes.LoadScene(Achievements.AchievementsScene.SceneName)),
    ];

    private static UiPart Small(string name, string sprite, Vector2 at, string caption, Action onClick) =>
        new Button(name, sprite, Size, at) { OnClick = onClick }.Has(
            new Label("Text", caption, 36f, Color.White) { Outline = Shade });
}
