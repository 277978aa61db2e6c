using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Storage;

namespace Quillet.Platform.Settings;

/// <summary>
/// The settings of one data folder: "settings.json" holds a text value for every documented key;
/// an environment variable QUILLET_&lt;KEY in upper case&gt; overrides the file. On each start the file
/// gets the defaults of keys it lacks (user values kept). A damaged file keeps its good values; the
/// damaged ones (named twice, not plain, cut off) take their defaults, the file is kept aside as
/// "settings.json.bad" and one line is logged. Values of secret settings never reach the log.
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
        bool exists = File.Exists(FilePath);
        var entries = new List<KeyValuePair<string, JsonElement>>();
        var faults = new List<string>();
        if (exists)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"settings file {FilePath} could not be read ({e.Message}); using the defaults");
                return;
            }
            entries = ReadEntries(bytes, faults);
        }

        var root = new JsonObject();
        var counts = entries.GroupBy(e => e.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        foreach (var (key, element) in entries)
        {
            if (counts[key] > 1)
            {
                // which of the two the player meant cannot be told: the default stands until it is fixed
                if (!root.ContainsKey(key))
                {
                    faults.Add($"{key} is set {counts[key]} times");
                    root[key] = null;
                }
                continue;
            }
            if (!_definitions.TryGetValue(key, out var definition))
            {
                Log.Warning($"settings file names an unknown key '{key}'; ignored");
                root[key] = JsonNode.Parse(element.GetRawText());
                continue;
            }
            if (element.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
            {
                _values[key] = element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText();
                root[key] = JsonNode.Parse(element.GetRawText());
            }
            else
            {
                // the value itself may be a secret: it is not quoted
                faults.Add($"{key} is not a plain value");
                root[key] = null;
            }
        }

        bool added = false;
        foreach (var d in _definitions.Values)
        {
            if (!root.ContainsKey(d.Key) || root[d.Key] is null)
            {
                root[d.Key] = d.Default;
                added = true;
            }
        }
        if (faults.Count > 0)
        {
            DamagedFile.KeepAside(FilePath, "settings", DamagedFile.Summary(faults), "the damaged settings take their defaults, the others are kept");
        }
        if (!added && exists && faults.Count == 0)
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

    /// <summary>
    /// The members of the file's object in their order, duplicates included, as far as the text can be
    /// read; a member counts only once the reader got past it (a number cut off by truncation is not
    /// taken). Faults are described without quoting the text, which may hold a secret.
    /// </summary>
    private static List<KeyValuePair<string, JsonElement>> ReadEntries(byte[] bytes, List<string> faults)
    {
        var entries = new List<KeyValuePair<string, JsonElement>>();
        var span = bytes.AsSpan();
        if (span.StartsWith(System.Text.Encoding.UTF8.Preamble))
        {
            span = span[System.Text.Encoding.UTF8.Preamble.Length..];
        }
        var reader = new Utf8JsonReader(span, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 64,
        });
        KeyValuePair<string, JsonElement>? pending = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                faults.Add("the file does not hold an object");
                return entries;
            }
            while (reader.Read())
            {
                if (pending is { } p)
                {
                    entries.Add(p);
                    pending = null;
                }
                if (reader.TokenType != JsonTokenType.PropertyName)
                {
                    break;
                }
                var key = reader.GetString()!;
                reader.Read();
                using var value = JsonDocument.ParseValue(ref reader);
                var element = value.RootElement.Clone();
                // text that is no UTF-8 shows only when it is read: read it here, where it counts as damage
                _ = element.ValueKind == JsonValueKind.String ? element.GetString() : element.GetRawText();
                pending = new(key, element);
            }
            if (reader.TokenType != JsonTokenType.EndObject)
            {
                faults.Add("the file is cut off");
            }
            else if (reader.Read())
            {
                faults.Add("text follows the end of the settings");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // the parser's message can quote the text around the fault, which may be a secret
            faults.Add($"unreadable near line {CountLines(span[..(int)Math.Min(reader.BytesConsumed, span.Length)])}");
        }
        return entries;
    }

    private static int CountLines(ReadOnlySpan<byte> text) => text.Count((byte)'\n') + 1;
}
