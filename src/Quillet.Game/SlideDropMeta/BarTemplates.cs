using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.SlideDrop;
using Quillet.Platform.Nodes;
using Quillet.Platform.Physics;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// The bar templates of the slide-drop game, by resource path: "Prefabs/Block_Bar0" … "3" (widths
/// 1 … 4), "Prefabs/Tutorial_Block_Bar0" … "3" and "Prefabs/Tutorial_Move_Block_Bar0" … "2". Each
/// copy is a bar with the named children: "View" (the pictures: "BlockShadow", "BlockImage",
/// "BombSpark", "BombEffect", "Tuto_light", "Ef_Electro_Line_03", the hint arrows), "Blocks" (cells
/// "block_1" … with colliders and the tag "Block") and "EndBlock".
/// </summary>
public static class BarTemplates
{
    public const string BarPath = "Prefabs/Block_Bar";
    public const string TutorialBarPath = "Prefabs/Tutorial_Block_Bar";
    public const string TutorialMoveBarPath = "Prefabs/Tutorial_Move_Block_Bar";

    /// <summary>Drawing orders of a bar's pictures (removal raises face and shadow to 28 and 27).</summary>
    public const int ShadowOrder = 4;
    public const int FaceOrder = 5;

    /// <summary>True when <paramref name="path"/> names a template.</summary>
    public static bool Exists(string path) => TryParse(path, out _, out _);

    /// <summary>A new copy of the template at <paramref name="path"/>, at <paramref name="position"/>, not yet attached.</summary>
    public static Node Instantiate(string path, Vector3 position)
    {
        if (!TryParse(path, out int width, out bool move))
        {
            throw new ArgumentException($"no bar template at '{path}'", nameof(path));
        }
        return Build(width, move, position);
    }

    private static bool TryParse(string path, out int width, out bool move)
    {
        width = 0;
        move = false;
        string? digits = null;
        int max = 3;
        if (path.StartsWith(TutorialMoveBarPath, StringComparison.Ordinal))
        {
            digits = path[TutorialMoveBarPath.Length..];
            move = true;
            max = 2;
        }
        else if (path.StartsWith(TutorialBarPath, StringComparison.Ordinal))
        {
            digits = path[TutorialBarPath.Length..];
        }
        else if (path.StartsWith(BarPath, StringComparison.Ordinal))
        {
            digits = path[BarPath.Length..];
        }
        if (digits is null || digits.Length != 1 || digits[0] < '0' || digits[0] > '0' + max)
        {
            return false;
        }
        width = digits[0] - '0' + 1;
        return true;
    }

    /// <summary>One picture of a bar: its name, place, picture, size, drawing order and whether it starts shown.</summary>
    private static Node Part(Node view, string name, Vector3 position, string sprite, Vector2 size, int order, bool shown = true)
    {
        var part = view.AddChild(new Node(name)
        {
            LocalPosition = position,
            Visual = new SpriteVisual(sprite, size),
            Order = order,
        });
        if (!shown)
        {
            part.SetActive(false);
        }
        return part;
    }

    private static Node Build(int width, bool tutorialMove, Vector3 position)
    {
        // A bar the tutorial teaches to move differs by name only: the tutorial lights it when its turn comes.
        var bar = new Node((tutorialMove ? "Tutorial_Move_Block_Bar" : "Block_Bar") + (width - 1)) { LocalPosition = position };
        float mid = (width - 1) * 0.5f;
        var view = bar.AddChild(new Node("View"));

        Part(view, "BlockShadow", new Vector3(mid + 0.06f, -0.1f, 0.1f), SlideDropArt.Shadow(width), SlideDropArt.BarSize(width), ShadowOrder);
        Part(view, "BlockImage", new Vector3(mid, 0f, 0f), SlideDropArt.Wood(width, 0), SlideDropArt.BarSize(width), FaceOrder);
        Part(view, "Tuto_light", new Vector3(mid, 0f, -0.1f), SlideDropArt.TutoLight(width), SlideDropArt.BarSize(width) + new Vector2(0.3f, 0.3f), FaceOrder + 1, false);
        Part(view, "BombSpark", new Vector3(width - 0.75f, 0.38f, -0.2f), SlideDropArt.Spark, new Vector2(0.45f, 0.45f), FaceOrder + 2, false);
        Part(view, "BombEffect", new Vector3(mid, 0f, 0.05f), SlideDropArt.BombGlow, SlideDropArt.BarSize(width) + new Vector2(0.25f, 0.25f), ShadowOrder, false);
        Part(view, "Ef_Electro_Line_03", new Vector3(mid, 0f, -0.3f), SlideDropArt.Electro(width), SlideDropArt.BarSize(width) + new Vector2(0.4f, 0.6f), 29, false);
        var left = Part(view, "arrowLeft", new Vector3(-0.85f, 0f, -0.2f), SlideDropArt.ArrowLeft, new Vector2(0.7f, 0.7f), FaceOrder + 3, false);
        var right = Part(view, "arrowRight", new Vector3(width - 0.15f, 0f, -0.2f), SlideDropArt.ArrowRight, new Vector2(0.7f, 0.7f), FaceOrder + 3, false);

        var cells = bar.AddChild(new Node("Blocks"));
        for (int i = 0; i < width; i++)
        {
            cells.AddChild(new Node("block_" + (i + 1))
            {
                Tag = "Block",
                LocalPosition = new Vector3(i, 0f, 0f),
                Collider = new RectCollider(Vector2.One),
            });
        }
        bar.AddChild(new Node("EndBlock") { LocalPosition = new Vector3(width - 1, 0f, 0f) });

        var t = new Tetromino { block_type = width, hard_block_break_counter = 1, arrowLeft = left, arrowRight = right };
        bar.AddBehaviour(t);
        t.LinkChildren();
        t.FaceRest = new Vector3(mid, 0f, 0f);
        return bar;
    }
}
