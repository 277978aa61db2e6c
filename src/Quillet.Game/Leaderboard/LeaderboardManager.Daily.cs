using System.Globalization;
using System.Text.Json.Nodes;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Net;

namespace Quillet.Game.Leaderboard;

/// <summary>
/// The tables of the daily challenges: a day's best goes to the board "daily-8x8-2026-12-24" (or
/// "daily-drop-…") with the ordinary save-score request; a download asking for such a board gets
/// the four ordinary tables and, as "daily", that day's table.
/// </summary>
public sealed partial class LeaderboardManager
{
    /// <summary>The daily board whose table was downloaded last, or empty.</summary>
    public string DailyKey { get; private set; } = "";

    /// <summary>The table of <see cref="DailyKey"/>.</summary>
    public LumoLeaderboardModeComponent DailyTable { get; private set; } = new();

    /// <summary>Submits the best of a challenge to its day's board.</summary>
    public void SaveDailyScore(string boardKey, int score)
    {
        Post("save-score",
            [Field("mode", boardKey), Field("device_id", device_id), Field("score", score.ToString(CultureInfo.InvariantCulture))],
            reply =>
            {
                if (!Completed(reply, PrefixManager, PrefixManager + "Form upload completed!"))
                {
                    return;
                }
                if (ParseEnvelope(reply.Body, PrefixManager, out _))
                {
                    Log.Info("@LOG AsyncSaveScore object:" + Scrub(reply.Body));
                    Refresh();
                }
            });
    }

    /// <summary>Downloads the tables, asking for a day's board; its table arrives as <see cref="DailyTable"/>.</summary>
    public void GetDailyLeaderboard(string boardKey)
    {
        if (!IsOnline)
        {
            return;
        }
        var url = _urlServer + "get-leader-board?device_id=" + Uri.EscapeDataString(device_id) + "&mode=" + Uri.EscapeDataString(boardKey);
        _http.Send(new HttpRequest(HttpVerb.Get, url, Headers()), reply =>
        {
            if (!Completed(reply, PrefixGet, null) || !ParseEnvelope(reply.Body, PrefixGet, out var data))
            {
                return;
            }
            if (data is not JsonObject tables)
            {
                Log.Warning(PrefixGet + "the reply's data is not an object; the previous tables stay");
                return;
            }
            _leaderboardComponent = LumoLeaderboardComponent.FromJson(tables);
            DailyKey = boardKey;
            DailyTable = LumoLeaderboardModeComponent.FromJson(tables["daily"]);
            OnGetLeaderboard();
        });
    }
}
