/*
 * Paints the leaderboard pictures from a fixed list of names: CanPaint accepts a name, then Paint
 * switches on the part after the prefix and calls a helper or draws directly. Buttons and tabs
 * share Bevel, while the larger pieces have methods of their own. Colours come from this class's
 * own Hex and Shade, not PaintKit's, so they do not pass through ThemePalette. Some margins are
 * fixed pixels and others are fractions of the shorter side, so a change of picture size does not
 * scale everything alike.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The leaderboard popup's pictures ("leaderboard/…"): the cream panel with its purple head band, lit
/// and unlit tabs, the row strips (white, so the row's alpha shows), the player's own purple strip,
/// the name box, green and grey buttons, the round close button, the notice plate, the loading ring
/// and the trophy.
/// </summary>
public sealed class LeaderboardPainter : IPainter
{
    /// <summary>
    /// The palette is built once, when the type is initialised, and is shared by all pictures.
    /// </summary>
    private static readonly RColor Cream = Hex("#F6EBDB");
    private static readonly RColor Purple = Hex("#7B5CC4");
    private static readonly RColor PurpleDark = Hex("#5A3F9E");
    private static readonly RColor Lavender = Hex("#EEE6FA");
    private static readonly RColor Orange = Hex("#FF9A3C");
    private static readonly RColor Gold = Hex("#F7C23C");
    private static readonly RColor Green = Hex("#5CC45A");
    private static readonly RColor Grey = Hex("#9AA3AD");
    private static readonly RColor Red = Hex("#EF5B4F");
    /// <summary>
    /// Translucent, so it has to be drawn before the shape that casts it.
    /// </summary>
    private static readonly RColor Shadow = new(40, 20, 70, 70);

    /// <summary>
    /// The prefix test must come first: it guarantees the 12 characters that the slice skips. Keep
    /// this list in step with the switch in Paint, because a name accepted here without a case
    /// there leaves the picture empty.
    /// </summary>
    public bool CanPaint(string name) => name.StartsWith("leaderboard/", StringComparison.Ordinal) && name[12..] is
        "panel" or "tab_on" or "tab_off" or "row" or "row_me" or "input" or "button" or "button_grey" or "close" or "notice" or "spinner" or "trophy";

    /// <summary>
    /// Expects a name that CanPaint accepted. The frame is not used, so a name looks the same in
    /// every frame, the spinner included.
    /// </summary>
    public void Paint(string name, int frame, int width, int height)
    {
        var full = new Rectangle(0, 0, width, height);
        float unit = MathF.Min(width, height);
        switch (name[12..])
        {
            case "panel":
                Panel(full, unit);
                break;
            case "tab_on":
                Bevel(Inset(full, 2f), 0.45f, Orange, unit * 0.1f);
                break;
            case "tab_off":
                // A lip of 0.06 against the lit tab's 0.1 makes this tab look less raised.
                Bevel(Inset(full, 2f), 0.45f, Lavender, unit * 0.06f);
                break;
            case "row":
                Raylib.DrawRectangleRounded(Inset(full, 1f), 0.35f, 12, RColor.White);
                break;
            case "row_me":
                OwnRow(full, unit);
                break;
            case "input":
                Raylib.DrawRectangleRounded(full, 0.4f, 16, Purple);
                // Covering all but the edge of the purple shape leaves a border 0.06 of the
                // shorter side thick.
                Raylib.DrawRectangleRounded(Inset(full, unit * 0.06f), 0.4f, 16, RColor.White);
                Raylib.DrawRectangleRounded(new Rectangle(full.X + unit * 0.06f, full.Y + unit * 0.06f, full.Width - unit * 0.12f, unit * 0.12f), 0.5f, 8, new RColor(90, 63, 158, 40));
                break;
            case "button":
                Bevel(Inset(full, 2f), 0.5f, Green, unit * 0.1f);
                break;
            case "button_grey":
                Bevel(Inset(full, 2f), 0.5f, Grey, unit * 0.1f);
                break;
            case "close":
                Close(width, height, unit);
                break;
            case "notice":
                // Margins are pixels. At height 100 the shadow ends at y = 96 and the purple plate
                // at 88, so 8 pixels of shadow show below; the cream face then leaves an 8 pixel
                // purple border on each side.
                Raylib.DrawRectangleRounded(new Rectangle(8, 12, width - 16, height - 16), 0.12f, 16, Shadow);
                Raylib.DrawRectangleRounded(new Rectangle(4, 4, width - 8, height - 16), 0.12f, 16, Purple);
                Raylib.DrawRectangleRounded(new Rectangle(12, 12, width - 24, height - 32), 0.1f, 16, Cream);
                break;
            case "spinner":
                Spinner(width, height, unit);
                break;
            case "trophy":
                Trophy(width, height, unit);
                break;
        }
    }

    private static void Panel(Rectangle r, float unit)
    {
        // A roundness from 0 to 1, not pixels: Raylib multiplies it by half the shorter side, so
        // 0.06 on a side of 1000 gives corners of 30 pixels.
        float radius = 0.06f;
        // Ends 2 pixels above the bottom edge while the body ends 12 above it, so 10 pixels of
        // shadow show.
        Raylib.DrawRectangleRounded(new Rectangle(r.X + 10, r.Y + 16, r.Width - 20, r.Height - 18), radius, 16, Shadow);
        var body = new Rectangle(r.X + 4, r.Y + 4, r.Width - 8, r.Height - 16);
        Raylib.DrawRectangleRounded(body, radius, 16, PurpleDark);
        Raylib.DrawRectangleRounded(Inset(body, 6), radius, 16, Purple);
        // the head band keeps the title and the close button; the cream face holds the tabs and the list
        float band = body.Height * 0.115f;
        // For a body 800 high the band takes 92 and the face gets 800 - 92 - 18 = 690. The 18
        // pixel margin is the 6 pixel dark rim plus 12 of purple.
        var face = new Rectangle(body.X + 18, body.Y + band, body.Width - 36, body.Height - band - 18);
        Raylib.DrawRectangleRounded(face, 0.05f, 16, Cream);
        Raylib.DrawRectangleRounded(new Rectangle(face.X, face.Y, face.Width, 10), 0.5f, 8, new RColor(90, 63, 158, 45));
        // Three faint dots, 40, 64 and 88 pixels from the body's left edge, halfway down the head
        // band.
        for (int i = 0; i < 3; i++)
        {
            Raylib.DrawCircleV(new Vector2(body.X + 40 + i * 24, body.Y + band * 0.5f), unit * 0.008f, new RColor(255, 255, 255, 90));
        }
    }

    private static void OwnRow(Rectangle r, float unit)
    {
        var outer = Inset(r, 1f);
        Raylib.DrawRectangleRounded(outer, 0.45f, 16, Gold);
        var inner = Inset(outer, unit * 0.07f);
        // The gradient call cannot round corners, so it starts 8 pixels in and the two 24 pixel
        // caps drawn after it cover its square ends. A cap's corner radius is 0.6 * 24 / 2 = 7.2
        // pixels, so the gradient stays clear of the curve.
        Raylib.DrawRectangleGradientV((int)inner.X + 8, (int)inner.Y, (int)inner.Width - 16, (int)inner.Height, Hex("#9A7BE6"), PurpleDark);
        Raylib.DrawRectangleRounded(new Rectangle(inner.X, inner.Y, 24, inner.Height), 0.6f, 8, Hex("#8E6BD9"));
        Raylib.DrawRectangleRounded(new Rectangle(inner.X + inner.Width - 24, inner.Y, 24, inner.Height), 0.6f, 8, Hex("#6A4DB8"));
    }

    private static void Close(int width, int height, float unit)
    {
        var c = new Vector2(width / 2f, height / 2f);
        float radius = unit * 0.46f;
        // The dark disc reaches 0.46 + 0.03 = 0.49 of the shorter side below the centre, just
        // inside the picture.
        Raylib.DrawCircleV(c + new Vector2(0, unit * 0.03f), radius, Shade(Red, -0.3f));
        Raylib.DrawCircleV(c, radius, Red);
        Raylib.DrawCircleV(c - new Vector2(0, radius * 0.15f), radius * 0.8f, Shade(Red, 0.12f));
        float arm = radius * 0.45f;
        float thick = unit * 0.11f;
        Raylib.DrawLineEx(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), thick, RColor.White);
        Raylib.DrawLineEx(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), thick, RColor.White);
    }

    private static void Spinner(int width, int height, float unit)
    {
        var c = new Vector2(width / 2f, height / 2f);
        const int dots = 10;
        for (int i = 0; i < dots; i++)
        {
            // Divided by dots, not dots - 1, so the last dot does not land on the first.
            float a = i * MathF.Tau / dots;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * unit * 0.36f;
            // Divided by dots - 1 so the last dot is fully opaque: 40 at i = 0, 159 at i = 5, 255
            // at i = 9. Multiplying before the integer division keeps the steps even, and the
            // result fits a byte.
            byte alpha = (byte)(40 + 215 * i / (dots - 1));
            Raylib.DrawCircleV(p, unit * (0.04f + 0.05f * i / dots), new RColor(Purple.R, Purple.G, Purple.B, alpha));
        }
    }

    /// <summary>
    /// Heights are measured from the top edge in units of the shorter side, so a picture taller
    /// than wide has its spare room below the trophy. The handles go first so that the cup covers
    /// their inner ends.
    /// </summary>
    private static void Trophy(int width, int height, float unit)
    {
        float cx = width / 2f;
        var dark = Shade(Gold, -0.25f);
        // handles, cup, stem and base
        Raylib.DrawRing(new Vector2(cx - unit * 0.26f, unit * 0.34f), unit * 0.07f, unit * 0.13f, 90, 270, 16, dark);
        Raylib.DrawRing(new Vector2(cx + unit * 0.26f, unit * 0.34f), unit * 0.07f, unit * 0.13f, -90, 90, 16, dark);
        Raylib.DrawRectangleRounded(new Rectangle(cx - unit * 0.3f, unit * 0.12f, unit * 0.6f, unit * 0.42f), 0.5f, 16, Gold);
        // Squares off the cup's top corners and leaves the bottom ones round; its height of 0.12
        // covers their radius of 0.105.
        Raylib.DrawRectangle((int)(cx - unit * 0.3f), (int)(unit * 0.12f), (int)(unit * 0.6f), (int)(unit * 0.12f), Gold);
        Raylib.DrawRectangle((int)(cx - unit * 0.06f), (int)(unit * 0.52f), (int)(unit * 0.12f), (int)(unit * 0.18f), dark);
        Raylib.DrawRectangleRounded(new Rectangle(cx - unit * 0.24f, unit * 0.7f, unit * 0.48f, unit * 0.14f), 0.4f, 8, dark);
        Raylib.DrawRectangleRounded(new Rectangle(cx - unit * 0.18f, unit * 0.17f, unit * 0.08f, unit * 0.26f), 0.8f, 8, new RColor(255, 255, 255, 120));
    }

    /// <summary>A raised button face: a darker lip below, the face, and a light band across the top.</summary>
    private static void Bevel(Rectangle r, float roundness, RColor face, float lip)
    {
        // Lip and face have the same height and are shifted by lip. With a height of 96 and a lip
        // of 10, the face covers 0 to 86 and the dark shape 10 to 96, so 10 pixels show below.
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + lip, r.Width, r.Height - lip), roundness, 16, Shade(face, -0.28f));
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height - lip), roundness, 16, face);
        var shine = new Rectangle(r.X + r.Width * 0.08f, r.Y + (r.Height - lip) * 0.1f, r.Width * 0.84f, (r.Height - lip) * 0.32f);
        Raylib.DrawRectangleRounded(shine, 0.9f, 12, new RColor(255, 255, 255, 60));
    }

    /// <summary>
    /// Does not clamp, so by must stay below half the shorter side.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    /// <summary>
    /// Needs at least six hex digits after the optional "#"; the result is opaque and further
    /// digits are ignored.
    /// </summary>
    private static RColor Hex(string hex)
    {
        var s = hex.TrimStart('#');
        return new RColor(Convert.ToByte(s[..2], 16), Convert.ToByte(s.Substring(2, 2), 16), Convert.ToByte(s.Substring(4, 2), 16), (byte)255);
    }

    /// <summary>
    /// Positive amounts move towards white and negative ones towards black, with alpha kept: 100
    /// becomes 131 at +0.2 and 75 at -0.25.
    /// </summary>
    private static RColor Shade(RColor c, float amount)
    {
        byte Move(byte v) => (byte)Math.Clamp(amount >= 0 ? v + (255 - v) * amount : v * (1 + amount), 0, 255);
        return new RColor(Move(c.R), Move(c.G), Move(c.B), c.A);
    }
}
