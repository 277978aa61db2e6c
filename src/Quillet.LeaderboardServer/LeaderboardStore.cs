/*
 * Keeps players and their best score per board in one SQLite file. The constructor creates the
 * file and schema, so an instance is ready once built. Each public method opens its own connection
 * through Open, runs its statements and disposes the connection, so the only state the methods
 * share is the connection string and the database itself. Rank is never stored: Table derives it
 * from row order and Own by counting the rows ahead, and both must use the same ordering.
 */
using Microsoft.Data.Sqlite;

namespace Quillet.LeaderboardServer;

/// <summary>One entry of a table as the server ranks it.</summary>
public sealed record Entry(string DeviceId, string Name, long Score, int Rank);

/// <summary>
/// Players and their best score per board, in SQLite. Every statement takes its values as
/// parameters. A submitted score replaces the stored one only when it is higher; equal scores rank
/// by who reached them first.
/// </summary>
public sealed class LeaderboardStore
{
    private readonly string _connectionString;

    public LeaderboardStore(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var db = Open();
        // The journal mode is recorded in the database file, so setting it once here also covers
        // the connections opened later.
        Execute(db, "PRAGMA journal_mode = WAL;");
        // The (device_id, board) key is the conflict target SaveScore relies on, and it keeps one
        // row per device and board. The scores_rank index has the same column order as the ORDER
        // BY in Table, so the two should change together.
        Execute(db, """
            CREATE TABLE IF NOT EXISTS players (
                device_id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS scores (
                device_id TEXT NOT NULL REFERENCES players(device_id),
                board TEXT NOT NULL,
                score INTEGER NOT NULL,
                reached_at INTEGER NOT NULL,
                PRIMARY KEY (device_id, board));
            CREATE INDEX IF NOT EXISTS scores_rank ON scores (board, score DESC, reached_at, device_id);
            """);
    }

    /// <summary>The player's name, making the player (with <paramref name="newName"/>) when the device is new.</summary>
    public string Register(string deviceId, Func<string> newName)
    {
        using var db = Open();
        var name = NameOf(db, deviceId);
        if (name is not null)
        {
            return name;
        }
        // The name factory runs only when the first read found no player.
        var fresh = newName();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO players (device_id, name, created_at) VALUES ($id, $name, $now) ON CONFLICT(device_id) DO NOTHING;";
        cmd.Parameters.AddWithValue("$id", deviceId);
        cmd.Parameters.AddWithValue("$name", fresh);
        cmd.Parameters.AddWithValue("$now", Now());
        cmd.ExecuteNonQuery();
        // Read again rather than returning fresh: if another call inserted the same device in
        // between, DO NOTHING kept that name, and both callers must get the stored one.
        return NameOf(db, deviceId) ?? fresh;
    }

    /// <summary>Stores <paramref name="score"/> when it beats the player's best on <paramref name="board"/>; returns the best.</summary>
    public long SaveScore(string deviceId, string board, long score)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        // With 50 stored, submitting 70 updates score and time, and the SELECT gives 70.
        // Submitting 60 or 70 after that fails the WHERE, so the row keeps its earlier reached_at,
        // which decides ties, and 70 is returned again. The INSERT yields no rows, so
        // ExecuteScalar takes its value from the SELECT.
        cmd.CommandText = """
            INSERT INTO scores (device_id, board, score, reached_at) VALUES ($id, $board, $score, $now)
            ON CONFLICT(device_id, board) DO UPDATE SET score = excluded.score, reached_at = excluded.reached_at
            WHERE excluded.score > scores.score;
            SELECT score FROM scores WHERE device_id = $id AND board = $board;
            """;
        cmd.Parameters.AddWithValue("$id", deviceId);
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$score", score);
        cmd.Parameters.AddWithValue("$now", Now());
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    /// <summary>
    /// Only updates: for an unknown device no row matches and nothing is stored.
    /// </summary>
    public void SetName(string deviceId, string name)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "UPDATE players SET name = $name WHERE device_id = $id;";
        cmd.Parameters.AddWithValue("$id", deviceId);
        cmd.Parameters.AddWithValue("$name", name);
        cmd.ExecuteNonQuery();
    }

    public string? Name(string deviceId)
    {
        using var db = Open();
        return NameOf(db, deviceId);
    }

    /// <summary>The best <paramref name="limit"/> entries of a board, ranked, and how many entries it has.</summary>
    public (IReadOnlyList<Entry> Top, int Total) Table(string board, int limit)
    {
        using var db = Open();
        // The limit is also the list's capacity, so a negative one throws here. Zero gives an
        // empty list with the total still counted.
        var top = new List<Entry>(limit);
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = """
                SELECT s.device_id, p.name, s.score FROM scores s JOIN players p ON p.device_id = s.device_id
                WHERE s.board = $board ORDER BY s.score DESC, s.reached_at, s.device_id LIMIT $limit;
                """;
            cmd.Parameters.AddWithValue("$board", board);
            cmd.Parameters.AddWithValue("$limit", limit);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                // The rows arrive in rank order, so the position in the list is the rank: the
                // first is added while Count is 0 and gets 1.
                top.Add(new Entry(r.GetString(0), r.GetString(1), r.GetInt64(2), top.Count + 1));
            }
        }
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT COUNT(*) FROM scores WHERE board = $board;";
            cmd.Parameters.AddWithValue("$board", board);
            return (top, Convert.ToInt32(cmd.ExecuteScalar()));
        }
    }

    /// <summary>The device's entry on a board with its rank, or a zero entry (rank 0) when it has no score there.</summary>
    public Entry? Own(string deviceId, string board)
    {
        using var db = Open();
        var name = NameOf(db, deviceId);
        if (name is null)
        {
            return null;
        }
        using var cmd = db.CreateCommand();
        // Rank is one more than the number of rows ahead, under the same order as Table. With 90,
        // 80 reached at 5 and 80 reached at 7, the last has two rows ahead and gets rank 3.
        cmd.CommandText = """
            SELECT me.score, (SELECT COUNT(*) FROM scores o WHERE o.board = me.board AND
                (o.score > me.score OR (o.score = me.score AND (o.reached_at < me.reached_at OR (o.reached_at = me.reached_at AND o.device_id < me.device_id))))) + 1
            FROM scores me WHERE me.device_id = $id AND me.board = $board;
            """;
        cmd.Parameters.AddWithValue("$id", deviceId);
        cmd.Parameters.AddWithValue("$board", board);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Entry(deviceId, name, r.GetInt64(0), r.GetInt32(1)) : new Entry(deviceId, name, 0, 0);
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which hands it back to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connectionString);
        db.Open();
        return db;
    }

    private static string? NameOf(SqliteConnection db, string deviceId)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT name FROM players WHERE device_id = $id;";
        cmd.Parameters.AddWithValue("$id", deviceId);
        // With no matching row ExecuteScalar returns null, which callers read as an unknown
        // device.
        return cmd.ExecuteScalar() as string;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
