using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Storage;

namespace Quillet.Game.Prefs;

/// <summary>
/// The typed key-value table of the classic modes (settings, counters, best scores, saved games), held
/// in memory and written whole as one line of text, "PlayerPrefs.txt", in the data folder. Entries are
/// joined by " ; ", the key, value and type tag of an entry by " : "; keys and values are escaped so a
/// bare separator never appears inside them. Numbers are written in the invariant culture whatever the
/// player's locale, floats so that they read back exactly.
/// <para>
/// One store per run of the app (the app makes it over its data folder and keeps it in the engine's
/// services); a test makes one over a folder of its own in a line. The table is loaded on first use.
/// Setters change only memory; a
/// <see cref="Flush"/> writes the file atomically. A damaged file never stops the game: bad entries are
/// skipped (the file is copied aside as ".bad", with one log line), the last of two equal keys wins, and a
/// getter on a key of another type returns the default.
/// </para>
/// </summary>
public sealed class FilePrefs
{
    public const string PARAMETERS_SEPERATOR = ";";
    public const string KEY_VALUE_SEPERATOR = ":";
    public const string PlainFileName = "PlayerPrefs.txt";
    public const string SecureFileName = "AdvancedPlayerPrefs.txt";

    private const string EntrySeparator = " " + PARAMETERS_SEPERATOR + " ";
    private const string PartSeparator = " " + KEY_VALUE_SEPERATOR + " ";

    internal readonly OrderedDictionary<string, object> playerPrefsHashtable = new(StringComparer.Ordinal);
    internal bool hashTableChanged;
    internal string serializedOutput = "";
    internal string serializedInput = "";
    internal static readonly string[] seperators = [PARAMETERS_SEPERATOR, KEY_VALUE_SEPERATOR];
    internal readonly string fileName;
    internal readonly string secureFileName;
    private readonly byte[]? bytes;
    private bool wasEncrypted;
    private bool securityModeEnabled;

    private bool loaded;
    private readonly HashSet<string> reportedMismatches = new(StringComparer.Ordinal);
    private bool reportedNoCipherKey;

    /// <summary>
    /// A store over <paramref name="dataDir"/>; the file is read on the first use. <paramref name="legacyKey"/>
    /// (four ASCII characters) and the first four characters of <paramref name="deviceId"/> make the key
    /// of an old enciphered file; with no legacy key such a file is left alone. The app makes one at
    /// every start.
    /// </summary>
    public FilePrefs(string dataDir, string legacyKey = "", string deviceId = "")
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        fileName = Path.Combine(dataDir, PlainFileName);
        secureFileName = Path.Combine(dataDir, SecureFileName);
        bytes = MakeCipherKey(legacyKey ?? "", deviceId ?? "");
    }

    /// <summary>The store of the run on <paramref name="engine"/>.</summary>
    public static FilePrefs Of(Quillet.Platform.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Of(engine.Services);
    }

    /// <summary>The store of the run these services belong to; the app registers it as it starts.</summary>
    public static FilePrefs Of(Quillet.Platform.ServiceRegistry services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return services.TryGet<FilePrefs>()
            ?? throw new InvalidOperationException("no FilePrefs for this run: the app makes one over its data folder as it starts");
    }

    // ---- queries and changes ----

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return playerPrefsHashtable.ContainsKey(key);
    }

    public void SetString(string key, string value) => Put(key, value ?? "");

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public void SetBool(string key, bool value) => Put(key, value);

    public void SetLong(string key, long value) => Put(key, value);

    public void SetDouble(string key, double value) => Put(key, value);

    /// <summary>The stored text, or null when the key is missing.</summary>
    public string? GetString(string key) => Read<string?>(key, null, insertDefault: false);

    public int GetInt(string key) => Read(key, 0, insertDefault: false);

    public float GetFloat(string key) => Read(key, 0f, insertDefault: false);

    public bool GetBool(string key) => Read(key, false, insertDefault: false);

    public long GetLong(string key) => Read(key, 0L, insertDefault: false);

    public double GetDouble(string key) => Read(key, 0d, insertDefault: false);

    /// <summary>The stored text; a missing key gets <paramref name="defaultValue"/>, which reaches the file at the next flush.</summary>
    public string GetString(string key, string defaultValue) => Read(key, defaultValue, insertDefault: defaultValue is not null);

    public int GetInt(string key, int defaultValue) => Read(key, defaultValue, insertDefault: true);

    public float GetFloat(string key, float defaultValue) => Read(key, defaultValue, insertDefault: true);

    public bool GetBool(string key, bool defaultValue) => Read(key, defaultValue, insertDefault: true);

    public long GetLong(string key, long defaultValue) => Read(key, defaultValue, insertDefault: true);

    public double GetDouble(string key, double defaultValue) => Read(key, defaultValue, insertDefault: true);

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        playerPrefsHashtable.Remove(key);
        hashTableChanged = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        playerPrefsHashtable.Clear();
        hashTableChanged = true;
    }

    /// <summary>Write the old enciphered file instead of the plain one (nothing in the game turns this on).</summary>
    public void EnableEncryption(bool enabled) => securityModeEnabled = enabled;

    /// <summary>True when the table was read from the old enciphered file.</summary>
    public bool WasReadPlayerPrefsFileEncrypted()
    {
        EnsureLoaded();
        return wasEncrypted;
    }

    // ---- writing ----

    /// <summary>
    /// Writes the whole table when anything has changed since the store was loaded. The text goes to a
    /// temporary file that is renamed over the old one, so a crash never leaves half a file. A failure
    /// is logged and the table stays in memory.
    /// </summary>
    public void Flush()
    {
        EnsureLoaded();
        if (!hashTableChanged)
        {
            return;
        }
        Serialize();
        bool secure = securityModeEnabled && bytes is not null;
        if (securityModeEnabled && bytes is null && !reportedNoCipherKey)
        {
            reportedNoCipherKey = true;
            Log.Warning("PlayerPrefs: encryption asked for but no legacy_prefs_key is set; writing the plain file");
        }
        try
        {
            if (secure)
            {
                AtomicFile.WriteAllText(secureFileName, Encipher(serializedOutput));
            }
            else
            {
                AtomicFile.WriteAllText(fileName, serializedOutput);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("PlayerPrefs::Flush() opening file for writing failed: " + fileName);
            return;
        }
        serializedOutput = "";
        // The other file goes only once the new one is safely in place. An old enciphered file that was
        // never read (no key to read it) still holds the only copy of its data and stays.
        if (secure)
        {
            TryDelete(fileName);
        }
        else if (wasEncrypted)
        {
            TryDelete(secureFileName);
        }
    }

    internal void Serialize()
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (var (key, value) in playerPrefsHashtable)
        {
            if (!first)
            {
                sb.Append(EntrySeparator);
            }
            first = false;
            sb.Append(EscapeNonSeperators(key))
                .Append(PartSeparator)
                .Append(EscapeNonSeperators(ValueText(value)))
                .Append(PartSeparator)
                .Append(TypeTag(value));
        }
        serializedOutput = sb.ToString();
    }

    /// <summary>Doubles every backslash, then puts a backslash before every separator character.</summary>
    internal static string EscapeNonSeperators(string inputToEscape)
    {
        var text = inputToEscape.Replace("\\", "\\\\", StringComparison.Ordinal);
        foreach (var separator in seperators)
        {
            text = text.Replace(separator, "\\" + separator, StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>Undoes <see cref="EscapeNonSeperators"/>.</summary>
    internal static string DeEscapeNonSeperators(string inputToDeEscape)
    {
        var text = inputToDeEscape;
        foreach (var separator in seperators)
        {
            text = text.Replace("\\" + separator, separator, StringComparison.Ordinal);
        }
        return text.Replace("\\\\", "\\", StringComparison.Ordinal);
    }

    // ---- reading ----

    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }
        loaded = true;
        Load();
    }

    private void Load()
    {
        string? text = null;
        string? source = null;
        if (File.Exists(secureFileName))
        {
            if (bytes is null)
            {
                Log.Warning("PlayerPrefs: " + SecureFileName + " is left alone (no legacy_prefs_key is set); reading " + PlainFileName);
            }
            else
            {
                try
                {
                    text = Decipher(File.ReadAllText(secureFileName));
                    source = secureFileName;
                    wasEncrypted = true;
                }
                catch (Exception e) when (e is FormatException or CryptographicException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
                {
                    Log.Error("PlayerPrefs: " + SecureFileName + " could not be deciphered and is left alone; reading " + PlainFileName);
                }
            }
        }
        if (text is null && File.Exists(fileName))
        {
            try
            {
                text = File.ReadAllText(fileName);
                source = fileName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"PlayerPrefs: {fileName} could not be read ({e.Message}); starting empty");
            }
        }
        serializedInput = text ?? "";
        if (serializedInput.Length > 0)
        {
            if (serializedInput.EndsWith('\n'))
            {
                serializedInput = serializedInput[..^1];
            }
            if (serializedInput.EndsWith('\r'))
            {
                serializedInput = serializedInput[..^1];
            }
        }
        var faults = new List<string>();
        if (Deserialize(faults) && source is not null)
        {
            KeepDamagedCopy(source, faults);
        }
    }

    /// <summary>Fills the table from <see cref="serializedInput"/>; true when any entry was damaged.</summary>
    internal bool Deserialize() => Deserialize(new List<string>());

    /// <summary>Fills the table from <see cref="serializedInput"/>; each damaged entry is described in <paramref name="faults"/>.</summary>
    internal bool Deserialize(List<string> faults)
    {
        var parameters = serializedInput.Split(EntrySeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var parameter in parameters)
        {
            var parameterContent = parameter.Split(PartSeparator);
            if (parameterContent.Length < 3)
            {
                faults.Add("an entry of " + parameterContent.Length + " parts skipped");
                continue;
            }
            if (parameterContent.Length > 3)
            {
                Log.Warning("PlayerPrefs::Deserialize() parameterContent has " + parameterContent.Length + " elements");
                faults.Add("an entry of " + parameterContent.Length + " parts");
            }
            var key = DeEscapeNonSeperators(parameterContent[0]);
            var valueText = DeEscapeNonSeperators(parameterContent[1]);
            var tag = parameterContent[2].Trim();
            if (!GetTypeValue(tag, valueText, out var value))
            {
                faults.Add($"the value of '{Shown(key)}' is not a {Shown(tag)}");
                continue;
            }
            if (playerPrefsHashtable.ContainsKey(key))
            {
                faults.Add($"'{Shown(key)}' appears twice, the last is kept");
            }
            playerPrefsHashtable[key] = value;
        }
        return faults.Count > 0;
    }

    /// <summary>A key or tag as it may appear in the log: short, one line.</summary>
    private static string Shown(string text)
    {
        var one = text.ReplaceLineEndings(" ");
        return one.Length <= 40 ? one : one[..40] + "…";
    }

    /// <summary>Converts the text of a value by its type tag; an unknown tag is kept as it stands, so it is written back unchanged.</summary>
    private static bool GetTypeValue(string typeName, string valueText, out object value)
    {
        foreach (var kind in Kinds)
        {
            if (kind.Tag == typeName)
            {
                var parsed = kind.Parse(valueText);
                value = parsed ?? "";
                return parsed is not null;
            }
        }
        Log.Error("Unsupported type: " + typeName);
        value = new UnsupportedValue(valueText, typeName);
        return true;
    }

    private void KeepDamagedCopy(string source, List<string> faults)
    {
        var copy = fileName + DamagedFile.Suffix;
        var summary = DamagedFile.Summary(faults);
        try
        {
            File.Copy(source, copy, overwrite: true);
            Log.Warning($"PlayerPrefs: {source} is damaged ({summary}); {playerPrefsHashtable.Count} good entries kept; the damaged file is kept as {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PlayerPrefs: {source} is damaged ({summary}); the damaged file could not be copied to {copy}: {e.Message}");
        }
    }

    // ---- typed access ----

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        playerPrefsHashtable[key] = value;
        hashTableChanged = true;
    }

    private T Read<T>(string key, T fallback, bool insertDefault)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (playerPrefsHashtable.TryGetValue(key, out var stored))
        {
            if (stored is T typed)
            {
                return typed;
            }
            if (reportedMismatches.Add(key))
            {
                var wanted = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
                Log.Error($"PlayerPrefs: '{key}' holds a {TypeTag(stored)}, not a {wanted.FullName}; using the default");
            }
            return fallback;
        }
        if (insertDefault && fallback is not null)
        {
            playerPrefsHashtable[key] = fallback;
            hashTableChanged = true;
        }
        return fallback;
    }

    private static string ValueText(object value) => value is UnsupportedValue u ? u.Text : KindOf(value).Text(value);

    private static string TypeTag(object value) => value is UnsupportedValue u ? u.TypeName : KindOf(value).Tag;

    private static ValueKind KindOf(object value)
    {
        foreach (var kind in Kinds)
        {
            if (kind.Type == value.GetType())
            {
                return kind;
            }
        }
        throw new InvalidOperationException("unexpected value type " + value.GetType());
    }

    /// <summary>
    /// A value type the file knows: the tag written after its entries, how its text reads back (null
    /// when it does not) and how it is written. Numbers use the invariant culture; floats round-trip.
    /// </summary>
    private sealed record ValueKind(string Tag, Type Type, Func<string, object?> Parse, Func<object, string> Text);

    private static readonly ValueKind[] Kinds =
    [
        new("System.String", typeof(string), t => t, v => (string)v),
        new("System.Int32", typeof(int),
            t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null,
            v => ((int)v).ToString(CultureInfo.InvariantCulture)),
        new("System.Boolean", typeof(bool), t => bool.TryParse(t, out var b) ? b : null, v => (bool)v ? "True" : "False"),
        new("System.Single", typeof(float),
            t => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null,
            v => ((float)v).ToString("R", CultureInfo.InvariantCulture)),
        new("System.Int64", typeof(long),
            t => long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : null,
            v => ((long)v).ToString(CultureInfo.InvariantCulture)),
        new("System.Double", typeof(double),
            t => double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null,
            v => ((double)v).ToString("R", CultureInfo.InvariantCulture)),
    ];

    // ---- the old enciphered form ----

    private static byte[]? MakeCipherKey(string legacyKey, string deviceId)
    {
        if (legacyKey.Length == 0)
        {
            return null;
        }
        if (legacyKey.Length != 4 || !legacyKey.All(char.IsAscii) || deviceId.Length < 4 || !deviceId[..4].All(char.IsAscii))
        {
            Log.Warning("PlayerPrefs: legacy_prefs_key must be four ASCII characters (and the device id at least four); the old enciphered file is left alone");
            return null;
        }
        return Encoding.ASCII.GetBytes(legacyKey + deviceId[..4]);
    }

    // the old file was enciphered this way: reading it back needs the same cipher
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "reads and writes the old enciphered file in its own format")]
    private string Decipher(string base64)
    {
        using var des = DES.Create();
        des.Key = bytes!;
        var plain = des.DecryptCbc(Convert.FromBase64String(base64.Trim()), bytes!, PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "reads and writes the old enciphered file in its own format")]
    private string Encipher(string text)
    {
        using var des = DES.Create();
        des.Key = bytes!;
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(text), bytes!, PaddingMode.PKCS7));
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PlayerPrefs: {path} could not be deleted: {e.Message}");
        }
    }

    /// <summary>An entry of a type this store does not know, kept verbatim.</summary>
    private sealed record UnsupportedValue(string Text, string TypeName);
}
