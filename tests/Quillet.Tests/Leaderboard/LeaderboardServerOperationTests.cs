/*
 * Runs the server against real databases and checks how it behaves when shared, flooded, cut off
 * or badly configured. Most tests create a database, start one or two servers on it through
 * ServerRig, send HTTP requests and then look at the replies or at the stored rows. Outages are
 * made by shutting a TcpGate between server and database, or by locking the SQLite file from a
 * second connection. State that settles only after a delay is polled through Eventually;
 * everything else is asserted at once.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Quillet.LeaderboardServer;

namespace Quillet.Tests.Leaderboard;

/// <summary>The server as operators run it: several instances, hostile callers, limits, probes, outages, older files.</summary>
public sealed class LeaderboardServerOperationTests
{
    /// <summary>
    /// Repeats the probe until done accepts its result, waiting 50 ms between tries, so the default
    /// 100 tries add about five seconds of waiting. Running out of tries does not throw: the last
    /// result is returned, and the caller must assert on it. The probe runs many times, so it has
    /// to be harmless to repeat.
    /// </summary>
    private static async Task<T> Eventually<T>(Func<Task<T>> probe, Func<T, bool> done, int tries = 100)
    {
        T last = await probe();
        for (int i = 0; i < tries && !done(last); i++)
        {
            await Task.Delay(50);
            last = await probe();
        }
        return last;
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Two_instances_on_one_database_keep_the_highest_of_concurrent_submits(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var a = await ServerRig.StartAsync(db.Db);
        await using var b = await ServerRig.StartAsync(db.Db);
        // A fixed shuffle: 101 is prime, so i * 37 % 101 differs for each i from 1 to 100. For
        // example 1, 2 and 3 get the keys 37, 74 and 10, which puts 3 before 1. The submits thus
        // neither rise nor fall steadily, yet every run uses the same order.
        var scores = Enumerable.Range(1, 100).OrderBy(i => (i * 37) % 101).ToArray();
        // Even numbers go to a and odd ones to b, all in flight together. The highest, 100 * 10 =
        // 1000, goes through a, so b can learn of it only by way of the database.
        var replies = await Task.WhenAll(scores.Select(s => (s % 2 == 0 ? a : b).Save("one", "drop", (s * 10).ToString())));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // 999 sits just under the expected best. Had a lower score such as 990 overwritten the
        // 1000, "two" would take first place and the rank check would fail.
        await b.Save("two", "drop", "999");

        // each instance ranks what the other wrote, shortly after
        foreach (var rig in new[] { a, b })
        {
            // Both conditions are needed: a total of 2 shows that both players have arrived, but
            // the score of "one" may still be an earlier, lower one. The score is read only once
            // the total matches.
            var drop = (await Eventually(() => rig.Get("one"), r => (int?)r.Body["data"]!["drop"]!["total"] == 2 && (int?)r.Body["data"]!["drop"]!["current_user"]!["score"] == 1000)).Body["data"]!["drop"]!;
            Assert.Equal(1000, (int)drop["current_user"]!["score"]!);
            Assert.Equal(1, (int)drop["current_user"]!["rank"]!);
            Assert.Equal([1000, 999], drop["_players"]!.AsArray().Select(p => (int)p!["score"]!));
        }
        // Reading the table directly shows what was stored, apart from what either instance holds
        // in memory. Single also fails if "one" has more than one row.
        await using var store = db.OpenStore();
        var rows = new List<ScoreRow>();
        await store.ReadAllAsync(rows.Add, CancellationToken.None);
        Assert.Equal(1000, rows.Single(r => r.DeviceId == "one").Score);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Hostile_requests_get_a_4xx_and_write_nothing(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var s = await ServerRig.StartAsync(db.Db);
        // Builds the form without checking anything, so malformed values reach the server exactly
        // as written.
        var save = (string device, string mode, string score) => new[] { ("mode", mode), ("device_id", device), ("score", score) };
        var attempts = new List<(string Op, string? Token, (string, string)[] Form)>
        {
            ("save-score", null, save("victim", "drop", "5")),
            ("save-score", "wrong", save("victim", "drop", "5")),
            ("save-score", "Bearer " + ServerRig.Token, save("victim", "drop", "5")),
            ("init-game", ServerRig.Token[..^1], [("device_id", "victim")]),
        };
        // Each bad identifier is tried on two operations, since both could otherwise create a
        // player. The long one has 129 characters.
        foreach (var device in new[] { "x' OR 1=1--", "victim; DROP TABLE scores", "a b", "", new string('d', 129), "dé" })
        {
            attempts.Add(("save-score", ServerRig.Token, save(device, "drop", "5")));
            attempts.Add(("init-game", ServerRig.Token, [("device_id", device)]));
        }
        foreach (var mode in new[] { "drop'; DELETE FROM scores;--", "DROP", "10x10", "", "drop,bomb" })
        {
            attempts.Add(("save-score", ServerRig.Token, save("victim", mode, "5")));
        }
        // 2147483648 is one more than an int can hold, and "５" is a full-width digit, which counts
        // as a digit in Unicode but is not ASCII. Exponents, a leading space and a decimal point
        // are refused too, even where the value is a whole number.
        foreach (var score in new[] { "-1", "abc", "1e309", "1e3", "2147483648", "99999999999999999999", "1.0", " 5", "0x10", "５", "NaN", "" })
        {
            attempts.Add(("save-score", ServerRig.Token, save("victim", "drop", score)));
        }
        foreach (var name in new[] { "ctl\u0001", "new\nline", "bidi\u202Eflip", new string('n', 21), "" })
        {
            attempts.Add(("set-name", ServerRig.Token, [("name", name), ("device_id", "victim")]));
        }
        // Two score fields leave it open whether 5 or 900 is meant, so the request must be refused
        // instead of one being picked.
        attempts.Add(("save-score", ServerRig.Token, [("mode", "drop"), ("device_id", "victim"), ("score", "5"), ("score", "900")]));
        foreach (var (op, token, form) in attempts)
        {
            // Each reply must carry its HTTP status again as "code" in the JSON body, so refusals
            // have to keep the same envelope as successes.
            var (status, body) = await s.Post(op, token, form);
            Assert.True((int)status is >= 400 and < 500, $"{op} {string.Join("&", form)} gave {status}");
            Assert.Equal((int)status, (int)body["code"]!);
        }

        // bodies that are too big or not a form
        using (var big = new HttpRequestMessage(HttpMethod.Post, "save-score")
        {
            Content = new StringContent("mode=drop&device_id=victim&score=5&pad=" + new string('a', 10 * 1024 * 1024), Encoding.ASCII, "application/x-www-form-urlencoded"),
        })
        {
            // Either outcome passes: a 413 reply, or a send that breaks off. In the second case
            // the empty table checked further down is what shows that nothing was written.
            try
            {
                Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await s.Send(big)).Status);
            }
            catch (HttpRequestException)
            {
                // the server may close the connection while the rest of the body is still on its way
            }
        }
        // The values themselves would be fine in a form, so only the content type can be the
        // reason for the 400.
        using (var json = new HttpRequestMessage(HttpMethod.Post, "save-score") { Content = new StringContent("""{"mode":"drop","device_id":"victim","score":5}""", Encoding.UTF8, "application/json") })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await s.Send(json)).Status);
        }
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Get("victim", "drop' OR '1'='1")).Status);

        await using var store = db.OpenStore();
        var rows = new List<ScoreRow>();
        await store.ReadAllAsync(rows.Add, CancellationToken.None);
        Assert.Empty(rows);
        // An init-game or set-name that got through would leave a player without any score, which
        // the row check alone would miss.
        Assert.Null(await store.NameAsync("victim", CancellationToken.None));
        // and the server still serves
        Assert.Equal(HttpStatusCode.OK, (await s.Save("victim", "drop", "5")).Status);
    }

    [Fact]
    public async Task Past_the_limit_a_device_or_an_address_gets_429()
    {
        // With a burst of 3, the three saves use up the allowance and the fourth request is
        // refused. That one is a read, so reads and writes count against the same device limit.
        await using (var s = await ServerRig.StartAsync(null, "Leaderboard:RateLimit:DevicePerMinute=60", "Leaderboard:RateLimit:DeviceBurst=3"))
        {
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(HttpStatusCode.OK, (await s.Save("busy", "drop", i.ToString())).Status);
            }
            var (status, body) = await s.Get("busy");
            Assert.Equal(HttpStatusCode.TooManyRequests, status);
            Assert.Equal(429, (int)body["code"]!);
            // "calm" calls from the same address as "busy", so the refusal above belongs to the
            // device and not to the address.
            Assert.Equal(HttpStatusCode.OK, (await s.Get("calm")).Status);
            Assert.Equal(HttpStatusCode.OK, (await s.Probe("/readyz")).Status); // probes are never limited
        }
        // Each request names a different device, so only the address they share can use up the
        // burst of 5. The sixth request is refused although "another" has sent nothing before.
        await using (var s = await ServerRig.StartAsync(null, "Leaderboard:RateLimit:AddressPerMinute=60", "Leaderboard:RateLimit:AddressBurst=5"))
        {
            for (int i = 0; i < 5; i++)
            {
                Assert.Equal(HttpStatusCode.OK, (await s.Get("dev" + i)).Status);
            }
            Assert.Equal(HttpStatusCode.TooManyRequests, (await s.Get("another")).Status);
        }
    }

    [PostgresFact]
    public async Task A_database_outage_answers_503_quickly_and_ends_by_itself()
    {
        await using var db = await TestDatabase.CreateAsync("postgresql");
        using var gate = new TcpGate(db.Server().Host, db.Server().Port);
        // The server reaches the database only through the gate, so the outage can be started and
        // ended here while PostgreSQL itself keeps running.
        await using var s = await ServerRig.StartAsync(db.Via(gate.Port));
        Assert.Equal(HttpStatusCode.OK, (await s.Save("me", "timer", "40")).Status);
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await s.Probe("/readyz"));

        gate.Shut();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The calls are wrapped in functions so that each is sent inside the loop, one after the
        // other, with the gate already shut. They cover a score write, a read and a registration.
        foreach (var attempt in new Func<Task<(HttpStatusCode Status, JsonObject Body)>>[] { () => s.Save("me", "timer", "50"), () => s.Get("me"), () => s.Post("init-game", ServerRig.Token, ("device_id", "me")) })
        {
            var (status, body) = await attempt();
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            Assert.Equal(503, (int)body["code"]!);
        }
        // The eight seconds cover all three calls together, so a long connection timeout on each
        // of them would fail the test.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(8), $"503s took {clock.Elapsed}");
        // Readiness may notice the outage a little late and is therefore polled. Liveness must
        // stay healthy, because the process itself is still working.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Eventually(() => s.Probe("/readyz"), r => r.Status != HttpStatusCode.OK)).Status);
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await s.Probe("/healthz"));

        gate.Open();
        // Saving 60 repeatedly is harmless because only the best score counts. The total of 1
        // below confirms that the repeats added no further entries.
        Assert.Equal(HttpStatusCode.OK, (await Eventually(() => s.Save("me", "timer", "60"), r => r.Status == HttpStatusCode.OK)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Eventually(() => s.Probe("/readyz"), r => r.Status == HttpStatusCode.OK)).Status);
        var timer = (await s.Get("me", "timer")).Body["data"]!["timer"]!;
        Assert.Equal(60, (int)timer["current_user"]!["score"]!);
        Assert.Equal(1, (int)timer["total"]!);
    }

    [PostgresFact]
    public async Task A_server_started_while_the_database_is_away_serves_once_it_comes()
    {
        await using var db = await TestDatabase.CreateAsync("postgresql");
        using var gate = new TcpGate(db.Server().Host, db.Server().Port);
        gate.Shut();
        // Readiness cannot come while the gate is shut, so waiting for it here would never
        // succeed.
        await using var s = await ServerRig.StartAsync(db.Via(gate.Port), waitReady: false);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await s.Probe("/readyz")).Status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await s.Save("me", "drop", "5")).Status);
        Assert.Equal(HttpStatusCode.OK, (await s.Probe("/healthz")).Status);

        gate.Open();
        // The save that follows is sent only once, without polling, so the server has to be ready
        // before it.
        await s.WaitReadyAsync();
        Assert.Equal(HttpStatusCode.OK, (await s.Save("me", "drop", "5")).Status);
        Assert.Equal(5, (int)(await s.Get("me")).Body["data"]!["drop"]!["current_user"]!["score"]!);
    }

    [Fact]
    public async Task A_database_file_locked_by_another_writer_answers_503_and_writes_again_once_free()
    {
        await using var db = await TestDatabase.CreateAsync("sqlite");
        // The one-second command timeout makes the blocked write give up soon, which keeps the
        // test short.
        await using var s = await ServerRig.StartAsync(db.Db, "Leaderboard:CommandTimeoutSeconds=1");
        Assert.Equal(HttpStatusCode.OK, (await s.Save("me", "bomb", "1")).Status);
        // Without pooling, disposing the connection really closes it, so no idle handle stays on
        // the file after this block.
        using (var other = new SqliteConnection($"Data Source={db.Db};Pooling=False"))
        {
            other.Open();
            // deferred: false takes the write lock at once. A deferred transaction would take it
            // only at its first write, and since none follows here, the server's save would not be
            // blocked.
            using var hold = other.BeginTransaction(System.Data.IsolationLevel.Serializable, deferred: false);
            var (status, body) = await s.Save("me", "bomb", "2");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            Assert.Equal(503, (int)body["code"]!);
        }
        var after = await Eventually(() => s.Save("me", "bomb", "3"), r => r.Status == HttpStatusCode.OK);
        // 3 beats both earlier scores, so the expected best is the same whether or not the 2 was
        // stored.
        Assert.Equal(3, (int)after.Body["data"]!["score"]!);
    }

    [Fact]
    public async Task Health_endpoints_need_no_token_and_the_api_does()
    {
        await using var s = await ServerRig.StartAsync();
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await s.Probe("/healthz"));
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await s.Probe("/readyz"));
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Get("me", token: null)).Status);
    }

    [Fact]
    public async Task A_file_of_the_first_layout_is_brought_up_to_date_with_its_players_kept()
    {
        await using var db = await TestDatabase.CreateAsync("sqlite");
        using (var old = new SqliteConnection($"Data Source={db.Db};Pooling=False"))
        {
            old.Open();
            using var cmd = old.CreateCommand();
            // The old tables are filled before the server starts, so its start has to do the
            // upgrade. Scores of 70 and 90 leave room for a new 80 between them.
            cmd.CommandText = """
                CREATE TABLE players (device_id TEXT PRIMARY KEY, name TEXT NOT NULL, created_at INTEGER NOT NULL);
                CREATE TABLE scores (device_id TEXT NOT NULL REFERENCES players(device_id), board TEXT NOT NULL,
                    score INTEGER NOT NULL, reached_at INTEGER NOT NULL, PRIMARY KEY (device_id, board));
                CREATE INDEX scores_rank ON scores (board, score DESC, reached_at, device_id);
                INSERT INTO players VALUES ('ann', 'Ann', 1), ('bob', 'Bob', 2);
                INSERT INTO scores VALUES ('ann', '8x8', 70, 10), ('bob', '8x8', 90, 20);
                """;
            cmd.ExecuteNonQuery();
        }
        await using var s = await ServerRig.StartAsync(db.Db);
        await s.Save("cat", "8x8", "80");
        var table = (await s.Get("ann", "8x8")).Body["data"]!["classc8x8"]!;
        // "cat" never chose a name and gets a generated one, Player plus digits. Trimming trailing
        // digits makes it comparable, and leaves Bob (90) and Ann (70) as they are. Ann is
        // therefore third.
        Assert.Equal(["Bob", "Player", "Ann"], table["_players"]!.AsArray().Select(p => ((string)p!["name"]!).TrimEnd("0123456789".ToCharArray())));
        Assert.Equal(3, (int)table["current_user"]!["rank"]!);
    }

    [Theory]
    [InlineData("--port|99999", "--port")]
    [InlineData("--host|example.org", "--host")]
    [InlineData("--Leaderboard:RateLimit:DeviceBurst=0", "burst")]
    [InlineData("--Leaderboard:Port=abc", "Port")]
    [InlineData("--db|Host=127.0.0.1;Bogus=1", "connection string")]
    public void Options_that_cannot_run_are_refused_with_a_reason(string args, string reason)
    {
        // A bar separates an option from its value, giving two arguments, while the "=" forms stay
        // one. The valid token comes first so that a missing token cannot be the reason for the
        // refusal. Build returns null with a message, and no server is started.
        var app = LeaderboardServerApp.Build(["--token", ServerRig.Token, .. args.Split('|')], out var error);
        Assert.Null(app);
        Assert.Contains(reason, error);
    }
}
