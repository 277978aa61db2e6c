/*
 * Tests the preference store that keeps its table in one text file, and the default player name
 * kept in such a store. The tests work on real files in temporary folders: a typical one sets
 * values, flushes, then compares the exact file text or builds a new store over the folder and
 * reads back. Text written straight to disk takes the place of old, damaged or enciphered files.
 * The folder also collects log lines, so the tests check both that trouble is reported and that a
 * clean run stays silent.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quillet.Game.Prefs;
using Quillet.Game.Testing;
using Quillet.Platform.Randomness;
using Quillet.Platform.Storage;
using Quillet.Tests.Platform.Storage;

namespace Quillet.Tests.Prefs;

/// <summary>
/// xUnit builds a new instance for each test case, so every case has its own folder and a fresh
/// store. The field FilePrefs shares its type's name: constants such as PlainFileName resolve to
/// the type, GetInt and the like to the current instance.
/// </summary>
public sealed class FilePrefsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    // the store under test: a new one over the same folder is the next start of the game
    private FilePrefs FilePrefs;

    /// <summary>
    /// Tests that write the file after this constructor has run, and read it without a Reload,
    /// depend on the store opening its file at first use and not when it is built.
    /// </summary>
    public FilePrefsTests() => FilePrefs = new FilePrefs(_dir.Path);

    private string PlainFile => _dir.File(FilePrefs.PlainFileName);

    private void Reload(string legacyKey = "", string deviceId = "") => FilePrefs = new FilePrefs(_dir.Path, legacyKey, deviceId);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_known_table_is_written_byte_for_byte_and_reads_back_with_its_types()
    {
        FilePrefs.SetString("a;b", "x:y\\z");
        FilePrefs.SetInt(PrefKeys.BEST0808, 120);
        FilePrefs.SetBool("tip", true);
        FilePrefs.SetFloat("f", 0.1f);
        FilePrefs.SetLong("l", 9_000_000_000L);
        // This sum is not exactly 0.3, so the file must carry all 17 digits, 0.30000000000000004,
        // for the double to read back equal.
        FilePrefs.SetDouble("d", 0.1 + 0.2);
        FilePrefs.SetString(PrefKeys.MapData0808, "{\"score\": 12, \"name\": \"a : b ; c\"}");
        FilePrefs.Flush();

        // Entries keep the order in which they were set. Separators and backslashes inside a key
        // or value get a backslash in front, so a;b becomes a\;b, and the text ends without a
        // separator.
        Assert.Equal(
            "a\\;b : x\\:y\\\\z : System.String ; BEST0808 : 120 : System.Int32 ; tip : True : System.Boolean ; " +
            "f : 0.1 : System.Single ; l : 9000000000 : System.Int64 ; d : 0.30000000000000004 : System.Double ; " +
            "MapData0808 : {\"score\"\\: 12, \"name\"\\: \"a \\: b \\; c\"} : System.String",
            File.ReadAllText(PlainFile));

        Reload();
        Assert.Equal("x:y\\z", FilePrefs.GetString("a;b"));
        Assert.Equal(120, FilePrefs.GetInt(PrefKeys.BEST0808));
        Assert.True(FilePrefs.GetBool("tip"));
        Assert.Equal(0.1f, FilePrefs.GetFloat("f"));
        Assert.Equal(9_000_000_000L, FilePrefs.GetLong("l"));
        Assert.Equal(0.1 + 0.2, FilePrefs.GetDouble("d"));
        Assert.Equal("{\"score\": 12, \"name\": \"a : b ; c\"}", FilePrefs.GetString(PrefKeys.MapData0808));
        Assert.False(FilePrefs.WasReadPlayerPrefsFileEncrypted());
        Assert.Empty(_dir.LogLines.Lines);
    }

    [Theory]
    [InlineData(";", ":")]
    [InlineData(" : ", " ; ")]
    [InlineData("\\", "\\\\")]
    [InlineData("a\\", "\\;\\:")]
    [InlineData("\\ : \\", " \\; ")]
    [InlineData("", "")]
    [InlineData(" ", "  :  ")]
    [InlineData("k", "ends with a backslash\\")]
    [InlineData("json", "{\"cells\": [[0, 1], [2, 3]], \"t\": \"x: y\"}")]
    [InlineData("line", "two\r\nlines\n")]
    public void Keys_and_values_with_separators_and_backslashes_survive_a_flush_and_reload(string key, string value)
    {
        FilePrefs.SetString(key, value);
        FilePrefs.SetString(key + "#2", value + key);
        // This last entry shows that a value ending in a backslash does not swallow the separator
        // behind it: the backslash is doubled, so the semicolon after it still splits.
        FilePrefs.SetInt("after", 7);
        FilePrefs.Flush();
        Reload();
        Assert.Equal(value, FilePrefs.GetString(key));
        Assert.Equal(value + key, FilePrefs.GetString(key + "#2"));
        Assert.Equal(7, FilePrefs.GetInt("after"));
        Assert.Empty(_dir.LogLines.Lines);
    }

    [Fact]
    public void Defaults_are_inserted_and_reach_the_file_but_plain_getters_change_nothing()
    {
        // The getters without a default return 0 or null for a missing key and add nothing, so the
        // flush has nothing to write and creates no file.
        Assert.Equal(0, FilePrefs.GetInt(PrefKeys.KEY_MUSIC));
        Assert.Null(FilePrefs.GetString(PrefKeys.MapData));
        FilePrefs.Flush();
        Assert.False(File.Exists(PlainFile));

        // With a default given, the getter stores it in the table when the key is missing; after
        // the reload the saved 1 therefore wins over the 0 passed in.
        Assert.Equal(1, FilePrefs.GetInt(PrefKeys.KEY_SOUND, PrefKeys.SoundDefault));
        Assert.False(FilePrefs.GetBool(PrefKeys.KEY_TIP_TIME, false));
        FilePrefs.Flush();
        Assert.Equal("Quilletblock3d_key_sound : 1 : System.Int32 ; Quilletblock_tip_time : False : System.Boolean", File.ReadAllText(PlainFile));

        Reload();
        Assert.Equal(1, FilePrefs.GetInt(PrefKeys.KEY_SOUND, 0));
    }

    [Fact]
    public void Deleting_a_saved_game_and_flushing_removes_it_from_the_file()
    {
        FilePrefs.SetString(PrefKeys.MapData0808B, "{\"bombs\": 3}");
        FilePrefs.SetInt(PrefKeys.BEST0808B, 40);
        FilePrefs.Flush();
        Reload();
        FilePrefs.DeleteKey(PrefKeys.MapData0808B);
        FilePrefs.Flush();
        Assert.Equal("BEST0808B : 40 : System.Int32", File.ReadAllText(PlainFile));

        FilePrefs.DeleteAll();
        FilePrefs.Flush();
        Assert.Equal("", File.ReadAllText(PlainFile));
        Reload();
        Assert.False(FilePrefs.HasKey(PrefKeys.BEST0808B));
    }

    [Theory]
    [InlineData("\r\n")]
    [InlineData("\n")]
    [InlineData("")]
    public void A_file_ending_in_a_line_break_loads_as_if_there_were_none(string ending)
    {
        // The break follows the last type name directly, so it has to be dropped before that name
        // is matched.
        File.WriteAllText(PlainFile, "BEST : 5 : System.Int32 ; MapData : {\"a\"\\: 1} : System.String" + ending);
        Assert.Equal(5, FilePrefs.GetInt(PrefKeys.BEST));
        Assert.Equal("{\"a\": 1}", FilePrefs.GetString(PrefKeys.MapData));
        Assert.Empty(_dir.LogLines.Lines);
    }

    [Fact]
    public void A_damaged_file_loads_what_it_can_keeps_a_copy_and_never_throws()
    {
        // Of these entries, "too few" lacks a type and is dropped, the later dup wins, odd is kept
        // under a type the store does not support, 12x and yes do not parse and are dropped, and
        // extra loads from its first three parts.
        const string damaged =
            "good : 1 : System.Int32 ; too few : 2 ; dup : 1 : System.Int32 ; dup : 2 : System.Int32 ; " +
            "odd : v\\:w : System.Guid ; num : 12x : System.Int32 ; flag : yes : System.Boolean ; " +
            "extra : 3 : System.Int32 : more";
        File.WriteAllText(PlainFile, damaged);

        Assert.Equal(1, FilePrefs.GetInt("good"));
        Assert.False(FilePrefs.HasKey("too few"));
        Assert.Equal(2, FilePrefs.GetInt("dup"));
        Assert.True(FilePrefs.HasKey("odd"));
        Assert.False(FilePrefs.HasKey("num"));
        Assert.False(FilePrefs.HasKey("flag"));
        Assert.Equal(3, FilePrefs.GetInt("extra"));
        var messages = _dir.LogLines.Lines.Select(l => l.Message).ToList();
        Assert.Contains("Unsupported type: System.Guid", messages);
        Assert.Contains("PlayerPrefs::Deserialize() parameterContent has 4 elements", messages);
        // besides those two, one line tells the damage and where the copy is
        Assert.Equal(3, messages.Count);
        Assert.Contains(messages, m => m.Contains("is damaged") && m.Contains("and 2 more") && m.EndsWith(PlainFile + ".bad"));
        Assert.Equal(damaged, File.ReadAllText(PlainFile + ".bad"));

        // A key read as another type gives the default, says so once, and keeps the stored value.
        _dir.LogLines.Clear();
        Assert.Null(FilePrefs.GetString("good"));
        Assert.Equal("d", FilePrefs.GetString("good", "d"));
        Assert.Equal(0f, FilePrefs.GetFloat("good"));
        Assert.Equal(0, FilePrefs.GetInt("odd", 0));
        Assert.Single(_dir.LogLines.Lines, l => l.Message.Contains("'good'"));
        Assert.Equal(1, FilePrefs.GetInt("good"));

        // The flush writes what was loaded plus the new entry: the three lost entries and the
        // fourth part of extra are gone, while odd keeps its text and its type.
        FilePrefs.SetInt("new", 4);
        FilePrefs.Flush();
        Assert.Equal(
            "good : 1 : System.Int32 ; dup : 2 : System.Int32 ; odd : v\\:w : System.Guid ; extra : 3 : System.Int32 ; new : 4 : System.Int32",
            File.ReadAllText(PlainFile));
    }

    [Fact]
    public void Numbers_are_written_and_read_the_same_under_a_comma_decimal_locale()
    {
        var previous = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is changed; this also avoids depending on
        // the locale data of the machine.
        var german = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        german.NumberFormat.NumberDecimalSeparator = ",";
        german.NumberFormat.NumberGroupSeparator = ".";
        german.NumberFormat.NegativeSign = "−";
        try
        {
            CultureInfo.CurrentCulture = german;
            // Confirms that the culture is in force, since otherwise the checks below would pass
            // without testing anything.
            Assert.Equal("1,5", 1.5.ToString());
            FilePrefs.SetFloat("f", 1234.5f);
            FilePrefs.SetDouble("d", -0.25);
            FilePrefs.SetInt("i", -7);
            // The shortest text that reads back to this float is 1.1754944E-38, so the file
            // differs from the literal but not in value.
            FilePrefs.SetFloat("tiny", 1.17549435E-38f);
            FilePrefs.Flush();
            Assert.Equal(
                "f : 1234.5 : System.Single ; d : -0.25 : System.Double ; i : -7 : System.Int32 ; tiny : 1.1754944E-38 : System.Single",
                File.ReadAllText(PlainFile));
            Reload();
            Assert.Equal(1234.5f, FilePrefs.GetFloat("f"));
            Assert.Equal(-0.25, FilePrefs.GetDouble("d"));
            Assert.Equal(-7, FilePrefs.GetInt("i"));
            Assert.Equal(1.17549435E-38f, FilePrefs.GetFloat("tiny"));
        }
        finally
        {
            // Restored even after a failed assertion, so the changed culture cannot reach code
            // that runs later on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_failed_flush_is_logged_and_the_table_is_written_by_the_next_one()
    {
        FilePrefs.SetInt(PrefKeys.BEST, 9);
        Directory.Delete(_dir.Path, recursive: true);
        FilePrefs.Flush();
        Assert.Contains(_dir.LogLines.Lines, l => l.Message == "PlayerPrefs::Flush() opening file for writing failed: " + PlainFile);
        Directory.CreateDirectory(_dir.Path);
        // Nothing is set between the two flushes, so after the failed one the table must still
        // count as unsaved.
        FilePrefs.Flush();
        Assert.Equal("BEST : 9 : System.Int32", File.ReadAllText(PlainFile));
    }

    private const string LegacyKey = "Qb3d";
    private const string Device = "Ab9zPQRSTUVWXYZabcdefghijklmnop12";

    /// <summary>
    /// Builds the old format: UTF-8 text, DES in CBC mode with PKCS7 padding and the key bytes as
    /// initialisation vector, then Base64. DES needs a key of exactly eight bytes, which the four
    /// characters of LegacyKey and the first four of Device make up.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "writes an old enciphered file in its own format")]
    private void WriteLegacyFile(string text)
    {
        var key = Encoding.ASCII.GetBytes(LegacyKey + Device[..4]);
        using var des = DES.Create();
        des.Key = key;
        var cipher = des.EncryptCbc(Encoding.UTF8.GetBytes(text), key, PaddingMode.PKCS7);
        File.WriteAllText(_dir.File(FilePrefs.SecureFileName), Convert.ToBase64String(cipher));
    }

    [Fact]
    public void An_old_enciphered_file_is_read_with_the_legacy_key_and_replaced_by_the_plain_file()
    {
        WriteLegacyFile("BEST0808 : 77 : System.Int32 ; MapData0808 : {\"a\"\\: 1} : System.String");
        // Both files exist with different scores, so reading 77 and not 1 shows that the
        // enciphered file goes first.
        File.WriteAllText(PlainFile, "BEST0808 : 1 : System.Int32");
        Reload(LegacyKey, Device);
        Assert.Equal(77, FilePrefs.GetInt(PrefKeys.BEST0808));
        Assert.True(FilePrefs.WasReadPlayerPrefsFileEncrypted());

        FilePrefs.SetInt(PrefKeys.BEST0808, 78);
        // The flush completes the move: the plain file receives the whole table, including the
        // untouched MapData0808, and the enciphered file is removed.
        FilePrefs.Flush();
        Assert.False(File.Exists(_dir.File(FilePrefs.SecureFileName)));
        Assert.Equal("BEST0808 : 78 : System.Int32 ; MapData0808 : {\"a\"\\: 1} : System.String", File.ReadAllText(PlainFile));
        Assert.DoesNotContain(LegacyKey, _dir.AllLog);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Xx9!")]
    public void Without_the_right_legacy_key_the_old_file_is_left_alone_and_the_plain_file_is_read(string legacyKey)
    {
        WriteLegacyFile("BEST0808 : 77 : System.Int32");
        // Kept to show that neither the failed read nor the later flush changes the old file,
        // which stays readable for a start with the right key.
        var secure = File.ReadAllText(_dir.File(FilePrefs.SecureFileName));
        File.WriteAllText(PlainFile, "BEST0808 : 5 : System.Int32");
        Reload(legacyKey, Device);
        Assert.Equal(5, FilePrefs.GetInt(PrefKeys.BEST0808));
        Assert.False(FilePrefs.WasReadPlayerPrefsFileEncrypted());
        Assert.Single(_dir.LogLines.Lines);

        FilePrefs.SetInt(PrefKeys.BEST0808, 6);
        FilePrefs.Flush();
        Assert.Equal(secure, File.ReadAllText(_dir.File(FilePrefs.SecureFileName)));
        Assert.Equal("BEST0808 : 6 : System.Int32", File.ReadAllText(PlainFile));
    }

    [Fact]
    public void Each_game_start_uses_the_store_of_its_own_data_folder()
    {
        using var game = GameHarness.Create();
        FilePrefs.Of(game.Engine).SetInt(PrefKeys.BEST, 321);
        FilePrefs.Of(game.Engine).Flush();
        using (var other = GameHarness.Create())
        {
            Assert.False(FilePrefs.Of(other.Engine).HasKey(PrefKeys.BEST));
            Assert.True(FilePrefs.Of(game.Engine).HasKey(PrefKeys.BEST));
        }
        game.Restart();
        Assert.Equal(321, FilePrefs.Of(game.Engine).GetInt(PrefKeys.BEST));
    }
}

public sealed class PlayerNameTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Returns the given number whatever range is asked and records that range. Asked stays null
    /// until the integer Range is called, so null proves that no number was drawn.
    /// </summary>
    private sealed class FixedRandom(int value) : IRandomSource
    {
        public (int Min, int Max)? Asked { get; private set; }

        public int Range(int minInclusive, int maxExclusive)
        {
            Asked = (minInclusive, maxExclusive);
            return value;
        }

        public float Range(float min, float max) => min;

        public float Value => 0f;
    }

    [Fact]
    public void An_empty_name_becomes_player_and_a_number_from_100_to_1999_and_is_saved_at_once()
    {
        var store = new PlayerPrefsStore(_dir.Path);
        var random = new FixedRandom(1999);
        Assert.Equal("Player1999", PlayerName.EnsureDefault(store, random));
        Assert.Equal((100, 2000), random.Asked);
        // A second store sees only the disk, and the test never flushes, so EnsureDefault must
        // have saved the name itself.
        Assert.Equal("Player1999", new PlayerPrefsStore(_dir.Path).GetString(PrefKeys.Name));

        var again = new FixedRandom(500);
        Assert.Equal("Player1999", PlayerName.EnsureDefault(store, again));
        Assert.Null(again.Asked);
    }

    [Fact]
    public void A_chosen_name_is_kept()
    {
        var store = new PlayerPrefsStore(_dir.Path);
        store.SetString(PrefKeys.Name, "Ann");
        Assert.Equal("Ann", PlayerName.EnsureDefault(store, new SeededRandom(1)));
    }
}
