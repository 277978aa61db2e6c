using System.Numerics;
using Raylib_cs;
using static Quillet.Desktop.Art.PaintKit;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The round switch of the colour-blind option in the settings popup ("classic/icon_symbols_on" and
/// "_off"): a ring, a triangle and a square on a teal button; crossed out when the option is off.
/// </summary>
public sealed class AccessPainter : IPainter
{
    public const string On = "classic/icon_symbols_on";
    public const string Off = "classic/icon_symbols_off";

    public bool CanPaint(string name) => name is On or Off;

    public void Paint(string name, int frame, int width, int height)
    {
        float s = MathF.Min(width, height);
        var c = new Vector2(width / 2f, height / 2f);
        float radius = s * 0.44f;
        float lip = s * 0.06f;
        bool on = name == On;
        RoundSlab(c - new Vector2(0, s * 0.02f), radius, on ? Hex("#26A69A") : Hex("#8E99A4"), lip, s * 0.04f);
        var g = c - new Vector2(0, s * 0.02f + lip / 2f);
        float u = radius * 0.28f;
        var white = RColor.White;
        Raylib.DrawRing(g + new Vector2(-u * 1.6f, -u * 0.9f), u * 0.5f, u * 0.85f, 0f, 360f, 32, white);
        Triangle(g + new Vector2(u * 1.6f, -u * 1.8f), g + new Vector2(u * 0.75f, -u * 0.15f), g + new Vector2(u * 2.45f, -u * 0.15f), white);
        Raylib.DrawRectangleV(g + new Vector2(-u * 0.75f, u * 0.55f), new Vector2(u * 1.5f, u * 1.5f), white);
        if (!on)
        {
            Stroke(g + new Vector2(-radius * 0.6f, radius * 0.6f), g + new Vector2(radius * 0.6f, -radius * 0.6f), s * 0.06f, Hex("#5A2A2A"));
        }
    }
}
