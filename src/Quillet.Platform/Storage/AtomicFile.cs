using System.Text;

namespace Quillet.Platform.Storage;

/// <summary>
/// Whole-file writes that a crash or a kill can never leave half done: the content goes to a temporary
/// file in the same folder, is flushed to the disk, and is then renamed over the target. A reader sees
/// either the old file or the new one, never a mixture or a truncated one.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>Temporary files older than this are leftovers of a process that was killed mid-write.</summary>
    private static readonly TimeSpan StaleAge = TimeSpan.FromHours(1);

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text, UnixFileMode? unixMode = null) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), unixMode);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. Throws the usual IO exceptions when
    /// the folder cannot be written; the old file is then untouched. <paramref name="unixMode"/> sets the
    /// permissions of the new file on Unix (for files holding secrets).
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        var name = Path.GetFileName(full);
        // One temporary name per process and thread, so two writers never share a temporary file.
        var temp = Path.Combine(folder, $"{name}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}{TempSuffix}");
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.Create,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (unixMode is UnixFileMode mode && !OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = mode;
            }
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        RemoveStaleTemporaries(folder, name, temp);
    }

    private static void RemoveStaleTemporaries(string folder, string name, string justUsed)
    {
        try
        {
            var now = DateTime.UtcNow;
            foreach (var file in Directory.EnumerateFiles(folder, name + ".*" + TempSuffix))
            {
                if (file != justUsed && now - File.GetLastWriteTimeUtc(file) > StaleAge)
                {
                    TryDelete(file);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
