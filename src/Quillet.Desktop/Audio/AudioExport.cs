/*
 * Exports the clips through Wav.ExportAll, then prints the returned paths and a timed summary, and
 * returns 0 on success or 1 on a file or path error.
 */
using System.Diagnostics;

namespace Quillet.Desktop.Audio;

/// <summary>The <c>--export-audio DIR</c> command: every clip as a WAV file, for listening.</summary>
public static class AudioExport
{
    public static int Run(string dir)
    {
        try
        {
            var sw = Stopwatch.StartNew();
            // Nothing is printed until this returns, so an export that throws lists no paths.
            var written = Wav.ExportAll(dir);
            foreach (var path in written)
            {
                Console.Out.WriteLine(path);
            }
            Console.Out.WriteLine($"export-audio: {written.Count} clips written to {Path.GetFullPath(dir)} in {sw.ElapsedMilliseconds} ms");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Exception types outside the filter pass through to the caller instead of becoming 1.
            Console.Error.WriteLine($"quillet: could not export audio to {dir}: {e.Message}");
            return 1;
        }
    }
}
