/*
 * Checks point queries, raycasts and body motion against positions worked out by hand. Query tests
 * place rectangles with Box and ask e.Physics what lies at a point or along a ray; they run no
 * frame, so results must come from the current transforms. Body tests call Engine.Frame with 0.05
 * s steps and compare velocity and position afterwards. A body moves with the frames of the engine
 * whose tree holds its node, and not with another engine's.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Physics;

namespace Quillet.Tests.Platform;

public class PhysicsTests
{
    private static Node Box(Node parent, string name, Vector3 position, Vector2 size, int order = 0, int layer = 0)
    {
        var n = parent.AddChild(new Node(name) { LocalPosition = position, Order = order });
        n.Collider = new RectCollider(size, layer);
        return n;
    }

    [Theory]
    // two unit boxes overlap at the origin; what decides which is on top
    [InlineData(0, 0f, 0, 0f, "b")]   // same order and z: the later in the tree
    [InlineData(1, 0f, 0, 0f, "a")]   // higher order wins
    [InlineData(0, -1f, 0, 0f, "a")]  // smaller z is nearer the viewer
    [InlineData(0, 0f, 0, 1f, "a")]   // b is farther away
    [InlineData(-1, -5f, 0, 0f, "b")] // order beats z
    public void Overlap_point_finds_the_node_drawn_on_top(int orderA, float zA, int orderB, float zB, string expected)
    {
        var e = new Engine();
        Box(e.WorldRoot, "a", new Vector3(0f, 0f, zA), Vector2.One, orderA);
        Box(e.WorldRoot, "b", new Vector3(0.25f, 0f, zB), Vector2.One, orderB);
        Assert.Equal(expected, e.Physics.OverlapPoint(new Vector2(0.1f, 0f))?.Name);
    }

    [Fact]
    public void Colliders_follow_the_node_transform_and_skip_what_is_not_live()
    {
        var e = new Engine();
        var parent = e.WorldRoot.AddChild(new Node("parent") { LocalPosition = new Vector3(2f, 0f, 0f), LocalRotation = 90f, Order = 5 });
        var bar = Box(parent, "bar", new Vector3(1f, 0f, 0f), new Vector2(2f, 0.5f));
        bar.LocalScale = new Vector3(2f, 1f, 1f);
        bar.Collider!.Offset = new Vector2(0.5f, 0f);
        // Parent turned a quarter: the bar's centre is at (2, 1) and its long axis is vertical, 4 units
        // long, shifted up by 1 (offset 0.5 × scale 2).
        Assert.Same(bar, e.Physics.OverlapPoint(new Vector2(2f, 3.9f)));
        Assert.Null(e.Physics.OverlapPoint(new Vector2(2f, -1.2f)));
        Assert.Null(e.Physics.OverlapPoint(new Vector2(2.4f, 1f)));
        Assert.Same(bar, e.Physics.OverlapPoint(new Vector2(2.2f, 1f)));

        // layerMask tests the collider's own layer number as a bit: layer 0 misses mask 1 << 3,
        // layer 3 matches. The layer argument is a separate filter on the tree the node lives in.
        Assert.Null(e.Physics.OverlapPoint(new Vector2(2.2f, 1f), layerMask: 1 << 3));
        bar.Collider.Layer = 3;
        Assert.Same(bar, e.Physics.OverlapPoint(new Vector2(2.2f, 1f), layerMask: 1 << 3));
        Assert.Null(e.Physics.OverlapPoint(new Vector2(2.2f, 1f), layer: LayerKind.Canvas));

        parent.SetActive(false);
        Assert.Null(e.Physics.OverlapPoint(new Vector2(2.2f, 1f)));
        parent.SetActive(true);
        bar.Collider.Enabled = false;
        Assert.Null(e.Physics.OverlapPoint(new Vector2(2.2f, 1f)));
        bar.Collider.Enabled = true;
        // A zero scale flattens the rectangle to no extent, so even the node's own centre finds
        // nothing.
        bar.LocalScale = new Vector3(0f, 1f, 1f);
        Assert.Null(e.Physics.OverlapPoint(new Vector2(2f, 1f)));
    }

    [Fact]
    public void Canvas_overlap_takes_the_one_drawn_last()
    {
        var e = new Engine();
        // close has order 0 of its own but inherits 10 from popup, which beats button; the tie
        // with popup goes to the child, later in the tree. At x = 40 the point is past close's
        // edge at 25, leaving popup on top.
        var popup = Box(e.CanvasRoot, "popup", Vector3.Zero, new Vector2(400f, 400f), order: 10);
        Box(e.CanvasRoot, "button", Vector3.Zero, new Vector2(100f, 100f));
        var close = Box(popup, "close", new Vector3(0f, 0f, 0f), new Vector2(50f, 50f));
        Assert.Same(close, e.Physics.OverlapPoint(Vector2.Zero, layer: LayerKind.Canvas));
        Assert.Same(popup, e.Physics.OverlapPoint(new Vector2(40f, 0f), layer: LayerKind.Canvas));
        popup.SetActive(false);
        Assert.Equal("button", e.Physics.OverlapPoint(Vector2.Zero, layer: LayerKind.Canvas)?.Name);
    }

    [Fact]
    public void Raycast_returns_the_first_collider_entered()
    {
        var e = new Engine();
        Box(e.WorldRoot, "far", new Vector3(5f, 0f, 0f), Vector2.One);
        var near = Box(e.WorldRoot, "near", new Vector3(2f, 0f, 0f), Vector2.One);
        var turned = Box(e.WorldRoot, "turned", new Vector3(0f, 3f, 0f), new Vector2(2f, 0.2f));
        turned.LocalRotation = 90f; // now 0.2 wide and 2 tall

        // The direction's length is not part of the distance: (3, 0) still reports 1.5, the gap to
        // near's left edge at 2 - 0.5. far was added first, so tree order does not decide.
        var hit = e.Physics.Raycast(Vector2.Zero, new Vector2(3f, 0f));
        Assert.Same(near, hit?.Node);
        Assert.Equal(1.5f, hit!.Value.Distance, 4);
        Assert.Equal(new Vector2(1.5f, 0f), hit.Value.Point);

        Assert.Null(e.Physics.Raycast(Vector2.Zero, Vector2.UnitX, distance: 1.4f));
        // turned covers x from -0.1 to 0.1 and y from 2 to 4, so a ray from x = -1 at height 3.9
        // enters after 0.9 and one at 4.1 passes above.
        Assert.Equal("turned", e.Physics.Raycast(new Vector2(-1f, 3.9f), Vector2.UnitX)?.Node.Name);
        Assert.Equal(0.9f, e.Physics.Raycast(new Vector2(-1f, 3.9f), Vector2.UnitX)!.Value.Distance, 4);
        Assert.Null(e.Physics.Raycast(new Vector2(-1f, 4.1f), Vector2.UnitX));
        // A ray that starts inside a collider hits it at distance 0, and one without a direction
        // hits nothing.
        Assert.Equal(0f, e.Physics.Raycast(new Vector2(5f, 0.2f), -Vector2.UnitY)!.Value.Distance);
        Assert.Null(e.Physics.Raycast(Vector2.Zero, Vector2.Zero));
    }

    [Fact]
    public void Bodies_fall_turn_and_take_impulses_on_game_time()
    {
        var e = new Engine();
        var n = e.WorldRoot.AddChild(new Node("bar") { Body = new Body2D { Mass = 2f } });
        // Impulse and torque are divided by the mass: 4 / 2 = 2 and 90 / 2 = 45. Ten frames of
        // 0.05 s then give 0.5 s of motion, so x = 1 and the turn is 22.5.
        n.Body!.AddImpulse(new Vector2(4f, 0f));
        n.Body.AddTorque(90f);
        Assert.Equal(new Vector2(2f, 0f), n.Body.Velocity);
        Assert.Equal(45f, n.Body.AngularVelocity);
        for (int i = 0; i < 10; i++)
        {
            e.Frame(0.05f, new InputFrame(false, default));
        }
        // Semi-implicit Euler: velocity first, then position.
        float vy = -9.81f * 0.5f;
        // After step k the speed is k steps of gravity, so the distance sums 1 to 10, which is 55;
        // updating position before velocity would give 45.
        float y = -9.81f * 0.05f * 0.05f * (10 * 11 / 2f);
        Assert.Equal(vy, n.Body.Velocity.Y, 3);
        Assert.Equal(y, n.Position.Y, 3);
        Assert.Equal(1f, n.Position.X, 4);
        Assert.Equal(22.5f, n.Rotation, 3);

        e.Clock.TimeScale = 0f;
        var before = n.Position;
        e.Frame(0.05f, new InputFrame(false, default));
        Assert.Equal(before, n.Position);
        n.Body.Simulated = false;
        e.Clock.TimeScale = 1f;
        e.Frame(0.05f, new InputFrame(false, default));
        Assert.Equal(before, n.Position);
    }

    [Fact]
    public void A_body_falls_in_the_engine_its_node_joins_and_stops_when_it_leaves()
    {
        var first = new Engine();
        var second = new Engine();
        var holder = new Node("holder");
        var bar = holder.AddChild(new Node("bar") { Body = new Body2D() });
        void Frames(Engine e)
        {
            for (int i = 0; i < 5; i++)
            {
                e.Frame(0.05f, new InputFrame(false, default));
            }
        }

        Frames(first);
        Assert.Equal(0f, bar.Position.Y); // built aside, nothing steps it
        first.WorldRoot.AddChild(holder);
        Frames(second);
        Assert.Equal(0f, bar.Position.Y); // another engine's frames leave it alone
        Frames(first);
        float fallen = bar.Position.Y;
        Assert.True(fallen < 0f);

        // The body sits on bar, a child of the moved node, so joining and leaving must reach down
        // the subtree.
        holder.SetParent(second.WorldRoot);
        Frames(first);
        Assert.Equal(fallen, bar.Position.Y);
        Frames(second);
        Assert.True(bar.Position.Y < fallen);

        holder.Destroy();
        second.Frame(0.05f, new InputFrame(false, default)); // it goes at the end of this frame
        fallen = bar.Position.Y;
        Frames(second);
        Assert.Equal(fallen, bar.Position.Y);
    }
}
