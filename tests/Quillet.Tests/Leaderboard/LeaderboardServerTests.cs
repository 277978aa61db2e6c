/*
 * Checks the HTTP interface of the server: the token, player registration, saving scores, ranked
 * tables and the rules for names and identifiers. Each test starts its own server through
 * ServerRig, so no scores or names carry over between tests. The private helpers only pass calls
 * on to the rig, and the daily board test of this partial class uses them as well. Replies are
 * read as JSON, where "code" repeats the HTTP status and "data" holds the result.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Quillet.Tests.Leaderboard;

public sealed partial class LeaderboardServerTests
{
    private static Task<(HttpStatusCode Status, JsonObject Body)> Post(ServerRig s, string op, string? token, params (string, string)[] form) =>
        s.Post(op, token, form);

    /// <summary>
    /// The defaults ask for the drop board with the valid token, so a test names only what it
    /// varies. An explicit null token overrides the default.
    /// </summary>
    private static Task<(HttpStatusCode Status, JsonObject Body)> Get(ServerRig s, string device, string mode = "drop", string? token = ServerRig.Token) =>
        s.Get(device, mode, token);

    private static Task<(HttpStatusCode Status, JsonObject Body)> Save(ServerRig s, string device, string mode, string score) =>
        s.Save(device, mode, score);

    [Fact]
    public async Task Every_request_needs_the_exact_token()
    {
        await using var s = await ServerRig.StartAsync();
        // Most of these are near misses: changed case, an added scheme or a missing last
        // character. ServerRig.Token must contain an upper-case letter, or the lower-cased entry
        // would be the valid token and the test would fail.
        foreach (var token in new string?[] { null, "", "wrong", ServerRig.Token.ToLowerInvariant(), "Bearer " + ServerRig.Token, ServerRig.Token[..^1] })
        {
            var (status, body) = await Post(s, "init-game", token, ("device_id", "dev1"));
            Assert.Equal(HttpStatusCode.Unauthorized, status);
            Assert.Equal(401, (int)body["code"]!);
            Assert.Equal(HttpStatusCode.Unauthorized, (await Get(s, "dev1", token: token)).Status);
        }
        // The same request succeeds with the right token, so nothing else in it caused the
        // refusals.
        Assert.Equal(HttpStatusCode.OK, (await Post(s, "init-game", ServerRig.Token, ("device_id", "dev1"))).Status);
    }

    [Fact]
    public async Task Init_gives_a_new_device_a_name_and_keeps_it()
    {
        await using var s = await ServerRig.StartAsync();
        var (status, first) = await Post(s, "init-game", ServerRig.Token, ("device_id", "devA"));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(200, (int)first["code"]!);
        var name = (string)first["data"]!["name"]!;
        // Generated names carry three or four digits, as in Player123 or Player4567.
        Assert.Matches("^Player[0-9]{3,4}$", name);
        // Registering again must return the stored name and not generate another.
        var (_, again) = await Post(s, "init-game", ServerRig.Token, ("device_id", "devA"));
        Assert.Equal(name, (string)again["data"]!["name"]!);
    }

    [Fact]
    public async Task The_best_score_is_kept_and_tables_are_ranked_with_the_own_entry_and_total()
    {
        await using var s = await ServerRig.StartAsync();
        await Save(s, "me", "bomb", "50");
        await Save(s, "me", "bomb", "80");
        var (_, lower) = await Save(s, "me", "bomb", "30");
        // The reply to a lower score reports the best one kept, 80, and not the 30 just sent.
        Assert.Equal(80, (int)lower["data"]!["score"]!);
        await Save(s, "ann", "bomb", "120");
        await Save(s, "bob", "bomb", "10");
        // Mode "8x8" comes back under the key "classc8x8". This single score must raise the total
        // there to 1 and leave the bomb total at 3.
        await Save(s, "ann", "8x8", "7");

        var (status, reply) = await Get(s, "me", "bomb");
        Assert.Equal(HttpStatusCode.OK, status);
        var bomb = reply["data"]!["bomb"]!;
        Assert.Equal(3, (int)bomb["total"]!);
        // another player's device identifier would let anyone post scores or rename in their place: only the own entry shows one
        Assert.Equal(["", "me", ""], bomb["_players"]!.AsArray().Select(p => (string)p!["device_id"]!));
        Assert.Equal("me", (string)bomb["current_user"]!["device_id"]!);
        Assert.Equal([120, 80, 10], bomb["_players"]!.AsArray().Select(p => (int)p!["score"]!));
        Assert.Equal(80, (int)bomb["current_user"]!["score"]!);
        // 120 by "ann" is above 80 and 10 by "bob" below it, so "me" is second; ranks start at 1.
        Assert.Equal(2, (int)bomb["current_user"]!["rank"]!);
        // the other tables come along; a board the device never played has a zero own entry
        Assert.Equal(1, (int)reply["data"]!["classc8x8"]!["total"]!);
        Assert.Equal(0, (int)reply["data"]!["timer"]!["total"]!);
        Assert.Equal(0, (int)reply["data"]!["drop"]!["current_user"]!["rank"]!);
        // an unknown device has no own entry
        Assert.Null((await Get(s, "stranger", "bomb")).Body["data"]!["bomb"]!["current_user"]);
    }

    [Fact]
    public async Task At_most_100_players_are_listed_while_total_counts_all()
    {
        await using var s = await ServerRig.StartAsync();
        // The scores run from 0 to 309 in steps of 3, so d103 leads and d0, with 0, comes last.
        for (int i = 0; i < 104; i++)
        {
            await Save(s, "d" + i, "timer", (i * 3).ToString());
        }
        var timer = (await Get(s, "d0", "timer")).Body["data"]!["timer"]!;
        Assert.Equal(104, (int)timer["total"]!);
        var players = timer["_players"]!.AsArray();
        Assert.Equal(100, players.Count);
        Assert.Equal(309, (int)players[0]!["score"]!);
        // Rank 104 lies beyond the 100 listed players, so the own entry must be ranked among all
        // players and not looked up in the list.
        Assert.Equal(104, (int)timer["current_user"]!["rank"]!);
    }

    [Theory]
    [InlineData("drop", "-5")]
    [InlineData("drop", "1.5")]
    [InlineData("drop", "abc")]
    [InlineData("drop", "")]
    [InlineData("drop", "99999999999")]
    [InlineData("10x10", "5")]
    [InlineData("", "5")]
    public async Task Bad_scores_and_boards_are_refused(string mode, string score)
    {
        await using var s = await ServerRig.StartAsync();
        var (status, body) = await Save(s, "dev", mode, score);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(400, (int)body["code"]!);
        // Reading must refuse bad boards too. The score cases use the valid board "drop", so
        // "DROP" stands in for it, which also shows that case matters; "x" replaces the empty
        // mode, and "10x10" is sent as it is.
        Assert.Equal(HttpStatusCode.BadRequest, (await Get(s, "dev", mode.Length == 0 ? "x" : mode == "drop" ? "DROP" : mode)).Status);
    }

    [Theory]
    [InlineData("a", true)]
    [InlineData("  Zed  ", true)]
    [InlineData("Ünïcødé Nâme", true)]
    [InlineData("12345678901234567890", true)]
    [InlineData("123456789012345678901", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("bad\nname", false)]
    [InlineData("tab\there", false)]
    [InlineData("zero\u200Bwidth", false)]
    [InlineData("bell\u0007", false)]
    public async Task Names_are_1_to_20_printable_characters(string name, bool accepted)
    {
        await using var s = await ServerRig.StartAsync();
        await Post(s, "init-game", ServerRig.Token, ("device_id", "dev"));
        var (status, body) = await Post(s, "set-name", ServerRig.Token, ("name", name), ("device_id", "dev"));
        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest, status);
        if (accepted)
        {
            // Outer spaces are cut before the name is stored, so "  Zed  " comes back as "Zed". A
            // name of spaces alone has nothing left and is refused.
            Assert.Equal(name.Trim(), (string)body["data"]!["name"]!);
        }
    }

    [Theory]
    [InlineData("x'); DROP TABLE s;--")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("Robert'); --")]
    public async Task Names_that_look_like_sql_are_stored_literally(string name)
    {
        await using var s = await ServerRig.StartAsync();
        // 42 against the 41 saved later keeps "dev" in first place, so its name can be read at
        // index 0.
        await Save(s, "dev", "drop", "42");
        var (status, _) = await Post(s, "set-name", ServerRig.Token, ("name", name), ("device_id", "dev"));
        Assert.Equal(HttpStatusCode.OK, status);
        // A save after the rename shows that the tables still exist and accept rows.
        await Save(s, "other", "drop", "41");

        var drop = (await Get(s, "dev")).Body["data"]!["drop"]!;
        Assert.Equal(2, (int)drop["total"]!);
        Assert.Equal(name, (string)drop["_players"]![0]!["name"]!);
        // The name must come back unchanged in both places, the ranked list and the own entry.
        Assert.Equal(name, (string)drop["current_user"]!["name"]!);
    }

    [Fact]
    public async Task Bad_device_ids_are_refused()
    {
        await using var s = await ServerRig.StartAsync();
        foreach (var id in new[] { "", "has space", "semi;colon", new string('a', 129) })
        {
            // init-game takes the identifier as its only field, so the 400 can come from nothing
            // else.
            Assert.Equal(HttpStatusCode.BadRequest, (await Post(s, "init-game", ServerRig.Token, ("device_id", id))).Status);
        }
    }
}
