using BenchmarkDotNet.Attributes;
using Quillet.Game.SlideDrop.Model;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Testing;
using Quillet.Platform.Randomness;

namespace Quillet.Benchmarks;

/// <summary>
/// The slide-drop rules on the board model alone. <see cref="RestoreAndTurn"/> puts a busy board back
/// (seven rows, a bar about to fall into the one gap of the bottom row, two rows queued) and plays a
/// whole turn: gravity, two deletion passes, a rising row, the refill rule and the end checks.
/// <see cref="RestoreOnly"/> is the board set-up alone, so the turn costs the difference.
/// <see cref="Row"/> is one random row from the bar factory (pictures included).
/// </summary>
[MemoryDiagnoser]
public class SlideDropBenchmarks
{
    private static readonly string[] Busy =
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

    private SlideBoard _board = null!;
    private ReusedRows _rows = null!;
    private readonly List<SlideBar> _bars = new();
    private readonly List<(int X, int Y)> _places = new();
    private readonly List<SlideBar> _queued = new();
    private Leveling _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rows = new ReusedRows();
        _board = new SlideBoard(_rows);
        for (int i = 0; i < Busy.Length; i++)
        {
            foreach (var bar in TextRows.Parse(Busy[i], Busy.Length - 1 - i))
            {
                _bars.Add(bar);
                _places.Add((bar.X, bar.Y));
            }
        }
        _queued.Add(new SlideBar(2, 0));
        _queued.Add(new SlideBar(3, 4));
        _level = new Leveling(new SeededRandom(12));
        if (RestoreAndTurn() != 8)
        {
            throw new InvalidOperationException("the busy board's turn should delete the bottom row for 8 points");
        }
    }

    [Benchmark(Baseline = true)]
    public int RestoreOnly()
    {
        Restore();
        return _board.Queue.Count;
    }

    [Benchmark]
    public int RestoreAndTurn()
    {
        Restore();
        _board.Slide(_board.At(7, 7)!, 7);
        int points = 0;
        foreach (var step in _board.Turn())
        {
            if (step.Kind == SlideStepKind.Deleted)
            {
                points += _board.Deletion.Points;
            }
        }
        return points;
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

    private void Restore()
    {
        _board.ResetGame();
        for (int i = 0; i < _bars.Count; i++)
        {
            var bar = _bars[i];
            bar.Reset();
            (bar.X, bar.Y) = _places[i];
            _board.Place(bar);
        }
        _rows.Reset();
        for (int q = 0; q < _queued.Count; q++)
        {
            var row = _rows.Take();
            _queued[q].Reset();
            _queued[q].X = q == 0 ? 0 : 4;
            row.Add(_queued[q]);
            _board.Queue.Add(row);
        }
    }

    /// <summary>Rising rows of one one-wide bar on column 0, from lists and bars made once.</summary>
    private sealed class ReusedRows : ISlideRowSource
    {
        private readonly List<SlideBar>[] _lists = [.. Enumerable.Range(0, 8).Select(_ => new List<SlideBar>(8))];
        private readonly SlideBar[] _made = [.. Enumerable.Range(0, 8).Select(_ => new SlideBar())];
        private int _next;

        public void Reset() => _next = 0;

        public List<SlideBar> Take()
        {
            var list = _lists[_next++ % _lists.Length];
            list.Clear();
            return list;
        }

        public List<SlideBar> NextRow()
        {
            var bar = _made[_next % _made.Length];
            var row = Take();
            bar.Reset();
            bar.X = 0;
            row.Add(bar);
            return row;
        }

        public List<SlideBar> NextTutorialRow() => NextRow();

        public void RowEntered(List<SlideBar> row)
        {
        }
    }
}
