using System.Runtime.InteropServices;

namespace Quillet.Desktop;

/// <summary>
/// SIGTERM (logout, shutdown, <c>kill</c>), SIGINT (Ctrl+C) and SIGHUP (the terminal closed) ask the
/// main loop to stop instead of ending the process at once, so the game saves and exits with code 0.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    private StopSignals()
    {
    }

    public static StopSignals Register(DesktopHost host)
    {
        var stops = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                stops._registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // the process goes on; the loop ends after its frame and the game saves
                    context.Cancel = true;
                    host.RequestStop();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // not every system has every signal (Windows has no SIGHUP)
            }
        }
        return stops;
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
        _registrations.Clear();
    }
}
