using System.Globalization;
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Classic.Model;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// One bomb standing on a board cell: shows the moves it has left (<see cref="CountedCellMarker.Count"/>,
/// kept by the bomb rules), the bounce that warns while a dragged piece would defuse it, and its explosion.
/// </summary>
public sealed class Bomb : CountedCellMarker
{
    private Data Data => field ??= Data.Of(Engine);

    /// <summary>Seconds the blast of an explosion shows.</summary>
    public const float ExplosionSeconds = 0.7f;

    public int IBomb
    {
        get => State.Row;
        set => State.Row = value;
    }

    public int JBomb
    {
        get => State.Col;
        set => State.Col = value;
    }

    /// <summary>Where it rests in its parent; the bounce comes back here.</summary>
    public Vector3 localPos;

    /// <summary>A bomb node (picture and count label) under <paramref name="parent"/>, showing <paramref name="state"/>.</summary>
    internal static Bomb Create(Node parent, CellCounter state)
    {
        float s = Data.Of(parent.Engine!).scaleBlockTypeGame;
        var node = new Node("Bomb")
        {
            Visual = new SpriteVisual(ModesArt.Bomb, ModesArt.SpecialSize),
            LocalScale = new Vector3(s, s, 1f),
            Order = 3,
        };
        parent.AddChild(node);
        var label = new TextVisual("", 0.34f, Color.White) { Outline = Color.FromHex("#3A1010") };
        return Attach(node, new Bomb(), label, -0.06f, state);
    }

    /// <summary>Shows the count, moves the bomb to <paramref name="position"/> (its parent's space) on cell (i, j).</summary>
    public void SetTranform(Vector3 position, int i, int j)
    {
        PlaceAt(position);
        IBomb = i;
        JBomb = j;
        localPos = position;
    }

    public bool CheckVisible(int i, int j) => State.CheckVisible(i, j);

    /// <summary>State 2 explodes the bomb; nothing else does anything.</summary>
    public void SetState(int state, BombMode mode)
    {
        if (state != 2)
        {
            return;
        }
        txtCount.SetActive(false);
        var blast = new Node("Explosive")
        {
            Visual = new SpriteVisual(ModesArt.Explosion, ModesArt.ExplosionSize),
            LocalPosition = Node.LocalPosition + new Vector3(0f, 0f, -0.1f),
            Order = 5,
        };
        Node.Parent!.AddChild(blast);
        blast.AddBehaviour(new FrameAnimator(ModesArt.ExplosionFrames, ExplosionSeconds / ModesArt.ExplosionFrames, loop: false));
        mode.PoolObject();
    }

    /// <summary>The warning bounce: up a little and back, for as long as the warning lasts.</summary>
    protected override void StartWarning()
    {
        var random = Engine.Random;
        float r1 = random.Range(0.05f, 0.08f);
        float r2 = random.Range(0.5f, 0.8f);
        Node.DOLocalMoveY(localPos.Y + r1, r2).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo).SetId(this);
    }

    protected override void EndWarning() => Node.LocalPosition = localPos;
}
