namespace Quillet.Platform.Os;

/// <summary>
/// What the game asks of the operating system: open a web address with the system's own opener
/// (never through a shell), capture the screen to a PNG file, put text on the clipboard, and quit.
/// </summary>
public interface IOsServices
{
    /// <summary>Opens an absolute http or https address; false (and one log line) for anything else or on failure.</summary>
    bool OpenUrl(string url);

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
