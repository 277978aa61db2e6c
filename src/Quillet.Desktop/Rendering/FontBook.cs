using Quillet.Platform.Diagnostics;
using Raylib_cs;

namespace Quillet.Desktop.Rendering;

/// <summary>
/// The TrueType font of the game (DejaVu Sans Bold or a similar bold sans found on the system), loaded
/// lazily at a ladder of pixel sizes and drawn bilinear from the nearest size at or above the one
/// asked for. Without a font file, Raylib's own font serves every size. Every atlas is kept
/// premultiplied only, so text and pictures share one blend mode and a frame is drawn in one batch;
/// painters draw their captions with the premultiplied blend too.
/// </summary>
public sealed unsafe class FontBook : IDisposable
{
    /// <summary>Pixel sizes the font is rasterised at.</summary>
    private static readonly int[] Sizes = [16, 24, 32, 44, 60, 80, 108, 144, 200];

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        @"C:\Windows\Fonts\DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    private readonly Font[] _fonts = new Font[Sizes.Length];
    private readonly bool[] _loaded = new bool[Sizes.Length];
    private readonly int[] _codepoints;
    private readonly string? _path;
    private Font _fallback;
    private readonly bool[] _own = new bool[Sizes.Length];
    private Font _fallbackPremultiplied;

    public FontBook()
    {
        _codepoints = BuildCodepoints();
        foreach (var p in Candidates)
        {
            if (File.Exists(p))
            {
                _path = p;
                break;
            }
        }
        if (_path is null)
        {
            Log.Warning("no TrueType font found (looked for DejaVu Sans Bold); using Raylib's own font");
        }
        _fallback = Raylib.GetFontDefault();
    }

    /// <summary>The font file in use, or null for Raylib's own.</summary>
    public string? FontPath => _path;

    /// <summary>The slot index for text drawn at <paramref name="pixelSize"/>.</summary>
    public static int SlotFor(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize)
            {
                return i;
            }
        }
        return Sizes.Length - 1;
    }

    /// <summary>
    /// The font of a slot, loaded on first use, with its atlas premultiplied (white glyphs whose colour
    /// is their coverage): drawn with a premultiplied colour under the premultiplied blend it gives the
    /// same pixels as a straight atlas under the straight blend. Only the premultiplied atlas is kept.
    /// </summary>
    public Font Get(int slot)
    {
        if (_path is null)
        {
            return Fallback();
        }
        if (!_loaded[slot])
        {
            _loaded[slot] = true;
            var f = Raylib.LoadFontEx(_path, Sizes[slot], _codepoints, _codepoints.Length);
            if (!Raylib.IsFontValid(f) || f.Texture.Id == 0)
            {
                Log.Warning($"font {_path} could not be loaded at {Sizes[slot]} px; using Raylib's own font");
                _fonts[slot] = Fallback();
                _own[slot] = false;
            }
            else
            {
                var premultiplied = Premultiply(f);
                if (premultiplied.Texture.Id != f.Texture.Id)
                {
                    Raylib.UnloadTexture(f.Texture);
                }
                else
                {
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                }
                _fonts[slot] = premultiplied;
                _own[slot] = true;
            }
        }
        return _fonts[slot];
    }

    /// <summary>The same font as <see cref="Get"/> (every atlas of the book is premultiplied).</summary>
    public Font GetPremultiplied(int slot) => Get(slot);

    private Font Fallback()
    {
        if (_fallbackPremultiplied.Texture.Id == 0)
        {
            _fallbackPremultiplied = Premultiply(_fallback);
        }
        return _fallbackPremultiplied;
    }

    private static unsafe Font Premultiply(Font straight)
    {
        var image = Raylib.LoadImageFromTexture(straight.Texture);
        if (image.Format == PixelFormat.UncompressedGrayAlpha)
        {
            // gray and coverage pairs: the gray becomes gray × coverage, in the atlas's own compact format
            var data = (byte*)image.Data;
            long n = (long)image.Width * image.Height * 2;
            for (long k = 0; k < n; k += 2)
            {
                data[k] = (byte)((data[k] * data[k + 1] + 127) / 255);
            }
        }
        else
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(ref image);
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            return straight;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var copy = straight;
        copy.Texture = texture;
        return copy;
    }

    /// <summary>The font best suited to <paramref name="pixelSize"/>.</summary>
    public Font ForSize(float pixelSize) => Get(SlotFor(pixelSize));

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_loaded[i] && _own[i])
            {
                // the premultiplied atlas took the place of the straight one, glyphs and all
                Raylib.UnloadFont(_fonts[i]);
            }
            _loaded[i] = false;
            _own[i] = false;
        }
        if (_fallbackPremultiplied.Texture.Id != 0 && _fallbackPremultiplied.Texture.Id != _fallback.Texture.Id)
        {
            Raylib.UnloadTexture(_fallbackPremultiplied.Texture);
        }
        _fallbackPremultiplied = default;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        // dashes, quotes, bullet, ellipsis, euro, arrows, stars, note, check and cross marks
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x266A, 0x266B, 0x2713, 0x2715, 0x2716, 0x221E]);
        return list.ToArray();
    }
}
