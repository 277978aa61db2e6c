using System.Diagnostics;
using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Input;

namespace Quillet.Desktop;

/// <summary>
/// The main loop: read input, run the engine frame (or <c>--speed</c> fixed steps), draw, then wait for
/// the target rate. The application is paused while the window is minimised or has lost the focus;
/// closing the window, the game's own quit, a stop asked by the system (SIGTERM, SIGINT, SIGHUP) or
/// reaching <c>--frames</c> ends the loop, and the caller then tells the game it quits.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>One fixed step of <c>--speed</c>, in seconds.</summary>
    public const float FixedStep = 1f / 60f;

    private readonly Engine _engine;
    private readonly GameWindow _window;
    private readonly HostOptions _options;
    private readonly FrameStats? _stats;
    private readonly StartupTrace? _trace;
    private readonly HashSet<string> _reportedErrors = new(StringComparer.Ordinal);
    private volatile bool _stopRequested;

    public DesktopHost(Engine engine, GameWindow window, HostOptions options, long mainStartTicks, StartupTrace? trace = null)
    {
        _trace = trace is { On: true } ? trace : null;
        _engine = engine;
        _window = window;
        _options = options;
        _stats = options.Bench ? new FrameStats(mainStartTicks) : null;
    }

    public FrameStats? Stats => _stats;

    /// <summary>Ends the loop after the frame being run (safe to call from a signal handler's thread).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>True once a stop was asked for from outside.</summary>
    public bool StopRequested => _stopRequested;

    /// <summary>Runs until the window closes, the game quits or the frame budget is spent.</summary>
    public void Run()
    {
        long frames = 0;
        bool paused = false;
        long last = Stopwatch.GetTimestamp();
        long deadline = last;
        while (!_window.CloseRequested && !_engine.QuitRequested && !_stopRequested)
        {
            long frameStart = Stopwatch.GetTimestamp();
            float real = (float)Stopwatch.GetElapsedTime(last, frameStart).TotalSeconds;
            last = frameStart;

            bool away = _window.IsAway;
            if (away != paused)
            {
                paused = away;
                Log.Info(paused ? "application paused (window minimised or in the background)" : "application resumed");
                _engine.NotifyApplicationPause(paused);
            }
            if (_window.IsMinimized)
            {
                GameWindow.PollEvents();
                Thread.Sleep(50);
                deadline = Stopwatch.GetTimestamp();
                continue;
            }

            long allocStart = GC.GetAllocatedBytesForCurrentThread();
            var input = _window.ReadInput();
            if (_options.Speed is int steps)
            {
                Step(FixedStep, input);
                // the other steps see the pointer held where it is, and no new keys
                var held = new InputFrame(input.PointerDown, input.PointerScreen);
                for (int i = 1; i < steps && !_engine.QuitRequested; i++)
                {
                    Step(FixedStep, held);
                }
            }
            else
            {
                Step(real, input);
            }
            long allocDraw = GC.GetAllocatedBytesForCurrentThread();
            if (_trace is not null && frames == 0)
            {
                _trace.Mark("first step run");
            }
            _window.Present(_engine);
            frames++;
            if (_trace is not null && frames == 1)
            {
                _trace.Mark($"first frame shown ({_window.Art.PaintCount} pictures painted in {_window.Art.PaintMilliseconds:F0} ms)");
                Console.Error.Write(_trace.Report());
            }
            long allocEnd = GC.GetAllocatedBytesForCurrentThread();
            _stats?.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, allocDraw - allocStart, allocEnd - allocDraw);
            if (_options.Frames is long max && frames >= max)
            {
                break;
            }
            deadline = WaitForNextFrame(deadline);
        }
    }

    /// <summary>
    /// One engine frame. A behaviour that throws does not take the window down: the error is logged
    /// (once per kind of error) and the next frame runs, as routines and tweens already do.
    /// </summary>
    private void Step(float delta, in InputFrame input)
    {
        try
        {
            _engine.Frame(delta, input);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            FrameErrors++;
            if (_reportedErrors.Add(e.GetType().FullName + ": " + e.Message))
            {
                Log.Error($"a frame failed and play goes on: {e}");
            }
        }
    }

    /// <summary>Engine frames that ended in an error.</summary>
    public int FrameErrors { get; private set; }

    private long WaitForNextFrame(long deadline)
    {
        int fps = _options.Fps ?? _engine.Clock.TargetFrameRate;
        if (fps <= 0)
        {
            return Stopwatch.GetTimestamp();
        }
        long period = Stopwatch.Frequency / fps;
        long now = Stopwatch.GetTimestamp();
        deadline += period;
        if (deadline < now - period)
        {
            // fell behind (a long frame or a stop in a debugger): start the beat again from now
            deadline = now;
            return deadline;
        }
        // sleep in steps of a millisecond and start up to a millisecond early rather than spin: the
        // beat is kept by the deadline, and an idle window costs next to nothing
        long slack = Stopwatch.Frequency / 1000;
        while (deadline - Stopwatch.GetTimestamp() > slack)
        {
            Thread.Sleep(1);
        }
        return deadline;
    }
}
