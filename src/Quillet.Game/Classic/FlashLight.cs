using System.Numerics;

namespace Quillet.Game.Classic;

/// <summary>
/// The light that sweeps over the filled cells: first 4 s after the screen opens, then every 15 s, a
/// 4 s straight pass from the top left to the bottom right that shows only through filled cells. It
/// runs on the game clock in its own update, so a sweep costs no allocation.
/// </summary>
public sealed class FlashLight : Quillet.Platform.Nodes.Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    public static readonly Vector3 From = new(-4.72f, 5.48f, -1.1f);
    public static readonly Vector3 To = new(4.42f, -3.66f, -1.1f);
    public const float FirstDelay = 4f;
    public const float Period = 15f;
    public const float SweepSeconds = 4f;

    private static readonly Vector2 Direction = Vector2.Normalize(new Vector2(To.X - From.X, To.Y - From.Y));

    private float _clock;
    private bool _sweeping;

    public Cells? Board { get; set; }

    public bool IsSweeping => _sweeping;

    protected override void Start()
    {
        Node.Position = From;
        _clock = -FirstDelay;
    }

    protected override void Update()
    {
        _clock += Engine.Clock.DeltaTime;
        if (_clock < 0f)
        {
            return;
        }
        var board = Board;
        if (!_sweeping)
        {
            if (_clock >= Period)
            {
                _clock -= Period;
            }
            if (_clock < SweepSeconds && board is { IsBuilt: true } && !Data.isGameOver)
            {
                _sweeping = true;
                board.SetSpriteMask(true);
            }
            else
            {
                return;
            }
        }
        if (_clock >= SweepSeconds || board is not { IsBuilt: true } || Data.isGameOver)
        {
            _sweeping = false;
            Node.Position = From;
            board?.SetSpriteMask(false);
            return;
        }
        Node.Position = Vector3.Lerp(From, To, _clock / SweepSeconds);
        board.FollowLight(Node.Position, Direction);
    }
}
