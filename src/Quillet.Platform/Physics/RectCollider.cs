using System.Numerics;

namespace Quillet.Platform.Physics;

/// <summary>A rectangle in the node's local units (moved, scaled and turned with it) that hit tests can find.</summary>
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

    /// <summary>Adds an impulse: the velocity changes by <paramref name="impulse"/> / <see cref="Mass"/> (a mass of 0 or less counts as 1).</summary>
    public void AddImpulse(Vector2 impulse) => Velocity += impulse / EffectiveMass;

    /// <summary>Adds a turning impulse: the angular velocity (degrees per second) changes by <paramref name="impulse"/> / <see cref="Mass"/>.</summary>
    public void AddTorque(float impulse) => AngularVelocity += impulse / EffectiveMass;

    private float EffectiveMass => Mass > 0f && float.IsFinite(Mass) ? Mass : 1f;
}
