using System.Numerics;
using Quillet.Game.Art;
using Quillet.Platform.Nodes;
using Quillet.Game.Ui.Declared;
using Color = Quillet.Platform.Nodes.Color;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// The four explanations of the tutorial, one before each turn: a small picture of the move the turn
/// teaches and a few words. They sit over the score panel and the two top rows, which the tutorial
/// never fills, and take no touches.
/// </summary>
public static class TutorialCovers
{
    /// <summary>The words of each cover, in turn order.</summary>
    public static readonly IReadOnlyList<string> Texts =
    [
        "Drag the glowing block sideways.\nFill every gap of a row to clear it!",
        "Blocks drop when nothing holds them up.\nSlide this one over the hole!",
        "Blocks above fall into the space you leave.\nTwo rows can go in one move!",
        "One move can set off many rows.\nClear them in a row for a combo!",
    ];

    /// <summary>Where the covers stand on the canvas (centre-anchored).</summary>
    public static readonly Vector2 Place = new(0f, 445f);

    private static readonly Color Cream = Color.FromHex("#FFF4DC");
    private static readonly Color Brown = Color.FromHex("#5A3418");

    /// <summary>The covers' parts, hidden and transparent, in turn order.</summary>
    public static UiPart[] Parts() =>
    [
        .. Texts.Select((text, k) =>
            new Group("UI_Tutorial_Cover" + k, Place) { Order = 30, Alpha = 0f, Hidden = true }.Has(
                new Image("Panel", SlideDropArt.PopupBox, SlideDropArt.TutorialPanelSize),
                new Label("Step", $"HOW TO PLAY  {k + 1}/{Texts.Count}", 28f, Cream, new(0f, 136f)) { Outline = Brown },
                new Image("Picture", SlideDropArt.TutorialCover(k), SlideDropArt.TutorialCoverSize, new(0f, 30f)),
                new Label("Text", text, 25f, Brown, new(0f, -100f)))),
    ];

    /// <summary>Builds the covers under <paramref name="parent"/>, hidden and transparent, in turn order.</summary>
    public static List<Node> Build(Node parent)
    {
        var made = ScreenBuilder.Build(parent, Parts());
        return [.. Enumerable.Range(0, Texts.Count).Select(k => made["UI_Tutorial_Cover" + k])];
    }
}
