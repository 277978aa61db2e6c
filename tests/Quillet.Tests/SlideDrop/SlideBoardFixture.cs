using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Testing;
using Quillet.Platform.Storage;

namespace Quillet.Tests.SlideDrop;

/// <summary>
/// Boards drawn as text, top row first, eight characters per row: '.' is empty; a run of one letter
/// is one bar (lowercase wood, 'S'/'T' stone, 'X'/'Y'/'Z' bomb). The bottom string is row 0. The
/// fixture writes them as a saved game and starts the board scene on it.
/// </summary>
internal static class SlideBoardFixture
{
    public const string CipherKey = "quillet-blocks-local";

    /// <summary>A stack of one-wide bars up to row 8 in column 0: the next rising row ends the game.</summary>
    public static readonly string[] HighStack =
    [
        "a.......",
        "b.......",
        "c.......",
        "d.......",
        "e.......",
        "f.......",
        "g.......",
        "h.......",
        "bbbb.ccc",
    ];

    /// <summary>The same stack one row lower, up to row 7: the next rising row reaches row 8.</summary>
    public static string[] WarningStack => HighStack[1..];

    public static List<VantrelBlockSaveComponent> Bars(string[] rows, Func<int, float> rowY)
    {
        var bars = new List<VantrelBlockSaveComponent>();
        for (int i = 0; i < rows.Length; i++)
        {
            string line = rows[i];
            Assert.Equal(8, line.Length);
            int y = rows.Length - 1 - i;
            int x = 0;
            while (x < 8)
            {
                char c = line[x];
                if (c == '.')
                {
                    x++;
                    continue;
                }
                int start = x;
                while (x < 8 && line[x] == c && x - start < 4)
                {
                    x++;
                }
                bars.Add(new VantrelBlockSaveComponent
                {
                    block_type = x - start,
                    bomb_block = c is 'X' or 'Y' or 'Z',
                    hard_block = c is 'S' or 'T',
                    hard_block_break_counter = 1,
                    indexSprite = c % 4,
                    Position = new Vector3(start, rowY(y), 0f),
                });
            }
        }
        return bars;
    }

    /// <summary>A saved game of this board and these queued rows (front row first).</summary>
    public static VantrelSaveComponent Save(string[] board, string[]? queue = null, int score = 0)
    {
        var save = new VantrelSaveComponent { currentScore = score, BlockGrid = Bars(board, y => y) };
        queue ??= ["a.......", "b......."];
        for (int q = 0; q < queue.Length; q++)
        {
            float y = -1.5f - q;
            save.HurdleList.Add(Bars([queue[q]], _ => y));
        }
        return save;
    }

    /// <summary>Writes the save into a new data folder, flag set, tutorial seen.</summary>
    public static string PrepareDataDir(string saveText, bool flag = true)
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillet-sd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, VantrelSaveManager.FileName), saveText);
        var store = new PlayerPrefsStore(dir);
        var enc = new EncipheredPrefs(store, CipherKey);
        enc.SetBool(Entity.KEY_IS_VANTREL_SAVE, flag);
        store.SetInt(Entity.KEY_IS_TUTORIAL, 100);
        store.Save();
        return dir;
    }

    /// <summary>A new data folder with no saved game where the tutorial counts as seen: the board starts a plain new game.</summary>
    public static string TutorialSeenDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillet-sd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var store = new PlayerPrefsStore(dir);
        store.SetInt(Entity.KEY_IS_TUTORIAL, 100);
        store.Save();
        return dir;
    }

    /// <summary>The board scene on a prepared save, run until the player may move.</summary>
    public static GameHarness Start(VantrelSaveComponent save, int seed = 7) => Start(save.ToJson(), seed);

    public static GameHarness Start(string saveText, int seed = 7, bool flag = true)
    {
        var h = GameHarness.Create(SceneNames.Play, seed: seed, dataDir: PrepareDataDir(saveText, flag));
        Assert.True(h.StepUntil(() => Controller(h).CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f), "the game never became playable");
        return h;
    }

    public static GameController Controller(GameHarness h) => h.Find<GameController>()!;

    /// <summary>The slide-drop counters and stocks of the game on <paramref name="h"/>.</summary>
    public static Entity SlideEntity(this GameHarness h) => Quillet.Game.SlideDropMeta.Entity.Use(h.Engine);

    public static QuietSlideDropServices Services(GameHarness h) => (QuietSlideDropServices)h.Engine.Services.Get<ISlideDropServices>();

    /// <summary>The grid as text rows (top row 11 first), with each bar's width as its character.</summary>
    public static string[] Picture(GameHarness h)
    {
        var rows = new string[GameController.gridHeight];
        for (int y = GameController.gridHeight - 1; y >= 0; y--)
        {
            var line = new char[8];
            for (int x = 0; x < 8; x++)
            {
                var bar = Controller(h).BarAt(x, y);
                line[x] = bar is null ? '.' : bar.bomb_block ? 'X' : bar.hard_block ? 'S' : (char)('0' + bar.block_type);
            }
            rows[GameController.gridHeight - 1 - y] = new string(line);
        }
        return rows;
    }

    /// <summary>Slides the bar standing on (x, y) to have its left cell on column toX, as a finger would.</summary>
    public static void Slide(GameHarness h, int x, int y, float toX)
    {
        var bar = Controller(h).BarAt(x, y)!;
        float grab = x;
        float dx = toX - bar.Node.Position.X;
        h.DragWorld(new Vector2(grab, y), new Vector2(grab + dx, y), 6);
    }

    /// <summary>Runs until the turn is over and the player may move again (or the game is over).</summary>
    public static void SettleTurn(GameHarness h)
    {
        var gc = Controller(h);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE != GAME_EVENT_TYPE.WATING, 15f), "the turn never ended");
        h.Advance(0.5f);
    }
}
