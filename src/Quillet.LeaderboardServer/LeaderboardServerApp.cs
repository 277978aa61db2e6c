using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Quillet.LeaderboardServer;

/// <summary>
/// The leaderboard server: four requests under /api/v1/ with form bodies, each answered with the
/// envelope {"code": …, "data": …}. Every request must carry the token in "Authorization"
/// (compared in constant time; wrong or missing is 401). Fields are checked before use: a failed
/// check is 400 with the envelope's code 400.
/// </summary>
public static class LeaderboardServerApp
{
    /// <summary>Most players listed per table.</summary>
    public const int TopCount = 100;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    public static WebApplication Build(ServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = 16 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Listen(System.Net.IPAddress.Parse(options.Host), options.Port);
        });
        var app = builder.Build();
        var store = new LeaderboardStore(options.DatabasePath);
        byte[] tokenHash = SHA256.HashData(Encoding.UTF8.GetBytes(options.Token));

        app.Use(async (context, next) =>
        {
            var given = context.Request.Headers.Authorization.ToString();
            // both sides are hashed to one length first, so the comparison time says nothing about the token
            var givenHash = SHA256.HashData(Encoding.UTF8.GetBytes(given));
            if (given.Length == 0 || !CryptographicOperations.FixedTimeEquals(givenHash, tokenHash))
            {
                await Reply(context, StatusCodes.Status401Unauthorized, null, "unauthorized");
                return;
            }
            await next(context);
        });

        var api = app.MapGroup("/api/v1");

        api.MapPost("/init-game", async context =>
        {
            var form = await ReadForm(context);
            var id = form?["device_id"].ToString();
            if (!Validation.IsDeviceId(id))
            {
                await Reply(context, 400, null, "device_id must be 1 to 128 letters, digits, '-', '_' or '.'");
                return;
            }
            var name = store.Register(id!, NewName);
            await Reply(context, 200, new Dictionary<string, object> { ["name"] = name, ["device_id"] = id! });
        });

        api.MapPost("/save-score", async context =>
        {
            var form = await ReadForm(context);
            var id = form?["device_id"].ToString();
            var mode = form?["mode"].ToString();
            bool board = Validation.IsBoard(mode) || DailyBoards.IsDailyBoard(mode, DailyBoards.Today(options.Time));
            if (!Validation.IsDeviceId(id) || !board || !Validation.TryScore(form?["score"].ToString(), out int score))
            {
                await Reply(context, 400, null, "needs device_id, mode (drop, 8x8, timer, bomb or a recent daily-8x8-/daily-drop-yyyy-mm-dd) and a score from 0 up");
                return;
            }
            store.Register(id!, NewName);
            long best = store.SaveScore(id!, mode!, score);
            await Reply(context, 200, new Dictionary<string, object> { ["mode"] = mode!, ["score"] = best });
        });

        api.MapGet("/get-leader-board", async context =>
        {
            var id = context.Request.Query["device_id"].ToString();
            var mode = context.Request.Query["mode"].ToString();
            bool daily = DailyBoards.IsDailyBoard(mode, DailyBoards.Today(options.Time));
            if (!Validation.IsDeviceId(id) || !(Validation.IsBoard(mode) || daily))
            {
                await Reply(context, 400, null, "needs device_id and mode (drop, 8x8, timer, bomb or a recent daily-8x8-/daily-drop-yyyy-mm-dd)");
                return;
            }
            var data = new Dictionary<string, object>
            {
                ["drop"] = TableJson(store, id, "drop"),
                ["classc8x8"] = TableJson(store, id, "8x8"),
                ["bomb"] = TableJson(store, id, "bomb"),
                ["timer"] = TableJson(store, id, "timer"),
            };
            if (daily)
            {
                data["daily"] = TableJson(store, id, mode);
            }
            await Reply(context, 200, data);
        });

        api.MapPost("/set-name", async context =>
        {
            var form = await ReadForm(context);
            var id = form?["device_id"].ToString();
            if (!Validation.IsDeviceId(id) || !Validation.TryName(form?["name"].ToString(), out var name))
            {
                await Reply(context, 400, null, $"needs device_id and a name of 1 to {Validation.MaxNameLength} printable characters");
                return;
            }
            store.Register(id!, () => name);
            store.SetName(id!, name);
            await Reply(context, 200, new Dictionary<string, object> { ["name"] = name, ["device_id"] = id! });
        });

        app.MapFallback(context => Reply(context, 404, null, "not found"));
        return app;
    }

    /// <summary>The addresses the started server listens on (with the real port when 0 was asked for).</summary>
    public static IReadOnlyList<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    private static Dictionary<string, object?> TableJson(LeaderboardStore store, string deviceId, string board)
    {
        var (top, total) = store.Table(board, TopCount);
        var own = store.Own(deviceId, board);
        return new Dictionary<string, object?>
        {
            ["current_user"] = own is null ? null : PlayerJson(own, deviceId),
            ["total"] = total,
            ["_players"] = top.Select(e => PlayerJson(e, deviceId)).ToList(),
        };
    }

    /// <summary>
    /// One entry as listed to <paramref name="asker"/>. A device identifier is all it takes to submit
    /// scores or rename a player, so only the asker's own entry carries one; the others' are empty.
    /// </summary>
    private static Dictionary<string, object> PlayerJson(Entry e, string asker) => new()
    {
        ["name"] = e.Name,
        ["score"] = e.Score,
        ["device_id"] = e.DeviceId == asker ? e.DeviceId : "",
        ["rank"] = e.Rank,
    };

    private static string NewName() => "Player" + RandomNumberGenerator.GetInt32(100, 2000);

    private static async Task<IFormCollection?> ReadForm(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
        {
            return null;
        }
        try
        {
            return await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            return null;
        }
    }

    private static Task Reply(HttpContext context, int status, object? data, string? message = null)
    {
        context.Response.StatusCode = status;
        var body = new Dictionary<string, object?> { ["code"] = status, ["data"] = data };
        if (message is not null)
        {
            body["message"] = message;
        }
        return context.Response.WriteAsJsonAsync(body, Json);
    }
}
