using System.Text.Json;
using System.Text.Json.Serialization;
using Quillet.Platform.Diagnostics;

namespace Quillet.Platform.Storage;

/// <summary>
/// The engine's own key-value store: integers, floats and texts, one file ("EnginePrefs.json") in the
/// data folder. A key holds one type at a time; setting it with another type replaces it, and a getter
/// of another type returns its default. Changes stay in memory until <see cref="Save"/>, which writes
/// the whole file atomically. A damaged file gives an empty store, is kept aside as ".bad" and logged.
/// </summary>
public sealed class PlayerPrefsStore
{
    public const string FileName = "EnginePrefs.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>Opens the store of <paramref name="dataDir"/>, reading its file when there is one.</summary>
    public PlayerPrefsStore(string dataDir)
    {
        FilePath = Path.Combine(dataDir, FileName);
        Load();
    }

    /// <summary>The full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>True when something changed since the last successful save.</summary>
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
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
        }
        _dirty = true;
    }

    /// <summary>
    /// Writes the whole store atomically when anything changed. A failure is logged and the changes stay
    /// in memory for the next save.
    /// </summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }
        var file = new StoredFile();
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
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(file, JsonOptions));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"engine preferences could not be saved to {FilePath}: {e.Message}");
        }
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
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            var text = File.ReadAllText(FilePath);
            var file = JsonSerializer.Deserialize<StoredFile>(text, JsonOptions)
                ?? throw new JsonException("the file holds no store");
            // Texts last: should a damaged file name a key twice, the text wins, as it holds the most.
            foreach (var (k, v) in file.Ints ?? [])
            {
                _values[k] = v;
            }
            foreach (var (k, v) in file.Floats ?? [])
            {
                _values[k] = v;
            }
            foreach (var (k, v) in file.Strings ?? [])
            {
                _values[k] = v ?? "";
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            _values.Clear();
            var aside = FilePath + ".bad";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                Log.Error($"engine preferences in {FilePath} are damaged ({e.Message}); starting empty, the file is kept as {aside}");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"engine preferences in {FilePath} are damaged ({e.Message}); starting empty, the file could not be moved aside: {moveError.Message}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            Log.Error($"engine preferences in {FilePath} could not be read ({e.Message}); starting empty");
        }
    }

    private sealed class StoredFile
    {
        [JsonPropertyName("ints")]
        public Dictionary<string, int>? Ints { get; set; } = new(StringComparer.Ordinal);

        [JsonPropertyName("floats")]
        public Dictionary<string, float>? Floats { get; set; } = new(StringComparer.Ordinal);

        [JsonPropertyName("strings")]
        public Dictionary<string, string?>? Strings { get; set; } = new(StringComparer.Ordinal);
    }
}
