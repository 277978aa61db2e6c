/*
 * Checks what is kept on disk: the choice of data folder, whole-file writes, the plain and
 * enciphered preference stores, the device id and the game settings. Most tests work in a
 * TempFolder, which also gives access to the log lines, and prove that a value was stored by
 * opening a second instance on the same folder. EncipheredPrefs writes through a PlayerPrefsStore,
 * so its tests can alter the stored text beneath it. Damaged content has to end in defaults or a
 * fresh value and a log line, not in an exception.
 */
using Quillet.Game.Testing;
using Quillet.Platform.Settings;
using Quillet.Platform.Storage;

namespace Quillet.Tests.Platform.Storage;

public class DataFolderAndAtomicFileTests
{
    /// <summary>
    /// Only an absolute path is taken from the variable; null, empty and relative values fall back
    /// to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/quillet-blocks")]
    [InlineData(null, "/home/ann/.local/share/quillet-blocks")]
    [InlineData("", "/home/ann/.local/share/quillet-blocks")]
    [InlineData("relative/dir", "/home/ann/.local/share/quillet-blocks")]
    public void Linux_folder_follows_xdg_data_home(string? xdg, string expected)
    {
        // The expected paths use forward slashes and a Unix root, so the cases mean nothing on
        // Windows and pass there without a check.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // The variable lookup is passed in as a delegate, so the real environment of the test
        // machine has no influence.
        Assert.Equal(expected, DataFolder.ForXdg(name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann"));
    }

    [Fact]
    public void Override_wins_over_the_default()
    {
        // An override is used as it stands, without the quillet-blocks folder added. GetFullPath
        // keeps the expectation right on Windows, where the path gains a drive.
        Assert.Equal(Path.GetFullPath("/tmp/custom"), DataFolder.Resolve("/tmp/custom"));
        Assert.EndsWith("quillet-blocks", DataFolder.Resolve(null));
    }

    [Fact]
    public void Atomic_write_replaces_the_whole_file_and_leaves_no_temporary_behind()
    {
        using var dir = new TempFolder();
        var path = dir.File("a.txt");
        // The first text is longer than the second, so overwriting in place without truncating
        // would leave x characters after "short".
        AtomicFile.WriteAllText(path, new string('x', 10_000));
        AtomicFile.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
        // Listing the whole folder catches a leftover temporary file whatever its name is.
        Assert.Equal(["a.txt"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Atomic_write_into_a_missing_folder_throws_and_keeps_nothing()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "missing", "a.txt");
        // ThrowsAny also accepts subclasses of IOException, such as DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "x"));
        Assert.False(File.Exists(path));
    }
}

public class PlayerPrefsStoreTests
{
    [Fact]
    public void Values_survive_a_save_and_reopen_and_each_key_holds_one_type()
    {
        using var dir = new TempFolder();
        var store = new PlayerPrefsStore(dir.Path);
        store.SetInt("BestScore", 4200);
        // 0.1f has no exact binary form, so the exact comparison after reopening shows that no
        // digits are lost in the file.
        store.SetFloat("Volume", 0.1f);
        // Quotes and a newline have to be escaped in the JSON file and come back unchanged.
        store.SetString("Name", "Ann; \"the\" : best\n");
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");
        store.SetString("Switch", "text");
        // Setting an int drops the string held under the same key, so after reopening GetInt gives
        // 7 and GetString gives its default.
        store.SetInt("Switch", 7);
        store.Save();

        var again = new PlayerPrefsStore(dir.Path);
        Assert.Equal(4200, again.GetInt("BestScore"));
        Assert.Equal(0.1f, again.GetFloat("Volume"));
        Assert.Equal("Ann; \"the\" : best\n", again.GetString("Name"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal(7, again.GetInt("Switch"));
        Assert.Equal("dflt", again.GetString("Switch", "dflt"));
        Assert.Equal(-1, again.GetInt("Missing", -1));
        Assert.Empty(dir.LogLines.Lines);

        again.DeleteAll();
        again.Save();
        Assert.False(new PlayerPrefsStore(dir.Path).HasKey("BestScore"));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once()
    {
        using var dir = new TempFolder();
        var store = new PlayerPrefsStore(dir.Path);
        store.SetInt("PlayCounter", 3);
        // Save has not been called: a second store must already find the value in the file.
        Assert.Equal(3, new PlayerPrefsStore(dir.Path).GetInt("PlayCounter"));
        store.SetString("Name", "Ann");
        store.DeleteKey("PlayCounter");
        var again = new PlayerPrefsStore(dir.Path);
        Assert.False(again.HasKey("PlayCounter"));
        Assert.Equal("Ann", again.GetString("Name"));
        Assert.False(store.HasUnsavedChanges);
    }

    /// <summary>
    /// Only the first text is broken JSON. The others parse but have the wrong shape: an array, a
    /// string where an int belongs, and a bare null.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"BestScore\": 12")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"BestScore\": \"twelve\"}}")]
    [InlineData("null")]
    public void A_damaged_file_gives_an_empty_store_and_is_kept_aside(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PlayerPrefsStore.FileName), content);
        var store = new PlayerPrefsStore(dir.Path);
        Assert.False(store.HasKey("BestScore"));
        Assert.Single(dir.LogLines.Lines);
        Assert.Equal(content, File.ReadAllText(dir.File(PlayerPrefsStore.FileName + ".bad")));

        store.SetInt("BestScore", 5);
        store.Save();
        Assert.Equal(5, new PlayerPrefsStore(dir.Path).GetInt("BestScore"));
        // A later save of good data must leave the copy that was set aside untouched.
        Assert.Equal(content, File.ReadAllText(dir.File(PlayerPrefsStore.FileName + ".bad")));
    }
}

public class EncipheredPrefsTests
{
    private const string Key = "test-cipher-key";

    [Fact]
    public void Ints_and_bools_come_back_after_a_reopen_and_are_not_readable_in_the_file()
    {
        using var dir = new TempFolder();
        var store = new PlayerPrefsStore(dir.Path);
        var prefs = new EncipheredPrefs(store, Key);
        prefs.SetInt("VX_HammerItem", 31337);
        prefs.SetBool("VX_IsVantrelSave", true);
        prefs.SetInt("VX_BombItem", -2);
        store.Save();

        // Key names are enciphered as well as values, so neither the shared prefix nor the number
        // shows up in the file.
        var text = File.ReadAllText(store.FilePath);
        Assert.DoesNotContain("VX_", text);
        Assert.DoesNotContain("31337", text);

        // A new store and a new wrapper with the same key text, so nothing can come from the
        // memory of the first pair.
        var again = new EncipheredPrefs(new PlayerPrefsStore(dir.Path), Key);
        Assert.Equal(31337, again.GetInt("VX_HammerItem", 0));
        Assert.True(again.GetBool("VX_IsVantrelSave", false));
        Assert.Equal(-2, again.GetInt("VX_BombItem", 0));
        Assert.Equal(5, again.GetInt("Missing", 5));
        Assert.True(again.HasKey("VX_BombItem"));
        again.DeleteKey("VX_BombItem");
        Assert.False(again.HasKey("VX_BombItem"));
        Assert.Empty(dir.LogLines.Lines);
    }

    [Fact]
    public void Edited_swapped_or_foreign_values_read_as_the_default_with_one_log_line()
    {
        using var dir = new TempFolder();
        var store = new PlayerPrefsStore(dir.Path);
        var prefs = new EncipheredPrefs(store, Key);
        prefs.SetInt("VX_HammerItem", 1);
        // The stored name is enciphered, so the test finds it by looking: it is the sole entry
        // now, and after the next SetInt the bomb's name is the one that differs.
        string hammerKey = StoredKeys(store).Single();
        prefs.SetInt("VX_BombItem", 99);
        string bombKey = StoredKeys(store).Single(k => k != hammerKey);

        // Copying the bomb stock onto the hammer key must not give 99 hammers.
        var hammerValue = store.GetString(hammerKey);
        store.SetString(hammerKey, store.GetString(bombKey));
        Assert.Equal(3, prefs.GetInt("VX_HammerItem", 3));
        // Read twice on purpose: the second failure returns the default again but adds no second
        // log line.
        Assert.Equal(3, prefs.GetInt("VX_HammerItem", 3));
        Assert.Single(dir.LogLines.Lines);

        // One flipped character, and text that is no cipher at all.
        var chars = hammerValue.ToCharArray();
        // Chooses a letter that differs from the present one, so the text is sure to change while
        // staying within the base64 alphabet.
        chars[10] = chars[10] == 'A' ? 'B' : 'A';
        store.SetString(hammerKey, new string(chars));
        Assert.Equal(-1, prefs.GetInt("VX_HammerItem", -1));
        store.SetString(hammerKey, "not base64 !");
        Assert.False(prefs.GetBool("VX_HammerItem", false));

        // Another key text cannot read the values.
        Assert.Equal(0, new EncipheredPrefs(store, "other-key").GetInt("VX_BombItem", 0));
        Assert.DoesNotContain(Key, dir.AllLog);
    }

    /// <summary>
    /// Returns the entry names under "strings", where EncipheredPrefs puts its values, ints
    /// included. It saves first so that the file matches the store.
    /// </summary>
    private static List<string> StoredKeys(PlayerPrefsStore store)
    {
        store.Save();
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(store.FilePath));
        return json.RootElement.GetProperty("strings").EnumerateObject().Select(p => p.Name).ToList();
    }
}

public class DeviceIdTests
{
    [Fact]
    public void The_id_is_made_once_and_read_back_on_every_start()
    {
        using var dir = new TempFolder();
        var first = DeviceId.LoadOrCreate(dir.Path);
        Assert.Matches("^[A-Za-z0-9]{32}$", first.Value);
        Assert.Equal(first.Value, DeviceId.LoadOrCreate(dir.Path).Value);
        // A second folder on the same machine gets another id, so the value belongs to the folder
        // and not to the machine.
        using var other = new TempFolder();
        Assert.NotEqual(first.Value, DeviceId.LoadOrCreate(other.Path).Value);
        Assert.Empty(dir.LogLines.Lines);
    }

    /// <summary>
    /// The last text has the right length of 32 characters and fails only because of its hyphen, so
    /// a check of the length alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123-5")]
    public void A_damaged_file_yields_a_new_stable_id_and_one_log_line(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(DeviceId.FileName), content);
        var id = DeviceId.LoadOrCreate(dir.Path);
        Assert.Matches("^[A-Za-z0-9]{32}$", id.Value);
        Assert.Single(dir.LogLines.Lines);
        // The replacement id must have been written back, or this second load would make yet
        // another one.
        Assert.Equal(id.Value, DeviceId.LoadOrCreate(dir.Path).Value);
    }

    [Fact]
    public void The_game_keeps_its_device_id_across_a_restart()
    {
        using var dir = new TempFolder();
        // Declared after dir, so it is disposed first, while its data folder still exists.
        using var game = GameHarness.Create(dataDir: dir.Path);
        var id = game.Engine.Services.Get<DeviceId>().Value;
        Assert.NotNull(game.Engine.Services.TryGet<GameSettings>());
        Assert.NotNull(game.Engine.Services.TryGet<EncipheredPrefs>());
        game.Restart();
        // The service is looked up again after the restart, so the id compared is the one the
        // restarted game holds.
        Assert.Equal(id, game.Engine.Services.Get<DeviceId>().Value);
    }

    [Fact]
    public void Engine_prefs_set_during_play_are_saved_when_the_game_closes()
    {
        using var dir = new TempFolder();
        using var game = GameHarness.Create(dataDir: dir.Path);
        // The test calls no Save itself; the values have to reach the disk by the time the restart
        // has closed the game.
        game.Engine.Services.Get<PlayerPrefsStore>().SetInt("PlayCounter", 4);
        game.Engine.Services.Get<EncipheredPrefs>().SetInt("VX_HammerItem", 2);
        game.Restart();
        Assert.Equal(4, game.Engine.Services.Get<PlayerPrefsStore>().GetInt("PlayCounter"));
        Assert.Equal(2, game.Engine.Services.Get<EncipheredPrefs>().GetInt("VX_HammerItem", 0));
    }
}

public class GameSettingsTests
{
    /// <summary>
    /// Defaults are text, whatever type a setting is read as: GetInt turns "3" into 3 and GetFloat
    /// turns "0.5" into 0.5.
    /// </summary>
    private static readonly SettingDefinition[] Catalog =
    [
        new("leaderboard_url", "", "Base address."),
        new("leaderboard_token", "tok-default-secret", "Token.", Secret: true),
        new("ads_enabled", "true", "Demo ads."),
        new("retry_count", "3", "Retries."),
        new("volume", "0.5", "Volume."),
    ];

    /// <summary>
    /// Stands in for the environment. For a name not listed, FirstOrDefault gives a default tuple
    /// whose Value is null, which reads as a variable that is not set.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void First_run_writes_every_default_and_a_later_run_keeps_user_values_and_adds_new_keys()
    {
        using var dir = new TempFolder();
        // Knows only the first three settings, so the later load with the full catalog has keys to
        // add.
        var settings = GameSettings.Load(dir.Path, Catalog[..3], Env());
        Assert.True(settings.GetBool("ads_enabled"));
        var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings.FilePath)).RootElement;
        // The keys are written in catalog order.
        Assert.Equal(["leaderboard_url", "leaderboard_token", "ads_enabled"], written.EnumerateObject().Select(p => p.Name));

        // A user's file with two settings, one of them a JSON boolean where the defaults are
        // strings; GetBool has to accept both forms.
        File.WriteAllText(settings.FilePath, "{ \"leaderboard_url\": \"http://127.0.0.1:5000/api/v1/\", \"ads_enabled\": false }");
        var later = GameSettings.Load(dir.Path, Catalog, Env());
        Assert.Equal("http://127.0.0.1:5000/api/v1/", later.GetString("leaderboard_url"));
        Assert.False(later.GetBool("ads_enabled"));
        Assert.Equal(3, later.GetInt("retry_count"));
        // Loading also completes the file: the user's address stays, and the missing volume is
        // added as the string "0.5".
        var completed = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings.FilePath)).RootElement;
        Assert.Equal("http://127.0.0.1:5000/api/v1/", completed.GetProperty("leaderboard_url").GetString());
        Assert.Equal("0.5", completed.GetProperty("volume").GetString());
        Assert.Empty(dir.LogLines.Lines);
        // The file can hold a token, so only its owner may read or write it. Windows has no Unix
        // file modes to ask for.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(settings.FilePath));
        }
    }

    [Fact]
    public void The_environment_overrides_the_file()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(GameSettings.FileName), "{ \"leaderboard_url\": \"http://file/\", \"retry_count\": 9 }");
        // A variable's name is QUILLET_ plus the setting's name in capitals. The address is in
        // both places and the variable wins, volume is only in the environment, and retry_count
        // has no variable and keeps the file's 9.
        var settings = GameSettings.Load(dir.Path, Catalog, Env(("QUILLET_LEADERBOARD_URL", "http://env/"), ("QUILLET_VOLUME", "0.25")));
        Assert.Equal("http://env/", settings.GetString("leaderboard_url"));
        Assert.Equal(0.25f, settings.GetFloat("volume"));
        Assert.Equal(9, settings.GetInt("retry_count"));
    }

    [Fact]
    public void Bad_values_fall_back_with_one_line_unknown_keys_are_logged_and_secrets_never_appear()
    {
        using var dir = new TempFolder();
        // Three values that do not parse and one misspelled key. "0,7" is refused for its decimal
        // comma, so volume falls back to 0.5.
        File.WriteAllText(dir.File(GameSettings.FileName),
            "{ \"retry_count\": \"many\", \"volume\": \"0,7\", \"ads_enabled\": \"maybe\", \"leaderbord_url\": \"x\", \"leaderboard_token\": \"hunter2-secret\" }");
        var settings = GameSettings.Load(dir.Path, Catalog, Env());
        Assert.Equal(3, settings.GetInt("retry_count"));
        // The repeated read must not log again; the count below depends on it.
        Assert.Equal(3, settings.GetInt("retry_count"));
        Assert.Equal(0.5f, settings.GetFloat("volume"));
        Assert.True(settings.GetBool("ads_enabled"));
        Assert.Equal("hunter2-secret", settings.GetString("leaderboard_token"));

        var log = dir.AllLog;
        // One line each for retry_count, volume, ads_enabled and the unknown leaderbord_url.
        Assert.Equal(4, dir.LogLines.Lines.Count);
        Assert.Contains("leaderbord_url", log);
        Assert.Contains("'many'", log);
        Assert.DoesNotContain("hunter2", log);
        // Neither the stored token nor its default is a number, and the call throws instead of
        // returning a fallback.
        Assert.Throws<InvalidOperationException>(() => settings.GetInt("leaderboard_token"));
    }

    [Fact]
    public void A_secret_from_the_environment_or_in_a_damaged_file_stays_out_of_the_log()
    {
        using var dir = new TempFolder();
        // The comma between the two properties is missing, so the whole file fails to parse and
        // its volume of 1 is lost too, leaving the default 0.5.
        const string damaged = "{ \"leaderboard_token\": \"hunter2-secret\" \"volume\": 1 }";
        File.WriteAllText(dir.File(GameSettings.FileName), damaged);
        var settings = GameSettings.Load(dir.Path, Catalog, Env(("QUILLET_LEADERBOARD_TOKEN", "env-hunter3")));
        Assert.Equal("env-hunter3", settings.GetString("leaderboard_token"));
        Assert.Equal(0.5f, settings.GetFloat("volume"));
        // The copy set aside keeps the full text, token included; only the log must leave it out.
        Assert.Equal(damaged, File.ReadAllText(dir.File(GameSettings.FileName + ".bad")));
        // Loads again without the variable, to show that the folder still gives working settings
        // after the damage.
        Assert.Equal(0.5f, GameSettings.Load(dir.Path, Catalog, Env()).GetFloat("volume"));
        Assert.Contains(dir.LogLines.Lines, l => l.Message.Contains("damaged"));
        // "hunter" is common to the token in the file and the one in the environment, so a single
        // check covers both.
        Assert.DoesNotContain("hunter", dir.AllLog);
    }
}
