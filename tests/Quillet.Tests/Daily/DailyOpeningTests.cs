/*
 * Checks that a daily challenge is decided by its date and survives a restart on that date. The
 * opening tests turn the first tray or the first rows into a short text and compare it across
 * seeds and days. The resume test runs three harnesses in turn on one data folder: play and quit,
 * resume the same day, then open the next day. The first must quit before the second starts, since
 * its save is what gets resumed.
 */
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.SlideDrop;
using Quillet.Game.Testing;

namespace Quillet.Tests.Daily;

/// <summary>The game of a day depends on the day only: the seed of the run changes nothing.</summary>
public sealed class DailyOpeningTests
{
    /// <summary>
    /// The expected texts below belong to this date and change with it.
    /// </summary>
    private static readonly DateOnly Christmas = new(2026, 12, 24);

    /// <summary>
    /// Writes the tray as shape/sprite pairs in tray order, so "3/2" is a piece with id 3 and
    /// idSprite 2.
    /// </summary>
    private static string ClassicOpening(int seed, DateOnly day)
    {
        using var h = GameHarness.Create(SceneNames.GamePlay, seed, daily: day);
        var manager = h.Find<GameBlockManager>()!;
        Assert.True(h.StepUntil(() => manager.IsOpened, 10f));
        return string.Join(" ", manager.blocks.Select(b => $"{b.id}/{b.idSprite}"));
    }

    private static string DropOpening(int seed, DateOnly day)
    {
        using var h = GameHarness.Create(SceneNames.Vantrel, seed, daily: day);
        Assert.True(h.StepUntil(() => h.Find<GameController>() is { CURRENT_STATE: GAME_EVENT_TYPE.PLAY }, 30f), "play never began");
        var gc = h.Find<GameController>()!;
        // A bar is written as x, y, "w" and its block_type: "50w3" stands at x 5, y 0 with type 3.
        // A trailing b marks a bomb_block and s a hard_block. Queued bars carry no y.
        var bars = gc.BarsOnBoard().Select(b => $"{b.Node.Position.X:0}{b.Node.Position.Y:0}w{b.block_type}{(b.bomb_block ? "b" : "")}{(b.hard_block ? "s" : "")}");
        var queue = gc.HurdleList.SelectMany(r => r).Select(b => $"{b.Node.Position.X:0}w{b.block_type}");
        return string.Join(" ", bars) + " | " + string.Join(" ", queue);
    }

    [Fact]
    public void A_fixed_day_deals_a_fixed_classic_tray_whatever_the_seed()
    {
        var first = ClassicOpening(1, Christmas);
        Assert.Equal("3/2 5/2 6/3", first);
        Assert.Equal(first, ClassicOpening(987, Christmas));
        Assert.NotEqual(first, ClassicOpening(1, Christmas.AddDays(1)));
    }

    [Fact]
    public void A_fixed_day_raises_fixed_slide_drop_rows_whatever_the_seed()
    {
        var first = DropOpening(1, Christmas);
        // The literal pins the dealing itself. A change in how or in what order the rows are drawn
        // alters it, even if two seeds still agree with each other.
        Assert.Equal("10w4 50w3 01w2 31w2 51w1 61w1 71w1 | 4w4 3w1 0w1 1w3 4w1 5w1 6w1 7w1", first);
        Assert.Equal(first, DropOpening(4242, Christmas));
        Assert.NotEqual(first, DropOpening(1, Christmas.AddDays(1)));
    }
}

/// <summary>An unfinished slide-drop challenge resumes the same day and is over the next.</summary>
public sealed class DailyResumeTests
{
    /// <summary>
    /// Waits for the PLAY state before reading, so a call can move the game on. Bomb and hard marks
    /// are left out here.
    /// </summary>
    private static string Board(GameHarness h)
    {
        Assert.True(h.StepUntil(() => h.Find<GameController>() is { CURRENT_STATE: GAME_EVENT_TYPE.PLAY }, 30f), "play never began");
        var gc = h.Find<GameController>()!;
        return string.Join(" ", gc.BarsOnBoard().Select(b => $"{b.Node.Position.X:0}{b.Node.Position.Y:0}w{b.block_type}"))
            + " | " + string.Join(" ", gc.HurdleList.SelectMany(r => r).Select(b => $"{b.Node.Position.X:0}w{b.block_type}"));
    }

    [Fact]
    public void The_challenge_resumes_its_own_save_that_day_leaves_the_ordinary_game_alone_and_ends_the_next_day()
    {
        var day = new DateOnly(2026, 12, 24);
        var dir = Path.Combine(Path.GetTempPath(), "quillet-daily-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var h = GameHarness.Create(SceneNames.Vantrel, 1, dataDir: dir, autoplay: true, daily: day, today: day);
        var opening = Board(h);
        // the bot plays until a turn has ended (a new row has risen and queued); then the window closes
        static string Queue(string board) => board[board.IndexOf('|')..];
        // The state is tested first, so Board is read only when play already stands at PLAY.
        Assert.True(h.StepUntil(() => h.Find<GameController>()!.CURRENT_STATE == GAME_EVENT_TYPE.PLAY && Queue(Board(h)) != Queue(opening), 60f));
        var played = Board(h);
        h.Quit();
        Assert.True(File.Exists(Path.Combine(dir, Quillet.Game.Daily.DailyChallenge.DropSaveFile)));
        // The ordinary save may be absent or empty; only one with content fails.
        Assert.False(File.Exists(Path.Combine(dir, Quillet.Game.SlideDropMeta.VantrelSaveManager.FileName))
            && File.ReadAllText(Path.Combine(dir, Quillet.Game.SlideDropMeta.VantrelSaveManager.FileName)).Length > 0);

        // Another seed and no bot: a matching queue can then come only from the saved game or the
        // date, and the next two checks rule out the date's opening.
        using var again = GameHarness.Create(SceneNames.Vantrel, 77, dataDir: dir, daily: day, today: day);
        var resumed = Board(again);
        Assert.Equal(Queue(played), Queue(resumed));
        Assert.NotEqual(opening, resumed);
        again.Quit();

        using var next = GameHarness.Create(SceneNames.Vantrel, 1, dataDir: dir, daily: day.AddDays(1), today: day.AddDays(1));
        Assert.NotEqual(opening, Board(next));
        // Opening the next day has replaced the slot of the day before. A missing slot would give
        // null and fail as well.
        Assert.Equal(day.AddDays(1), Quillet.Game.Daily.DailyBook.Load(dir).Slot(Quillet.Game.Daily.DailyGame.Drop)?.Day);
    }
}
