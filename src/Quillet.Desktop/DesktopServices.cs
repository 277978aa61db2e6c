using Quillet.Platform;

namespace Quillet.Desktop;

/// <summary>
/// The one place where the desktop registers its host services in the engine before the game starts
/// (sound and music, clipboard, screenshots for sharing, opening links, advertising panels). Whatever
/// is not registered here gets its headless implementation from the game.
/// </summary>
public static class DesktopServices
{
    /// <summary>
    /// Registers the desktop's services for <paramref name="engine"/>. The window gives the command line
    /// (<see cref="GameWindow.Options"/>: mute, data folder) and screenshots (<see cref="GameWindow.SaveScreenshot"/>).
    /// </summary>
    public static void Register(Engine engine, GameWindow window)
    {
        _ = engine;
        _ = window;
        // ---- audio (Desktop/Audio) ----

        // ---- OS services: links, clipboard, share screenshots (Desktop/Services) ----
    }
}
