/*
 * Drives the leaderboard client through a scripted HTTP transport and checks its requests, its
 * state and its log lines. The first frame sends the registration, and an accepted reply leads to
 * the first download. Saving, renaming and downloading send their request at once, but a reply
 * changes state only when a later frame runs. Tests therefore step once to get past registration,
 * clear the sent list, and then act. An accepted save or rename is followed by a fresh download,
 * while a rejected one is not.
 */
using Quillet.Game;
using Quillet.Game.Leaderboard;
using Quillet.Platform.Net;

namespace Quillet.Tests.Leaderboard;

public sealed class LeaderboardClientTests
{
    /// <summary>
    /// Creating the client sends nothing. Frame one posts the registration; frame two takes its
    /// reply, stores the name and sends the download, which is why that request is Sent[1].
    /// </summary>
    [Fact]
    public void Start_registers_the_device_with_the_token_unchanged_then_downloads()
    {
        using var rig = new ClientRig();
        rig.Http.Responder = r => r.Url.EndsWith("init-game") ? ClientRig.Ok("""{"name":"Quill"}""") : null;

        Assert.Empty(rig.Http.Sent);
        rig.Step();
        var init = Assert.Single(rig.Http.Sent);
        Assert.Equal(HttpVerb.Post, init.Verb);
        Assert.Equal(ClientRig.Url + "init-game", init.Url);
        Assert.Equal(ClientRig.Token, init.Header("Authorization"));
        // The form holds the device id alone; the token travels in the Authorization header,
        // without any scheme word before it.
        Assert.Equal([new("device_id", ClientRig.Device)], init.Form!);

        rig.Step();
        Assert.Equal("Quill", rig.Manager.userName);
        Assert.Contains(rig.Logs.Lines, l => l.Message == "@LOG LeaderboardManager Form upload completed!");
        var get = rig.Http.Sent[1];
        Assert.Equal(HttpVerb.Get, get.Verb);
        Assert.Equal(ClientRig.Url + "get-leader-board?device_id=" + ClientRig.Device + "&mode=drop", get.Url);
        Assert.Equal(ClientRig.Token, get.Header("Authorization"));
    }

    /// <summary>
    /// Six modes map to four boards: Classic10x10, Vantrel and None share "drop".
    /// </summary>
    [Theory]
    [InlineData(ETypeGame.Classic8x8, "8x8")]
    [InlineData(ETypeGame.Time, "timer")]
    [InlineData(ETypeGame.Classic10x10, "drop")]
    [InlineData(ETypeGame.Bomb, "bomb")]
    [InlineData(ETypeGame.Vantrel, "drop")]
    [InlineData(ETypeGame.None, "drop")]
    public void A_score_goes_to_the_board_of_its_mode(ETypeGame mode, string key)
    {
        using var rig = new ClientRig();
        // This frame sends the registration. Clearing afterwards leaves the save as the single
        // request.
        rig.Step();
        rig.Http.ClearSent();

        rig.Manager.SaveScore(mode, 1234);

        var save = Assert.Single(rig.Http.Sent);
        Assert.Equal(ClientRig.Url + "save-score", save.Url);
        // The score is sent as text, and the list comparison also fixes the order of the fields.
        Assert.Equal([new("mode", key), new("device_id", ClientRig.Device), new("score", "1234")], save.Form!);
        Assert.Equal(ClientRig.Token, save.Header("Authorization"));
    }

    /// <summary>
    /// The code is compared as trimmed text, so 200, "200" and " 200 " pass while "2000" fails. The
    /// data member has to be present but may be null, and the root must be an object, so the same
    /// envelope inside an array is rejected.
    /// </summary>
    [Theory]
    [InlineData("""{"code":200,"data":{"ok":1}}""", true)]
    [InlineData("""{"code":"200","data":null}""", true)]
    [InlineData("""{"code":" 200 ","data":"x"}""", true)]
    [InlineData("""{"code":201,"data":{}}""", false)]
    [InlineData("""{"code":"2000","data":{}}""", false)]
    [InlineData("""{"data":{}}""", false)]
    [InlineData("""{"code":200}""", false)]
    [InlineData("""[{"code":200,"data":{}}]""", false)]
    [InlineData("""<html>busy</html>""", false)]
    [InlineData("", false)]
    public void Only_a_code_200_envelope_counts_and_then_the_board_is_refreshed(string body, bool success)
    {
        using var rig = new ClientRig();
        rig.Step();
        rig.Http.ClearSent();
        rig.Http.Responder = r => r.Url.EndsWith("save-score") ? HttpReply.Ok(body) : null;

        rig.Manager.SaveScore(ETypeGame.Bomb, 5);
        rig.Step();

        // The upload line appears for rejected bodies too, because it reports the HTTP exchange;
        // the line quoting the body needs an accepted envelope.
        Assert.Contains(rig.Logs.Lines, l => l.Message == "@LOG LeaderboardManager Form upload completed!");
        Assert.Equal(success, rig.Logs.Contains("@LOG AsyncSaveScore object:" + body));
        // Two requests are the save and the refresh after it; a rejected save stays alone.
        Assert.Equal(success ? 2 : 1, rig.Http.Sent.Count);
        if (success)
        {
            // The refresh asks for "drop" even though the score was saved to the bomb board.
            Assert.EndsWith("get-leader-board?device_id=" + ClientRig.Device + "&mode=drop", rig.Http.Sent[1].Url);
        }
    }

    /// <summary>
    /// The scripted tables mix number and text values on purpose: a total of "2", a score of 7.5
    /// and a name of 42 are converted, not refused. The table for "drop" is missing, "timer" lacks
    /// its current_user, and "bomb" has it set to null.
    /// </summary>
    [Fact]
    public void A_download_replaces_all_four_tables_and_tells_the_screens()
    {
        using var rig = new ClientRig();
        rig.Step();
        int raised = 0;
        Action count = () => raised++;
        rig.Manager.OnGetLeaderboard += count;
        try
        {
            var tables = """
                {"classc8x8":{"current_user":{"name":"Me","score":321,"device_id":"x","rank":9},"total":"2",
                              "_players":[{"name":"Ann","score":"999"},{"name":42,"score":7.5},"junk"]},
                 "timer":{"total":1},
                 "bomb":{"current_user":null,"total":0,"_players":[]}}
                """;
            rig.Http.Responder = r => r.Verb == HttpVerb.Get ? ClientRig.Ok(tables) : null;
            rig.Manager.GetLeaderboard(ETypeGame.Classic8x8);
            rig.Step();

            Assert.Equal(1, raised);
            var c = rig.Manager.LeaderboardComponent;
            Assert.Equal(2, c.classc8x8.total);
            // The bare string "junk" is skipped without spoiling its neighbours, so two of the
            // three entries remain.
            Assert.Equal(["Ann", "42"], c.classc8x8._players.Select(p => p.name));
            Assert.Equal(["999", "7.5"], c.classc8x8._players.Select(p => p.score));
            Assert.Equal("321", c.classc8x8.current_user!.score);
            // a table left out is empty; a table without current_user has an entry with empty texts
            Assert.Empty(c.drop._players);
            Assert.Equal(0, c.drop.total);
            Assert.Equal("", c.timer.current_user!.name);
            // An explicit null stays null, unlike a missing current_user, so readers of the
            // component have to handle both.
            Assert.Null(c.bomb.current_user);
        }
        finally
        {
            rig.Manager.OnGetLeaderboard -= count;
        }
    }

    /// <summary>
    /// The replies fail at different stages: in the transport or HTTP status, in the body's JSON,
    /// in the envelope code, or in the shape of the data. The two that carry code 500 and status
    /// 503 hold otherwise usable tables, so a client that ignored the failure would visibly replace
    /// its own. An unknown name throws, which keeps the attribute list and this switch in step.
    /// </summary>
    private static HttpReply BadDownload(string what) => what switch
    {
        "garbage" => HttpReply.Ok("{{{ not json"),
        "text data" => ClientRig.Ok("\"tables\""),
        "list data" => ClientRig.Ok("[1,2,3]"),
        "null data" => ClientRig.Ok("null"),
        "number data" => ClientRig.Ok("12"),
        "code 500 in the envelope" => HttpReply.Ok(ClientRig.Envelope(ClientRig.Tables("X", "Y"), "500")),
        "HTTP error" => HttpReply.Status(503, ClientRig.Envelope(ClientRig.Tables("X", "Y")), "Service Unavailable"),
        "oversize" => HttpReply.Failed("reply larger than 1048576 bytes"),
        "timeout" => HttpReply.Failed("no reply within 10 s"),
        "deep nesting" => HttpReply.Ok(new string('[', 5000) + new string(']', 5000)),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [InlineData("garbage")]
    [InlineData("text data")]
    [InlineData("list data")]
    [InlineData("null data")]
    [InlineData("number data")]
    [InlineData("code 500 in the envelope")]
    [InlineData("HTTP error")]
    [InlineData("oversize")]
    [InlineData("timeout")]
    [InlineData("deep nesting")]
    public void A_bad_download_keeps_the_previous_tables(string what)
    {
        var bad = BadDownload(what);
        using var rig = new ClientRig();
        rig.Step();
        // A good download comes first, because keeping the previous tables means nothing while
        // they are still empty.
        rig.Http.Responder = _ => ClientRig.Ok(ClientRig.Tables("Me", "Ann", "Bob"));
        rig.Manager.GetLeaderboard(ETypeGame.Vantrel);
        rig.Step();
        var before = rig.Manager.LeaderboardComponent;
        Assert.Equal(2, before.drop._players.Count);
        int raised = 0;
        Action count = () => raised++;
        rig.Manager.OnGetLeaderboard += count;
        try
        {
            // Earlier requests have logged lines of their own; after clearing, the count of one
            // concerns the bad reply alone.
            rig.Logs.Clear();
            rig.Http.Responder = _ => bad;
            rig.Manager.GetLeaderboard(ETypeGame.Vantrel);
            rig.Step(2);

            // Compares the reference, so even swapping in an equal copy would fail.
            Assert.Same(before, rig.Manager.LeaderboardComponent);
            Assert.Equal(0, raised);
            // The case name is passed as the message because a bare count would not tell which
            // reply failed.
            Assert.True(rig.Logs.Lines.Count == 1, what);
            Assert.StartsWith("@LOG AsynGetLeaderboard ", rig.Logs.Lines[0].Message);
        }
        finally
        {
            rig.Manager.OnGetLeaderboard -= count;
        }
    }

    /// <summary>
    /// Downloads carry no order of their own: the reply that arrives last replaces the tables,
    /// whichever request was made first.
    /// </summary>
    [Fact]
    public void Of_two_downloads_in_flight_the_one_answered_last_wins()
    {
        using var rig = new ClientRig();
        rig.Step();
        rig.Http.Responder = null;
        rig.Manager.GetLeaderboard(ETypeGame.Vantrel);
        rig.Manager.GetLeaderboard(ETypeGame.Bomb);
        // Filtering by verb keeps a held registration POST out of the pair.
        var gets = rig.Http.Held.Where(r => r.Verb == HttpVerb.Get).ToArray();
        Assert.Equal(2, gets.Length);

        // The replies are completed in reverse. The later request is answered first with one name,
        // then the earlier one with two, and the earlier request's names are what remain.
        rig.Http.Complete(gets[1], ClientRig.Ok(ClientRig.Tables("Me", "Second")));
        rig.Step();
        rig.Http.Complete(gets[0], ClientRig.Ok(ClientRig.Tables("Me", "First", "Other")));
        rig.Step();

        Assert.Equal(["First", "Other"], rig.Manager.LeaderboardComponent.drop._players.Select(p => p.name));
    }

    /// <summary>
    /// Three renames in a row: one refused by the server, one confirmed, and one confirmed without
    /// a name. The stored name follows the reply and not the text passed in, so it stays unchanged
    /// while a request is pending.
    /// </summary>
    [Fact]
    public void Renaming_takes_the_confirmed_name_and_a_failed_rename_keeps_the_old_one()
    {
        using var rig = new ClientRig();
        rig.Http.Responder = r => r.Url.EndsWith("init-game") ? ClientRig.Ok("""{"name":"Old"}""") : null;
        // One frame sends the registration and the next applies its reply, which gives the client
        // the name that the failed rename must preserve.
        rig.Step(2);
        Assert.Equal("Old", rig.Manager.userName);
        rig.Http.ClearSent();

        rig.Http.Responder = r => r.Url.EndsWith("set-name") ? HttpReply.Status(500, "", "Internal Server Error") : null;
        rig.Manager.SetName("Newer");
        Assert.Equal([new("name", "Newer"), new("device_id", ClientRig.Device)], rig.Http.Sent[0].Form!);
        rig.Step();
        Assert.Equal("Old", rig.Manager.userName);
        Assert.Contains(rig.Logs.Lines, l => l.Message == "@LOG AsyncSetName HTTP 500 Internal Server Error");
        // A failed rename triggers no refresh; the rename itself is still the lone request.
        Assert.Single(rig.Http.Sent);

        rig.Http.Responder = r => r.Url.EndsWith("set-name") ? ClientRig.Ok("""{"name":"Newer"}""") : null;
        rig.Manager.SetName("Newer");
        rig.Step();
        Assert.Equal("Newer", rig.Manager.userName);
        Assert.Contains(rig.Logs.Lines, l => l.Message == "@LOG LeaderboardManager AsyncSetName Form upload completed!");
        // The confirmed rename is followed by a download, so the board can show the new name.
        Assert.EndsWith("get-leader-board?device_id=" + ClientRig.Device + "&mode=drop", rig.Http.Sent[^1].Url);

        // a confirmed rename whose data is null only skips the name
        rig.Http.Responder = r => r.Url.EndsWith("set-name") ? ClientRig.Ok("null") : null;
        rig.Manager.SetName("Third");
        rig.Step();
        Assert.Equal("Newer", rig.Manager.userName);
        Assert.EndsWith("&mode=drop", rig.Http.Sent[^1].Url);
    }

    /// <summary>
    /// The token comes back through three routes: a transport error, an HTTP reason phrase and a
    /// reply body that the client logs. Each has to be covered, since each ends up in a log line.
    /// </summary>
    [Fact]
    public void Errors_are_logged_with_the_prefix_of_their_request_and_the_token_never_appears()
    {
        using var rig = new ClientRig();
        // a hostile proxy echoing the token back in every reply and error
        rig.Http.Responder = r => r.Url.Contains("get-leader-board")
            ? HttpReply.Failed("refused for " + ClientRig.Token)
            : r.Url.EndsWith("set-name") ? HttpReply.Status(403, "", "Forbidden " + ClientRig.Token)
            : ClientRig.Ok($$"""{"echo":"{{ClientRig.Token}}"}""");
        rig.Step(2);
        rig.Manager.SaveScore(ETypeGame.Classic8x8, 10);
        rig.Manager.SetName("Someone");
        rig.Step(3);

        // The expected prefixes stop where the token would begin, because the logged line must not
        // contain it; the last assertion then searches the complete log.
        Assert.Contains(rig.Logs.Lines, l => l.Message.StartsWith("@LOG AsynGetLeaderboard refused for "));
        Assert.Contains(rig.Logs.Lines, l => l.Message.StartsWith("@LOG AsyncSetName HTTP 403 Forbidden"));
        Assert.Contains(rig.Logs.Lines, l => l.Message.StartsWith("@LOG AsyncSaveScore object:"));
        Assert.DoesNotContain(rig.Logs.Lines, l => l.Message.Contains(ClientRig.Token));
    }

    /// <summary>
    /// A refusal, an HTTP error, a body that is not JSON and a rejected envelope all end the same
    /// way: no name, no tables, no further request.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("error status")]
    [InlineData("garbage")]
    [InlineData("code 500")]
    public void A_failed_register_is_one_line_and_has_no_further_effect(string how)
    {
        using var rig = new ClientRig();
        var bad = how switch
        {
            "refused" => HttpReply.Failed("Connection refused (127.0.0.1:5080)"),
            "error status" => HttpReply.Status(404, "<html>Not Found</html>", "Not Found"),
            "garbage" => HttpReply.Ok("<html>hello</html>"),
            _ => HttpReply.Ok(ClientRig.Envelope("{\"name\":\"Evil\"}", "500")),
        };
        // Other requests would get good tables, so a download sent by mistake would fill the drop
        // board and be noticed. The "code 500" reply likewise holds a name that must not be
        // stored.
        rig.Http.Responder = r => r.Url.EndsWith("init-game") ? bad : ClientRig.Ok(ClientRig.Tables("Me", "Ann"));
        rig.Step(3);

        // the protocol stops at a failed register or one whose code is not "200": no download follows
        Assert.Equal(["init-game"], rig.Http.Sent.Select(r => r.Url[ClientRig.Url.Length..]));
        Assert.Equal("", rig.Manager.userName);
        Assert.Empty(rig.Manager.LeaderboardComponent.drop._players);
        // The upload line is left out of the count, since a reply that arrives and is then
        // rejected may log it too.
        Assert.Single(rig.Logs.Lines, l => l.Message.StartsWith("@LOG LeaderboardManager ") && !l.Message.EndsWith("Form upload completed!"));
    }

    /// <summary>
    /// A score that cannot be delivered is neither retried nor followed by a refresh within the
    /// next two frames.
    /// </summary>
    [Fact]
    public void A_failed_submit_is_one_line_and_nothing_else()
    {
        using var rig = new ClientRig();
        rig.Step();
        rig.Http.ClearSent();
        rig.Http.Responder = _ => HttpReply.Failed("Connection refused (127.0.0.1:5080)");
        rig.Manager.SaveScore(ETypeGame.Time, 3);
        rig.Step(2);

        Assert.Single(rig.Http.Sent);
        // The log was not cleared, so a single line also shows that the registration frame logged
        // nothing.
        Assert.Equal("@LOG LeaderboardManager Connection refused (127.0.0.1:5080)", Assert.Single(rig.Logs.Lines).Message);
    }

    /// <summary>
    /// An empty address puts the client offline. Its methods stay callable, and the single line
    /// covers six frames and three calls, so it is not repeated for each request.
    /// </summary>
    [Fact]
    public void Without_an_address_nothing_is_sent_and_one_line_says_so()
    {
        using var rig = new ClientRig(url: "");
        rig.Step(3);
        rig.Manager.SaveScore(ETypeGame.Bomb, 10);
        rig.Manager.GetLeaderboard(ETypeGame.Bomb);
        rig.Manager.SetName("Nobody");
        rig.Step(3);

        Assert.Empty(rig.Http.Sent);
        Assert.False(rig.Manager.IsOnline);
        var line = Assert.Single(rig.Logs.Lines);
        Assert.Contains("offline", line.Message);
    }

    /// <summary>
    /// Unescaped, the &amp; and = in the first id would end the device_id value and add a second
    /// mode parameter. They become %26 and %3D, the space becomes %20, and letters and digits pass
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("abc DEF&mode=bomb", "abc%20DEF%26mode%3Dbomb")]
    [InlineData("Ab09zZ", "Ab09zZ")]
    public void The_device_id_is_escaped_in_the_query(string device, string expected)
    {
        using var rig = new ClientRig(device: device);
        // No frame has run yet, so the registration is still unsent and the download is Sent[0].
        rig.Manager.GetLeaderboard(ETypeGame.Time);
        Assert.Equal(ClientRig.Url + "get-leader-board?device_id=" + expected + "&mode=timer", rig.Http.Sent[0].Url);
    }

    /// <summary>
    /// An engine keeps its first manager. The second one destroys its node and does not register,
    /// so two frames produce one init-game request.
    /// </summary>
    [Fact]
    public void A_later_copy_removes_itself()
    {
        using var rig = new ClientRig();
        var second = LeaderboardManager.Create(rig.Engine, new LeaderboardSettings(ClientRig.Url, "other"), rig.Http, () => "other");
        rig.Step(2);

        Assert.Same(rig.Manager, LeaderboardManager.Instance(rig.Engine));
        Assert.True(second.Node.IsDestroyed);
        Assert.Single(rig.Http.Sent, r => r.Url.EndsWith("init-game"));
    }
}
