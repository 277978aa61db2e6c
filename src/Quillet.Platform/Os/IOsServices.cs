namespace Quillet.Platform.Os;

/// <summary>
/// What the game asks of the operating system: open a web address with the system's own opener
/// (never through a shell), capture the screen to a PNG file, put text on the clipboard, and quit.
/// </summary>
public interface IOsServices
{
    /// <summary>
    /// Opens an absolute http or https address; false (and one log line) for anything else or when no
    /// opener could be started. An opener that starts and then reports that it could not open the
    /// address calls <paramref name="failedLater"/> on the main thread, before a later frame's updates.
    /// </summary>
    bool OpenUrl(string url, Action? failedLater = null);

    /// <summary>
    /// Writes the picture of the screen as it stands at the end of this frame to <paramref name="path"/>
    /// (PNG), then calls <paramref name="done"/> with whether the file was written.
    /// </summary>
    void CaptureScreen(string path, Action<bool> done);

    void CopyToClipboard(string text);

    /// <summary>Ends the application after this frame.</summary>
    void Quit();
}

/// <summary>Only absolute http and https addresses are handed to the system opener.</summary>
public static class WebAddress
{
    public static bool IsOpenable(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}

/// <summary>
/// The screen captures asked for during a frame, taken together once that frame has been drawn. A
/// capture asked for while the finished ones are reported waits for the next frame.
/// </summary>
public sealed class CaptureQueue
{
    private readonly List<(string Path, Action<bool> Done)> _pending = new();

    public void Add(string path, Action<bool> done) => _pending.Add((path, done));

    /// <summary>Writes each capture asked for so far with <paramref name="save"/> and reports whether it was written.</summary>
    public void Complete(Func<string, bool> save)
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var (path, done) in pending)
        {
            done(save(path));
        }
    }
}
