using System.Net;

namespace Quillet.LeaderboardServer;

/// <summary>
/// How the server runs, bound from the "Leaderboard" section of the configuration: appsettings.json,
/// then the environment (Leaderboard__Port=5080), then the command line (--Leaderboard:Port=5080, or
/// the short forms --token, --host, --port and --db).
/// </summary>
public sealed class ServerOptions
{
    public const string Section = "Leaderboard";

    /// <summary>The exact value every request must carry in its "Authorization" header (also QUILLET_LEADERBOARD_TOKEN).</summary>
    public string Token { get; set; } = "";

    /// <summary>Address to listen on; loopback unless asked otherwise.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>Port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; } = 5080;

    /// <summary>A SQLite file, or a PostgreSQL connection string ("Host=…;Port=…;Username=…;Database=…").</summary>
    public string Db { get; set; } = "leaderboard.db";

    /// <summary>The server's clock (its date decides which daily boards are open).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Largest request body accepted, in bytes; a larger one is answered 413.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>Seconds a database statement may take before the request is answered 503.</summary>
    public int CommandTimeoutSeconds { get; set; } = 5;

    /// <summary>How often, in milliseconds, the ranks take in what other server processes wrote.</summary>
    public int SyncMilliseconds { get; set; } = 100;

    public RateLimitOptions RateLimit { get; set; } = new();

    /// <summary>What is wrong with these options, or null when they can run.</summary>
    public string? Problem()
    {
        if (string.IsNullOrEmpty(Token))
        {
            return "a token is required: --token T (or QUILLET_LEADERBOARD_TOKEN)";
        }
        if (Port is < 0 or > 65535)
        {
            return "--port needs a number from 0 to 65535";
        }
        if (ListenAddress() is null)
        {
            return $"--host needs an IP address (or localhost), not {Host}";
        }
        if (string.IsNullOrWhiteSpace(Db))
        {
            return "--db needs a file or a connection string";
        }
        if (LeaderboardStores.IsConnectionString(Db))
        {
            try
            {
                _ = new Npgsql.NpgsqlConnectionStringBuilder(Db);
            }
            catch (ArgumentException e)
            {
                // the message names the bad keyword, never the value (which may be a password)
                return "--db is not a PostgreSQL connection string this server reads: " + e.Message;
            }
        }
        if (MaxBodyBytes < 1024 || CommandTimeoutSeconds < 1 || SyncMilliseconds < 10)
        {
            return "MaxBodyBytes needs at least 1024, CommandTimeoutSeconds at least 1, SyncMilliseconds at least 10";
        }
        return RateLimit.Problem();
    }

    public IPAddress? ListenAddress() =>
        Host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback
        : IPAddress.TryParse(Host, out var address) ? address : null;
}

/// <summary>
/// Requests allowed per device and per client address: a bucket of <c>Burst</c> requests refilled at
/// <c>PerMinute</c>; past it the answer is 429. 0 per minute switches that limit off.
/// </summary>
public sealed class RateLimitOptions
{
    public int DevicePerMinute { get; set; } = 120;
    public int DeviceBurst { get; set; } = 20;
    public int AddressPerMinute { get; set; } = 1200;
    public int AddressBurst { get; set; } = 200;

    public string? Problem() =>
        DevicePerMinute < 0 || AddressPerMinute < 0 || DeviceBurst < 1 || AddressBurst < 1
            ? "rate limits need 0 or more per minute and a burst of at least 1"
            : null;
}
