using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Storage;

namespace Quillet.Platform.Settings;

/// <summary>
/// The settings of one data folder: "settings.json" holds a text value for every documented key;
/// an environment variable QUILLET_&lt;KEY in upper case&gt; overrides the file. On each start the file
/// gets the defaults of keys it lacks (user values kept). A damaged file gives the defaults and is left
/// for the user to fix. Values of secret settings never reach the log.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "QUILLET_";

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly Dictionary<string, SettingDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private GameSettings(string filePath, IReadOnlyList<SettingDefinition> catalog)
    {
        FilePath = filePath;
        foreach (var d in catalog)
        {
            _definitions[d.Key] = d;
            _values[d.Key] = d.Default;
        }
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>Every documented setting.</summary>
    public IEnumerable<SettingDefinition> Definitions => _definitions.Values;

    /// <summary>
    /// Reads (and completes) the settings file of <paramref name="dataDir"/> for the keys of
    /// <paramref name="catalog"/>. <paramref name="environment"/> looks up environment variables
    /// (the process environment when not given).
    /// </summary>
    public static GameSettings Load(string dataDir, IReadOnlyList<SettingDefinition> catalog, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new GameSettings(Path.Combine(dataDir, FileName), catalog);
        settings.ReadFile(dataDir);
        foreach (var d in catalog)
        {
            var name = EnvironmentPrefix + d.Key.ToUpperInvariant();
            if (environment(name) is string fromEnvironment)
            {
                settings._values[d.Key] = fromEnvironment;
                Log.Info($"setting {d.Key} taken from {name}");
            }
        }
        return settings;
    }

    /// <summary>The value as text.</summary>
    public string GetString(string key)
    {
        Definition(key);
        return _values[key];
    }

    /// <summary>The value as text; an empty value falls back to the default (with one log line).</summary>
    public string GetNonEmptyString(string key)
    {
        var definition = Definition(key);
        var value = _values[key];
        if (value.Length > 0)
        {
            return value;
        }
        if (_reported.Add(key))
        {
            Log.Warning($"setting {key} is empty; using its default");
        }
        return definition.Default;
    }

    /// <summary>The value as a boolean ("true"/"false", "1"/"0", "yes"/"no", "on"/"off", any case).</summary>
    public bool GetBool(string key) => Typed<bool>(key, "a boolean", TryParseBool);

    public int GetInt(string key) => Typed(key, "an integer", (string s, out int v) =>
        int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v));

    public float GetFloat(string key) => Typed(key, "a number", (string s, out float v) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v));

    /// <summary>
    /// Changes settings the game itself keeps (window placement, options of the settings popup) and
    /// writes them into the file at once, keeping every other key as it is there. A file that is
    /// damaged is left for the user to fix: the values change for this run only. False when nothing
    /// could be written.
    /// </summary>
    public bool Store(IReadOnlyDictionary<string, string> changes)
    {
        foreach (var (key, value) in changes)
        {
            Definition(key);
            _values[key] = value;
        }
        JsonObject root;
        try
        {
            root = File.Exists(FilePath) ? JsonNode.Parse(File.ReadAllText(FilePath), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            }) as JsonObject ?? throw new JsonException("not an object") : new JsonObject();
        }
        catch (JsonException)
        {
            Log.Error($"settings file {FilePath} is damaged; the change is kept for this run only");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {FilePath} could not be read ({e.Message}); the change is kept for this run only");
            return false;
        }
        foreach (var (key, value) in changes)
        {
            root[key] = value;
        }
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(WriteOptions) + "\n", UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {FilePath} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Changes one setting the game keeps and writes it at once (as the other overload does).</summary>
    public bool Store(string key, string value) => Store(new Dictionary<string, string>(StringComparer.Ordinal) { [key] = value });

    /// <summary>True when the setting is marked secret (its value is never to be logged or shown).</summary>
    public bool IsSecret(string key) => Definition(key).Secret;

    private delegate bool Parser<T>(string text, out T value);

    private T Typed<T>(string key, string kind, Parser<T> parse)
    {
        var definition = Definition(key);
        if (parse(_values[key], out var value))
        {
            return value;
        }
        if (!parse(definition.Default, out var fallback))
        {
            throw new InvalidOperationException($"the default of setting {key} is not {kind}");
        }
        if (_reported.Add(key))
        {
            var shown = definition.Secret ? "(secret value hidden)" : $"'{_values[key]}'";
            Log.Warning($"setting {key} is not {kind}: {shown}; using its default");
        }
        return fallback;
    }

    private static bool TryParseBool(string text, out bool value)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on":
                value = true;
                return true;
            case "false" or "0" or "no" or "off":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    private SettingDefinition Definition(string key) =>
        _definitions.TryGetValue(key, out var d) ? d : throw new KeyNotFoundException($"no setting named {key} in the catalog");

    private void ReadFile(string dataDir)
    {
        JsonObject root;
        bool exists = File.Exists(FilePath);
        if (exists)
        {
            try
            {
                var parsed = JsonNode.Parse(File.ReadAllText(FilePath), documentOptions: new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip,
                    AllowTrailingCommas = true,
                });
                if (parsed is not JsonObject obj)
                {
                    Log.Error($"settings file {FilePath} does not hold an object; using the defaults (the file is left as it is)");
                    return;
                }
                root = obj;
            }
            catch (JsonException e)
            {
                // The parser's message can quote the text around the fault, which may be a secret.
                Log.Error($"settings file {FilePath} is damaged near line {e.LineNumber + 1}; using the defaults (the file is left as it is)");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"settings file {FilePath} could not be read ({e.Message}); using the defaults");
                return;
            }
        }
        else
        {
            root = new JsonObject();
        }

        foreach (var (key, node) in root)
        {
            if (!_definitions.TryGetValue(key, out var definition))
            {
                Log.Warning($"settings file names an unknown key '{key}'; ignored");
                continue;
            }
            if (node is JsonValue value && value.GetValueKind() is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
            {
                _values[key] = value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
            }
            else
            {
                var shown = definition.Secret ? "" : $" ({node?.ToJsonString() ?? "null"})";
                Log.Warning($"setting {key} in the settings file is not a plain value{shown}; using its default");
            }
        }

        bool added = false;
        foreach (var d in _definitions.Values)
        {
            if (!root.ContainsKey(d.Key))
            {
                root[d.Key] = d.Default;
                added = true;
            }
        }
        if (!added && exists)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(dataDir);
            // The file can hold tokens and keys: readable by its owner only.
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(WriteOptions) + "\n", UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {FilePath} could not be written: {e.Message}");
        }
    }
}
