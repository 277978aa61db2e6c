/*
 * Draws the "help/" pictures with Raylib, filling a width × height area from the origin. Paint
 * cuts off the prefix, sends "digit_" names to PaintDigit with the rest of the name as text, and
 * picks the others in a switch. The tip texts come from ContinueGuideArt and are laid out by
 * PaintLines. No state is kept and the frame number is not used, so these are still pictures.
 */
using System.Numerics;
using Quillet.Game.Art;
using Raylib_cs;
using static Quillet.Desktop.Art.PaintKit;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The pictures of the classic continue and the guide ("help/…"): the countdown digits and their ring,
/// the pointing hand of the guided start, and the texts of the time and bomb tips.
/// </summary>
public sealed class ContinueGuidePainter : IPainter
{
    public bool CanPaint(string name) => name.StartsWith("help/", StringComparison.Ordinal);

    public void Paint(string name, int frame, int width, int height)
    {
        var n = name[5..];
        if (n.StartsWith("digit_", StringComparison.Ordinal))
        {
            // The tail is drawn as it stands, without parsing, so digit_10 would show "10" at the
            // same text size.
            PaintDigit(n[6..], width, height);
            return;
        }
        switch (n)
        {
            case "count_ring":
                PaintRing(width, height);
                break;
            case "hand":
                PaintHand(width, height);
                break;
            case "tip_time_txt":
                PaintLines(ContinueGuideArt.TimeTipLines, width, height, Hex("#FF8A2B"));
                break;
            case "tip_bomb_txt":
                PaintLines(ContinueGuideArt.BombTipLines, width, height, Hex("#D8432E"));
                break;
            default:
                RoundedRect(new Rectangle(0, 0, width, height), MathF.Min(width, height) * 0.2f, new RColor(255, 255, 255, 120));
                break;
        }
    }

    private static void PaintDigit(string digit, int w, int h)
    {
        float s = MathF.Min(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        Caption(digit, c + new Vector2(0, s * 0.04f), s * 0.8f, Hex("#8A2216"));
        Caption(digit, c, s * 0.8f, RColor.White, Hex("#C7361F"));
    }

    private static void PaintRing(int w, int h)
    {
        float s = MathF.Min(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        Glow(c, s * 0.5f, WithAlpha(Hex("#FFD45A"), 0.9f));
        RoundSlab(c, s * 0.4f, Hex("#FF7A45"), s * 0.05f);
        // Raised by 0.025 s, half the slab's lip, to centre the pale ring on its face.
        Raylib.DrawRing(c - new Vector2(0, s * 0.025f), s * 0.33f, s * 0.36f, 0f, 360f, 64, new RColor(255, 255, 255, 90));
    }

    // A white glove pointing up, its fingertip at the top, a little left of centre (where the game's
    // node sits), with a dark outline so it reads on every colour of the board.
    private static void PaintHand(int w, int h)
    {
        var outline = Hex("#3B2A5C");
        var skin = Hex("#FFF4E6");
        var shade = Hex("#E9D7C2");
        // One unit is a twelfth of the width and sets the heights too. The hand reaches 14.25
        // units below tipY with its outline, so a picture lower than about 1.24 times its width
        // cuts off the palm.
        float u = w / 12f;
        // Works out to a third of the width, or 4 units. The thumb and fingers are placed from it
        // and just fit within the 12 units.
        float tipX = w / 2f - 0.2f / 1.2f * w;
        float tipY = h * 0.04f;
        // The whole hand is drawn enlarged in the outline colour first, then at true size on top.
        // Outlining shape by shape would leave dark lines where finger, thumb and palm meet.
        for (int pass = 0; pass < 2; pass++)
        {
            float g = pass == 0 ? u * 0.45f : 0f;
            var col = pass == 0 ? outline : skin;
            // pointing finger
            Raylib.DrawRectangleRounded(new Rectangle(tipX - u * 1.1f - g, tipY - g, u * 2.2f + 2 * g, u * 7f + 2 * g), 0.9f, 8, col);
            // folded fingers
            for (int k = 0; k < 3; k++)
            {
                float x = tipX + u * 1.0f + k * u * 1.9f;
                Raylib.DrawRectangleRounded(new Rectangle(x - g, tipY + u * 4.4f + k * u * 0.3f - g, u * 2.0f + 2 * g, u * 3.6f + 2 * g), 0.9f, 8, col);
            }
            // thumb
            Raylib.DrawRectangleRounded(new Rectangle(tipX - u * 3.0f - g, tipY + u * 6.0f - g, u * 2.6f + 2 * g, u * 4.2f + 2 * g), 0.9f, 8, col);
            // palm
            Raylib.DrawRectangleRounded(new Rectangle(tipX - u * 1.4f - g, tipY + u * 6.4f - g, u * 7.6f + 2 * g, u * 7.4f + 2 * g), 0.45f, 10, col);
        }
        Raylib.DrawRectangleRounded(new Rectangle(tipX - u * 1.4f, tipY + u * 12.2f, u * 7.6f, u * 1.6f), 0.45f, 10, shade);
        Raylib.DrawCircleV(new Vector2(tipX, tipY + u * 1.1f), u * 0.55f, WithAlpha(Hex("#FFB48A"), 0.8f));
    }

    private static void PaintLines(IReadOnlyList<string> lines, int w, int h, RColor accent)
    {
        // The extra half row becomes an even margin. Three lines in 350 pixels give rows of 100
        // with centres at 75, 175 and 275, so 75 is left at both ends.
        float row = h / (lines.Count + 0.5f);
        for (int k = 0; k < lines.Count; k++)
        {
            var at = new Vector2(w / 2f, row * (k + 0.75f));
            // The first line is the heading, larger and in the accent colour.
            if (k == 0)
            {
                Caption(lines[k], at, row * 0.62f, accent, Hex("#FFFFFF"));
            }
            else
            {
                Caption(lines[k], at, row * 0.42f, Hex("#3B2A5C"));
            }
        }
    }
}
