using System.Numerics;
using Raylib_cs;
using static Quillet.Desktop.Art.PaintKit;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The colour-blind symbols: with the option on, each of the six piece colours (skyblue, green, pink,
/// red, purple, orange) and each of the four woods of the bars is painted with its own mark on every
/// cell (ring, triangle, square, cross, diamond, star), so no piece is told apart by colour alone. The
/// art book calls <see cref="Overlay"/> after a picture is painted and forgets the marked pictures
/// when the option is switched.
/// </summary>
public static class ColourSymbols
{
    /// <summary>True while the symbols are painted (set by the window from the game's option).</summary>
    public static bool Enabled { get; set; }

    /// <summary>The symbol of a picture (0 … 5) and how many cells across it is, or false for a picture without one.</summary>
    public static bool TryGet(string name, out int symbol, out int cells)
    {
        symbol = -1;
        cells = 1;
        if (name.StartsWith("classic/cell_", StringComparison.Ordinal) || name.StartsWith("classic/ghost_", StringComparison.Ordinal))
        {
            var tail = name[(name.LastIndexOf('_') + 1)..];
            if (tail.Length == 1 && tail[0] is >= '0' and <= '5')
            {
                symbol = tail[0] - '0';
                return true;
            }
            return false;
        }
        if (name.StartsWith("slidedrop/wood", StringComparison.Ordinal))
        {
            // slidedrop/wood{width}_{face}
            var rest = name["slidedrop/wood".Length..];
            int sep = rest.IndexOf('_');
            if (sep == 1 && rest[0] is >= '1' and <= '4' && rest.Length == 3 && rest[2] is >= '0' and <= '3')
            {
                cells = rest[0] - '0';
                symbol = rest[2] - '0';
                return true;
            }
        }
        return false;
    }

    /// <summary>True for the pictures that carry a symbol (those to repaint when the option changes).</summary>
    public static bool Marks(string name) => TryGet(name, out _, out _);

    /// <summary>Paints the symbol over a freshly painted picture of width × height pixels, when the option is on.</summary>
    public static void Overlay(string name, int width, int height)
    {
        if (!Enabled || !TryGet(name, out int symbol, out int cells))
        {
            return;
        }
        float cell = width / (float)cells;
        var ink = new RColor(25, 18, 40, 150);
        for (int i = 0; i < cells; i++)
        {
            var c = new Vector2(cell * (i + 0.5f), height * 0.48f);
            Draw(symbol, c, MathF.Min(cell, height) * 0.2f, ink);
        }
    }

    private static void Draw(int symbol, Vector2 c, float r, RColor ink)
    {
        float t = MathF.Max(2f, r * 0.32f);
        switch (symbol)
        {
            case 0:
                Raylib.DrawRing(c, r - t, r, 0f, 360f, 36, ink);
                break;
            case 1:
                Triangle(c + new Vector2(0f, -r * 1.05f), c + new Vector2(-r, r * 0.8f), c + new Vector2(r, r * 0.8f), ink);
                break;
            case 2:
                Raylib.DrawRectangleV(c - new Vector2(r * 0.85f, r * 0.85f), new Vector2(r * 1.7f, r * 1.7f), ink);
                break;
            case 3:
                Stroke(c + new Vector2(-r, -r), c + new Vector2(r, r), t * 1.2f, ink);
                Stroke(c + new Vector2(-r, r), c + new Vector2(r, -r), t * 1.2f, ink);
                break;
            case 4:
                Raylib.DrawPoly(c, 4, r * 1.15f, 0f, ink);
                break;
            default:
                Star(c, r * 1.2f, r * 0.5f, ink);
                break;
        }
    }
}
