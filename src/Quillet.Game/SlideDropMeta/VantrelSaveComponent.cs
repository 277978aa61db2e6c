using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillet.Game.SlideDropMeta;

/// <summary>One saved bar: width, kind, strength, face and position (x = leftmost column, y = row).</summary>
public sealed class VantrelBlockSaveComponent
{
    // the stored form has these members in this order
    public int block_type;
    public bool bomb_block;
    public bool hard_block;
    public int hard_block_break_counter;
    public int indexSprite;
    [JsonConverter(typeof(SavedPositionConverter))]
    public Vector3 Position;
}

/// <summary>The saved slide-drop game: score, item marks, the bars of the grid and the queued rows.</summary>
public sealed class VantrelSaveComponent
{
    public int currentScore;
    public bool useBomb;
    public bool useHammer;
    public List<VantrelBlockSaveComponent> BlockGrid = new();
    public List<List<VantrelBlockSaveComponent>> HurdleList = new();

    /// <summary>
    /// The compact JSON text: members in field order, booleans as true/false, floats always with a
    /// decimal point, positions with x, y and z only.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(this, SlideDropSaveJson.Default.VantrelSaveComponent);

    /// <summary>A reusable place to write records into.</summary>
    public sealed class JsonBuffer
    {
        internal readonly System.Buffers.ArrayBufferWriter<byte> Bytes = new(4096);
        internal Utf8JsonWriter? Writer;
    }

    /// <summary>The same text as <see cref="ToJson"/>, as UTF-8 bytes written into <paramref name="buffer"/> (valid until its next use).</summary>
    public ReadOnlySpan<byte> WriteJson(JsonBuffer buffer)
    {
        buffer.Bytes.ResetWrittenCount();
        var writer = buffer.Writer ??= new Utf8JsonWriter(buffer.Bytes);
        writer.Reset(buffer.Bytes);
        JsonSerializer.Serialize(writer, this, SlideDropSaveJson.Default.VantrelSaveComponent);
        writer.Flush();
        return buffer.Bytes.WrittenSpan;
    }

    /// <summary>A float in the shortest round-trip form, always with a decimal point (0 is "0.0").</summary>
    internal static string FloatText(float value)
    {
        Span<char> text = stackalloc char[FloatTextRoom];
        return new string(text[..FormatFloat(value, text)]);
    }

    /// <summary>Room enough for any text <see cref="FormatFloat"/> writes.</summary>
    internal const int FloatTextRoom = 64;

    /// <summary>Writes the text of <see cref="FloatText"/> into <paramref name="text"/> (at least <see cref="FloatTextRoom"/> long) and returns its length.</summary>
    internal static int FormatFloat(float value, Span<char> text)
    {
        if (!float.IsFinite(value))
        {
            value = 0f;
        }
        value.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
        if (text[..n].Contains('E'))
        {
            ((double)value).TryFormat(text, out n, "0.0#################", CultureInfo.InvariantCulture);
        }
        if (!text[..n].Contains('.'))
        {
            text[n++] = '.';
            text[n++] = '0';
        }
        return n;
    }

    /// <summary>
    /// Reads a record; null for empty text or anything that is not a record of this shape. A score or
    /// item mark of the wrong type reads as 0 or false, and is told in <paramref name="faults"/>.
    /// </summary>
    public static VantrelSaveComponent? FromJson(string text, List<string>? faults = null)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var r = new VantrelSaveComponent
            {
                currentScore = GetInt(root, "currentScore"),
                useBomb = GetBool(root, "useBomb"),
                useHammer = GetBool(root, "useHammer"),
            };
            if (faults is not null)
            {
                if (root.TryGetProperty("currentScore", out var score) && !(score.ValueKind == JsonValueKind.Number && score.TryGetInt32(out int points) && points >= 0))
                {
                    faults.Add("the score is not a count of points");
                    r.currentScore = 0;
                }
                foreach (var mark in new[] { "useBomb", "useHammer" })
                {
                    if (root.TryGetProperty(mark, out var flag) && flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        faults.Add($"{mark} is not true or false");
                    }
                }
            }
            if (root.TryGetProperty("BlockGrid", out var grid) && grid.ValueKind == JsonValueKind.Array)
            {
                r.BlockGrid = ReadBars(grid);
            }
            if (root.TryGetProperty("HurdleList", out var rows) && rows.ValueKind == JsonValueKind.Array)
            {
                foreach (var row in rows.EnumerateArray())
                {
                    if (row.ValueKind != JsonValueKind.Array)
                    {
                        return null;
                    }
                    r.HurdleList.Add(ReadBars(row));
                }
            }
            return r;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            return null;
        }
    }

    private static List<VantrelBlockSaveComponent> ReadBars(JsonElement array)
    {
        var list = new List<VantrelBlockSaveComponent>();
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("a bar record is not an object");
            }
            var b = new VantrelBlockSaveComponent
            {
                block_type = GetInt(e, "block_type"),
                bomb_block = GetBool(e, "bomb_block"),
                hard_block = GetBool(e, "hard_block"),
                hard_block_break_counter = GetInt(e, "hard_block_break_counter"),
                indexSprite = GetInt(e, "indexSprite"),
            };
            if (e.TryGetProperty("Position", out var p) && p.ValueKind == JsonValueKind.Object)
            {
                b.Position = new Vector3(GetFloat(p, "x"), GetFloat(p, "y"), GetFloat(p, "z"));
            }
            list.Add(b);
        }
        return list;
    }

    private static int GetInt(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : name == "currentScore" ? 0 : throw new FormatException(name + " is not a whole number");

    private static bool GetBool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    private static float GetFloat(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;

    /// <summary>Heights of the queued rows below the grid, front row first.</summary>
    public static readonly float[] QueueRowY = [-1.5f, -2.5f];

    /// <summary>
    /// Whether the game can resume from this record: every bar 1 … 4 wide with a face the width has,
    /// grid bars inside columns 0 … 7 and rows 0 … 9 at whole cells, queued bars at whole columns on the
    /// two queue heights, and no two bars on one cell. Null when it can; else why not.
    /// </summary>
    public string? Problem(int facesPerWidth)
    {
        var taken = new HashSet<(int, int)>();
        foreach (var b in BlockGrid)
        {
            if (BarProblem(b, facesPerWidth) is { } bad)
            {
                return bad;
            }
            if (!IsWhole(b.Position.Y) || b.Position.Y < 0f || b.Position.Y > 9f)
            {
                return $"a bar stands at row {b.Position.Y}";
            }
            if (!Claim(taken, b, (int)b.Position.Y))
            {
                return "two bars share a cell";
            }
        }
        var queued = new HashSet<(int, int)>();
        foreach (var row in HurdleList)
        {
            foreach (var b in row)
            {
                if (BarProblem(b, facesPerWidth) is { } bad)
                {
                    return bad;
                }
                int rowIndex = Array.IndexOf(QueueRowY, b.Position.Y);
                if (rowIndex < 0)
                {
                    return $"a queued bar waits at height {b.Position.Y}";
                }
                if (!Claim(queued, b, -1 - rowIndex))
                {
                    return "two queued bars share a cell";
                }
            }
        }
        return null;
    }

    private static string? BarProblem(VantrelBlockSaveComponent b, int facesPerWidth)
    {
        if (b.block_type < 1 || b.block_type > 4)
        {
            return $"a bar is {b.block_type} cells wide";
        }
        if (!IsWhole(b.Position.X) || b.Position.X < 0f || b.Position.X + b.block_type > 8f)
        {
            return $"a bar of width {b.block_type} stands at column {b.Position.X}";
        }
        if (b.indexSprite < 0 || b.indexSprite >= facesPerWidth)
        {
            return $"a bar has face {b.indexSprite}";
        }
        return null;
    }

    private static bool Claim(HashSet<(int, int)> taken, VantrelBlockSaveComponent b, int row)
    {
        int x = (int)b.Position.X;
        for (int i = 0; i < b.block_type; i++)
        {
            if (!taken.Add((x + i, row)))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsWhole(float v) => float.IsFinite(v) && MathF.Round(v) == v;
}

/// <summary>A bar's position as stored: an object of x, y and z, each with a decimal point.</summary>
internal sealed class SavedPositionConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new NotSupportedException("saved games are read by VantrelSaveComponent.FromJson, which mends damage");

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x");
        WriteFloat(writer, value.X);
        writer.WritePropertyName("y");
        WriteFloat(writer, value.Y);
        writer.WritePropertyName("z");
        WriteFloat(writer, value.Z);
        writer.WriteEndObject();
    }

    // Formatted on the stack: a save writes three of these for every bar.
    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        Span<char> text = stackalloc char[VantrelSaveComponent.FloatTextRoom];
        writer.WriteRawValue(text[..VantrelSaveComponent.FormatFloat(value, text)]);
    }
}

/// <summary>The slide-drop saved game's JSON, written by generated code: compact, fields in order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(VantrelSaveComponent))]
internal sealed partial class SlideDropSaveJson : JsonSerializerContext
{
}
