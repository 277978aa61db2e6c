using BenchmarkDotNet.Attributes;
using Quillet.LeaderboardServer;

namespace Quillet.Benchmarks;

/// <summary>
/// The server's in-memory ranks with <see cref="Players"/> entries on one board.
/// <see cref="TopAndOwnRank"/> is what a table of the get-leader-board reply costs: the top 100 and
/// one player's rank. <see cref="RisingSubmit"/> takes in a higher score for a random player.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardRankBenchmarks
{
    private RankedBoard _board = null!;
    private string[] _ids = null!;
    private long[] _scores = null!;
    private int _next;

    [Params(20_000, 1_000_000)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        _ids = Enumerable.Range(0, Players).Select(i => $"pf-{i:D8}").ToArray();
        _scores = _ids.Select(_ => (long)random.Next(0, 1_000_000)).ToArray();
        _board = new RankedBoard();
        _board.Load(_ids.Select((id, i) => new Standing(_scores[i], i, id)));
    }

    [Benchmark]
    public int TopAndOwnRank()
    {
        _next = (_next * 1_103_515_245 + 12_345) & 0x7FFFFFFF;
        return _board.Top(100).Count + _board.RankOf(_ids[_next % Players]);
    }

    [Benchmark]
    public bool RisingSubmit()
    {
        _next = (_next * 1_103_515_245 + 12_345) & 0x7FFFFFFF;
        int i = _next % Players;
        _scores[i] += 1 + (_next & 15);
        return _board.Offer(new Standing(_scores[i], Players + _next, _ids[i]));
    }
}
