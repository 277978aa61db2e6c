using System.Numerics;

namespace Quillet.Platform.Nodes;

/// <summary>What the host draws for a node. The renderer reads visuals and never changes them.</summary>
public abstract class Visual
{
}

/// <summary>How a partly filled picture is cut (progress bars, timers).</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A named picture from the art book, drawn centred on the node at <see cref="Size"/> (world units on
/// the world layer, canvas pixels on the canvas), times the node's scale, tinted by the node's colour.
/// </summary>
public sealed class SpriteVisual : Visual
{
    public SpriteVisual(string name, Vector2 size)
    {
        Name = name;
        Size = size;
    }

    /// <summary>The picture's name in the art book.</summary>
    public string Name { get; set; }

    /// <summary>Natural size of the picture.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Share of the picture shown, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Drawn only where a mask among the node's ancestors lets it through.</summary>
    public bool Masked { get; set; }

    /// <summary>A frame number for animated pictures (cracks, bursts); the art book decides its meaning.</summary>
    public float Frame { get; set; }

    /// <summary>
    /// Never drawn: the host only has the picture ready at the size the node would show it, painted
    /// ahead of need a few at a time over the coming frames, so that a scene can name what it is about
    /// to show without paying for it in one frame.
    /// </summary>
    public bool Preload { get; set; }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line (or lines) of text centred on the node, or aligned to it.</summary>
public sealed class TextVisual : Visual
{
    public TextVisual(string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        Text = text;
        FontSize = size;
        Color = color;
        Align = align;
    }

    public string Text { get; set; }

    /// <summary>Height of a line, in the layer's units.</summary>
    public float FontSize { get; set; }

    public Color Color { get; set; }

    public TextAlign Align { get; set; }

    /// <summary>Outline colour, or none.</summary>
    public Color? Outline { get; set; }
}

/// <summary>
/// A rectangle that clips the node's descendants whose visuals are <see cref="SpriteVisual.Masked"/>,
/// or, when <see cref="ClipChildren"/>, every descendant (scroll views).
/// </summary>
public sealed class MaskVisual : Visual
{
    public MaskVisual(Vector2 size)
    {
        Size = size;
    }

    public Vector2 Size { get; set; }

    public bool ClipChildren { get; set; }
}
