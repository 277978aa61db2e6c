using Quillet.Game.Leaderboard;
using Quillet.Game.Menu;
using Quillet.Game.Prefs;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Hosting;
using Quillet.Platform.Net;
using Quillet.Platform.Randomness;
using Quillet.Platform.Settings;
using Quillet.Platform.Storage;

namespace Quillet.Game.App;

/// <summary>
/// The composition root: makes the engine, the services that survive every scene, registers the
/// scenes and loads the first one. The desktop host and the test harness both start the game here;
/// a host registers its own seams in <see cref="Engine.Services"/> first, and whatever it leaves out
/// gets the headless implementation.
/// </summary>
public sealed class GameApp
{
    private GameApp(Engine engine, GameOptions options)
    {
        Engine = engine;
        Options = options;
    }

    public Engine Engine { get; }

    public GameOptions Options { get; }

    /// <summary>Builds the game on <paramref name="engine"/> and loads the start scene.</summary>
    public static GameApp Start(GameOptions options, Engine? engine = null, Action<Engine>? registerHostServices = null)
    {
        Directory.CreateDirectory(options.DataDir);
        if (AtomicFile.RemoveLeftovers(options.DataDir, IsStoredFile) is int leftovers and > 0)
        {
            Log.Info($"removed {leftovers} temporary files left by an interrupted save in {options.DataDir}");
        }
        engine ??= new Engine(new SeededRandom(options.Seed));
        // the shared state of this run: every flag and counter starts as a new process has it
        var data = new Data(() => FilePrefs.Of(engine.Services));
        engine.Services.Set(data);
        registerHostServices?.Invoke(engine);
        HeadlessServices.RegisterMissing(engine, options.DataDir);
        var app = new GameApp(engine, options);
        engine.Services.Set(app);

        // ---- storage and settings ----
        // A host (or a test) may have registered its own instances; otherwise the files of the data folder.
        var settings = engine.Services.TryGet<GameSettings>() ?? GameSettings.Load(options.DataDir, SettingsCatalog.All);
        var enginePrefs = engine.Services.TryGet<PlayerPrefsStore>() ?? new PlayerPrefsStore(options.DataDir);
        var deviceId = engine.Services.TryGet<DeviceId>() ?? DeviceId.LoadOrCreate(options.DataDir);
        var enciphered = engine.Services.TryGet<EncipheredPrefs>() ?? new EncipheredPrefs(enginePrefs, settings.GetNonEmptyString("prefs_cipher_key"));
        engine.Services.Set(settings);
        engine.Services.Set(enginePrefs);
        engine.Services.Set(deviceId);
        engine.Services.Set(enciphered);
        Themes.GameTheme.Attach(engine, settings);
        engine.Services.Set(new FilePrefs(options.DataDir, settings.GetString("legacy_prefs_key"), deviceId.Value));
        // Every change reaches the disk at once; a write the disk refused is tried again on pause and close.
        engine.ApplicationPaused += paused =>
        {
            if (paused)
            {
                enginePrefs.Save();
            }
        };
        engine.ApplicationQuitting += enginePrefs.Save;

        // ---- audio, advertising, links ----
        Services.ServicesSetup.Start(engine, settings, options.DataDir, options.Mute);

        // ---- leaderboard ----
        // Replies arrive on the pool and are handled at the start of the next frame.
        var http = engine.Services.TryGet<IHttpTransport>() ?? new NetHttpTransport();
        engine.Services.Set(http);
        HttpPump.Attach(engine, http);
        var leaderboard = new LeaderboardSettings(settings.GetString("leaderboard_url"), settings.GetString("leaderboard_token"));
        engine.Services.Set(LeaderboardManager.Create(engine, leaderboard, http, () => deviceId.Value));
        // every screen holds the popup; the menu opens it and hands it the Back key while it is on top
        engine.Scenes.SceneLoaded += scene =>
        {
            if (scene is SceneNames.Menu or SceneNames.GamePlay or SceneNames.Vantrel or SceneNames.Play)
            {
                UILeaderBoardController.Create(engine.CanvasRoot);
            }
        };
        // (routes a host or a test registered stay as they are)
        var menuRoutes = MenuRoutes.Of(engine);
        menuRoutes.OpenLeaderboard ??= _ => UILeaderBoardController.instance(engine)?.Show();
        menuRoutes.BackInPopup ??= (_, _) => UILeaderBoardController.instance(engine)?.HandleBack();

        // ---- games ----
        engine.Services.Set<ClassicModes.IClassicServices>(new ClassicModes.ClassicServiceBridge(engine));
        engine.Services.Set(new Classic.DataFolderPath(options.DataDir));
        AutoplayBots.Of(engine).Register(SceneNames.GamePlay, a => new Classic.ClassicBot(a));
        menuRoutes.PrepareMode = _ => data.Init();
        menuRoutes.OpenSettings ??= _ =>
        {
            data.idPopup = 1;
            ClassicModes.Setting.instance(engine)?.SetActive(true);
        };
        menuRoutes.Rate ??= _ => Services.SocialManager.instance(engine)?.OpenRateGame();
        menuRoutes.Share ??= _ => Services.SocialManager.instance(engine)?.ShareNative();
        if (options.StartScene == SceneNames.GamePlay)
        {
            // Started straight into a classic mode: load what the menu would have loaded.
            data.InitStatic(engine);
            data.Init(Data.ClassicModeOf(options.Mode));
        }
        SlideDrop.SlideDropBot.Register(engine);

        var daily = Daily.DailyChallenge.Attach(engine, options.DataDir, options.Daily ?? options.Today);
        daily.Submit = (game, day, best) => LeaderboardManager.Instance(engine)?.SaveDailyScore(Daily.DailyGames.BoardKey(game, day), best);
        if (options.Daily is not null && options.StartScene is SceneNames.GamePlay or SceneNames.Vantrel)
        {
            if (options.StartScene == SceneNames.GamePlay && options.Mode != 8)
            {
                Log.Warning("the challenge of the day is played on the 8×8 board");
            }
            daily.Begin(options.StartScene == SceneNames.Vantrel ? Daily.DailyGame.Drop : Daily.DailyGame.Classic8x8);
        }

        GameScenes.Register(engine, app);
        Access.ColourSymbolsOption.Of(engine);
        Stats.PlayRecorder.Attach(engine, options.DataDir);
        Achievements.AchievementToast.Attach(engine);
        if (!options.Autoplay)
        {
            KeyPlay.KeyPointer.Attach(engine);
        }
        var start = engine.Scenes.Has(options.StartScene) ? options.StartScene : SceneNames.Menu;
        if (start != options.StartScene)
        {
            Log.Warning($"scene '{options.StartScene}' does not exist; starting in {start}");
        }
        engine.Scenes.SceneLoaded += app.OnSceneLoaded;
        engine.Scenes.LoadNow(start);
        return app;
    }

    /// <summary>The files the game writes in its data folder (a damaged copy and a written board included).</summary>
    private static bool IsStoredFile(string name) =>
        name is GameSettings.FileName or FilePrefs.PlainFileName or FilePrefs.SecureFileName or PlayerPrefsStore.FileName
            or SlideDropMeta.VantrelSaveManager.FileName or DeviceId.FileName
        || name.EndsWith(DamagedFile.Suffix, StringComparison.Ordinal)
        || name.EndsWith(".json", StringComparison.Ordinal);

    private void OnSceneLoaded(string scene)
    {
        if (!Options.Autoplay)
        {
            return;
        }
        if (AutoplayBots.Of(Engine).TryCreate(scene, this, out var bot))
        {
            var node = new Quillet.Platform.Nodes.Node("Autoplay");
            Engine.CanvasRoot.AddChild(node);
            node.AddBehaviour(bot!);
        }
        else
        {
            AutoplayBots.Of(Engine).Say($"autoplay: not available in this scene ({scene})");
        }
    }
}
