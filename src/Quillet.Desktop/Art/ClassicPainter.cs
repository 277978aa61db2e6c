/*
 * Draws each "classic/" picture with immediate Raylib calls over a width × height area that starts
 * at the origin. Paint cuts the prefix off the name, tries the numbered families first, then a
 * switch of fixed names, and passes the size to a private painter for that picture. Most measures
 * are fractions of the picture's size, so the art scales with it, and layers are drawn back to
 * front. The read-only tables are the sole shared state, so no call depends on an earlier one.
 * Only the cracks and bursts use the frame number.
 */
using System.Numerics;
using Raylib_cs;
using static Quillet.Desktop.Art.PaintKit;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The classic game's pictures ("classic/…"): bevelled cells in the six colours and their ghosts, the
/// empty cell and the board, the looping cracks, the bursts, the praise and end captions, the grey end
/// block, hint markers, the tray, the light of the sweep, the backdrop, and the small extras of the
/// classic screens (crown, restart, exit and policy icons, the game-over ribbon, the new-best badge).
/// </summary>
public sealed class ClassicPainter : IPainter
{
    /// <summary>
    /// Indexed by the number at the end of a cell, ghost, crack or burst name, and its length is
    /// the upper bound for those names in Paint. ColourSymbols gives marks to the digits 0 to 5
    /// only, so a seventh colour here would be painted but carry no symbol.
    /// </summary>
    private static readonly string[] Faces = ["#3FB6F0", "#5CCB5F", "#F46FAE", "#EF5350", "#A16BE0", "#FF9B36"];

    /// <summary>
    /// Runs parallel to PraiseColours: one index picks both word and colour. The index is the
    /// number in the name minus 2, so praise_2 is "Good!" and praise_6 is "Perfect!". A change of
    /// length must go into both tables and into the 2 to 6 check in Paint.
    /// </summary>
    private static readonly string[] PraiseWords = ["Good!", "Great!", "Amazing!", "Excellent!", "Perfect!"];
    private static readonly string[] PraiseColours = ["#5CCB5F", "#3FB6F0", "#A16BE0", "#FF9B36", "#F46FAE"];

    /// <summary>
    /// The index is the number in the "end_" name. PaintEnd picks the plate colour from the same
    /// index, so reordering the words parts them from their colours.
    /// </summary>
    private static readonly string[] EndWords = ["No more moves!", "Time's up!", "Boom!"];

    public bool CanPaint(string name) => name.StartsWith("classic/", StringComparison.Ordinal);

    public void Paint(string name, int frame, int width, int height)
    {
        // Eight is the length of "classic/". The slice relies on CanPaint having accepted the
        // name, since a name shorter than that throws here.
        var n = name[8..];
        var full = new Rectangle(0, 0, width, height);
        float s = MathF.Min(width, height);
        // The names cell_empty and cell_end also start with "cell_", but their tails are not
        // numbers, so they fall through to the switch. A number out of range, such as cell_6,
        // falls through as well and ends in the default case.
        if (TrySuffix(n, "cell_", out int c) && c < Faces.Length)
        {
            PaintCell(full, s, Hex(Faces[c]));
            return;
        }
        if (TrySuffix(n, "ghost_", out c) && c < Faces.Length)
        {
            PaintGhost(full, s, Hex(Faces[c]));
            return;
        }
        if (TrySuffix(n, "crack_", out c) && c < Faces.Length)
        {
            PaintCrack(full, s, Hex(Faces[c]), frame);
            return;
        }
        if (TrySuffix(n, "burst_", out c) && c < Faces.Length)
        {
            PaintBurst(width, height, Hex(Faces[c]), frame);
            return;
        }
        // Praise names count from 2 while the tables count from 0, hence the shift: praise_4
        // becomes index 2, "Amazing!".
        if (TrySuffix(n, "praise_", out c) && c >= 2 && c <= 6)
        {
            PaintPraise(width, height, c - 2);
            return;
        }
        if (TrySuffix(n, "end_", out c) && c <= 2)
        {
            PaintEnd(full, c);
            return;
        }
        switch (n)
        {
            case "cell_empty":
                PaintEmpty(full, s);
                break;
            case "cell_end":
                PaintCell(full, s, Hex("#8C8C94"));
                break;
            case "hint":
                PaintHint(full, s);
                break;
            case "board":
                PaintBoard(full, s);
                break;
            case "tray":
                PaintTray(full);
                break;
            case "glint":
                PaintGlint(full, s);
                break;
            case "light":
                PaintLight(width, height);
                break;
            case "backdrop":
                PaintBackdrop(width, height, Hex("#FFD796"), Hex("#FFAE74"), Hex("#F07C66"));
                break;
            case "boom_layer":
                PaintVignette(width, height, Hex("#B3261C"));
                break;
            case "deco_top":
            case "deco_bot":
                PaintDeco(width, height, n == "deco_top");
                break;
            case "score_plate":
                PaintPlate(full);
                break;
            case "gameover_title":
                PaintRibbon(full, "GAME OVER");
                break;
            case "new_best":
                PaintBadge(full, "NEW BEST!");
                break;
            case "icon_crown":
                PaintCrown(width, height);
                break;
            case "icon_restart":
                PaintRoundIcon(width, height, Hex("#5CC45A"), IconRestart);
                break;
            case "icon_exit":
                PaintRoundIcon(width, height, Hex("#EF5B4F"), IconExit);
                break;
            case "icon_policy":
                PaintRoundIcon(width, height, Hex("#9AA3AD"), IconPolicy);
                break;
            default:
                // An unknown name or an out-of-range number gives a translucent white block
                // instead of an exception, so a missing picture shows up on screen.
                RoundedRect(full, s * 0.2f, new RColor(255, 255, 255, 120));
                break;
        }
    }

    private static bool TrySuffix(string n, string prefix, out int value)
    {
        // The out value must be set before the && chain, which may stop before TryParse runs. A
        // failed parse overwrites it with 0, a valid colour index, so callers must test the
        // returned bool before using the value. The last test turns down negative numbers.
        value = -1;
        return n.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(n.AsSpan(prefix.Length), out value) && value >= 0;
    }

    /// <summary>
    /// Moves every side inwards, so the size drops by twice the amount: 100 × 100 inset by 5 starts
    /// at 5 and is 90 wide. Nothing is clamped, and an amount above half the side gives a negative
    /// size.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    // ---- cells ----

    private static void PaintCell(Rectangle full, float s, RColor face)
    {
        // The margin leaves room for the shadow, which is shifted down by 0.02 s. For a cell of
        // 100 pixels the slab ends at 95.5 and the shadow at 97.5, still inside the picture.
        var r = Inset(full, s * 0.045f);
        float radius = s * 0.17f;
        float lip = s * 0.1f;
        RoundedRect(new Rectangle(r.X, r.Y + s * 0.02f, r.Width, r.Height), radius, new RColor(40, 20, 10, 70));
        Slab(r, radius, face, lip);
        // a soft inner face that gives the bevel its depth
        var inner = new Rectangle(r.X + s * 0.2f, r.Y + s * 0.18f, r.Width - s * 0.4f, r.Height - s * 0.42f);
        // The inner face keeps 0.18 s free above it but 0.24 s below, so it sits a little high on
        // the slab.
        RoundedGradient(inner, s * 0.1f, Shade(face, 0.12f), Shade(face, -0.05f), 10);
        Raylib.DrawCircleV(new Vector2(r.X + s * 0.2f, r.Y + s * 0.17f), s * 0.045f, new RColor(255, 255, 255, 150));
    }

    private static void PaintGhost(Rectangle full, float s, RColor face)
    {
        var r = Inset(full, s * 0.05f);
        float radius = s * 0.17f;
        RoundedRect(r, radius, face);
        RoundedRect(Inset(r, s * 0.1f), radius * 0.7f, Shade(face, 0.35f));
        // Raylib takes roundness as a fraction of half the shorter side, not as a radius. On this
        // 0.9 s square, 0.34 gives corners of about 0.153 s, close to the 0.17 s of the fill. The
        // two must be changed together or the outline leaves the corners. The floor of 1.5 pixels
        // keeps the line visible on small cells.
        Raylib.DrawRectangleRoundedLinesEx(r, 0.34f, 10, MathF.Max(1.5f, s * 0.05f), RColor.White);
    }

    private static void PaintEmpty(Rectangle full, float s)
    {
        var r = Inset(full, s * 0.05f);
        float radius = s * 0.15f;
        RoundedRect(r, radius, Hex("#6E4134"));
        // The lighter fill starts 0.05 s lower than the dark one but ends at the same bottom edge.
        // The dark strip left along the top makes the cell look sunken.
        RoundedRect(new Rectangle(r.X, r.Y + s * 0.05f, r.Width, r.Height - s * 0.05f), radius, Hex("#8A5645"));
        RoundedRect(Inset(new Rectangle(r.X, r.Y + s * 0.05f, r.Width, r.Height - s * 0.05f), s * 0.12f), radius * 0.6f, new RColor(255, 255, 255, 14));
    }

    private static void PaintHint(Rectangle full, float s)
    {
        var r = Inset(full, s * 0.06f);
        RoundedRect(r, s * 0.16f, new RColor(255, 255, 255, 70));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.34f, 10, MathF.Max(2f, s * 0.07f), new RColor(255, 240, 160, 255));
        Star(new Vector2(full.Width / 2f, full.Height / 2f), s * 0.2f, s * 0.09f, new RColor(255, 240, 160, 230));
    }

    private static void PaintCrack(Rectangle full, float s, RColor face, int frame)
    {
        // One loop: the colour breathes, and a bright crack creeps across the cell and fades.
        float t = (frame % 12) / 12f;
        // Starts at 0.5, peaks at 1 on frame 3, falls to 0 on frame 9 and is back at 0.5 when
        // frame 12 wraps to 0, so the loop closes without a jump.
        float breathe = 0.5f + 0.5f * MathF.Sin(t * MathF.PI * 2f);
        var r = Inset(full, s * 0.05f);
        RoundedRect(r, s * 0.17f, WithAlpha(face, 0.5f + 0.25f * breathe));
        RoundedRect(Inset(r, s * 0.12f), s * 0.1f, WithAlpha(Shade(face, 0.45f), 0.35f + 0.3f * breathe));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.34f, 10, MathF.Max(1.5f, s * 0.05f), WithAlpha(Shade(face, 0.6f), 0.6f + 0.4f * breathe));
        // Six points in fractions of the cell, multiplied by s when drawn, which make five
        // segments. The side branch below starts from point 2, so moving that point moves the
        // branch too.
        Span<Vector2> path = stackalloc Vector2[6];
        path[0] = new Vector2(0.18f, 0.22f);
        path[1] = new Vector2(0.38f, 0.42f);
        path[2] = new Vector2(0.33f, 0.58f);
        path[3] = new Vector2(0.56f, 0.66f);
        path[4] = new Vector2(0.64f, 0.84f);
        path[5] = new Vector2(0.84f, 0.78f);
        // the whole crack shows faintly all the time, the bright part creeps along it
        var faint = new RColor(60, 20, 30, 150);
        for (int i = 0; i < path.Length - 1; i++)
        {
            // Shifted down by 0.02 s so that a dark edge still shows beneath the white stroke
            // drawn over it later.
            Stroke(path[i] * s + new Vector2(0, s * 0.02f), path[i + 1] * s + new Vector2(0, s * 0.02f), MathF.Max(1.5f, s * 0.05f), faint);
        }
        // How far the bright crack has come, counted in segments. On frame 3, t is 0.25 and reach
        // is 2, two whole segments. The factor 1.6 completes all five at t = 0.625, which leaves
        // the rest of the loop for the fade.
        float reach = Math.Clamp(t * 1.6f, 0f, 1f) * (path.Length - 1);
        // Alpha holds at 230 until t = 0.7, then falls in a straight line to about 63 on frame 11,
        // the last one. Since t stays below 1, it cannot go negative.
        var white = new RColor(255, 255, 255, (int)(230 * (1f - MathF.Max(0f, t - 0.7f) / 0.3f)));
        float thick = MathF.Max(2f, s * 0.06f);
        for (int i = 0; i < path.Length - 1 && i < reach; i++)
        {
            // Segments already passed are drawn whole and the one being crossed only in part. With
            // reach at 2.67, segments 0 and 1 are full and segment 2 stops two thirds along.
            float part = MathF.Min(1f, reach - i);
            var a = path[i] * s;
            var b = Vector2.Lerp(path[i], path[i + 1], part) * s;
            Stroke(a, b, thick, white);
        }
        // a side branch
        if (reach > 2f)
        {
            // A linear blend written out: the end point travels from path[2] to (0.2, 0.7) while
            // reach goes from 2 to 4, so the branch sprouts just as the main crack passes that
            // point.
            Stroke(path[2] * s, new Vector2(0.2f, 0.7f) * s * MathF.Min(1f, (reach - 2f) / 2f) + path[2] * s * (1f - MathF.Min(1f, (reach - 2f) / 2f)), thick * 0.7f, white);
        }
    }

    private static void PaintBurst(int w, int h, RColor face, int frame)
    {
        // Runs once over frames 0 to 9 and does not loop. The clamp holds later frames at t = 1,
        // where fade is 0 and the star is skipped.
        float t = Math.Clamp(frame / 9f, 0f, 1f);
        var c = new Vector2(w / 2f, h / 2f);
        float s = MathF.Min(w, h);
        float fade = 1f - t;
        Glow(c, s * (0.25f + 0.25f * t), WithAlpha(Shade(face, 0.4f), fade));
        float ring = s * (0.18f + 0.3f * t);
        // The ring thins as it grows, but the extra pixel keeps the inner radius below the outer
        // one to the end.
        Raylib.DrawRing(c, ring - s * 0.04f * fade - 1f, ring, 0f, 360f, 48, WithAlpha(Shade(face, 0.5f), fade));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f + 0.4f;
            float d = s * (0.12f + 0.34f * t);
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            float size = s * 0.09f * (1f - t * 0.7f);
            // Raylib places the origin point at the rectangle's X and Y and turns around it. Half
            // the size as origin therefore centres each square on p and spins it about its own
            // middle.
            Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, size, size), new Vector2(size / 2f, size / 2f), t * 200f + i * 20f, WithAlpha(i % 2 == 0 ? face : Shade(face, 0.5f), fade));
        }
        // The flash lasts for frames 0 to 3 only. Its alpha reaches zero at the same 0.4 that ends
        // it, so it does not blink out.
        if (t < 0.4f)
        {
            Star(c, s * 0.2f * (1f - t), s * 0.07f, WithAlpha(RColor.White, 1f - t / 0.4f));
        }
    }

    // ---- board, tray, light ----

    private static void PaintBoard(Rectangle full, float s)
    {
        float radius = s * 0.035f;
        SoftShadow(new Rectangle(full.X + s * 0.01f, full.Y + s * 0.02f, full.Width - s * 0.02f, full.Height - s * 0.02f), radius, s * 0.015f, new RColor(80, 30, 10, 90));
        var r = Inset(full, s * 0.008f);
        // The frame covers the middle of the shadow, and the dark well then covers the middle of
        // the frame, leaving a rim 0.02 s wide.
        Slab(r, radius, Hex("#8A4E36"), s * 0.012f);
        RoundedRect(Inset(r, s * 0.02f), radius * 0.7f, Hex("#5A2F22"));
    }

    private static void PaintTray(Rectangle full)
    {
        float radius = full.Height * 0.22f;
        // These margins are fixed pixels. The tray ends 6 above the bottom of the picture and its
        // shadow, 4 lower, ends 2 above it.
        var r = new Rectangle(full.X + 4, full.Y + 6, full.Width - 8, full.Height - 12);
        RoundedRect(new Rectangle(r.X, r.Y + 4, r.Width, r.Height), radius, new RColor(120, 50, 20, 50));
        RoundedGradient(r, radius, new RColor(255, 250, 240, 90), new RColor(255, 235, 210, 45));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.44f, 16, 3f, new RColor(255, 255, 255, 110));
        // Two dividers at one third and two thirds of the width split the tray into three slots.
        for (int i = 1; i < 3; i++)
        {
            float x = r.X + r.Width * i / 3f;
            Raylib.DrawLineEx(new Vector2(x, r.Y + r.Height * 0.2f), new Vector2(x, r.Y + r.Height * 0.8f), 2f, new RColor(255, 255, 255, 70));
        }
    }

    private static void PaintLight(int w, int h)
    {
        int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            float t = (i + 0.5f) / bands;
            // A bell curve centred on the picture. Alpha is about 197 in the middle bands and
            // truncates to 0 in the outermost ones, so the light has no hard edge as it moves.
            float a = MathF.Exp(-MathF.Pow((t - 0.5f) / 0.2f, 2f));
            // Multiplying before dividing makes each band end exactly where the next begins,
            // whatever the width. At 100 pixels the bands are 4 or 5 wide. A gap or overlap would
            // show as a stripe, because the bands are translucent.
            int x0 = w * i / bands, x1 = w * (i + 1) / bands;
            Raylib.DrawRectangle(x0, 0, x1 - x0, h, new RColor(255, 255, 255, (int)(200 * a)));
        }
    }

    private static void PaintGlint(Rectangle full, float s)
    {
        // a soft white sheen over the cell's face, brightest along a diagonal streak
        var r = Inset(full, s * 0.06f);
        RoundedRect(r, s * 0.16f, new RColor(255, 255, 255, 70));
        for (int k = 0; k < 6; k++)
        {
            float t = k / 5f;
            var a = new Vector2(r.X + r.Width * (0.15f + 0.5f * t), r.Y + r.Height * 0.1f);
            var b = new Vector2(r.X + r.Width * (0.0f + 0.5f * t), r.Y + r.Height * 0.9f);
            // Alpha follows half a sine wave, from 60 on the outer strokes to about 155 on the
            // middle two. On a square cell the strokes step by 0.088 s and are 0.09 s thick, so
            // they merge into one streak.
            Stroke(a, b, s * 0.09f, new RColor(255, 255, 255, (int)(60 + 100 * MathF.Sin(t * MathF.PI))));
        }
    }

    private static void PaintBackdrop(int w, int h, RColor top, RColor mid, RColor bottom)
    {
        int bands = 64;
        for (int i = 0; i < bands; i++)
        {
            float t = (i + 0.5f) / bands;
            // Each half of the height is rescaled to 0 … 1, and both halves meet at mid, so there
            // is no seam in the centre.
            var c = t < 0.5f ? Lerp(top, mid, t / 0.5f) : Lerp(mid, bottom, (t - 0.5f) / 0.5f);
            int y0 = h * i / bands, y1 = h * (i + 1) / bands;
            Raylib.DrawRectangle(0, y0, w, y1 - y0, c);
        }
        // faint floating squares, the menu's pattern
        var rng = new Random(7);
        // The fixed seed gives the same pattern at every repaint. Each square draws size, x, y and
        // angle in that order, so one more random call in the loop would move all the squares
        // after it.
        for (int i = 0; i < 14; i++)
        {
            float size = w * (0.06f + 0.08f * (float)rng.NextDouble());
            var p = new Vector2(w * (float)rng.NextDouble(), h * (float)rng.NextDouble());
            Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, size, size), new Vector2(size / 2, size / 2), (float)rng.NextDouble() * 40f, new RColor(255, 255, 255, 22));
        }
    }

    private static void PaintVignette(int w, int h, RColor tint)
    {
        for (int i = 0; i < 16; i++)
        {
            float t = i / 16f;
            int inset = (int)(MathF.Min(w, h) * 0.12f * t);
            // Sixteen nested frames, fainter towards the inside. Each step inwards is 0.0075 of
            // the shorter side and each frame is 0.008 thick plus one pixel, which also covers the
            // rounding of inset, so no gaps appear between them.
            Raylib.DrawRectangleLinesEx(new Rectangle(inset, inset, w - 2 * inset, h - 2 * inset), MathF.Min(w, h) * 0.008f + 1f, WithAlpha(tint, 0.18f * (1f - t)));
        }
    }

    private static void PaintDeco(int w, int h, bool top)
    {
        var y = h / 2f;
        float r = h * 0.22f;
        int count = 9;
        for (int i = 0; i < count; i++)
        {
            float x = w * (i + 0.5f) / count;
            // There are nine marks but six colours, so the last three repeat the first three.
            var face = Hex(Faces[i % Faces.Length]);
            if (top)
            {
                Star(new Vector2(x, y), r * 1.3f, r * 0.55f, WithAlpha(Shade(face, 0.2f), 0.9f), 5, i * 12f);
            }
            else
            {
                Raylib.DrawCircleV(new Vector2(x, y), r * 0.7f, WithAlpha(Shade(face, 0.3f), 0.85f));
            }
        }
    }

    // ---- captions ----

    private static void PaintPraise(int w, int h, int k)
    {
        var face = Hex(PraiseColours[k]);
        var c = new Vector2(w / 2f, h / 2f);
        Glow(c, MathF.Min(w, h) * 0.9f, WithAlpha(RColor.White, 0.9f));
        float size = h * 0.62f;
        // The dark copy goes first and 5% lower, so the white caption drawn next leaves it showing
        // only as a shadow.
        Caption(PraiseWords[k], c + new Vector2(0, h * 0.05f), size, Shade(face, -0.45f));
        Caption(PraiseWords[k], c, size, RColor.White, Shade(face, -0.35f));
        for (int i = 0; i < k + 1; i++)
        {
            // Centres k + 1 stars on the middle: for k = 2 they stand at 0.41, 0.5 and 0.59 of the
            // width. Better praise earns more stars, from one to five.
            float x = w * (0.5f + (i - k / 2f) * 0.09f);
            Star(new Vector2(x, h * 0.1f + 2), h * 0.09f, h * 0.04f, Hex("#FFD45A"));
        }
    }

    private static void PaintEnd(Rectangle full, int k)
    {
        var r = new Rectangle(full.Width * 0.04f, full.Height * 0.12f, full.Width * 0.92f, full.Height * 0.72f);
        float radius = r.Height * 0.4f;
        SoftShadow(r, radius, full.Height * 0.08f, new RColor(40, 10, 10, 120));
        Slab(r, radius, k == 2 ? Hex("#D8432E") : k == 1 ? Hex("#FF8A2B") : Hex("#8E5BD8"), r.Height * 0.12f);
        // The factor 0.44 is (1 − 0.12) / 2, the middle of the plate once the lip of 0.12 is taken
        // off its height. Change it together with the lip passed to Slab.
        Caption(EndWords[k], new Vector2(full.Width / 2f, r.Y + r.Height * 0.44f), r.Height * 0.48f, RColor.White, new RColor(60, 20, 40, 255));
    }

    private static void PaintPlate(Rectangle full)
    {
        var r = Inset(full, 6);
        float radius = r.Height * 0.4f;
        SoftShadow(r, radius, 6, new RColor(90, 30, 10, 80));
        Slab(r, radius, Hex("#E8553F"), r.Height * 0.1f);
    }

    private static void PaintRibbon(Rectangle full, string text)
    {
        var r = new Rectangle(full.Width * 0.08f, full.Height * 0.15f, full.Width * 0.84f, full.Height * 0.62f);
        var face = Hex("#E8553F");
        // The tails run 20 pixels in under the ribbon and must be drawn before the slab, which
        // hides that overlap and makes them look folded behind it.
        Triangle(new Vector2(0, r.Y + r.Height * 0.3f), new Vector2(r.X + 20, r.Y + r.Height * 0.3f), new Vector2(r.X + 20, r.Y + r.Height * 1.1f), Shade(face, -0.3f));
        Triangle(new Vector2(full.Width, r.Y + r.Height * 0.3f), new Vector2(r.X + r.Width - 20, r.Y + r.Height * 0.3f), new Vector2(r.X + r.Width - 20, r.Y + r.Height * 1.1f), Shade(face, -0.3f));
        Slab(r, r.Height * 0.3f, face, r.Height * 0.12f, full.Height * 0.05f);
        Caption(text, new Vector2(full.Width / 2f, r.Y + r.Height * 0.45f), r.Height * 0.55f, RColor.White, Hex("#8A2216"));
    }

    private static void PaintBadge(Rectangle full, string text)
    {
        var r = Inset(full, 4);
        Slab(r, r.Height * 0.45f, Hex("#FFC93C"), r.Height * 0.12f);
        Caption(text, new Vector2(full.Width / 2f, r.Y + r.Height * 0.44f), r.Height * 0.5f, Hex("#8A3A12"));
    }

    // ---- icons ----

    private static void PaintCrown(int w, int h)
    {
        float s = MathF.Min(w, h);
        var gold = Hex("#FFC93C");
        var dark = Hex("#C98A12");
        // In a 100 × 100 picture the base line yb is at 75 and the side tips yt at 20, with x from
        // 10 to 90. The middle spike rises 8 higher, and the balls on the tips still fit inside.
        float x0 = w / 2f - s * 0.4f, x1 = w / 2f + s * 0.4f, yb = h / 2f + s * 0.25f, yt = h / 2f - s * 0.3f;
        Raylib.DrawRectangleRounded(new Rectangle(x0, yb - s * 0.14f, x1 - x0, s * 0.18f), 0.4f, 6, dark);
        Triangle(new Vector2(x0, yb - s * 0.1f), new Vector2(x0 - s * 0.02f, yt), new Vector2(w / 2f - s * 0.12f, yb - s * 0.1f), gold);
        Triangle(new Vector2(w / 2f - s * 0.22f, yb - s * 0.1f), new Vector2(w / 2f, yt - s * 0.08f), new Vector2(w / 2f + s * 0.22f, yb - s * 0.1f), gold);
        Triangle(new Vector2(w / 2f + s * 0.12f, yb - s * 0.1f), new Vector2(x1 + s * 0.02f, yt), new Vector2(x1, yb - s * 0.1f), gold);
        // This band hides the feet of the three spikes and joins them into one shape. It also
        // covers the top of the dark base drawn earlier, leaving only its lower part as a rim.
        Raylib.DrawRectangle((int)x0, (int)(yb - s * 0.2f), (int)(x1 - x0), (int)(s * 0.12f), gold);
        // These are the tips of the three triangles above, repeated by hand, so a moved spike
        // needs its ball moved too.
        foreach (var p in new[] { new Vector2(x0 - s * 0.02f, yt), new Vector2(w / 2f, yt - s * 0.08f), new Vector2(x1 + s * 0.02f, yt) })
        {
            Raylib.DrawCircleV(p, s * 0.06f, Hex("#FFE9A0"));
        }
    }

    private static void PaintRoundIcon(int w, int h, RColor face, Action<Vector2, float, RColor> glyph)
    {
        float s = MathF.Min(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        float radius = s * 0.44f;
        float lip = s * 0.06f;
        RoundSlab(c - new Vector2(0, s * 0.02f), radius, face, lip, s * 0.04f);
        // Lifted by half the lip so that the glyph is centred on the button's face. It is drawn
        // twice, first as a faint shadow slightly lower and then in white, so a glyph must take
        // its place, size and colour from its arguments.
        var g = c - new Vector2(0, s * 0.02f + lip / 2f);
        glyph(g + new Vector2(0, s * 0.018f), radius * 0.5f, new RColor(0, 0, 0, 45));
        glyph(g, radius * 0.5f, RColor.White);
    }

    private static void IconRestart(Vector2 c, float u, RColor col)
    {
        Raylib.DrawRing(c, u * 0.62f, u * 0.92f, 40f, 330f, 40, col);
        // The arrowhead sits at the 40° end of the arc, at radius 0.77 u, halfway between the
        // ring's 0.62 and 0.92. The 70° gap from 330° round to 40° keeps it clear of the other
        // end.
        var tip = c + new Vector2(MathF.Cos(40f * MathF.PI / 180f), MathF.Sin(40f * MathF.PI / 180f)) * u * 0.77f;
        Triangle(tip + new Vector2(-u * 0.5f, -u * 0.05f), tip + new Vector2(u * 0.35f, -u * 0.45f), tip + new Vector2(u * 0.3f, u * 0.35f), col);
    }

    private static void IconExit(Vector2 c, float u, RColor col)
    {
        Raylib.DrawRing(c, u * 0.66f, u * 0.92f, -60f + 90f + 180f, 300f + 90f + 180f - 60f, 40, col);
        Stroke(c - new Vector2(0, u * 1.0f), c - new Vector2(0, u * 0.15f), u * 0.26f, col);
    }

    private static void IconPolicy(Vector2 c, float u, RColor col)
    {
        // The triangle's flat top and the rounded block have the same width. The block covers the
        // sharp upper corners, which leaves a shield with its point u below the centre.
        Triangle(c + new Vector2(-u * 0.8f, -u * 0.7f), c + new Vector2(u * 0.8f, -u * 0.7f), c + new Vector2(0, u * 1.0f), col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - u * 0.8f, c.Y - u * 0.9f, u * 1.6f, u * 0.8f), 0.3f, 6, col);
    }
}
