using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Benchmarks;

/// <summary>
/// One engine frame under a busy scene: 1,000 looping tweens on node positions, scales and fades with
/// a mix of eases (plain tweens, or looping sequences of moves, shakes, intervals and callbacks), 200
/// routines waiting on long timers, and a few behaviours. Target: at most 50 µs and nothing allocated
/// per frame once warm.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class EngineFrameBenchmark
{
    private static readonly Ease[] Eases =
    [
        Ease.Linear, Ease.OutBack, Ease.InBack, Ease.InOutBack, Ease.OutBounce, Ease.InOutBounce,
        Ease.OutCubic, Ease.InOutElastic, Ease.OutQuad, Ease.InOutSine,
    ];

    private Engine _engine = null!;
    private InputFrame _input;

    [Params(1000)]
    public int Tweens { get; set; }

    [Params("tweens", "sequences")]
    public string Kind { get; set; } = "tweens";

    private int _callbacks;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new Quillet.Platform.Randomness.SeededRandom(1));
        for (int i = 0; i < Tweens; i++)
        {
            var node = _engine.WorldRoot.AddChild(new Node("cell" + i) { LocalPosition = new Vector3(i % 8, i / 8 % 12, 0f) });
            node.Visual = new SpriteVisual("classic/cell_0", Vector2.One);
            var ease = Eases[i % Eases.Length];
            float duration = 0.3f + i % 7 * 0.1f;
            if (Kind == "sequences")
            {
                // Four tweens to a sequence: a move, a scale, a shake and a fade, with an interval and a callback.
                if (i % 4 == 0)
                {
                    _engine.Tweens.Sequence()
                        .Append(node.DOLocalMoveY(node.LocalPosition.Y + 1f, duration).SetEase(ease))
                        .Join(node.DOScale(1.2f, duration).SetEase(Ease.OutBack))
                        .Append(node.DOShakePosition(0.3f, 0.1f))
                        .AppendInterval(0.1f)
                        .AppendCallback(() => _callbacks++)
                        .Append(node.DOFade(0.5f, duration).SetLoops(2, LoopType.Yoyo))
                        .SetLoops(-1);
                }
            }
            else
            {
                Tween t = (i % 4) switch
                {
                    0 => node.DOMove(node.Position + new Vector3(0.5f, 0.25f, 0f), duration),
                    1 => node.DOScale(1.2f, duration),
                    2 => node.DOLocalMoveY(node.LocalPosition.Y + 1f, duration),
                    _ => node.DOFade(0.3f, duration),
                };
                t.SetEase(ease).SetLoops(-1, i % 3 == 0 ? LoopType.Yoyo : LoopType.Restart);
            }
            if (i % 50 == 0)
            {
                node.AddBehaviour(new Spinner());
            }
        }
        for (int i = 0; i < 200; i++)
        {
            _engine.Routines.Start(LongWait());
        }
        _input = new InputFrame(false, new Vector2(360f, 640f));
        for (int i = 0; i < 120; i++)
        {
            _engine.Frame(1f / 60f, _input);
        }
    }

    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f, _input);

    private static IEnumerator<Wait> LongWait()
    {
        while (true)
        {
            yield return Wait.Seconds(1_000_000f);
        }
    }

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Node.LocalRotation += 90f * Engine.Clock.DeltaTime;
    }
}
