using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.SlideDrop;
using Quillet.Game.Ui.Declared;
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
        var ui = ScreenBuilder.Build(top, ItemButtonsLayout.Parts());
        // the buttons wake once their lights and "+" are hidden, and show their stocks
        b._hammer = Stock(ui, "BtnHammer", new UIHammerItem());
        b._bomb = Stock(ui, "BtnBomb", new UIBombItem());
        var magnet = ui.Button("BtnMagnet");
        b._magnet = magnet.Node.AddBehaviour(new UIMagicItem { _btn = magnet, ItemCounter = ui["BtnMagnet/CountBadge/ItemCounter"], BtnItemMagetic_On = ui["BtnItemMagetic_On"], Glow = ui["BtnMagnetGlow"] });
        b._magnet.ShowCount(0);
        b._explain = ui["UI_Magnetic_Explain"];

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

    private static T Stock<T>(BuiltScreen ui, string name, T behaviour) where T : UIStockItem
    {
        var button = ui.Button(name);
        behaviour._btn = button;
        behaviour._armedGlow = ui[name + "Glow"];
        behaviour.ItemCounter = ui[name + "/CountBadge/ItemCounter"];
        behaviour._addButton = ui.Button(name + "Plus");
        return button.Node.AddBehaviour(behaviour);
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
