using Raylib_cs;
using static Quillet.Desktop.Art.PaintKit;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The pictures of key and gamepad play ("keys/…"): the golden focus ring around a button, the white
/// frame around the bar the keys would take (tinted gold while it is held) and the legend's key cap.
/// </summary>
public sealed class KeysPainter : IPainter
{
    public bool CanPaint(string name) => name is "keys/focus" or "keys/bar_frame" or "keys/cap";

    public void Paint(string name, int frame, int width, int height)
    {
        var full = new Rectangle(0, 0, width, height);
        float s = MathF.Min(width, height);
        switch (name)
        {
            case "keys/focus":
                Ring(full, s * 0.22f, MathF.Max(3f, s * 0.07f), Hex("#FFD23F"), Hex("#3B2A5C"));
                return;
            case "keys/bar_frame":
                Ring(full, s * 0.22f, MathF.Max(3f, s * 0.1f), RColor.White, new RColor(30, 20, 50, 255));
                return;
            case "keys/cap":
                RoundedRect(full, s * 0.3f, RColor.White);
                return;
        }
    }

    // A rounded ring: a dark rim outside a bright band, hollow inside.
    private static void Ring(Rectangle r, float radius, float band, RColor bright, RColor dark)
    {
        float rim = MathF.Max(1.5f, band * 0.35f);
        Band(r, radius, band + rim, WithAlpha(dark, 0.7f));
        Band(Inset(r, rim * 0.5f), radius, band, bright);
    }

    private static void Band(Rectangle r, float radius, float thickness, RColor color)
    {
        float roundness = Math.Clamp(radius * 2f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(Inset(r, thickness / 2f), roundness, 12, thickness, color);
    }

    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, MathF.Max(1f, r.Width - 2 * by), MathF.Max(1f, r.Height - 2 * by));
}
