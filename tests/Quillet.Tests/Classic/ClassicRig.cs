using System.Numerics;
using System.Text;
using Quillet.Game;
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Game.Testing;
using Quillet.Platform.Diagnostics;

namespace Quillet.Tests.Classic;

/// <summary>
/// A classic play screen on a fresh data folder, optionally with a prepared saved game, run until play
/// begins; and a finger that drags tray pieces the way a player does.
/// </summary>
public sealed class ClassicRig : IDisposable
{
    private readonly string _dir;

    private ClassicRig(string dir, GameHarness harness)
    {
        _dir = dir;
        H = harness;
    }

    public GameHarness H { get; private set; }

    public GameBlockManager Manager => GameBlockManager.instance(H.Engine)!;

    public Cells Board => Cells.instance(H.Engine)!;

    public string DataDir => _dir;

    /// <summary>The preference table of the running game.</summary>
    public FilePrefs Prefs => FilePrefs.Of(H.Engine);

    /// <summary>Starts mode <paramref name="mode"/> with <paramref name="saved"/> stored as its saved game (raw text).</summary>
    /// <paramref name="waitForPlay"/> false leaves it at the first frame of the board's opening.
    /// Unless <paramref name="guide"/> is set, the guided first 8×8 game counts as played already, and
    /// unless <paramref name="tips"/> is set, so do the tips of the time and bomb modes.
    public static ClassicRig Start(int mode = 8, string? saved = null, int seed = 1, Action<string>? prepare = null, bool waitForPlay = true, bool guide = false, Action<Quillet.Platform.Engine>? services = null, bool tips = false)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-classic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (saved is not null || prepare is not null || !guide || !tips)
        {
            prepare?.Invoke(dir);
            var prefs = new FilePrefs(dir);
            if (!guide)
            {
                prefs.SetInt(PrefKeys.KEY_HELP8x8, 3);
            }
            if (!tips)
            {
                prefs.SetBool(PrefKeys.KEY_TIP_TIME, true);
                prefs.SetBool(PrefKeys.KEY_TIP_BOMB, true);
            }
            if (saved is not null)
            {
                prefs.SetString(KeyOf(mode), saved);
            }
            prefs.Flush();
        }
        var h = GameHarness.Create(SceneNames.GamePlay, seed, mode, dir, services);
        var rig = new ClassicRig(dir, h);
        if (waitForPlay)
        {
            rig.WaitForPlay();
        }
        return rig;
    }

    /// <summary>Services for <see cref="Start"/>: an advertising SDK that never has an advertisement (no continue is ever offered).</summary>
    public static void WithoutAdvertisements(Quillet.Platform.Engine engine) =>
        engine.Services.Set<Quillet.Platform.Ads.IAdSdk>(new Quillet.Platform.Ads.ScriptedAdSdk { AutoLoad = false });

    public static string KeyOf(int mode) => mode switch
    {
        10 => PrefKeys.MapData,
        9 => PrefKeys.MapData0808R,
        11 => PrefKeys.MapData0808B,
        _ => PrefKeys.MapData0808,
    };

    /// <summary>Steps until the game is restored or dealt and the tray has slid in.</summary>
    public void WaitForPlay()
    {
        Assert.True(H.StepUntil(() => GameBlockManager.instance(H.Engine) is { IsOpened: true }, 10f), "play never began");
        H.Advance(0.7f);
    }

    /// <summary>Quits as closing the window does and starts the same mode again on the same data.</summary>
    public void Restart()
    {
        H.Restart();
        WaitForPlay();
    }

    /// <summary>Where the finger must be, once the piece is lifted, for its anchor cell to sit on (row, col).</summary>
    public static Vector2 FingerFor(Block block, int row, int col) => ClassicBot.FingerFor(block, row, col);

    /// <summary>Presses on the piece and holds it until it has lifted.</summary>
    public void Lift(Block block)
    {
        var p = block.Node.Position;
        H.PressWorld(new Vector2(p.X, p.Y));
        H.Step(8);
    }

    /// <summary>Moves the held finger so the anchor of <paramref name="block"/> sits on (row, col), in a few frames.</summary>
    public void MoveTo(Block block, int row, int col, int steps = 6)
    {
        var from = H.Engine.Camera.ScreenToWorld(H.Engine.Input.PointerScreen);
        var to = FingerFor(block, row, col);
        for (int i = 1; i <= steps; i++)
        {
            H.MoveWorld(Vector2.Lerp(from, to, i / (float)steps));
        }
    }

    public void Release()
    {
        var at = H.Engine.Camera.ScreenToWorld(H.Engine.Input.PointerScreen);
        H.ReleaseWorld(at);
    }

    /// <summary>The whole drop of a player: lift, drag, let go.</summary>
    public void Drop(Block block, int row, int col)
    {
        Lift(block);
        MoveTo(block, row, col);
        Release();
    }

    /// <summary>The board as text rows, top row first: '.' empty, a digit the colour of a filled cell.</summary>
    public string[] Rows()
    {
        int n = Board.N;
        var rows = new string[n];
        for (int i = n - 1; i >= 0; i--)
        {
            var sb = new StringBuilder();
            for (int j = 0; j < n; j++)
            {
                var c = Board.cells[i, j];
                sb.Append(c.status == 0 ? '.' : (char)('0' + c.IdSprite));
            }
            rows[n - 1 - i] = sb.ToString();
        }
        return rows;
    }

    /// <summary>A saved game: board rows as above (top first), score, and tray pieces (id, slot, colour).</summary>
    public static string Saved(string[] rows, int score, params (int Id, int Slot, int Colour)[] blocks)
    {
        var data = new GameData { score = score };
        int n = rows.Length;
        for (int r = 0; r < n; r++)
        {
            int i = n - 1 - r;
            for (int j = 0; j < rows[r].Length; j++)
            {
                if (rows[r][j] != '.')
                {
                    data.cells.Add(new CellData(i, j, rows[r][j] - '0', 1, 0, 0));
                }
            }
        }
        foreach (var b in blocks)
        {
            data.blocks.Add(new BlockData(b.Id, b.Slot, b.Colour));
        }
        return data.ToJson();
    }

    public static string[] Empty(int n) => Enumerable.Repeat(new string('.', n), n).ToArray();

    /// <summary>A button of the settings popup.</summary>
    public Quillet.Platform.Nodes.Node SettingsButton(string name) => Quillet.Game.ClassicModes.Setting.instance(H.Engine)!.frame.Find(name)!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
