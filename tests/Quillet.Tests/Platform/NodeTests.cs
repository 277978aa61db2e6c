/*
 * Checks the node tree: transforms and anchors, active state, behaviour lifecycle, destruction,
 * lookup, and inherited alpha and order. Transform tests build small parent chains and compare
 * world values with numbers worked out by hand. Lifecycle tests add a Logger behaviour that
 * appends to a shared list, then compare the list in order after tree changes and after calls to
 * Frame. An entry that is there before the next Frame call was made at once; one that appears
 * after it was left to the frame.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;

namespace Quillet.Tests.Platform;

public class NodeTests
{
    private static void Frame(Engine e) => e.Frame(1f / 60f, new InputFrame(false, default));

    [Theory]
    // parent position, rotation, scale; child local position → child world position
    [InlineData(1f, 2f, 0f, 1f, 1f, 0f, 2f, 2f)]
    [InlineData(1f, 2f, 90f, 1f, 1f, 0f, 1f, 3f)]
    [InlineData(1f, 2f, 90f, 2f, 1f, 0f, 1f, 4f)]
    [InlineData(0f, 0f, 180f, 3f, 1f, 1f, -3f, -3f)]
    [InlineData(0f, 0f, -90f, 0.5f, 0f, 4f, 2f, 0f)]
    public void World_position_goes_through_the_parents(float px, float py, float rot, float scale, float lx, float ly, float wx, float wy)
    {
        // Take the third row: local (1, 0) scaled by 2 is (2, 0), turned 90° it is (0, 2), and
        // moved by the parent's (1, 2) it is (1, 4). Depth adds up separately, 1 from grand and
        // -0.5 from child, giving 0.5.
        var e = new Engine();
        var grand = e.WorldRoot.AddChild(new Node("grand") { LocalPosition = new Vector3(0f, 0f, 1f) });
        var parent = grand.AddChild(new Node("parent") { LocalPosition = new Vector3(px, py, 0f), LocalRotation = rot, LocalScale = new Vector3(scale, scale, 1f) });
        var child = parent.AddChild(new Node("child") { LocalPosition = new Vector3(lx, ly, -0.5f), LocalRotation = 10f });
        Assert.Equal(wx, child.Position.X, 4);
        Assert.Equal(wy, child.Position.Y, 4);
        Assert.Equal(0.5f, child.Position.Z, 4);
        Assert.Equal(rot + 10f, child.Rotation, 4);
        Assert.Equal(scale, child.LossyScale.X, 4);

        // Setting the world position and rotation lands exactly there, whatever the parents do.
        child.Position = new Vector3(7f, -3f, 2f);
        Assert.Equal(7f, child.Position.X, 4);
        Assert.Equal(-3f, child.Position.Y, 4);
        child.Rotation = 45f;
        Assert.Equal(45f, child.Rotation, 4);
        var local = parent.InverseTransformPoint(new Vector3(5f, 6f, 0f));
        var back = parent.TransformPoint(local);
        Assert.Equal(5f, back.X, 4);
        Assert.Equal(6f, back.Y, 4);

        child.SetParent(e.WorldRoot, keepWorldPosition: true);
        Assert.Equal(7f, child.Position.X, 4);
        Assert.Equal(-3f, child.Position.Y, 4);
    }

    /// <summary>
    /// The rows imply canvas edges at y = 640 and y = -640: Top gives 640 - 160 = 480, Bottom gives
    /// -640 + 200 = -440, and Center adds nothing.
    /// </summary>
    [Theory]
    [InlineData(Anchor.Top, -160f, 480f)]
    [InlineData(Anchor.Bottom, 200f, -440f)]
    [InlineData(Anchor.Center, -160f, -160f)]
    public void Anchors_offset_direct_children_of_the_canvas_from_their_edge(Anchor anchor, float offset, float y)
    {
        var e = new Engine();
        var bar = e.CanvasRoot.AddChild(new Node("bar") { Anchor = anchor, LocalPosition = new Vector3(10f, offset, 0f) });
        var icon = bar.AddChild(new Node("icon") { Anchor = Anchor.Top, LocalPosition = new Vector3(0f, 5f, 0f) });
        var world = e.WorldRoot.AddChild(new Node("world") { Anchor = anchor, LocalPosition = new Vector3(0f, offset, 0f) });
        Assert.Equal(new Vector3(10f, y, 0f), bar.Position);
        Assert.Equal(new Vector3(10f, y + 5f, 0f), icon.Position); // anchors only act under the canvas root
        Assert.Equal(offset, world.Position.Y);
        // Writing a world position has to take the anchor offset back out, or the bar would land
        // 640 units off for Top and Bottom.
        bar.Position = new Vector3(0f, 0f, 0f);
        Assert.Equal(Vector3.Zero, bar.Position);
    }

    /// <summary>
    /// Awake and OnEnable run on attachment, while Start waits for the first frame. Switching
    /// Enabled calls OnDisable or OnEnable at once, with no second Start. A destroyed node still
    /// gets one update, and its disable and destroy callbacks come after that update.
    /// </summary>
    [Fact]
    public void Behaviours_go_through_their_lifecycle_in_order()
    {
        var e = new Engine();
        var log = new List<string>();
        var node = new Node("n");
        var b = node.AddBehaviour(new Logger("b", log));
        Assert.Empty(log); // not attached yet
        e.WorldRoot.AddChild(node);
        Assert.Equal(["b awake", "b enable"], log);
        Frame(e);
        Frame(e);
        Assert.Equal(["b awake", "b enable", "b start", "b update", "b update"], log);
        log.Clear();
        b.Enabled = false;
        Frame(e);
        b.Enabled = true;
        Frame(e);
        node.Destroy();
        Assert.Equal(["b disable", "b enable", "b update"], log);
        Frame(e);
        Assert.Equal(["b disable", "b enable", "b update", "b update", "b disable", "b destroy"], log);
        Assert.True(node.IsDestroyed);
        Frame(e);
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void The_active_chain_decides_what_is_live()
    {
        var e = new Engine();
        var log = new List<string>();
        var parent = e.WorldRoot.AddChild(new Node("parent"));
        var child = parent.AddChild(new Node("child"));
        var hidden = parent.AddChild(new Node("hidden"));
        child.AddBehaviour(new Logger("child", log));
        // Switched off before its Logger is added, so Awake is held back until the node first
        // becomes active.
        hidden.SetActive(false);
        hidden.AddBehaviour(new Logger("hidden", log));
        Assert.Equal(["child awake", "child enable"], log);
        log.Clear();

        // The switch reaches child through its parent while its own ActiveSelf stays true. The
        // frame run in between logs nothing, which also leaves Start pending.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Frame(e);
        parent.SetActive(true);
        Assert.Equal(["child disable", "child enable"], log);
        Assert.False(hidden.ActiveInHierarchy);
        log.Clear();

        hidden.SetActive(true);
        Frame(e);
        // Start and update run as a pair per behaviour, so hidden starts after child has already
        // updated.
        Assert.Equal(["hidden awake", "hidden enable", "child start", "child update", "hidden start", "hidden update"], log);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame()
    {
        var e = new Engine();
        var parent = e.WorldRoot.AddChild(new Node("parent"));
        var child = parent.AddChild(new Node("child"));
        var seen = new List<string>();
        parent.AddBehaviour(new Logger("p", seen, onUpdate: () =>
        {
            // The count guard confines the Destroy call to the first frame, and the lookup in the
            // same update proves that the subtree is still attached.
            if (e.Clock.FrameCount == 1)
            {
                parent.Destroy();
                seen.Add($"found {e.WorldRoot.Find("parent/child") is not null}");
            }
        }));
        Frame(e);
        Assert.Contains("found True", seen);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(e.WorldRoot.Find("parent"));
        Assert.Empty(e.WorldRoot.Children);
        parent.Destroy(); // a second call does nothing
    }

    [Fact]
    public void Find_walks_paths_and_find_deep_searches_every_level()
    {
        var e = new Engine();
        var a = e.CanvasRoot.AddChild(new Node("a"));
        var b = a.AddChild(new Node("b"));
        var c = b.AddChild(new Node("c"));
        Assert.Same(c, e.CanvasRoot.Find("a/b/c"));
        Assert.Null(e.CanvasRoot.Find("a/c"));
        Assert.Same(c, e.CanvasRoot.FindDeep("c"));
        // c lies below a, so this move would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Equal(LayerKind.Canvas, c.Layer);
        Assert.Same(e, c.Engine);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree()
    {
        // Neither node is attached to an engine; the results come from the parent chain alone: 0.5
        // × 0.5 = 0.25 for alpha and 3 + 2 = 5 for order.
        var parent = new Node("p") { Alpha = 0.5f };
        var child = parent.AddChild(new Node("c") { Alpha = 0.5f });
        Assert.Equal(0.25f, child.EffectiveAlpha);
        parent.Order = 3;
        child.Order = 2;
        Assert.Equal(5, child.EffectiveOrder);
    }

    /// <summary>
    /// Writes one line per lifecycle call into the shared list. An onUpdate action replaces the
    /// update line instead of adding to it.
    /// </summary>
    private sealed class Logger(string name, List<string> log, Action? onUpdate = null) : Behaviour
    {
        protected override void Awake() => log.Add($"{name} awake");

        protected override void OnEnable() => log.Add($"{name} enable");

        protected override void Start() => log.Add($"{name} start");

        protected override void Update()
        {
            if (onUpdate is null)
            {
                log.Add($"{name} update");
            }
            else
            {
                onUpdate();
            }
        }

        protected override void OnDisable() => log.Add($"{name} disable");

        protected override void OnDestroy() => log.Add($"{name} destroy");
    }
}
