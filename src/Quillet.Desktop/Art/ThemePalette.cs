using RColor = Raylib_cs.Color;
using PColor = Quillet.Platform.Nodes.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The colours of a look. Painters name the wood look's colours; this maps each of them into the
/// look in use. "night" turns the light surfaces (backgrounds, panels, boards) into deep blue-grey and
/// keeps the coloured pieces bright; "contrast" puts pure, fully saturated colours on black and makes
/// text white, for players with low vision.
/// </summary>
public static class ThemePalette
{
    public const string Wood = "wood";
    public const string Night = "night";
    public const string Contrast = "contrast";

    /// <summary>The look pictures are painted in (the host's one art book sets it).</summary>
    public static string Current { get; internal set; } = Wood;

    /// <summary>A colour of a picture, in the look in use.</summary>
    public static RColor Paint(RColor c)
    {
        if (Current == Wood)
        {
            return c;
        }
        var (r, g, b) = Surface(c.R / 255f, c.G / 255f, c.B / 255f, Current);
        return new RColor(ToByte(r), ToByte(g), ToByte(b), c.A);
    }

    /// <summary>A text colour drawn over the pictures, in the look in use (outlines darken in the contrast look).</summary>
    public static PColor Text(PColor c, bool outline = false)
    {
        if (Current == Wood)
        {
            return c;
        }
        var (h, s, l) = ToHsl(c.R, c.G, c.B);
        if (Current == Night)
        {
            // dark lettering would vanish on the dark panels: it turns light, coloured lettering stays
            if (!outline && l < 0.45f)
            {
                l = 0.9f;
            }
            var (r, g, b) = FromHsl(h, s, l);
            return new PColor(r, g, b, c.A);
        }
        if (outline)
        {
            return new PColor(0f, 0f, 0f, c.A);
        }
        if (s < 0.35f)
        {
            return new PColor(1f, 1f, 1f, c.A);
        }
        var (cr, cg, cb) = FromHsl(h, 1f, 0.6f);
        return new PColor(cr, cg, cb, c.A);
    }

    internal static (float R, float G, float B) Surface(float r, float g, float b, string theme)
    {
        var (h, s, l) = ToHsl(r, g, b);
        // chroma tells a coloured piece from a pale or brownish surface (pale tints have a high HSL saturation)
        float chroma = MathF.Max(r, MathF.Max(g, b)) - MathF.Min(r, MathF.Min(g, b));
        if (theme == Night)
        {
            if (l >= 0.66f)
            {
                // a light surface: deep blue-grey, lighter parts darker, so bevels keep their shape
                h = Mix(h, 225f, 0.7f);
                s *= 0.45f;
                l = 0.08f + (1f - l) * 0.55f;
            }
            else if (chroma < 0.3f)
            {
                // wood and grey: dusk blue
                h = Mix(h, 225f, 0.5f);
                s *= 0.6f;
                l *= 0.55f;
            }
            else
            {
                l *= 0.9f;
            }
            return FromHsl(h, s, l);
        }
        if (theme == Contrast)
        {
            if (l >= 0.66f)
            {
                return (0.03f, 0.03f, 0.03f);
            }
            if (chroma < 0.3f)
            {
                return (l * 0.25f, l * 0.25f, l * 0.25f);
            }
            return FromHsl(h, 1f, 0.5f);
        }
        return (r, g, b);
    }

    private static float Mix(float fromHue, float toHue, float t)
    {
        float d = ((toHue - fromHue + 540f) % 360f) - 180f;
        return (fromHue + d * t + 360f) % 360f;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static (float H, float S, float L) ToHsl(float r, float g, float b)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float l = (max + min) / 2f;
        if (max - min < 1e-5f)
        {
            return (0f, 0f, l);
        }
        float d = max - min;
        float s = l > 0.5f ? d / (2f - max - min) : d / (max + min);
        float h = max == r ? (g - b) / d + (g < b ? 6f : 0f) : max == g ? (b - r) / d + 2f : (r - g) / d + 4f;
        return (h * 60f, s, l);
    }

    private static (float R, float G, float B) FromHsl(float h, float s, float l)
    {
        if (s <= 1e-5f)
        {
            return (l, l, l);
        }
        float q = l < 0.5f ? l * (1f + s) : l + s - l * s;
        float p = 2f * l - q;
        float k = h / 360f;
        return (Channel(p, q, k + 1f / 3f), Channel(p, q, k), Channel(p, q, k - 1f / 3f));
    }

    private static float Channel(float p, float q, float t)
    {
        if (t < 0f)
        {
            t += 1f;
        }
        if (t > 1f)
        {
            t -= 1f;
        }
        return t < 1f / 6f ? p + (q - p) * 6f * t : t < 0.5f ? q : t < 2f / 3f ? p + (q - p) * (2f / 3f - t) * 6f : p;
    }
}
