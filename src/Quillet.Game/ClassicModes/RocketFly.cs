using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Classic.Model;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// One of the four rockets a launch sends out (0 up, 1 left, 2 down, 3 right), showing its
/// <see cref="Flight"/> of the rules. It flies for 1 s to a line beyond the board's edge and, frame by
/// frame, empties the cell of the rocket's row or column that its flight has reached.
/// </summary>
public sealed class RocketFly : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    /// <summary>Seconds of a flight.</summary>
    public const float FlightSeconds = 1f;

    /// <summary>World lines the flights end on, beyond the board's edges: up, left, down, right.</summary>
    public const float TopLine = 7f;
    public const float LeftLine = -5f;
    public const float BottomLine = -7f;
    public const float RightLine = 5f;

    /// <summary>The flight as the rocket rules keep it.</summary>
    public RocketFlight Flight { get; private set; } = null!;

    public int IRocket => Flight.IRocket;

    public int JRocket => Flight.JRocket;

    public int ZRocket => Flight.ZRocket;

    public int PCurrent => Flight.PCurrent;

    public int PPre => Flight.PPre;

    internal RocketMode Mode { get; set; } = null!;

    public Node mTransform => Node;

    internal static RocketFly Create(Node parent, RocketMode mode, Vector3 localPosition, RocketFlight flight)
    {
        int z = flight.ZRocket;
        float s = Data.Of(parent.Engine!).scaleBlockTypeGame;
        var node = new Node("RocketFly")
        {
            Visual = new SpriteVisual(ModesArt.RocketFly, ModesArt.RocketFlySize),
            LocalPosition = localPosition,
            LocalScale = new Vector3(s, s, 1f),
            LocalRotation = 90f * z,
            Order = 6,
        };
        parent.AddChild(node);
        var fly = node.AddBehaviour(new RocketFly { Mode = mode, Flight = flight });
        return fly;
    }

    /// <summary>Starts the flight; <paramref name="landed"/> runs when it ends.</summary>
    public void Fly(Action landed)
    {
        var tween = ZRocket switch
        {
            0 => Node.DOMoveY(TopLine, FlightSeconds),
            1 => Node.DOMoveX(LeftLine, FlightSeconds),
            2 => Node.DOMoveY(BottomLine, FlightSeconds),
            _ => Node.DOMoveX(RightLine, FlightSeconds),
        };
        tween.SetTarget(Node).OnComplete(landed);
    }

    protected override void Update() => ClearCells();

    /// <summary>Empties the cell under the rocket when it reached a new one on the board.</summary>
    public void ClearCells()
    {
        var board = Mode.Board;
        if (board is null || !board.IsBuilt)
        {
            return;
        }
        var p = Node.Position;
        float offset = Flight.Vertical ? p.Y - Data.B_BOT : p.X - Data.B_LEFT;
        if (Flight.ClearCells(offset / Data.DISTANCE_BLOCK, board.N) is { } cell)
        {
            board.EatCells(cell.Row, cell.Col);
        }
    }
}
