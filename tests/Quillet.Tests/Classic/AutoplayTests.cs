/*
 * Lets the autoplay bot play in a simulated game and judges it mainly by the lines it prints. Each
 * test hands the bot a StringWriter while the harness registers its services, then steps the game
 * until the expected text and game state appear or the time limit runs out. One test checks the
 * game-over report and the replay, one the guide, and one a continue from a prepared saved game.
 */
using System.Text.RegularExpressions;
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.Testing;

namespace Quillet.Tests.Classic;

public sealed class AutoplayTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void The_bot_plays_through_the_pointer_reports_each_game_and_replays(int mode)
    {
        var output = new StringWriter();
        {
            using var h = GameHarness.Create(SceneNames.GamePlay, seed: 5, mode: mode, autoplay: true, registerServices: e => AutoplayBots.Of(e).Output = output);
            bool ended = h.StepUntil(() => output.ToString().Contains("autoplay: game over"), 1500f);
            Assert.True(ended, "no game ended");
            // With Multiline, $ matches only before a line feed, so the optional \r lets the
            // pattern also accept Windows line ends.
            var m = Regex.Match(output.ToString(), @"^autoplay: game over mode=(\d+) score=(\d+) drops=(\d+) reason=(no-move|time-up|bomb)\r?$", RegexOptions.Multiline);
            Assert.True(m.Success, output.ToString());
            Assert.Equal(mode, int.Parse(m.Groups[1].Value));
            Assert.True(int.Parse(m.Groups[2].Value) > 0);
            Assert.True(int.Parse(m.Groups[3].Value) > 0);

            // the replay button of the panel starts the next game
            Assert.True(h.StepUntil(() => GameBlockManager.instance(h.Engine) is { IsLoaded: true, Drops: > 0 }, 20f));
        }
    }

    /// <summary>Runs a game the bot plays until <paramref name="until"/> holds for what the bot printed; returns its lines.</summary>
    private static string Run(Func<Action<Quillet.Platform.Engine>, GameHarness> start, Func<GameHarness, string, bool> until, float seconds)
    {
        // Created before the harness, so the callback can attach it before the bot prints
        // anything.
        var output = new StringWriter();
        using var h = start(e => AutoplayBots.Of(e).Output = output);
        Assert.True(h.StepUntil(() => until(h, output.ToString()), seconds), output.ToString());
        return output.ToString();
    }

    [Fact]
    public void The_bot_follows_the_hand_through_the_guide_and_says_so_once()
    {
        var text = Run(bots => GameHarness.Create(SceneNames.GamePlay, seed: 9, mode: 8, autoplay: true, registerServices: bots),
            (h, o) => o.Contains("autoplay: guide done") && GameBlockManager.instance(h.Engine) is { Drops: >= 5 }, 60f);
        // The run goes on to five drops after the message, which gives a repeated message the
        // chance to show up.
        Assert.Single(Regex.Matches(text, "^autoplay: guide done\r?$", RegexOptions.Multiline));
    }

    [Fact]
    public void The_bot_takes_the_first_continue_through_the_panel_and_reports_no_game_over_for_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-classic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var prefs = new Quillet.Game.Prefs.FilePrefs(dir);
        // A chequered board: row 0 is "1.1.1.1.1." and row 1 ".1.1.1.1.1". No line is full and no
        // two empty cells share an edge, so a piece that needs two adjoining cells fits nowhere.
        var checker = Enumerable.Range(0, 10).Select(r => string.Concat(Enumerable.Range(0, 10).Select(c => (r + c) % 2 == 0 ? '1' : '.'))).ToArray();
        prefs.SetString(ClassicRig.KeyOf(10), ClassicRig.Saved(checker, 300, (1, 0, 1), (2, 1, 2)));
        // The harness opens the same folder, so the saved game must be on disk before it is
        // created.
        prefs.Flush();
        try
        {
            var text = Run(bots => GameHarness.Create(SceneNames.GamePlay, seed: 2, mode: 10, dataDir: dir, autoplay: true, registerServices: bots),
                (h, o) => o.Contains("autoplay: continue") && GameBlockManager.instance(h.Engine) is { IsLoaded: true, Drops: >= 2 } && !h.Data.isGameOver, 30f);
            Assert.Contains("autoplay: continue taken", text);
            Assert.DoesNotContain("autoplay: game over", text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
