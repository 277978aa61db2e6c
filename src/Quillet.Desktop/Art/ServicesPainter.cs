/*
 * Draws the pictures of the advertisement and notice group, using raylib primitives and the
 * PaintKit helpers. CanPaint lists the exact names accepted, and Paint sends each one to its own
 * method or to a short inline block. Coordinates start at the picture's top left corner, and most
 * measures are fractions of the width or height, so a picture scales with the size asked for.
 * Within a picture the order of calls is the layering: shadow first, then body, then highlights.
 * No state is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using static Quillet.Desktop.Art.PaintKit;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The demonstration advertisements and the share notice ("services/…"): the banner strip with its
/// "AD" badge, the white advertisement card, its block-puzzle illustration, the round close button,
/// the countdown pill and the dark notice plate.
/// </summary>
public sealed class ServicesPainter : IPainter
{
    public bool CanPaint(string name) =>
        name is "services/banner" or "services/ad_panel" or "services/ad_art" or "services/close" or "services/pill" or "services/toast";

    /// <summary>
    /// The pictures are still, so the result depends on name and size alone. A name outside the
    /// list in CanPaint matches no case and leaves the target untouched, so a new picture has to be
    /// added in both places.
    /// </summary>
    public void Paint(string name, int frame, int width, int height)
    {
        var full = new Rectangle(0, 0, width, height);
        // The shorter side sets margins and strokes, so a wide, low picture does not get oversized
        // ones.
        float s = MathF.Min(width, height);
        switch (name)
        {
            case "services/banner":
                PaintBanner(width, height);
                return;
            case "services/ad_panel":
                PaintCard(full, width);
                return;
            case "services/ad_art":
                PaintArt(full);
                return;
            case "services/close":
                PaintClose(width, height, s);
                return;
            case "services/pill":
                {
                    // The margin leaves room for the soft shadow inside the picture. At 300 by
                    // 100, s is 100, the margin 6 and the pill 288 by 88; a radius of half the
                    // height, 44, makes both ends half circles.
                    var r = Inset(full, s * 0.06f);
                    SoftShadow(r, r.Height / 2f, s * 0.06f, new RColor(20, 30, 60, 60));
                    RoundedGradient(r, r.Height / 2f, Hex("#6C7CFF"), Hex("#4A55D8"));
                    // The gloss starts 0.3 of the height in from each end, which keeps it clear of
                    // the round ends: for a pill 288 wide and 88 high it is 235.2 wide.
                    RoundedRect(new Rectangle(r.X + r.Height * 0.3f, r.Y + r.Height * 0.12f, r.Width - r.Height * 0.6f, r.Height * 0.22f), r.Height * 0.11f, new RColor(255, 255, 255, 50));
                    return;
                }
            case "services/toast":
                {
                    var r = Inset(full, s * 0.06f);
                    SoftShadow(r, r.Height * 0.25f, s * 0.07f, new RColor(10, 10, 20, 90));
                    RoundedRect(r, r.Height * 0.25f, new RColor(30, 36, 52, 238));
                    RoundedRect(new Rectangle(r.X + 3, r.Y + 3, r.Width - 6, r.Height * 0.4f), r.Height * 0.2f, new RColor(255, 255, 255, 14));
                    return;
                }
        }
    }

    /// <summary>
    /// The margin comes off both sides, hence twice in the size. It must stay below half the
    /// shorter side, or the size turns negative.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private static void PaintBanner(int w, int h)
    {
        var top = Hex("#34476E");
        var bottom = Hex("#1E2A45");
        int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            // Both edges come from the same integer formula, so one band ends exactly where the
            // next starts and the last ends at h. At h = 100 band 4 covers 16 to 20 and band 5
            // covers 20 to 25: heights differ by a pixel, but no gap shows. Below 24 pixels some
            // bands are simply empty.
            int b0 = h * i / bands, b1 = h * (i + 1) / bands;
            // The colour is taken at the middle of the band, hence the half step.
            Raylib.DrawRectangle(0, b0, w, b1 - b0, Lerp(top, bottom, (i + 0.5f) / bands));
        }
        Raylib.DrawRectangle(0, 0, w, Math.Max(2, h / 40), Hex("#7E9CD6"));
        // the "AD" badge on the left
        float bh = h * 0.42f;
        // Only the plate and its highlight are painted here; no letters are drawn on it.
        var badge = new Rectangle(w * 0.028f, (h - bh) / 2f, w * 0.09f, bh);
        RoundedRect(badge, bh * 0.25f, Hex("#F7C23C"));
        RoundedRect(new Rectangle(badge.X + 2, badge.Y + 2, badge.Width - 4, bh * 0.4f), bh * 0.2f, new RColor(255, 255, 255, 60));
        // a few little blocks on the right, like the game's pieces
        string[] colours = ["#4FC3F7", "#66BB6A", "#F06292", "#FFA726"];
        float cell = h * 0.22f;
        // The lower row is shifted one column right, so the four blocks form a stepped piece 3.16
        // cells wide. Starting 3.9 cells from the right edge leaves 0.74 of a cell free there.
        float x0 = w - cell * 3.9f, y0 = h / 2f - cell;
        for (int i = 0; i < 4; i++)
        {
            int cx = i % 2, cy = i / 2;
            var r = new Rectangle(x0 + cx * cell * 1.08f + (cy == 1 ? cell * 1.08f : 0), y0 + cy * cell * 1.08f, cell, cell);
            RoundedRect(r, cell * 0.22f, Hex(colours[i]));
            RoundedRect(new Rectangle(r.X + 2, r.Y + 2, r.Width - 4, cell * 0.35f), cell * 0.15f, new RColor(255, 255, 255, 70));
        }
    }

    private static void PaintCard(Rectangle full, int w)
    {
        float pad = w * 0.03f;
        var r = Inset(full, pad);
        float radius = r.Width * 0.06f;
        SoftShadow(new Rectangle(r.X, r.Y + pad * 0.4f, r.Width, r.Height), radius, pad * 0.9f, new RColor(0, 0, 0, 110));
        RoundedRect(r, radius, Hex("#C9D3E8"));
        // The white face lies 3 pixels inside the blue-grey plate, which shows as a thin border.
        // Taking the same 3 off the radius keeps the two corner curves parallel.
        RoundedGradient(new Rectangle(r.X + 3, r.Y + 3, r.Width - 6, r.Height - 6), radius - 3, Hex("#FFFFFF"), Hex("#EAF0FB"));
        // a thin band under the heading
        float bandY = r.Y + r.Height * 0.135f;
        // The cast cuts off fractions, so the minimum of 2 keeps the line visible on small cards;
        // it grows to 3 pixels at a width of 750.
        Raylib.DrawRectangle((int)(r.X + r.Width * 0.12f), (int)bandY, (int)(r.Width * 0.76f), Math.Max(2, (int)(w * 0.004f)), Hex("#D5DDEE"));
    }

    private static void PaintArt(Rectangle full)
    {
        float w = full.Width, h = full.Height;
        float radius = MathF.Min(w, h) * 0.08f;
        RoundedGradient(full, radius, Hex("#8FD3FF"), Hex("#4A9FE8"));
        Glow(new Vector2(w * 0.5f, h * 0.35f), w * 0.55f, new RColor(255, 255, 255, 180));
        // a little board with a few placed blocks and one piece on its way down
        int cols = 6, rows = 4;
        // The tighter of the two limits wins, so cells stay square and the board fits both ways.
        // At 600 by 400 the limits are 70 and 55, so the cell is 55 and the board 330 by 220.
        float cell = MathF.Min(w * 0.7f / cols, h * 0.55f / rows);
        float bx = (w - cell * cols) / 2f, by = h * 0.36f;
        RoundedRect(new Rectangle(bx - cell * 0.2f, by - cell * 0.2f, cell * (cols + 0.4f), cell * (rows + 0.4f)), cell * 0.3f, new RColor(30, 50, 90, 90));
        string[] colours = ["#4FC3F7", "#66BB6A", "#F06292", "#EF5350", "#AB47BC", "#FFA726"];
        // Rows run from the top and are read as [y, x]. A negative entry is an empty cell, any
        // other an index into colours; the table's size must match rows and cols.
        int[,] board =
        {
            { -1, -1, 2, -1, -1, -1 },
            { -1, 1, 2, -1, 5, -1 },
            { 0, 1, 3, 3, 5, 4 },
            { 0, 0, 3, 4, 4, 4 },
        };
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < cols; x++)
            {
                var r = new Rectangle(bx + x * cell + 2, by + y * cell + 2, cell - 4, cell - 4);
                int c = board[y, x];
                if (c < 0)
                {
                    RoundedRect(r, cell * 0.18f, new RColor(255, 255, 255, 40));
                    continue;
                }
                Cell(r, Hex(colours[c]), cell);
            }
        }
        // the falling piece above the board
        for (int i = 0; i < 3; i++)
        {
            // The piece fills columns 3 to 5. It takes the same 2 pixel inset as the board cells,
            // so it lines up with them.
            var r = new Rectangle(bx + (3 + i) * cell + 2, by - cell * 1.7f, cell - 4, cell - 4);
            Cell(r, Hex(colours[1]), cell);
        }
        Star(new Vector2(w * 0.16f, h * 0.18f), cell * 0.45f, cell * 0.2f, Hex("#FFE27A"));
        Star(new Vector2(w * 0.86f, h * 0.14f), cell * 0.35f, cell * 0.15f, Hex("#FFFFFF"));
        Star(new Vector2(w * 0.9f, h * 0.86f), cell * 0.3f, cell * 0.13f, Hex("#FFE27A"));
    }

    /// <summary>
    /// The dark layer fills the whole square and the face stops 0.08 of a cell short of the bottom,
    /// so a dark strip remains as the block's thickness. The cell size is passed separately because
    /// r has already been shrunk by the gaps.
    /// </summary>
    private static void Cell(Rectangle r, RColor face, float cell)
    {
        RoundedRect(r, cell * 0.18f, Shade(face, -0.25f));
        RoundedRect(new Rectangle(r.X, r.Y, r.Width, r.Height - cell * 0.08f), cell * 0.18f, face);
        RoundedRect(new Rectangle(r.X + cell * 0.1f, r.Y + cell * 0.08f, r.Width - cell * 0.2f, cell * 0.22f), cell * 0.1f, new RColor(255, 255, 255, 80));
    }

    private static void PaintClose(int w, int h, float s)
    {
        var c = new Vector2(w / 2f, h / 2f);
        float r = s * 0.44f;
        // The shadow reaches 0.47 of the shorter side below the centre, so it still ends inside
        // the picture.
        Raylib.DrawCircleV(c + new Vector2(0, s * 0.03f), r, new RColor(0, 0, 0, 60));
        Raylib.DrawCircleV(c, r, Hex("#2B3A55"));
        Raylib.DrawCircleV(c, r * 0.88f, Hex("#3A4C70"));
        // This is the reach along each axis; the tips lie about 0.59 of r from the centre, well
        // within the inner disc at 0.88.
        float a = r * 0.42f;
        float t = MathF.Max(3f, s * 0.09f);
        Stroke(c + new Vector2(-a, -a), c + new Vector2(a, a), t, RColor.White);
        Stroke(c + new Vector2(-a, a), c + new Vector2(a, -a), t, RColor.White);
    }
}
