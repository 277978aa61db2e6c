/*
 * Turns the command line into checked settings for one load run, or into an error message. Parse
 * first reads the arguments as pairs of key and value, testing numbers against their ranges, then
 * checks the token, the address and, through IsLoopback, the host. It returns a record only when
 * these checks have passed; otherwise it returns null and sets error.
 */
using System.Globalization;
using System.Net;

namespace Quillet.LeaderboardLoad;

/// <summary>What one run does: where it sends (a loopback address only), how many players, for how long, after filling how many.</summary>
public sealed record LoadOptions(Uri Url, string Token, int Players, int Seconds, int Prefill, int WarmupSeconds, long MaxRequests, int Rate)
{
    public const string Usage =
        "usage: Quillet.LeaderboardLoad --url http://127.0.0.1:PORT/api/v1/ --token T --players N --seconds S --prefill P [--warmup 2] [--max-requests 20000000] [--rate R]";
    // --rate R paces all players together to about R requests a second (0, the default: each player sends as fast as it is answered)

    public static LoadOptions? Parse(string[] args, out string? error)
    {
        error = null;
        string? url = null, token = null;
        int players = 200, seconds = 30, prefill = 0, warmup = 2, rate = 0;
        long maxRequests = 20_000_000;
        // Stops at the first bad pair, so the message names that one. A key given twice keeps its
        // last value.
        for (int i = 0; i < args.Length && error is null; i += 2)
        {
            string key = args[i];
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            // A failed TryParse sets its variable to 0, but ok is then false and Parse returns
            // null, so that 0 goes nowhere.
            bool ok = value is not null && key switch
            {
                "--url" => (url = value) is not null,
                "--token" => (token = value) is not null,
                "--players" => int.TryParse(value, CultureInfo.InvariantCulture, out players) && players is > 0 and <= 10_000,
                "--seconds" => int.TryParse(value, CultureInfo.InvariantCulture, out seconds) && seconds is > 0 and <= 3600,
                "--prefill" => int.TryParse(value, CultureInfo.InvariantCulture, out prefill) && prefill is >= 0 and <= 10_000_000,
                "--warmup" => int.TryParse(value, CultureInfo.InvariantCulture, out warmup) && warmup is >= 0 and <= 60,
                "--rate" => int.TryParse(value, CultureInfo.InvariantCulture, out rate) && rate >= 0,
                "--max-requests" => long.TryParse(value, CultureInfo.InvariantCulture, out maxRequests) && maxRequests > 0,
                _ => false,
            };
            if (!ok)
            {
                // Only the last key can lack a value: a trailing --players gives "--players needs
                // a value", while --players 0 gives "bad argument --players 0".
                error = key.StartsWith("--", StringComparison.Ordinal) && value is null ? $"{key} needs a value" : $"bad argument {key} {value}";
            }
        }
        if (error is not null)
        {
            return null;
        }
        if (string.IsNullOrEmpty(token))
        {
            error = "--token is required";
            return null;
        }
        // The closing slash matters because request names are resolved against this address:
        // save-score becomes /api/v1/save-score, but without the slash v1 would be replaced. A
        // missing --url is null and fails TryCreate.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !uri.AbsolutePath.EndsWith("/api/v1/", StringComparison.Ordinal))
        {
            error = "--url needs an http address ending in /api/v1/";
            return null;
        }
        if (!IsLoopback(uri.Host))
        {
            error = $"refusing {uri.Host}: this tool only sends load to a loopback address (127.0.0.1, ::1 or localhost)";
            return null;
        }
        return new LoadOptions(uri, token, players, seconds, prefill, warmup, maxRequests, rate);
    }

    /// <summary>True for a literal loopback address, or "localhost" when every address it resolves to is loopback.</summary>
    public static bool IsLoopback(string host)
    {
        // Uri.Host gives an IPv6 address in brackets, so [::1] becomes ::1 here.
        host = host.Trim('[', ']');
        if (IPAddress.TryParse(host, out var address))
        {
            return IPAddress.IsLoopback(address);
        }
        if (!host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        try
        {
            var all = Dns.GetHostAddresses(host);
            // All is true for an empty list, hence the test of the length.
            return all.Length > 0 && all.All(IPAddress.IsLoopback);
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }
}
