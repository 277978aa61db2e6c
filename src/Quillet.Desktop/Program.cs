using System.Diagnostics;
using Quillet.Game.App;
using Quillet.Platform;
using Quillet.Platform.Randomness;

namespace Quillet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        long started = Stopwatch.GetTimestamp();
        var options = HostOptions.Parse(args, DefaultDataDir, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"quillet: {error}. {HostOptions.Usage}");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(HostOptions.Help);
            return 0;
        }
        if (options.ExportAudioDir is not null)
        {
            Console.Error.WriteLine("quillet: --export-audio is not available in this build");
            return 2;
        }

        using var window = new GameWindow(options);
        var engine = new Engine(new SeededRandom(options.Seed));
        GameApp.Start(options.ToGameOptions(), engine, e => DesktopServices.Register(e, window));
        var host = new DesktopHost(engine, window, options, started);
        host.Run();

        if (options.Screenshot is { } shot && window.SaveScreenshot(shot))
        {
            Console.Out.WriteLine($"screenshot: {Path.GetFullPath(shot)}");
        }
        engine.NotifyQuitting();
        if (host.Stats is { } stats)
        {
            Console.Out.WriteLine(stats.Report());
        }
        return 0;
    }

    /// <summary>The per-user data folder: XDG data home on Linux, local application data on Windows, Application Support on macOS.</summary>
    private static string DefaultDataDir()
    {
        const string folder = "quillet-blocks";
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folder);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", folder);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "share") : xdg, folder);
    }
}
