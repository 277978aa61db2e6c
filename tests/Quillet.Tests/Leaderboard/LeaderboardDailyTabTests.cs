/*
 * Checks how daily challenges meet the leaderboard: which boards the Daily tab asks for, and where
 * a finished run's score goes. Both sides build the same kind of board key, made of the game and
 * the day, so a submitted score lands on the board the tab shows.
 */
using Quillet.Game.Daily;
using Quillet.Platform.Net;

namespace Quillet.Tests.Leaderboard;

/// <summary>The Daily tab of the leaderboard popup and the submission of a day's best.</summary>
public sealed class LeaderboardDailyTabTests
{
    [Fact]
    public void The_daily_tab_shows_todays_8x8_table_then_the_drop_one_and_an_ordinary_tab_leaves_it()
    {
        // The [..^1] below strips the closing brace of the finished reply so that a daily table
        // can be added as its second member.
        using var rig = new ScreenRig();
        // the scripted server lists Ann and Bob on the day's board, Cy alone on "drop"
        rig.TablesJson = ClientRig.Tables("Me", "Cy")[..^1] +
            ",\"daily\":{\"current_user\":null,\"total\":2,\"_players\":[{\"name\":\"Ann\",\"score\":420},{\"name\":\"Bob\",\"score\":99}]}}";
        var screen = rig.Open();
        rig.Http.ClearSent();

        rig.TapButton("TabDaily");
        Assert.EndsWith("&mode=daily-8x8-2026-12-24", Assert.Single(rig.Downloads).Url);
        Assert.Equal(["Ann", "Bob"], screen.Rows.Where(r => r.Node.ActiveSelf).Select(r => r.NameText));
        Assert.Equal(DailyGame.Classic8x8, screen.dailySelection);

        // A second tap on this tab moves on to the day's drop board, whereas an ordinary tab that
        // is already shown ignores the tap.
        rig.TapButton("TabDaily");
        Assert.EndsWith("&mode=daily-drop-2026-12-24", rig.Downloads.Last().Url);

        rig.TapButton("TabVantrel");
        // Null marks that an ordinary board is selected.
        Assert.Null(screen.dailySelection);
        Assert.EndsWith("&mode=drop", rig.Downloads.Last().Url);
        Assert.Equal(["Cy"], screen.Rows.Where(r => r.Node.ActiveSelf).Select(r => r.NameText));
    }

    [Fact]
    public void A_finished_challenge_submits_the_days_best_to_the_days_board()
    {
        using var rig = new ScreenRig();
        rig.Http.ClearSent();
        var run = rig.H.Engine.Services.Get<DailyChallenge>().Begin(DailyGame.Drop);
        run.Finish(230);
        rig.H.Step(2);
        // Picks out the save, since an accepted one is followed by a download.
        var save = Assert.Single(rig.Http.Sent, r => r.Verb == HttpVerb.Post && r.Url.EndsWith("save-score"));
        Assert.Equal("daily-drop-2026-12-24", save.Field("mode"));
        Assert.Equal("230", save.Field("score"));
    }
}
