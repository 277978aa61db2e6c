/*
 * Paints the special-mode pictures: Paint strips the "modes/" prefix, works out the centre and the
 * shorter side, and hands over to one method per object. The clock and the rocket each serve two
 * names through flags, so a change to either shape shows in both pictures. Shapes are layered from
 * back to front, which makes the order of calls part of the drawing. Only the explosion depends on
 * the frame, and nothing is remembered between calls.
 */
using System.Numerics;
using Raylib_cs;
using static Quillet.Desktop.Art.PaintKit;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The pictures of the special modes ("modes/…"): the bomb with its lit fuse, the blast of an
/// explosion, the clock of a time cell, the rocket at rest and in flight, and the countdown panel with
/// its bar and clock icon. Counts and seconds are labels drawn over them, not part of the pictures.
/// </summary>
public sealed class ModesPainter : IPainter
{
    /// <summary>
    /// Claims the whole prefix, known names or not; Paint's default case answers for the rest.
    /// </summary>
    public bool CanPaint(string name) => name.StartsWith("modes/", StringComparison.Ordinal);

    public void Paint(string name, int frame, int width, int height)
    {
        float s = MathF.Min(width, height);
        var c = new Vector2(width / 2f, height / 2f);
        // Skips the six characters of "modes/", which CanPaint has already checked.
        switch (name[6..])
        {
            case "bomb":
                PaintBomb(c, s);
                break;
            case "explosion":
                PaintExplosion(c, s, frame);
                break;
            case "clock":
                // Without hands the face stays clear for the seconds label drawn over it.
                PaintClock(c, s * 0.5f, face: Hex("#FFF6E0"), rim: Hex("#3FB6F0"), hands: false);
                break;
            case "time_icon":
                PaintClock(c, s * 0.5f, face: Hex("#FFFFFF"), rim: Hex("#FF9B36"), hands: true);
                break;
            case "rocket":
                PaintRocket(width, height, flame: false);
                break;
            case "rocket_fly":
                PaintRocket(width, height, flame: true);
                break;
            case "time_panel":
                PaintPanel(width, height);
                break;
            case "time_bar":
                PaintBar(width, height);
                break;
            default:
                // An unknown name under the prefix gets a translucent white disc instead of an
                // empty picture.
                Raylib.DrawCircleV(c, s * 0.4f, new RColor(255, 255, 255, 120));
                break;
        }
    }

    private static void PaintBomb(Vector2 c, float s)
    {
        // Lowered by 0.06s to make room for the cap and fuse, whose end lies 0.45s above c.
        var body = c + new Vector2(0f, s * 0.06f);
        float r = s * 0.34f;
        Raylib.DrawCircleV(body + new Vector2(0f, s * 0.03f), r, new RColor(20, 10, 10, 90));
        DiscGradient(body, r, Hex("#5A5A6E"), Hex("#1E1E2A"));
        Raylib.DrawEllipse((int)(body.X - r * 0.35f), (int)(body.Y - r * 0.4f), r * 0.32f, r * 0.2f, new RColor(255, 255, 255, 90));
        // the cap and the fuse, curling up to the right, with its spark
        var cap = new Rectangle(body.X - s * 0.08f, body.Y - r - s * 0.07f, s * 0.16f, s * 0.1f);
        RoundedRect(cap, s * 0.03f, Hex("#8C8C9C"));
        var f0 = new Vector2(body.X, cap.Y);
        var f1 = f0 + new Vector2(s * 0.08f, -s * 0.08f);
        var f2 = f1 + new Vector2(s * 0.1f, -s * 0.02f);
        // The floor of 1.5 pixels keeps the fuse visible in small pictures; it applies below a
        // size of about 43.
        Stroke(f0, f1, MathF.Max(1.5f, s * 0.035f), Hex("#C8A064"));
        Stroke(f1, f2, MathF.Max(1.5f, s * 0.035f), Hex("#C8A064"));
        Glow(f2, s * 0.14f, Hex("#FFB030"));
        Star(f2, s * 0.08f, s * 0.03f, Hex("#FFE680"), 6);
    }

    private static void PaintExplosion(Vector2 c, float s, int frame)
    {
        // Frame 0 gives 0, and frame 7 or later gives 1. Every layer is multiplied by fade, so
        // from frame 7 on the picture is fully transparent.
        float t = Math.Clamp(frame / 7f, 0f, 1f);
        float fade = 1f - t;
        Glow(c, s * (0.3f + 0.2f * t), WithAlpha(Hex("#FFB030"), fade), 30);
        Star(c, s * (0.22f + 0.24f * t), s * (0.1f + 0.12f * t), WithAlpha(Hex("#FF6A20"), fade), 10, t * 40f);
        // Turns from 20 to -10 degrees while the orange star turns from 0 to 40, so the two move
        // against each other.
        Star(c, s * (0.14f + 0.16f * t), s * (0.06f + 0.08f * t), WithAlpha(Hex("#FFE066"), fade), 8, 20f - t * 30f);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f + 0.3f;
            // The specks fly from 0.12s to 0.46s and shrink to 0.014s, which ends them at 0.474s,
            // inside the half size.
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * (0.12f + 0.34f * t);
            Raylib.DrawCircleV(p, s * 0.035f * (1f - 0.6f * t), WithAlpha(i % 2 == 0 ? Hex("#5A4A40") : Hex("#FF8A30"), fade));
        }
    }

    /// <summary>
    /// Here r is half the picture, not the dial: the rim disc has radius 0.82r and the face 0.66r,
    /// leaving a rim 0.16r wide. The bells are drawn before the rim disc so that it covers their
    /// lower parts.
    /// </summary>
    private static void PaintClock(Vector2 c, float r, RColor face, RColor rim, bool hands)
    {
        Raylib.DrawCircleV(c + new Vector2(0f, r * 0.06f), r * 0.86f, new RColor(20, 10, 10, 80));
        // the two bells on top
        Raylib.DrawCircleV(c + new Vector2(-r * 0.5f, -r * 0.62f), r * 0.24f, rim);
        Raylib.DrawCircleV(c + new Vector2(r * 0.5f, -r * 0.62f), r * 0.24f, rim);
        Raylib.DrawCircleV(c, r * 0.82f, rim);
        DiscGradient(c, r * 0.66f, face, Shade(face, -0.08f));
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.PI / 6f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // One mark per 30 degrees, with larger ones at the quarter positions where k is 0, 3,
            // 6 or 9. The farthest reaches 0.56r + 0.05r = 0.61r, inside the face.
            Raylib.DrawCircleV(c + d * r * 0.56f, MathF.Max(1f, r * (k % 3 == 0 ? 0.05f : 0.03f)), Shade(rim, -0.3f));
        }
        if (hands)
        {
            Stroke(c, c + new Vector2(0f, -r * 0.42f), MathF.Max(1.5f, r * 0.07f), Hex("#30304A"));
            Stroke(c, c + new Vector2(r * 0.3f, r * 0.08f), MathF.Max(1.5f, r * 0.07f), Hex("#30304A"));
            // Drawn last to cover the point where the hands meet.
            Raylib.DrawCircleV(c, MathF.Max(1.5f, r * 0.08f), Hex("#EF5350"));
        }
    }

    // Nose up: a white body with a red nose and fins, a blue window, and, in flight, a flame below.
    private static void PaintRocket(int w, int h, bool flame)
    {
        // The fins reach 0.95bw to either side, so the cap of half the width keeps their span
        // within 0.95w. The height sets the second limit: a 100 × 100 picture gives 42 at rest and
        // 30 in flight.
        float bw = MathF.Min(w * 0.5f, h * (flame ? 0.3f : 0.42f));
        float cx = w / 2f;
        // At rest the rocket covers 0.1h to 0.78h; in flight it ends at 0.62h, leaving the space
        // down to 0.98h for the flame.
        float top = flame ? h * 0.06f : h * 0.1f;
        float bodyH = flame ? h * 0.56f : h * 0.68f;
        if (flame)
        {
            // The flame starts at the rocket's lower edge. It is painted before the body because
            // its glow can reach up behind it, and the shorter yellow tongue goes over the orange
            // one.
            float fy = top + bodyH;
            Glow(new Vector2(cx, fy + h * 0.12f), bw * 0.9f, Hex("#FFB030"));
            Triangle(new Vector2(cx - bw * 0.32f, fy), new Vector2(cx + bw * 0.32f, fy), new Vector2(cx, h * 0.98f), Hex("#FF7A20"));
            Triangle(new Vector2(cx - bw * 0.18f, fy), new Vector2(cx + bw * 0.18f, fy), new Vector2(cx, h * 0.86f), Hex("#FFE066"));
        }
        // The top 28% belongs to the nose cone. Its base is set 0.2bw lower than this line, so it
        // overlaps the body and leaves no gap.
        var bodyTop = top + bodyH * 0.28f;
        // fins
        Triangle(new Vector2(cx - bw * 0.5f, bodyTop + bodyH * 0.45f), new Vector2(cx - bw * 0.95f, top + bodyH), new Vector2(cx - bw * 0.3f, top + bodyH * 0.92f), Hex("#D8403A"));
        // Mirroring the corners reverses their winding. PaintKit's Triangle reorders them, whereas
        // Raylib's own call draws only one winding.
        Triangle(new Vector2(cx + bw * 0.5f, bodyTop + bodyH * 0.45f), new Vector2(cx + bw * 0.95f, top + bodyH), new Vector2(cx + bw * 0.3f, top + bodyH * 0.92f), Hex("#D8403A"));
        var body = new Rectangle(cx - bw * 0.5f, bodyTop, bw, top + bodyH - bodyTop);
        RoundedGradient(body, bw * 0.3f, Hex("#FFFFFF"), Hex("#C9D2DE"), 8);
        // nose cone
        Triangle(new Vector2(cx - bw * 0.5f, bodyTop + bw * 0.2f), new Vector2(cx + bw * 0.5f, bodyTop + bw * 0.2f), new Vector2(cx, top), Hex("#EF5350"));
        Raylib.DrawCircleV(new Vector2(cx, bodyTop + bodyH * 0.28f), bw * 0.22f, Hex("#2C5C8A"));
        Raylib.DrawCircleV(new Vector2(cx, bodyTop + bodyH * 0.28f), bw * 0.15f, Hex("#7FD0FF"));
        // The nozzle's lower edge is flush with the body's, exactly where the flame begins.
        RoundedRect(new Rectangle(cx - bw * 0.36f, top + bodyH - bw * 0.2f, bw * 0.72f, bw * 0.2f), bw * 0.06f, Hex("#8C8C9C"));
    }

    private static void PaintPanel(int w, int h)
    {
        var r = new Rectangle(1, 1, w - 2, h - 2);
        // Half the shorter side gives fully round ends, matching the outline's roundness of 1. A
        // 200 × 50 picture has a 198 × 48 plate with a radius of 24.
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        RoundedRect(new Rectangle(r.X, r.Y + 2, r.Width, r.Height), radius, new RColor(60, 20, 10, 80));
        RoundedGradient(r, radius, Hex("#7A4A3A"), Hex("#5C3428"), 6);
        Raylib.DrawRectangleRoundedLinesEx(r, 1f, 16, MathF.Max(1.5f, h * 0.06f), Hex("#A86E56"));
    }

    private static void PaintBar(int w, int h)
    {
        var r = new Rectangle(0, 0, w, h);
        float radius = h * 0.5f;
        RoundedGradient(r, radius, Hex("#9BE870"), Hex("#4CB043"), 4);
        // The shine stops 0.3h short of either end to stay within the round caps: at 200 × 20 it
        // spans x from 6 to 194. If w is 0.6h or less its width is not positive and RoundedRect
        // draws nothing.
        RoundedRect(new Rectangle(radius * 0.6f, h * 0.18f, w - radius * 1.2f, h * 0.22f), h * 0.11f, new RColor(255, 255, 255, 90));
    }
}
