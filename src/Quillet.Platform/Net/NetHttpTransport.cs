using System.Collections.Concurrent;
using System.Text;
using Quillet.Platform.Diagnostics;

namespace Quillet.Platform.Net;

/// <summary>
/// The real HTTP seam over <see cref="HttpClient"/>. Each request runs on the thread pool; its reply
/// is put on a queue that <see cref="Pump"/> drains on the main thread. A request that takes longer
/// than <see cref="Timeout"/> (headers and body together) or whose body is larger than
/// <see cref="MaxReplyBytes"/> ends as a network error. Redirects are not followed, so headers never
/// travel to an address other than the one asked for.
/// </summary>
public sealed class NetHttpTransport : IHttpTransport, IDisposable
{
    /// <summary>Default limit on a reply body: 1 MiB.</summary>
    public const int DefaultMaxReplyBytes = 1 << 20;

    private readonly HttpClient _client;
    private readonly ConcurrentQueue<(Action<HttpReply> Done, HttpReply Reply)> _finished = new();
    private int _inFlight;

    public NetHttpTransport(TimeSpan? timeout = null, int maxReplyBytes = DefaultMaxReplyBytes, HttpMessageHandler? handler = null)
    {
        Timeout = timeout ?? TimeSpan.FromSeconds(10);
        MaxReplyBytes = maxReplyBytes;
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // the per-request cancellation below is the one timeout; the client's own stays out of the way
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public TimeSpan Timeout { get; }

    public int MaxReplyBytes { get; }

    public int InFlight => Volatile.Read(ref _inFlight);

    public void Send(HttpRequest request, Action<HttpReply> onComplete)
    {
        Interlocked.Increment(ref _inFlight);
        // even building the message (address parsing, DNS) happens off the main thread
        _ = Task.Run(async () =>
        {
            var reply = await RunAsync(request).ConfigureAwait(false);
            _finished.Enqueue((onComplete, reply));
        });
    }

    public void Pump()
    {
        // count first: completions queued while these run wait for the next frame
        int n = _finished.Count;
        for (int i = 0; i < n && _finished.TryDequeue(out var item); i++)
        {
            Interlocked.Decrement(ref _inFlight);
            Deliver(item.Done, item.Reply);
        }
    }

    internal static void Deliver(Action<HttpReply> done, HttpReply reply)
    {
        try
        {
            done(reply);
        }
        catch (Exception e)
        {
            Log.Error($"http: a reply handler failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private async Task<HttpReply> RunAsync(HttpRequest request)
    {
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var message = Build(request);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is long declared && declared > MaxReplyBytes)
            {
                return HttpReply.Failed($"reply larger than {MaxReplyBytes} bytes");
            }
            var body = await ReadLimitedAsync(response.Content, cts.Token).ConfigureAwait(false);
            if (body is null)
            {
                return HttpReply.Failed($"reply larger than {MaxReplyBytes} bytes");
            }
            int status = (int)response.StatusCode;
            if (status is < 200 or > 299)
            {
                return HttpReply.Status(status, body, response.ReasonPhrase);
            }
            return HttpReply.Ok(body, status);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return HttpReply.Failed($"no reply within {Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            return HttpReply.Failed(e.Message);
        }
    }

    private static HttpRequestMessage Build(HttpRequest request)
    {
        var uri = new Uri(request.Url, UriKind.Absolute);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException($"not an http address (scheme {uri.Scheme})");
        }
        var message = new HttpRequestMessage(request.Verb == HttpVerb.Post ? HttpMethod.Post : HttpMethod.Get, uri);
        foreach (var h in request.Headers)
        {
            // values go out exactly as given (a bare token in Authorization has no scheme word)
            if (!message.Headers.TryAddWithoutValidation(h.Key, h.Value))
            {
                throw new ArgumentException($"header {h.Key} cannot be sent");
            }
        }
        if (request.Verb == HttpVerb.Post)
        {
            message.Content = new FormUrlEncodedContent(request.Form ?? []);
        }
        return message;
    }

    /// <summary>The body as text, or null when it is larger than the limit.</summary>
    private async Task<string?> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            if (buffer.Length + read > MaxReplyBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        var encoding = Encoding.UTF8;
        var charset = content.Headers.ContentType?.CharSet;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }
        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public void Dispose() => _client.Dispose();
}
