using Quillet.Platform.Diagnostics;

namespace Quillet.Platform.Storage;

/// <summary>
/// What every reader of a stored file does with damage: the damaged copy goes aside as
/// "&lt;name&gt;.bad" beside the file (the last damaged copy wins), and one line says what was wrong,
/// what was kept and where the copy is. The reader itself keeps the good values and gives the
/// defaults for the rest.
/// </summary>
public static class DamagedFile
{
    public const string Suffix = ".bad";

    /// <summary>The path of the damaged copy of <paramref name="path"/>.</summary>
    public static string AsidePath(string path) => path + Suffix;

    /// <summary>
    /// Copies the damaged <paramref name="path"/> aside and logs one line: "<paramref name="what"/> in
    /// FILE is damaged (<paramref name="faults"/>); <paramref name="outcome"/>; the damaged file is kept as …".
    /// </summary>
    public static void KeepAside(string path, string what, string faults, string outcome)
    {
        var aside = AsidePath(path);
        try
        {
            File.Copy(path, aside, overwrite: true);
            Log.Warning($"{what} in {path} is damaged ({faults}); {outcome}; the damaged file is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{what} in {path} is damaged ({faults}); {outcome}; the damaged copy could not be kept: {e.Message}");
        }
    }

    /// <summary>Writes <paramref name="text"/> aside as the damaged copy of <paramref name="path"/> (for a value held inside another file), with one line.</summary>
    public static void KeepTextAside(string path, string text, string what, string faults, string outcome)
    {
        var aside = AsidePath(path);
        try
        {
            AtomicFile.WriteAllText(aside, text);
            Log.Warning($"{what} is damaged ({faults}); {outcome}; the damaged copy is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{what} is damaged ({faults}); {outcome}; the damaged copy could not be kept: {e.Message}");
        }
    }

    /// <summary>"a, b and 3 more": the first few faults of a list, for a log line of one line.</summary>
    public static string Summary(IReadOnlyList<string> faults, int shown = 3)
    {
        if (faults.Count <= shown)
        {
            return string.Join("; ", faults);
        }
        return string.Join("; ", faults.Take(shown)) + $"; and {faults.Count - shown} more";
    }
}
