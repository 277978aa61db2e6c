using System.Numerics;
using Quillet.Platform.Nodes;

namespace Quillet.Platform.Physics;

/// <summary>
/// Hit tests against live nodes that carry an enabled <see cref="RectCollider"/>, and the integration
/// of <see cref="Body2D"/> bodies. Point queries and rays work in the coordinates of one layer.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Node> _bodies = new();

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>The topmost live node of the layer whose collider contains the point, or null.</summary>
    public Node? OverlapPoint(Vector2 point, int layerMask = ~0, LayerKind layer = LayerKind.World)
    {
        throw new NotImplementedException();
    }

    /// <summary>The first collider a ray from <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="distance"/>.</summary>
    public RayHit? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0, LayerKind layer = LayerKind.World)
    {
        throw new NotImplementedException();
    }

    internal void Step(float dt)
    {
    }
}

/// <summary>What a ray hit: the node, the point and the distance along the ray.</summary>
public readonly record struct RayHit(Node Node, Vector2 Point, float Distance);
