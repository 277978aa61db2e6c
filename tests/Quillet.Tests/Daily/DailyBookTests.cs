/*
 * Tests the daily record, which stores the best score per game and day in a JSON file and derives
 * the streak and the calendar from it. The tests record results through one DailyBook and then
 * load a second one from the same folder. What the second book reports must have reached the disk.
 * Dates are passed in as arguments, so nothing depends on the real clock.
 */
using Quillet.Game.Daily;
using Quillet.Tests.Platform.Storage;

namespace Quillet.Tests.Daily;

/// <summary>The daily record: bests per day, the streak of days played, the calendar and a damaged file.</summary>
public sealed class DailyBookTests
{
    private static DateOnly D(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd");

    [Theory]
    [InlineData("2026-01-31 2026-02-01", "2026-02-01", 2)] // across a month's end
    [InlineData("2026-02-27 2026-02-28 2026-03-01", "2026-03-01", 3)] // February of a common year
    [InlineData("2026-12-30 2026-12-31 2027-01-01", "2027-01-01", 3)] // across a year's end
    [InlineData("2026-12-31 2027-01-01", "2027-01-02", 2)] // today not played yet: yesterday's streak runs on
    [InlineData("2026-12-29 2026-12-31", "2026-12-31", 1)] // a missed day ends the streak before it
    [InlineData("2026-12-29 2026-12-30", "2027-01-01", 0)] // yesterday missed: no streak
    [InlineData("", "2026-12-24", 0)]
    public void The_streak_counts_days_played_in_a_row(string played, string today, int streak)
    {
        using var folder = new TempFolder();
        // The folder is still empty here: a missing file gives an empty book, with a streak of 0.
        var book = DailyBook.Load(folder.Path);
        foreach (var day in played.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            book.Record(DailyGame.Drop, D(day), 10);
        }
        Assert.Equal(streak, book.Streak(D(today)));
        // No save call comes between, so Record itself must have written the file.
        Assert.Equal(streak, DailyBook.Load(folder.Path).Streak(D(today)));
    }

    [Fact]
    public void Each_day_keeps_its_best_and_the_calendar_shows_the_last_thirty_days()
    {
        using var folder = new TempFolder();
        var book = DailyBook.Load(folder.Path);
        Assert.True(book.Record(DailyGame.Classic8x8, D("2026-12-24"), 300));
        // 120 does not beat the 300 of that day, so Record returns false and the best stays as it
        // is.
        Assert.False(book.Record(DailyGame.Classic8x8, D("2026-12-24"), 120));
        book.Record(DailyGame.Drop, D("2026-11-25"), 50);
        book.Record(DailyGame.Drop, D("2026-11-24"), 70); // 31 days back: off the calendar

        var calendar = DailyBook.Load(folder.Path).Calendar(D("2026-12-24"));
        Assert.Equal(30, calendar.Count);
        // The thirty days include today: six from 25 to 30 November and 24 in December, oldest
        // first.
        Assert.Equal(D("2026-11-25"), calendar[0].Day);
        Assert.Equal(50, calendar[0].BestDrop);
        Assert.Equal(D("2026-12-24"), calendar[^1].Day);
        Assert.Equal(300, calendar[^1].Best8x8);
        Assert.Null(calendar[^1].BestDrop);
        // Only 25 November and 24 December count as played; the other 28 entries are there but
        // empty.
        Assert.Equal(2, calendar.Count(d => d.Played));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"days\": {\"yesterday\": {\"8x8\": 5}}}")]
    [InlineData("{\"days\": {\"2026-12-24\": {\"8x8\": \"many\"}}}")]
    public void A_damaged_record_starts_empty_is_kept_aside_and_logged_once(string text)
    {
        using var folder = new TempFolder();
        // The four texts fail at different depths: broken syntax, a list as the root, a key that
        // is no date, and a score that is no number.
        File.WriteAllText(folder.File(DailyBook.FileName), text);
        var book = DailyBook.Load(folder.Path);
        Assert.Equal(0, book.Streak(D("2026-12-24")));
        Assert.Equal(text, File.ReadAllText(folder.File(DailyBook.FileName + ".bad")));
        Assert.Single(folder.LogLines.Lines, l => l.Message.Contains("daily record"));
        // The book must stay usable after the damage: a new result is written and can be loaded
        // again.
        book.Record(DailyGame.Drop, D("2026-12-24"), 5);
        Assert.Equal(5, DailyBook.Load(folder.Path).Best(DailyGame.Drop, D("2026-12-24")));
    }
}
