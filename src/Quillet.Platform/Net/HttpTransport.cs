namespace Quillet.Platform.Net;

/// <summary>The two kinds of request the games send.</summary>
public enum HttpVerb
{
    Get,
    Post,
}

/// <summary>
/// One request: a verb, an absolute address, headers sent as given (no validation or rewriting of their
/// values), and for a POST the fields of a standard URL-encoded form body.
/// </summary>
public sealed record HttpRequest(
    HttpVerb Verb,
    string Url,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    IReadOnlyList<KeyValuePair<string, string>>? Form = null)
{
    /// <summary>The value of a header, or null (names compare without case).</summary>
    public string? Header(string name)
    {
        foreach (var h in Headers)
        {
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase))
            {
                return h.Value;
            }
        }
        return null;
    }

    /// <summary>The value of a form field, or null.</summary>
    public string? Field(string name)
    {
        if (Form is null)
        {
            return null;
        }
        foreach (var f in Form)
        {
            if (f.Key == name)
            {
                return f.Value;
            }
        }
        return null;
    }
}

/// <summary>How a request ended.</summary>
public enum HttpOutcome
{
    /// <summary>The server answered with a 2xx status; <see cref="HttpReply.Body"/> is its text.</summary>
    Success,
    /// <summary>No usable answer: no connection, refused, timed out, too large, or an unreadable body.</summary>
    NetworkError,
    /// <summary>The server answered with a status outside 2xx.</summary>
    HttpError,
}

/// <summary>The end of a request: outcome, HTTP status (0 without an answer), body text and an error text.</summary>
public sealed record HttpReply(HttpOutcome Outcome, int StatusCode, string Body, string Error)
{
    public bool IsSuccess => Outcome == HttpOutcome.Success;

    public static HttpReply Ok(string body, int status = 200) => new(HttpOutcome.Success, status, body, "");

    public static HttpReply Failed(string error) => new(HttpOutcome.NetworkError, 0, "", error);

    public static HttpReply Status(int status, string body = "", string? reason = null) =>
        new(HttpOutcome.HttpError, status, body, reason is null ? $"HTTP {status}" : $"HTTP {status} {reason}");
}

/// <summary>
/// The HTTP seam. <see cref="Send"/> returns at once and never blocks the frame; the completion runs
/// on the main thread, from <see cref="Pump"/>, which the engine calls once per frame before the
/// updates (see <see cref="HttpPump"/>). A completion never runs inside <see cref="Send"/> itself.
/// </summary>
public interface IHttpTransport
{
    /// <summary>Starts a request; <paramref name="onComplete"/> runs later from <see cref="Pump"/>.</summary>
    void Send(HttpRequest request, Action<HttpReply> onComplete);

    /// <summary>Runs the completions of the requests that have ended since the last call.</summary>
    void Pump();

    /// <summary>Requests sent whose completion has not run yet.</summary>
    int InFlight { get; }
}

/// <summary>Connects a transport to the frame loop: its completions are delivered at the start of every frame.</summary>
public static class HttpPump
{
    /// <summary>Drains <paramref name="transport"/> at the start of each frame of <paramref name="engine"/>.</summary>
    public static void Attach(Engine engine, IHttpTransport transport) => engine.BeforeUpdate += transport.Pump;
}
