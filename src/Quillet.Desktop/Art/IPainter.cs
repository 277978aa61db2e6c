namespace Quillet.Desktop.Art;

/// <summary>
/// A module of the procedural art book. The book asks each painter, once per picture name, frame and
/// pixel size, to paint into a transparent render texture that is already bound, covering
/// (0, 0)–(width, height) with y down. The result is cached and drawn with the node's tint, alpha,
/// rotation and fill, so paint in the picture's own colours (white where the tint should show).
/// Every public non-abstract class implementing this interface in the desktop assembly is found by
/// the book on its own.
/// </summary>
public interface IPainter
{
    /// <summary>True when this module paints pictures of this name.</summary>
    bool CanPaint(string name);

    /// <summary>Paints <paramref name="name"/> (animation frame <paramref name="frame"/>) into width × height pixels.</summary>
    void Paint(string name, int frame, int width, int height);
}
