/*
 * Keeps players and best scores in SQLite through two paths. Register, save and rename become jobs
 * on a channel, which one background loop runs in batches, each batch in one transaction. Reads
 * and the migration go through Run, which opens a pooled connection and repeats the work when the
 * file is busy. The loop and the migration share one semaphore; reads do not take it. MigrateAsync
 * has to come first, since the other statements rely on its tables and seq columns. A caller then
 * reads everything once with ReadAllAsync and passes the returned cursor to ChangesSinceAsync,
 * again and again.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Quillet.LeaderboardServer;

/// <summary>
/// Players and their best score per board in one SQLite file (the default: nothing to install).
/// Every write stamps the rows it touches with the next number of one counter shared by both
/// tables; SQLite lets one writer at a time commit, so the numbers rise in commit order and
/// "everything above N" is exactly what changed since N, also for other processes on the file.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// Compared with the file's own user_version; a file already at this number skips the upgrade
    /// steps in MigrateAsync.
    /// </summary>
    private const int SchemaVersion = 2;

    // the tables that gained change numbers in the second layout
    private static readonly string[] VersionedTables = ["players", "scores"];
    /// <summary>
    /// Yields one more than the highest number in either table: with 7 in players and 9 in scores
    /// it gives 10, with both empty it gives 1. It is evaluated inside the writing statement, so it
    /// also counts rows written earlier in the same transaction.
    /// </summary>
    private const string NextSeq = "(SELECT MAX(m) + 1 FROM (SELECT COALESCE(MAX(seq), 0) AS m FROM players UNION ALL SELECT COALESCE(MAX(seq), 0) FROM scores))";

    private readonly string _connectionString;
    private const int MaxBatch = 256;

    // writers of this process queue here instead of spinning on the file lock
    private readonly SemaphoreSlim _write = new(1, 1);
    /// <summary>
    /// SingleReader holds because WriteLoop alone reads. The queue has no bound, so TryWrite fails
    /// only once the channel is completed.
    /// </summary>
    private readonly Channel<WriteJob> _jobs = Channel.CreateUnbounded<WriteJob>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    public SqliteLeaderboardStore(string path, TimeSpan commandTimeout)
    {
        // The timeout is cut to whole seconds and kept at 1 or more, because the driver takes 0 as
        // waiting without limit: 2.9 s becomes 2, 500 ms becomes 1.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = Math.Max(1, (int)commandTimeout.TotalSeconds),
        }.ToString();
        // Started last, since the loop reads the connection string set above.
        _writer = Task.Run(WriteLoop);
    }

    public string Kind => "sqlite";

    public Task MigrateAsync(CancellationToken ct) => Run(db =>
    {
        // SQLite cannot switch to WAL inside a transaction, so this runs before one begins. With
        // WAL, readers and the one writer do not block each other.
        Execute(db, "PRAGMA journal_mode = WAL;");
        // Not deferred, so the write lock is taken at once and two processes starting together
        // migrate one after the other.
        using var tx = db.BeginTransaction(deferred: false);
        Execute(db, """
            CREATE TABLE IF NOT EXISTS players (
                device_id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                created_at INTEGER NOT NULL,
                seq INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS scores (
                device_id TEXT NOT NULL REFERENCES players(device_id),
                board TEXT NOT NULL,
                score INTEGER NOT NULL,
                reached_at INTEGER NOT NULL,
                seq INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (device_id, board));
            """, tx);
        // A new file reports 0 and enters here too, but its tables were just created with seq, so
        // the column check below skips the ALTER.
        if (Scalar(db, "PRAGMA user_version;", tx) < SchemaVersion)
        {
            // the first layout had no change numbers and ranked with an index of its own
            foreach (var table in VersionedTables)
            {
                if (Scalar(db, $"SELECT COUNT(*) FROM pragma_table_info('{table}') WHERE name = 'seq';", tx) == 0)
                {
                    // Rows already there get 0, which is below any cursor from ReadAllAsync (at
                    // least 1); they arrive with the full read and not as changes.
                    Execute(db, $"ALTER TABLE {table} ADD COLUMN seq INTEGER NOT NULL DEFAULT 0;", tx);
                }
            }
            Execute(db, "DROP INDEX IF EXISTS scores_rank;", tx);
            Execute(db, $"PRAGMA user_version = {SchemaVersion};", tx);
        }
        // Has to follow the upgrade: in an older file the seq columns do not exist before it.
        Execute(db, """
            CREATE INDEX IF NOT EXISTS players_seq ON players (seq);
            CREATE INDEX IF NOT EXISTS scores_seq ON scores (seq);
            """, tx);
        tx.Commit();
        return 0;
    }, write: true, ct);

    /// <summary>
    /// A known device is answered by the read alone and queues no write.
    /// </summary>
    public async Task<string> RegisterAsync(string deviceId, string newName, CancellationToken ct) => await NameAsync(deviceId, ct) ?? await Write((db, tx) =>
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"INSERT INTO players (device_id, name, created_at, seq) VALUES ($id, $name, $now, {NextSeq}) ON CONFLICT(device_id) DO NOTHING;";
        cmd.Parameters.AddWithValue("$id", deviceId);
        cmd.Parameters.AddWithValue("$name", newName);
        cmd.Parameters.AddWithValue("$now", Now());
        cmd.ExecuteNonQuery();
        // Read back because another registration may have come in between the first read and this
        // insert; then the insert does nothing and the name stored first is returned.
        return NameOf(db, deviceId, tx) ?? newName;
    });

    /// <summary>
    /// Returns the stored best, not necessarily the score passed in. With 500 stored, saving 300 or
    /// 500 changes nothing, not even seq, and returns 500 with its earlier time; saving 600
    /// replaces score, time and seq.
    /// </summary>
    public Task<ScoreRow> SaveScoreAsync(string deviceId, string board, long score, string newName, CancellationToken ct) => Write((db, tx) =>
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        // The player comes first because the score row refers to it. For a new player with 9 as
        // the highest number, the player gets 10 and the score 11.
        cmd.CommandText = $"""
            INSERT INTO players (device_id, name, created_at, seq) VALUES ($id, $name, $now, {NextSeq}) ON CONFLICT(device_id) DO NOTHING;
            INSERT INTO scores (device_id, board, score, reached_at, seq) VALUES ($id, $board, $score, $now, {NextSeq})
            ON CONFLICT(device_id, board) DO UPDATE SET score = excluded.score, reached_at = excluded.reached_at, seq = excluded.seq
            WHERE excluded.score > scores.score;
            SELECT score, reached_at FROM scores WHERE device_id = $id AND board = $board;
            """;
        cmd.Parameters.AddWithValue("$id", deviceId);
        cmd.Parameters.AddWithValue("$name", newName);
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$score", score);
        cmd.Parameters.AddWithValue("$now", Now());
        // The inserts return no rows, so the reader opens on the final SELECT, which finds a row
        // whether the score was inserted, raised or left alone.
        using var r = cmd.ExecuteReader();
        r.Read();
        return new ScoreRow(deviceId, board, r.GetInt64(0), r.GetInt64(1));
    });

    public Task SetNameAsync(string deviceId, string name, CancellationToken ct) => Write((db, tx) =>
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        // An existing player keeps created_at but takes a new seq, which is how ChangesSinceAsync
        // finds the rename.
        cmd.CommandText = $"""
            INSERT INTO players (device_id, name, created_at, seq) VALUES ($id, $name, $now, {NextSeq})
            ON CONFLICT(device_id) DO UPDATE SET name = excluded.name, seq = excluded.seq;
            """;
        cmd.Parameters.AddWithValue("$id", deviceId);
        cmd.Parameters.AddWithValue("$name", name);
        cmd.Parameters.AddWithValue("$now", Now());
        return cmd.ExecuteNonQuery();
    });

    public Task<string?> NameAsync(string deviceId, CancellationToken ct) => Run(db => NameOf(db, deviceId), write: false, ct);

    public Task<IReadOnlyDictionary<string, string>> NamesAsync(IReadOnlyCollection<string> deviceIds, CancellationToken ct) => Run(db =>
    {
        var names = new Dictionary<string, string>();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT device_id, name FROM players WHERE device_id IN (SELECT value FROM json_each($ids));";
        // All identifiers travel as one JSON array in one parameter, so their number does not
        // change the SQL. Unknown ones are missing from the result, and an empty collection gives
        // an empty dictionary.
        cmd.Parameters.AddWithValue("$ids", System.Text.Json.JsonSerializer.Serialize(deviceIds));
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            names[r.GetString(0)] = r.GetString(1);
        }
        return (IReadOnlyDictionary<string, string>)names;
    }, write: false, ct);

    public Task<StoreCursor> ReadAllAsync(Action<ScoreRow> each, CancellationToken ct) => Run(db =>
    {
        using var tx = db.BeginTransaction(deferred: true);
        // This first read fixes the snapshot that the rows below come from too. If the highest
        // number is 41 the cursor is 42, and a write committed during the loop gets 42 or more, so
        // the next ChangesSinceAsync reports it.
        var cursor = new StoreCursor(Scalar(db, $"SELECT {NextSeq};", tx), []);
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT device_id, board, score, reached_at FROM scores;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            each(new ScoreRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        }
        return cursor;
    }, write: false, ct);

    public Task<StoreChanges> ChangesSinceAsync(StoreCursor cursor, CancellationToken ct) => Run(db =>
    {
        // Both queries need the same snapshot. Otherwise score 50 could be committed after the
        // scores were read, name 51 would still move the cursor to 52, and score 50 would never be
        // reported.
        using var tx = db.BeginTransaction(deferred: true);
        // one writer at a time commits and numbers rise in commit order: nothing is ever pending
        long next = cursor.From;
        var scores = new List<ScoreRow>();
        var names = new List<(string, string)>();
        using (var cmd = db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT device_id, board, score, reached_at, seq FROM scores WHERE seq >= $c;";
            cmd.Parameters.AddWithValue("$c", cursor.From);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                scores.Add(new ScoreRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
                // The cursor is the first number not yet seen, hence the + 1: rows 10 and 12 give
                // 13. Without changes it stays where it was.
                next = Math.Max(next, r.GetInt64(4) + 1);
            }
        }
        using (var cmd = db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT device_id, name, seq FROM players WHERE seq >= $c;";
            cmd.Parameters.AddWithValue("$c", cursor.From);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                names.Add((r.GetString(0), r.GetString(1)));
                next = Math.Max(next, r.GetInt64(2) + 1);
            }
        }
        return new StoreChanges(scores, names, new StoreCursor(next, []));
    }, write: false, ct);

    /// <summary>
    /// Counting sqlite_master makes SQLite read the file, and it works before the tables exist.
    /// </summary>
    public Task PingAsync(CancellationToken ct) => Run(db => Scalar(db, "SELECT COUNT(*) FROM sqlite_master;"), write: false, ct);

    public async ValueTask DisposeAsync()
    {
        // Order matters: closing the channel lets the loop finish what is queued and end, and only
        // then may the connections and the semaphore it uses go.
        _jobs.Writer.TryComplete();
        await _writer;
        SqliteConnection.ClearAllPools();
        _write.Dispose();
    }

    /// <summary>
    /// Queues a write. Writes waiting together are committed in one transaction, so one flush to
    /// disk serves them all; each caller is answered once the commit holding its write is done.
    /// </summary>
    private Task<T> Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        // No cancellation token is taken: once queued, a write runs even if its caller has stopped
        // waiting.
        var job = new WriteJob<T>(work);
        if (!_jobs.Writer.TryWrite(job))
        {
            throw new StoreUnavailableException("the store is closing");
        }
        return job.Result;
    }

    private async Task WriteLoop()
    {
        var batch = new List<WriteJob>(MaxBatch);
        // Turns false only when the channel is completed and empty, so queued writes are still
        // carried out on closing.
        while (await _jobs.Reader.WaitToReadAsync())
        {
            batch.Clear();
            // Takes what is waiting now and does not wait for more, so a lone write is committed
            // at once.
            while (batch.Count < MaxBatch && _jobs.Reader.TryRead(out var job))
            {
                batch.Add(job);
            }
            await _write.WaitAsync();
            try
            {
                for (int attempt = 0; ; attempt++)
                {
                    try
                    {
                        // Each attempt has its own connection and transaction; leaving the block
                        // without a commit rolls the transaction back.
                        using var db = new SqliteConnection(_connectionString);
                        db.Open();
                        using var tx = db.BeginTransaction(deferred: false);
                        foreach (var job in batch)
                        {
                            job.Run(db, tx);
                        }
                        tx.Commit();
                        break;
                    }
                    catch (SqliteException e) when (IsBusy(e) && attempt < BusyRetries)
                    {
                        // another instance holds the file; the batch was rolled back whole, so it runs again
                        await Task.Delay(BusyBackoffMs << attempt);
                    }
                }
                // Results go out only after the commit, since until then a retry can still replace
                // them.
                batch.ForEach(j => j.Done());
            }
            catch (Exception e)
            {
                // The batch fails as a whole, so each caller in it gets this same exception.
                // SQLite errors are turned into StoreUnavailableException, others are passed on
                // unchanged.
                var failure = e is SqliteException se ? new StoreUnavailableException($"the database file did not answer (SQLite error {se.SqliteErrorCode})", e) : e;
                batch.ForEach(j => j.Fail(failure));
            }
            finally
            {
                _write.Release();
            }
        }
    }

    /// <summary>
    /// The base without a type parameter lets one queue hold jobs with different result types.
    /// </summary>
    private abstract class WriteJob
    {
        public abstract void Run(SqliteConnection db, SqliteTransaction tx);
        public abstract void Done();
        public abstract void Fail(Exception e);
    }

    private sealed class WriteJob<T>(Func<SqliteConnection, SqliteTransaction, T> work) : WriteJob
    {
        /// <summary>
        /// Without this option a caller's continuation could run inside Done, on the write loop
        /// while it holds the semaphore.
        /// </summary>
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Result => _done.Task;

        /// <summary>
        /// May run several times for one job; the last attempt's result overwrites the earlier
        /// ones.
        /// </summary>
        public override void Run(SqliteConnection db, SqliteTransaction tx) => _result = work(db, tx);

        public override void Done() => _done.TrySetResult(_result!);

        public override void Fail(Exception e) => _done.TrySetException(e);
    }

    /// <summary>
    /// The work may be run again from the start after a busy answer. The token is observed only
    /// while waiting for the semaphore or between attempts, not inside the work.
    /// </summary>
    private async Task<T> Run<T>(Func<SqliteConnection, T> work, bool write, CancellationToken ct)
    {
        if (write)
        {
            // Stands outside the try, so a cancelled wait does not release a semaphore it never
            // got.
            await _write.WaitAsync(ct);
        }
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                try
                {
                    using var db = new SqliteConnection(_connectionString);
                    db.Open();
                    return work(db);
                }
                catch (SqliteException e) when (IsBusy(e) && attempt < BusyRetries)
                {
                    await Task.Delay(BusyBackoffMs << attempt, ct);
                }
            }
        }
        catch (SqliteException e)
        {
            // Reached when the retries are used up or the error is not a busy one.
            throw new StoreUnavailableException($"the database file did not answer (SQLite error {e.SqliteErrorCode})", e);
        }
        finally
        {
            if (write)
            {
                _write.Release();
            }
        }
    }

    // A file another instance is writing can answer busy or locked past the driver's own wait (WAL
    // recovery, a checkpoint); that is contention, not an outage, so the work is tried again briefly.
    private const int BusyRetries = 4;
    /// <summary>
    /// Doubled by a shift on each retry: 10, 20, 40 and 80 ms, so five attempts with 150 ms of
    /// waiting between them.
    /// </summary>
    private const int BusyBackoffMs = 10;

    /// <summary>
    /// The low byte is the primary code, 5 for busy and 6 for locked; an extended code such as 261
    /// also counts, as 261 &amp; 0xFF is 5.
    /// </summary>
    private static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 5 or 6;

    /// <summary>
    /// Null means no such player, as the column cannot be null. Inside a transaction tx must be
    /// passed, since the driver refuses a command that lacks its connection's open transaction.
    /// </summary>
    private static string? NameOf(SqliteConnection db, string deviceId, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT name FROM players WHERE device_id = $id;";
        cmd.Parameters.AddWithValue("$id", deviceId);
        return cmd.ExecuteScalar() as string;
    }

    private static void Execute(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    /// <summary>
    /// Called when a queued write runs, not when it is queued, so a retried write gets a fresh
    /// time.
    /// </summary>
    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
