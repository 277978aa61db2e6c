/*
 * Turns a tree of part declarations into nodes, depth first, and records each node in a
 * BuiltScreen with the index of its parent so it can be found by path. Build counts the parts,
 * makes them, runs the caller's wiring and then hides what was declared hidden. Make calls itself
 * for children and passes one shared list of nodes to hide.
 */
using Quillet.Platform.Nodes;
using Quillet.Platform.Physics;

namespace Quillet.Game.Ui.Declared;

/// <summary>
/// Makes declared parts into nodes. Everything is made shown first, so that the buttons and switches in
/// it wake as they always do; then <c>wire</c> runs (the screen takes its nodes and attaches its
/// behaviour), and only then are the parts declared <see cref="UiPart.Hidden"/> hidden.
/// </summary>
public static class ScreenBuilder
{
    /// <summary>Makes <paramref name="parts"/> under <paramref name="parent"/>, in order.</summary>
    public static BuiltScreen Build(Node parent, IReadOnlyList<UiPart> parts, Action<BuiltScreen>? wire = null)
    {
        // The total only presizes the screen's list; nested parts count too, so an image holding
        // one label gives 2.
        int count = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            count += Count(parts[i]);
        }
        var screen = new BuiltScreen(parent, count);
        List<Node>? hidden = null;
        for (int i = 0; i < parts.Count; i++)
        {
            // Index -1 marks a top part, which is where BuiltScreen ends a path.
            Make(parent, parts[i], -1, screen, ref hidden);
        }
        wire?.Invoke(screen);
        if (hidden is not null)
        {
            foreach (var n in hidden)
            {
                n.SetActive(false);
            }
        }
        return screen;
    }

    /// <summary>Makes one part (and what it holds) under <paramref name="parent"/>.</summary>
    public static BuiltScreen Build(Node parent, UiPart part, Action<BuiltScreen>? wire = null) => Build(parent, [part], wire);

    private static Node Make(Node parent, UiPart part, int parentIndex, BuiltScreen screen, ref List<Node>? hidden)
    {
        var node = part switch
        {
            Group g => Ui.Empty(parent, g.Name, g.At),
            Image i => MakeImage(parent, i),
            Label l => MakeLabel(parent, l),
            Mask m => MakeMask(parent, m),
            Button b => Ui.Button(parent, b.Name, b.Sprite, b.Size, b.At, b.OnClick).Node,
            Blocker k => Ui.Blocker(parent, k.Name, k.Color),
            Made m => m.Make(parent),
            _ => throw new ArgumentException($"no way to make a {part.GetType().Name}", nameof(part)),
        };
        // BuiltScreen looks nodes up by their own names, so a Made part that names its node
        // differently would not be found under its declared name.
        if (node.Name != part.Name)
        {
            throw new InvalidOperationException($"part \"{part.Name}\" was made as \"{node.Name}\"");
        }
        if (part.Persistent)
        {
            node.Persistent = true;
        }
        // Zero means "not declared" here, so a Z already set by a Made part is kept and cannot be
        // reset to 0 this way. Scale, tint and alpha are nullable instead, so an explicit alpha of
        // 0 is applied.
        if (part.Depth != 0f)
        {
            node.LocalPosition = node.LocalPosition with { Z = part.Depth };
        }
        if (part.Anchor != Anchor.Center)
        {
            node.Anchor = part.Anchor;
        }
        if (part.Order != 0)
        {
            node.Order = part.Order;
        }
        if (part.Scale is { } scale)
        {
            node.LocalScale = scale;
        }
        if (part.Rotation != 0f)
        {
            node.LocalRotation = part.Rotation;
        }
        if (part.Tint is { } tint)
        {
            node.Tint = tint;
        }
        if (part.Alpha is { } alpha)
        {
            node.Alpha = alpha;
        }
        // Unlike Hidden, Closed takes effect before the children are made and before wire runs.
        if (part.Closed)
        {
            node.SetActive(false);
        }
        // The part is added before its children because they need its index as their parent.
        int index = screen.Add(node, parentIndex);
        for (int i = 0; i < part.Children.Count; i++)
        {
            Make(node, part.Children[i], index, screen, ref hidden);
        }
        // Children have already joined the list by now, so nested hidden nodes are switched off
        // before the node that holds them.
        if (part.Hidden)
        {
            (hidden ??= []).Add(node);
        }
        return node;
    }

    private static int Count(UiPart part)
    {
        int n = 1;
        for (int i = 0; i < part.Children.Count; i++)
        {
            n += Count(part.Children[i]);
        }
        return n;
    }

    private static Node MakeImage(Node parent, Image i)
    {
        var n = Ui.Image(parent, i.Name, i.Sprite, i.Size, i.At);
        var sprite = (SpriteVisual)n.Visual!;
        sprite.FillAmount = i.Fill;
        sprite.FillMethod = i.FillMethod;
        if (i.TakesTouches)
        {
            n.Collider = new RectCollider(i.Size);
        }
        return n;
    }

    private static Node MakeMask(Node parent, Mask m)
    {
        var n = Ui.Empty(parent, m.Name, m.At);
        n.Visual = new MaskVisual(m.Size) { ClipChildren = m.ClipChildren };
        if (m.TakesTouches)
        {
            n.Collider = new RectCollider(m.Size);
        }
        return n;
    }

    private static Node MakeLabel(Node parent, Label l)
    {
        var n = Ui.Label(parent, l.Name, l.Text, l.FontSize, l.Color, l.At, l.Align);
        if (l.Outline is { } outline)
        {
            ((TextVisual)n.Visual!).Outline = outline;
        }
        return n;
    }
}
