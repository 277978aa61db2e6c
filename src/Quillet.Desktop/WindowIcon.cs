using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop;

/// <summary>
/// The window's icon, drawn at start like every other picture: four bevelled blocks (skyblue, green,
/// pink, orange) on a dark plate, the same picture as the Linux desktop entry's icon.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    /// <summary>The colours of the four blocks, top left, top right, bottom left, bottom right.</summary>
    public static readonly RColor[] Blocks =
    [
        new(79, 195, 247, 255), new(102, 187, 106, 255), new(240, 98, 146, 255), new(255, 167, 38, 255),
    ];

    public static void Apply()
    {
        var image = Draw();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The icon as an RGBA image (the caller unloads it).</summary>
    public static Image Draw()
    {
        var image = Raylib.GenImageColor(Size, Size, new RColor(0, 0, 0, 0));
        Raylib.ImageDrawRectangle(ref image, 2, 2, Size - 4, Size - 4, new RColor(43, 27, 71, 255));
        int cell = (Size - 16) / 2;
        for (int i = 0; i < 4; i++)
        {
            int x = 6 + (i % 2) * (cell + 4), y = 6 + (i / 2) * (cell + 4);
            var c = Blocks[i];
            Raylib.ImageDrawRectangle(ref image, x, y, cell, cell, Shade(c, -0.25f));
            Raylib.ImageDrawRectangle(ref image, x + 2, y + 2, cell - 4, cell - 6, c);
            Raylib.ImageDrawRectangle(ref image, x + 5, y + 4, cell - 14, 4, Shade(c, 0.45f));
        }
        return image;
    }

    private static RColor Shade(RColor c, float amount)
    {
        static byte Mix(byte v, float a) => (byte)Math.Clamp(a >= 0 ? v + (255 - v) * a : v * (1 + a), 0, 255);
        return new RColor(Mix(c.R, amount), Mix(c.G, amount), Mix(c.B, amount), c.A);
    }
}
