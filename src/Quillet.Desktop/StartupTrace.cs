using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quillet.Desktop;

/// <summary>
/// Where the milliseconds of a start go, for the one who tunes it: with QUILLET_TRACE_STARTUP=1 in the
/// environment each step of the start-up path is marked (from any thread), and the marks are written to
/// standard error once the first frame is shown, as "startup: &lt;ms since Main&gt; &lt;thread&gt; &lt;step&gt;".
/// Without the variable a mark costs a field read.
/// </summary>
public sealed class StartupTrace
{
    public const string Variable = "QUILLET_TRACE_STARTUP";

    private readonly long _mainStart;
    private readonly List<(long Ticks, string Thread, string Step)>? _marks;

    public StartupTrace(long mainStart, bool on)
    {
        _mainStart = mainStart;
        _marks = on ? new List<(long, string, string)>(64) : null;
    }

    /// <summary>The trace asked for by the environment.</summary>
    public static StartupTrace FromEnvironment(long mainStart) =>
        new(mainStart, Environment.GetEnvironmentVariable(Variable) is "1" or "true");

    public bool On => _marks is not null;

    /// <summary>Marks the end of a step.</summary>
    public void Mark(string step)
    {
        if (_marks is null)
        {
            return;
        }
        long now = Stopwatch.GetTimestamp();
        lock (_marks)
        {
            _marks.Add((now, Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture), step));
        }
    }

    /// <summary>The marks so far, one line each, in the order they were made.</summary>
    public string Report()
    {
        if (_marks is null)
        {
            return "";
        }
        var text = new StringBuilder();
        lock (_marks)
        {
            foreach (var (ticks, thread, step) in _marks)
            {
                double ms = Stopwatch.GetElapsedTime(_mainStart, ticks).TotalMilliseconds;
                text.Append(CultureInfo.InvariantCulture, $"startup: {ms,7:F1} ms  [{thread}] {step}\n");
            }
        }
        return text.ToString();
    }
}
