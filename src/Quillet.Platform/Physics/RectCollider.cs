using System.Numerics;

namespace Quillet.Platform.Physics;

/// <summary>An axis-aligned rectangle (in the node's local units, scaled with it) that hit tests can find.</summary>
public sealed class RectCollider
{
    public RectCollider(Vector2 size, int layer = 0)
    {
        Size = size;
        Layer = layer;
    }

    public Vector2 Size { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>Layer number 0–31, matched against a query's layer mask.</summary>
    public int Layer { get; set; }

    public bool Enabled { get; set; } = true;
}

/// <summary>A tiny 2-D body: gravity, velocity and angular velocity, integrated by the physics step.</summary>
public sealed class Body2D
{
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Multiplier of the world's gravity.</summary>
    public float GravityScale { get; set; } = 1f;

    public float Mass { get; set; } = 1f;

    /// <summary>False: the body is not moved.</summary>
    public bool Simulated { get; set; } = true;
}
