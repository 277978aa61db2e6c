namespace Quillet.Platform.Nodes;

/// <summary>An RGBA colour with channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Clear = new(1f, 1f, 1f, 0f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>A colour from 0–255 channels, as designers write them.</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a hex text such as "#FFAA00" or "FFAA00CC".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        int r = Convert.ToInt32(s[..2], 16);
        int g = Convert.ToInt32(s.Substring(2, 2), 16);
        int b = Convert.ToInt32(s.Substring(4, 2), 16);
        int a = s.Length >= 8 ? Convert.ToInt32(s.Substring(6, 2), 16) : 255;
        return FromBytes(r, g, b, a);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
