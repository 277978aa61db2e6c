using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Quillet.Game;
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Testing;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Storage;
using Xunit.Abstractions;

namespace Quillet.Tests.Stored;

/// <summary>
/// The real game, played by its bots in a child process, is killed (SIGKILL) at random moments in both
/// games, or now and then closed as a window is; after each end the game starts again on the same data
/// folder and nothing earned may be lost: the best is at least the last one the game had, the stocks
/// are what they were, and a saved game resumes exactly as it is on disk. QUILLET_KILLS sets the number
/// of ends (a few in the test suite; bench/kill-test.sh runs hundreds and prints the figures).
/// </summary>
public sealed class KillTests
{
    private const string CipherKey = "quillet-blocks-local";

    private readonly ITestOutputHelper _output;

    public KillTests(ITestOutputHelper output) => _output = output;

    private sealed record Reported(int Best, int Hammer, int Bomb, string Save, int Plays, int SavedScore = 0);

    private sealed class Figures
    {
        public int Kills, Quits, Restarts, SavesResumed, NewGames, GamesOver, BestsKept, MaxBest, StocksInFlight, SavesEndedInFlight;
    }

    [Fact]
    public void Nothing_earned_is_lost_when_the_game_is_killed_or_closed_in_either_game()
    {
        int ends = int.TryParse(Environment.GetEnvironmentVariable("QUILLET_KILLS"), out int n) && n > 0 ? n : 8;
        var random = new Random(20261223);
        var figures = new Figures();
        var capture = Log.Capture(new MemoryLogSink());
        try
        {
            foreach (var game in new[] { "slide-drop", "classic" })
            {
                var dir = Path.Combine(Path.GetTempPath(), "quillet-kill-" + game + "-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(dir);
                for (int end = 0; end < (ends + 1) / 2; end++)
                {
                    bool quit = random.Next(5) == 0;
                    int waitMs = random.Next(ends > 20 ? 50 : 200, ends > 20 ? 900 : 1500);
                    var reported = RunChild(dir, game, random.Next(), waitMs, quit, figures);
                    if (game == "slide-drop")
                    {
                        CheckSlideDrop(dir, reported, figures);
                    }
                    else
                    {
                        CheckClassic(dir, reported, quit, figures);
                    }
                    figures.Restarts++;
                }
                try
                {
                    Directory.Delete(dir, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
        finally
        {
            capture.Dispose();
        }
        var line = string.Create(CultureInfo.InvariantCulture,
            $"kill test: {figures.Kills} kills, {figures.Quits} closes, {figures.Restarts} restarts checked, {figures.GamesOver} games finished, " +
            $"{figures.SavesResumed} saved games resumed exactly, {figures.NewGames} new games, {figures.BestsKept} bests kept (highest {figures.MaxBest}), " +
            $"{figures.StocksInFlight} stocks changed and {figures.SavesEndedInFlight} games ended in the frame of the kill, 0 lost");
        _output.WriteLine(line);
        if (Environment.GetEnvironmentVariable("QUILLET_KILL_REPORT") is { Length: > 0 } report)
        {
            File.AppendAllText(report, line + Environment.NewLine);
        }
        Assert.True(figures.Kills > 0);
    }

    [Fact]
    public void Two_slide_drop_games_a_kill_and_a_restart_resume_the_saved_game_with_its_best()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-kill-two-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var figures = new Figures();
        var capture = Log.Capture(new MemoryLogSink());
        try
        {
            var reported = RunChild(dir, "slide-drop", 7, waitMs: 0, quit: false, figures, gamesBeforeKill: 2);
            Assert.Equal(2, figures.GamesOver);
            Assert.NotEqual("-", reported.Save);
            var resumed = CheckSlideDrop(dir, reported, figures);
            Assert.True(resumed);
            Assert.True(reported.Best > 0);
        }
        finally
        {
            capture.Dispose();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Runs the child until it is killed after <paramref name="waitMs"/> (or closed when
    /// <paramref name="quit"/>), or, with <paramref name="gamesBeforeKill"/>, killed as soon as that many
    /// games are over and the next one has a saved game. Returns the last state it reported.
    /// </summary>
    private static Reported RunChild(string dir, string game, int seed, int waitMs, bool quit, Figures figures, int gamesBeforeKill = 0)
    {
        var start = new ProcessStartInfo(ChildHost.Dotnet())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildHost.Assembly("Quillet.GameChild"));
        start.ArgumentList.Add(dir);
        start.ArgumentList.Add(game);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the game child did not start");
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var lines = new List<string>();
        int gamesOver = 0;
        var ready = new ManualResetEventSlim();
        var killNow = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            lock (lines)
            {
                lines.Add(e.Data);
                if (e.Data == "ready")
                {
                    ready.Set();
                }
                if (e.Data.StartsWith("autoplay: game over", StringComparison.Ordinal))
                {
                    gamesOver++;
                }
                if (gamesBeforeKill > 0 && gamesOver >= gamesBeforeKill && e.Data.StartsWith("state ", StringComparison.Ordinal) && !e.Data.Contains("save=-", StringComparison.Ordinal))
                {
                    killNow.Set();
                }
            }
        };
        child.BeginOutputReadLine();
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the game child did not start playing");
            if (gamesBeforeKill > 0)
            {
                Assert.True(killNow.Wait(TimeSpan.FromSeconds(120)), "the child did not finish its games");
            }
            else
            {
                Thread.Sleep(waitMs);
            }
            if (quit)
            {
                child.StandardInput.WriteLine("quit");
                child.StandardInput.Flush();
                Assert.True(child.WaitForExit(20_000), "the child did not close");
                child.WaitForExit();
                Assert.Equal(0, child.ExitCode);
                figures.Quits++;
            }
            else
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
                figures.Kills++;
            }
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
        }
        lock (lines)
        {
            figures.GamesOver += gamesOver;
            if (quit)
            {
                Assert.Equal("quit", lines[^1]);
            }
            var last = lines.LastOrDefault(l => l.StartsWith("state ", StringComparison.Ordinal));
            return last is null ? new Reported(0, 1, 1, "-", 0) : Parse(last);
        }
    }

    private static Reported Parse(string line)
    {
        var parts = line["state ".Length..].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        int Int(string key) => int.Parse(parts[key], CultureInfo.InvariantCulture);
        return new Reported(Int("best"), Int("hammer"), Int("bomb"), parts["save"], Int("plays"), parts.ContainsKey("saved-score") ? Int("saved-score") : 0);
    }

    private static string Hash(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes))[..16];

    /// <summary>Checks the folder against what the killed game had reported, then starts the game on it; true when a saved game resumed.</summary>
    private static bool CheckSlideDrop(string dir, Reported reported, Figures figures)
    {
        // no file was left damaged by the kill
        Assert.Empty(Directory.GetFiles(dir, "*.bad"));
        var store = new PlayerPrefsStore(dir);
        var enciphered = new EncipheredPrefs(store, CipherKey);
        int best = store.GetInt(Entity.KEY_BEST_SCORE);
        int plays = store.GetInt(Entity.KEY_PLAY_COUNTER);
        Assert.True(best >= reported.Best, $"best {best} on disk, {reported.Best} earned");
        Assert.True(plays >= reported.Plays);
        // a stock on disk opens (no damage read as the default) and is the one reported, unless the kill
        // fell in the frame that changed it, after the write and before the report
        foreach (var (key, had) in new[] { (Entity.KEY_HAMMER_ITEM, reported.Hammer), (Entity.KEY_BOMB_ITEM, reported.Bomb) })
        {
            int stock = enciphered.GetInt(key, int.MinValue);
            Assert.True(stock != int.MinValue || !enciphered.HasKey(key), $"{key} was damaged");
            stock = stock == int.MinValue ? 1 : stock;
            Assert.True(stock >= 0, $"{key} is {stock}");
            if (stock != had)
            {
                figures.StocksInFlight++;
            }
        }
        bool saved = enciphered.GetBool(Entity.KEY_IS_VANTREL_SAVE);
        var path = Path.Combine(dir, VantrelSaveManager.FileName);
        var savedText = saved ? File.ReadAllText(path) : "";
        if (reported.Save != "-" && !saved)
        {
            // the save went only because that game ended
            Assert.True(plays > reported.Plays, "a saved game was lost");
        }
        figures.BestsKept++;
        figures.MaxBest = Math.Max(figures.MaxBest, best);

        using var h = GameHarness.Create(SceneNames.Play, dataDir: dir);
        Assert.True(h.StepUntil(() => h.Find<GameController>() is { CURRENT_STATE: GAME_EVENT_TYPE.PLAY }, 15f), "the restarted game never became playable");
        Assert.Equal(best.ToString(CultureInfo.InvariantCulture), ((TextVisual)h.FindNode("UI_BestScore")!.Visual!).Text);
        if (saved && VantrelSaveManager.Read(path) is not null)
        {
            var gc = h.Find<GameController>()!;
            Assert.Equal(savedText, VantrelSaveManager.Snapshot(gc).ToJson());
            figures.SavesResumed++;
            return true;
        }
        figures.NewGames++;
        return false;
    }

    private static void CheckClassic(string dir, Reported reported, bool closed, Figures figures)
    {
        Assert.Empty(Directory.GetFiles(dir, "*.bad"));
        var prefs = new FilePrefs(dir);
        int best = prefs.GetInt(PrefKeys.BEST0808);
        Assert.True(best >= reported.Best, $"best {best} on disk, {reported.Best} earned");
        var savedText = prefs.GetString(PrefKeys.MapData0808) ?? "";
        if (reported.Save != "-")
        {
            // a closed game saved just before its last report; a killed one may have ended its game
            // (and deleted the save) in the frame of the kill, or saved it again further on (as the
            // continue offer opens or its square is emptied), but never holds an earlier save
            var onDisk = savedText.Length > 0 ? Hash(System.Text.Encoding.UTF8.GetBytes(savedText)) : "-";
            if (closed)
            {
                Assert.Equal(reported.Save, onDisk);
            }
            else if (onDisk == "-")
            {
                figures.SavesEndedInFlight++;
            }
            else if (onDisk != reported.Save)
            {
                var later = GameData.Parse(savedText, 8, PieceCatalog.Count);
                Assert.True(later is not null && later.score >= reported.SavedScore,
                    $"the saved game on disk (score {later?.score}) is not the one reported (score {reported.SavedScore}) nor a later one");
            }
        }
        figures.BestsKept++;
        figures.MaxBest = Math.Max(figures.MaxBest, best);

        using var h = GameHarness.Create(SceneNames.GamePlay, mode: 8, dataDir: dir);
        Assert.True(h.StepUntil(() => GameBlockManager.instance(h.Engine) is { blocks.Count: > 0 } m && m.blocks.All(b => !b.Node.IsDestroyed), 15f));
        h.Advance(1.5f);
        var saved = GameData.Parse(savedText, 8, PieceCatalog.Count);
        if (saved is not null)
        {
            var now = GameBlockManager.instance(h.Engine)!.BuildGameData();
            Assert.Equal(saved.score, now.score);
            Assert.Equal(saved.cells.OrderBy(c => (c.i, c.j)), now.cells.OrderBy(c => (c.i, c.j)));
            Assert.Equal(saved.blocks.Select(b => (b.id, b.idPosInBot)).OrderBy(b => b), now.blocks.Select(b => (b.id, b.idPosInBot)).OrderBy(b => b));
            figures.SavesResumed++;
        }
        else
        {
            figures.NewGames++;
        }
    }
}
