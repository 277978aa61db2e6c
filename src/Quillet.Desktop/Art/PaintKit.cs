using System.Numerics;
using Quillet.Desktop.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// Drawing helpers for painters, in the game's style: rounded shapes with soft shadows, vertical
/// gradients, a bevel (light top, darker lip), stars and captions. Coordinates are pixels of the
/// picture being painted, y down; call only from <see cref="IPainter.Paint"/>.
/// </summary>
public static class PaintKit
{
    /// <summary>A colour from a hex text ("#FFAA00" or "FFAA00CC"), in the look in use (<see cref="ThemePalette"/>).</summary>
    public static RColor Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte r = Convert.ToByte(s[..2], 16), g = Convert.ToByte(s.Substring(2, 2), 16), b = Convert.ToByte(s.Substring(4, 2), 16);
        byte a = s.Length >= 8 ? Convert.ToByte(s.Substring(6, 2), 16) : (byte)255;
        return ThemePalette.Paint(new RColor(r, g, b, a));
    }

    public static RColor WithAlpha(RColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(alpha * 255f, 0f, 255f));

    /// <summary>Mixes towards white (amount &gt; 0) or black (amount &lt; 0).</summary>
    public static RColor Shade(RColor c, float amount)
    {
        float t = MathF.Abs(amount);
        float target = amount > 0 ? 255f : 0f;
        return new RColor((byte)(c.R + (target - c.R) * t), (byte)(c.G + (target - c.G) * t), (byte)(c.B + (target - c.B) * t), c.A);
    }

    public static RColor Lerp(RColor a, RColor b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>A rounded rectangle with corner radius in pixels.</summary>
    public static void RoundedRect(Rectangle r, float radius, RColor color)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        float shortSide = MathF.Min(r.Width, r.Height);
        float roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
        int segments = Math.Clamp((int)(radius / 2f), 6, 32);
        Raylib.DrawRectangleRounded(r, roundness, segments, color);
    }

    /// <summary>
    /// A rounded rectangle filled with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.
    /// The gradient is exact; <paramref name="bands"/> is kept for painters written when it was drawn in bands.
    /// </summary>
    public static void RoundedGradient(Rectangle r, float radius, RColor top, RColor bottom, int bands = 0)
    {
        _ = bands;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        int segments = Math.Clamp((int)(radius / 2f), 4, 24);
        Span<Vector2> outline = stackalloc Vector2[4 * (segments + 1)];
        int n = 0;
        // corners clockwise on screen from the top right; each quarter arc from its start angle
        ReadOnlySpan<float> startAngles = [-90f, 0f, 90f, 180f];
        for (int k = 0; k < 4; k++)
        {
            var centre = k switch
            {
                0 => new Vector2(r.X + r.Width - radius, r.Y + radius),
                1 => new Vector2(r.X + r.Width - radius, r.Y + r.Height - radius),
                2 => new Vector2(r.X + radius, r.Y + r.Height - radius),
                _ => new Vector2(r.X + radius, r.Y + radius),
            };
            for (int i = 0; i <= segments; i++)
            {
                float a = (startAngles[k] + 90f * i / segments) * MathF.PI / 180f;
                outline[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        GradientFan(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), outline[..n], r.Y, r.Height, top, bottom);
    }

    /// <summary>A disc filled with a vertical gradient.</summary>
    public static void DiscGradient(Vector2 centre, float radius, RColor top, RColor bottom, int segments = 72)
    {
        Span<Vector2> outline = stackalloc Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            outline[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        GradientFan(centre, outline, centre.Y - radius, 2f * radius, top, bottom);
    }

    /// <summary>
    /// A convex shape as a fan from its centre, each corner coloured by its height: a colour that is
    /// linear in y is interpolated exactly, so one pass gives a smooth vertical gradient.
    /// </summary>
    private static void GradientFan(Vector2 centre, ReadOnlySpan<Vector2> outline, float y0, float height, RColor top, RColor bottom)
    {
        Rlgl.CheckRenderBatchLimit(4 * outline.Length);
        // begin first, then bind the plain texture: a change of mode starts a new draw of its own
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            Vertex(centre, y0, height, top, bottom);
            Vertex(a, y0, height, top, bottom);
            Vertex(b, y0, height, top, bottom);
            Vertex(b, y0, height, top, bottom);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, float y0, float height, RColor top, RColor bottom)
    {
        var c = Lerp(top, bottom, height <= 0 ? 0f : Math.Clamp((p.Y - y0) / height, 0f, 1f));
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A soft shadow: stacked translucent rounded rectangles growing by <paramref name="blur"/>.</summary>
    public static void SoftShadow(Rectangle r, float radius, float blur, RColor color, int layers = 8)
    {
        float alphaEach = color.A / 255f / layers * 1.6f;
        for (int i = layers; i >= 1; i--)
        {
            float grow = blur * i / layers;
            var rr = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            RoundedRect(rr, radius + grow, WithAlpha(color, alphaEach * (1f - (i - 1f) / layers)));
        }
    }

    /// <summary>
    /// A bevelled slab: a darker lip below, a gradient face, a glossy band on its upper part and a thin
    /// light rim. The shape the game's buttons, panels and plates share.
    /// </summary>
    public static void Slab(Rectangle r, float radius, RColor face, float lip, float shadowBlur = 0f)
    {
        if (shadowBlur > 0f)
        {
            SoftShadow(new Rectangle(r.X, r.Y + lip * 0.8f, r.Width, r.Height), radius, shadowBlur, new RColor(60, 30, 10, 90));
        }
        RoundedRect(r, radius, Shade(face, -0.32f));
        var faceRect = new Rectangle(r.X, r.Y, r.Width, r.Height - lip);
        RoundedGradient(faceRect, radius, Shade(face, 0.22f), face);
        float inset = MathF.Max(2f, lip * 0.45f);
        var gloss = new Rectangle(faceRect.X + inset, faceRect.Y + inset, faceRect.Width - 2 * inset, faceRect.Height * 0.42f);
        RoundedGradient(gloss, MathF.Max(1f, radius - inset), new RColor(255, 255, 255, 95), new RColor(255, 255, 255, 18));
        Raylib.DrawRectangleRoundedLinesEx(faceRect, Math.Clamp(2f * radius / MathF.Min(faceRect.Width, faceRect.Height), 0f, 1f),
            Math.Clamp((int)(radius / 2f), 6, 32), MathF.Max(1f, lip * 0.22f), new RColor(255, 255, 255, 60));
    }

    /// <summary>A round bevelled button face of radius <paramref name="radius"/> centred on <paramref name="c"/>.</summary>
    public static void RoundSlab(Vector2 c, float radius, RColor face, float lip, float shadowBlur = 0f)
    {
        if (shadowBlur > 0f)
        {
            for (int i = 8; i >= 1; i--)
            {
                float grow = shadowBlur * i / 8f;
                Raylib.DrawCircleV(c + new Vector2(0, lip * 0.8f), radius + grow, new RColor(60, 30, 10, (int)(16 * (1f - (i - 1f) / 8f))));
            }
        }
        Raylib.DrawCircleV(c, radius, Shade(face, -0.32f));
        var faceCenter = c - new Vector2(0, lip / 2f);
        float faceRadius = radius - lip / 2f;
        DiscGradient(faceCenter, faceRadius, Shade(face, 0.25f), face);
        var glossCenter = faceCenter - new Vector2(0, faceRadius * 0.38f);
        Raylib.BeginScissorMode((int)(c.X - radius), (int)(faceCenter.Y - faceRadius), (int)(2 * radius), (int)(faceRadius * 0.95f));
        Raylib.DrawEllipse((int)glossCenter.X, (int)glossCenter.Y, faceRadius * 0.78f, faceRadius * 0.52f, new RColor(255, 255, 255, 55));
        Raylib.EndScissorMode();
        Raylib.DrawRing(faceCenter, faceRadius - MathF.Max(1f, lip * 0.22f), faceRadius, 0f, 360f, 64, new RColor(255, 255, 255, 60));
    }

    /// <summary>A five-pointed (or n-pointed) star.</summary>
    public static void Star(Vector2 c, float outer, float inner, RColor color, int points = 5, float rotationDegrees = 0f)
    {
        int n = points * 2;
        Span<Vector2> ring = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (rotationDegrees - 90f + i * 180f / points) * MathF.PI / 180f;
            float rad = i % 2 == 0 ? outer : inner;
            ring[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        for (int i = 0; i < n; i++)
        {
            // counter-clockwise on screen, as Raylib wants its triangles
            Raylib.DrawTriangle(c, ring[(i + 1) % n], ring[i], color);
        }
    }

    /// <summary>A filled triangle whatever the winding of its corners.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
        {
            Raylib.DrawTriangle(a, c, b, color);
        }
        else
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Stroke(Vector2 a, Vector2 b, float thickness, RColor color)
    {
        Raylib.DrawLineEx(a, b, thickness, color);
        Raylib.DrawCircleV(a, thickness / 2f, color);
        Raylib.DrawCircleV(b, thickness / 2f, color);
    }

    /// <summary>A radial glow: concentric discs fading out.</summary>
    public static void Glow(Vector2 c, float radius, RColor color, int rings = 24)
    {
        for (int i = rings; i >= 1; i--)
        {
            float t = i / (float)rings;
            float a = (1f - t) * (1f - t);
            Raylib.DrawCircleV(c, radius * t, WithAlpha(color, color.A / 255f * a * 0.35f));
        }
    }

    /// <summary>Text centred on <paramref name="center"/>, in the game's font.</summary>
    public static void Caption(string text, Vector2 center, float size, RColor color, RColor? outline = null)
    {
        var book = ArtBook.Current;
        // the atlas is chosen for the size the text has in the finished picture: one painted at twice
        // its size is halved afterwards, so a larger atlas would add memory and nothing else
        var font = book is null ? Raylib.GetFontDefault() : book.Fonts.ForSize(size / book.PaintScale);
        var m = Raylib.MeasureTextEx(font, text, size, 0f);
        var pos = center - m / 2f;
        // the book's atlases are premultiplied: with premultiplied colours under the premultiplied
        // blend they paint what a straight atlas paints under the straight one
        bool premultiplied = book is not null;
        if (premultiplied)
        {
            Blend.BeginPremultiplied();
            color = Blend.Premultiplied(color);
        }
        if (outline is { } o)
        {
            if (premultiplied)
            {
                o = Blend.Premultiplied(o);
            }
            float t = MathF.Max(1.5f, size * 0.07f);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                Raylib.DrawTextEx(font, text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * t, size, 0f, o);
            }
        }
        Raylib.DrawTextEx(font, text, pos, size, 0f, color);
        if (premultiplied)
        {
            Blend.BeginStraight();
        }
    }
}
