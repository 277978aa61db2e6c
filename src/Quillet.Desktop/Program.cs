using System.Diagnostics;
using Quillet.Game.App;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Randomness;
using Quillet.Platform.Settings;
using Quillet.Platform.Storage;

namespace Quillet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        long started = Stopwatch.GetTimestamp();
        var options = HostOptions.Parse(args, DataFolder.Default, out var error);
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
            return Audio.AudioExport.Run(options.ExportAudioDir);
        }

        // the settings come first: the window opens where it was
        Directory.CreateDirectory(options.DataDir);
        var settings = GameSettings.Load(options.DataDir, SettingsCatalog.All);
        using var window = new GameWindow(options, settings);
        var engine = new Engine(new SeededRandom(options.Seed));
        GameApp.Start(options.ToGameOptions(), engine, e =>
        {
            e.Services.Set(settings);
            DesktopServices.Register(e, window);
        });
        if (Quillet.Game.Themes.GameTheme.Of(engine) is { } theme)
        {
            window.Art.SetTheme(theme.Current);
            theme.Changed += window.Art.SetTheme;
        }
        var host = new DesktopHost(engine, window, options, started);
        // logout, shutdown, kill and Ctrl+C end the game as closing the window does: saved, exit code 0
        using var stops = StopSignals.Register(host);
        host.Run();
        if (host.StopRequested)
        {
            Log.Info("stop asked for by the system; saving and quitting");
        }

        if (options.Screenshot is { } shot && window.SaveScreenshot(shot))
        {
            Console.Out.WriteLine($"screenshot: {Path.GetFullPath(shot)}");
        }
        window.Placement.Save();
        engine.NotifyQuitting();
        if (host.Stats is { } stats)
        {
            Console.Out.WriteLine(stats.Report(window.Art));
        }
        return 0;
    }
}
