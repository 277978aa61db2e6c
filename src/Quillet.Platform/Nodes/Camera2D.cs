using System.Numerics;

namespace Quillet.Platform.Nodes;

/// <summary>
/// The orthographic camera of the world layer. Screen coordinates are pixels of the 720×1280 virtual
/// screen, origin top-left, y down; world coordinates have y up.
/// </summary>
public sealed class Camera2D
{
    public const float ScreenWidth = 720f;
    public const float ScreenHeight = 1280f;

    /// <summary>The world point at the centre of the screen.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Half the visible height in world units.</summary>
    public float HalfHeight { get; set; } = 6f;

    /// <summary>Width over height of the virtual screen.</summary>
    public float Aspect => ScreenWidth / ScreenHeight;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => HalfHeight * 2f / ScreenHeight;

    public Vector2 ScreenToWorld(Vector2 screen) =>
        new(Position.X + (screen.X - ScreenWidth / 2f) * UnitsPerPixel,
            Position.Y + (ScreenHeight / 2f - screen.Y) * UnitsPerPixel);

    public Vector2 WorldToScreen(Vector2 world) =>
        new(ScreenWidth / 2f + (world.X - Position.X) / UnitsPerPixel,
            ScreenHeight / 2f - (world.Y - Position.Y) / UnitsPerPixel);

    /// <summary>Canvas coordinates: origin at the screen centre, y up, 720×1280.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X - ScreenWidth / 2f, ScreenHeight / 2f - screen.Y);

    public static Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X + ScreenWidth / 2f, ScreenHeight / 2f - canvas.Y);
}
