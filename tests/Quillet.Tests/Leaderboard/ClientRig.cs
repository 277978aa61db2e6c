/*
 * Wires an engine, an HTTP transport and a leaderboard client together so that a test can drive
 * the client frame by frame and read back what it sent and logged. Replies are scripted on Http
 * and take effect while Step or StepUntil runs frames. The static helpers build the JSON bodies
 * such replies carry. Dispose ends the log capture, so the rig belongs in a using.
 */
using Quillet.Game.Leaderboard;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Input;
using Quillet.Platform.Net;

namespace Quillet.Tests.Leaderboard;

/// <summary>A bare engine with one leaderboard client on a scripted HTTP seam, and the log kept in memory.</summary>
internal sealed class ClientRig : IDisposable
{
    public const string Url = "http://127.0.0.1:5080/api/v1/";
    public const string Token = "Tk9x2LmQ7vR4sW8zYb3nC6dF1gH5jK0p";
    public const string Device = "Dev0123456789abcdefABCDEF987654";

    public ClientRig(string url = Url, string token = Token, string device = Device, IHttpTransport? http = null)
    {
        // Capture begins before the engine and client are built, so that lines logged during their
        // construction reach Logs as well.
        _logCapture = Log.Capture(Logs);
        Engine = new Engine();
        // Pump and client must share one transport; when the caller passes its own, Http stays
        // unconnected.
        Transport = http ?? Http;
        HttpPump.Attach(Engine, Transport);
        Manager = LeaderboardManager.Create(Engine, new LeaderboardSettings(url, token), Transport, () => device);
    }

    public Engine Engine { get; }

    public FakeHttpTransport Http { get; } = new();

    public IHttpTransport Transport { get; }

    public LeaderboardManager Manager { get; }

    public MemoryLogSink Logs { get; } = new();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(1f / 60f, default(InputFrame));
        }
    }

    /// <summary>Runs frames (real time passing) until the condition holds or two seconds are up.</summary>
    public bool StepUntil(Func<bool> condition, int maxMillis = 2000)
    {
        // The condition is tested before the deadline, so one that already holds succeeds without
        // running a frame.
        var end = DateTime.UtcNow.AddMilliseconds(maxMillis);
        while (!condition())
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }
            Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// The code is pasted in as raw JSON: 500 becomes a number, and a text code needs its own
    /// quotes.
    /// </summary>
    public static string Envelope(string data, string code = "200") => $$"""{"code":{{code}},"data":{{data}}}""";

    public static HttpReply Ok(string data) => HttpReply.Ok(Envelope(data));

    /// <summary>A download reply whose "drop" table lists the given names with scores 100, 90, …</summary>
    public static string Tables(string? me = "Me", params string[] names)
    {
        // A third name gets score 80 and device d2. Rank is 77 at each position, so rows numbered
        // 1, 2, 3 cannot have copied it.
        var players = string.Join(",", names.Select((n, i) => $$"""{"name":"{{n}}","score":{{100 - i * 10}},"device_id":"d{{i}}","rank":77}"""));
        var current = me is null ? "null" : $$"""{"name":"{{me}}","score":"55","device_id":"{{Device}}","rank":4}""";
        return "{\"drop\":{\"current_user\":" + current + ",\"total\":" + names.Length + ",\"_players\":[" + players + "]}}";
    }

    private readonly Log.LogCapture _logCapture;

    public void Dispose() => _logCapture.Dispose();
}
