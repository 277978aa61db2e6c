using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Quillet.Platform.Nodes;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Rendering;

/// <summary>
/// Draws multi-line, aligned, outlined text. Each text visual keeps a small layout (its UTF-8 lines
/// and their widths at the font slot's own size) that is rebuilt only when its text or slot changes,
/// so drawing an unchanged text measures and allocates nothing.
/// </summary>
public sealed unsafe class TextRenderer
{
    /// <summary>Distance between line tops, as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private readonly FontBook _fonts;
    private readonly ConditionalWeakTable<TextVisual, Layout> _layouts = new();

    public TextRenderer(FontBook fonts)
    {
        _fonts = fonts;
    }

    public FontBook Fonts => _fonts;

    /// <summary>
    /// Draws <paramref name="text"/> centred on <paramref name="center"/> (screen pixels) at
    /// <paramref name="pixelSize"/>, rotated by <paramref name="degrees"/> clockwise on screen. The colours
    /// are premultiplied and the premultiplied blend is bound (the atlas drawn is the premultiplied one).
    /// </summary>
    public void Draw(TextVisual text, Vector2 center, float pixelSize, float degrees, RColor color, RColor? outline)
    {
        if (pixelSize < 1f || string.IsNullOrEmpty(text.Text))
        {
            return;
        }
        int slot = FontBook.SlotFor(pixelSize);
        var font = _fonts.GetPremultiplied(slot);
        var layout = LayoutOf(text, slot, font);
        float scale = pixelSize / font.BaseSize;
        float blockHeight = pixelSize * (1f + LineSpacing * (layout.LineCount - 1));
        float top = -blockHeight / 2f;
        float thickness = MathF.Max(1.5f, pixelSize * 0.07f);
        fixed (byte* bytes = layout.Bytes)
        {
            for (int i = 0; i < layout.LineCount; i++)
            {
                float w = layout.Widths[i] * scale;
                float left = text.Align switch
                {
                    TextAlign.Left => 0f,
                    TextAlign.Right => -w,
                    _ => -w / 2f,
                };
                var origin = new Vector2(-left, -(top + i * pixelSize * LineSpacing));
                var line = (sbyte*)(bytes + layout.Starts[i]);
                if (outline is { } oc)
                {
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        var off = new Vector2(MathF.Cos(a) * thickness, MathF.Sin(a) * thickness);
                        Raylib.DrawTextPro(font, line, center, origin - off, degrees, pixelSize, 0f, oc);
                    }
                }
                Raylib.DrawTextPro(font, line, center, origin, degrees, pixelSize, 0f, color);
            }
        }
    }

    /// <summary>Width and height in pixels of the text block at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(TextVisual text, float pixelSize)
    {
        int slot = FontBook.SlotFor(pixelSize);
        var font = _fonts.Get(slot);
        var layout = LayoutOf(text, slot, font);
        float scale = pixelSize / font.BaseSize;
        float w = 0f;
        for (int i = 0; i < layout.LineCount; i++)
        {
            w = MathF.Max(w, layout.Widths[i] * scale);
        }
        return new Vector2(w, pixelSize * (1f + LineSpacing * (layout.LineCount - 1)));
    }

    private Layout LayoutOf(TextVisual text, int slot, Font font)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new Layout();
            _layouts.Add(text, layout);
        }
        if (!ReferenceEquals(layout.Text, text.Text) || layout.Slot != slot)
        {
            layout.Build(text.Text, slot, font);
        }
        return layout;
    }

    /// <summary>Draws plain text at a top-left position (the art book's labels and painters' captions).</summary>
    public static void DrawSimple(Font font, string text, Vector2 topLeft, float size, RColor color) =>
        Raylib.DrawTextEx(font, text, topLeft, size, 0f, color);

    private sealed class Layout
    {
        public string? Text;
        public int Slot = -1;
        public byte[] Bytes = new byte[64];
        public int LineCount;
        public int[] Starts = new int[4];
        public float[] Widths = new float[4];

        public void Build(string text, int slot, Font font)
        {
            Text = text;
            Slot = slot;
            int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 8;
            if (Bytes.Length < need)
            {
                Bytes = new byte[Math.Max(need, Bytes.Length * 2)];
            }
            LineCount = 0;
            int pos = 0;
            var rest = text.AsSpan();
            while (true)
            {
                int nl = rest.IndexOf('\n');
                var line = nl < 0 ? rest : rest[..nl];
                if (line.Length > 0 && line[^1] == '\r')
                {
                    line = line[..^1];
                }
                if (LineCount == Starts.Length)
                {
                    Array.Resize(ref Starts, LineCount * 2);
                    Array.Resize(ref Widths, LineCount * 2);
                }
                Starts[LineCount] = pos;
                pos += Encoding.UTF8.GetBytes(line, Bytes.AsSpan(pos));
                Bytes[pos++] = 0;
                LineCount++;
                if (nl < 0)
                {
                    break;
                }
                rest = rest[(nl + 1)..];
            }
            fixed (byte* b = Bytes)
            {
                for (int i = 0; i < LineCount; i++)
                {
                    Widths[i] = Raylib.MeasureTextEx(font, (sbyte*)(b + Starts[i]), font.BaseSize, 0f).X;
                }
            }
        }
    }
}
