using Microsoft.AspNetCore.Builder;
using Quillet.LeaderboardServer;

namespace Quillet.Tests.Leaderboard;

/// <summary>The reference leaderboard server on 127.0.0.1 with a free port and a fresh database.</summary>
internal sealed class ServerRig : IAsyncDisposable
{
    public const string Token = "Sv7Kq2Lm9Xp4Rt6Wz1Nb8Cd3Fg5Hj0Qa";

    private readonly WebApplication _app;
    private readonly string _dir;

    private ServerRig(WebApplication app, string dir, string baseUrl)
    {
        _app = app;
        _dir = dir;
        BaseUrl = baseUrl;
        Client = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(5) };
    }

    /// <summary>The address the game is pointed at, ending in /api/v1/.</summary>
    public string BaseUrl { get; }

    public HttpClient Client { get; }

    public static async Task<ServerRig> StartAsync()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-lb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var app = LeaderboardServerApp.Build(new ServerOptions { Token = Token, Port = 0, DatabasePath = Path.Combine(dir, "board.db") });
        await app.StartAsync();
        var address = LeaderboardServerApp.Addresses(app).Single();
        return new ServerRig(app, dir, address + "/api/v1/");
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
