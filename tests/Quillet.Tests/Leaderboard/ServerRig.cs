using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Quillet.LeaderboardServer;

namespace Quillet.Tests.Leaderboard;

/// <summary>
/// The reference leaderboard server on 127.0.0.1 with a free port, on a fresh SQLite file unless a
/// database (file or PostgreSQL connection string) is given; started through the command line the
/// way an operator starts it, and ready (ranks loaded) when returned.
/// </summary>
internal sealed class ServerRig : IAsyncDisposable
{
    public const string Token = "Sv7Kq2Lm9Xp4Rt6Wz1Nb8Cd3Fg5Hj0Qa";

    private readonly WebApplication _app;
    private readonly string? _dir;

    private ServerRig(WebApplication app, string? dir, string root, string db)
    {
        _app = app;
        _dir = dir;
        Root = root;
        Db = db;
        BaseUrl = root + "/api/v1/";
        Client = new HttpClient { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>The address the game is pointed at, ending in /api/v1/.</summary>
    public string BaseUrl { get; }

    /// <summary>The server's address without a path (the health endpoints live there).</summary>
    public string Root { get; }

    /// <summary>The database this server uses.</summary>
    public string Db { get; }

    public HttpClient Client { get; }

    /// <summary>Starts a server; <paramref name="settings"/> are extra command-line settings ("Leaderboard:RateLimit:DeviceBurst=3").</summary>
    public static Task<ServerRig> StartAsync(string? db = null, params string[] settings) => StartAsync(db, waitReady: true, settings);

    public static async Task<ServerRig> StartAsync(string? db, bool waitReady, params string[] settings)
    {
        string? dir = null;
        if (db is null)
        {
            dir = Path.Combine(Path.GetTempPath(), "quillet-lb-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            db = Path.Combine(dir, "board.db");
        }
        string[] args =
        [
            "--token", Token, "--port", "0", "--db", db,
            "--Logging:LogLevel:Default=Warning",
            // the tests send many requests from one address and device; the limiter has tests of its own
            "--Leaderboard:RateLimit:DevicePerMinute=0", "--Leaderboard:RateLimit:AddressPerMinute=0",
            "--Leaderboard:SyncMilliseconds=20",
            .. settings.Select(s => "--" + s),
        ];
        var app = LeaderboardServerApp.Build(args, out var error) ?? throw new InvalidOperationException(error);
        await app.StartAsync();
        var root = LeaderboardServerApp.Addresses(app).Single();
        var rig = new ServerRig(app, dir, root, db);
        if (waitReady)
        {
            await rig.WaitReadyAsync();
        }
        return rig;
    }

    /// <summary>A form POST to one of the four requests, with <paramref name="token"/> (none when null) as "Authorization".</summary>
    public async Task<(HttpStatusCode Status, JsonObject Body)> Post(string op, string? token, params (string, string)[] form)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, op)
        {
            Content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        return await Send(request, token);
    }

    public async Task<(HttpStatusCode Status, JsonObject Body)> Get(string device, string mode = "drop", string? token = Token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"get-leader-board?device_id={Uri.EscapeDataString(device)}&mode={Uri.EscapeDataString(mode)}");
        return await Send(request, token);
    }

    public Task<(HttpStatusCode Status, JsonObject Body)> Save(string device, string mode, string score) =>
        Post("save-score", Token, ("mode", mode), ("device_id", device), ("score", score));

    public async Task<(HttpStatusCode Status, JsonObject Body)> Send(HttpRequestMessage request, string? token = Token)
    {
        if (token is not null)
        {
            request.Headers.TryAddWithoutValidation("Authorization", token);
        }
        using var response = await Client.SendAsync(request);
        return (response.StatusCode, (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!);
    }

    /// <summary>GET on the server root (health endpoints), without a token.</summary>
    public async Task<(HttpStatusCode Status, string Body)> Probe(string path)
    {
        using var response = await Client.GetAsync(Root + path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task WaitReadyAsync()
    {
        for (int i = 0; i < 200; i++)
        {
            if ((await Probe("/readyz")).Status == HttpStatusCode.OK)
            {
                return;
            }
            await Task.Delay(50);
        }
        throw new TimeoutException("the server did not get ready");
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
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
    }
}
