using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Nodes;

namespace Quillet.Benchmarks;

/// <summary>
/// The hint search on a full 8 × 12 board: every row holds bars with one or two gaps and no slide
/// deletes a row, so every bar is tried at every column it can reach and both tests run each time
/// (the search's worst case). <see cref="FindHint_OneMoveLow"/> is a board whose hint is found at once.
/// Target: at most 200 µs and no allocation per search.
/// </summary>
[MemoryDiagnoser]
public class HintBenchmarks
{
    private readonly HintManager _hints = new();
    private Node?[,] _full = null!;
    private Node?[,] _low = null!;

    [GlobalSetup]
    public void Setup()
    {
        _full = Grid(
            "aa.bbb.c",
            "d.eeee.f",
            "gg.hhh.i",
            "j.kkkk.l",
            "mm.nnn.o",
            "p.qqqq.r",
            "ss.ttt.u",
            "v.wwww.x",
            "yy.zzz.a",
            "b.cccc.d",
            "ee.fff.g",
            "h.iiii.j");
        _low = Grid("...e....", "aaaabb.c");
        if (_hints.FindHint(_full, GameController.gridWidth, GameController.gridHeight) is not null)
        {
            throw new InvalidOperationException("the full board should have no hint");
        }
        if (_hints.FindHint(_low, GameController.gridWidth, GameController.gridHeight) is null)
        {
            throw new InvalidOperationException("the low board should have a hint");
        }
    }

    [Benchmark(Baseline = true)]
    public int FindHint_FullBoard() =>
        _hints.FindHint(_full, GameController.gridWidth, GameController.gridHeight)?.endCol ?? -1;

    [Benchmark]
    public int FindHint_OneMoveLow() =>
        _hints.FindHint(_low, GameController.gridWidth, GameController.gridHeight)?.endCol ?? -1;

    /// <summary>Cell references of bars drawn as text (top row first; a run of one letter is one bar).</summary>
    private static Node?[,] Grid(params string[] rows)
    {
        var grid = new Node?[GameController.gridWidth, GameController.gridHeight];
        for (int i = 0; i < rows.Length; i++)
        {
            int y = rows.Length - 1 - i;
            int x = 0;
            while (x < rows[i].Length)
            {
                char c = rows[i][x];
                if (c == '.')
                {
                    x++;
                    continue;
                }
                int start = x;
                while (x < rows[i].Length && rows[i][x] == c && x - start < 4)
                {
                    x++;
                }
                var bar = BarTemplates.Instantiate(BarTemplates.BarPath + (x - start - 1), new Vector3(start, y, 0f));
                var cells = bar.Find("Blocks")!.Children;
                for (int k = 0; k < cells.Count; k++)
                {
                    grid[start + k, y] = cells[k];
                }
            }
        }
        return grid;
    }
}
