using System.Numerics;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.Classic;

/// <summary>
/// The light that sweeps over the filled cells: first 4 s after the screen opens, then every 15 s, a
/// 4 s diagonal pass from the top left to the bottom right that shows only through filled cells.
/// </summary>
public sealed class FlashLight : Quillet.Platform.Nodes.Behaviour
{
    public static readonly Vector3 From = new(-4.72f, 5.48f, -1.1f);
    public static readonly Vector3 To = new(4.42f, -3.66f, -1.1f);
    public const float FirstDelay = 4f;
    public const float Period = 15f;
    public const float SweepSeconds = 4f;

    private bool _sweeping;

    public Cells? Board { get; set; }

    public bool IsSweeping => _sweeping;

    protected override void Start()
    {
        Node.Position = From;
        StartCoroutine(Run());
    }

    protected override void Update()
    {
        if (_sweeping && Board is { IsBuilt: true })
        {
            Board.FollowLight(Node.Position);
        }
    }

    private IEnumerator<Wait> Run()
    {
        yield return Wait.Seconds(FirstDelay);
        while (true)
        {
            if (Board is { IsBuilt: true } board)
            {
                board.SetSpriteMask(true);
                _sweeping = true;
                Node.Position = From;
                var move = Node.DOMove(To, SweepSeconds).SetEase(Ease.Linear);
                yield return move.WaitForCompletion();
                _sweeping = false;
                Node.Position = From;
                board.SetSpriteMask(false);
                yield return Wait.Seconds(Period - SweepSeconds);
            }
            else
            {
                yield return Wait.Seconds(Period);
            }
        }
    }
}
