using System.Globalization;
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Platform.Nodes;
using UiKit = Quillet.Game.Ui.Ui;

namespace Quillet.Game.Stats;

/// <summary>
/// The plot of the last scores of a mode, drawn with the game's own pictures: two axes, a line
/// through the scores oldest to newest, a dot per game, the best one marked with a star and its value,
/// and the top of the scale written at the left.
/// </summary>
public static class ScorePlot
{
    public static readonly Color Line = Color.FromHex("#E8603C");
    public static readonly Color Axis = Color.FromHex("#8A6A58");
    public static readonly Color Best = Color.FromHex("#FFB300");

    /// <summary>Where each score sits in a plot of <paramref name="size"/> (origin at the centre, y up).</summary>
    public static Vector2[] Points(IReadOnlyList<int> scores, Vector2 size)
    {
        var points = new Vector2[scores.Count];
        if (scores.Count == 0)
        {
            return points;
        }
        int top = Math.Max(1, scores.Max());
        float left = -size.X / 2f, bottom = -size.Y / 2f;
        float step = scores.Count > 1 ? size.X / (scores.Count - 1) : 0f;
        for (int i = 0; i < scores.Count; i++)
        {
            float x = scores.Count > 1 ? left + i * step : 0f;
            float y = bottom + size.Y * Math.Max(0, scores[i]) / top;
            points[i] = new Vector2(x, y);
        }
        return points;
    }

    /// <summary>Index of the best score (the latest of equal ones), or −1 with no scores.</summary>
    public static int BestIndex(IReadOnlyList<int> scores)
    {
        int best = -1;
        for (int i = 0; i < scores.Count; i++)
        {
            if (best < 0 || scores[i] >= scores[best])
            {
                best = i;
            }
        }
        return best;
    }

    /// <summary>Builds the plot under <paramref name="parent"/>, replacing an earlier one.</summary>
    public static Node Build(Node parent, IReadOnlyList<int> scores, Vector2 size)
    {
        parent.Find("Plot")?.Destroy();
        var plot = UiKit.Empty(parent, "Plot");
        float left = -size.X / 2f, bottom = -size.Y / 2f;
        Segment(plot, new Vector2(left, bottom), new Vector2(left + size.X, bottom), 4f, Axis);
        Segment(plot, new Vector2(left, bottom), new Vector2(left, bottom + size.Y), 4f, Axis);
        if (scores.Count == 0)
        {
            UiKit.Label(plot, "Empty", "No games yet", 30f, Axis);
            return plot;
        }
        var points = Points(scores, size);
        for (int i = 1; i < points.Length; i++)
        {
            Segment(plot, points[i - 1], points[i], 4f, Line);
        }
        for (int i = 0; i < points.Length; i++)
        {
            var dot = UiKit.Image(plot, "Dot" + i, UiArt.Circle, new Vector2(12f, 12f), points[i]);
            dot.Tint = Line;
        }
        int best = BestIndex(scores);
        UiKit.Image(plot, "BestMark", UiArt.Star, new Vector2(44f, 44f), points[best]);
        string bestText = "best " + scores[best].ToString("N0", CultureInfo.InvariantCulture);
        float labelX = Math.Clamp(points[best].X, left + 70f, left + size.X - 70f);
        UiKit.Label(plot, "BestLabel", bestText, 24f, Color.FromHex("#5B3A29"), new Vector2(labelX, points[best].Y + 34f));
        UiKit.Label(plot, "Top", scores.Max().ToString("N0", CultureInfo.InvariantCulture), 20f, Axis, new Vector2(left - 8f, bottom + size.Y), TextAlign.Right);
        UiKit.Label(plot, "Zero", "0", 20f, Axis, new Vector2(left - 8f, bottom), TextAlign.Right);
        return plot;
    }

    // A straight stroke from a to b: a thin solid rectangle turned to the direction.
    private static void Segment(Node parent, Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        float length = d.Length();
        var n = UiKit.Image(parent, "Segment", UiArt.Solid, new Vector2(length + width * 0.5f, width), (a + b) / 2f);
        n.LocalRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        n.Tint = color;
    }
}
