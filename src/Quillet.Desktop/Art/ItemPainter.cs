/*
 * Draws each item as a stack of PaintKit and Raylib shapes, so the order of the calls decides what
 * covers what. TryPaint picks the recipe by name and reports whether it knew the name; an unknown
 * name returns false with nothing drawn. Hammer, Bomb and Magnet draw one object around a given
 * centre and scale, so a button face and a free-standing picture can share the same drawing. No
 * state is kept between calls, and the frame number matters only to the burning bomb and the
 * blast.
 */
using System.Numerics;
using Raylib_cs;
using static Quillet.Desktop.Art.PaintKit;
using RColor = Raylib_cs.Color;

namespace Quillet.Desktop.Art;

/// <summary>
/// The slide-drop items: the hammer, bomb and magnet button faces, the count and "+" badges, the
/// danger glow, the bomb with its burning fuse, the row light and the blast, and the flying magnet.
/// </summary>
internal static class ItemPainter
{
    /// <summary>Paints <paramref name="n"/> (the name after "slidedrop/") when it is an item picture.</summary>
    public static bool TryPaint(string n, int frame, float w, float h)
    {
        // Sizes below come mostly from w, so a round face of radius 0.46w needs a height of at
        // least 0.92w to fit.
        var c = new Vector2(w / 2, h / 2);
        switch (n)
        {
            case "item_hammer":
                RoundSlab(c, w * 0.46f, Hex("#FF9F43"), w * 0.07f, w * 0.03f);
                Hammer(c - new Vector2(0, w * 0.03f), w * 0.34f);
                return true;
            case "item_bomb":
                RoundSlab(c, w * 0.46f, Hex("#E0483A"), w * 0.07f, w * 0.03f);
                // Frame 0 holds the spark still, since a button face has no animation.
                Bomb(c + new Vector2(-w * 0.02f, w * 0.02f), w * 0.2f, 0);
                return true;
            case "item_magnet":
                RoundSlab(c, w * 0.46f, Hex("#8C8F96"), w * 0.07f, w * 0.03f);
                Magnet(c - new Vector2(0, w * 0.03f), w * 0.26f, Hex("#B8BCC4"));
                return true;
            case "item_magnet_on":
                RoundSlab(c, w * 0.46f, Hex("#C77DFF"), w * 0.07f, w * 0.03f);
                // Same centre and scale as "item_magnet", so switching between the two pictures
                // changes colours without moving the shape.
                Magnet(c - new Vector2(0, w * 0.03f), w * 0.26f, Hex("#E8303A"));
                return true;
            case "item_glow":
                Glow(c, w * 0.5f, Hex("#FFE27A"));
                Raylib.DrawRing(c, w * 0.33f, w * 0.4f, 0f, 360f, 64, new RColor(255, 226, 122, 235));
                Raylib.DrawRing(c, w * 0.4f, w * 0.44f, 0f, 360f, 64, new RColor(255, 160, 60, 150));
                return true;
            case "plus_badge":
                RoundSlab(c, w * 0.46f, Hex("#52B35A"), w * 0.08f);
                RoundedRect(new Rectangle(c.X - w * 0.24f, c.Y - w * 0.1f, w * 0.48f, w * 0.15f), w * 0.05f, Hex("#FFFFFF"));
                // Both bars centre 0.025w above the middle (this one runs from -0.265w to
                // +0.215w), following the face that RoundSlab lifts by half its lip.
                RoundedRect(new Rectangle(c.X - w * 0.075f, c.Y - w * 0.265f, w * 0.15f, w * 0.48f), w * 0.05f, Hex("#FFFFFF"));
                return true;
            case "count_badge":
                Raylib.DrawCircleV(c, w * 0.48f, Hex("#5A3418"));
                Raylib.DrawCircleV(c, w * 0.4f, Hex("#7A4A28"));
                return true;
            case "item_bomb_fx":
                // Frames 0, 1 and 2 give radii 0.40w, 0.44w and 0.48w, so the glow swells as the
                // fuse burns.
                Glow(c, w * (0.4f + 0.04f * frame), Hex("#FF9F43"));
                Bomb(c + new Vector2(0, w * 0.05f), w * 0.24f, frame);
                return true;
            case "bomb_highlight":
                // white, so the highlight's tint gives its colour
                RoundedGradient(new Rectangle(0, h * 0.06f, w, h * 0.88f), h * 0.3f, new RColor(255, 255, 255, 150), new RColor(255, 255, 255, 90));
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(2, h * 0.06f + 2, w - 4, h * 0.88f - 4), 0.5f, 16, MathF.Max(2f, h * 0.06f), new RColor(255, 255, 255, 230));
                return true;
            case "blast":
            {
                // Runs from 0 at frame 0 to 1 at frame 7 and stays there for later frames. At 1
                // the glow, the pale star and the specks have alpha 0, while the orange star keeps
                // 0.2.
                float t = Math.Clamp(frame / 7f, 0f, 1f);
                Glow(c, w * (0.25f + 0.25f * t), WithAlpha(Hex("#FFE27A"), 1f - t));
                Star(c, w * (0.18f + 0.3f * t), w * (0.08f + 0.12f * t), WithAlpha(Hex("#FF7A2A"), 1f - t * 0.8f), 10, frame * 9f);
                // The negative angle turns this star against the orange one.
                Star(c, w * (0.1f + 0.2f * t), w * (0.05f + 0.08f * t), WithAlpha(Hex("#FFF4B0"), 1f - t), 8, -frame * 7f);
                for (int i = 0; i < 10; i++)
                {
                    float a = i / 10f * MathF.PI * 2f + 0.3f;
                    // Specks travel from 0.12w to 0.46w while shrinking to 0.0105w, so they end
                    // just inside the half width.
                    var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w * (0.12f + 0.34f * t);
                    Raylib.DrawCircleV(p, w * 0.035f * (1f - t * 0.7f), WithAlpha(Hex("#5A5A5A"), 1f - t));
                }
                return true;
            }
            case "magnet":
                Glow(c, w * 0.5f, Hex("#FFE27A"));
                Magnet(c, w * 0.3f, Hex("#E8303A"));
                return true;
        }
        return false;
    }

    /// <summary>
    /// Offsets are multiples of s around c. Each part is a wide dark stroke under a narrower light
    /// one, which leaves an outline: (0.26 - 0.18) / 2 = 0.04s on the handle.
    /// </summary>
    private static void Hammer(Vector2 c, float s)
    {
        var wood = Hex("#8A5A2E");
        var steel = Hex("#C9CED6");
        // the handle, slanted
        var a = c + new Vector2(-0.55f * s, 0.75f * s);
        var b = c + new Vector2(0.25f * s, -0.25f * s);
        Stroke(a, b, 0.26f * s, Shade(wood, -0.25f));
        Stroke(a, b, 0.18f * s, wood);
        // the head, across the end of the handle
        var h1 = c + new Vector2(-0.05f * s, -0.75f * s);
        var h2 = c + new Vector2(0.75f * s, 0.05f * s);
        // Must follow the handle, whose upper end stops just short of the head's axis and is
        // hidden beneath it.
        Stroke(h1, h2, 0.5f * s, Shade(steel, -0.35f));
        Stroke(h1, h2, 0.4f * s, steel);
        Stroke(h1 + new Vector2(0.05f * s, -0.02f * s), h2 + new Vector2(-0.05f * s, -0.08f * s), 0.1f * s, Hex("#FFFFFF"));
    }

    /// <summary>
    /// Here r is the radius of the ball alone. The fuse tip lies 1.25r above c and its glow adds up
    /// to 0.684r, so leave about 1.93r of room above the centre.
    /// </summary>
    private static void Bomb(Vector2 c, float r, int frame)
    {
        Raylib.DrawCircleV(c, r, Hex("#2B2B33"));
        Raylib.DrawCircleV(c - new Vector2(r * 0.35f, r * 0.35f), r * 0.28f, new RColor(255, 255, 255, 70));
        var neck = c + new Vector2(r * 0.55f, -r * 0.75f);
        RoundedRect(new Rectangle(neck.X - r * 0.25f, neck.Y - r * 0.22f, r * 0.5f, r * 0.4f), r * 0.08f, Hex("#5A5A66"));
        var tip = neck + new Vector2(r * 0.45f, -r * 0.5f);
        Stroke(neck, tip, r * 0.12f, Hex("#C8A060"));
        // Odd frames enlarge the spark from 0.3r to 0.38r. The six-pointed star turns 20 degrees a
        // frame and looks the same after 60, so the flicker repeats every 6 frames.
        float spark = r * (0.3f + 0.08f * (frame % 2));
        Glow(tip, spark * 1.8f, Hex("#FFB800"), 10);
        Star(tip, spark, spark * 0.4f, Hex("#FFE27A"), 6, frame * 20f);
    }

    /// <summary>
    /// Here s is the outer radius of the arch; the shape reaches from 1.15s above c to 0.8s below
    /// it.
    /// </summary>
    private static void Magnet(Vector2 c, float s, RColor body)
    {
        // a horseshoe opening downwards, with steel tips
        float outer = s, inner = s * 0.5f;
        var top = c - new Vector2(0, s * 0.15f);
        // With y down, angles grow clockwise, so 180 to 360 degrees is the upper half and the ends
        // land on top.Y, where the legs begin.
        Raylib.DrawRing(top, inner, outer, 180f, 360f, 40, body);
        Raylib.DrawRing(top, inner, inner + (outer - inner) * 0.35f, 180f, 360f, 40, Shade(body, 0.2f));
        // Legs are as wide as the arch's band (outer - inner = 0.5s), so the joint shows no step.
        var legL = new Rectangle(top.X - outer, top.Y, outer - inner, s * 0.6f);
        var legR = new Rectangle(top.X + inner, top.Y, outer - inner, s * 0.6f);
        Raylib.DrawRectangleRec(legL, body);
        Raylib.DrawRectangleRec(legR, body);
        var tipL = new Rectangle(legL.X, legL.Y + legL.Height, legL.Width, s * 0.35f);
        var tipR = new Rectangle(legR.X, legR.Y + legR.Height, legR.Width, s * 0.35f);
        Raylib.DrawRectangleRec(tipL, Hex("#E6E9EE"));
        Raylib.DrawRectangleRec(tipR, Hex("#E6E9EE"));
        Raylib.DrawRectangleRec(new Rectangle(tipL.X, tipL.Y + tipL.Height * 0.7f, tipL.Width, tipL.Height * 0.3f), Hex("#A9AEB8"));
        Raylib.DrawRectangleRec(new Rectangle(tipR.X, tipR.Y + tipR.Height * 0.7f, tipR.Width, tipR.Height * 0.3f), Hex("#A9AEB8"));
    }
}
