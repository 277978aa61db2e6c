/*
 * Checks which daily board keys the server accepts and that daily scores stay out of the ordinary
 * tables. The first test calls the key check directly with a fixed day. The second goes over HTTP,
 * so it builds its keys from the current UTC date. Its requests run through the Get and Save
 * helpers of this partial class, against a server started for that test alone.
 */
using System.Net;
using Quillet.LeaderboardServer;

namespace Quillet.Tests.Leaderboard;

/// <summary>The daily boards on the server: only their own form, only recent days, kept apart from the four tables.</summary>
public sealed partial class LeaderboardServerTests
{
    [Theory]
    [InlineData("daily-8x8-2026-12-24", "2026-12-24", true)]
    [InlineData("daily-drop-2026-12-26", "2026-12-24", true)]
    [InlineData("daily-drop-2026-12-22", "2026-12-24", true)]
    [InlineData("daily-8x8-2026-12-31", "2027-01-01", true)] // across the year's end
    [InlineData("daily-8x8-2026-12-27", "2026-12-24", false)] // too far ahead
    [InlineData("daily-8x8-2026-11-24", "2026-12-24", false)] // a month old
    [InlineData("daily-10x10-2026-12-24", "2026-12-24", false)]
    [InlineData("daily-8x8-2026-13-01", "2026-12-24", false)]
    [InlineData("daily-8x8-2026-02-30", "2026-02-28", false)]
    [InlineData("daily-8x8-2026-2-24", "2026-02-24", false)]
    [InlineData("Daily-8x8-2026-12-24", "2026-12-24", false)]
    [InlineData("daily-8x8-2026-12-24 ", "2026-12-24", false)]
    [InlineData("daily-8x8-2026-12-24\n", "2026-12-24", false)]
    [InlineData("daily-8x8-2026-12-24'; DROP TABLE scores; --", "2026-12-24", false)]
    [InlineData("daily-8x8-٢٠٢٦-12-24", "2026-12-24", false)]
    [InlineData("8x8", "2026-12-24", false)]
    [InlineData("", "2026-12-24", false)]
    public void Only_recent_daily_board_keys_of_their_own_form_are_taken(string mode, string today, bool taken)
    {
        // The day is passed in, so these cases do not depend on the clock. Around 24 December the
        // 22nd and the 26th pass while the 27th, three days ahead, does not.
        Assert.Equal(taken, DailyBoards.IsDailyBoard(mode, DateOnly.ParseExact(today, "yyyy-MM-dd")));
    }

    [Fact]
    public async Task A_daily_best_goes_to_its_own_table_and_the_four_tables_stay_as_they_are()
    {
        await using var s = await ServerRig.StartAsync();
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        var key = "daily-8x8-" + today.ToString("yyyy-MM-dd");
        Assert.Equal(HttpStatusCode.OK, (await Save(s, "devA", key, "420")).Item1);
        Assert.Equal(HttpStatusCode.OK, (await Save(s, "devB", key, "99")).Item1);
        // Ten days back lies outside the accepted window, so the save gets 400 and the daily total
        // below stays at 2.
        var old = "daily-8x8-" + today.AddDays(-10).ToString("yyyy-MM-dd");
        Assert.Equal(HttpStatusCode.BadRequest, (await Save(s, "devA", old, "5")).Item1);

        var (status, body) = await Get(s, "devA", key);
        Assert.Equal(HttpStatusCode.OK, status);
        var data = body["data"]!.AsObject();
        Assert.Equal(2, (int)data["daily"]!["total"]!);
        // 420 outranks 99, so devA comes first.
        Assert.Equal("420", data["daily"]!["_players"]![0]!["score"]!.ToString());
        foreach (var table in new[] { "drop", "classc8x8", "bomb", "timer" })
        {
            Assert.Equal(0, (int)data[table]!["total"]!);
        }
        // an ordinary download carries no daily table
        Assert.False((await Get(s, "devA", "8x8")).Body["data"]!.AsObject().ContainsKey("daily"));
        // Reading applies the same date rule as saving.
        Assert.Equal(HttpStatusCode.BadRequest, (await Get(s, "devA", old)).Status);
    }
}
