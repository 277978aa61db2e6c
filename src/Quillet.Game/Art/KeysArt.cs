using System.Numerics;

namespace Quillet.Game.Art;

/// <summary>The pictures of keyboard and gamepad play: the focus ring, the bar frame and the legend's key caps.</summary>
public static class KeysArt
{
    /// <summary>A bright rounded ring around the focused button (canvas).</summary>
    public const string FocusRing = "keys/focus";

    /// <summary>A white rounded frame around the bar the keys would take (world; tint it).</summary>
    public const string BarFrame = "keys/bar_frame";

    /// <summary>A small key cap (tint it), behind the name of a key in the legend.</summary>
    public const string KeyCap = "keys/cap";

    public static IReadOnlyList<(string Name, Vector2 Size)> All { get; } =
    [
        (FocusRing, new Vector2(140f, 140f)), (BarFrame, new Vector2(2.2f, 1.2f)), (KeyCap, new Vector2(120f, 44f)),
    ];
}
