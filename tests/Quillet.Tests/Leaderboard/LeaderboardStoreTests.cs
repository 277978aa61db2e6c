/*
 * Holds the SQLite and PostgreSQL stores to the same rules: scores only rise, names persist, and
 * no later write is missed when changes are read. Each test creates its own database and opens one
 * or more stores on it; MigrateAsync has to run before the first write. Reading in steps starts
 * with ReadAllAsync, which hands over the rows and returns a cursor. Each ChangesSinceAsync call
 * then takes the latest cursor and returns the next one. The last test needs PostgreSQL, as it
 * keeps a second write transaction open.
 */
using Quillet.LeaderboardServer;

namespace Quillet.Tests.Leaderboard;

/// <summary>The same contract for both stores: each case runs on SQLite and, when a server is given, PostgreSQL.</summary>
public sealed class LeaderboardStoreTests
{
    private static readonly CancellationToken None = CancellationToken.None;

    /// <summary>
    /// Collects the rows by device and board and drops the returned cursor. A row delivered twice
    /// would overwrite itself here, so counts taken from the result are counts of distinct pairs.
    /// </summary>
    private static async Task<Dictionary<(string, string), ScoreRow>> All(ILeaderboardStore store)
    {
        var rows = new Dictionary<(string, string), ScoreRow>();
        await store.ReadAllAsync(r => rows[(r.DeviceId, r.Board)] = r, None);
        return rows;
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Scores_only_rise_names_stick_and_values_are_stored_literally(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var store = db.OpenStore();
        await store.MigrateAsync(None);
        await store.MigrateAsync(None); // a second start finds the tables in place

        Assert.Equal("Player7", await store.RegisterAsync("dev1", "Player7", None));
        // The second name is only a proposal: the player exists, so the stored one comes back.
        Assert.Equal("Player7", await store.RegisterAsync("dev1", "Other", None));
        // The name "x" passed along matters only for a new player. dev1 keeps "Player7", as the
        // lookup of names below confirms.
        Assert.Equal(50, (await store.SaveScoreAsync("dev1", "bomb", 50, "x", None)).Score);
        var high = await store.SaveScoreAsync("dev1", "bomb", 80, "x", None);
        var lower = await store.SaveScoreAsync("dev1", "bomb", 30, "x", None);
        // The row is compared as a whole and not just by score, so a lower submit must return the
        // kept row unchanged.
        Assert.Equal(high, lower);
        Assert.Equal(80, lower.Score);

        // a first score makes the player; text that looks like SQL is only text
        const string sqlish = "x'); DROP TABLE scores;--";
        await store.SaveScoreAsync("dev2", "drop", 5, sqlish, None);
        // Naming an unknown device creates the player without a score, which is why only two rows
        // are expected at the end.
        await store.SetNameAsync("dev3", "Robert'); --", None);
        Assert.Equal(sqlish, await store.NameAsync("dev2", None));
        Assert.Equal("Robert'); --", await store.NameAsync("dev3", None));
        Assert.Null(await store.NameAsync("nobody", None));
        // Unknown devices are left out of the result instead of being listed without a name.
        Assert.Equal(new Dictionary<string, string> { ["dev1"] = "Player7", ["dev2"] = sqlish },
            await store.NamesAsync(["dev1", "dev2", "nobody"], None));

        var rows = await All(store);
        Assert.Equal(2, rows.Count);
        Assert.Equal(80, rows[("dev1", "bomb")].Score);
        Assert.Equal(5, rows[("dev2", "drop")].Score);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Changes_since_a_cursor_bring_every_later_write_of_any_process(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var writer = db.OpenStore();
        await using var reader = db.OpenStore();
        await writer.MigrateAsync(None);
        await writer.SaveScoreAsync("early", "8x8", 10, "E", None);
        // The rows are ignored; only the cursor matters. It must be taken before the writes below
        // and after the 10, so that the 10 counts as already seen.
        var cursor = await reader.ReadAllAsync(_ => { }, None);

        await writer.SaveScoreAsync("early", "8x8", 12, "E", None);
        await writer.SaveScoreAsync("early", "8x8", 11, "E", None); // lower: no change to report
        await writer.SaveScoreAsync("late", "timer", 3, "L", None);
        await writer.SetNameAsync("early", "Renamed", None);

        var changes = await reader.ChangesSinceAsync(cursor, None);
        Assert.Contains(changes.Scores, r => r is { DeviceId: "early", Board: "8x8", Score: 12 });
        Assert.Contains(changes.Scores, r => r is { DeviceId: "late", Board: "timer", Score: 3 });
        // 10 was replaced by 12 before the changes were read, and 11 was never stored because 12
        // is higher.
        Assert.DoesNotContain(changes.Scores, r => r.Score is 10 or 11);
        Assert.Contains(("early", "Renamed"), changes.Names);

        // from the new cursor on only what is written afterwards comes (a repeat of a row is allowed, a miss is not)
        var quiet = await reader.ChangesSinceAsync(changes.Cursor, None);
        Assert.DoesNotContain(quiet.Scores, r => r.DeviceId == "early" && r.Score != 12);
        await writer.SaveScoreAsync("late", "timer", 9, "L", None);
        // Each call continues from the cursor of the one before, so this also shows that a read
        // with little or nothing new still returns a usable cursor.
        var next = await reader.ChangesSinceAsync(quiet.Cursor, None);
        Assert.Contains(next.Scores, r => r is { DeviceId: "late", Score: 9 });
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Concurrent_rising_submits_through_two_stores_leave_exactly_the_highest(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var a = db.OpenStore();
        await using var b = db.OpenStore();
        await a.MigrateAsync(None);
        await b.MigrateAsync(None);
        // 101 is prime, so the keys are all different and give a fixed shuffle: 7919 % 101 is 41,
        // so 1, 2 and 3 get 41, 82 and 22.
        var scores = Enumerable.Range(1, 100).OrderBy(i => (i * 7919) % 101).ToArray();
        // Task.Run puts each call on the thread pool, so the submits overlap even if a store does
        // its work synchronously before returning.
        await Task.WhenAll(scores.Select(s => Task.Run(() => (s % 2 == 0 ? a : b).SaveScoreAsync("one", "drop", s * 10, "P", None))));
        var rows = await All(a);
        // Single checks that one row is left for the pair, and 100 * 10 is the highest score sent.
        Assert.Equal(1000, Assert.Single(rows).Value.Score);
    }

    [PostgresFact]
    public async Task A_write_still_under_way_comes_once_it_commits_and_nothing_seen_comes_again()
    {
        await using var db = await TestDatabase.CreateAsync("postgresql");
        await using var store = db.OpenStore();
        await store.MigrateAsync(None);
        var cursor = await store.ReadAllAsync(_ => { }, None);

        // another process, slow to commit, began writing before the quick one
        await using var slow = new Npgsql.NpgsqlConnection(db.Db);
        await slow.OpenAsync(None);
        // This transaction stays open across the next two saves and reads. Its rows are inserted
        // before "quick" but become visible only after it.
        await using var tx = await slow.BeginTransactionAsync(None);
        await using (var cmd = new Npgsql.NpgsqlCommand("""
            INSERT INTO players (device_id, name, created_at) VALUES ('late', 'L', 0);
            INSERT INTO scores (device_id, board, score, reached_at) VALUES ('late', 'drop', 7, 0);
            """, slow, tx))
        {
            await cmd.ExecuteNonQueryAsync(None);
        }
        await store.SaveScoreAsync("quick", "drop", 2, "Q", None);

        var first = await store.ChangesSinceAsync(cursor, None);
        // The comparison is exact: the uncommitted "late" must not show yet, and the cursor must
        // not move past it for good.
        Assert.Equal(["quick"], first.Scores.Select(r => r.DeviceId));
        await store.SaveScoreAsync("next", "drop", 3, "N", None);
        var second = await store.ChangesSinceAsync(first.Cursor, None);
        Assert.Equal(["next"], second.Scores.Select(r => r.DeviceId)); // the open transaction does not bring "quick" back

        await tx.CommitAsync(None);
        var third = await store.ChangesSinceAsync(second.Cursor, None);
        // "late" was written before "quick" and "next" but committed after both had been read. A
        // cursor that kept only the highest position seen would skip it here, while one that went
        // back too far would bring the other two again.
        Assert.Equal(["late"], third.Scores.Select(r => r.DeviceId));
        Assert.Contains(("late", "L"), third.Names);
    }
}
