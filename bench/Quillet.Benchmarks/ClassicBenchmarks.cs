using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillet.Game.App;
using Quillet.Game.Classic;
using Quillet.Game.Classic.Model;
using Quillet.Game.Prefs;
using Quillet.Game.Testing;

namespace Quillet.Benchmarks;

/// <summary>
/// The classic board on the real play screen, headless. <see cref="GameOverTest_10x10_NothingFits"/> is
/// the scan of the game-over test over a tray of three pieces that fit nowhere on a busy 10×10 board
/// (every anchor of every piece tried, each piece tinted). <see cref="DragFrame"/> is one whole engine
/// frame of a piece held over the board, the finger moving to another cell each frame, so the anchor
/// changes and the ghost and the line preview (cracks on a full row every other frame) are rebuilt.
/// <see cref="PlacementWithLineTest"/> is the rule of one drop on a busy 8×8 board, on the board's rules
/// alone: a square piece fills its four cells and the rows and columns it touches are tested for a full
/// line (none is full); the cells are emptied again so that every call is the same drop.
/// </summary>
[MemoryDiagnoser]
public class ClassicBenchmarks
{
    private GameHarness _over = null!;
    private GameHarness _drag = null!;
    private GameBlockManager _overManager = null!;
    private Vector2[] _path = [];
    private int _step;
    private ClassicBoard _board = null!;
    private BPoint[] _piece = [];

    private static string Board(string[] rows, int score, params (int Id, int Slot, int Colour)[] blocks)
    {
        var data = new GameData { score = score };
        for (int r = 0; r < rows.Length; r++)
        {
            for (int j = 0; j < rows[r].Length; j++)
            {
                if (rows[r][j] != '.')
                {
                    data.cells.Add(new CellData(rows.Length - 1 - r, j, rows[r][j] - '0', 1, 0, 0));
                }
            }
        }
        foreach (var b in blocks)
        {
            data.blocks.Add(new BlockData(b.Id, b.Slot, b.Colour));
        }
        return data.ToJson();
    }

    private static GameHarness Start(string saved, int mode = 10)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillet-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var prefs = new FilePrefs(dir);
        prefs.SetString(PrefKeys.MapData, saved);
        prefs.Flush();
        var h = GameHarness.Create(SceneNames.GamePlay, 3, mode, dir);
        h.StepUntil(() => GameBlockManager.instance(h.Engine) is { IsOpened: true }, 10f);
        h.Advance(1f);
        return h;
    }

    [GlobalSetup(Target = nameof(GameOverTest_10x10_NothingFits))]
    public void SetupOver()
    {
        // holes of one cell only, on a checkered pattern: no piece of two or more cells fits anywhere
        var rows = new string[10];
        for (int r = 0; r < 10; r++)
        {
            var line = new char[10];
            for (int j = 0; j < 10; j++)
            {
                line[j] = (r + j) % 3 == 0 ? '.' : (char)('0' + (r + j) % 6);
            }
            rows[r] = new string(line);
        }
        // score 0 keeps the game going (more pieces are dealt instead of an ending), so the board stays
        _over = Start(Board(rows, 0, (12, 0, 1), (13, 1, 2), (5, 2, 3)));
        _overManager = GameBlockManager.instance(_over.Engine)!;
    }

    [Benchmark]
    public int GameOverTest_10x10_NothingFits()
    {
        int fitting = 0;
        var blocks = _overManager.blocks;
        for (int k = 0; k < 3; k++)
        {
            if (_overManager.CheckAbilitiBlock(blocks[k]))
            {
                fitting++;
            }
        }
        return fitting;
    }

    [GlobalSetup(Target = nameof(PlacementWithLineTest))]
    public void SetupPlacement()
    {
        // every row and column the piece touches lacks one more cell than the piece gives it
        string[] rows =
        [
            "1234.123",
            "23..1.12",
            "3.12..23",
            "41.3..34",
            "12.4..41",
            ".23.1.12",
            "2341.234",
            "34.2341.",
        ];
        _board = ClassicBoard.FromRows(rows);
        _piece = [new BPoint(3, 4, 1), new BPoint(3, 5, 1), new BPoint(4, 4, 1), new BPoint(4, 5, 1)];
        if (PlacementWithLineTest() != 0)
        {
            throw new InvalidOperationException("the drop on the busy board should complete no line");
        }
    }

    [Benchmark]
    public int PlacementWithLineTest()
    {
        foreach (var p in _piece)
        {
            _board.SetActiveCell(true, 2, p.status, p.x, p.y);
        }
        int lines = _board.CheckFullCells(_piece);
        foreach (var p in _piece)
        {
            _board.SetActiveCell(false, 0, ClassicBoard.StatusEmpty, p.x, p.y);
        }
        return lines;
    }

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag()
    {
        string[] rows =
        [
            "..........",
            "..........",
            "..........",
            "..........",
            "..........",
            "..........",
            "..........",
            "..........",
            "123...1234",
            "..........",
        ];
        _drag = Start(Board(rows, 10, (3, 1, 2)));
        var manager = GameBlockManager.instance(_drag.Engine)!;
        var piece = manager.blocks[0];
        var p = piece.Node.Position;
        _drag.PressWorld(new Vector2(p.X, p.Y));
        _drag.Step(10);
        // back and forth between an anchor completing row 1 and anchors elsewhere on the board
        var cells = new (int Row, int Col)[] { (1, 3), (3, 2), (1, 3), (6, 6), (1, 3), (7, 1) };
        _path = new Vector2[cells.Length];
        var anchor = new Vector2(piece.trans[0].LocalPosition.X, piece.trans[0].LocalPosition.Y) * Quillet.Game.Data.SCALE_MOVE;
        for (int k = 0; k < cells.Length; k++)
        {
            var t = manager.Data.MatrixToPos(cells[k].Row, cells[k].Col);
            _path[k] = new Vector2(t.X, t.Y) - anchor - new Vector2(0f, Block.LiftHeight);
        }
        for (int k = 0; k < 60; k++)
        {
            DragFrame();
        }
    }

    [Benchmark]
    public void DragFrame()
    {
        _step = (_step + 1) % _path.Length;
        _drag.MoveWorld(_path[_step]);
    }
}
