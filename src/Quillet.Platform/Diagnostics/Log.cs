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
/// The process-wide log. The host points it at standard error; tests point it at a list.
/// Never pass secrets to it.
/// </summary>
public static class Log
{
    private static ILogSink _sink = new ConsoleSink();

    public static ILogSink Sink
    {
        get => _sink;
        set => _sink = value ?? new ConsoleSink();
    }

    public static void Info(string message) => _sink.Write(LogLevel.Info, message);

    public static void Warning(string message) => _sink.Write(LogLevel.Warning, message);

    public static void Error(string message) => _sink.Write(LogLevel.Error, message);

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
