using Raylib_cs;
using PColor = Quillet.Platform.Nodes.Color;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Rendering;

/// <summary>
/// The two blend modes of the host. Pictures are painted into their textures with straight colour and
/// separate alpha factors, so translucent strokes add up to the right coverage instead of thinning the
/// texture; the result is premultiplied, and it is drawn premultiplied. Painters draw plain shapes with the
/// straight mode, and text from the premultiplied font atlases with the premultiplied mode; the renderer
/// draws text from the same atlases, so a whole frame stays in the premultiplied mode (a change of blend
/// mode ends the batch, and each extra batch makes the software rasteriser wait).
/// </summary>
public static class Blend
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Straight colour, alpha accumulated as coverage.</summary>
    public static void BeginStraight()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Premultiplied colour (the art book's textures).</summary>
    public static void BeginPremultiplied()
    {
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void End() => Raylib.EndBlendMode();

    /// <summary>A game colour with extra opacity, as straight bytes.</summary>
    public static RColor Straight(PColor c, float alpha)
    {
        float a = Clamp(c.A * alpha);
        return new RColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(a));
    }

    /// <summary>A game colour with extra opacity, premultiplied.</summary>
    public static RColor Premultiplied(PColor c, float alpha)
    {
        float a = Clamp(c.A * alpha);
        return new RColor(Byte(Clamp(c.R) * a), Byte(Clamp(c.G) * a), Byte(Clamp(c.B) * a), Byte(a));
    }

    /// <summary>Straight colour bytes, premultiplied.</summary>
    public static RColor Premultiplied(RColor c) =>
        new((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    private static float Clamp(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private static byte Byte(float v) => (byte)(Clamp(v) * 255f + 0.5f);
}
