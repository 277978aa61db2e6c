using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;

namespace Quillet.LeaderboardServer;

/// <summary>
/// The get-leader-board reply: the four tables, each with the asker's own entry, the total and the
/// top list. A top list is the same for every asker who is not in it, so it is written once per
/// change of the board or of a name and copied into each reply until then.
/// </summary>
public sealed class TablesReply(Standings standings)
{
    /// <summary>Member of the reply for each board key, in the order the game's model lists them.</summary>
    private static readonly (string Member, string Board)[] Tables = [("drop", "drop"), ("classc8x8", "8x8"), ("bomb", "bomb"), ("timer", "timer")];

    private readonly ConcurrentDictionary<string, (long Version, long Names, byte[] Json)> _lists = new();

    /// <param name="daily">a daily board asked for, written as the member "daily" after the four</param>
    public async Task WriteAsync(HttpContext context, string asker, CancellationToken ct, string? daily = null)
    {
        long names = standings.NameGeneration;
        var own = (await standings.NamesAsync([asker], ct)).GetValueOrDefault(asker);
        var tables = daily is null ? Tables : [.. Tables, ("daily", daily)];
        var views = tables.Select(t => standings.View(t.Board, asker, LeaderboardServerApp.TopCount)).ToArray();
        var buffer = new ArrayBufferWriter<byte>(8192);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("code", 200);
            w.WriteStartObject("data");
            for (int i = 0; i < tables.Length; i++)
            {
                var view = views[i];
                w.WriteStartObject(tables[i].Member);
                w.WritePropertyName("current_user");
                if (own is null)
                {
                    w.WriteNullValue();
                }
                else
                {
                    WritePlayer(w, asker, own, view.Own?.Score ?? 0, view.OwnRank, asker);
                }
                w.WriteNumber("total", view.Total);
                w.WritePropertyName("_players");
                w.WriteRawValue(await List(tables[i].Board, view, names, asker, ct), skipInputValidation: true);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.Body.WriteAsync(buffer.WrittenMemory, ct);
    }

    private async Task<byte[]> List(string board, BoardView view, long names, string asker, CancellationToken ct)
    {
        bool askerListed = view.OwnRank is > 0 && view.OwnRank <= view.Top.Count;
        if (!askerListed && _lists.TryGetValue(board, out var kept) && kept.Version == view.TopVersion && kept.Names == names)
        {
            return kept.Json;
        }
        var named = await standings.NamesAsync(view.Top.Select(e => e.DeviceId), ct);
        var buffer = new ArrayBufferWriter<byte>(8192);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            int rank = 0;
            foreach (var e in view.Top)
            {
                WritePlayer(w, e.DeviceId, named.GetValueOrDefault(e.DeviceId, ""), e.Score, ++rank, asker);
            }
            w.WriteEndArray();
        }
        var json = buffer.WrittenSpan.ToArray();
        if (!askerListed)
        {
            _lists[board] = (view.TopVersion, names, json);
        }
        return json;
    }

    /// <summary>
    /// One entry as listed to <paramref name="asker"/>. A device identifier is all it takes to submit
    /// scores or rename a player, so only the asker's own entry carries one; the others' are empty.
    /// </summary>
    private static void WritePlayer(Utf8JsonWriter w, string deviceId, string name, long score, int rank, string asker)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteNumber("score", score);
        w.WriteString("device_id", deviceId == asker ? deviceId : "");
        w.WriteNumber("rank", rank);
        w.WriteEndObject();
    }
}
