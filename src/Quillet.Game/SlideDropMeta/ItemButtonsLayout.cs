using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;
using Color = Quillet.Platform.Nodes.Color;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// How the item row is laid out under the score panel: hammer, bomb and magnet side by side, each with
/// its light behind it and its count badge, the first two with a "+" on their upper corner; and the
/// magnet explanation under the row.
/// </summary>
public static class ItemButtonsLayout
{
    private static readonly Color Cream = VantrelScene.Cream;
    private static readonly Color Brown = VantrelScene.Brown;
    private static readonly Vector2 GlowSize = ItemButtons.ButtonSize * 1.6f;

    // x of the three buttons
    public const float HammerX = -100f;
    public const float BombX = 0f;
    public const float MagnetX = 100f;

    public static UiPart[] Parts() =>
    [
        new Group("GroupItems", new(0f, ItemButtons.RowY)) { Order = 5 }.Has([
            .. StockButton("BtnHammer", "hammer", HammerX),
            .. StockButton("BtnBomb", "bomb", BombX),
            new Image("BtnMagnetGlow", SlideDropArt.ItemGlow, GlowSize, new(MagnetX, 0f)),
            new Button("BtnMagnet", SlideDropArt.ItemButton("magnet"), ItemButtons.ButtonSize, new(MagnetX, 0f)).Has(
                new Image("BtnItemMagetic_On", SlideDropArt.ItemButton("magnet_on"), ItemButtons.ButtonSize) { Tint = Color.White with { A = 0f } },
                CountBadge()),
        ]),
        new Group("UI_Magnetic_Explain", new(0f, ItemButtons.RowY - 110f)) { Order = 30, Alpha = 0f }.Has(
            new Image("Box", SlideDropArt.PopupRibbon, new(600f, 96f)),
            new Label("Text", "A combo of 5 rows earns a magnet!", 30f, Cream, new(0f, 4f)) { Outline = Brown }),
    ];

    // The light is the button's elder sibling, so it is drawn behind the button; the "+" sits on the
    // button's upper corner, above it, so a tap there reaches the "+".
    private static UiPart[] StockButton(string name, string item, float x) =>
    [
        new Image(name + "Glow", SlideDropArt.ItemGlow, GlowSize, new(x, 0f)) { Hidden = true },
        new Button(name, SlideDropArt.ItemButton(item), ItemButtons.ButtonSize, new(x, 0f)).Has(CountBadge()),
        new Button(name + "Plus", SlideDropArt.PlusBadge, new(44f, 44f), new(x + 30f, 30f)) { Order = 2, Hidden = true },
    ];

    private static UiPart CountBadge() =>
        new Image("CountBadge", SlideDropArt.CountBadge, new(34f, 34f), new(26f, -26f)) { Order = 1 }.Has(
            new Label("ItemCounter", "0", 22f, Cream, new(0f, 1f)) { Outline = Brown });
}
