using Npgsql;
using Quillet.LeaderboardServer;

namespace Quillet.Tests.Leaderboard;

/// <summary>
/// Fresh databases for store and server tests: a SQLite file, or a new database on the PostgreSQL
/// server named by QUILLET_TEST_POSTGRES (a connection string; CI starts a throw-away cluster and
/// sets it). Without it the PostgreSQL cases are left out of the runs.
/// </summary>
internal sealed class TestDatabase : IAsyncDisposable
{
    public const string PostgresVariable = "QUILLET_TEST_POSTGRES";

    private readonly string? _dir;
    private readonly string? _pgName;

    private TestDatabase(string db, string? dir, string? pgName)
    {
        Db = db;
        _dir = dir;
        _pgName = pgName;
    }

    /// <summary>A SQLite file path or a PostgreSQL connection string, as given to --db.</summary>
    public string Db { get; }

    /// <summary>The kinds to run: always "sqlite", and "postgresql" when a server is given.</summary>
    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string> { "sqlite" };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable)))
        {
            kinds.Add("postgresql");
        }
        return kinds;
    }

    public static async Task<TestDatabase> CreateAsync(string kind)
    {
        if (kind == "sqlite")
        {
            var dir = Path.Combine(Path.GetTempPath(), "quillet-lbdb-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            return new TestDatabase(Path.Combine(dir, "board.db"), dir, null);
        }
        var admin = Environment.GetEnvironmentVariable(PostgresVariable) ?? throw new InvalidOperationException(PostgresVariable + " is not set");
        var name = "quillet_t_" + Guid.NewGuid().ToString("N");
        await using (var db = new NpgsqlConnection(admin))
        {
            await db.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name};", db);
            await cmd.ExecuteNonQueryAsync();
        }
        return new TestDatabase(new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString, null, name);
    }

    /// <summary>The same database through a connection string that goes to another host and port (a gate in front of it).</summary>
    public string Via(int port) => new NpgsqlConnectionStringBuilder(Db) { Host = "127.0.0.1", Port = port }.ConnectionString;

    public (string Host, int Port) Server()
    {
        var csb = new NpgsqlConnectionStringBuilder(Db);
        return (csb.Host!, csb.Port);
    }

    public ILeaderboardStore OpenStore() => LeaderboardStores.Open(Db, TimeSpan.FromSeconds(10));

    public async ValueTask DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        NpgsqlConnection.ClearAllPools();
        if (_dir is not null)
        {
            try
            {
                Directory.Delete(_dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        if (_pgName is not null)
        {
            await using var db = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
            await db.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_pgName} WITH (FORCE);", db);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
