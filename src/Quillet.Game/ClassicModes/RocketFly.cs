using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// One of the four rockets a launch sends out (0 up, 1 left, 2 down, 3 right). It flies for 1 s to a
/// line beyond the board's edge and, frame by frame, empties the cell of the rocket's row or column
/// it is over.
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

    public int IRocket;
    public int JRocket;
    public int ZRocket;
    public int PCurrent;
    public int PPre;

    internal RocketMode Mode { get; set; } = null!;

    public Node mTransform => Node;

    internal static RocketFly Create(Node parent, RocketMode mode, Vector3 localPosition, int i, int j, int z)
    {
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
        var fly = node.AddBehaviour(new RocketFly { Mode = mode, IRocket = i, JRocket = j, ZRocket = z });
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
        bool vertical = ZRocket is 0 or 2;
        float offset = vertical ? p.Y - Data.B_BOT : p.X - Data.B_LEFT;
        int index = (int)Math.Round(offset / Data.DISTANCE_BLOCK, MidpointRounding.ToEven);
        PCurrent = index;
        if (index == PPre || index < 0 || index >= board.N)
        {
            return;
        }
        if (vertical)
        {
            board.EatCells(index, JRocket);
        }
        else
        {
            board.EatCells(IRocket, index);
        }
        PPre = index;
    }
}
