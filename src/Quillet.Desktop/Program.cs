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
        var trace = StartupTrace.FromEnvironment(started);
        if (trace.On)
        {
            using var self = Process.GetCurrentProcess();
            trace.Mark($"Main began {(DateTime.Now - self.StartTime).TotalMilliseconds:F0} ms after the process started");
        }
        var options = HostOptions.Parse(args, DataFolder.Default, out var error);
        trace.Mark("command line parsed");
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

        // Raylib's own log stays quiet from the start (the sound device may open before the window)
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The game is built (settings, stores, services, the first scene) on a worker thread while the
        // window opens here, hidden: it waits for the settings only to be put where it was and shown,
        // and neither needs the rest of the other until the first frame. The engine is handed over to
        // this thread once the worker has finished, and from then on only this thread touches it.
        var engine = new Engine(new SeededRandom(options.Seed));
        GameWindow? shown = null;
        GameSettings? settings = null;
        using var settingsRead = new ManualResetEventSlim();
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failed = null;
        var start = new Thread(() =>
        {
            try
            {
                Directory.CreateDirectory(options.DataDir);
                settings = GameSettings.Load(options.DataDir, SettingsCatalog.All);
                trace.Mark("settings read");
                settingsRead.Set();
                GameApp.Start(options.ToGameOptions(), engine, e =>
                {
                    e.Services.Set(settings);
                    DesktopServices.Register(e, options, path => shown?.SaveScreenshot(path) ?? false);
                });
                trace.Mark("game built");
            }
            catch (Exception e)
            {
                failed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                settingsRead.Set();
            }
        })
        {
            Name = "game start",
        };
        start.Start();
        // the game's code compiles in the background while the window opens
        JitWarmup.Start(typeof(Engine).Assembly, typeof(GameApp).Assembly, typeof(Program).Assembly);
        using var window = new GameWindow(options, () =>
        {
            settingsRead.Wait();
            return settings;
        }, trace);
        start.Join();
        trace.Mark("game handed over");
        failed?.Throw();
        shown = window;
        // pictures a scene asks for ahead of need hold its loading screen until they are painted; the
        // pictures of a scene that was left are released (the menu's are kept for the way back)
        engine.Scenes.PendingHostWork = () => window.Art.QueuedCount;
        engine.Scenes.SceneLoaded += name => window.Art.SceneChanged(hub: name == SceneNames.Menu);
        window.Art.SceneChanged(hub: engine.Scenes.ActiveScene == SceneNames.Menu);
        if (Quillet.Game.Themes.GameTheme.Of(engine) is { } theme)
        {
            window.Art.SetTheme(theme.Current);
            theme.Changed += window.Art.SetTheme;
        }
        var host = new DesktopHost(engine, window, options, started, trace);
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
            Console.Out.WriteLine(stats.Report(window.Art, window.Renderer));
        }
        return 0;
    }
}
