namespace Quillet.Platform.Storage;

/// <summary>
/// The per-user data folder every file of the game lives in: <c>$XDG_DATA_HOME/quillet-blocks</c>
/// (default <c>~/.local/share/quillet-blocks</c>) on Linux, the local application-data folder on
/// Windows and Application Support on macOS. A <c>--data-dir</c> given on the command line wins.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "quillet-blocks";

    /// <summary>The folder to use: <paramref name="overrideDir"/> when given, otherwise <see cref="Default()"/>.</summary>
    public static string Resolve(string? overrideDir) =>
        string.IsNullOrWhiteSpace(overrideDir) ? Default() : Path.GetFullPath(overrideDir);

    /// <summary>The platform's per-user data folder for the game (not created here).</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", AppFolderName);
        }
        return ForXdg(Environment.GetEnvironmentVariable, home);
    }

    /// <summary>The XDG rule: a relative or empty XDG_DATA_HOME is ignored, as the base directory rules say.</summary>
    internal static string ForXdg(Func<string, string?> environment, string home)
    {
        var xdg = environment("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(home, ".local", "share");
        return Path.Combine(root, AppFolderName);
    }
}
