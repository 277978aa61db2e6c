using System.Text.Json;
using System.Text.Json.Serialization;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Storage;

namespace Quillet.Game.Stats;

/// <summary>What the statistics keep of one mode: counts and totals of its finished games, and its last scores.</summary>
public sealed class ModeStats
{
    /// <summary>How many scores the plot keeps.</summary>
    public const int LastKept = 50;

    [JsonPropertyName("games")] public int Games { get; set; }

    [JsonPropertyName("best")] public int Best { get; set; }

    [JsonPropertyName("total_score")] public long TotalScore { get; set; }

    /// <summary>Lines (classic) or rows (slide-drop) cleared, all games together.</summary>
    [JsonPropertyName("lines")] public long Lines { get; set; }

    /// <summary>Most lines at once (classic) or the longest combo (slide-drop) of any game.</summary>
    [JsonPropertyName("longest_combo")] public int LongestCombo { get; set; }

    /// <summary>Seconds of play, all games together.</summary>
    [JsonPropertyName("seconds")] public double Seconds { get; set; }

    /// <summary>The scores of the last games, oldest first, at most <see cref="LastKept"/>.</summary>
    [JsonPropertyName("last")] public List<int> Last { get; set; } = new();

    [JsonIgnore] public double Average => Games == 0 ? 0 : (double)TotalScore / Games;
}

/// <summary>
/// The statistics of every mode, kept in "statistics.json" in the data folder: a small versioned
/// document written whole (to a temporary file, then moved over the old one) at each game's end. A file
/// that cannot be read, or that comes from a newer version, is kept aside as "statistics.json.bad"
/// with one log line, and the statistics start again from nothing.
/// </summary>
public sealed class PlayStats
{
    public const string FileName = "statistics.json";
    public const int CurrentVersion = 1;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    [JsonPropertyName("version")] public int Version { get; set; } = CurrentVersion;

    /// <summary>By mode number (8, 9, 10, 11, 12 as the menu names them).</summary>
    [JsonPropertyName("modes")] public Dictionary<string, ModeStats> Modes { get; set; } = new(StringComparer.Ordinal);

    [JsonIgnore] public string FilePath { get; private set; } = "";

    /// <summary>The statistics of a mode (an empty record when it was never played).</summary>
    public ModeStats Of(ETypeGame mode) =>
        Modes.TryGetValue(((int)mode).ToString(System.Globalization.CultureInfo.InvariantCulture), out var m) ? m : new ModeStats();

    /// <summary>Adds a finished game and writes the file at once.</summary>
    public void Record(ETypeGame mode, int score, int lines, int longestCombo, double seconds)
    {
        var key = ((int)mode).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!Modes.TryGetValue(key, out var m))
        {
            m = new ModeStats();
            Modes[key] = m;
        }
        m.Games++;
        m.Best = Math.Max(m.Best, score);
        m.TotalScore += Math.Max(0, score);
        m.Lines += Math.Max(0, lines);
        m.LongestCombo = Math.Max(m.LongestCombo, longestCombo);
        m.Seconds += Math.Max(0, seconds);
        m.Last.Add(score);
        if (m.Last.Count > ModeStats.LastKept)
        {
            m.Last.RemoveRange(0, m.Last.Count - ModeStats.LastKept);
        }
        Save();
    }

    public void Save()
    {
        if (FilePath.Length == 0)
        {
            return;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(this, Json) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"statistics could not be written to {FilePath}: {e.Message}");
        }
    }

    /// <summary>Reads the statistics of a data folder; a missing file gives empty statistics, a damaged one too (kept aside).</summary>
    public static PlayStats Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        PlayStats? stats = null;
        if (File.Exists(path))
        {
            string? problem = null;
            try
            {
                stats = JsonSerializer.Deserialize<PlayStats>(File.ReadAllText(path));
                problem = stats is null ? "it is empty" : Check(stats);
            }
            catch (JsonException e)
            {
                problem = $"it is not valid ({e.Message})";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"it could not be read ({e.Message})";
            }
            if (problem is not null)
            {
                KeepAside(path, problem);
                stats = null;
            }
        }
        stats ??= new PlayStats();
        stats.FilePath = path;
        return stats;
    }

    private static string? Check(PlayStats stats)
    {
        if (stats.Version != CurrentVersion)
        {
            return $"it has version {stats.Version}, this game reads {CurrentVersion}";
        }
        if (stats.Modes is null)
        {
            return "it has no modes";
        }
        foreach (var (key, m) in stats.Modes)
        {
            if (m is null || m.Last is null || m.Games < 0 || m.Lines < 0 || m.TotalScore < 0 || !double.IsFinite(m.Seconds) || m.Seconds < 0)
            {
                return $"mode {key} holds impossible values";
            }
            if (m.Last.Count > ModeStats.LastKept)
            {
                m.Last.RemoveRange(0, m.Last.Count - ModeStats.LastKept);
            }
        }
        return null;
    }

    private static void KeepAside(string path, string problem)
    {
        var bad = path + ".bad";
        try
        {
            File.Copy(path, bad, overwrite: true);
            Log.Error($"statistics file {path}: {problem}; it is kept as {bad} and the statistics start again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"statistics file {path}: {problem}; it could not be kept aside ({e.Message}) and the statistics start again");
        }
    }
}
