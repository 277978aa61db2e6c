namespace Quillet.Platform.Net;

/// <summary>
/// A scriptable HTTP seam for tests and offline runs: it records every request and answers with
/// <see cref="Responder"/> (or holds the request until <see cref="Complete"/> when there is none, or
/// when the responder returns null). Answers are delivered by <see cref="Pump"/>, never inside
/// <see cref="Send"/>, exactly as the real seam does.
/// </summary>
public sealed class FakeHttpTransport : IHttpTransport
{
    private readonly List<HttpRequest> _sent = new();
    private readonly List<Pending> _held = new();
    private readonly List<(Action<HttpReply> Done, HttpReply Reply)> _ready = new();

    /// <summary>Answers a request, or returns null to hold it for <see cref="Complete"/>.</summary>
    public Func<HttpRequest, HttpReply?>? Responder { get; set; }

    /// <summary>Every request sent, in order.</summary>
    public IReadOnlyList<HttpRequest> Sent => _sent;

    /// <summary>Requests waiting for <see cref="Complete"/>, oldest first.</summary>
    public IReadOnlyList<HttpRequest> Held => _held.ConvertAll(p => p.Request);

    public int InFlight => _held.Count + _ready.Count;

    public void Send(HttpRequest request, Action<HttpReply> onComplete)
    {
        _sent.Add(request);
        var reply = Responder?.Invoke(request);
        if (reply is null)
        {
            _held.Add(new Pending(request, onComplete));
        }
        else
        {
            _ready.Add((onComplete, reply));
        }
    }

    /// <summary>Answers a held request; the answer is delivered at the next <see cref="Pump"/>.</summary>
    public void Complete(HttpRequest request, HttpReply reply)
    {
        int i = _held.FindIndex(p => ReferenceEquals(p.Request, request));
        if (i < 0)
        {
            throw new InvalidOperationException("that request is not held");
        }
        _ready.Add((_held[i].Done, reply));
        _held.RemoveAt(i);
    }

    public void Pump()
    {
        if (_ready.Count == 0)
        {
            return;
        }
        var batch = _ready.ToArray();
        _ready.Clear();
        foreach (var (done, reply) in batch)
        {
            NetHttpTransport.Deliver(done, reply);
        }
    }

    /// <summary>Forgets the recorded requests (held ones stay held).</summary>
    public void ClearSent() => _sent.Clear();

    private sealed record Pending(HttpRequest Request, Action<HttpReply> Done);
}
