/*
 * Turns command-line arguments and configuration into a ready but not yet started leaderboard web
 * server, or into an error text. The public Build binds and checks the options; the private one
 * registers services and then lays out the request pipeline. A request under /api passes the token
 * check, the reading of its form, the outage check and the rate limiter, in that order, before an
 * endpoint runs. Endpoints validate fields, write to the store first and then hand the result to
 * the shared Standings, so the ranks in memory follow the database. Reply writes the common
 * envelope for refusals and short answers.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;

namespace Quillet.LeaderboardServer;

/// <summary>
/// The leaderboard server: four requests under /api/v1/ with form bodies, each answered with the
/// envelope {"code": …, "data": …}. Every request must carry the token in "Authorization"
/// (compared in constant time; wrong or missing is 401). Fields are checked before anything is
/// written: a failed check is 400, a body over the limit 413, too many requests 429, a database
/// that does not answer 503. /healthz and /readyz need no token.
/// </summary>
public static class LeaderboardServerApp
{
    /// <summary>Most players listed per table.</summary>
    public const int TopCount = 100;

    /// <summary>
    /// Key in HttpContext.Items under which the /api middleware leaves the checked device id for
    /// the per-device rate limiter. A null there means the request is counted by address only.
    /// </summary>
    private const string DeviceItem = "quillet.device";

    /// <summary>
    /// One shared instance, because the serializer caches what it learns about types in its
    /// options; new options for each reply would lose that cache.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    /// <summary>
    /// Maps short switches to full configuration keys, so "--port 8080" lands in the Port entry of
    /// the section that Build binds to ServerOptions.
    /// </summary>
    private static readonly Dictionary<string, string> ShortSwitches = new()
    {
        ["--token"] = ServerOptions.Section + ":Token",
        ["--host"] = ServerOptions.Section + ":Host",
        ["--port"] = ServerOptions.Section + ":Port",
        ["--db"] = ServerOptions.Section + ":Db",
    };

    /// <summary>
    /// Builds the server from the configuration (appsettings.json, environment, then
    /// <paramref name="args"/>); <paramref name="error"/> says why when the options cannot run.
    /// </summary>
    public static WebApplication? Build(string[] args, out string? error)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        // defaults below every other source: the framework's own log lines (one per request, with its
        // query string, which holds a device id) only from warnings up
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource
        {
            InitialData = new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Information",
                ["Logging:LogLevel:Microsoft"] = "Warning",
                ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Information",
            },
        });
        // Added last, so a short switch wins over appsettings.json and the environment for the
        // same key.
        builder.Configuration.AddCommandLine(args, ShortSwitches);
        var options = new ServerOptions();
        try
        {
            // Bind throws when a value cannot be converted, such as letters given for a number;
            // the catch turns that into the error text instead of letting startup crash.
            builder.Configuration.GetSection(ServerOptions.Section).Bind(options);
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
            return null;
        }
        // The environment variable is a fallback only: a token from the configuration is kept.
        // This has to come before Problem(), which judges the options as they will be used.
        if (options.Token.Length == 0)
        {
            options.Token = Environment.GetEnvironmentVariable("QUILLET_LEADERBOARD_TOKEN") ?? "";
        }
        error = options.Problem();
        return error is null ? Build(builder, options) : null;
    }

    /// <summary>
    /// Order matters from here on: services are registered before builder.Build(), and middleware
    /// runs in the order it is added, with the request log outermost, then the /api branch, then
    /// the endpoints.
    /// </summary>
    private static WebApplication Build(WebApplicationBuilder builder, ServerOptions options)
    {
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o =>
        {
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            o.UseUtcTimestamp = true;
        });
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            // Kestrel enforces this while the body is being read, so an oversized body shows up as
            // an exception from ReadFormAsync, which the /api middleware answers with 413.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
            k.Listen(options.ListenAddress()!, options.Port);
        });
        // A form with more fields or longer keys or values than this makes ReadFormAsync throw
        // InvalidDataException, which becomes a 400 and not a 413.
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 16;
            f.KeyLengthLimit = 64;
            f.ValueLengthLimit = 1024;
            f.MultipartBodyLengthLimit = options.MaxBodyBytes;
        });
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<ILeaderboardStore>(_ => LeaderboardStores.Open(options.Db, TimeSpan.FromSeconds(options.CommandTimeoutSeconds)));
        builder.Services.AddSingleton<Standings>();
        // Hands the host the singleton registered above. Registering the type by itself would
        // create a second Standings, and the one the endpoints use would not be the one the host
        // starts.
        builder.Services.AddHostedService(sp => sp.GetRequiredService<Standings>());
        builder.Services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: ["ready"]);
        builder.Services.AddRateLimiter(r =>
        {
            // A request needs a token from both buckets, the address first. Tokens are not given
            // back, so a request refused for its device has still used one of its address.
            r.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PerKey(c => c.Connection.RemoteIpAddress?.ToString(), options.RateLimit.AddressPerMinute, options.RateLimit.AddressBurst),
                PerKey(c => c.Items[DeviceItem] as string, options.RateLimit.DevicePerMinute, options.RateLimit.DeviceBurst));
            // Reply sets 429 itself, replacing the limiter's default rejection status of 503.
            r.OnRejected = (ctx, _) =>
            {
                ctx.HttpContext.Response.Headers.RetryAfter = "1";
                return new ValueTask(Reply(ctx.HttpContext, StatusCodes.Status429TooManyRequests, null, "too many requests"));
            };
        });

        var app = builder.Build();
        var store = app.Services.GetRequiredService<ILeaderboardStore>();
        var standings = app.Services.GetRequiredService<Standings>();
        var tables = new TablesReply(standings);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quillet.LeaderboardServer");
        // Hashed once here and captured by the middleware, which hashes the header of each /api
        // request and compares the two.
        byte[] tokenHash = SHA256.HashData(Encoding.UTF8.GetBytes(options.Token));
        long lastOutageLog = 0;

        // Waits for the started event because with port 0 the real port is known only once the
        // server has bound it.
        app.Lifetime.ApplicationStarted.Register(() => log.LogInformation(
            "Leaderboard server listening on {Addresses} with {Store} storage ({Where})",
            string.Join(", ", Addresses(app)), store.Kind, Where(options.Db)));

        // probes carry no token: /healthz says the process runs, /readyz that the database answers
        app.MapHealthChecks("/healthz", new HealthCheckOptions { Predicate = _ => false });
        // Selects by the tag given to DatabaseHealthCheck above; if the two strings differ, no
        // check runs and the probe reports healthy.
        app.MapHealthChecks("/readyz", new HealthCheckOptions { Predicate = c => c.Tags.Contains("ready") });

        // one line per refused or failed request, for those who turn Debug on (the path only: the query holds a device id)
        app.Use(async (context, next) =>
        {
            long started = Environment.TickCount64;
            await next(context);
            // The status is final only after next has returned. An exception that passes through
            // skips this line.
            if (context.Response.StatusCode >= 400 && log.IsEnabled(LogLevel.Debug))
            {
                log.LogDebug("Answered {Status} to {Method} {Path} in {Milliseconds} ms", context.Response.StatusCode, context.Request.Method, context.Request.Path.Value, Environment.TickCount64 - started);
            }
        });

        // UseWhen rejoins the main pipeline, so the endpoints run inside this branch's next call.
        // Whole segments are matched: "/api/v1" enters, "/apis" does not, and the health probes
        // pass by.
        app.UseWhen(c => c.Request.Path.StartsWithSegments("/api"), api =>
        {
            api.Use(async (context, next) =>
            {
                var given = context.Request.Headers.Authorization.ToString();
                // both sides are hashed to one length first, so the comparison time says nothing about the token
                var givenHash = SHA256.HashData(Encoding.UTF8.GetBytes(given));
                // The whole header value is compared, with no scheme removed: for the token "abc"
                // the header must be "abc", and "Bearer abc" is refused.
                if (given.Length == 0 || !CryptographicOperations.FixedTimeEquals(givenHash, tokenHash))
                {
                    await Reply(context, StatusCodes.Status401Unauthorized, null, "unauthorized");
                    return;
                }
                // the form is read (within the size limits) before the limiter, which counts per device
                if (context.Request.HasFormContentType)
                {
                    try
                    {
                        // The parsed form is kept on the request, so the later reads of
                        // Request.Form, here and in the endpoints, neither parse again nor block
                        // on the network.
                        await context.Request.ReadFormAsync(context.RequestAborted);
                    }
                    catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                    {
                        // This catch must stay ahead of the next one, which also matches
                        // BadHttpRequestException and would answer 400.
                        await Reply(context, StatusCodes.Status413PayloadTooLarge, null, $"the body may have at most {options.MaxBodyBytes} bytes");
                        return;
                    }
                    catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
                    {
                        await Reply(context, StatusCodes.Status400BadRequest, null, "the body is not a form this server reads");
                        return;
                    }
                }
                var device = context.Request.HasFormContentType ? context.Request.Form["device_id"].ToString() : context.Request.Query["device_id"].ToString();
                // Only a well-formed id becomes a rate limit key, so arbitrary text opens no
                // buckets. A malformed one is stored as null and refused later by the endpoint's
                // own check.
                context.Items[DeviceItem] = Validation.IsDeviceId(device) ? device : null;
                // Answered before the limiter, so requests turned away while the ranks are loading
                // or the database is out use up no tokens.
                if (!standings.IsLoaded || standings.InOutage)
                {
                    context.Response.Headers.RetryAfter = "1";
                    await Reply(context, StatusCodes.Status503ServiceUnavailable, null, "the leaderboard database is not reachable");
                    return;
                }
                // Covers the limiter and the endpoints. Once a response has started its status can
                // no longer change, so in that case the exception is left to travel on.
                try
                {
                    await next(context);
                }
                catch (StoreUnavailableException e) when (!context.Response.HasStarted)
                {
                    // Limits the warning to about one in ten seconds across all requests: after
                    // one at tick 50000, an outage at 55000 is answered but not logged.
                    // Interlocked is used because concurrent requests share the variable.
                    if (Environment.TickCount64 - Interlocked.Read(ref lastOutageLog) > 10_000)
                    {
                        Interlocked.Exchange(ref lastOutageLog, Environment.TickCount64);
                        log.LogWarning("A request found the {Store} database unreachable: {Reason}", store.Kind, e.InnerException?.Message ?? e.Message);
                    }
                    context.Response.Headers.RetryAfter = "1";
                    await Reply(context, StatusCodes.Status503ServiceUnavailable, null, "the leaderboard database is not reachable");
                }
            });
            // Must follow the middleware above, which fills in the device item; placed earlier, it
            // would find no device and count by address alone.
            api.UseRateLimiter();
        });

        var api = app.MapGroup("/api/v1");

        api.MapPost("/init-game", async context =>
        {
            var id = context.Request.HasFormContentType ? context.Request.Form["device_id"].ToString() : null;
            if (!Validation.IsDeviceId(id))
            {
                await Reply(context, 400, null, "device_id must be 1 to 128 letters, digits, '-', '_' or '.'");
                return;
            }
            // The new name is only an offer: a device that is already registered gets its stored
            // name back.
            var name = await store.RegisterAsync(id!, NewName(), context.RequestAborted);
            await Reply(context, 200, new Dictionary<string, object> { ["name"] = name, ["device_id"] = id! });
        });

        api.MapPost("/save-score", async context =>
        {
            var form = context.Request.HasFormContentType ? context.Request.Form : null;
            var id = form?["device_id"].ToString();
            var mode = form?["mode"].ToString();
            // Either one of the fixed boards or a daily one near the server's date: a board two
            // days ahead passes, one three days ahead is refused.
            bool board = Validation.IsBoard(mode) || DailyBoards.IsDailyBoard(mode, DailyBoards.Today(options.Time));
            if (!Validation.IsDeviceId(id) || !board || !Validation.TryScore(form?["score"].ToString(), out int score))
            {
                await Reply(context, 400, null, "needs device_id, mode (drop, 8x8, timer, bomb or a recent daily-8x8-/daily-drop-yyyy-mm-dd) and a score from 0 up");
                return;
            }
            // Returns the best now stored, not the score sent: submitting 50 against a best of 80
            // answers 80. If the write throws, the standings below stay untouched.
            var best = await store.SaveScoreAsync(id!, mode!, score, NewName(), context.RequestAborted);
            standings.Take([best], []);
            await Reply(context, 200, new Dictionary<string, object> { ["mode"] = mode!, ["score"] = best.Score });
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
            // The key is passed on only for a daily board; for the fixed boards the argument is
            // null.
            await tables.WriteAsync(context, id, context.RequestAborted, daily ? mode : null);
        });

        api.MapPost("/set-name", async context =>
        {
            var form = context.Request.HasFormContentType ? context.Request.Form : null;
            var id = form?["device_id"].ToString();
            if (!Validation.IsDeviceId(id) || !Validation.TryName(form?["name"].ToString(), out var name))
            {
                await Reply(context, 400, null, $"needs device_id and a name of 1 to {Validation.MaxNameLength} printable characters");
                return;
            }
            // Stores the name that TryName handed out, not the raw field, and the same value goes
            // to the standings and the reply. The database comes first, so a failed write changes
            // no name in memory.
            await store.SetNameAsync(id!, name, context.RequestAborted);
            standings.Take([], [(id!, name)]);
            await Reply(context, 200, new Dictionary<string, object> { ["name"] = name, ["device_id"] = id! });
        });

        // Under /api this is reached only after the token check, so an unknown path there without
        // a token gets 401, not 404.
        app.MapFallback(context => Reply(context, 404, null, "not found"));
        return app;
    }

    /// <summary>The addresses the started server listens on (with the real port when 0 was asked for).</summary>
    public static IReadOnlyList<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    /// <summary>Where the data is, for the log: the file, or host and database without user or password.</summary>
    private static string Where(string db)
    {
        if (!LeaderboardStores.IsConnectionString(db))
        {
            return db;
        }
        // Only host, port and database are copied out, which keeps the credentials in the
        // connection string out of the log.
        var csb = new Npgsql.NpgsqlConnectionStringBuilder(db);
        return $"{csb.Host}:{csb.Port}/{csb.Database}";
    }

    /// <summary>
    /// Builds a limiter with one token bucket per key. A bucket starts full with burst tokens; at
    /// 120 a minute it gains 2 tokens each second, at 30 a minute 1 token every 2 seconds.
    /// </summary>
    private static PartitionedRateLimiter<HttpContext> PerKey(Func<HttpContext, string?> key, int perMinute, int burst) =>
        PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            // A rate of zero switches this limiter off, which also keeps the division by perMinute
            // below from being reached with zero. A null key is likewise not limited.
            var k = perMinute == 0 ? null : key(context);
            return k is null
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetTokenBucketLimiter(k, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = burst,
                    // refilled about once a second, exactly perMinute a minute
                    TokensPerPeriod = Math.Max(1, perMinute / 60),
                    ReplenishmentPeriod = TimeSpan.FromSeconds(60.0 * Math.Max(1, perMinute / 60) / perMinute),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
        });

    /// <summary>
    /// The upper bound is exclusive, giving Player100 to Player1999. Names can repeat; players are
    /// told apart by device id.
    /// </summary>
    private static string NewName() => "Player" + RandomNumberGenerator.GetInt32(100, 2000);

    /// <summary>
    /// The status goes into both the HTTP response and the body's "code", and must be set before
    /// the body, whose first write sends the headers. "message" appears only when one is given, so
    /// successful answers lack it.
    /// </summary>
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

    /// <summary>Ready when the ranks are loaded and the database answers within two seconds.</summary>
    private sealed class DatabaseHealthCheck(ILeaderboardStore store, Standings standings) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
        {
            if (!standings.IsLoaded)
            {
                return HealthCheckResult.Unhealthy("ranks not loaded yet");
            }
            // Cancelled by whichever comes first, the probe's own cancellation or the two seconds.
            // Either can surface as OperationCanceledException, which is reported below as
            // unhealthy and not thrown.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(TimeSpan.FromSeconds(2));
            try
            {
                await store.PingAsync(timeout.Token);
                return HealthCheckResult.Healthy();
            }
            catch (Exception e) when (e is StoreUnavailableException or OperationCanceledException)
            {
                return HealthCheckResult.Unhealthy("database unreachable");
            }
        }
    }
}
