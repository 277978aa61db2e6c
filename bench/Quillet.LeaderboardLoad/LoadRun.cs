/*
 * Puts load on a leaderboard server through one shared HttpClient and prints throughput, latency
 * percentiles and errors. RunAsync reads the board's total, lets Prefill add the missing players,
 * then runs one Play task per player and merges the results when all have ended. Each player fills
 * its own PlayerResult, so the tasks need no lock. A bad answer to BoardTotal ends the run,
 * whereas Play and Prefill count a failed request and go on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;

namespace Quillet.LeaderboardLoad;

/// <summary>
/// Fills the "drop" board with prefilled players, then plays many players at once as the game
/// does: register, submit a rising score, read the tables, now and then a new name. Every loop
/// ends by the clock and by a request count.
/// </summary>
public sealed class LoadRun(LoadOptions options, TextWriter output) : IDisposable
{
    private const int PrefillParallel = 256;
    /// <summary>
    /// BoardTotal also has this name written out as a key of the reply, so the two must change
    /// together.
    /// </summary>
    private const string Board = "drop";

    /// <summary>
    /// One connection per parallel sender, so that no request queues for one and adds that wait to
    /// its latency: 200 players get 256, 1,000 players get 1,000.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = Math.Max(options.Players, PrefillParallel),
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
    })
    {
        BaseAddress = options.Url,
        Timeout = TimeSpan.FromSeconds(10),
    };

    private long _sent;

    public void Dispose() => _http.Dispose();

    public async Task<int> RunAsync()
    {
        int total = await BoardTotal();
        // Only the shortfall is added: with 300 players present and a prefill of 1,000, indices
        // 300 to 999 are sent.
        if (total < options.Prefill)
        {
            await Prefill(total, options.Prefill);
        }
        output.WriteLine($"board {Board}: {await BoardTotal()} players before the run");

        var results = new PlayerResult[options.Players];
        var clock = Stopwatch.StartNew();
        // The clock also covers the warm-up: with 2 and 30 seconds, requests are measured from 2 s
        // to 32 s.
        var measureFrom = TimeSpan.FromSeconds(options.WarmupSeconds);
        var end = measureFrom + TimeSpan.FromSeconds(options.Seconds);
        // A random tag in the device ids makes each run register new players instead of raising
        // the scores of earlier ones.
        string run = Convert.ToHexString(BitConverter.GetBytes(Random.Shared.NextInt64()))[..8].ToLowerInvariant();
        await Task.WhenAll(Enumerable.Range(0, options.Players).Select(p => Task.Run(async () =>
            results[p] = await Play($"lp-{run}-{p}", clock, measureFrom, end))));

        var all = results.SelectMany(r => r.Latencies.Select(l => l.Millis)).ToArray();
        long errors = results.Sum(r => r.Errors);
        foreach (var op in new[] { "init-game", "save-score", "get-leader-board", "set-name" })
        {
            var of = results.SelectMany(r => r.Latencies).Where(l => l.Op == op).Select(l => l.Millis).ToArray();
            Array.Sort(of);
            output.WriteLine($"  {op}: {of.Length} requests, p50 {Pct(of, 50)} ms, p99 {Pct(of, 99)} ms");
        }
        Array.Sort(all);
        // Divides by the measured seconds alone, since warm-up requests are not in the list;
        // failed requests are.
        double rate = all.Length / (double)options.Seconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"load: {rate:F0} req/s, p50 {Pct(all, 50)} ms, p95 {Pct(all, 95)} ms, p99 {Pct(all, 99)} ms, errors {errors}"));
        return 0;
    }

    /// <summary>
    /// Nearest rank on an ascending array: for 10 values, p50 takes index 4 and p99 index 9.
    /// </summary>
    private static string Pct(double[] sorted, int p) =>
        sorted.Length == 0 ? "0.0" : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1)].ToString("F1", CultureInfo.InvariantCulture);

    private sealed class PlayerResult
    {
        public List<(string Op, double Millis)> Latencies { get; } = [];
        public long Errors { get; set; }
    }

    private async Task<PlayerResult> Play(string device, Stopwatch clock, TimeSpan measureFrom, TimeSpan end)
    {
        var result = new PlayerResult();
        var random = new Random(device.GetHashCode());
        int score = 0, turn = 0;
        // The total rate is shared out among the players: 200 players at 1,000 requests a second
        // each send every 0.2 s. The random first due time below keeps them from starting in one
        // burst.
        var pace = options.Rate > 0 ? TimeSpan.FromSeconds(options.Players / (double)options.Rate) : TimeSpan.Zero;
        var due = clock.Elapsed + pace * random.NextDouble();
        async Task Step(string op, Func<Task<bool>> send)
        {
            if (pace > TimeSpan.Zero)
            {
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    await Task.Delay(wait);
                }
                // The next time counts from the last due time, so small delays don't add up; a
                // late player doesn't catch up in a burst. With a pace of 0.2 s and due at 1.0 s,
                // sending at 1.05 s gives 1.2 s, and at 3.0 s gives 3.0 s.
                due = TimeSpan.FromTicks(Math.Max(due.Ticks, clock.Elapsed.Ticks - pace.Ticks)) + pace;
            }
            // Taken after the pacing delay, which is no part of the latency.
            var started = clock.Elapsed;
            bool ok;
            try
            {
                ok = await send();
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                ok = false;
            }
            // A request counts only if it starts after the warm-up and finishes before the end.
            if (started >= measureFrom && clock.Elapsed <= end)
            {
                result.Latencies.Add((op, (clock.Elapsed - started).TotalMilliseconds));
                if (!ok)
                {
                    result.Errors++;
                }
            }
        }
        await Step("init-game", () => Post("init-game", ("device_id", device)));
        // The end is tested between rounds, so a round under way is finished, though Step leaves
        // out its late requests.
        while (clock.Elapsed < end && Interlocked.Increment(ref _sent) <= options.MaxRequests)
        {
            score += random.Next(1, 50);
            await Step("save-score", () => Post("save-score", ("mode", Board), ("device_id", device), ("score", score.ToString(CultureInfo.InvariantCulture))));
            await Step("get-leader-board", () => Get(device, Board));
            if (++turn % 20 == 0)
            {
                await Step("set-name", () => Post("set-name", ("name", "Load " + turn), ("device_id", device)));
            }
        }
        return result;
    }

    private async Task Prefill(int from, int to)
    {
        output.WriteLine($"prefill: {from} -> {to} players on {Board}");
        var clock = Stopwatch.StartNew();
        // Increment returns the new value, so starting one below makes the first index equal to
        // from. The workers share this counter, and each index is taken once.
        long next = from - 1, failed = 0;
        await Task.WhenAll(Enumerable.Range(0, PrefillParallel).Select(_ => Task.Run(async () =>
        {
            long i;
            while ((i = Interlocked.Increment(ref next)) < to)
            {
                // scores spread over 0 … 999,999 so that new players land all over the board
                long score = (i * 2_654_435_761L) % 1_000_000;
                bool ok = false;
                // A retry sends the same id and score; after three failures the player is skipped
                // and counted.
                for (int attempt = 0; attempt < 3 && !ok; attempt++)
                {
                    try
                    {
                        ok = await Post("save-score", ("mode", Board), ("device_id", $"pf-{i:D8}"), ("score", score.ToString(CultureInfo.InvariantCulture)));
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                    }
                }
                if (!ok)
                {
                    Interlocked.Increment(ref failed);
                }
                if ((i + 1) % 100_000 == 0)
                {
                    output.WriteLine($"prefill: {i + 1} ({(i + 1 - from) / Math.Max(0.001, clock.Elapsed.TotalSeconds):F0}/s)");
                }
            }
        })));
        output.WriteLine($"prefill: done in {clock.Elapsed.TotalSeconds:F0} s, {failed} failed");
    }

    private async Task<int> BoardTotal()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"get-leader-board?device_id=load-probe&mode={Board}");
        request.Headers.TryAddWithoutValidation("Authorization", options.Token);
        using var response = await _http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new InvalidOperationException($"the server answered {(int)response.StatusCode}: {body}");
        }
        return (int)JsonNode.Parse(body)!["data"]!["drop"]!["total"]!;
    }

    private async Task<bool> Post(string op, params (string, string)[] form)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, op)
        {
            Content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        // Awaited here because the using would otherwise dispose the request while it is being
        // sent.
        return await Send(request);
    }

    private async Task<bool> Get(string device, string board)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"get-leader-board?device_id={device}&mode={board}");
        return await Send(request);
    }

    private async Task<bool> Send(HttpRequestMessage request)
    {
        request.Headers.TryAddWithoutValidation("Authorization", options.Token);
        using var response = await _http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        // The reply carries its own code, so HTTP 200 alone is not success: the body must begin
        // with exactly this text.
        return response.StatusCode == HttpStatusCode.OK && body.StartsWith("{\"code\":200", StringComparison.Ordinal);
    }
}
