/*
 * Drives the game through GameHarness and then checks what reached the disk and the screen.
 * Results of play go into PlayStats, which is loaded again from its folder to prove that a record
 * was written, and achievement counts go into PlayerPrefsStore under the achievement's own key.
 * The first test loses a real game, the second hands damaged files straight to PlayStats.Load, and
 * the third records games through the engine's service and reads them off StatsScene.
 */
using Quillet.Game;
using Quillet.Game.Achievements;
using Quillet.Game.App;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Stats;
using Quillet.Game.Testing;
using Quillet.Platform.Storage;
using Quillet.Tests.Platform.Storage;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.Stats;

/// <summary>The statistics file and screen, and the achievements earned from play.</summary>
public sealed class StatsAndAchievementsTests
{
    private static readonly Achievement TenGames = AchievementCatalog.All.Single(a => a.Key == "achievement_thank_you");

    // A Drop game whose next move loses: the stack reaches row 9; the continue offer runs out.
    private static void LoseDropGame(GameHarness h)
    {
        var gc = Controller(h);
        Slide(h, 5, 0, 4f);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.FINISH, 10f));
        // FINISH comes first and the game over is counted only later, so a second wait is needed.
        Assert.True(h.StepUntil(() => gc.screen_manager!.GameOvers == 1, 15f));
    }

    [Fact]
    public void The_tenth_game_earns_its_achievement_exactly_then_on_disk_at_once_with_a_toast_and_the_game_goes_into_the_statistics()
    {
        var dir = PrepareDataDir(Save(HighStack, ["dd......", "ee......"], score: 40).ToJson());
        var store = new PlayerPrefsStore(dir);
        // One below the target, so the single lost game must be the one that earns it; saved
        // before the harness starts, so that the game finds the count in its folder.
        store.SetInt(TenGames.Key, TenGames.Target - 1);
        store.Save();
        using var h = GameHarness.Create(SceneNames.Play, seed: 7, dataDir: dir);
        Assert.True(h.StepUntil(() => Controller(h).CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        var book = AchievementBook.Of(h.Engine);
        Assert.False(book.IsEarned(TenGames));

        LoseDropGame(h);
        Assert.True(book.IsEarned(TenGames));
        // A fresh store reads the file, so this fails if the new count is only in memory.
        Assert.Equal(TenGames.Target, new PlayerPrefsStore(dir).GetInt(TenGames.Key));
        h.Step(2);
        Assert.Equal(TenGames, h.Find<AchievementToast>()!.Showing);

        var stats = PlayStats.Load(dir).Of(ETypeGame.Vantrel);
        Assert.Equal(1, stats.Games);
        // The restored score of 40 is also the final one, as the losing move adds nothing to it.
        Assert.Equal(40, stats.Best);
        Assert.Equal([40], stats.Last);
        Assert.True(stats.Seconds > 0);
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("{ \"version\": 1, \"modes\": { \"8\": ")]
    [InlineData("{ \"version\": 7, \"modes\": {} }")]
    [InlineData("{ \"version\": 1, \"modes\": { \"8\": { \"games\": -3, \"last\": [] } } }")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_statistics_file_gives_empty_statistics_and_is_kept_aside_as_bad(string damaged)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, PlayStats.FileName);
        File.WriteAllText(path, damaged);
        var stats = PlayStats.Load(folder.Path);
        Assert.Equal(0, stats.Of(ETypeGame.Classic8x8).Games);
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
        Assert.Single(folder.LogLines.Lines, l => l.Message.Contains("statistics file", StringComparison.Ordinal));

        // play goes on: the next game is written whole over the damaged file
        stats.Record(ETypeGame.Classic8x8, 120, 3, 2, 61.5);
        var again = PlayStats.Load(folder.Path).Of(ETypeGame.Classic8x8);
        Assert.Equal((1, 120, 3L, 2), (again.Games, again.Best, again.Lines, again.LongestCombo));
    }

    [Fact]
    public void The_plot_keeps_the_last_fifty_scores_and_the_screen_shows_the_mode_with_its_best_marked()
    {
        using var h = GameHarness.Create(SceneNames.Menu);
        var stats = h.Engine.Services.Get<PlayStats>();
        // Scores run 10, 20 … 600, except that game 30 gets 5000. The list keeps games 11 to 60,
        // so it starts at 11 × 10 = 110 and game 30 lies at index 30 - 11 = 19.
        for (int i = 1; i <= 60; i++)
        {
            stats.Record(ETypeGame.Classic10x10, i == 30 ? 5000 : i * 10, 2, 1, 30);
        }
        var tenByTen = stats.Of(ETypeGame.Classic10x10);
        Assert.Equal(50, tenByTen.Last.Count);
        Assert.Equal(110, tenByTen.Last[0]);
        Assert.Equal(19, ScorePlot.BestIndex(tenByTen.Last));

        h.Engine.Scenes.LoadScene(StatsScene.SceneName);
        h.Step(3);
        var screen = h.Find<StatsScene>()!;
        h.Tap(h.FindNode("Tab10")!);
        Assert.Equal(ETypeGame.Classic10x10, screen.Shown);
        // The count and the time cover all 60 games, not just the fifty plotted: 60 × 30 s = 1800
        // s = 30:00.
        Assert.Equal("60", screen.ValueOf("games"));
        Assert.Equal("5,000", screen.ValueOf("best"));
        Assert.Equal("30:00", screen.ValueOf("time"));
        Assert.Equal(50, h.FindNode("Plot")!.Children.Count(c => c.Name.StartsWith("Dot", StringComparison.Ordinal)));
        Assert.NotNull(h.FindNode("BestMark"));
        h.PressBack();
        h.Step(2);
        Assert.Equal(SceneNames.Menu, h.Engine.Scenes.ActiveScene);
    }
}
