using Quillet.Game.Classic;
using Quillet.Platform.Audio;
using Quillet.Tests.Classic;

namespace Quillet.Tests.ClassicModes;

/// <summary>
/// Saved games with specials, drawn as text rows (top row first): '.' empty, a digit a filled cell of
/// that colour, 'b' a bomb, 't' a time cell, 'r' a rocket. Bombs and time cells take their counts from
/// <c>counts</c> in reading order.
/// </summary>
internal static class SpecialBoards
{
    public static string Saved(string[] rows, int[] counts, (int Id, int Slot, int Colour)[] blocks, int score = 500, int countStep = 0, float timeLeft = 0f)
    {
        var data = new GameData { score = score, countStep = countStep, countTimeLeft = timeLeft };
        int n = rows.Length;
        int next = 0;
        for (int r = 0; r < n; r++)
        {
            int i = n - 1 - r;
            for (int j = 0; j < rows[r].Length; j++)
            {
                char c = rows[r][j];
                switch (c)
                {
                    case '.':
                        break;
                    case 'b':
                        data.cells.Add(new CellData(i, j, 3, 3, counts[next++], 0));
                        break;
                    case 't':
                        data.cells.Add(new CellData(i, j, 1, 5, 0, counts[next++]));
                        break;
                    case 'r':
                        data.cells.Add(new CellData(i, j, 2, 4, 0, 0));
                        break;
                    default:
                        data.cells.Add(new CellData(i, j, c - '0', 1, 0, 0));
                        break;
                }
            }
        }
        foreach (var b in blocks)
        {
            data.blocks.Add(new BlockData(b.Id, b.Slot, b.Colour));
        }
        return data.ToJson();
    }

    /// <summary>How often the named effect has been played so far.</summary>
    public static int Plays(ClassicRig rig, string clip) =>
        ((AudioBackend)rig.H.Engine.Services.Get<IAudioBackend>()).Events.Count(e => e.Clip == clip && e.Action is AudioAction.Play or AudioAction.OneShot);

    /// <summary>The first tray piece of shape <paramref name="id"/>.</summary>
    public static Block Piece(ClassicRig rig, int id) => rig.Manager.blocks.First(b => b.id == id);
}
