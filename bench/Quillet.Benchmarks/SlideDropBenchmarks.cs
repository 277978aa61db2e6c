using BenchmarkDotNet.Attributes;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Randomness;

namespace Quillet.Benchmarks;

/// <summary>
/// The slide-drop board logic: one complete turn on a busy board (gravity, deletion passes, a rising
/// row, the refill rule and the end checks) with every wait and picture skipped, and row generation.
/// </summary>
[MemoryDiagnoser]
public class SlideDropBenchmarks
{
    private Engine _engine = null!;
    private GameController _gc = null!;
    private Leveling _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new SeededRandom(11));
        var node = new Node("GameController");
        _engine.WorldRoot.AddChild(node);
        _gc = node.AddBehaviour(new GameController { Instant = true });
        _level = new Leveling(new SeededRandom(12));
    }

    [IterationSetup(Target = nameof(Turn))]
    public void FillBoard()
    {
        _gc.ReSetGame(false);
        _engine.Frame(1f / 60f, default);
        // Six busy rows, then two queued rows: slide a bar so the turn has something to settle.
        for (int i = 0; i < 8; i++)
        {
            GameController.Drain(_gc.HurdleUpdate());
        }
        _gc.CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
    }

    /// <summary>One turn of game logic without waits: gravity, deletions, a rising row, refill, checks.</summary>
    [Benchmark]
    public void Turn()
    {
        GameController.Drain(_gc.BlockSetup());
    }

    /// <summary>One random row of bars (built, not attached).</summary>
    [Benchmark]
    public int Row()
    {
        var row = _level.LineReturn(100);
        int n = row.Count;
        foreach (var bar in row)
        {
            bar.Node.Destroy();
        }
        return n;
    }
}
