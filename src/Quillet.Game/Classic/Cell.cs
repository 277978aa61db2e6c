using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic.Model;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.Classic;

/// <summary>
/// One board cell on screen: its picture, tint and glint. What it holds (<see cref="status"/>, 0 empty;
/// 1 filled; 3 bomb, 4 rocket, 5 time bonus), its colour and the two marks of a drop (counted as filled
/// by the preview; about to be cleared) are read from and written to the board's rules.
/// </summary>
public sealed class Cell
{
    public const float AppearDelay = 0.5f;
    public const float AppearStep = 0.05f;
    public const float AppearDuration = 0.1f;

    private readonly ClassicBoard _board;

    internal int status
    {
        get => _board.Status(Row, Col);
        set => _board.SetStatus(Row, Col, value);
    }

    public Cell(Node node, int row, int col, ClassicBoard board)
    {
        _board = board;
        this.node = node;
        Row = row;
        Col = col;
        sprFront = (SpriteVisual)node.Visual!;
        shine = node.Find("Shine")!;
        spriteMask = shine;
        _shineVisual = shine.Visual!;
        shine.Visual = null;
    }

    private readonly Visual _shineVisual;

    /// <summary>The light sweep shows through this cell. (The light's picture is swapped in and out
    /// rather than its node shown and hidden, which keeps a sweep free of allocation.)</summary>
    public bool MaskOn
    {
        get => _maskOn;
        set
        {
            _maskOn = value;
            if (!value)
            {
                shine.Visual = null;
            }
        }
    }

    private bool _maskOn;

    /// <summary>How strongly the passing light shows on this cell (0 to 1); only while <see cref="MaskOn"/>.</summary>
    public void Shine(float strength)
    {
        if (!_maskOn || strength < 0.02f)
        {
            shine.Visual = null;
            return;
        }
        shine.Visual = _shineVisual;
        shine.Tint = Color.White.WithAlpha(MathF.Min(1f, strength) * 0.7f);
    }

    /// <summary>The cell's object; its tint is animated by the board effects.</summary>
    public Node node { get; }

    public int Row { get; }

    public int Col { get; }

    /// <summary>The cell's picture (empty cell or one of the six colours).</summary>
    public SpriteVisual sprFront { get; }

    /// <summary>Lets the light sweep show on this cell when the cell is filled (its glint).</summary>
    public Node spriteMask { get; }

    internal Node shine { get; }

    public int IdSprite
    {
        get => _board.IdSprite(Row, Col);
        set => _board.SetIdSprite(Row, Col, value);
    }

    /// <summary>Counts as filled for the line preview of a dragged piece.</summary>
    public bool isAbilityFull
    {
        get => _board.IsAbilityFull(Row, Col);
        set => _board.SetAbilityFull(Row, Col, value);
    }

    /// <summary>In a line the current drop completed, waiting to be cleared.</summary>
    public bool IsAbilityEat
    {
        get => _board.IsAbilityEat(Row, Col);
        set => _board.SetAbilityEat(Row, Col, value);
    }

    /// <summary>What the cell holds; a non-zero status written to a hidden cell stores 0.</summary>
    public int Status
    {
        get => status;
        set => status = value != 0 && !node.ActiveSelf ? 0 : value;
    }

    public bool IsFilled => status != 0;

    /// <summary>Shows the picture its status says: the empty cell or its colour.</summary>
    public void ShowOwnPicture() => sprFront.Name = status == 0 ? ClassicArt.CellEmpty : ClassicArt.Cell(IdSprite);

    /// <summary>Sets the tint of the picture at once.</summary>
    public void ChangeColor(Color color)
    {
        node.Engine?.Tweens.Kill(this);
        node.Tint = color;
    }

    /// <summary>Sets the tint after <paramref name="delay"/> seconds.</summary>
    public void ChangeColor(Color color, float delay)
    {
        if (delay <= 0f || node.Engine is null)
        {
            ChangeColor(color);
            return;
        }
        node.Engine.Tweens.DelayedCall(delay, () => node.Tint = color).SetTarget(node).SetId(this);
    }

    /// <summary>
    /// The appear (or fade) step of a board-wide wave: after 0.5 + 0.05 × <paramref name="index"/>
    /// seconds the picture tints to <paramref name="color"/> over 0.1 s.
    /// </summary>
    public void Effect(Color color, int index)
    {
        if (node.Engine is null)
        {
            node.Tint = color;
            return;
        }
        node.Engine.Tweens.Kill(this);
        node.DOColor(color, AppearDuration).SetDelay(AppearDelay + AppearStep * index).SetEase(Ease.Linear).SetId(this);
    }

    internal static Node MakeNode(string name, Vector3 localPosition, float scale)
    {
        var node = new Node(name)
        {
            LocalPosition = localPosition,
            LocalScale = new Vector3(scale, scale, 1f),
            Visual = new SpriteVisual(ClassicArt.CellEmpty, ClassicArt.CellSize),
            Tint = Color.White.WithAlpha(0f),
            Order = 1,
        };
        // The light of the sweep: a glint over the cell's own shape, lit only on filled cells near the light.
        var shine = new Node("Shine")
        {
            Visual = new SpriteVisual(ClassicArt.Glint, ClassicArt.CellSize),
            LocalPosition = new Vector3(0f, 0f, -0.05f),
            Tint = Color.White.WithAlpha(0f),
        };
        node.AddChild(shine);
        return node;
    }
}
