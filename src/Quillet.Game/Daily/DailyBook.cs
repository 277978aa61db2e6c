using System.Text.Json;
using System.Text.Json.Nodes;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Storage;

namespace Quillet.Game.Daily;

/// <summary>One day of the calendar: whether a challenge of it was finished, and its bests.</summary>
public readonly record struct DailyDay(DateOnly Day, int? Best8x8, int? BestDrop)
{
    public bool Played => Best8x8 is not null || BestDrop is not null;

    public int? BestOf(DailyGame game) => game == DailyGame.Drop ? BestDrop : Best8x8;
}

/// <summary>Where an unfinished challenge stopped: its day and how far its draws had gone.</summary>
public readonly record struct DailySlot(DateOnly Day, long Rules, long Events);

/// <summary>
/// The player's daily record, the file "daily.json" of the data folder: the best of each game on
/// each day played, and where an unfinished challenge stopped. Written whole at every change; a
/// damaged file gives an empty record, one log line, and is kept aside as "daily.json.bad".
/// </summary>
public sealed class DailyBook
{
    public const string FileName = "daily.json";

    /// <summary>Days shown by the calendar, today included.</summary>
    public const int CalendarDays = 30;

    private readonly SortedDictionary<DateOnly, Dictionary<DailyGame, int>> _days = new();
    private readonly Dictionary<DailyGame, DailySlot> _slots = new();

    private DailyBook(string path)
    {
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Reads the record of <paramref name="dataDir"/>; a missing file is an empty record.</summary>
    public static DailyBook Load(string dataDir)
    {
        var book = new DailyBook(Path.Combine(dataDir, FileName));
        book.Read();
        return book;
    }

    /// <summary>The best of a game on a day, or none when it was not finished that day.</summary>
    public int? Best(DailyGame game, DateOnly day) =>
        _days.TryGetValue(day, out var g) && g.TryGetValue(game, out int best) ? best : null;

    /// <summary>A finished challenge: the day counts as played and its best rises. Written at once.</summary>
    public bool Record(DailyGame game, DateOnly day, int score)
    {
        if (!_days.TryGetValue(day, out var g))
        {
            g = new Dictionary<DailyGame, int>();
            _days[day] = g;
        }
        bool better = !g.TryGetValue(game, out int old) || score > old;
        if (better)
        {
            g[game] = Math.Max(0, score);
        }
        Write();
        return better;
    }

    /// <summary>Whether any challenge of the day was finished.</summary>
    public bool Played(DateOnly day) => _days.ContainsKey(day);

    /// <summary>
    /// Consecutive days played up to today; a streak whose last day is yesterday is still running
    /// (today can still extend it), one with a missed day before today is over.
    /// </summary>
    public int Streak(DateOnly today)
    {
        var day = Played(today) ? today : today.AddDays(-1);
        int n = 0;
        while (Played(day))
        {
            n++;
            day = day.AddDays(-1);
        }
        return n;
    }

    /// <summary>The last <see cref="CalendarDays"/> days, oldest first, ending with today.</summary>
    public IReadOnlyList<DailyDay> Calendar(DateOnly today)
    {
        var list = new List<DailyDay>(CalendarDays);
        for (int k = CalendarDays - 1; k >= 0; k--)
        {
            var day = today.AddDays(-k);
            list.Add(new DailyDay(day, Best(DailyGame.Classic8x8, day), Best(DailyGame.Drop, day)));
        }
        return list;
    }

    /// <summary>Where the unfinished challenge of a game stopped, or none.</summary>
    public DailySlot? Slot(DailyGame game) => _slots.TryGetValue(game, out var s) ? s : null;

    public void SetSlot(DailyGame game, DailySlot slot)
    {
        _slots[game] = slot;
        Write();
    }

    public void ClearSlot(DailyGame game)
    {
        if (_slots.Remove(game))
        {
            Write();
        }
    }

    private void Write()
    {
        var days = new JsonObject();
        foreach (var (day, games) in _days)
        {
            var g = new JsonObject();
            foreach (var game in DailyGames.All)
            {
                if (games.TryGetValue(game, out int best))
                {
                    g[game.Code()] = best;
                }
            }
            days[DailyGames.DayText(day)] = g;
        }
        var slots = new JsonObject();
        foreach (var (game, slot) in _slots)
        {
            slots[game.Code()] = new JsonObject
            {
                ["day"] = DailyGames.DayText(slot.Day),
                ["rules"] = slot.Rules,
                ["events"] = slot.Events,
            };
        }
        var root = new JsonObject { ["days"] = days, ["saves"] = slots };
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the daily record {FilePath} could not be written: {e.Message}");
        }
    }

    private void Read()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the daily record {FilePath} could not be read ({e.Message}); starting empty");
            return;
        }
        try
        {
            Parse(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _days.Clear();
            _slots.Clear();
            var aside = FilePath + ".bad";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                Log.Error($"the daily record {FilePath} is damaged ({e.Message}); starting empty, the file is kept as {aside}");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"the daily record {FilePath} is damaged ({e.Message}); starting empty, the file could not be moved aside: {moveError.Message}");
            }
        }
    }

    private void Parse(string text)
    {
        if (JsonNode.Parse(text) is not JsonObject root)
        {
            throw new FormatException("the file holds no object");
        }
        if (root["days"] is JsonObject days)
        {
            foreach (var (key, node) in days)
            {
                if (!DailyGames.TryParseDay(key, out var day) || node is not JsonObject games)
                {
                    throw new FormatException($"'{key}' is not a day of bests");
                }
                var g = new Dictionary<DailyGame, int>();
                foreach (var game in DailyGames.All)
                {
                    if (games[game.Code()] is JsonNode best)
                    {
                        g[game] = Math.Max(0, best.GetValue<int>());
                    }
                }
                _days[day] = g;
            }
        }
        else if (root["days"] is not null)
        {
            throw new FormatException("'days' is not an object");
        }
        if (root["saves"] is JsonObject saves)
        {
            foreach (var game in DailyGames.All)
            {
                if (saves[game.Code()] is not JsonObject s)
                {
                    continue;
                }
                if (!DailyGames.TryParseDay(s["day"]?.GetValue<string>(), out var day))
                {
                    throw new FormatException("a saved challenge has no day");
                }
                _slots[game] = new DailySlot(day, Math.Max(0, s["rules"]?.GetValue<long>() ?? 0), Math.Max(0, s["events"]?.GetValue<long>() ?? 0));
            }
        }
    }
}
