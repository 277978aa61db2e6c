using System.Numerics;
using Quillet.Platform.Nodes;

namespace Quillet.Platform.Physics;

/// <summary>
/// Hit tests against live nodes (attached, active up the chain, not destroyed) that carry an enabled
/// <see cref="RectCollider"/> on a layer of the query's mask, and the integration of
/// <see cref="Body2D"/> bodies. Queries work in the coordinates of one layer: world units for the
/// world, canvas pixels (origin centre, y up) for the canvas. A collider is a rectangle in its node's
/// local space, so it moves, scales and turns with the node; a node scaled to nothing on x or y is
/// never hit. Where several colliders are hit, the one drawn on top wins: on the world layer the
/// higher <see cref="Node.EffectiveOrder"/>, then the smaller z, then the later node in the tree; on the
/// canvas the one drawn last (depth first, children in stable order of <see cref="Node.Order"/>).
/// Queries and steps allocate nothing once warm.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Node> _scratch = new(64);

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>The topmost live node of the layer whose collider contains the point, or null.</summary>
    public Node? OverlapPoint(Vector2 point, int layerMask = ~0, LayerKind layer = LayerKind.World)
    {
        var query = new Query(point, Vector2.Zero, 0f, layerMask, ray: false);
        Search(layer, ref query);
        return query.Best;
    }

    /// <summary>
    /// The first collider a ray from <paramref name="origin"/> along <paramref name="direction"/> enters
    /// within <paramref name="distance"/> (layer units). A ray starting inside a collider hits it at
    /// distance 0. Equal distances go to the collider drawn on top. A zero direction hits nothing.
    /// </summary>
    public RayHit? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0, LayerKind layer = LayerKind.World)
    {
        float length = direction.Length();
        if (!(length > 0f) || float.IsNaN(distance) || distance < 0f)
        {
            return null;
        }
        var query = new Query(origin, direction / length, distance, layerMask, ray: true);
        Search(layer, ref query);
        if (query.Best is null)
        {
            return null;
        }
        return new RayHit(query.Best, origin + query.Direction * query.BestDistance, query.BestDistance);
    }

    private void Search(LayerKind layer, ref Query query)
    {
        if (layer == LayerKind.Canvas)
        {
            int index = 0;
            VisitCanvas(_engine.CanvasRoot, ref query, ref index);
        }
        else if (layer == LayerKind.World)
        {
            int index = 0;
            VisitWorld(_engine.WorldRoot, 0, ref query, ref index);
        }
    }

    private static void VisitWorld(Node node, int parentOrder, ref Query query, ref int index)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }
        int order = parentOrder + node.Order;
        int me = index++;
        if (node.Parent is not null && TryHit(node, ref query, out float distance))
        {
            float z = node.Position.Z;
            if (query.Best is null || IsBetter(distance, order, z, me, ref query))
            {
                query.Take(node, distance, order, z, me);
            }
        }
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            VisitWorld(children[i], order, ref query, ref index);
        }
    }

    private static bool IsBetter(float distance, int order, float z, int index, ref Query q)
    {
        if (q.IsRay && distance != q.BestDistance)
        {
            return distance < q.BestDistance;
        }
        if (order != q.BestOrder)
        {
            return order > q.BestOrder;
        }
        if (z != q.BestZ)
        {
            return z < q.BestZ;
        }
        return index > q.BestIndex;
    }

    // Canvas nodes draw depth first with children stably sorted by Order: the later visit is on top.
    private void VisitCanvas(Node node, ref Query query, ref int index)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }
        int me = index++;
        if (node.Parent is not null && TryHit(node, ref query, out float distance))
        {
            if (query.Best is null || !query.IsRay || distance <= query.BestDistance)
            {
                query.Take(node, distance, 0, 0f, me);
            }
        }
        var children = node.ChildList;
        if (children.Count == 0)
        {
            return;
        }
        int start = _scratch.Count;
        for (int i = 0; i < children.Count; i++)
        {
            var item = children[i];
            int j = _scratch.Count - 1;
            _scratch.Add(item);
            while (j >= start && _scratch[j].Order > item.Order)
            {
                _scratch[j + 1] = _scratch[j];
                j--;
            }
            _scratch[j + 1] = item;
        }
        int end = _scratch.Count;
        for (int i = start; i < end; i++)
        {
            VisitCanvas(_scratch[i], ref query, ref index);
        }
        _scratch.RemoveRange(start, end - start);
    }

    private static bool TryHit(Node node, ref Query q, out float distance)
    {
        distance = 0f;
        var c = node.Collider;
        if (c is null || !c.Enabled || c.Layer < 0 || c.Layer > 31 || (q.LayerMask & (1 << c.Layer)) == 0)
        {
            return false;
        }
        var scale = node.LossyScale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return false;
        }
        var half = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)) / 2f;
        var min = c.Offset - half;
        var max = c.Offset + half;
        var o3 = node.InverseTransformPoint(new Vector3(q.Origin, 0f));
        var o = new Vector2(o3.X, o3.Y);
        if (!q.IsRay)
        {
            return o.X >= min.X && o.X <= max.X && o.Y >= min.Y && o.Y <= max.Y;
        }
        // The map to local space is affine, so the ray's parameter (its world distance) carries over.
        var e3 = node.InverseTransformPoint(new Vector3(q.Origin + q.Direction, 0f));
        var d = new Vector2(e3.X, e3.Y) - o;
        float tMin = 0f;
        float tMax = q.MaxDistance;
        if (!Slab(o.X, d.X, min.X, max.X, ref tMin, ref tMax) || !Slab(o.Y, d.Y, min.Y, max.Y, ref tMin, ref tMax))
        {
            return false;
        }
        distance = tMin;
        return true;
    }

    private static bool Slab(float origin, float dir, float min, float max, ref float tMin, ref float tMax)
    {
        if (dir == 0f)
        {
            return origin >= min && origin <= max;
        }
        float t1 = (min - origin) / dir;
        float t2 = (max - origin) / dir;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    /// <summary>
    /// Moves every simulated body of a live node: velocity gains gravity × gravity scale, the world
    /// position moves by the velocity and the rotation by the angular velocity, over <paramref name="dt"/>
    /// seconds of game time (nothing moves at time scale 0). The engine calls this once per frame.
    /// </summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !(_engine.WorldRoot.AnyBodiesBelow || _engine.CanvasRoot.AnyBodiesBelow))
        {
            return;
        }
        StepNode(_engine.WorldRoot, dt);
        StepNode(_engine.CanvasRoot, dt);
    }

    private void StepNode(Node node, float dt)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }
        if (node.Body is { Simulated: true } body && node.Parent is not null)
        {
            body.Velocity += Gravity * (body.GravityScale * dt);
            var v = body.Velocity;
            if (v != Vector2.Zero)
            {
                node.Position += new Vector3(v * dt, 0f);
            }
            if (body.AngularVelocity != 0f)
            {
                node.Rotation += body.AngularVelocity * dt;
            }
        }
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            StepNode(children[i], dt);
        }
    }

    private struct Query(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, bool ray)
    {
        public readonly Vector2 Origin = origin;
        public readonly Vector2 Direction = direction;
        public readonly float MaxDistance = maxDistance;
        public readonly int LayerMask = layerMask;
        public readonly bool IsRay = ray;
        public Node? Best;
        public float BestDistance;
        public int BestOrder;
        public float BestZ;
        public int BestIndex;

        public void Take(Node node, float distance, int order, float z, int index)
        {
            Best = node;
            BestDistance = distance;
            BestOrder = order;
            BestZ = z;
            BestIndex = index;
        }
    }
}

/// <summary>What a ray hit: the node, the point and the distance along the ray.</summary>
public readonly record struct RayHit(Node Node, Vector2 Point, float Distance);
