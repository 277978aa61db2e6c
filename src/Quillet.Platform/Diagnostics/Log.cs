namespace Quillet.Platform.Diagnostics;

/// <summary>Where diagnostic lines go. Lines carry no protocol meaning.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The process-wide log. The host points <see cref="Sink"/> at standard error (the default). A test
/// that reads the lines it causes opens a <see cref="Capture"/> scope instead: the scope flows with the
/// test's own code (and the tasks and threads it starts), so tests running side by side never see each
/// other's lines. Never pass secrets to it.
/// </summary>
public static class Log
{
    private static ILogSink _sink = new ConsoleSink();
    private static readonly AsyncLocal<ILogSink?> s_captured = new();

    /// <summary>The sink of the process, used wherever no capture scope is open.</summary>
    public static ILogSink Sink
    {
        get => _sink;
        set => _sink = value ?? new ConsoleSink();
    }

    /// <summary>
    /// Sends the lines written by the calling flow (and what it starts from now on) to <paramref name="sink"/>
    /// until the returned scope is disposed, which brings back whatever that flow used before.
    /// </summary>
    public static LogCapture Capture(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var previous = s_captured.Value;
        s_captured.Value = sink;
        return new LogCapture(previous);
    }

    public static void Info(string message) => Current.Write(LogLevel.Info, message);

    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);

    public static void Error(string message) => Current.Write(LogLevel.Error, message);

    private static ILogSink Current => s_captured.Value ?? _sink;

    /// <summary>An open capture; disposing it gives the flow its earlier sink back.</summary>
    public sealed class LogCapture : IDisposable
    {
        private readonly ILogSink? _previous;
        private bool _disposed;

        internal LogCapture(ILogSink? previous) => _previous = previous;

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            s_captured.Value = _previous;
        }
    }

    /// <summary>
    /// Standard error, with repeats folded: a line that comes again and again (a failure met every
    /// frame) is written once, then counted, with a count line at 10, 100, 1000 … repeats and when
    /// another line follows.
    /// </summary>
    private sealed class ConsoleSink : ILogSink
    {
        private readonly RepeatFolder _folder = new(line => Console.Error.WriteLine(line));

        public void Write(LogLevel level, string message)
        {
            var prefix = level switch
            {
                LogLevel.Warning => "warn: ",
                LogLevel.Error => "error: ",
                _ => "",
            };
            _folder.Write(prefix + message);
        }
    }
}

/// <summary>Writes lines, folding a run of one repeated line into the first copy and count lines.</summary>
public sealed class RepeatFolder
{
    private readonly Action<string> _write;
    private readonly object _gate = new();
    private string? _last;
    private long _repeats;
    private long _reported;
    private long _nextReport = 10;

    public RepeatFolder(Action<string> write) => _write = write;

    public void Write(string line)
    {
        lock (_gate)
        {
            if (line == _last)
            {
                _repeats++;
                if (_repeats == _nextReport)
                {
                    _write($"(the line above came {_repeats} more times so far)");
                    _reported = _repeats;
                    _nextReport *= 10;
                }
                return;
            }
            EndRun();
            _last = line;
            _write(line);
        }
    }

    private void EndRun()
    {
        if (_repeats > _reported)
        {
            _write($"(the line above came {_repeats} more times)");
        }
        _repeats = 0;
        _reported = 0;
        _nextReport = 10;
    }
}

/// <summary>A sink that keeps every line, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
        }
    }

    public bool Contains(string fragment) => _lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _lines.Clear();
}
