using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic.Model;
using Quillet.Platform.Nodes;
using Quillet.Platform.Physics;
using Quillet.Platform.Tweens;

namespace Quillet.Game.Classic;

/// <summary>
/// A tray piece on screen: a rigid group of cells of one colour showing its <see cref="Piece"/> of the
/// tray. It knows its shape as offsets from its anchor cell, lays that shape onto the board at an
/// anchor, asks the board's placement test, and follows the finger while dragged (lifted 2.6 above it,
/// enlarged, snapped by the anchor cell).
/// </summary>
public sealed class Block : Behaviour
{
    /// <summary>The shared state of the run this piece is played in.</summary>
    public Data Data => field ??= Data.Of(Engine);

    /// <summary>The collider layer tray pieces are picked on.</summary>
    public const int Layer = 8;

    public const int LayerMask = 1 << Layer;

    /// <summary>How far above the finger a dragged piece is held.</summary>
    public const float LiftHeight = 2.6f;

    /// <summary>Seconds of the lift and of the return to the slot.</summary>
    public const float MoveSeconds = 0.1f;

    /// <summary>Scale of the ghost cells.</summary>
    public const float GhostScale = 0.7f;

    public static readonly Color Grey = Color.FromBytes(120, 120, 120);

    private Cells _cells = null!;
    private GameBlockManager _manager = null!;
    private bool _hasMatrixWorld;
    private bool _hasCurrent;

    /// <summary>The tray's record of this piece: shape, slot, colour, and whether it fits somewhere.</summary>
    public TrayPiece Piece { get; private set; } = null!;

    public int id
    {
        get => Piece.id;
        set => Piece.id = value;
    }

    /// <summary>The piece's cell objects, anchor first.</summary>
    public readonly List<Node> trans = new();

    public readonly List<SpriteVisual> sprsBlockFront = new();

    public BPoint[] matrixLocal = [];

    /// <summary>The board cells the piece would cover at the current anchor, clamped into the board.</summary>
    public BPoint[] matrixWorld = [];

    public BPoint bPointFirst;

    public BPoint bPointFirstCurent;

    public float posY;

    public int idPosInBot
    {
        get => Piece.idPosInBot;
        set => Piece.idPosInBot = value;
    }

    public int idSprite
    {
        get => Piece.idSprite;
        set => Piece.idSprite = value;
    }

    /// <summary>The piece fits somewhere on the board (the latest scan).</summary>
    public bool isVisible
    {
        get => Piece.isVisible;
        set => Piece.isVisible = value;
    }

    /// <summary>The lift of a drag has finished.</summary>
    public bool isEffectMove;

    /// <summary>The cells the piece would cover now, or none before its first anchor.</summary>
    public ReadOnlySpan<BPoint> MatrixWorldSpan => _hasMatrixWorld ? matrixWorld : ReadOnlySpan<BPoint>.Empty;

    public int CellCount => matrixLocal.Length;

    /// <summary>Makes the picture of <paramref name="piece"/> as a child of <paramref name="parent"/>.</summary>
    public static Block Create(Node parent, TrayPiece piece, GameBlockManager manager, Cells cells)
    {
        int id = piece.id;
        var shape = piece.Shape;
        var node = new Node("Block_" + id);
        parent.AddChild(node);
        var block = new Block { Piece = piece, _manager = manager, _cells = cells };
        var data = manager.Data;

        // The anchor is not the centre: the cells are laid out so the piece's bounding box centres on its node.
        int minR = 0, maxR = 0, minC = 0, maxC = 0;
        foreach (var p in shape)
        {
            minR = Math.Min(minR, p.x);
            maxR = Math.Max(maxR, p.x);
            minC = Math.Min(minC, p.y);
            maxC = Math.Max(maxC, p.y);
        }
        float d = data.DISTANCE_BLOCK;
        var centre = new Vector2((minC + maxC) * 0.5f * d, (minR + maxR) * 0.5f * d);
        for (int k = 0; k < shape.Length; k++)
        {
            var cell = new Node("Cell_" + k)
            {
                LocalPosition = new Vector3(shape[k].y * d - centre.X, shape[k].x * d - centre.Y, 0f),
                Visual = new SpriteVisual(ClassicArt.Cell(0), ClassicArt.CellSize),
                Order = 5,
            };
            node.AddChild(cell);
            block.trans.Add(cell);
            block.sprsBlockFront.Add((SpriteVisual)cell.Visual);
        }
        // The touch area covers the whole slot at tray scale, so small pieces are easy to pick up.
        var span = new Vector2((maxC - minC + 1) * d, (maxR - minR + 1) * d);
        float slot = 2.1f / data.SCALE_BOT;
        node.Collider = new RectCollider(new Vector2(MathF.Max(span.X, slot), MathF.Max(span.Y, slot)), Layer);
        node.AddBehaviour(block);
        block.SetMatrix();
        block.isEffectMove = false;
        block.matrixWorld = new BPoint[shape.Length];
        block.ScaleChild(0.9f);
        return block;
    }

    /// <summary>Reads each cell's (row, column) offset from the anchor back from where the cells lie.</summary>
    public void SetMatrix()
    {
        matrixLocal = new BPoint[trans.Count];
        var anchor = trans[0].LocalPosition;
        for (int k = 0; k < trans.Count; k++)
        {
            var delta = trans[k].LocalPosition - anchor;
            matrixLocal[k] = new BPoint(
                (int)MathF.Round(delta.Y / Data.DISTANCE_BLOCK, MidpointRounding.ToEven),
                (int)MathF.Round(delta.X / Data.DISTANCE_BLOCK, MidpointRounding.ToEven), 1);
        }
    }

    public BPoint LocalToWorld(int k, int i, int j) => new(matrixLocal[k].x + i, matrixLocal[k].y + j, 1);

    /// <summary>The cells the piece covers with its anchor on (i, j), not clamped.</summary>
    public BPoint[] GetMatrixWorld(int i, int j)
    {
        var result = new BPoint[matrixLocal.Length];
        for (int k = 0; k < result.Length; k++)
        {
            result[k] = LocalToWorld(k, i, j);
        }
        return result;
    }

    /// <summary>The placement test: does the piece fit with its anchor on (row, col)?</summary>
    public bool CheckAbilitiInMatrixBlock(int row, int col) => _cells.Placement.CheckAbilitiInMatrixBlock(matrixLocal, row, col);

    /// <summary>Cell k of the piece, anchored on (i, j), lies on an empty board cell.</summary>
    public bool CheckAbilitiInMatrixChild(int k, int i, int j) => _cells.Model.FitsChild(matrixLocal[k], i, j);

    /// <summary>White when the piece fits somewhere, grey when it does not.</summary>
    public void SetColors(bool isVisible)
    {
        this.isVisible = isVisible;
        var tint = isVisible ? Color.White : Grey;
        for (int k = 0; k < trans.Count; k++)
        {
            trans[k].Tint = tint;
        }
    }

    public void SetSprites()
    {
        var name = ClassicArt.Cell(idSprite);
        foreach (var s in sprsBlockFront)
        {
            s.Name = name;
        }
    }

    public BlockData GetBlockData() => Piece.GetBlockData();

    /// <summary>Every cell is drawn at <paramref name="scale"/> × the board's cell scale.</summary>
    public void ScaleChild(float scale)
    {
        float s = scale * Data.scaleBlockTypeGame;
        foreach (var t in trans)
        {
            t.LocalScale = new Vector3(s, s, 1f);
        }
    }

    // ---- drag and drop ----

    /// <summary>Where the piece rests in the tray (inside the tray group).</summary>
    public Vector3 SlotPosition => new(Data.POS_BLOCK_BOT[Math.Clamp(idPosInBot, 0, 2)], posY, -2f);

    /// <summary>Puts the piece back into its slot: a jump when the lift had finished, else a 0.1 s move.</summary>
    public void BackToSlot() => SetTransform(SlotPosition, Data.SCALE_BOT);

    /// <summary>Moves the piece in the tray group's space: at once when the lift has finished, else animated over 0.1 s.</summary>
    public void SetTransform(Vector3 localPosition, float scale)
    {
        Engine.Tweens.KillTarget(Node);
        if (isEffectMove)
        {
            Node.LocalPosition = localPosition;
            Node.LocalScale = new Vector3(scale, scale, 1f);
            return;
        }
        Node.DOScale(new Vector3(scale, scale, 1f), MoveSeconds);
        Node.DOLocalMove(localPosition, MoveSeconds).OnComplete(() => isEffectMove = true);
    }

    /// <summary>The finger went down on the piece at world (x, y).</summary>
    public void Down(Vector2 touch)
    {
        isEffectMove = false;
        if (Data.isPauseGame)
        {
            ReturnWhilePaused();
            return;
        }
        Engine.Tweens.KillTarget(Node);
        Node.DOScale(new Vector3(Data.SCALE_MOVE, Data.SCALE_MOVE, 1f), MoveSeconds);
        var to = new Vector3(touch.X, touch.Y + LiftHeight, Node.Position.Z);
        Node.DOMove(to, MoveSeconds).OnComplete(() => isEffectMove = true);
        SetMove();
        if (_cells.Modes.Guide.IsRunning)
        {
            _cells.Modes.Guide.SetGuilHand(false);
        }
    }

    /// <summary>The finger moved to world (x, y).</summary>
    public void Drag(Vector2 touch)
    {
        if (Data.isPauseGame)
        {
            ReturnWhilePaused();
            return;
        }
        if (!isEffectMove)
        {
            return;
        }
        Node.Position = new Vector3(touch.X, touch.Y + LiftHeight, Node.Position.Z);
        SetMove();
    }

    /// <summary>
    /// A popup opened while the piece was held: it goes back to its slot and the board loses the ghost and
    /// the cracks of the last anchor, so the cells show their own pictures again.
    /// </summary>
    private void ReturnWhilePaused()
    {
        BackToSlot();
        _cells.ResetSuggest();
        if (_hasCurrent)
        {
            _cells.ResetAbilitySpriteCells(MatrixWorldSpan);
            _hasCurrent = false;
            _hasMatrixWorld = false;
        }
    }

    /// <summary>Snaps the anchor to the cell under the anchor cell and, when it changed, redraws the preview.</summary>
    public void SetMove()
    {
        var anchor = Data.PosToMatrix(trans[0].Position);
        if (_hasCurrent && anchor.SameCell(bPointFirstCurent))
        {
            return;
        }
        _cells.ResetAbilitySpriteCells(MatrixWorldSpan);
        _cells.ResetSuggest();
        bPointFirstCurent = anchor;
        bPointFirst = anchor;
        _hasCurrent = true;
        int max = _cells.N - 1;
        for (int k = 0; k < matrixLocal.Length; k++)
        {
            var p = LocalToWorld(k, anchor.x, anchor.y);
            matrixWorld[k] = new BPoint(Math.Clamp(p.x, 0, max), Math.Clamp(p.y, 0, max), 1);
        }
        _hasMatrixWorld = true;
        if (CheckAbilitiInMatrixBlock(anchor.x, anchor.y))
        {
            _cells.SetSuggests(GhostScale, matrixWorld, idSprite);
            _cells.CheckAbilitySpriteCells(matrixWorld, idSprite);
        }
    }

    /// <summary>The finger lifted: the piece is placed at its last anchor if it fits, otherwise it flies back.</summary>
    public void Up()
    {
        if (Data.isPauseGame)
        {
            isEffectMove = false;
            ReturnWhilePaused();
            return;
        }
        _cells.PoolCrack.ReturnAll();
        if (_hasCurrent && CheckAbilitiInMatrixBlock(bPointFirst.x, bPointFirst.y))
        {
            _manager.Place(this);
            return;
        }
        // Nothing to take back: the preview only shows where the piece fits.
        _hasCurrent = false;
        _hasMatrixWorld = false;
        isEffectMove = false;
        if (_cells.Modes.Guide.IsRunning)
        {
            _cells.Modes.Guide.SetGuilHand(true);
        }
        _manager.Sound("move_bad", 0.8f);
        BackToSlot();
        SetColors(isVisible);
    }
}
