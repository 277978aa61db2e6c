using System.Numerics;
using Quillet.Platform;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Ui;

/// <summary>
/// Finds which canvas node the pointer is over: the last one in drawing order (depth first, children
/// in stable <see cref="Node.Order"/>) whose enabled collider contains the point. Nodes with a
/// collider and no button act as blockers, so an open popup's backdrop swallows touches meant for the
/// screen below it.
/// </summary>
public static class UiPointer
{
    /// <summary>The topmost canvas node with a collider under a canvas point, or null.</summary>
    public static Node? HitTop(Engine engine, Vector2 canvasPoint)
    {
        Node? best = null;
        Visit(engine.CanvasRoot, canvasPoint, ref best, HitScratch.Of(engine).Nodes);
        return best;
    }

    /// <summary>True when the pointer is over any canvas collider (a button, a popup, a blocker).</summary>
    public static bool IsOverUi(Engine engine) => HitTop(engine, engine.Input.PointerCanvas) is not null;

    /// <summary>True when <paramref name="node"/> contains the canvas point in its collider.</summary>
    public static bool Contains(Node node, Vector2 canvasPoint)
    {
        var c = node.Collider;
        if (c is null || !c.Enabled)
        {
            return false;
        }
        var scale = node.LossyScale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return false; // a node shrunk to nothing (a closed popup mid-animation) catches no touch
        }
        var local = node.InverseTransformPoint(new Vector3(canvasPoint, 0f));
        var half = c.Size / 2f;
        return MathF.Abs(local.X - c.Offset.X) <= half.X && MathF.Abs(local.Y - c.Offset.Y) <= half.Y;
    }

    private static void Visit(Node node, Vector2 point, ref Node? best, List<Node> scratch)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }
        if (node.Parent is not null && Contains(node, point))
        {
            best = node;
        }
        var children = node.Children;
        if (children.Count == 0)
        {
            return;
        }
        // children in drawing order: stable by Order
        int start = scratch.Count;
        // an indexed loop: a foreach over the list interface would allocate an enumerator per node
        for (int i = 0; i < children.Count; i++)
        {
            scratch.Add(children[i]);
        }
        int count = scratch.Count - start;
        for (int i = start + 1; i < start + count; i++)
        {
            var item = scratch[i];
            int j = i - 1;
            while (j >= start && scratch[j].Order > item.Order)
            {
                scratch[j + 1] = scratch[j];
                j--;
            }
            scratch[j + 1] = item;
        }
        for (int i = start; i < start + count; i++)
        {
            Visit(scratch[i], point, ref best, scratch);
        }
        scratch.RemoveRange(start, count);
    }
}

/// <summary>The list a hit test sorts each node's children in, one per engine, kept between tests of the pointer.</summary>
internal sealed class HitScratch
{
    public readonly List<Node> Nodes = new(16);

    public static HitScratch Of(Engine engine) => engine.Services.GetOrSet(() => new HitScratch());
}
