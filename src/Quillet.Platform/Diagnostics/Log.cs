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

    private sealed class ConsoleSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            var prefix = level switch
            {
                LogLevel.Warning => "warn: ",
                LogLevel.Error => "error: ",
                _ => "",
            };
            Console.Error.WriteLine(prefix + message);
        }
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
