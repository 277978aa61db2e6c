/*
 * Runs CsCheck properties that build a good file, splice in entries known to be bad, mutate the
 * result, and pass it to the real reader. How much is asserted depends on the mutation: untouched
 * text must give back exactly the good values, cut text may lose values but not invent them, and
 * flipped or garbage bytes need only satisfy the general rules. Four of the tests write to a
 * temporary folder that lives through all their samples and take a ".bad" file beside the original
 * as the sign of damage. The classic save is instead parsed from a string and reports through a
 * list of faults.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using CsCheck;
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Settings;
using Quillet.Platform.Storage;
using Quillet.Tests.Platform.Storage;

namespace Quillet.Tests.Stored;

/// <summary>
/// Every stored file, generated good and then damaged in thousands of ways (entries of the wrong type,
/// out of range, named twice, cut off anywhere, bytes flipped, garbage): the reader never throws,
/// every good value comes back, the damaged ones read as their defaults, the damaged copy lies beside
/// the file as ".bad", one line is logged, and the repaired file reads back clean.
/// </summary>
public sealed class DamagedFileProperties
{
    /// <summary>
    /// Passed to each Sample call together with threads: 1, because the samples of a file test
    /// share one path and one log and would spoil each other's results if run side by side.
    /// </summary>
    private const int Iterations = 2000;

    /// <summary>
    /// Has the separators, quotes and backslashes that a writer must escape, but no '~'. The tests'
    /// own keys ("~bad0", "~after", "~nothing") therefore cannot collide with a generated one.
    /// </summary>
    private static readonly Gen<string> KeyText = Gen.String[Gen.Char["abcdXYZ_019 :;\\\"é中"], 1, 10];
    private static readonly Gen<string> ValueText = Gen.String[Gen.Char["abcdefXYZ 0123456789:;\\\"{}[],.é\n\t中"], 0, 24];

    /// <summary>How a generated file is damaged: 0 damaged entries put in, 1 cut off, 2 bytes flipped, 3 garbage.</summary>
    private static readonly Gen<int> Mutation = Gen.Int[0, 3];

    /// <summary>
    /// Counts every line above or below Info, not warnings alone, so an error logged by a reader
    /// shows up in the count too.
    /// </summary>
    private static int Warnings(TempFolder dir) => dir.LogLines.Lines.Count(l => l.Level != LogLevel.Info);

    /// <summary>
    /// Overwrites one to three bytes of a copy, leaving the caller's array as it was. A position
    /// may be drawn twice and a new byte may equal the old one, so the result can be identical to
    /// the input; that is why the tests do not insist that a flipped file is damaged.
    /// </summary>
    private static byte[] Flip(byte[] bytes, uint seed)
    {
        var copy = (byte[])bytes.Clone();
        if (copy.Length == 0)
        {
            // There is no byte to overwrite, and indexing the empty array below would throw.
            return copy;
        }
        var random = new Random((int)seed);
        for (int n = 1 + random.Next(3); n > 0; n--)
        {
            copy[random.Next(copy.Length)] = (byte)random.Next(256);
        }
        return copy;
    }

    /// <summary>
    /// Gives 1 to 299 random bytes, so garbage is never an empty file; the same seed gives the same
    /// bytes, which lets a failing sample be replayed.
    /// </summary>
    private static byte[] Garbage(uint seed)
    {
        var random = new Random((int)seed);
        var bytes = new byte[random.Next(1, 300)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static string Json(string text) => JsonSerializer.Serialize(text);

    // ---- the engine store ----

    private static readonly string[] EngineDamage =
    [
        "\"ints\": {{ {0}: \"twelve\" }}",
        "\"ints\": {{ {0}: 99999999999 }}",
        "\"ints\": {{ {0}: 1.5 }}",
        "\"ints\": {{ {0}: {{ \"deep\": [1, 2] }} }}",
        "\"floats\": {{ {0}: \"fast\" }}",
        "\"floats\": {{ {0}: 1e400 }}",
        "\"strings\": {{ {0}: 42 }}",
        "\"strings\": {{ {0}: [\"a\"] }}",
        "\"ints\": {{ {0}: 1, {0}: 2 }}",
        "\"ints\": {{ {0}: 1 }}, \"strings\": {{ {0}: \"one\" }}",
        "\"colours\": {{ {0}: 1 }}",
    ];

    [Fact]
    public void The_engine_store_keeps_every_good_value_whatever_the_damage()
    {
        // One folder serves all the samples, so each sample has to clear away what the last one
        // left.
        using var dir = new TempFolder();
        var path = dir.File(PlayerPrefsStore.FileName);
        var good = Gen.Dictionary(KeyText, Gen.OneOf<object>(Gen.Int.Select(i => (object)i), Gen.Float[-1e6f, 1e6f].Select(f => (object)f), ValueText.Select(s => (object)s)))[0, 12];
        var gen = Gen.Select(good, Gen.Int[0, EngineDamage.Length - 1].Array[0, 4], Mutation, Gen.UInt);
        gen.Sample((values, damage, mutation, seed) =>
        {
            File.Delete(path);
            // A copy left from an earlier sample would make this one look damaged.
            File.Delete(path + ".bad");
            // the good entries in their sections, the damaged ones (keys of their own) in sections after them
            var sections = new[] { ("ints", typeof(int)), ("floats", typeof(float)), ("strings", typeof(string)) }
                .Select(s => $"\"{s.Item1}\": {{ " + string.Join(", ", values.Where(v => v.Value.GetType() == s.Item2)
                    .Select(v => Json(v.Key) + ": " + (v.Value is float f ? f.ToString("R", CultureInfo.InvariantCulture) : JsonSerializer.Serialize(v.Value)))) + " }");
            // Each bad entry has a key of its own and comes in a further section, often with a
            // name already used, as with a second "ints" after the good one. The reader must merge
            // such sections, or good values would be lost. The doubled braces in the templates are
            // there for string.Format.
            var bad = damage.Select((d, i) => string.Format(CultureInfo.InvariantCulture, EngineDamage[d], Json("~bad" + i)));
            var text = "{ " + string.Join(", ", sections.Concat(bad)) + " }";
            // The cut keeps seed % length bytes, so at least one byte goes and nothing at all may
            // be left: 40 bytes and seed 87 keep 7.
            byte[] bytes = mutation switch
            {
                1 => Encoding.UTF8.GetBytes(text)[..(int)(seed % (uint)Encoding.UTF8.GetByteCount(text))],
                2 => Flip(Encoding.UTF8.GetBytes(text), seed),
                3 => Garbage(seed),
                _ => Encoding.UTF8.GetBytes(text),
            };
            File.WriteAllBytes(path, bytes);
            dir.LogLines.Clear();

            var store = new PlayerPrefsStore(dir.Path);

            bool damaged = File.Exists(path + ".bad");
            // One line for the whole file, however many entries were bad.
            Assert.True(Warnings(dir) == (damaged ? 1 : 0), dir.AllLog);
            if (mutation == 0)
            {
                // Without a mutation the file counts as damaged exactly when a bad entry was put
                // in.
                Assert.Equal(damage.Length > 0, damaged);
            }
            if (mutation == 1)
            {
                // The text ends with its outer brace, so losing even one byte breaks it; a cut to
                // zero bytes counts as damage here as well.
                Assert.True(damaged);
            }
            if (mutation is 0 or 1)
            {
                // whatever was read is a good value as it was written; with nothing cut off, all of them
                foreach (var (key, value) in values)
                {
                    if (mutation == 0)
                    {
                        Assert.True(store.HasKey(key), key);
                    }
                    if (store.HasKey(key))
                    {
                        // HasKey alone would also pass for a value kept under the wrong type or
                        // changed on the way.
                        Assert.Equal(value, Read(store, key, value));
                    }
                }
                for (int i = 0; i < damage.Length; i++)
                {
                    // a key named twice reads as good when the cut took away its second naming
                    if (mutation == 0 || damage[i] < 8)
                    {
                        Assert.False(store.HasKey("~bad" + i));
                    }
                }
            }
            if (damaged)
            {
                // The copy must hold the bytes as they were found, not a repaired or decoded
                // version.
                Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));
            }

            // the repaired store reads back the same, clean, and takes changes
            dir.LogLines.Clear();
            // No Save call follows, so the new store below sees the 7 only if SetInt itself brings
            // it to disk.
            store.SetInt("~after", 7);
            var again = new PlayerPrefsStore(dir.Path);
            Assert.Empty(dir.LogLines.Lines);
            Assert.Equal(7, again.GetInt("~after"));
            foreach (var (key, value) in values)
            {
                // A key lost to the damage must stay lost, and a key that survived must survive
                // the rewrite as well.
                Assert.Equal(store.HasKey(key), again.HasKey(key));
            }
        }, iter: Iterations, threads: 1);
    }

    /// <summary>
    /// Chooses the getter by the type of the value that was written. The float and string fallbacks
    /// are values the generators cannot produce, so a key held under another type fails the
    /// comparison instead of passing by chance.
    /// </summary>
    private static object Read(PlayerPrefsStore store, string key, object like) => like switch
    {
        int => store.GetInt(key, int.MinValue),
        float => store.GetFloat(key, float.NaN),
        _ => store.GetString(key, "\u0001missing"),
    };

    // ---- the settings ----

    [Fact]
    public void The_settings_keep_every_good_value_and_give_the_default_for_each_damaged_one()
    {
        using var dir = new TempFolder();
        var path = dir.File(GameSettings.FileName);
        var catalog = SettingsCatalog.All;
        int n = catalog.Count;
        // for each setting: 0 absent, 1 a good value, 2 named twice, 3 an object, 4 an array, 5 null
        var gen = Gen.Select(Gen.Int[0, 5].Array[n], ValueText.Array[n], Mutation, Gen.UInt);
        // Index i in both arrays belongs to catalog[i], so each sample decides separately for each
        // setting how it is written and with what text.
        gen.Sample((how, texts, mutation, seed) =>
        {
            File.Delete(path);
            File.Delete(path + ".bad");
            // a secret's value must never reach the log, damaged or not
            string ValueOf(int i) => (catalog[i].Secret ? "S3cr3t" : "") + texts[i];
            var members = new List<string>();
            for (int i = 0; i < n; i++)
            {
                var key = Json(catalog[i].Key);
                switch (how[i])
                {
                    case 1:
                        members.Add($"{key}: {Json(ValueOf(i))}");
                        break;
                    case 2:
                        members.Add($"{key}: {Json(ValueOf(i))}");
                        // The second naming ends in "2", which lets the cut case below tell which
                        // of the two was read.
                        members.Add($"{key}: {Json(ValueOf(i) + "2")}");
                        break;
                    case 3:
                        members.Add($"{key}: {{ \"value\": {Json(ValueOf(i))} }}");
                        break;
                    case 4:
                        members.Add($"{key}: [{Json(ValueOf(i))}]");
                        break;
                    case 5:
                        members.Add($"{key}: null");
                        break;
                }
            }
            // Shuffles the members from the seed, so the two namings of a key may stand apart and
            // in either order, and the order can be replayed.
            var order = new Random((int)seed);
            var text = "{\n  " + string.Join(",\n  ", members.OrderBy(_ => order.Next())) + "\n}\n";
            byte[] bytes = mutation switch
            {
                1 => Encoding.UTF8.GetBytes(text)[..(int)(seed % (uint)Encoding.UTF8.GetByteCount(text))],
                2 => Flip(Encoding.UTF8.GetBytes(text), seed),
                3 => Garbage(seed),
                _ => Encoding.UTF8.GetBytes(text),
            };
            File.WriteAllBytes(path, bytes);
            dir.LogLines.Clear();

            // The lookup answers null for whatever it is asked, which leaves the file and the
            // catalogue's defaults as the only values expected below.
            var settings = GameSettings.Load(dir.Path, catalog, _ => null);

            bool damaged = File.Exists(path + ".bad");
            // a flipped byte can make a key unknown: that is said on a line of its own, and is no damage
            Assert.True(Warnings(dir) - dir.LogLines.Lines.Count(l => l.Message.Contains("unknown key")) == (damaged ? 1 : 0), dir.AllLog);
            // Secret values all start with this marker, so a single search covers both the good
            // and the damaged ones.
            Assert.DoesNotContain("S3cr3t", dir.AllLog);
            if (mutation == 0)
            {
                // An absent setting (0) is no damage; a repeated key, an object, an array and a
                // null (2 to 5) are.
                Assert.Equal(how.Any(h => h >= 2), damaged);
            }
            for (int i = 0; i < n; i++)
            {
                var value = settings.GetString(catalog[i].Key);
                if (mutation == 0)
                {
                    // Only a setting given once as a string keeps its value. A repeated one falls
                    // back to the default, with neither naming winning.
                    Assert.Equal(how[i] == 1 ? ValueOf(i) : catalog[i].Default, value);
                }
                else if (mutation == 1)
                {
                    // a key named twice with one naming cut off reads as the other
                    Assert.True(value == catalog[i].Default || (how[i] is 1 or 2 && value == ValueOf(i)) || (how[i] == 2 && value == ValueOf(i) + "2"), catalog[i].Key);
                }
            }

            // the repaired file holds every setting and reads back clean
            dir.LogLines.Clear();
            // The second load runs on what the first one left on disk, so it tests the repair and
            // not the damage.
            var again = GameSettings.Load(dir.Path, catalog, _ => null);
            Assert.All(dir.LogLines.Lines, l => Assert.Contains("unknown key", l.Message));
            // A ".bad" file may be there now only if the first load made it; the second must not
            // find new damage.
            Assert.False(File.Exists(path + ".bad") && !damaged);
            foreach (var d in catalog)
            {
                Assert.Equal(settings.GetString(d.Key), again.GetString(d.Key));
            }
        }, iter: Iterations, threads: 1);
    }

    // ---- the classic modes' preference file ----

    private static readonly string[] PrefsDamage =
    [
        "{0} : 12",
        "{0} : 12x : System.Int32",
        "{0} : yes : System.Boolean",
        "{0} : 1.2.3 : System.Single",
        "{0} : 99999999999999999999 : System.Int64",
        "{0}",
    ];

    /// <summary>
    /// The good entries are written by FilePrefs itself rather than by hand, so the property covers
    /// its escaping together with its reader.
    /// </summary>
    [Fact]
    public void The_preference_file_keeps_every_good_entry_whatever_the_damage()
    {
        using var dir = new TempFolder();
        var path = dir.File(FilePrefs.PlainFileName);
        var value = Gen.OneOf<object>(
            Gen.Int.Select(i => (object)i), Gen.Bool.Select(b => (object)b), Gen.Float[-1e6f, 1e6f].Select(f => (object)f),
            Gen.Long.Select(l => (object)l), Gen.Double[-1e9, 1e9].Select(d => (object)d), ValueText.Select(s => (object)s));
        var gen = Gen.Select(Gen.Dictionary(KeyText, value)[0, 12], Gen.Int[0, PrefsDamage.Length - 1].Array[0, 4], Mutation, Gen.UInt);
        gen.Sample((values, damage, mutation, seed) =>
        {
            File.Delete(path);
            File.Delete(path + ".bad");
            var prefs = new FilePrefs(dir.Path);
            foreach (var (key, v) in values)
            {
                Put(prefs, key, v);
            }
            prefs.Flush();
            // With no values to write there may be no file, which is treated as empty text.
            var text = File.Exists(path) ? File.ReadAllText(path) : "";
            // Splitting here relies on the writer escaping " ; " inside keys and values; otherwise
            // a bad entry could land in the middle of a good one.
            var pieces = text.Length == 0 ? new List<string>() : text.Split(" ; ").ToList();
            var order = new Random((int)seed);
            for (int i = 0; i < damage.Length; i++)
            {
                // Next(Count + 1) allows the places before the first piece and after the last:
                // three pieces give positions 0 to 3.
                pieces.Insert(order.Next(pieces.Count + 1), string.Format(CultureInfo.InvariantCulture, PrefsDamage[damage[i]], "~bad" + i));
            }
            text = string.Join(" ; ", pieces);
            // The text is empty when there are neither values nor bad entries; Max(1, …) then
            // avoids a division by zero and the cut keeps nothing.
            byte[] bytes = mutation switch
            {
                1 => Encoding.UTF8.GetBytes(text)[..(int)(seed % (uint)Math.Max(1, Encoding.UTF8.GetByteCount(text)))],
                2 => Flip(Encoding.UTF8.GetBytes(text), seed),
                3 => Garbage(seed),
                _ => Encoding.UTF8.GetBytes(text),
            };
            File.WriteAllBytes(path, bytes);
            prefs = new FilePrefs(dir.Path);
            dir.LogLines.Clear();

            // This lookup makes the file be read: the log was cleared after the constructor ran,
            // and the line about the damage is expected after that. The key is one that is never
            // written.
            bool any = prefs.HasKey("~nothing");

            Assert.False(any);
            bool damaged = File.Exists(path + ".bad");
            Assert.True(dir.LogLines.Lines.Count(l => l.Message.Contains("is damaged")) == (damaged ? 1 : 0), dir.AllLog);
            if (mutation == 0)
            {
                Assert.Equal(damage.Length > 0, damaged);
                foreach (var (key, v) in values)
                {
                    Assert.Equal(v, Get(prefs, key, v));
                }
                for (int i = 0; i < damage.Length; i++)
                {
                    Assert.False(prefs.HasKey("~bad" + i));
                }
            }
            else if (mutation == 1)
            {
                foreach (var (key, v) in values)
                {
                    // A cut entry may be missing or read as its type's zero, and both are
                    // accepted. Anything else must be the written value: 57 may come back as 0 but
                    // not as 5.
                    if (prefs.HasKey(key) && Get(prefs, key, v) is { } read && !IsDefault(read))
                    {
                        Assert.Equal(v, read);
                    }
                }
            }
            if (damaged)
            {
                Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));
            }
        }, iter: Iterations, threads: 1);
    }

    /// <summary>
    /// The boxed type picks the setter, and Get picks its getter from the same value, so the two
    /// must list the same types. Whatever is not matched must be a string, or the cast throws.
    /// </summary>
    private static void Put(FilePrefs prefs, string key, object v)
    {
        switch (v)
        {
            case int i: prefs.SetInt(key, i); break;
            case bool b: prefs.SetBool(key, b); break;
            case float f: prefs.SetFloat(key, f); break;
            case long l: prefs.SetLong(key, l); break;
            case double d: prefs.SetDouble(key, d); break;
            default: prefs.SetString(key, (string)v); break;
        }
    }

    private static object? Get(FilePrefs prefs, string key, object like) => like switch
    {
        int => prefs.GetInt(key),
        bool => prefs.GetBool(key),
        float => prefs.GetFloat(key),
        long => prefs.GetLong(key),
        double => prefs.GetDouble(key),
        _ => prefs.GetString(key),
    };

    /// <summary>
    /// A boxed 0L does not match the int constant 0, so each numeric type needs its own zero.
    /// Strings are not covered and are always compared when read.
    /// </summary>
    private static bool IsDefault(object read) => read is 0 or false or 0f or 0L or 0d;

    // ---- the slide-drop saved game ----

    /// <summary>A game as the board can hold it: bars on whole cells of rows 0 … 9, none overlapping; two queued rows.</summary>
    private static readonly Gen<VantrelSaveComponent> SlideDropGame = Gen.Select(Gen.Int[0, 99999], Gen.Bool, Gen.Bool, Gen.UInt).Select((score, bomb, hammer, seed) =>
    {
        // All further choices come from this one seed, in a fixed order, so the same inputs
        // rebuild the same game.
        var random = new Random((int)seed);
        var save = new VantrelSaveComponent { currentScore = score, useBomb = bomb, useHammer = hammer };
        List<VantrelBlockSaveComponent> Row(float y)
        {
            var row = new List<VantrelBlockSaveComponent>();
            // Starts at column 0, 1 or 2, so a row has at least one bar.
            for (int x = random.Next(3); x < 8;)
            {
                // Widths are 1 to 4, clipped at the right edge: a 4 drawn at x = 6 becomes 2.
                int w = Math.Min(random.Next(1, 5), 8 - x);
                row.Add(new VantrelBlockSaveComponent
                {
                    block_type = w,
                    bomb_block = random.Next(8) == 0,
                    hard_block = random.Next(6) == 0,
                    hard_block_break_counter = random.Next(1, 3),
                    indexSprite = random.Next(4),
                    Position = new Vector3(x, y, 0f),
                });
                // Steps past the bar and a gap of 0 to 2 cells, which keeps the bars from
                // overlapping.
                x += w + random.Next(3);
            }
            return row;
        }
        // Fills from a random top row down to row 0, so the lowest row is always there.
        for (int y = random.Next(10); y >= 0; y--)
        {
            save.BlockGrid.AddRange(Row(y));
        }
        save.HurdleList.Add(Row(-1.5f));
        save.HurdleList.Add(Row(-2.5f));
        return save;
    });

    /// <summary>
    /// The tests go by position: 0 to 5 damage a bar, and 6, the score, is expected to be
    /// survivable. New entries for bars must go before the last one, and the index checked below
    /// must move with it.
    /// </summary>
    private static readonly string[] SaveDamage =
    [
        "\"block_type\":\"two\"", "\"block_type\":99999999999", "\"block_type\":7", "\"indexSprite\":-1",
        "\"Position\":{\"x\":0.5,\"y\":0.0,\"z\":0.0}", "\"Position\":{\"x\":1e400,\"y\":0.0,\"z\":0.0}", "\"currentScore\":\"many\"",
    ];

    [Fact]
    public void The_slide_drop_save_resumes_exactly_or_not_at_all_and_a_damaged_one_goes_aside()
    {
        using var dir = new TempFolder();
        var path = dir.File(VantrelSaveManager.FileName);
        // A damage of -1 leaves the save's text as it was written.
        Gen.Select(SlideDropGame, Gen.Int[-1, SaveDamage.Length - 1], Mutation, Gen.UInt).Sample((save, damage, mutation, seed) =>
        {
            File.Delete(path + ".bad");
            var text = save.ToJson();
            if (damage >= 0)
            {
                // one member of the first bar (or the score) given a value no game can have
                var member = SaveDamage[damage];
                // Takes the quoted name with its colon, such as "block_type":, which is found only
                // where ToJson puts no space before the colon.
                var name = member[..(member.IndexOf(':') + 1)];
                int at = text.IndexOf(name, StringComparison.Ordinal);
                if (at >= 0)
                {
                    // A position is an object and ends after its own brace, while a plain value
                    // ends before the next comma or brace. Thus "block_type":3, becomes
                    // "block_type":7, with its comma kept.
                    int end = name == "\"Position\":" ? text.IndexOf('}', at) + 1 : text.IndexOfAny([',', '}'], at);
                    text = text[..at] + member + text[end..];
                }
                else
                {
                    // Nothing was replaced, so the checks below must expect an undamaged save.
                    damage = -1;
                }
            }
            byte[] bytes = mutation switch
            {
                1 => Encoding.UTF8.GetBytes(text)[..(int)(seed % (uint)text.Length)],
                2 => Flip(Encoding.UTF8.GetBytes(text), seed),
                3 => Garbage(seed),
                _ => Encoding.UTF8.GetBytes(text),
            };
            File.WriteAllBytes(path, bytes);
            dir.LogLines.Clear();

            var read = VantrelSaveManager.Read(path);

            bool damaged = File.Exists(path + ".bad");
            Assert.Equal(damaged ? 1 : 0, Warnings(dir));
            if (read is not null)
            {
                // Whatever the mutation, a save that is handed back must pass its own check.
                Assert.Null(read.Problem(4));
            }
            if (mutation == 0)
            {
                if (damage < 0)
                {
                    // the game resumes exactly as it was saved
                    Assert.Equal(save.ToJson(), read!.ToJson());
                }
                else if (damage == 6)
                {
                    // a score of the wrong type reads as 0; the bars are the game and it resumes
                    Assert.Equal(0, read!.currentScore);
                    Assert.Equal(save.BlockGrid.Count, read.BlockGrid.Count);
                    Assert.True(damaged);
                }
                else
                {
                    // One bad bar refuses the whole save, since the remaining bars would be a
                    // different board.
                    Assert.Null(read);
                    Assert.True(damaged);
                }
            }
            if (mutation == 1)
            {
                // A cut save is never resumed in part. An empty file also gives null, but is not
                // put aside as damaged.
                Assert.Null(read);
                Assert.Equal(bytes.Length > 0, damaged);
            }
            if (damaged)
            {
                Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));
            }
        }, iter: Iterations, threads: 1);
    }

    // ---- the classic saved game ----

    private static readonly Gen<GameData> ClassicGame = Gen.Select(Gen.Int[0, 99999], Gen.Int[0, 50], Gen.Float[0f, 200f], Gen.UInt).Select((score, step, time, seed) =>
    {
        // Shuffles the 64 cell numbers and takes up to 39, so no place comes twice. Number 19
        // becomes row 19 / 8 = 2 and column 19 % 8 = 3.
        var random = new Random((int)seed);
        var data = new GameData { score = score, countStep = step, countTimeLeft = MathF.Round(time, 2) };
        var cells = Enumerable.Range(0, 64).OrderBy(_ => random.Next()).Take(random.Next(40));
        foreach (var c in cells)
        {
            data.cells.Add(new CellData(c / 8, c % 8, random.Next(6), new[] { 1, 3, 4, 5 }[random.Next(4)], random.Next(10), random.Next(10)));
        }
        for (int slot = 0; slot < 3; slot++)
        {
            // Each slot is filled three times in four, so a save may hold anything from no piece
            // to three.
            if (random.Next(4) > 0)
            {
                data.blocks.Add(new BlockData(random.Next(PieceCatalog.Count), slot, random.Next(6)));
            }
        }
        return data;
    });

    /// <summary>
    /// Each entry breaks one rule: row or column off the board, a sprite or status outside those
    /// generated, a wrong type, a number too large, or no object at all.
    /// </summary>
    private static readonly string[] ClassicDamage =
    [
        "{\"i\":8,\"j\":0,\"idSprite\":1,\"status\":1,\"count\":0,\"addTime\":0}",
        "{\"i\":0,\"j\":-1,\"idSprite\":1,\"status\":1,\"count\":0,\"addTime\":0}",
        "{\"i\":1,\"j\":1,\"idSprite\":6,\"status\":1,\"count\":0,\"addTime\":0}",
        "{\"i\":1,\"j\":2,\"idSprite\":2,\"status\":2,\"count\":0,\"addTime\":0}",
        "{\"i\":2,\"j\":2,\"idSprite\":\"red\",\"status\":1}",
        "{\"i\":99999999999,\"j\":2,\"idSprite\":1,\"status\":1}",
        "[1,2,3]",
    ];

    [Fact]
    public void The_classic_save_keeps_every_good_cell_and_piece_and_drops_only_the_bad_ones()
    {
        Gen.Select(ClassicGame, Gen.Int[0, ClassicDamage.Length - 1].Array[0, 4], Mutation, Gen.UInt).Sample((game, damage, mutation, seed) =>
        {
            var text = game.ToJson();
            if (damage.Length > 0)
            {
                int at = text.IndexOf("\"cells\": [", StringComparison.Ordinal) + "\"cells\": [".Length;
                var inserted = string.Join(",", damage.Select(d => ClassicDamage[d]));
                // The bad entries go before the good ones, so one that names a place, such as
                // (1,1), must not keep out a good cell there. The comma is added only when cells
                // follow, as a trailing one would break the JSON itself.
                text = text[..at] + inserted + (game.cells.Count > 0 ? "," : "") + text[at..];
            }
            text = mutation switch
            {
                1 => text[..(int)(seed % (uint)text.Length)],
                2 => Encoding.UTF8.GetString(Flip(Encoding.UTF8.GetBytes(text), seed)),
                3 => Encoding.UTF8.GetString(Garbage(seed)),
                _ => text,
            };
            var faults = new List<string>();

            var read = GameData.Parse(text, 8, PieceCatalog.Count, faults);

            if (read is not null)
            {
                Assert.All(read.cells, c => Assert.True(c.i is >= 0 and < 8 && c.j is >= 0 and < 8 && GameData.IsSavedStatus(c.status)));
                // No two cells may claim one place, even when a flipped digit has moved a cell
                // onto another.
                Assert.Equal(read.cells.Count, read.cells.Select(c => (c.i, c.j)).Distinct().Count());
            }
            if (mutation == 0)
            {
                // the bad entries are gone and everything good is there as it was written
                Assert.Equal(game.ToJson(), read!.ToJson());
                // One fault for each entry put in, repeats included: the same bad cell drawn twice
                // gives two.
                Assert.Equal(damage.Length, faults.Count);
            }
            else if (mutation == 1 && text.Length > 0)
            {
                // A cut text may still give a game, but only if what is left ends in a closing
                // brace, and even then a fault must be reported. An empty text is left out of this
                // check.
                Assert.True(read is null || text.TrimEnd().EndsWith('}'));
                Assert.NotEmpty(faults);
            }
        }, iter: Iterations, threads: 1);
    }
}
