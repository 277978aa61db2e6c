using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillet.Game.Leaderboard;

/// <summary>
/// The four downloaded tables, member names as the server writes them. A new one holds four empty
/// tables; a reply is read into new objects, so whatever the reply leaves out keeps these defaults.
/// </summary>
public sealed class LumoLeaderboardComponent
{
    public LumoLeaderboardModeComponent drop = new();
    public LumoLeaderboardModeComponent classc8x8 = new();
    public LumoLeaderboardModeComponent bomb = new();
    public LumoLeaderboardModeComponent timer = new();

    /// <summary>The table a mode shows: 8×8, time and bomb have their own; every other mode shows "drop".</summary>
    public LumoLeaderboardModeComponent For(ETypeGame mode) => mode switch
    {
        ETypeGame.Classic8x8 => classc8x8,
        ETypeGame.Time => timer,
        ETypeGame.Bomb => bomb,
        _ => drop,
    };

    /// <summary>Reads the "data" object of a download; members of the wrong kind keep their defaults.</summary>
    public static LumoLeaderboardComponent FromJson(JsonObject data) => new()
    {
        drop = LumoLeaderboardModeComponent.FromJson(data["drop"]),
        classc8x8 = LumoLeaderboardModeComponent.FromJson(data["classc8x8"]),
        bomb = LumoLeaderboardModeComponent.FromJson(data["bomb"]),
        timer = LumoLeaderboardModeComponent.FromJson(data["timer"]),
    };
}

/// <summary>One table: the requesting device's own entry, the count the server reports, and the entries in display order.</summary>
public sealed class LumoLeaderboardModeComponent
{
    /// <summary>The device's own entry; null only when the reply says null.</summary>
    public LumoPlayerComponent? current_user = new();

    /// <summary>Number of entries the server reports for the table.</summary>
    public int total;

    /// <summary>Entries in display order.</summary>
    public List<LumoPlayerComponent> _players = new();

    public static LumoLeaderboardModeComponent FromJson(JsonNode? node)
    {
        var table = new LumoLeaderboardModeComponent();
        if (node is not JsonObject o)
        {
            return table;
        }
        if (o.TryGetPropertyValue("current_user", out var user))
        {
            table.current_user = user is null ? null : LumoPlayerComponent.FromJson(user);
        }
        table.total = JsonText.Int(o["total"]);
        if (o["_players"] is JsonArray players)
        {
            foreach (var p in players)
            {
                if (p is JsonObject)
                {
                    table._players.Add(LumoPlayerComponent.FromJson(p));
                }
            }
        }
        return table;
    }
}

/// <summary>One entry: display name, score held as text and shown unchanged, device, and the row number.</summary>
public sealed class LumoPlayerComponent
{
    public string name = "";
    public string score = "";
    public string device_id = "";

    /// <summary>Row number; the screen overwrites whatever the server sent.</summary>
    public int rank;

    public static LumoPlayerComponent FromJson(JsonNode? node)
    {
        var p = new LumoPlayerComponent();
        if (node is JsonObject o)
        {
            p.name = JsonText.Of(o["name"]) ?? "";
            p.score = JsonText.Of(o["score"]) ?? "";
            p.device_id = JsonText.Of(o["device_id"]) ?? "";
            p.rank = JsonText.Int(o["rank"]);
        }
        return p;
    }
}

/// <summary>Reading loosely typed members: a text is its value, a number or boolean its JSON spelling.</summary>
internal static class JsonText
{
    /// <summary>The text of a scalar member, or null for null, objects and lists.</summary>
    public static string? Of(JsonNode? node)
    {
        if (node is not JsonValue v)
        {
            return null;
        }
        return v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.ToJsonString(),
            _ => null,
        };
    }

    /// <summary>An integer member (a number or a text of digits), 0 otherwise or when out of range.</summary>
    public static int Int(JsonNode? node)
    {
        var text = Of(node);
        if (text is null)
        {
            return 0;
        }
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
        {
            return i;
        }
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d >= int.MinValue && d <= int.MaxValue && d == Math.Floor(d)
            ? (int)d
            : 0;
    }
}
