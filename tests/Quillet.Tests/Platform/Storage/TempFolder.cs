using Quillet.Platform.Diagnostics;

namespace Quillet.Tests.Platform.Storage;

/// <summary>A fresh data folder and a log that keeps its lines, both put back at the end of a test.</summary>
public sealed class TempFolder : IDisposable
{
    private readonly Log.LogCapture _logCapture;

    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillet-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        _logCapture = Log.Capture(LogLines);
    }

    public string Path { get; }

    public MemoryLogSink LogLines { get; } = new();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string AllLog => string.Join("\n", LogLines.Lines.Select(l => l.Message));

    public void Dispose()
    {
        _logCapture.Dispose();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
