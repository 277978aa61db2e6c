using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Quillet.Platform.Randomness;

namespace Quillet.Benchmarks;

/// <summary>
/// The slide-drop board logic with every wait and picture skipped. <see cref="RestoreAndTurn"/> puts a
/// busy board back (seven rows, a bar about to fall into the one gap of the bottom row) and plays a
/// whole turn: gravity, two deletion passes, a rising row, the refill rule and the end checks.
/// <see cref="RestoreOnly"/> is the board set-up alone, so the turn costs the difference.
/// <see cref="Row"/> is one random row from the bar factory.
/// </summary>
[MemoryDiagnoser]
public class SlideDropBenchmarks
{
    private Engine _engine = null!;
    private GameController _gc = null!;
    private Leveling _level = null!;
    private VantrelSaveComponent _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new SeededRandom(11));
        var node = new Node("GameController");
        _engine.WorldRoot.AddChild(node);
        _gc = node.AddBehaviour(new GameController());
        _level = new Leveling(new SeededRandom(12));
        string[] rows =
        [
            ".......a",
            "llmmmm..",
            "jjjjkkk.",
            "hhhh.ii.",
            "ff.gggg.",
            "dddd.ee.",
            "bb.cccc.",
            "oooppqq.",
        ];
        _busy = new VantrelSaveComponent();
        for (int i = 0; i < rows.Length; i++)
        {
            int y = rows.Length - 1 - i;
            int x = 0;
            while (x < 8)
            {
                char c = rows[i][x];
                if (c == '.')
                {
                    x++;
                    continue;
                }
                int start = x;
                while (x < 8 && rows[i][x] == c)
                {
                    x++;
                }
                _busy.BlockGrid.Add(new VantrelBlockSaveComponent { block_type = x - start, hard_block_break_counter = 1, indexSprite = c % 4, Position = new Vector3(start, y, 0f) });
            }
        }
        _busy.HurdleList.Add([new VantrelBlockSaveComponent { block_type = 2, hard_block_break_counter = 1, Position = new Vector3(0f, -1.5f, 0f) }]);
        _busy.HurdleList.Add([new VantrelBlockSaveComponent { block_type = 3, hard_block_break_counter = 1, Position = new Vector3(4f, -2.5f, 0f) }]);
        if (RestoreAndTurn() != 8)
        {
            throw new InvalidOperationException("the busy board's turn should delete the bottom row for 8 points");
        }
    }

    [Benchmark(Baseline = true)]
    public int RestoreOnly()
    {
        _gc.ReSetGame(false);
        _gc.Restore(_busy);
        return _gc.CurrentScore;
    }

    [Benchmark]
    public int RestoreAndTurn()
    {
        _gc.ReSetGame(false);
        _gc.Restore(_busy);
        _gc.CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
        GameController.Drain(_gc.BlockSetup());
        return _gc.CurrentScore;
    }

    /// <summary>One random row of bars from the pools.</summary>
    [Benchmark]
    public int Row()
    {
        var row = _level.LineReturn(100);
        int n = row.Count;
        foreach (var bar in row)
        {
            bar.Recycle();
        }
        return n;
    }
}
