/*
 * Checks the load tool from both ends: which target addresses its option parser accepts, and what
 * a short run against a real test server reports and leaves on the board.
 */
using Quillet.LeaderboardLoad;

namespace Quillet.Tests.Leaderboard;

public sealed class LeaderboardLoadTests
{
    /// <summary>
    /// Accepted targets use plain http, a loopback host and the API path. The refused ones include
    /// the wildcard address, a domain name that merely begins like a loopback address, https on
    /// loopback and a missing path.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/api/v1/", true)]
    [InlineData("http://127.4.5.6:5080/api/v1/", true)]
    [InlineData("http://[::1]:5080/api/v1/", true)]
    [InlineData("http://localhost:5080/api/v1/", true)]
    [InlineData("http://10.0.0.5:5080/api/v1/", false)]
    [InlineData("http://0.0.0.0:5080/api/v1/", false)]
    [InlineData("http://example.org/api/v1/", false)]
    [InlineData("http://127.0.0.1.example.org/api/v1/", false)]
    [InlineData("https://127.0.0.1:5080/api/v1/", false)]
    [InlineData("http://127.0.0.1:5080/", false)]
    public void Only_loopback_addresses_are_loaded(string url, bool accepted)
    {
        var options = LoadOptions.Parse(["--url", url, "--token", "T", "--players", "2", "--seconds", "1", "--prefill", "0"], out var error);
        // Exactly one of options and error is null, so callers can test either.
        Assert.Equal(accepted, options is not null);
        Assert.Equal(accepted, error is null);
    }

    [Fact]
    public async Task A_short_run_fills_the_board_and_ends_with_the_summary_line()
    {
        await using var server = await ServerRig.StartAsync();
        var options = LoadOptions.Parse(["--url", server.BaseUrl, "--token", ServerRig.Token, "--players", "3", "--seconds", "1", "--prefill", "40", "--warmup", "0"], out var error)!;
        Assert.Null(error);
        var output = new StringWriter();
        Assert.Equal(0, await new LoadRun(options, output).RunAsync());

        // Line ends depend on the platform's newline, so a trailing carriage return is trimmed
        // before the lines are compared.
        var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // on a failure the whole report is shown, each kind of request with its count and times
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(lines[^1], @"^load: [0-9]+ req/s, p50 [0-9]+\.[0-9] ms, p95 [0-9]+\.[0-9] ms, p99 [0-9]+\.[0-9] ms, errors 0$"), output.ToString());
        Assert.Contains("board drop: 40 players before the run", lines);
        var drop = (await server.Get("pf-00000000")).Body["data"]!["drop"]!;
        // The 40 prefilled players plus one entry for each of the 3 simulated ones make 43.
        Assert.Equal(43, (int)drop["total"]!);
    }
}
