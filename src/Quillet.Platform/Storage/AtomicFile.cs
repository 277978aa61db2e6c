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
                BufferSize = 0, // the bytes go out in one write: no buffer of the stream's own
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

    /// <summary>
    /// Removes the temporaries a killed writer left in <paramref name="folder"/>: every
    /// "&lt;name&gt;.&lt;process&gt;.&lt;thread&gt;.tmp" of a file <paramref name="isOurs"/> knows whose process is
    /// gone or is no game of ours (a number the system gave to another program since). A temporary of
    /// a live game still writing stays, unless it is over an hour old. Returns how many were removed.
    /// Called once at start.
    /// </summary>
    public static int RemoveLeftovers(string folder, Func<string, bool> isOurs)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder))
            {
                return 0;
            }
            var now = DateTime.UtcNow;
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                if (TemporaryOf(Path.GetFileName(file)) is not (string target, int pid) || !isOurs(target))
                {
                    continue;
                }
                bool stale = now - File.GetLastWriteTimeUtc(file) > StaleAge;
                if ((stale || !IsLiveGame(pid)) && TryDelete(file))
                {
                    removed++;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return removed;
    }

    /// <summary>The file and the writing process a temporary's name "&lt;name&gt;.&lt;process&gt;.&lt;thread&gt;.tmp" tells, or none for other names.</summary>
    internal static (string Target, int Pid)? TemporaryOf(string fileName)
    {
        if (!fileName.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            return null;
        }
        var parts = fileName[..^TempSuffix.Length].Split('.');
        if (parts.Length < 3 || parts[0].Length == 0
            || !int.TryParse(parts[^2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
            || !int.TryParse(parts[^1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
        {
            return null;
        }
        return (string.Join('.', parts[..^2]), pid);
    }

    private static bool IsLiveGame(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return !process.HasExited && process.ProcessName == self.ProcessName;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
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

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
