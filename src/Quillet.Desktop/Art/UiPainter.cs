/*
 * Draws the interface pictures whose names start with "ui/" through raylib, in pixel coordinates
 * from 0,0 to the given width and height. CanPaint tells whether a name is known, and Paint trusts
 * that answer: it strips the prefix without testing it and sends the rest to a shape, a small
 * painter method, a button or an icon. Buttons and icons are looked up by the tail of their name
 * in two colour tables, which both methods read. Nearly all measures are fractions of the
 * picture's size, so pictures scale. Within a picture the order of calls is the layering, since
 * later shapes cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using static Quillet.Desktop.Art.PaintKit;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The shared interface pictures ("ui/…"): plain and rounded shapes to tint, the warm background,
/// panels, popups and the title plate, bevelled buttons in the game's colours, round icon buttons,
/// the notice plate, stars and glows, and the little pictures of the menu's mode buttons.
/// </summary>
public sealed class UiPainter : IPainter
{
    /// <summary>
    /// Keys are the part of the name after "button_". CanPaint and Paint both read this table, so a
    /// new entry is enough to add a button colour. Matching is ordinal, so "Green" is not found.
    /// </summary>
    private static readonly Dictionary<string, string> ButtonColours = new(StringComparer.Ordinal)
    {
        ["green"] = "#5CC45A",
        ["blue"] = "#4A9FE8",
        ["orange"] = "#FF9A3C",
        ["red"] = "#EF5B4F",
        ["grey"] = "#9AA3AD",
        ["purple"] = "#A06CD5",
        ["pink"] = "#F2709C",
        ["yellow"] = "#F7C23C",
    };

    /// <summary>
    /// Keys are the part of the name after "icon_". Unlike a button colour, a new entry also needs
    /// its own case in Glyph; without one the round button is painted with nothing on it.
    /// </summary>
    private static readonly Dictionary<string, string> IconColours = new(StringComparer.Ordinal)
    {
        ["settings"] = "#4A9FE8",
        ["leaderboard"] = "#F7B733",
        ["rate"] = "#F2709C",
        ["share"] = "#5CC45A",
        ["sound_on"] = "#A06CD5",
        ["sound_off"] = "#9AA3AD",
        ["music_on"] = "#A06CD5",
        ["music_off"] = "#9AA3AD",
        ["home"] = "#4A9FE8",
        ["replay"] = "#5CC45A",
        ["pause"] = "#FF9A3C",
        ["close"] = "#EF5B4F",
        ["play"] = "#5CC45A",
    };

    /// <summary>
    /// Accepts exactly the fixed names listed here plus table entries. A new fixed picture has to
    /// be added both here and in Paint's switch: listed only here, it would be accepted and then
    /// leave the picture empty.
    /// </summary>
    public bool CanPaint(string name)
    {
        if (!name.StartsWith("ui/", StringComparison.Ordinal))
        {
            return false;
        }
        // Drops the three characters of "ui/". For "ui/button_green" this leaves "button_green",
        // and the slice from 7 below leaves "green".
        var n = name[3..];
        return n is "solid" or "rounded" or "circle" or "panel" or "popup" or "title" or "background" or "toast" or "glow"
            or "star" or "star_empty" or "mode_8x8" or "mode_10x10" or "mode_bomb" or "mode_time" or "mode_drop"
            || (n.StartsWith("button_", StringComparison.Ordinal) && ButtonColours.ContainsKey(n[7..]))
            || (n.StartsWith("icon_", StringComparison.Ordinal) && IconColours.ContainsKey(n[5..]));
    }

    /// <summary>
    /// Expects a name that CanPaint accepted. A button or icon missing from its table throws on the
    /// lookup, while another unknown name falls through and draws nothing.
    /// </summary>
    public void Paint(string name, int frame, int width, int height)
    {
        var n = name[3..];
        var full = new Rectangle(0, 0, width, height);
        // The shorter side sets paddings and radii, so a wide picture keeps the same margins on
        // both axes instead of stretching them.
        float s = MathF.Min(width, height);
        switch (n)
        {
            case "solid":
                Raylib.DrawRectangle(0, 0, width, height, RColor.White);
                return;
            case "rounded":
                RoundedRect(full, s * 0.25f, RColor.White);
                return;
            case "circle":
                Raylib.DrawCircleV(new Vector2(width / 2f, height / 2f), s / 2f, RColor.White);
                return;
            case "glow":
                Glow(new Vector2(width / 2f, height / 2f), s / 2f, RColor.White);
                return;
            case "background":
                PaintBackground(width, height);
                return;
            case "panel":
                PaintPanel(full, s);
                return;
            case "popup":
                PaintPopup(full, s);
                return;
            case "title":
                PaintTitle(full, s);
                return;
            case "toast":
                // The inset leaves a margin for the shadow, which would otherwise be cut off at
                // the picture's edge. At 400 by 100 the body is 388 by 88 from (6, 6), with a
                // radius of 26.4.
                var body = Inset(full, s * 0.06f);
                SoftShadow(body, body.Height * 0.3f, s * 0.06f, new RColor(20, 10, 5, 70));
                RoundedRect(body, body.Height * 0.3f, new RColor(52, 34, 28, 235));
                return;
            case "star":
                PaintStar(width, height, Hex("#FFC93C"));
                return;
            case "star_empty":
                PaintStar(width, height, Hex("#B9B2AA"));
                return;
            case "mode_8x8":
                PaintMiniGrid(full, 4, ["#5CC45A", "#4A9FE8", "#F2709C", "#FF9A3C"]);
                return;
            case "mode_10x10":
                PaintMiniGrid(full, 5, ["#4A9FE8", "#A06CD5", "#5CC45A", "#EF5B4F"]);
                return;
            case "mode_bomb":
                PaintBomb(full, s);
                return;
            case "mode_time":
                PaintClock(full, s);
                return;
            case "mode_drop":
                PaintBars(full, s);
                return;
        }
        if (n.StartsWith("button_", StringComparison.Ordinal))
        {
            var face = Hex(ButtonColours[n[7..]]);
            float pad = s * 0.07f;
            // The rectangle starts 0.6 pad from the top but is two pads shorter than the picture,
            // which leaves 1.4 pad free below for depth and shadow. At 300 by 100, pad is 7, so
            // the slab runs from y 4.2 to 90.2.
            var r = new Rectangle(pad, pad * 0.6f, width - 2 * pad, height - 2 * pad);
            Slab(r, r.Height * 0.3f, face, r.Height * 0.1f, pad * 0.9f);
            return;
        }
        if (n.StartsWith("icon_", StringComparison.Ordinal))
        {
            var kind = n[5..];
            PaintIcon(kind, width, height, Hex(IconColours[kind]));
        }
    }

    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    /// <summary>
    /// Paints from back to front: the gradient, the glow, the blocks and then the darkening at the
    /// bottom, so the translucent layers tint everything beneath them.
    /// </summary>
    private static void PaintBackground(int w, int h)
    {
        var top = Hex("#FFD796");
        var mid = Hex("#FFB277");
        var bottom = Hex("#F7876A");
        int bands = 64;
        for (int i = 0; i < bands; i++)
        {
            // Takes the colour at the middle of the band. The first 55% of the height goes from
            // top to mid, the rest from mid to bottom: band 32 gives t = 0.508, which is 92% of
            // the way to mid.
            float t = (i + 0.5f) / bands;
            var c = t < 0.55f ? Lerp(top, mid, t / 0.55f) : Lerp(mid, bottom, (t - 0.55f) / 0.45f);
            // Each band ends on the same whole pixel where the next begins, and the last ends at
            // h, so rounding leaves neither gaps nor overlaps. With h = 100 the first bands are 0
            // to 1 and 1 to 3.
            int y0 = h * i / bands, y1 = h * (i + 1) / bands;
            Raylib.DrawRectangle(0, y0, w, y1 - y0, c);
        }
        // a soft light behind the title
        Glow(new Vector2(w * 0.5f, h * 0.2f), w * 0.75f, new RColor(255, 250, 230, 200));
        // scattered translucent blocks, the same on every run
        uint seed = 0x9E3779B9u;
        // Block sizes follow the width: at w = 750 a cell is 100, and blocks measure from 45 to
        // just under 105.
        float cell = w / 7.5f;
        for (int i = 0; i < 22; i++)
        {
            // Steps a linear congruential generator that relies on uint wrap-around. Each block
            // takes four steps, for x, y, size and rotation, so adding or removing a step moves
            // every later block. The shift by 8 skips the low bits, which repeat after short
            // cycles in such a generator.
            seed = seed * 1664525u + 1013904223u;
            float x = (seed >> 8) % 1000 / 1000f * w;
            seed = seed * 1664525u + 1013904223u;
            float y = (seed >> 8) % 1000 / 1000f * h;
            seed = seed * 1664525u + 1013904223u;
            float size = cell * (0.45f + (seed >> 8) % 1000 / 1000f * 0.6f);
            seed = seed * 1664525u + 1013904223u;
            float rot = (seed >> 8) % 1000 / 1000f * 40f - 20f;
            // Reuses the fourth step's value with another shift rather than taking a fifth step.
            // The result lies between 18 and 39, so the blocks stay faint.
            byte a = (byte)(18 + (seed >> 4) % 22);
            // DrawRectanglePro puts the origin point at x, y and turns around it. With half the
            // size as origin, x and y are the block's centre, which keeps the smaller inner block
            // concentric at any angle.
            var rect = new Rectangle(x, y, size, size);
            Raylib.DrawRectanglePro(rect, new Vector2(size / 2f, size / 2f), rot, new RColor((byte)255, (byte)255, (byte)255, a));
            var inner = new Rectangle(x, y, size * 0.62f, size * 0.62f);
            Raylib.DrawRectanglePro(inner, new Vector2(size * 0.31f, size * 0.31f), rot, new RColor(255, 255, 255, a / 2));
        }
        // a gentle vignette at the bottom
        for (int i = 0; i < 24; i++)
        {
            float t = i / 24f;
            // Every strip reaches down to the bottom edge, so the strips overlap and their small
            // alpha adds up. At h = 1000 the first starts at 820 and the last at 992, where all 24
            // lie on top of each other.
            int y = (int)(h * (0.82f + 0.18f * t));
            Raylib.DrawRectangle(0, y, w, h - y, new RColor(120, 40, 30, 4));
        }
    }

    private static void PaintPanel(Rectangle full, float s)
    {
        float pad = s * 0.05f;
        var r = Inset(full, pad);
        // The fixed 8 pixels keep the corners visibly round on small panels, where the 9% share
        // alone would be slight.
        float radius = MathF.Min(r.Width, r.Height) * 0.09f + 8f;
        SoftShadow(new Rectangle(r.X, r.Y + pad * 0.4f, r.Width, r.Height), radius, pad * 0.9f, new RColor(80, 35, 10, 80));
        RoundedRect(r, radius, Hex("#E9C9A0"));
        // The face is shorter than the darker shape under it, so a strip of that shape shows along
        // the bottom as the panel's thickness. With s = 200, pad is 10 and the strip is 3.5 pixels
        // high.
        var face = new Rectangle(r.X, r.Y, r.Width, r.Height - pad * 0.35f);
        RoundedGradient(face, radius, Hex("#FFFBF3"), Hex("#FFF0DC"));
    }

    private static void PaintPopup(Rectangle full, float s)
    {
        float pad = s * 0.04f;
        var r = Inset(full, pad);
        float radius = MathF.Min(r.Width, r.Height) * 0.08f + 10f;
        SoftShadow(new Rectangle(r.X, r.Y + pad * 0.5f, r.Width, r.Height), radius, pad, new RColor(60, 25, 10, 110));
        Slab(r, radius, Hex("#F39A4C"), pad * 0.5f);
        // The frame never gets thinner than 6 pixels; the proportional part takes over once s
        // exceeds about 171. At s = 400 it is 14.
        float rim = MathF.Max(6f, s * 0.035f);
        // Takes off the rim on each side and another half pad at the bottom, the same amount that
        // is passed to Slab above, so the sheet stays clear of the slab's lower edge.
        var inner = new Rectangle(r.X + rim, r.Y + rim, r.Width - 2 * rim, r.Height - 2 * rim - pad * 0.5f);
        // This darker shape reaches 2 pixels past the inner area above and below, and the light
        // sheet drawn next starts 2 pixels lower. What stays visible is a line of 4 pixels at the
        // top and 2 at the bottom, which makes the sheet look sunken.
        RoundedRect(new Rectangle(inner.X, inner.Y - 2, inner.Width, inner.Height + 4), radius - rim * 0.6f, Hex("#C8733A"));
        RoundedGradient(new Rectangle(inner.X, inner.Y + 2, inner.Width, inner.Height - 2), radius - rim * 0.6f, Hex("#FFF8EC"), Hex("#FFEBD2"));
    }

    private static void PaintTitle(Rectangle full, float s)
    {
        float pad = s * 0.08f;
        var r = new Rectangle(pad, pad * 0.7f, full.Width - 2 * pad, full.Height - 2 * pad);
        float radius = r.Height * 0.32f;
        SoftShadow(new Rectangle(r.X, r.Y + pad * 0.4f, r.Width, r.Height), radius, pad, new RColor(90, 30, 10, 110));
        Slab(r, radius, Hex("#E8553F"), r.Height * 0.1f);
        float inset = r.Height * 0.1f;
        // little stars on the plate's ends
        float starR = r.Height * 0.12f;
        // The centre lies 0.21 of the plate's height from its end and the radius is 0.12, so 0.09
        // stays free at the side. The second star mirrors this at the right end.
        Star(new Vector2(r.X + inset * 2.1f, r.Y + r.Height * 0.45f), starR, starR * 0.45f, Hex("#FFE08A"));
        Star(new Vector2(r.X + r.Width - inset * 2.1f, r.Y + r.Height * 0.45f), starR, starR * 0.45f, Hex("#FFE08A"));
    }

    /// <summary>
    /// Stacks three stars of shrinking size, the lowest shifted down and the topmost up, so a flat
    /// colour gets an edge and a highlight. The filled and the empty star differ only in the colour
    /// passed in.
    /// </summary>
    private static void PaintStar(int w, int h, RColor face)
    {
        var c = new Vector2(w / 2f, h / 2f + MathF.Min(w, h) * 0.02f);
        float r = MathF.Min(w, h) * 0.47f;
        Star(c + new Vector2(0, r * 0.06f), r, r * 0.48f, Shade(face, -0.35f));
        Star(c, r * 0.96f, r * 0.46f, face);
        Star(c - new Vector2(0, r * 0.05f), r * 0.6f, r * 0.28f, Shade(face, 0.3f));
    }

    private static void PaintMiniGrid(Rectangle full, int n, string[] colours)
    {
        float pad = full.Width * 0.08f;
        var r = Inset(full, pad);
        RoundedRect(r, r.Width * 0.14f, new RColor(70, 40, 30, 110));
        float gap = r.Width * 0.035f;
        // A row holds n cells and n + 1 gaps, counting both outer ones. For n = 4 and a width of
        // 100 the gap is 3.5 and the cell 20.625. Rows use the same size, so the layout presumes a
        // square picture.
        float cell = (r.Width - gap * (n + 1)) / n;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                // a few filled cells in the pattern of a half-cleared board
                int k = (i * 7 + j * 3 + i * j) % 5;
                var cr = new Rectangle(r.X + gap + j * (cell + gap), r.Y + gap + i * (cell + gap), cell, cell);
                // Three of the five remainders count as filled. Row 0 gives 0, 3, 1, 4, so its
                // first and third cells are filled; row 2 gives 14 + 5j, which always leaves 4, so
                // that whole row stays empty.
                if (k < 3)
                {
                    var col = Hex(colours[(i + j * 2) % colours.Length]);
                    RoundedRect(cr, cell * 0.2f, Shade(col, -0.25f));
                    RoundedRect(new Rectangle(cr.X, cr.Y, cr.Width, cr.Height * 0.88f), cell * 0.2f, Shade(col, 0.1f));
                }
                else
                {
                    RoundedRect(cr, cell * 0.2f, new RColor(255, 255, 255, 45));
                }
            }
        }
    }

    private static void PaintBomb(Rectangle full, float s)
    {
        // The body sits left of and below the centre to leave room for the fuse and spark. At 100
        // by 100 its centre is (47, 56) and the spark's is (80, 16.4).
        var c = new Vector2(full.Width * 0.47f, full.Height * 0.56f);
        float r = s * 0.33f;
        Raylib.DrawCircleV(c + new Vector2(0, r * 0.08f), r, new RColor(20, 15, 25, 255));
        Raylib.DrawCircleV(c, r, Hex("#3B3550"));
        Raylib.DrawCircleV(c - new Vector2(r * 0.35f, r * 0.35f), r * 0.28f, new RColor(255, 255, 255, 70));
        var capC = c + new Vector2(r * 0.55f, -r * 0.8f);
        Raylib.DrawRectanglePro(new Rectangle(capC.X, capC.Y, r * 0.42f, r * 0.32f), new Vector2(r * 0.21f, r * 0.16f), 40f, Hex("#6B6480"));
        var fuseEnd = capC + new Vector2(r * 0.45f, -r * 0.4f);
        Stroke(capC, fuseEnd, r * 0.1f, Hex("#C89A5A"));
        Star(fuseEnd, r * 0.36f, r * 0.16f, Hex("#FFB02E"), 8);
        Star(fuseEnd, r * 0.2f, r * 0.09f, Hex("#FFF1A8"), 8);
    }

    private static void PaintClock(Rectangle full, float s)
    {
        var c = new Vector2(full.Width / 2f, full.Height * 0.53f);
        float r = s * 0.38f;
        // Drawn before the case, which then covers the knob's lower edge so that the two look
        // joined.
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.2f, c.Y - r * 1.22f, r * 0.4f, r * 0.3f), 0.4f, 8, Hex("#B8452F"));
        Raylib.DrawCircleV(c + new Vector2(0, r * 0.07f), r, Hex("#B8452F"));
        Raylib.DrawCircleV(c, r, Hex("#EF5B4F"));
        Raylib.DrawCircleV(c, r * 0.78f, Hex("#FFF8EC"));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            // Y grows downwards, hence the minus: angle 0 points up and angles run clockwise, so i
            // = 3 gives (1, 0), the three o'clock mark.
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            Stroke(c + d * r * 0.62f, c + d * r * 0.7f, r * 0.06f, Hex("#8A5A44"));
        }
        Stroke(c, c + new Vector2(0, -r * 0.55f), r * 0.1f, Hex("#4A3028"));
        Stroke(c, c + new Vector2(r * 0.38f, r * 0.12f), r * 0.1f, Hex("#4A3028"));
        // Comes last to hide the place where the two hands meet.
        Raylib.DrawCircleV(c, r * 0.09f, Hex("#EF5B4F"));
    }

    private static void PaintBars(Rectangle full, float s)
    {
        float unit = s * 0.17f;
        // The bars lie on a grid of 5 columns by 3 rows centred in the picture. x0 is its left
        // edge and y0 its bottom edge, because rows count upwards from 0.
        float x0 = full.Width / 2f - unit * 2.5f;
        float y0 = full.Height / 2f + unit * 1.5f;
        (int col, int row, int len, string colour)[] bars =
        [
            (0, 0, 3, "#5CC45A"), (3, 0, 2, "#4A9FE8"), (0, 1, 1, "#FF9A3C"), (1, 1, 4, "#F2709C"), (1, 2, 2, "#A06CD5"),
        ];
        foreach (var (col, row, len, colour) in bars)
        {
            // Each bar gives up 0.05 unit on every side, which keeps neighbours apart. With s =
            // 100 in a square picture, unit is 17, and the bar at column 3, row 0, length 2 runs
            // from x 59.35 to 91.65.
            var r = new Rectangle(x0 + col * unit + unit * 0.05f, y0 - (row + 1) * unit + unit * 0.05f, len * unit - unit * 0.1f, unit * 0.9f);
            var face = Hex(colour);
            RoundedRect(r, unit * 0.22f, Shade(face, -0.3f));
            RoundedRect(new Rectangle(r.X, r.Y, r.Width, r.Height * 0.86f), unit * 0.22f, face);
            RoundedRect(new Rectangle(r.X + unit * 0.1f, r.Y + unit * 0.08f, r.Width - unit * 0.2f, r.Height * 0.26f), unit * 0.1f, new RColor(255, 255, 255, 80));
        }
        // an arrow: the bar slides sideways
        var a = new Vector2(x0 + unit * 3.3f, y0 - unit * 2.5f);
        Stroke(a, a + new Vector2(unit * 1.3f, 0), unit * 0.18f, new RColor(255, 255, 255, 230));
        Triangle(a + new Vector2(unit * 1.6f, 0), a + new Vector2(unit * 1.15f, -unit * 0.32f), a + new Vector2(unit * 1.15f, unit * 0.32f), new RColor(255, 255, 255, 230));
    }

    private static void PaintIcon(string kind, int w, int h, RColor face)
    {
        float s = MathF.Min(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        float radius = s * 0.44f;
        float lip = s * 0.06f;
        RoundSlab(c - new Vector2(0, s * 0.02f), radius, face, lip, s * 0.04f);
        // Lifts the glyph by half the lip, so it is centred on the raised face rather than on the
        // whole button.
        var g = c - new Vector2(0, s * 0.02f + lip / 2f);
        float u = radius * 0.5f;
        var white = new RColor(255, 255, 255, 255);
        var shadow = new RColor(0, 0, 0, 45);
        // each glyph is drawn twice: a faint shadow one pixel-ish below, then white
        for (int pass = 0; pass < 2; pass++)
        {
            var col = pass == 0 ? shadow : white;
            var o = pass == 0 ? g + new Vector2(0, s * 0.018f) : g;
            // The hole colour must follow the pass: in the second it is close to the button's
            // face, so a gear's hub or a door looks cut through the white, while in the first it
            // is simply the shadow.
            Glyph(kind, o, u, col, pass == 0 ? shadow : Shade(face, 0.08f));
        }
    }

    /// <summary>
    /// Draws one symbol around c, with u as its unit of length; shapes stay within roughly one u of
    /// the centre, about half the button's radius. A kind without a case draws nothing.
    /// </summary>
    private static void Glyph(string kind, Vector2 c, float u, RColor col, RColor hole)
    {
        switch (kind)
        {
            case "settings":
                for (int i = 0; i < 8; i++)
                {
                    // Each bar passes through the centre and forms two opposite teeth, and the
                    // steps of 45 degrees place teeth in eight directions. Bars reach 0.95u and
                    // the disc 0.72u, so 0.23u sticks out.
                    Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, u * 0.42f, u * 1.9f), new Vector2(u * 0.21f, u * 0.95f), i * 22.5f * 2f, col);
                }
                Raylib.DrawCircleV(c, u * 0.72f, col);
                Raylib.DrawCircleV(c, u * 0.3f, hole);
                break;
            case "leaderboard":
                float bw = u * 0.52f;
                // All three bars end at c.Y + 0.8u, so changing a bar's top means changing its
                // height by the same amount to keep the common base line.
                Raylib.DrawRectangleRounded(new Rectangle(c.X - bw * 1.6f, c.Y - u * 0.1f, bw, u * 0.9f), 0.25f, 6, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - bw * 0.5f, c.Y - u * 0.8f, bw, u * 1.6f), 0.25f, 6, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X + bw * 0.6f, c.Y + u * 0.2f, bw, u * 0.6f), 0.25f, 6, col);
                Star(new Vector2(c.X, c.Y - u * 1.05f), u * 0.0f + u * 0.01f, u * 0.005f, col);
                break;
            case "rate":
                Star(c + new Vector2(0, u * 0.06f), u * 1.0f, u * 0.45f, col);
                break;
            case "share":
                var p1 = c + new Vector2(-u * 0.6f, 0);
                var p2 = c + new Vector2(u * 0.55f, -u * 0.6f);
                var p3 = c + new Vector2(u * 0.55f, u * 0.6f);
                Stroke(p1, p2, u * 0.18f, col);
                Stroke(p1, p3, u * 0.18f, col);
                // The discs follow the lines in order to cover their ends.
                Raylib.DrawCircleV(p1, u * 0.3f, col);
                Raylib.DrawCircleV(p2, u * 0.3f, col);
                Raylib.DrawCircleV(p3, u * 0.3f, col);
                break;
            case "sound_on":
            case "sound_off":
                // The speaker moves left to make room on the right, where either the two sound
                // waves or the cross goes. Ring angles are in degrees from the right, so -50 to 50
                // opens that way.
                Speaker(c - new Vector2(u * 0.3f, 0), u, col);
                if (kind == "sound_on")
                {
                    Raylib.DrawRing(c + new Vector2(u * 0.1f, 0), u * 0.45f, u * 0.6f, -50f, 50f, 24, col);
                    Raylib.DrawRing(c + new Vector2(u * 0.1f, 0), u * 0.8f, u * 0.95f, -50f, 50f, 24, col);
                }
                else
                {
                    Stroke(c + new Vector2(u * 0.4f, -u * 0.35f), c + new Vector2(u * 1.0f, u * 0.35f), u * 0.17f, col);
                    Stroke(c + new Vector2(u * 0.4f, u * 0.35f), c + new Vector2(u * 1.0f, -u * 0.35f), u * 0.17f, col);
                }
                break;
            case "music_on":
            case "music_off":
                var h1 = c + new Vector2(-u * 0.5f, u * 0.55f);
                var h2 = c + new Vector2(u * 0.55f, u * 0.35f);
                Raylib.DrawEllipse((int)h1.X, (int)h1.Y, u * 0.32f, u * 0.25f, col);
                Raylib.DrawEllipse((int)h2.X, (int)h2.Y, u * 0.32f, u * 0.25f, col);
                Stroke(h1 + new Vector2(u * 0.26f, 0), h1 + new Vector2(u * 0.26f, -u * 1.3f), u * 0.14f, col);
                Stroke(h2 + new Vector2(u * 0.26f, 0), h2 + new Vector2(u * 0.26f, -u * 1.3f), u * 0.14f, col);
                // The beam joins the tops of both stems. As the stems are equally long, it has the
                // same slope as the line between the note heads.
                Stroke(h1 + new Vector2(u * 0.26f, -u * 1.3f), h2 + new Vector2(u * 0.26f, -u * 1.3f), u * 0.26f, col);
                if (kind == "music_off")
                {
                    Stroke(c + new Vector2(-u * 0.95f, -u * 0.9f), c + new Vector2(u * 0.95f, u * 0.9f), u * 0.17f, col);
                }
                break;
            case "home":
                Triangle(c + new Vector2(0, -u * 1.0f), c + new Vector2(-u * 1.0f, -u * 0.05f), c + new Vector2(u * 1.0f, -u * 0.05f), col);
                // The walls start 0.05u above the roof's base, so no seam shows between them.
                Raylib.DrawRectangleRec(new Rectangle(c.X - u * 0.68f, c.Y - u * 0.1f, u * 1.36f, u * 0.95f), col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - u * 0.2f, c.Y + u * 0.3f, u * 0.4f, u * 0.56f), 0.3f, 6, hole);
                break;
            case "replay":
                Raylib.DrawRing(c, u * 0.62f, u * 0.88f, -60f, 220f, 40, col);
                // The arrow head sits where the arc starts, at -60 degrees, on the middle of the
                // ring: 0.75u lies halfway between 0.62u and 0.88u. That is 0.375u right of and
                // 0.65u above the centre.
                var tip = c + new Vector2(MathF.Cos(-60f * MathF.PI / 180f), MathF.Sin(-60f * MathF.PI / 180f)) * u * 0.75f;
                Triangle(tip + new Vector2(u * 0.42f, u * 0.1f), tip + new Vector2(-u * 0.18f, -u * 0.42f), tip + new Vector2(-u * 0.12f, u * 0.38f), col);
                break;
            case "pause":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - u * 0.62f, c.Y - u * 0.8f, u * 0.45f, u * 1.6f), 0.4f, 6, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X + u * 0.17f, c.Y - u * 0.8f, u * 0.45f, u * 1.6f), 0.4f, 6, col);
                break;
            case "close":
                Stroke(c + new Vector2(-u * 0.65f, -u * 0.65f), c + new Vector2(u * 0.65f, u * 0.65f), u * 0.3f, col);
                Stroke(c + new Vector2(-u * 0.65f, u * 0.65f), c + new Vector2(u * 0.65f, -u * 0.65f), u * 0.3f, col);
                break;
            case "play":
                // The triangle reaches further right than left because its weight lies near the
                // flat side: its centroid is only 0.07u left of c, so it looks centred.
                Triangle(c + new Vector2(-u * 0.55f, -u * 0.85f), c + new Vector2(-u * 0.55f, u * 0.85f), c + new Vector2(u * 0.9f, 0), col);
                break;
        }
    }

    private static void Speaker(Vector2 c, float u, RColor col)
    {
        Raylib.DrawRectangleRec(new Rectangle(c.X - u * 0.55f, c.Y - u * 0.3f, u * 0.4f, u * 0.6f), col);
        // This triangle and the next split the four-sided cone along the diagonal from its upper
        // left to its lower right corner, so both must share those two points.
        Triangle(c + new Vector2(-u * 0.3f, -u * 0.3f), c + new Vector2(u * 0.35f, -u * 0.8f), c + new Vector2(u * 0.35f, u * 0.8f), col);
        Triangle(c + new Vector2(-u * 0.3f, -u * 0.3f), c + new Vector2(u * 0.35f, u * 0.8f), c + new Vector2(-u * 0.3f, u * 0.3f), col);
    }
}
