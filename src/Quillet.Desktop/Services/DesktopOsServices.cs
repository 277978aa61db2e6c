using System.ComponentModel;
using System.Diagnostics;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Os;
using Raylib_cs;

namespace Quillet.Desktop.Services;

/// <summary>
/// The desktop's OS services. Web addresses go to the system's opener (xdg-open, open, explorer) as
/// one argument of a directly started process, never through a shell, and only when they are
/// absolute http or https addresses. Screen captures are taken from the last drawn frame at the start
/// of the next one. The clipboard is the window's.
/// </summary>
public sealed class DesktopOsServices : IOsServices
{
    private readonly Engine _engine;
    private readonly Func<string, bool> _saveScreenshot;
    private readonly CaptureQueue _captures = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _openFailures = new();

    public DesktopOsServices(Engine engine, Func<string, bool> saveScreenshot)
    {
        _engine = engine;
        _saveScreenshot = saveScreenshot;
    }

    /// <summary>The program that opens addresses on this system.</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool OpenUrl(string url, Action? failedLater = null)
    {
        if (!WebAddress.IsOpenable(url))
        {
            Log.Warning($"not opening '{url}': only http and https addresses are opened");
            return false;
        }
        var info = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(url.Trim());
        try
        {
            var p = Process.Start(info);
            if (p is null)
            {
                Log.Warning($"could not open {url}: {Opener} did not start");
                return false;
            }
            // an opener that finds no browser says so by its exit code, after it was started
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) =>
            {
                int code;
                try
                {
                    code = p.ExitCode;
                }
                catch (InvalidOperationException)
                {
                    return;
                }
                finally
                {
                    p.Dispose();
                }
                if (code != 0)
                {
                    Log.Warning($"could not open {url.Trim()}: {Opener} ended with code {code}");
                    if (failedLater is not null)
                    {
                        _openFailures.Enqueue(failedLater);
                    }
                }
            };
            // the opener's chatter is not ours to show; let it go
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"could not open {url}: {e.Message}");
            return false;
        }
    }

    public void CaptureScreen(string path, Action<bool> done) => _captures.Add(path, done);

    /// <summary>Takes the captures asked for during the last frame, from what it drew (runs before the next frame's updates).</summary>
    public void EndOfFrame()
    {
        _captures.Complete(_saveScreenshot);
        while (_openFailures.TryDequeue(out var failed))
        {
            failed();
        }
    }

    public void CopyToClipboard(string text)
    {
        try
        {
            Raylib.SetClipboardText(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"clipboard: {e.Message}");
        }
    }

    public void Quit() => _engine.Quit();
}
