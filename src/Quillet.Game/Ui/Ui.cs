using System.Numerics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Physics;

namespace Quillet.Game.Ui;

/// <summary>Small factories for canvas nodes: images, labels, buttons and blocking panels.</summary>
public static class Ui
{
    /// <summary>A node at a canvas position under <paramref name="parent"/>.</summary>
    public static Node Empty(Node parent, string name, Vector2 position = default)
    {
        var n = new Node(name) { LocalPosition = new Vector3(position, 0f) };
        parent.AddChild(n);
        return n;
    }

    /// <summary>A named picture of the given size.</summary>
    public static Node Image(Node parent, string name, string sprite, Vector2 size, Vector2 position = default)
    {
        var n = Empty(parent, name, position);
        n.Visual = new SpriteVisual(sprite, size);
        return n;
    }

    /// <summary>A text label.</summary>
    public static Node Label(Node parent, string name, string text, float fontSize, Color color, Vector2 position = default, TextAlign align = TextAlign.Center)
    {
        var n = Empty(parent, name, position);
        n.Visual = new TextVisual(text, fontSize, color, align);
        return n;
    }

    /// <summary>A button showing <paramref name="sprite"/>; taps call <paramref name="onClick"/>.</summary>
    public static UiButton Button(Node parent, string name, string sprite, Vector2 size, Vector2 position, Action? onClick = null)
    {
        var n = Image(parent, name, sprite, size, position);
        n.Collider = new RectCollider(size);
        var b = n.AddBehaviour(new UiButton());
        if (onClick is not null)
        {
            b.Clicked += onClick;
        }
        return b;
    }

    /// <summary>A button with a caption on top of its picture.</summary>
    public static UiButton TextButton(Node parent, string name, string sprite, Vector2 size, Vector2 position, string caption, float fontSize, Color textColor, Action? onClick = null) =>
        Declared.ScreenBuilder.Build(parent, Declared.Button.WithText(name, sprite, size, position, caption, fontSize, textColor, onClick)).Button(name);

    /// <summary>A full-screen backdrop that swallows touches (the dark layer behind a popup).</summary>
    public static Node Blocker(Node parent, string name, Color color)
    {
        var n = Image(parent, name, "ui/solid", new Vector2(720f, 1280f));
        n.Tint = color;
        n.Collider = new RectCollider(new Vector2(720f, 1280f));
        return n;
    }

    /// <summary>Replaces the text of a label node.</summary>
    public static void SetText(Node label, string text)
    {
        if (label.Visual is TextVisual t)
        {
            t.Text = text;
        }
    }
}
