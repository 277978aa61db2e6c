using BenchmarkDotNet.Attributes;
using Quillet.Game.SlideDrop;
using Quillet.Game.Testing;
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
        _full = TextBoard.CellGrid(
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
        _low = TextBoard.CellGrid("...e....", "aaaabb.c");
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
}
