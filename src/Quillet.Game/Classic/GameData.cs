using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillet.Platform.Diagnostics;

namespace Quillet.Game.Classic;

/// <summary>One filled cell of a saved game.</summary>
public readonly record struct CellData(int i, int j, int idSprite, int status, int count, int addTime);

/// <summary>One tray piece of a saved game.</summary>
public readonly record struct BlockData(int id, int idPosInBot, int idTypeJewel);

/// <summary>
/// A saved classic game: score, the bomb mode's drop counter, the time mode's seconds left, the filled
/// cells and the tray. Written as an indented JSON object with the keys in this order: "score",
/// "countStep", "countTimeLeft", "cells" (i, j, idSprite, status, count, addTime), "blocks" (id,
/// idPosInBot, idTypeJewel), then "isSaveMe" (true) only in a game whose continue has been used.
/// </summary>
public sealed class GameData
{
    public int score;
    public int countStep;

    [JsonConverter(typeof(SavedSecondsConverter))]
    public float countTimeLeft;
    public List<CellData> cells = new();
    public List<BlockData> blocks = new();

    /// <summary>The continue of this game has been used (written only when it has).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool isSaveMe;

    /// <summary>The statuses a saved cell may have: filled, bomb, rocket, time bonus.</summary>
    public static bool IsSavedStatus(int status) => status is 1 or 3 or 4 or 5;

    public string ToJson() => JsonSerializer.Serialize(this, ClassicSaveJson.Default.GameData);

    /// <summary>
    /// Reads a stored game for a board of side <paramref name="boardSize"/> with <paramref name="pieceCount"/>
    /// shapes. Text that is not a JSON object counts as no saved game (null). Entries that cannot belong
    /// to a real game (a cell off the board or listed twice, a colour outside 0 to 5, a status not in
    /// {1, 3, 4, 5}, an unknown piece, a slot outside 0 to 2, a missing or non-integer member) are
    /// dropped. A negative score or drop counter reads as 0. Each fault is added to
    /// <paramref name="faults"/>; without a list one log line tells them.
    /// </summary>
    public static GameData? Parse(string? text, int boardSize, int pieceCount, List<string>? faults = null)
    {
        var found = faults ?? new List<string>();
        var data = ParseInto(text, boardSize, pieceCount, found);
        if (faults is null && found.Count > 0)
        {
            Log.Warning("@LOG LoadGameData: " + (data is null ? found[0] + "; starting a new game" : $"dropped {found.Count} bad entries of the saved game: {string.Join(", ", found)}"));
        }
        return data;
    }

    private static GameData? ParseInto(string? text, int boardSize, int pieceCount, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problems.Add($"the saved game is not valid JSON ({e.Message})");
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the saved game is not a JSON object");
                return null;
            }
            var data = new GameData
            {
                score = ReadCounter(root, "score", problems),
                countStep = ReadCounter(root, "countStep", problems),
                countTimeLeft = ReadSeconds(root, "countTimeLeft", problems),
                isSaveMe = root.TryGetProperty("isSaveMe", out var saveMe) && saveMe.ValueKind == JsonValueKind.True,
            };
            var seen = new HashSet<(int, int)>();
            if (root.TryGetProperty("cells", out var cellsArray) && cellsArray.ValueKind == JsonValueKind.Array)
            {
                int index = 0;
                foreach (var e in cellsArray.EnumerateArray())
                {
                    if (TryInt(e, "i", out int i) && TryInt(e, "j", out int j) && TryInt(e, "idSprite", out int sprite) && TryInt(e, "status", out int status)
                        && i >= 0 && i < boardSize && j >= 0 && j < boardSize && sprite is >= 0 and <= 5 && IsSavedStatus(status) && seen.Add((i, j)))
                    {
                        TryInt(e, "count", out int count);
                        TryInt(e, "addTime", out int addTime);
                        data.cells.Add(new CellData(i, j, sprite, status, count, addTime));
                    }
                    else
                    {
                        problems.Add("cell " + index);
                    }
                    index++;
                }
            }
            else if (root.TryGetProperty("cells", out _))
            {
                problems.Add("cells");
            }
            if (root.TryGetProperty("blocks", out var blocksArray) && blocksArray.ValueKind == JsonValueKind.Array)
            {
                int index = 0;
                foreach (var e in blocksArray.EnumerateArray())
                {
                    if (TryInt(e, "id", out int id) && TryInt(e, "idPosInBot", out int slot) && TryInt(e, "idTypeJewel", out int colour)
                        && id >= 0 && id < pieceCount && slot is >= 0 and <= 2 && colour is >= 0 and <= 5)
                    {
                        data.blocks.Add(new BlockData(id, slot, colour));
                    }
                    else
                    {
                        problems.Add("block " + index);
                    }
                    index++;
                }
            }
            else if (root.TryGetProperty("blocks", out _))
            {
                problems.Add("blocks");
            }
            return data;
        }
    }

    private static int ReadCounter(JsonElement root, string key, List<string> problems)
    {
        if (!root.TryGetProperty(key, out _))
        {
            return 0;
        }
        if (!TryInt(root, key, out int v) || v < 0)
        {
            problems.Add(key);
            return 0;
        }
        return v;
    }

    private static float ReadSeconds(JsonElement root, string key, List<string> problems)
    {
        if (!root.TryGetProperty(key, out var e))
        {
            return 0f;
        }
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double v) || !double.IsFinite(v) || v < 0 || v > 1e6)
        {
            problems.Add(key);
            return 0f;
        }
        return (float)v;
    }

    private static bool TryInt(JsonElement obj, string key, out int value)
    {
        value = 0;
        return obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}

/// <summary>Seconds as stored: always with a decimal point (so they read back as seconds), at most three places.</summary>
internal sealed class SavedSecondsConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new NotSupportedException("saved games are read by GameData.Parse, which mends damage");

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        float t = float.IsFinite(value) ? value : 0f;
        writer.WriteRawValue(t.ToString("0.0##", CultureInfo.InvariantCulture));
    }
}

/// <summary>The classic saved game's JSON, written by generated code: indented, fields in order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(GameData))]
internal sealed partial class ClassicSaveJson : JsonSerializerContext
{
}
