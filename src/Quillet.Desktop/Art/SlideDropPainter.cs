/*
 * Paints the slide-drop game's pictures from names that begin with "slidedrop/". Paint strips that
 * prefix, offers the rest to ItemPainter, then tests name beginnings in order and reads cell
 * counts, wood faces and numbers out of the name itself; what is left goes to Misc, which matches
 * whole names and ends in a plain white plate. Wood is shared by the bars, the tutorial covers and
 * the loading logo. Random detail comes from generators seeded anew in each call, so no state
 * passes between calls, and later drawing calls cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using static Quillet.Desktop.Art.PaintKit;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The pictures of the slide-drop game: wooden bars in four woods, explosive and stone bars, their
/// shadows and lights, the board, the guide and warning, bursts, combo texts, the score pieces, the
/// popups, buttons and icons, and the loading screen.
/// </summary>
public sealed class SlideDropPainter : IPainter
{
    /// <summary>
    /// The position is the face number used in names and covers. The loading logo reads the first
    /// four entries directly and the lit tutorial bar uses entry 3, so the list must not get
    /// shorter than four.
    /// </summary>
    private static readonly string[] Woods = ["#E2A45B", "#C8663E", "#9A6A45", "#EBCB8B"];
    private static readonly string[] ComboWords =
        ["GOOD!", "GREAT!", "COOL!", "SUPER!", "AMAZING!", "FANTASTIC!", "INCREDIBLE!", "UNREAL!", "LEGENDARY!", "GODLIKE!"];
    /// <summary>
    /// Runs parallel to ComboWords: Combo limits its index by the number of words alone, so both
    /// lists need the same length.
    /// </summary>
    private static readonly string[] ComboColours =
        ["#7FE36B", "#4FD1F0", "#FFD35A", "#FF9F43", "#FF6B8B", "#C77DFF", "#5B8CFF", "#FF5E5E", "#FFB800", "#FFFFFF"];

    /// <summary>
    /// Accepts any name with the prefix, known or not. The comparison is case-sensitive.
    /// </summary>
    public bool CanPaint(string name) => name.StartsWith("slidedrop/", StringComparison.Ordinal);

    public void Paint(string name, int frame, int width, int height)
    {
        // The prefix is cut by length without a check, so callers must ask CanPaint first; a name
        // shorter than the prefix would throw.
        string n = name["slidedrop/".Length..];
        float w = width, h = height;
        var full = new Rectangle(0, 0, w, h);
        // The item painter has first claim: a name it accepts never reaches the tests below, even
        // if it begins with one of their words.
        if (ItemPainter.TryPaint(n, frame, w, h))
        {
            return;
        }
        if (n.StartsWith("wood", StringComparison.Ordinal))
        {
            // One character holds the cell count and the last one the face, so both are single
            // digits: "wood2_1" gives 2 cells and face 1.
            int cells = n[4] - '0';
            int face = n[^1] - '0';
            // Only the colour wraps round the list of woods. The full face number still goes to
            // Wood, where it changes the grain and the knots.
            Wood(full, cells, Hex(Woods[face % Woods.Length]), face);
        }
        else if (n.StartsWith("bomb_glow", StringComparison.Ordinal))
        {
            // This test has to stand before the plain "bomb" one, which also matches this name and
            // would read the underscore as a cell count of 47.
            RoundedRect(full, h * 0.3f, new RColor(255, 70, 40, 70));
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(3, 3, w - 6, h - 6), 0.5f, 12, MathF.Max(2f, h * 0.05f), new RColor(255, 120, 60, 200));
        }
        else if (n.StartsWith("bomb", StringComparison.Ordinal))
        {
            Bomb(full, n[4] - '0');
        }
        else if (n.StartsWith("stone", StringComparison.Ordinal))
        {
            // The digit follows the five letters of "stone", and a "_cracked" ending selects the
            // damaged look.
            Stone(full, n[5] - '0', n.EndsWith("_cracked", StringComparison.Ordinal));
        }
        else if (n.StartsWith("shadow", StringComparison.Ordinal))
        {
            RoundedRect(new Rectangle(w * 0.02f, h * 0.06f, w * 0.96f, h * 0.9f), h * 0.22f, new RColor(30, 15, 5, 110));
        }
        else if (n.StartsWith("tuto_light", StringComparison.Ordinal))
        {
            // Five outlines, each 2 pixels further in, with opacity falling from 220 in steps of
            // 40 to 60, so the light fades inwards.
            for (int i = 0; i < 5; i++)
            {
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(i * 2, i * 2, w - i * 4, h - i * 4), 0.4f, 12, 3f, new RColor(255, 240, 120, 220 - i * 40));
            }
        }
        else if (n.StartsWith("electro", StringComparison.Ordinal))
        {
            Electro(w, h, frame);
        }
        else if (n.StartsWith("burst_", StringComparison.Ordinal))
        {
            Burst(w, h, n[6..], frame);
        }
        else if (n.StartsWith("combo_", StringComparison.Ordinal))
        {
            // Unlike the single-digit names, this takes the whole remainder, so 10 and above work.
            // Text that is not a whole number makes the parse throw.
            int rows = int.Parse(n[6..], System.Globalization.CultureInfo.InvariantCulture);
            Combo(w, h, rows);
        }
        else if (n.StartsWith("icon_", StringComparison.Ordinal))
        {
            Icon(w, h, n[5..]);
        }
        else if (n.StartsWith("digit_", StringComparison.Ordinal))
        {
            RoundSlab(new Vector2(w / 2, h / 2), w * 0.46f, Hex("#FF8A3D"), w * 0.06f, w * 0.03f);
            // The rest of the name is printed as it stands, so the plate can carry any short text.
            Caption(n[6..], new Vector2(w / 2, h * 0.47f), h * 0.62f, Hex("#FFF4DC"), Hex("#7A3510"));
        }
        else if (n.StartsWith("stroke_guide", StringComparison.Ordinal))
        {
            StrokeGuide(w, h);
        }
        else if (n.StartsWith("tuto_cover", StringComparison.Ordinal))
        {
            // The last character picks the cover; TutorialCover forces the result into range.
            TutorialCover(w, h, n[^1] - '0');
        }
        else
        {
            Misc(n, w, h, frame);
        }
    }

    /// <summary>The span a hinted bar should go to: a faint fill inside a dashed golden outline.</summary>
    private static void StrokeGuide(float w, float h)
    {
        float m = h * 0.06f;
        var inner = new Rectangle(m, m, w - 2 * m, h - 2 * m);
        RoundedRect(inner, h * 0.2f, new RColor(255, 240, 160, 45));
        var ink = new RColor(255, 226, 122, 235);
        float thick = MathF.Max(2f, h * 0.06f);
        float dash = h * 0.16f, gap = h * 0.1f;
        // Lays dashes from a to b, starting afresh at each call, so every side begins with a full
        // dash if it is long enough. With h = 100 a dash is 16 and a gap 10: on a side of 90 the
        // dashes start at 0, 26, 52 and 78, and the last is cut at 90. If a equals b the loop
        // never runs, so the division by zero has no effect.
        void Dashes(Vector2 a, Vector2 b)
        {
            float len = Vector2.Distance(a, b);
            var dir = (b - a) / len;
            for (float t = 0f; t < len; t += dash + gap)
            {
                Raylib.DrawLineEx(a + dir * t, a + dir * MathF.Min(len, t + dash), thick, ink);
            }
        }
        // The path is moved in by one line thickness, because a thick line spreads to both sides
        // of its path; the outline so stays on the faint fill.
        float x0 = inner.X + thick, y0 = inner.Y + thick, x1 = inner.X + inner.Width - thick, y1 = inner.Y + inner.Height - thick;
        Dashes(new Vector2(x0, y0), new Vector2(x1, y0));
        Dashes(new Vector2(x1, y0), new Vector2(x1, y1));
        Dashes(new Vector2(x1, y1), new Vector2(x0, y1));
        Dashes(new Vector2(x0, y1), new Vector2(x0, y0));
    }

    // Small boards of the tutorial covers, top row first: a letter run is one bar, 'L' the lit bar,
    // '.' empty; then where the arrow starts (in cells), which way it points (−1 left, +1 right), how
    // long it is, and whether stars mark a combo.
    private static readonly (string[] Rows, float ArrowX, float ArrowY, int Dir, float Length, bool Stars)[] Covers =
    [
        ([".....LL.", "aaa..bcc"], 5.1f, 0.5f, -1, 1.6f, false),
        (["LL......", "aaaa..bb"], 2.1f, 0.5f, 1, 1.8f, false),
        (["dd......", "LLL.....", "abb...cc"], 3.1f, 1.5f, 1, 1.6f, false),
        ([".....L..", "aabb.ccc", "ddd.eeff", "g.hhhiij"], 5.0f, 0.5f, -1, 0.3f, true),
    ];

    /// <summary>The picture of tutorial cover k: the move the turn teaches, on a small board.</summary>
    private static void TutorialCover(float w, float h, int k)
    {
        // An index beyond the table shows the nearest cover instead of failing.
        var (rows, ax, ay, dir, length, stars) = Covers[Math.Clamp(k, 0, Covers.Length - 1)];
        int n = rows.Length;
        // The divisors are the board plus its rim of 0.2 cell on each side and a little air. A
        // three-row cover at 430 by 360 allows 50 by width and 100 by height, so the cell is 50.
        // The width is fixed at 8 columns, so each row text in Covers must be 8 characters long.
        float cell = MathF.Min(w / 8.6f, h / (n + 0.6f));
        var origin = new Vector2((w - cell * 8f) / 2f, (h - cell * n) / 2f);
        RoundedRect(new Rectangle(origin.X - cell * 0.2f, origin.Y - cell * 0.2f, cell * 8.4f, cell * (n + 0.4f)), cell * 0.3f, Hex("#2E1D14"));
        for (int r = 0; r < n; r++)
        {
            string line = rows[r];
            int x = 0;
            while (x < line.Length)
            {
                char c = line[x];
                if (c == '.')
                {
                    x++;
                    continue;
                }
                int start = x;
                // Collects a run of equal letters into one bar. "aaa..bcc" gives bars of 3, 1 and
                // 2 cells starting at columns 0, 5 and 6. Two bars that touch therefore need
                // different letters, or they merge into one.
                while (x < line.Length && line[x] == c)
                {
                    x++;
                }
                var rect = new Rectangle(origin.X + start * cell, origin.Y + r * cell, (x - start) * cell, cell);
                // Letters go round the four woods, so 'e' looks like 'a' again. The lit bar shares
                // face 3 with 'd' and stands out only by the outline drawn over it.
                int face = c == 'L' ? 3 : (c - 'a') % Woods.Length;
                Wood(rect, x - start, Hex(Woods[face]), face);
                if (c == 'L')
                {
                    Raylib.DrawRectangleRoundedLinesEx(rect, 0.4f, 12, MathF.Max(2f, cell * 0.1f), new RColor(255, 240, 120, 240));
                }
            }
        }
        var ink = Hex("#FFE27A");
        var edge = Hex("#7A3510");
        // The arrow start is counted in cells from the board's top left corner, so a y of 0.5 is
        // the middle of the top row.
        var p = origin + new Vector2(ax * cell, ay * cell);
        if (stars)
        {
            // the rows that go together in one move
            for (int i = 0; i < 5; i++)
            {
                // The stars zigzag: x runs from 0.8 to 7.2 cells while y alternates between 1.2
                // and 2.6. These places suit a board of four rows; on a lower one the second
                // height would fall near or below the last row.
                Star(origin + new Vector2(cell * (0.8f + i * 1.6f), cell * (1.2f + (i % 2) * 1.4f)), cell * 0.45f, cell * 0.2f, WithAlpha(ink, 0.95f));
            }
        }
        var tail = p;
        // The length covers the shaft only; the tip adds 0.45 of a cell. On the first cover the
        // shaft runs from column 5.1 to 3.5, above the gap at columns 3 and 4.
        var head = p + new Vector2(dir * length * cell, 0f);
        // The wider dark line goes first, leaving a rim of 0.06 cell on each side of the golden
        // one.
        Raylib.DrawLineEx(tail, head, cell * 0.32f, edge);
        Raylib.DrawLineEx(tail, head, cell * 0.2f, ink);
        // Multiplying by dir mirrors the arrowhead, so its corners run round the opposite way for
        // left and right; the helper is given both orders.
        Triangle(head + new Vector2(dir * cell * 0.45f, 0f), head + new Vector2(0f, -cell * 0.35f), head + new Vector2(0f, cell * 0.35f), ink);
        // and down into the gap
        var drop = head + new Vector2(dir * cell * 0.1f, cell * 0.3f);
        Triangle(drop + new Vector2(0f, cell * 0.55f), drop + new Vector2(-cell * 0.22f, cell * 0.2f), drop + new Vector2(cell * 0.22f, cell * 0.2f), WithAlpha(ink, 0.8f));
    }

    /// <summary>
    /// Paints one bar inside r, which may lie anywhere, unlike Bomb and Stone. It builds up slab,
    /// grain, knots, seams and nails, and needs at least one cell, as the cell width is a division.
    /// Everything scales from the height and the cell width, so the same routine serves full-size
    /// bars and the small ones on covers.
    /// </summary>
    private static void Wood(Rectangle r, int cells, RColor wood, int face)
    {
        float cw = r.Width / cells;
        float pad = MathF.Max(1.5f, r.Height * 0.04f);
        var body = new Rectangle(r.X + pad, r.Y + pad, r.Width - 2 * pad, r.Height - 2 * pad);
        Slab(body, r.Height * 0.2f, wood, r.Height * 0.1f);
        // grain: long soft waves across the bar
        var grain = Shade(wood, -0.22f);
        // The seed depends on face and length alone, so a given bar looks the same each time it is
        // painted. Grain and knots draw from this one sequence: an extra draw in the grain loop
        // would move all the knots.
        var rng = new Random(face * 31 + cells);
        for (int g = 0; g < 4; g++)
        {
            float y = body.Y + body.Height * (0.22f + g * 0.17f);
            float phase = (float)rng.NextDouble() * 6f;
            Vector2 prev = new(body.X + body.Height * 0.2f, y);
            // The line stays 0.2 of the body height away from both ends, clear of the round
            // corners, and is built from steps of 3 pixels.
            for (float x = prev.X; x < body.X + body.Width - body.Height * 0.2f; x += 3f)
            {
                // Dividing by the cell width ties the wave to the cells: one full wave takes about
                // 2.2 cells at any scale. The swing is 3.5 percent of the body height up and down.
                var p = new Vector2(x, y + MathF.Sin(x / (cw * 0.35f) + phase) * body.Height * 0.035f);
                Raylib.DrawLineEx(prev, p, MathF.Max(1f, r.Height * 0.018f), WithAlpha(grain, 0.55f));
                prev = p;
            }
        }
        // knots differ between the woods
        for (int k = 0; k < cells; k++)
        {
            // Every second cell gets a knot, and the face decides which: with three cells, face 0
            // marks the first and third, face 1 only the middle one. A one-cell bar with an odd
            // face has none.
            if ((k + face) % 2 == 0)
            {
                // The horizontal place is drawn before the vertical one, between 0.35 and 0.65 of
                // the cell; swapping the draws would change every knot.
                var c = new Vector2(r.X + cw * (k + 0.35f + 0.3f * (float)rng.NextDouble()), r.Y + r.Height * (0.4f + 0.2f * (float)rng.NextDouble()));
                Raylib.DrawEllipse((int)c.X, (int)c.Y, r.Height * 0.09f, r.Height * 0.05f, WithAlpha(Shade(wood, -0.4f), 0.6f));
            }
        }
        // cell seams and nail heads
        for (int k = 1; k < cells; k++)
        {
            // Counting starts at 1, so seams fall only between cells: a bar of n cells gets n - 1,
            // and a single cell none.
            float x = r.X + cw * k;
            Raylib.DrawLineEx(new Vector2(x, body.Y + r.Height * 0.12f), new Vector2(x, body.Y + body.Height - r.Height * 0.16f), MathF.Max(1f, r.Height * 0.035f), WithAlpha(Shade(wood, -0.45f), 0.8f));
        }
        for (int k = 0; k < cells; k++)
        {
            var c = new Vector2(r.X + cw * (k + 0.5f), r.Y + r.Height * 0.5f);
            Raylib.DrawCircleV(c, r.Height * 0.055f, WithAlpha(Shade(wood, -0.5f), 0.7f));
            // The small bright dot sits up and to the left of the dark one, as if light came from
            // there.
            Raylib.DrawCircleV(c - new Vector2(r.Height * 0.015f, r.Height * 0.015f), r.Height * 0.025f, WithAlpha(Shade(wood, 0.5f), 0.8f));
        }
    }

    /// <summary>
    /// The body is placed from the pad alone and ignores r.X and r.Y, so r has to start at the
    /// origin, as the full picture does. The cell count affects only the stars at the end.
    /// </summary>
    private static void Bomb(Rectangle r, int cells)
    {
        float pad = MathF.Max(1.5f, r.Height * 0.04f);
        var body = new Rectangle(pad, pad, r.Width - 2 * pad, r.Height - 2 * pad);
        Slab(body, r.Height * 0.2f, Hex("#D8342C"), r.Height * 0.1f);
        // dark bands and a label
        var band = Hex("#5A1512");
        Raylib.DrawRectangleRec(new Rectangle(body.X + body.Height * 0.25f, body.Y + body.Height * 0.18f, body.Height * 0.1f, body.Height * 0.6f), band);
        // The offset of 0.35 includes the band's own width of 0.1, so this band keeps the same
        // distance of 0.25 from its end as the left one.
        Raylib.DrawRectangleRec(new Rectangle(body.X + body.Width - body.Height * 0.35f, body.Y + body.Height * 0.18f, body.Height * 0.1f, body.Height * 0.6f), band);
        // The half width is the smaller of the two limits, so the label neither fills a short bar
        // nor stretches along a long one. At a height of 100, a bar 200 wide gets a label of 120,
        // and a bar 400 wide one of 180.
        var label = new Rectangle(r.Width / 2 - MathF.Min(r.Width * 0.3f, r.Height * 0.9f), r.Height * 0.24f, 2 * MathF.Min(r.Width * 0.3f, r.Height * 0.9f), r.Height * 0.44f);
        RoundedRect(label, r.Height * 0.08f, Hex("#FFE7A8"));
        Caption("TNT", new Vector2(r.Width / 2, r.Height * 0.46f), r.Height * 0.34f, Hex("#B01E17"));
        // Short bars have no stars; from three cells on there is one below the middle of each
        // cell.
        if (cells >= 3)
        {
            for (int k = 0; k < cells; k++)
            {
                Star(new Vector2(r.Width * (k + 0.5f) / cells, r.Height * 0.78f), r.Height * 0.05f, r.Height * 0.022f, Hex("#FFD35A"));
            }
        }
    }

    /// <summary>
    /// Like Bomb, this expects r to start at the origin. Both states share the slab, the pits and
    /// the joints, and the cracks are added on top for the damaged one.
    /// </summary>
    private static void Stone(Rectangle r, int cells, bool cracked)
    {
        float pad = MathF.Max(1.5f, r.Height * 0.04f);
        var body = new Rectangle(pad, pad, r.Width - 2 * pad, r.Height - 2 * pad);
        Slab(body, r.Height * 0.16f, Hex(cracked ? "#8C8F96" : "#A3A8B2"), r.Height * 0.12f);
        // Each length and state has its own seed: two cells give 14 when whole and 15 when
        // cracked, so the pits also differ between the two pictures.
        var rng = new Random(cells * 7 + (cracked ? 1 : 0));
        for (int i = 0; i < cells * 9; i++)
        {
            // Nine pits for each cell, kept between 0.15 and 0.8 of the body height so that they
            // stay off the upper and lower edges.
            var c = new Vector2(body.X + (float)rng.NextDouble() * body.Width, body.Y + body.Height * (0.15f + 0.65f * (float)rng.NextDouble()));
            Raylib.DrawCircleV(c, r.Height * (0.02f + 0.03f * (float)rng.NextDouble()), new RColor(90, 94, 104, 150));
        }
        // chiselled blocks
        float cw = r.Width / cells;
        for (int k = 1; k < cells; k++)
        {
            Raylib.DrawLineEx(new Vector2(cw * k, body.Y + 4), new Vector2(cw * k, body.Y + body.Height - r.Height * 0.14f), MathF.Max(1.5f, r.Height * 0.04f), new RColor(70, 72, 80, 200));
        }
        if (!cracked)
        {
            return;
        }
        var crack = new RColor(40, 40, 46, 235);
        for (int k = 0; k < cells; k++)
        {
            // The cracks go on with the sequence the pits have used, so changing the number of
            // pits also changes the cracks. Each starts between 0.2 and 0.4 of its cell.
            float x0 = cw * (k + 0.2f + 0.2f * (float)rng.NextDouble());
            var p = new Vector2(x0, body.Y + 2);
            for (int s = 0; s < 5; s++)
            {
                // Five steps of 0.19 take the crack down 0.95 of the body height. Subtracting 0.4
                // rather than 0.5 lets a step go from 0.14 of a cell width left to 0.21 right, so
                // cracks tend to lean right.
                var q = p + new Vector2((float)(rng.NextDouble() - 0.4) * cw * 0.35f, body.Height * 0.19f);
                Raylib.DrawLineEx(p, q, MathF.Max(1.5f, r.Height * 0.035f), crack);
                // The third step also sends out a short branch, up and to the right.
                if (s == 2)
                {
                    Raylib.DrawLineEx(q, q + new Vector2(cw * 0.2f, -body.Height * 0.1f), MathF.Max(1f, r.Height * 0.025f), crack);
                }
                p = q;
            }
        }
    }

    private static void Electro(float w, float h, int frame)
    {
        // The frame is part of the seed, so the bolts jump to a new shape on each frame, while
        // painting the same frame again at the same width repeats it.
        var rng = new Random(frame * 13 + (int)w);
        for (int line = 0; line < 3; line++)
        {
            var p = new Vector2(0, h * (0.25f + 0.25f * line));
            while (p.X < w)
            {
                // Each step moves right by 0.12 to 0.22 of the height, and this is all that ends
                // the loop, so h must be above zero. The next height is drawn afresh between 0.15
                // and 0.85, so the three bolts cross and mix after their separate starts.
                var q = new Vector2(p.X + h * (0.12f + 0.1f * (float)rng.NextDouble()), h * (0.15f + 0.7f * (float)rng.NextDouble()));
                // A wide, half-clear blue line lies under a thin white one, which gives the bolt
                // its glow.
                Raylib.DrawLineEx(p, q, MathF.Max(2f, h * 0.05f), new RColor(120, 230, 255, 120));
                Raylib.DrawLineEx(p, q, MathF.Max(1f, h * 0.02f), new RColor(240, 255, 255, 255));
                p = q;
            }
        }
    }

    private static void Burst(float w, float h, string kind, int frame)
    {
        // Progress runs from 0 at frame 0 to 1 at frame 7, and later frames hold the last state.
        float t = Math.Clamp(frame / 7f, 0f, 1f);
        RColor chip = kind switch
        {
            "bomb" => Hex("#FF6A2A"),
            "stone" => Hex("#9CA1AB"),
            _ => Hex(Woods[(kind.Length > 5 ? kind[^1] - '0' : 0) % Woods.Length]),
        };
        var c = new Vector2(w / 2, h / 2);
        if (kind == "bomb")
        {
            // The explosion's light grows from 0.2 to 0.5 of the width while it fades to nothing;
            // other kinds have none.
            Glow(c, w * (0.2f + 0.3f * t), WithAlpha(Hex("#FFD35A"), 1f - t), 16);
        }
        // The seed comes from the kind and not from the frame, so each chip keeps its direction
        // through the animation. .NET string hashes hold only within one run of the program, so
        // the scatter can differ between runs.
        var rng = new Random(kind.GetHashCode(StringComparison.Ordinal) & 0xFFFF);
        for (int i = 0; i < 9; i++)
        {
            // Nine directions 40 degrees apart, each turned on by up to about 29 degrees, so chips
            // look scattered but never swap places.
            float a = (float)(i / 9.0 * Math.PI * 2 + rng.NextDouble() * 0.5);
            float d = w * (0.08f + 0.36f * t) * (0.7f + 0.3f * (float)rng.NextDouble());
            // Besides flying outwards, chips sink with the square of the progress, as if falling:
            // 0.03 of the height halfway and 0.12 at the end.
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d + new Vector2(0, h * 0.12f * t * t);
            // Chips shrink from 0.09 to 0.036 of the width, and below their opacity falls to a
            // tenth, so the last frame still shows faint ones.
            float s = w * 0.09f * (1f - 0.6f * t);
            RoundedRect(new Rectangle(p.X - s / 2, p.Y - s / 2, s, s), s * 0.2f, WithAlpha(chip, 1f - t * 0.9f));
        }
        Star(c, w * 0.12f * (1f - t), w * 0.05f * (1f - t), WithAlpha(new RColor(255, 255, 230, 255), 1f - t), 6);
    }

    private static void Combo(float w, float h, int rows)
    {
        // Two rows give the first word and eleven the last; fewer or more stay at the ends of the
        // list.
        int k = Math.Clamp(rows - 2, 0, ComboWords.Length - 1);
        var colour = Hex(ComboColours[k]);
        var outline = Hex("#3B1A08");
        for (int i = 0; i < Math.Min(rows, 8); i++)
        {
            // One star for each row, eight at most, spread from 0.08 to 0.92 of the width: three
            // rows put them at 0.08, 0.5 and 0.92. The inner maximum avoids dividing zero by zero
            // when there is a single star.
            Star(new Vector2(w * (0.08f + 0.84f * i / Math.Max(1, Math.Min(rows, 8) - 1)), h * 0.12f), h * 0.07f, h * 0.03f, Hex("#FFD35A"));
        }
        Caption(ComboWords[k], new Vector2(w / 2, h * 0.45f), h * 0.42f, colour, outline);
        // The number printed is the real row count, not the limited one used for the word.
        Caption($"COMBO x{rows}", new Vector2(w / 2, h * 0.82f), h * 0.22f, Hex("#FFF4DC"), outline);
    }

    /// <summary>
    /// Paints a round coloured plate, then a white glyph measured in units of a tenth of the width.
    /// A name with no glyph still gets its plate.
    /// </summary>
    private static void Icon(float w, float h, string icon)
    {
        var c = new Vector2(w / 2, h / 2);
        RColor face = icon switch
        {
            "pause" or "menu" => Hex("#4FA3E8"),
            "restart" => Hex("#52B35A"),
            "home" => Hex("#FF8A3D"),
            "rank" => Hex("#C77DFF"),
            "rate" => Hex("#FFB800"),
            "share" => Hex("#3CC5B6"),
            "shop" => Hex("#FFB800"),
            _ => Hex("#4FA3E8"),
        };
        bool off = icon.EndsWith("_off", StringComparison.Ordinal);
        // Grey replaces whatever colour the name gave. This comes before any drawing because some
        // glyphs use the face colour again for their cut-outs.
        if (off)
        {
            face = Hex("#8C8F96");
        }
        RoundSlab(c, w * 0.46f, face, w * 0.07f, w * 0.03f);
        var ink = Hex("#FFFFFF");
        float u = w * 0.1f;
        // Glyphs are centred a little above the plate's middle, while the plate and the "off"
        // stroke keep to the true centre.
        var m = c - new Vector2(0, w * 0.035f);
        // The ending is removed here, so both states of an icon share one glyph.
        switch (icon.Replace("_off", "", StringComparison.Ordinal))
        {
            case "pause":
                RoundedRect(new Rectangle(m.X - 1.6f * u, m.Y - 2f * u, 1.1f * u, 4f * u), u * 0.3f, ink);
                RoundedRect(new Rectangle(m.X + 0.5f * u, m.Y - 2f * u, 1.1f * u, 4f * u), u * 0.3f, ink);
                break;
            case "menu":
                for (int i = -1; i <= 1; i++)
                {
                    RoundedRect(new Rectangle(m.X - 2f * u, m.Y + i * 1.4f * u - 0.4f * u, 4f * u, 0.8f * u), u * 0.3f, ink);
                }
                break;
            case "restart":
                // The ring runs from 40 to 330 degrees, leaving a gap of 70 for the arrowhead.
                Raylib.DrawRing(m, 1.3f * u, 2.1f * u, 40f, 330f, 32, ink);
                Triangle(m + new Vector2(0.9f * u, -2.6f * u), m + new Vector2(2.6f * u, -1.3f * u), m + new Vector2(0.6f * u, -0.6f * u), ink);
                break;
            case "home":
                Triangle(m + new Vector2(0, -2.4f * u), m + new Vector2(-2.4f * u, -0.2f * u), m + new Vector2(2.4f * u, -0.2f * u), ink);
                Raylib.DrawRectangleRec(new Rectangle(m.X - 1.6f * u, m.Y - 0.3f * u, 3.2f * u, 2.3f * u), ink);
                // The door is painted in the plate's colour over the white wall, so it looks cut
                // out; it has to come after the wall.
                Raylib.DrawRectangleRec(new Rectangle(m.X - 0.5f * u, m.Y + 0.6f * u, 1f * u, 1.4f * u), face);
                break;
            case "sound":
                Raylib.DrawRectangleRec(new Rectangle(m.X - 2f * u, m.Y - 0.8f * u, 1.2f * u, 1.6f * u), ink);
                // The two halves of the horn overlap by 0.2 of a unit around the middle, so no
                // seam shows between them.
                Triangle(m + new Vector2(-1f * u, -0.8f * u), m + new Vector2(0.6f * u, -2f * u), m + new Vector2(0.6f * u, 0.1f * u), ink);
                Triangle(m + new Vector2(-1f * u, 0.8f * u), m + new Vector2(0.6f * u, 2f * u), m + new Vector2(0.6f * u, -0.1f * u), ink);
                Raylib.DrawRing(m + new Vector2(0.6f * u, 0), 1.2f * u, 1.6f * u, -50f, 50f, 16, ink);
                break;
            case "music":
                Raylib.DrawCircleV(m + new Vector2(-1.2f * u, 1.3f * u), 0.8f * u, ink);
                Raylib.DrawCircleV(m + new Vector2(1.2f * u, 0.9f * u), 0.8f * u, ink);
                Raylib.DrawRectangleRec(new Rectangle(m.X - 0.6f * u, m.Y - 2f * u, 0.5f * u, 3.3f * u), ink);
                Raylib.DrawRectangleRec(new Rectangle(m.X + 1.75f * u, m.Y - 2.4f * u, 0.5f * u, 3.3f * u), ink);
                Raylib.DrawLineEx(m + new Vector2(-0.35f * u, -2f * u), m + new Vector2(2f * u, -2.4f * u), 0.7f * u, ink);
                break;
            case "rank":
                // The three columns start at different heights but all end 2 units below the
                // centre, like a podium.
                Raylib.DrawRectangleRec(new Rectangle(m.X - 2.2f * u, m.Y, 1.3f * u, 2f * u), ink);
                Raylib.DrawRectangleRec(new Rectangle(m.X - 0.65f * u, m.Y - 1.6f * u, 1.3f * u, 3.6f * u), ink);
                Raylib.DrawRectangleRec(new Rectangle(m.X + 0.9f * u, m.Y - 0.7f * u, 1.3f * u, 2.7f * u), ink);
                break;
            case "rate":
                Star(m, 2.3f * u, 1f * u, ink);
                break;
            case "shop":
                // a shopping bag
                RoundedRect(new Rectangle(m.X - 2f * u, m.Y - 0.9f * u, 4f * u, 3f * u), 0.5f * u, ink);
                // Angles grow clockwise on screen because y points down, so 180 to 360 is the
                // upper half: the handle.
                Raylib.DrawRing(m + new Vector2(0, -0.9f * u), 0.9f * u, 1.35f * u, 180f, 360f, 24, ink);
                Raylib.DrawCircleV(m + new Vector2(-1f * u, 0f), 0.3f * u, face);
                Raylib.DrawCircleV(m + new Vector2(1f * u, 0f), 0.3f * u, face);
                break;
            case "share":
                Raylib.DrawCircleV(m + new Vector2(1.4f * u, -1.4f * u), 0.8f * u, ink);
                Raylib.DrawCircleV(m + new Vector2(-1.4f * u, 0), 0.8f * u, ink);
                Raylib.DrawCircleV(m + new Vector2(1.4f * u, 1.4f * u), 0.8f * u, ink);
                Raylib.DrawLineEx(m + new Vector2(1.4f * u, -1.4f * u), m + new Vector2(-1.4f * u, 0), 0.45f * u, ink);
                Raylib.DrawLineEx(m + new Vector2(1.4f * u, 1.4f * u), m + new Vector2(-1.4f * u, 0), 0.45f * u, ink);
                break;
        }
        if (off)
        {
            // Drawn last so that the red stroke lies over the glyph. It runs from the upper left
            // to the lower right and ends inside the plate.
            Raylib.DrawLineEx(c + new Vector2(-2.3f * u, -2.3f * u), c + new Vector2(2.3f * u, 2.3f * u), 0.6f * u, Hex("#D8342C"));
        }
    }

    /// <summary>
    /// Handles the names that carry no number and must match as a whole. Several shapes are built
    /// from a large dark piece with a smaller bright one on top, so their order matters.
    /// </summary>
    private static void Misc(string n, float w, float h, int frame)
    {
        var c = new Vector2(w / 2, h / 2);
        var full = new Rectangle(0, 0, w, h);
        switch (n)
        {
            case "spark":
                Glow(c, w * 0.5f, Hex("#FFB800"));
                Star(c, w * 0.42f, w * 0.16f, Hex("#FFE27A"), 6, frame * 15f);
                break;
            case "arrow_left":
            case "arrow_right":
            {
                // The sign mirrors the whole arrow, so both directions share one drawing.
                float dir = n == "arrow_left" ? -1f : 1f;
                var tip = c + new Vector2(dir * w * 0.42f, 0);
                Triangle(tip + new Vector2(dir * 4, 0), c + new Vector2(-dir * w * 0.1f, -h * 0.42f), c + new Vector2(-dir * w * 0.1f, h * 0.42f), Hex("#7A3510"));
                Triangle(tip, c + new Vector2(-dir * w * 0.05f, -h * 0.34f), c + new Vector2(-dir * w * 0.05f, h * 0.34f), Hex("#FFE27A"));
                break;
            }
            case "guide":
                RoundedGradient(full, w * 0.2f, new RColor(255, 255, 255, 20), new RColor(255, 255, 255, 70));
                Raylib.DrawRectangleRec(new Rectangle(0, 0, 2, h), new RColor(255, 255, 255, 90));
                Raylib.DrawRectangleRec(new Rectangle(w - 2, 0, 2, h), new RColor(255, 255, 255, 90));
                break;
            case "board":
            {
                // The cell comes from the width alone: 8 columns and a rim of 0.2 on each side.
                // The 10 rows need 10.4 cells of height for an even rim, so a board 840 wide
                // should be 1040 high.
                float cell = w / 8.4f;
                Slab(full, cell * 0.35f, Hex("#6B3F22"), cell * 0.12f, 0f);
                var inner = new Rectangle(cell * 0.2f, cell * 0.2f, cell * 8f, cell * 10f);
                RoundedRect(inner, cell * 0.15f, Hex("#2E1D14"));
                for (int y = 0; y < 10; y++)
                {
                    for (int x = 0; x < 8; x++)
                    {
                        // A margin of 0.04 on each side leaves 0.08 of a cell of dark ground
                        // between neighbours.
                        var r = new Rectangle(inner.X + x * cell + cell * 0.04f, inner.Y + y * cell + cell * 0.04f, cell * 0.92f, cell * 0.92f);
                        RoundedRect(r, cell * 0.12f, (x + y) % 2 == 0 ? Hex("#3A2619") : Hex("#36231A"));
                    }
                }
                // the line a stack must not cross
                Raylib.DrawLineEx(new Vector2(inner.X, inner.Y + cell), new Vector2(inner.X + inner.Width, inner.Y + cell), MathF.Max(2f, cell * 0.05f), new RColor(255, 90, 70, 160));
                break;
            }
            case "board_back":
                RoundedRect(full, h * 0.15f, new RColor(40, 24, 14, 170));
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(2, 2, w - 4, h - 4), 0.2f, 12, 3f, new RColor(255, 220, 170, 60));
                break;
            case "warning":
                RoundedRect(full, h * 0.1f, new RColor(255, 40, 30, 90));
                // Slanted stripes, each made of two triangles: the foot is 0.25 of the height wide
                // and the top lies 0.75 further right. Starting at -h brings in the stripes whose
                // feet lie left of the picture, so the upper left is covered too. The step is a
                // share of h, so h must be above zero for the loop to end.
                for (float x = -h; x < w; x += h * 0.5f)
                {
                    Triangle(new Vector2(x, h), new Vector2(x + h * 0.25f, h), new Vector2(x + h * 0.75f, 0), new RColor(255, 80, 40, 60));
                    Triangle(new Vector2(x + h * 0.25f, h), new Vector2(x + h, 0), new Vector2(x + h * 0.75f, 0), new RColor(255, 80, 40, 60));
                }
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(2, 2, w - 4, h - 4), 0.1f, 12, 4f, new RColor(255, 90, 70, 220));
                break;
            case "background":
            case "loading_back":
                Raylib.DrawRectangleGradientV(0, 0, (int)w, (int)h, Hex("#3C7CC4"), Hex("#1D3E6E"));
                for (int i = 0; i < 40; i++)
                {
                    // Every dot has its own fixed seed, and places are fractions of the size, so
                    // both backgrounds show the same pattern at any scale.
                    var rng = new Random(i * 97);
                    var p = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
                    Raylib.DrawCircleV(p, w * (0.004f + 0.01f * (float)rng.NextDouble()), new RColor(255, 255, 255, 40));
                }
                break;
            case "loading_logo":
            {
                float cell = w / 6.5f;
                int[] widths = [2, 3, 1, 4];
                // Paired with widths by row: the bars end at columns 2, 5, 6 and 5. Six cells plus
                // the left margin take about 0.96 of the width, which leaves room for the shadow.
                int[] columns = [0, 2, 5, 1];
                for (int i = 0; i < 4; i++)
                {
                    var r = new Rectangle(w * 0.04f + columns[i] * cell, h * 0.08f + i * cell * 1.02f, widths[i] * cell, cell);
                    // The shadow is shifted right and down and has to be drawn before its bar. A
                    // later bar may cover part of the shadow above it.
                    Raylib.DrawRectangleRounded(new Rectangle(r.X + cell * 0.06f, r.Y + cell * 0.1f, r.Width, r.Height), 0.3f, 8, new RColor(20, 10, 5, 90));
                    Wood(r, widths[i], Hex(Woods[i]), i);
                }
                break;
            }
            case "loading_frame":
                RoundedRect(full, h / 2, Hex("#2E1D14"));
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(2, 2, w - 4, h - 4), 1f, 16, 3f, new RColor(255, 220, 170, 120));
                break;
            case "loading_fill":
                RoundedGradient(full, h / 2, Hex("#FFE27A"), Hex("#FF9F43"));
                break;
            case "hammer_fx":
                Glow(c, w * 0.5f, Hex("#FFE27A"));
                // Only the outer points grow: from 0.225 of the width at frame 0 to 0.45 at frame
                // 5, and on from there, as the frame is not limited here.
                Star(c, w * 0.45f * (0.5f + 0.1f * frame), w * 0.15f, Hex("#FFFFFF"), 8);
                break;
            case "score_panel":
                Slab(full, h * 0.3f, Hex("#6B3F22"), h * 0.08f, 0f);
                RoundedRect(new Rectangle(w * 0.06f, h * 0.1f, w * 0.88f, h * 0.7f), h * 0.22f, new RColor(40, 22, 12, 130));
                break;
            case "points":
                RoundSlab(c, MathF.Min(w, h) * 0.48f, Hex("#FFB800"), h * 0.06f);
                break;
            case "trophy":
            {
                var gold = Hex("#FFC928");
                // The handles are half rings, the left one open to the right and the other
                // mirrored. The cup is drawn after them and hides their inner ends.
                Raylib.DrawRing(new Vector2(w * 0.24f, h * 0.34f), w * 0.1f, w * 0.16f, 90f, 270f, 16, Shade(gold, -0.2f));
                Raylib.DrawRing(new Vector2(w * 0.76f, h * 0.34f), w * 0.1f, w * 0.16f, -90f, 90f, 16, Shade(gold, -0.2f));
                RoundedRect(new Rectangle(w * 0.26f, h * 0.12f, w * 0.48f, h * 0.46f), w * 0.2f, gold);
                Raylib.DrawRectangleRec(new Rectangle(w * 0.44f, h * 0.56f, w * 0.12f, h * 0.18f), Shade(gold, -0.2f));
                RoundedRect(new Rectangle(w * 0.28f, h * 0.72f, w * 0.44f, h * 0.16f), h * 0.04f, Shade(gold, -0.3f));
                Star(new Vector2(w * 0.5f, h * 0.33f), w * 0.12f, w * 0.05f, Hex("#FFF4DC"));
                break;
            }
            case "trophy_light":
                Glow(c, w * 0.5f, Hex("#FFE27A"));
                for (int i = 0; i < 12; i++)
                {
                    // Twelve rays 30 degrees apart, each 0.14 radians or about 8 degrees wide,
                    // reach from the centre to half the width.
                    float a0 = i * MathF.PI / 6f, a1 = a0 + 0.14f;
                    Triangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * w * 0.5f, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * w * 0.5f, new RColor(255, 240, 160, 90));
                }
                break;
            case "popup_box":
                Slab(full, w * 0.07f, Hex("#F3D9A6"), h * 0.025f, 0f);
                RoundedRect(new Rectangle(w * 0.05f, h * 0.12f, w * 0.9f, h * 0.82f), w * 0.05f, Hex("#FFF1D2"));
                break;
            case "popup_ribbon":
                Triangle(new Vector2(0, h * 0.3f), new Vector2(w * 0.12f, h * 0.3f), new Vector2(w * 0.06f, h * 0.65f), Hex("#9E2A20"));
                Triangle(new Vector2(w, h * 0.3f), new Vector2(w * 0.88f, h * 0.3f), new Vector2(w * 0.94f, h * 0.65f), Hex("#9E2A20"));
                // The band comes after the two tails and covers their inner halves, so they seem
                // to hang from behind it.
                Slab(new Rectangle(w * 0.06f, h * 0.1f, w * 0.88f, h * 0.75f), h * 0.2f, Hex("#E0483A"), h * 0.08f, 0f);
                break;
            case "button_green":
            case "button_orange":
            case "button_blue":
            case "button_round":
            case "button_video":
            {
                var colour = n switch
                {
                    "button_green" or "button_video" => Hex("#52B35A"),
                    "button_orange" => Hex("#FF8A3D"),
                    _ => Hex("#4FA3E8"),
                };
                Slab(new Rectangle(2, 2, w - 4, h - 6), h * 0.3f, colour, h * 0.1f, h * 0.04f);
                if (n == "button_video")
                {
                    // The camera is placed by height only, so it stays the same size at the left
                    // end however wide the button is. The tip of its lens reaches 0.02 of the
                    // height into the body, which joins the two.
                    var p = new Vector2(h * 0.55f, h * 0.45f);
                    RoundedRect(new Rectangle(p.X - h * 0.28f, p.Y - h * 0.2f, h * 0.4f, h * 0.4f), h * 0.06f, Hex("#FFFFFF"));
                    Triangle(p + new Vector2(h * 0.1f, 0), p + new Vector2(h * 0.3f, -h * 0.16f), p + new Vector2(h * 0.3f, h * 0.16f), Hex("#FFFFFF"));
                }
                break;
            }
            default:
                // A name nobody recognised still gives a visible white plate rather than an error
                // or an empty picture.
                RoundedRect(full, MathF.Min(w, h) * 0.2f, Hex("#FFFFFF"));
                break;
        }
    }
}
