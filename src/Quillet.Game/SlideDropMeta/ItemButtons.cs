using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.SlideDrop;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Platform.Nodes;
using Color = Quillet.Platform.Nodes.Color;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// Builds the item row of the play screen (hammer, bomb and magnet buttons with their counters and
/// "+" badges), the item pictures over the board (the flying magnet, the earned magnet, the bomb's
/// row light and blast, the magnet explanation) and the shop popup, and links them to the controller.
/// </summary>
public sealed class ItemButtons
{
    /// <summary>Height of the item row below the top of the screen, in canvas pixels.</summary>
    public const float RowY = -168f;

    public static readonly Vector2 ButtonSize = new(74f, 74f);

    private static readonly Color Cream = Color.FromHex("#FFF4DC");
    private static readonly Color Brown = Color.FromHex("#5A3418");

    private UIHammerItem _hammer = null!;
    private UIBombItem _bomb = null!;
    private UIMagicItem _magnet = null!;
    private Node _magnetFlying = null!;
    private Node _magnetEarned = null!;
    private Node _explain = null!;
    private Node _highlight = null!;
    private Node _blast = null!;

    /// <summary>The three buttons under <paramref name="top"/> and the item pictures on <paramref name="world"/>.</summary>
    public static ItemButtons Build(Node top, Node world)
    {
        var b = new ItemButtons();
        var row = UiKit.Empty(top, "GroupItems", new Vector2(0f, RowY));
        row.Order = 5;
        b._hammer = StockButton(row, "BtnHammer", "hammer", -100f, new UIHammerItem());
        b._bomb = StockButton(row, "BtnBomb", "bomb", 0f, new UIBombItem());

        var glow = UiKit.Image(row, "BtnMagnetGlow", SlideDropArt.ItemGlow, ButtonSize * 1.6f, new Vector2(100f, 0f));
        var magnet = UiKit.Button(row, "BtnMagnet", SlideDropArt.ItemButton("magnet"), ButtonSize, new Vector2(100f, 0f));
        var on = UiKit.Image(magnet.Node, "BtnItemMagetic_On", SlideDropArt.ItemButton("magnet_on"), ButtonSize);
        on.Tint = on.Tint with { A = 0f };
        var counter = CountBadge(magnet.Node);
        b._magnet = magnet.Node.AddBehaviour(new UIMagicItem { _btn = magnet, ItemCounter = counter, BtnItemMagetic_On = on, Glow = glow });
        b._magnet.ShowCount(0);

        b._explain = UiKit.Empty(top, "UI_Magnetic_Explain", new Vector2(0f, RowY - 110f));
        b._explain.Order = 30;
        UiKit.Image(b._explain, "Box", SlideDropArt.PopupRibbon, new Vector2(600f, 96f));
        var text = UiKit.Label(b._explain, "Text", "A combo of 5 rows earns a magnet!", 30f, Cream, new Vector2(0f, 4f));
        ((TextVisual)text.Visual!).Outline = Brown;
        b._explain.Alpha = 0f;

        b._magnetFlying = WorldPicture(world, "UI_Magnetic", SlideDropArt.Magnet, new Vector2(2.4f, 2.4f), 40);
        b._magnetEarned = WorldPicture(world, "UI_Magnetic_Get", SlideDropArt.Magnet, new Vector2(2.4f, 2.4f), 41);
        b._highlight = WorldPicture(world, "BombHighlight", SlideDropArt.BombHighlight, new Vector2(8.6f, 1.3f), 26);
        b._highlight.LocalScale = Vector3.One;
        b._blast = WorldPicture(world, "BombParticle", SlideDropArt.Blast, new Vector2(4f, 4f), 35);
        b._blast.LocalScale = Vector3.One;
        b._blast.AddBehaviour(new FrameFlipbook(8, 0.6f));
        return b;
    }

    /// <summary>Hands the buttons and pictures to the controller, and the controller to the buttons.</summary>
    public void Link(GameController gc)
    {
        gc.UI_Hammer_Item_Btn = _hammer;
        gc.UI_Bomb_Item_Btn = _bomb;
        gc.UI_Magnetic_Item_Btn = _magnet;
        _hammer._gameController = gc;
        _bomb._gameController = gc;
        _magnet._gameController = gc;
        gc.UI_Magnetic = _magnetFlying;
        gc.UI_Magnetic_Get = _magnetEarned;
        gc.UI_Magnetic_Explain = _explain;
        gc._bombHighlight = _highlight;
        gc._bombParticle = _blast;
    }

    private static T StockButton<T>(Node row, string name, string item, float x, T behaviour) where T : UIStockItem
    {
        // The light is the button's elder sibling, so it is drawn behind the button.
        var glow = UiKit.Image(row, name + "Glow", SlideDropArt.ItemGlow, ButtonSize * 1.6f, new Vector2(x, 0f));
        glow.SetActive(false);
        var button = UiKit.Button(row, name, SlideDropArt.ItemButton(item), ButtonSize, new Vector2(x, 0f));
        behaviour._btn = button;
        behaviour._armedGlow = glow;
        behaviour.ItemCounter = CountBadge(button.Node);
        // The "+" sits on the button's upper corner, above it, so a tap there reaches the "+".
        var plus = UiKit.Button(row, name + "Plus", SlideDropArt.PlusBadge, new Vector2(44f, 44f), new Vector2(x + 30f, 30f));
        plus.Node.Order = 2;
        plus.Node.SetActive(false);
        behaviour._addButton = plus;
        button.Node.AddBehaviour(behaviour);
        return behaviour;
    }

    private static Node CountBadge(Node button)
    {
        var badge = UiKit.Image(button, "CountBadge", SlideDropArt.CountBadge, new Vector2(34f, 34f), new Vector2(26f, -26f));
        badge.Order = 1;
        var label = UiKit.Label(badge, "ItemCounter", "0", 22f, Cream, new Vector2(0f, 1f));
        ((TextVisual)label.Visual!).Outline = Brown;
        return label;
    }

    private static Node WorldPicture(Node world, string name, string sprite, Vector2 size, int order)
    {
        var n = world.AddChild(new Node(name)
        {
            LocalPosition = new Vector3(3.5f, 4f, -3f),
            LocalScale = new Vector3(0f, 0f, 1f),
            Visual = new SpriteVisual(sprite, size),
            Order = order,
        });
        n.SetActive(false);
        return n;
    }
}
