namespace Quillet.LeaderboardServer;

/// <summary>How the server is started: the token it demands, where it listens and where it keeps its data.</summary>
public sealed record ServerOptions
{
    /// <summary>The exact value every request must carry in its "Authorization" header.</summary>
    public required string Token { get; init; }

    /// <summary>Address to listen on; loopback unless asked otherwise.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>Port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; } = 5080;

    /// <summary>The SQLite database file.</summary>
    public string DatabasePath { get; init; } = "leaderboard.db";

    /// <summary>The server's clock (its date decides which daily boards are open).</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Reads --token, --port, --host and --db (the token may also come from QUILLET_LEADERBOARD_TOKEN).</summary>
    public static ServerOptions Parse(string[] args, Func<string, string?> environment, out string? error)
    {
        error = null;
        string? token = environment("QUILLET_LEADERBOARD_TOKEN");
        string host = "127.0.0.1";
        int port = 5080;
        string db = "leaderboard.db";
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--token":
                    token = Next();
                    break;
                case "--host":
                    host = Next() ?? host;
                    break;
                case "--db":
                    db = Next() ?? db;
                    break;
                case "--port":
                    if (!int.TryParse(Next(), out port) || port is < 0 or > 65535)
                    {
                        error = "--port needs a number from 0 to 65535";
                    }
                    break;
                default:
                    error = $"unknown argument {args[i]}";
                    break;
            }
        }
        if (string.IsNullOrEmpty(token))
        {
            error ??= "a token is required: --token T (or QUILLET_LEADERBOARD_TOKEN)";
        }
        return new ServerOptions { Token = token ?? "", Host = host, Port = port, DatabasePath = db };
    }
}
