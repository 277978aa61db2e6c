using System.Globalization;
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The clock of one time cell: the seconds it is worth and ticks it has left (<see cref="Count"/>,
/// shown on it), its warning wobble, and the flight of a collected bonus to the countdown panel.
/// </summary>
public sealed class TimeAdd : Behaviour
{
    /// <summary>World point the collected clock flies to (the countdown panel's clock).</summary>
    public static readonly Vector3 FlyTarget = new(-2.1f, -3f, -5f);

    public int Count;
    public int IAddTime;
    public int JAddTime;

    /// <summary>Its cell was cleared: it stops ticking and its bonus is being collected.</summary>
    public bool IsEat;

    public bool isShake;

    public Node txtCount { get; private set; } = null!;

    internal static TimeAdd Create(Node parent)
    {
        float s = Data.scaleBlockTypeGame;
        var node = new Node("TimeAdd")
        {
            Visual = new SpriteVisual(ModesArt.Clock, ModesArt.SpecialSize),
            LocalScale = new Vector3(s, s, 1f),
            Order = 3,
        };
        parent.AddChild(node);
        var text = new Node("txtCount")
        {
            Visual = new TextVisual("", 0.3f, Color.FromHex("#20304A")),
            LocalPosition = new Vector3(0f, -0.04f, -0.01f),
        };
        node.AddChild(text);
        var clock = node.AddBehaviour(new TimeAdd());
        clock.txtCount = text;
        return clock;
    }

    public void SetTranform(Vector3 position, int i, int j)
    {
        txtCount.SetActive(true);
        Node.LocalPosition = position;
        IAddTime = i;
        JAddTime = j;
        IsEat = false;
    }

    public void SetCount(int count)
    {
        Count = count;
        SetTxtCount();
    }

    public void SetTxtCount() => ((TextVisual)txtCount.Visual!).Text = Count.ToString(CultureInfo.InvariantCulture);

    public bool CheckVisible(int i, int j) => IAddTime == i && JAddTime == j;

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
    public void Shake()
    {
        if (isShake)
        {
            return;
        }
        isShake = true;
        Node.DOLocalRotate(30f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetId(this);
    }

    public void Idle()
    {
        if (!isShake)
        {
            return;
        }
        Engine.Tweens.Kill(this);
        Node.LocalRotation = 0f;
        isShake = false;
    }

    protected override void OnDestroy() => Node.Engine?.Tweens.Kill(this);
}
