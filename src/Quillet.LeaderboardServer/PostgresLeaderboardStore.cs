/*
 * Stores players and best scores in PostgreSQL and lets several server processes follow each
 * other's writes. MigrateAsync has to create the tables before the methods that read or write them
 * can work. A process loads the scores with ReadAllAsync, keeps the cursor it returns, and passes
 * it to ChangesSinceAsync, which returns the new rows and the cursor for the next call. This works
 * only while each write stamps its row's xid. Database work goes through Run, which opens a pooled
 * connection and turns outages into StoreUnavailableException.
 */
using System.Data;
using System.Net.Sockets;
using Npgsql;

namespace Quillet.LeaderboardServer;

/// <summary>
/// Players and their best score per board in PostgreSQL, for any number of server processes on one
/// database. Every row carries the id of the transaction that last wrote it. A reader's snapshot
/// shows every transaction below its xmax except those still running (its xip list), so the rows it
/// has not seen yet are exactly those written from that xmax on or by one of those: asking for
/// these next time misses nothing however the commits interleave, and reads little again.
/// </summary>
public sealed class PostgresLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// Must go up when the schema changes, since MigrateAsync writes the version only when the
    /// stored one is lower.
    /// </summary>
    private const int SchemaVersion = 1;
    // one number shared by every process of this server: only one of them migrates at a time
    private const long MigrationLock = 0x5175696C6C6574;
    /// <summary>
    /// Milliseconds since 1970 by the database's clock, so that ties between scores saved by
    /// different processes are settled by one clock. clock_timestamp moves on within a transaction,
    /// unlike now().
    /// </summary>
    private const string NowMs = "(extract(epoch from clock_timestamp()) * 1000)::bigint";
    /// <summary>
    /// The 64-bit transaction id, which does not wrap round as the 32-bit one does. The cast goes
    /// through text because PostgreSQL has no direct cast from xid8 to bigint.
    /// </summary>
    private const string CurrentXid = "pg_current_xact_id()::text::bigint";
    /// <summary>
    /// With xmax 110 and 105 still running, the point is (110, {105}). The next read then takes
    /// rows with xid 105 or from 110 up, and skips 107, which had already ended.
    /// </summary>
    private const string SnapshotPoint = "SELECT pg_snapshot_xmax(s)::text::bigint, ARRAY(SELECT x::text::bigint FROM pg_snapshot_xip(s) AS x) FROM pg_current_snapshot() AS s;";

    private readonly NpgsqlDataSource _source;

    /// <summary>
    /// Opens no connection, so an unreachable server shows up only at the first call.
    /// </summary>
    public PostgresLeaderboardStore(string connectionString, TimeSpan commandTimeout)
    {
        var csb = new NpgsqlConnectionStringBuilder(connectionString);
        if (!connectionString.Contains("Timeout", StringComparison.OrdinalIgnoreCase))
        {
            // an unreachable database is reported within seconds instead of the driver's 15 s
            csb.Timeout = 5;
            // The cast cuts off fractions, so 2.9 s becomes 2. The lower bound of 1 matters
            // because Npgsql takes 0 as no timeout at all.
            csb.CommandTimeout = Math.Max(1, (int)commandTimeout.TotalSeconds);
        }
        _source = NpgsqlDataSource.Create(csb.ConnectionString);
    }

    public string Kind => "postgresql";

    /// <summary>
    /// Can be run at each start and by several processes at once: the statements leave existing
    /// tables alone, and everything commits together or not at all.
    /// </summary>
    public Task MigrateAsync(CancellationToken ct) => Run(async db =>
    {
        await using var tx = await db.BeginTransactionAsync(ct);
        // Taken before any DDL and held until the transaction ends. A second process waits here,
        // then finds the tables and the version in place.
        await Execute(db, tx, $"SELECT pg_advisory_xact_lock({MigrationLock});", ct);
        // The xid default stamps inserted rows only; an UPDATE has to set xid itself. The two xid
        // indexes serve the lookups in ChangesSinceAsync. The "C" collation compares device ids by
        // their bytes, whatever the database's locale.
        await Execute(db, tx, $"""
            CREATE TABLE IF NOT EXISTS quillet_schema (version integer NOT NULL);
            CREATE TABLE IF NOT EXISTS players (
                device_id text COLLATE "C" PRIMARY KEY,
                name text NOT NULL,
                created_at bigint NOT NULL,
                xid bigint NOT NULL DEFAULT ({CurrentXid}));
            CREATE TABLE IF NOT EXISTS scores (
                device_id text COLLATE "C" NOT NULL REFERENCES players (device_id),
                board text NOT NULL,
                score bigint NOT NULL,
                reached_at bigint NOT NULL,
                xid bigint NOT NULL DEFAULT ({CurrentXid}),
                PRIMARY KEY (device_id, board));
            CREATE INDEX IF NOT EXISTS players_xid ON players (xid);
            CREATE INDEX IF NOT EXISTS scores_xid ON scores (xid);
            """, ct);
        // An empty table counts as version 0, so a new database gets its version row. A stored
        // version above SchemaVersion is left as it is.
        await using (var cmd = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM quillet_schema;", db, tx))
        {
            if (Convert.ToInt32(await cmd.ExecuteScalarAsync(ct)) < SchemaVersion)
            {
                await Execute(db, tx, $"DELETE FROM quillet_schema; INSERT INTO quillet_schema (version) VALUES ({SchemaVersion});", ct);
            }
        }
        await tx.CommitAsync(ct);
        // The value is unused; Run needs a result type.
        return 0;
    }, ct);

    public Task<string> RegisterAsync(string deviceId, string newName, CancellationToken ct) => Run(async db =>
    {
        if (await NameOf(db, deviceId, ct) is { } name)
        {
            return name;
        }
        await using var cmd = new NpgsqlCommand($"INSERT INTO players (device_id, name, created_at) VALUES ($1, $2, {NowMs}) ON CONFLICT (device_id) DO NOTHING;", db);
        cmd.Parameters.AddWithValue(deviceId);
        cmd.Parameters.AddWithValue(newName);
        await cmd.ExecuteNonQueryAsync(ct);
        // If another process registered the device after the first read, the insert did nothing,
        // and this read returns the name that won.
        return await NameOf(db, deviceId, ct) ?? newName;
    }, ct);

    public Task<ScoreRow> SaveScoreAsync(string deviceId, string board, long score, string newName, CancellationToken ct) => Run(async db =>
    {
        // one round trip, one implicit transaction: the player (when new), then the keep-the-greater upsert
        await using var batch = new NpgsqlBatch(db);
        var player = new NpgsqlBatchCommand($"INSERT INTO players (device_id, name, created_at) VALUES ($1, $2, {NowMs}) ON CONFLICT (device_id) DO NOTHING;");
        player.Parameters.AddWithValue(deviceId);
        player.Parameters.AddWithValue(newName);
        // All parts of the statement see the snapshot from before the upsert, so the plain SELECT
        // would still show the old row. With 50 stored, offering 70 makes up return 70, and NOT
        // EXISTS hides the old 50. Offering 40 leaves up empty, so the second branch returns 50.
        var upsert = new NpgsqlBatchCommand($"""
            WITH up AS (
                INSERT INTO scores (device_id, board, score, reached_at) VALUES ($1, $2, $3, {NowMs})
                ON CONFLICT (device_id, board) DO UPDATE
                    SET score = excluded.score, reached_at = excluded.reached_at, xid = {CurrentXid}
                    WHERE excluded.score > scores.score
                RETURNING score, reached_at)
            SELECT score, reached_at FROM up
            UNION ALL
            SELECT score, reached_at FROM scores WHERE device_id = $1 AND board = $2 AND NOT EXISTS (SELECT 1 FROM up);
            """);
        upsert.Parameters.AddWithValue(deviceId);
        upsert.Parameters.AddWithValue(board);
        upsert.Parameters.AddWithValue(score);
        // The player goes first because scores.device_id references players.
        batch.BatchCommands.Add(player);
        batch.BatchCommands.Add(upsert);
        // The player insert returns no result set, so the reader starts on the upsert's. Its block
        // ends before the second query because a connection serves one open reader at a time. No
        // row comes back when, for instance, another process inserted the device's first score
        // after this snapshot was taken.
        await using (var r = await batch.ExecuteReaderAsync(ct))
        {
            if (await r.ReadAsync(ct))
            {
                return new ScoreRow(deviceId, board, r.GetInt64(0), r.GetInt64(1));
            }
        }
        // a higher score committed by someone else after this statement began: read what is stored now
        await using var again = new NpgsqlCommand("SELECT score, reached_at FROM scores WHERE device_id = $1 AND board = $2;", db);
        again.Parameters.AddWithValue(deviceId);
        again.Parameters.AddWithValue(board);
        await using var r2 = await again.ExecuteReaderAsync(ct);
        // Relies on the conflicting row being there; nothing in this class deletes scores.
        await r2.ReadAsync(ct);
        return new ScoreRow(deviceId, board, r2.GetInt64(0), r2.GetInt64(1));
    }, ct);

    public Task SetNameAsync(string deviceId, string name, CancellationToken ct) => Run(async db =>
    {
        // Creates the player when the device is new. On conflict xid must be set by hand, or the
        // rename would keep its old stamp and ChangesSinceAsync would not report it to other
        // processes.
        await using var cmd = new NpgsqlCommand($"""
            INSERT INTO players (device_id, name, created_at) VALUES ($1, $2, {NowMs})
            ON CONFLICT (device_id) DO UPDATE SET name = excluded.name, xid = {CurrentXid};
            """, db);
        cmd.Parameters.AddWithValue(deviceId);
        cmd.Parameters.AddWithValue(name);
        return await cmd.ExecuteNonQueryAsync(ct);
    }, ct);

    public Task<string?> NameAsync(string deviceId, CancellationToken ct) => Run(db => NameOf(db, deviceId, ct), ct);

    /// <summary>
    /// Ids without a player are missing from the result, so callers must look names up with that in
    /// mind. An empty collection gives an empty dictionary.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>> NamesAsync(IReadOnlyCollection<string> deviceIds, CancellationToken ct) => Run(async db =>
    {
        var names = new Dictionary<string, string>();
        await using var cmd = new NpgsqlCommand("SELECT device_id, name FROM players WHERE device_id = ANY($1);", db);
        cmd.Parameters.AddWithValue(deviceIds.ToArray());
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            names[r.GetString(0)] = r.GetString(1);
        }
        return (IReadOnlyDictionary<string, string>)names;
    }, ct);

    /// <summary>
    /// Calls each once per row, in no set order, while the reader and transaction are open. If the
    /// call fails midway, some rows have already been handed over but no cursor is returned.
    /// </summary>
    public Task<StoreCursor> ReadAllAsync(Action<ScoreRow> each, CancellationToken ct) => Run(async db =>
    {
        await using var tx = await db.BeginTransactionAsync(IsolationLevel.RepeatableRead, ct);
        // Comes first because a repeatable-read transaction fixes its snapshot at its first query;
        // the rows read below then match the cursor exactly.
        var cursor = await Point(db, tx, ct);
        await using (var cmd = new NpgsqlCommand("SELECT device_id, board, score, reached_at FROM scores;", db, tx))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            while (await r.ReadAsync(ct))
            {
                each(new ScoreRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
            }
        }
        await tx.CommitAsync(ct);
        return cursor;
    }, ct);

    /// <summary>
    /// Returns current rows, not a history: a score raised twice since the cursor appears once,
    /// with its latest value. The caller should replace its cursor with the returned one only after
    /// taking in the rows.
    /// </summary>
    public Task<StoreChanges> ChangesSinceAsync(StoreCursor cursor, CancellationToken ct) => Run(async db =>
    {
        // one snapshot for all three reads, and the next cursor is that snapshot's point
        await using var tx = await db.BeginTransactionAsync(IsolationLevel.RepeatableRead, ct);
        var next = await Point(db, tx, ct);
        var scores = new List<ScoreRow>();
        var names = new List<(string, string)>();
        await using (var cmd = new NpgsqlCommand("SELECT device_id, board, score, reached_at FROM scores WHERE xid >= $1 OR xid = ANY($2);", db, tx))
        {
            cmd.Parameters.AddWithValue(cursor.From);
            // Transactions that were running at the last snapshot have ids below From, so the
            // first condition alone would miss their rows once they commit.
            cmd.Parameters.AddWithValue(cursor.Pending.ToArray());
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                scores.Add(new ScoreRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
            }
        }
        await using (var cmd = new NpgsqlCommand("SELECT device_id, name FROM players WHERE xid >= $1 OR xid = ANY($2);", db, tx))
        {
            cmd.Parameters.AddWithValue(cursor.From);
            cmd.Parameters.AddWithValue(cursor.Pending.ToArray());
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                names.Add((r.GetString(0), r.GetString(1)));
            }
        }
        await tx.CommitAsync(ct);
        return new StoreChanges(scores, names, next);
    }, ct);

    public Task PingAsync(CancellationToken ct) => Run(async db =>
    {
        await using var cmd = new NpgsqlCommand("SELECT 1;", db);
        return await cmd.ExecuteScalarAsync(ct);
    }, ct);

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    /// <summary>
    /// Opens a connection for each call and returns it to the pool afterwards, also on failure.
    /// There is no retry.
    /// </summary>
    private async Task<T> Run<T>(Func<NpgsqlConnection, Task<T>> work, CancellationToken ct)
    {
        try
        {
            await using var db = await _source.OpenConnectionAsync(ct);
            return await work(db);
        }
        catch (Exception e) when (IsOutage(e) && !ct.IsCancellationRequested)
        {
            // Reached only for outages, and not once the caller has cancelled, so a cancellation
            // keeps its own exception. IsOutage judges server errors by the first two characters
            // of SqlState: 57P01 counts as an outage, while 23505, a duplicate key, passes through
            // unchanged.
            throw new StoreUnavailableException("the PostgreSQL database did not answer", e);
        }
    }

    /// <summary>Connection trouble, a server shutting down or out of resources; a fault in a statement is not an outage.</summary>
    private static bool IsOutage(Exception e) => e switch
    {
        PostgresException pg => pg.SqlState.Length >= 2 && pg.SqlState[..2] is "08" or "53" or "57" or "58",
        NpgsqlException => true,
        TimeoutException or SocketException or IOException => true,
        _ => false,
    };

    private static async Task<string?> NameOf(NpgsqlConnection db, string deviceId, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand("SELECT name FROM players WHERE device_id = $1;", db);
        cmd.Parameters.AddWithValue(deviceId);
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    /// <summary>
    /// Must be the first query in a repeatable-read transaction, so that the point and the later
    /// reads share one snapshot.
    /// </summary>
    private static async Task<StoreCursor> Point(NpgsqlConnection db, NpgsqlTransaction tx, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand(SnapshotPoint, db, tx);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        await r.ReadAsync(ct);
        return new StoreCursor(r.GetInt64(0), r.GetFieldValue<long[]>(1));
    }

    private static async Task Execute(NpgsqlConnection db, NpgsqlTransaction tx, string sql, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand(sql, db, tx);
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
