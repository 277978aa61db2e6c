namespace Quillet.LeaderboardServer;

/// <summary>A player's best on one board as the database holds it. Later <see cref="ReachedAt"/> ranks lower among equal scores.</summary>
public readonly record struct ScoreRow(string DeviceId, string Board, long Score, long ReachedAt);

/// <summary>
/// A point in the database's history: everything written at <see cref="From"/> or later, and by the
/// writers in <see cref="Pending"/> (still under way when the point was taken), comes after it.
/// </summary>
public sealed record StoreCursor(long From, IReadOnlyList<long> Pending);

/// <summary>What changed in the database since a cursor: scores that rose or appeared, and names that were set.</summary>
public sealed record StoreChanges(IReadOnlyList<ScoreRow> Scores, IReadOnlyList<(string DeviceId, string Name)> Names, StoreCursor Cursor);

/// <summary>
/// Where players and their best scores live. The database is the source of truth and may be shared
/// by several server processes: a score only ever rises, and every write that raises it is one
/// atomic statement, so concurrent submits for one device leave exactly the highest. Every
/// statement takes its values as parameters. A failure to reach the database surfaces as
/// <see cref="StoreUnavailableException"/>.
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgresql".</summary>
    string Kind { get; }

    /// <summary>Creates the tables or brings an older layout up to date; safe to run from several processes at once.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>The player's name, creating the player with <paramref name="newName"/> when the device is new.</summary>
    Task<string> RegisterAsync(string deviceId, string newName, CancellationToken ct);

    /// <summary>Keeps <paramref name="score"/> when it beats the player's best on the board (creating the player when new); returns the best now stored.</summary>
    Task<ScoreRow> SaveScoreAsync(string deviceId, string board, long score, string newName, CancellationToken ct);

    /// <summary>Sets the player's name, creating the player when new.</summary>
    Task SetNameAsync(string deviceId, string name, CancellationToken ct);

    /// <summary>The player's name, or null when the device never registered.</summary>
    Task<string?> NameAsync(string deviceId, CancellationToken ct);

    /// <summary>Names of the given devices that exist.</summary>
    Task<IReadOnlyDictionary<string, string>> NamesAsync(IReadOnlyCollection<string> deviceIds, CancellationToken ct);

    /// <summary>Every score row, handed to <paramref name="each"/>; returns the cursor from which <see cref="ChangesSinceAsync"/> goes on.</summary>
    Task<StoreCursor> ReadAllAsync(Action<ScoreRow> each, CancellationToken ct);

    /// <summary>
    /// Scores and names written since <paramref name="cursor"/>. Nothing committed after the cursor is
    /// ever skipped; a row may come twice, which is harmless because scores only rise.
    /// </summary>
    Task<StoreChanges> ChangesSinceAsync(StoreCursor cursor, CancellationToken ct);

    /// <summary>Throws <see cref="StoreUnavailableException"/> unless the database answers.</summary>
    Task PingAsync(CancellationToken ct);
}

/// <summary>The database could not be reached or did not answer in time.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Opens the store that a "--db" value names: a connection string (it has "Host=") means PostgreSQL, anything else is a SQLite file.</summary>
public static class LeaderboardStores
{
    public static bool IsConnectionString(string db) =>
        db.Contains('=') && db.Split(';').Any(part => part.Split('=', 2)[0].Trim().Equals("Host", StringComparison.OrdinalIgnoreCase));

    public static ILeaderboardStore Open(string db, TimeSpan commandTimeout) =>
        IsConnectionString(db) ? new PostgresLeaderboardStore(db, commandTimeout) : new SqliteLeaderboardStore(db, commandTimeout);
}
