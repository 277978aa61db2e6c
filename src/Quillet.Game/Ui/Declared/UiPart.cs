using System.Numerics;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Ui.Declared;

/// <summary>
/// One named part of a screen (or of a scene's world) as it is declared: where it sits under its parent,
/// how it is drawn and what it holds. A screen is a tree of parts made into nodes by
/// <see cref="ScreenBuilder"/>; children are made in the order they are listed, so later ones are drawn
/// on top. Canvas parts measure in canvas pixels, world parts in world units.
/// </summary>
public abstract record UiPart(string Name, Vector2 At)
{
    private IReadOnlyList<UiPart> _children = [];

    /// <summary>The parts under this one, in drawing order.</summary>
    public IReadOnlyList<UiPart> Children
    {
        get => _children;
        init => _children = value;
    }

    /// <summary>Depth (z) of the node: within one order the smaller is drawn on top.</summary>
    public float Depth { get; init; }

    /// <summary>The screen edge the position is measured from (canvas parts only).</summary>
    public Anchor Anchor { get; init; } = Anchor.Center;

    /// <summary>Drawing order among siblings.</summary>
    public int Order { get; init; }

    /// <summary>Scale of the node, one when not given (a part that grows in later starts at zero).</summary>
    public Vector3? Scale { get; init; }

    /// <summary>Turn in degrees, anticlockwise.</summary>
    public float Rotation { get; init; }

    /// <summary>Tint of the node, white when not given.</summary>
    public Color? Tint { get; init; }

    /// <summary>Made hidden: the screen shows it when it is needed.</summary>
    public bool Hidden { get; init; }

    /// <summary>Stays when the scene changes (overlays of the whole run: toasts, the key legend).</summary>
    public bool Persistent { get; init; }

    /// <summary>Made hidden before what it holds, so that nothing in it wakes before it is first shown (a closed popup).</summary>
    public bool Closed { get; init; }

    /// <summary>Opacity of the node and what it holds, one when not given.</summary>
    public float? Alpha { get; init; }

    /// <summary>
    /// Gives this part <paramref name="children"/>, in drawing order, and returns it. It fills in the part
    /// being declared (a declaration makes its parts afresh each time), so no copy is made.
    /// </summary>
    public UiPart Has(params UiPart[] children)
    {
        _children = children;
        return this;
    }
}

/// <summary>A node that only places its children.</summary>
public sealed record Group(string Name, Vector2 At = default) : UiPart(Name, At);

/// <summary>A named picture at its size.</summary>
public sealed record Image(string Name, string Sprite, Vector2 Size, Vector2 At = default) : UiPart(Name, At)
{
    /// <summary>Share of the picture shown, 0 to 1.</summary>
    public float Fill { get; init; } = 1f;

    public FillMethod FillMethod { get; init; } = FillMethod.Horizontal;

    /// <summary>Takes the touches that land on it without being a button (a panel over a backdrop).</summary>
    public bool TakesTouches { get; init; }
}

/// <summary>A window onto what it holds: only the inside of <paramref name="Size"/> is drawn (a scrolling list).</summary>
public sealed record Mask(string Name, Vector2 Size, Vector2 At = default) : UiPart(Name, At)
{
    /// <summary>Clips every descendant, not only the pictures marked as masked.</summary>
    public bool ClipChildren { get; init; }

    /// <summary>Takes the touches that land on it (a list dragged with the finger).</summary>
    public bool TakesTouches { get; init; }
}

/// <summary>A line of text.</summary>
public sealed record Label(string Name, string Text, float FontSize, Color Color, Vector2 At = default) : UiPart(Name, At)
{
    public TextAlign Align { get; init; } = TextAlign.Center;

    public Color? Outline { get; init; }
}

/// <summary>A picture that takes taps; <see cref="OnClick"/> runs on each completed tap.</summary>
public sealed record Button(string Name, string Sprite, Vector2 Size, Vector2 At = default) : UiPart(Name, At)
{
    public Action? OnClick { get; init; }

    /// <summary>A button with a caption named "Text" on top of its picture.</summary>
    public static UiPart WithText(string name, string sprite, Vector2 size, Vector2 at, string caption, float fontSize, Color textColor, Action? onClick = null) =>
        new Button(name, sprite, size, at) { OnClick = onClick }.Has(new Label("Text", caption, fontSize, textColor));
}

/// <summary>A full-screen layer of <paramref name="Color"/> that swallows touches (behind a popup).</summary>
public sealed record Blocker(string Name, Color Color) : UiPart(Name, default);

/// <summary>
/// A part with behaviour of its own (a switch, a plot) that its class makes under the given parent;
/// <see cref="Make"/> returns the node it made, which must be named <see cref="UiPart.Name"/>.
/// </summary>
public sealed record Made(string Name, Func<Node, Node> Make) : UiPart(Name, default);
