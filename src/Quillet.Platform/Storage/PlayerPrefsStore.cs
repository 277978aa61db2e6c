using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillet.Platform.Diagnostics;

namespace Quillet.Platform.Storage;

/// <summary>
/// The engine's own key-value store: integers, floats and texts, one file ("EnginePrefs.json") in the
/// data folder. A key holds one type at a time; setting it with another type replaces it, and a getter
/// of another type returns its default. Every change is written to disk at once, the whole file
/// atomically, so what a player earns is never only in memory. A damaged file keeps every good value:
/// the damaged ones (wrong type, out of range, named twice, cut off) read as their defaults, the file
/// is kept aside as ".bad" and one line is logged.
/// </summary>
public sealed class PlayerPrefsStore
{
    public const string FileName = "EnginePrefs.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private int _failedSaves;

    /// <summary>Opens the store of <paramref name="dataDir"/>, reading its file when there is one.</summary>
    public PlayerPrefsStore(string dataDir)
    {
        FilePath = Path.Combine(dataDir, FileName);
        Load();
    }

    /// <summary>The full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>True when a change could not be written yet (the disk refused it); the next change or save tries again.</summary>
    public bool HasUnsavedChanges => _dirty;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public void SetString(string key, string value) => Put(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty = true;
            Save();
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
        Save();
    }

    /// <summary>
    /// Writes the whole store atomically when a change is not on disk yet. A failure is logged (the
    /// first time, then with a count) and the changes stay in memory for the next try.
    /// </summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllText(FilePath, Serialize());
            _dirty = false;
            if (_failedSaves > 0)
            {
                Log.Info($"engine preferences saved to {FilePath} again after {_failedSaves} failed tries");
                _failedSaves = 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failedSaves++;
            if (_failedSaves == 1 || _failedSaves % 100 == 0)
            {
                Log.Error($"engine preferences could not be saved to {FilePath} ({_failedSaves} failed tries): {e.Message}");
            }
        }
    }

    /// <summary>The file's text: the three sections, keys in ordinal order.</summary>
    internal string Serialize()
    {
        var file = new EnginePrefsFile();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i:
                    file.Ints![key] = i;
                    break;
                case float f:
                    file.Floats![key] = f;
                    break;
                case string s:
                    file.Strings![key] = s;
                    break;
            }
        }
        return JsonSerializer.Serialize(file, StorageJson.Default.EnginePrefsFile);
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }
        _values[key] = value;
        _dirty = true;
        Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"engine preferences in {FilePath} could not be read ({e.Message}); starting empty");
            return;
        }
        var faults = new List<string>();
        foreach (var (key, value) in Read(bytes, faults))
        {
            _values[key] = value;
        }
        if (faults.Count > 0)
        {
            DamagedFile.KeepAside(FilePath, "engine preferences", DamagedFile.Summary(faults),
                $"{_values.Count} good values kept, the damaged ones read as their defaults");
            // the repaired store replaces the damaged file at once
            _dirty = true;
            Save();
        }
    }

    /// <summary>
    /// The good entries of a stored file, as far as it can be read; every fault goes to
    /// <paramref name="faults"/>. A value counts only once the reader got past it, so a number cut
    /// off at the end of a truncated file is not taken for a smaller one. A key named twice is dropped.
    /// </summary>
    internal static List<KeyValuePair<string, object>> Read(ReadOnlySpan<byte> bytes, List<string> faults)
    {
        var taken = new List<KeyValuePair<string, object>>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        }
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
            MaxDepth = 64,
        });
        KeyValuePair<string, object>? pending = null;
        bool Next(ref Utf8JsonReader r)
        {
            bool more = r.Read();
            if (pending is { } p)
            {
                taken.Add(p);
                pending = null;
            }
            return more;
        }
        try
        {
            if (!Next(ref reader) || reader.TokenType != JsonTokenType.StartObject)
            {
                faults.Add("the file does not hold an object");
                return taken;
            }
            while (Next(ref reader) && reader.TokenType == JsonTokenType.PropertyName)
            {
                var section = reader.GetString();
                Next(ref reader);
                if (section is not ("ints" or "floats" or "strings") || reader.TokenType != JsonTokenType.StartObject)
                {
                    if (reader.TokenType != JsonTokenType.Null || section is not ("ints" or "floats" or "strings"))
                    {
                        faults.Add($"section '{Shown(section)}' is not one of ints, floats and strings holding an object");
                    }
                    reader.Skip();
                    continue;
                }
                while (Next(ref reader) && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    Next(ref reader);
                    object? value = section switch
                    {
                        "ints" => reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i) ? i : null,
                        "floats" => FloatOf(ref reader),
                        _ => reader.TokenType == JsonTokenType.String ? reader.GetString() : reader.TokenType == JsonTokenType.Null ? "" : null,
                    };
                    if (value is null)
                    {
                        faults.Add($"'{Shown(key)}' in {section} is not a valid value");
                        reader.Skip();
                        continue;
                    }
                    seen[key] = seen.GetValueOrDefault(key) + 1;
                    pending = new(key, value);
                }
                if (reader.TokenType != JsonTokenType.EndObject)
                {
                    faults.Add($"section {section} is cut off");
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject)
            {
                faults.Add("the file is cut off");
            }
            else if (Next(ref reader))
            {
                faults.Add("text follows the end of the store");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // a value half read when the text broke off is not taken
            pending = null;
            faults.Add($"unreadable from byte {reader.BytesConsumed}");
        }
        foreach (var (key, count) in seen)
        {
            if (count > 1)
            {
                faults.Add($"'{Shown(key)}' is named {count} times");
                taken.RemoveAll(p => p.Key == key);
            }
        }
        return taken;
    }

    private static object? FloatOf(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            return reader.TryGetSingle(out float f) && float.IsFinite(f) ? f : null;
        }
        if (reader.TokenType == JsonTokenType.String)
        {
            return reader.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        }
        return null;
    }

    /// <summary>A key as it may appear in the log: short, one line.</summary>
    private static string Shown(string? key)
    {
        key ??= "";
        var one = key.ReplaceLineEndings(" ");
        return one.Length <= 40 ? one : one[..40] + "…";
    }
}

/// <summary>The engine store's file: one object of three sections.</summary>
internal sealed class EnginePrefsFile
{
    [JsonPropertyName("ints")]
    public Dictionary<string, int>? Ints { get; set; } = new(StringComparer.Ordinal);

    [JsonPropertyName("floats")]
    public Dictionary<string, float>? Floats { get; set; } = new(StringComparer.Ordinal);

    [JsonPropertyName("strings")]
    public Dictionary<string, string?>? Strings { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>The platform's stored JSON, written by generated code.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(EnginePrefsFile))]
internal sealed partial class StorageJson : JsonSerializerContext
{
}
