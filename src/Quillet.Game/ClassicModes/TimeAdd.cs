using System.Globalization;
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Classic.Model;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The clock of one time cell: the seconds it is worth and ticks it has left (<see cref="Count"/>,
/// shown on it), its warning wobble, and the flight of a collected bonus to the countdown panel.
/// </summary>
public sealed class TimeAdd : CountedCellMarker
{
    private Data Data => field ??= Data.Of(Engine);

    /// <summary>World point the collected clock flies to (the countdown panel's clock).</summary>
    public static readonly Vector3 FlyTarget = new(-2.1f, -3f, -5f);

    public int IAddTime
    {
        get => State.Row;
        set => State.Row = value;
    }

    public int JAddTime
    {
        get => State.Col;
        set => State.Col = value;
    }

    internal static TimeAdd Create(Node parent, CellCounter state)
    {
        float s = Data.Of(parent.Engine!).scaleBlockTypeGame;
        var node = new Node("TimeAdd")
        {
            Visual = new SpriteVisual(ModesArt.Clock, ModesArt.SpecialSize),
            LocalScale = new Vector3(s, s, 1f),
            Order = 3,
        };
        parent.AddChild(node);
        return Attach(node, new TimeAdd(), new TextVisual("", 0.3f, Color.FromHex("#20304A")), -0.04f, state);
    }

    public void SetTranform(Vector3 position, int i, int j)
    {
        PlaceAt(position);
        IAddTime = i;
        JAddTime = j;
    }

    public bool CheckVisible(int i, int j) => State.CheckVisible(i, j);

    /// <summary>
    /// Collects the bonus: a hop up, a short rest, a flight to the panel at 0.1 s per unit of distance,
    /// then the panel adds the seconds the clock shows and the clock goes (<paramref name="landed"/>).
    /// </summary>
    public void Fly(Action landed)
    {
        Idle();
        var seq = Engine.Tweens.Sequence().SetTarget(Node);
        seq.Append(Node.DOLocalMoveY(Node.LocalPosition.Y + 0.5f, 0.5f).SetEase(Ease.OutBounce));
        seq.AppendInterval(0.2f);
        seq.AppendCallback(() =>
        {
            float distance = Vector3.Distance(Node.Position, FlyTarget);
            Node.DOMove(FlyTarget, 0.1f * distance).SetTarget(Node).OnComplete(landed);
        });
    }

    /// <summary>The warning wobble: turns to 30° and back, for as long as the warning lasts.</summary>
    protected override void StartWarning() => Wobble(30f, 0.5f);

    protected override void EndWarning() => Node.LocalRotation = 0f;
}
