using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic.Model;
using Quillet.Game.ClassicModes;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.Classic;

/// <summary>
/// The board on screen: <see cref="Data.MATRIX_N"/> × <see cref="Data.MATRIX_N"/> cells indexed [row,
/// column]. What the cells hold and which lines a drop completes are the rules of <see cref="Model"/>;
/// this shows them: it fills the cells of a placed piece, scores the lines the rules found and clears
/// them as a wave in the placed piece's colour, and shows the placement preview (ghost and cracks) and
/// the board-wide animations.
/// </summary>
public sealed partial class Cells : Behaviour
{
    /// <summary>The shared state of the run this board plays in.</summary>
    public Data Data => field ??= Data.Of(Engine);

    /// <summary>Seconds from the board object's creation to its cells.</summary>
    public const float BuildDelay = 0.1f;

    /// <summary>Opacity of the ghost (111 of 255).</summary>
    public const float GhostAlpha = 111f / 255f;

    public static readonly Color EndGrey = Color.FromBytes(120, 120, 120);

    private ClassicModeSet _modes = new();

    /// <summary>The one Cells of the run <paramref name="engine"/> belongs to, or null.</summary>
    public static Cells? instance(Quillet.Platform.Engine engine) => ScreenInstance.Of<Cells>(engine);

    public Cell[,] cells { get; private set; } = new Cell[0, 0];

    /// <summary>The board's rules: what each cell holds, the placement test and the line test.</summary>
    public ClassicBoard Model { get; private set; } = new(0);

    /// <summary>The placement test of tray pieces on <see cref="Model"/> (the guide's step while it runs).</summary>
    public ClassicPlacement Placement { get; private set; } = new(new ClassicBoard(0));

    /// <summary>The centre of each cell in the board's own space.</summary>
    public Vector3[,] transformsCells { get; private set; } = new Vector3[0, 0];

    /// <summary>The hint markers of a single possible placement.</summary>
    public readonly List<Node> listUnique = new();

    /// <summary>Ghost cells and the fading blocks of a clearing.</summary>
    public NodeStash PoolsCellShadown { get; private set; } = null!;

    private readonly List<Node> _ghostCells = new(16);

    /// <summary>The looping cracks of the line preview.</summary>
    public NodeStash PoolCrack { get; private set; } = null!;

    /// <summary>The grey blocks of a finished game.</summary>
    public NodeStash PoolsBlockEnd { get; private set; } = null!;

    /// <summary>The controller whose score the lines add to.</summary>
    public GameBlockManager? Manager { get; set; }

    public ScoreAndEffect? ScoreEffect { get; set; }

    public ClassicModeSet Modes
    {
        get => _modes;
        set
        {
            _modes = value ?? new ClassicModeSet();
            _modes.Bomb.Board = this;
            _modes.Time.Board = this;
            _modes.Rocket.Board = this;
            Placement.Guide = _modes.Guide;
        }
    }

    /// <summary>True once the cells exist.</summary>
    public bool IsBuilt { get; private set; }

    public int N { get; private set; }

    private IClassicServices Services => ClassicServices.Of(Node.Engine);

    protected override void Awake()
    {
        if (!ScreenInstance.Claim(this))
        {
            return;
        }
        PoolsCellShadown = new NodeStash(() => Node.AddChild(MakeOverlay("CellShadown", ClassicArt.Ghost(0), 2)));
        PoolCrack = new NodeStash(() => Node.AddChild(MakeOverlay("Crack", ClassicArt.Crack(0), 2)));
        PoolsBlockEnd = new NodeStash(() => Node.AddChild(new Node("BlockEndGame") { Visual = new SpriteVisual(ClassicArt.CellEnd, ClassicArt.CellSize) }));
    }

    protected override void Start()
    {
        Engine.Tweens.DelayedCall(BuildDelay, Build).SetTarget(Node);
    }

    protected override void OnDestroy() => ScreenInstance.Release(this);

    protected override void Update()
    {
        var cracks = PoolCrack.InUse;
        if (cracks.Count == 0)
        {
            return;
        }
        float frame = (int)(Engine.Clock.Time / ClassicArt.CrackFrameSeconds) % ClassicArt.CrackFrames;
        for (int k = 0; k < cracks.Count; k++)
        {
            ((SpriteVisual)cracks[k].Visual!).Frame = frame;
        }
    }

    /// <summary>Makes the cells (the board object does this 0.1 s after it is created) and starts their appear wave.</summary>
    public void Build()
    {
        if (IsBuilt)
        {
            return;
        }
        N = Data.MATRIX_N;
        Model = new ClassicBoard(N);
        Placement = new ClassicPlacement(Model, _modes.Guide);
        cells = new Cell[N, N];
        transformsCells = new Vector3[N, N];
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                var node = Cell.MakeNode($"Cell_{i}_{j}", Data.MatrixToPos(i, j), Data.scaleBlockTypeGame);
                Node.AddChild(node);
                var cell = new Cell(node, i, j, Model);
                cells[i, j] = cell;
                cell.Effect(Color.White, N - 1 - i + j);
            }
        }
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                transformsCells[i, j] = cells[i, j].node.LocalPosition;
            }
        }
        IsBuilt = true;
    }

    /// <summary>World position of the centre of cell (i, j).</summary>
    public Vector3 CellWorld(int i, int j) => Node.TransformPoint(transformsCells[i, j]);

    public bool IsActiveCell(int i, int j) => Model.IsActiveCell(i, j);

    /// <summary>True when (i, j) lies on the board.</summary>
    public bool OnBoard(int i, int j) => Model.OnBoard(i, j);

    // ---- filling ----

    /// <summary>Fills (status ≠ 0) or empties (status 0) one cell.</summary>
    public void SetActiveCell(bool isActive, int idSprite, int status, int row, int col)
    {
        var cell = cells[row, col];
        Model.SetActiveCell(isActive, idSprite, status, row, col);
        if (status == 0)
        {
            cell.sprFront.Name = ClassicArt.CellEmpty;
            cell.node.Tint = Color.White;
        }
        else
        {
            cell.sprFront.Name = ClassicArt.Cell(idSprite);
            cell.node.SetActive(isActive);
        }
        if (!isActive)
        {
            if (Data.idTypeGame == ETypeGame.Bomb)
            {
                _modes.Bomb.OnCellEmptied(row, col);
            }
            else if (Data.idTypeGame == ETypeGame.Time)
            {
                _modes.Time.OnCellEmptied(row, col);
            }
        }
    }

    public void SetActiveCells(bool isActive, int idJewel, ReadOnlySpan<BPoint> matrix)
    {
        foreach (var p in matrix)
        {
            SetActiveCell(isActive, idJewel, p.status, p.x, p.y);
        }
    }

    // ---- lines and score ----

    /// <summary>Marks and scores the rows and columns the piece on <paramref name="matrix"/> completed; returns how many.</summary>
    public int CheckFullCells(ReadOnlySpan<BPoint> matrix, int idTypeBlock)
    {
        int count = Model.CheckFullCells(matrix);
        if (Model.MarkedRocket)
        {
            Data.isHaveRocketFly = true;
        }
        if (count == 0)
        {
            return 0;
        }
        Services.PlaySound("erase", 0.6f);
        // the guide's lines score nothing, so they show no points either
        if (!_modes.Guide.IsRunning)
        {
            Manager?.SetScore(GetScore(count));
            SetLabelScore(matrix, count, idTypeBlock);
        }
        return count;
    }

    /// <summary>Points for <paramref name="row"/> lines in one drop; starts the praise sound.</summary>
    public int GetScore(int row)
    {
        var (points, sound) = Points(row);
        if (sound is not null)
        {
            Services.PlaySound(sound, 0.6f);
        }
        return points;
    }

    /// <summary>Points and praise sound of a drop that completes <paramref name="lines"/> lines.</summary>
    public static (int Points, string? Sound) Points(int lines) => ClassicScore.Points(lines);

    /// <summary>The floating points and the praise picture over the piece's cleared cells.</summary>
    public void SetLabelScore(ReadOnlySpan<BPoint> matrix, int row, int idTypeBlock)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var p in matrix)
        {
            if (cells[p.x, p.y].IsAbilityEat)
            {
                sum += CellWorld(p.x, p.y);
                n++;
            }
        }
        var average = n > 0 ? sum / n : Vector3.Zero;
        Manager?.PlaySkeletonGraphic(true);
        ScoreEffect?.SetActive(row, idTypeBlock, new Vector3(average.X, average.Y, -3f), GetScore(row));
    }

    // ---- clearing ----

    /// <summary>Clears every marked cell as a wave from the piece's cells, in the piece's colour.</summary>
    public void EatCells(ReadOnlySpan<BPoint> matrix, int idSprite)
    {
        PoolCrack.ReturnAll();
        foreach (var w in Model.ClearingWave(matrix))
        {
            EatCell(w.Row, w.Col, w.Delta, idSprite, false);
        }
        Services.PlaySound("erase", 0.6f);
    }

    /// <summary>Clears every filled cell at once (a restart); true when any was filled.</summary>
    public bool EatCells()
    {
        bool had = false;
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                if (cells[i, j].status != 0)
                {
                    had = true;
                    EatCell(i, j, 0, cells[i, j].IdSprite, true);
                }
            }
        }
        Services.PlaySound("erase", 0.6f);
        return had;
    }

    /// <summary>
    /// Empties cell (i, j) at once, as a line clearing would but with no delay: a bomb on it is defused,
    /// a rocket launches, a clock goes without adding time. An empty cell is left alone. Rockets, the
    /// continue and anything else that clears single cells come through here.
    /// </summary>
    public void EatCells(int i, int j)
    {
        if (!OnBoard(i, j) || cells[i, j].status == 0)
        {
            return;
        }
        EatCell(i, j, 0, cells[i, j].IdSprite, false);
    }

    /// <summary>Empties one cell at once; its burst and fading block follow after |delta| × 0.1 s.</summary>
    public void EatCell(int i, int j, int delta, int idSprite, bool isReset)
    {
        SetActiveCell(false, 0, 0, i, j);
        var cell = cells[i, j];
        cell.isAbilityFull = false;
        cell.IsAbilityEat = false;
        float delay = Math.Abs(delta) * 0.1f;
        var local = transformsCells[i, j];

        var tweens = Engine.Tweens;
        tweens.DelayedCall(delay, () => SpawnBurst(local, idSprite)).SetTarget(Node);

        var block = PoolsCellShadown.Get();
        ((SpriteVisual)block.Visual!).Name = ClassicArt.Cell(idSprite);
        block.Tint = Color.White;
        block.LocalScale = new Vector3(Data.scaleBlockTypeGame, Data.scaleBlockTypeGame, 1f);
        block.LocalPosition = local + new Vector3(0f, 0f, -0.1f);
        if (delay <= 0f)
        {
            PoolsCellShadown.Return(block);
        }
        else
        {
            tweens.DelayedCall(delay, () => PoolsCellShadown.Return(block)).SetTarget(Node);
        }

        cell.MaskOn = false;
        _modes.Rocket.OnCellEaten(i, j, delta);
        if (Data.idTypeGame == ETypeGame.Bomb)
        {
            _modes.Bomb.OnCellEaten(i, j, delta);
        }
        else if (Data.idTypeGame == ETypeGame.Time)
        {
            _modes.Time.OnCellEaten(i, j, delta);
        }
    }

    private void SpawnBurst(Vector3 local, int idSprite)
    {
        if (Node.IsDestroyed)
        {
            return;
        }
        float s = Data.scaleBlockTypeGame * 1.9f;
        var burst = new Node(idSprite.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            Visual = new SpriteVisual(ClassicArt.Burst(idSprite), ClassicArt.CellSize),
            LocalPosition = new Vector3(local.X, local.Y, -4f),
            LocalScale = new Vector3(s, s, 1f),
            Order = 4,
        };
        Node.AddChild(burst);
        // The burst runs 1.5 s and is then destroyed.
        burst.AddBehaviour(new FrameAnimator(ClassicArt.BurstFrames, ClassicArt.BurstFrameSeconds, loop: false));
    }

    /// <summary>Empties every cell at once and removes bombs and time bonuses (a replay).</summary>
    public void ResetCells()
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                SetActiveCell(false, 0, 0, i, j);
                var cell = cells[i, j];
                cell.isAbilityFull = false;
                cell.IsAbilityEat = false;
                cell.ChangeColor(Color.White.WithAlpha(0f));
                cell.MaskOn = false;
            }
        }
        _modes.Bomb.RemoveAll();
        _modes.Time.RemoveAll();
        _modes.Rocket.RemoveAll();
    }

    /// <summary>The filled cells, row by row, as saved-game records.</summary>
    public List<CellData> GetCellsData()
    {
        var list = new List<CellData>();
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                var c = cells[i, j];
                if (c.status == 0)
                {
                    continue;
                }
                int count = Data.idTypeGame == ETypeGame.Bomb ? _modes.Bomb.CountAt(i, j) : 0;
                int addTime = Data.idTypeGame == ETypeGame.Time ? _modes.Time.AddTimeAt(i, j) : 0;
                list.Add(new CellData(i, j, c.IdSprite, c.status, count, addTime));
            }
        }
        return list;
    }

    // ---- placement preview ----

    /// <summary>The ghost of the dragged piece on <paramref name="matrix"/> (none while the game is paused).</summary>
    public void SetSuggests(float scale, ReadOnlySpan<BPoint> matrix, int idSprite)
    {
        if (Data.isPauseGame)
        {
            return;
        }
        float s = scale * Data.scaleBlockTypeGame;
        var name = ClassicArt.Ghost(idSprite);
        foreach (var p in matrix)
        {
            var ghost = PoolsCellShadown.Get();
            _ghostCells.Add(ghost);
            ((SpriteVisual)ghost.Visual!).Name = name;
            ghost.Tint = Color.White.WithAlpha(GhostAlpha);
            ghost.LocalScale = new Vector3(s, s, 1f);
            ghost.LocalPosition = transformsCells[p.x, p.y] + new Vector3(0f, 0f, -0.1f);
        }
    }

    /// <summary>
    /// Gives back the ghost's own pictures. The pool is shared with the fading blocks of a clearing,
    /// which keep theirs until their wave gives them back: a piece picked up while a clearing plays
    /// must neither end the clearing at once nor lose a ghost cell to the clearing's late give-back.
    /// </summary>
    public void ResetSuggest()
    {
        foreach (var ghost in _ghostCells)
        {
            PoolsCellShadown.Return(ghost);
        }
        _ghostCells.Clear();
    }

    /// <summary>Cracks over every row and column the piece on <paramref name="matrix"/> would complete.</summary>
    public void CheckAbilitySpriteCells(ReadOnlySpan<BPoint> matrix, int idSprite)
    {
        Model.Preview(matrix);
        foreach (int r in Model.FullRows)
        {
            for (int j = 0; j < N; j++)
            {
                Crack(r, j, idSprite);
            }
        }
        foreach (int c in Model.FullCols)
        {
            for (int i = 0; i < N; i++)
            {
                Crack(i, c, idSprite);
            }
        }
    }

    private void Crack(int i, int j, int idSprite)
    {
        var cell = cells[i, j];
        cell.sprFront.Name = ClassicArt.CellEmpty;
        var crack = PoolCrack.Get();
        ((SpriteVisual)crack.Visual!).Name = ClassicArt.Crack(idSprite);
        crack.Tint = Color.White;
        crack.LocalScale = new Vector3(Data.scaleBlockTypeGame, Data.scaleBlockTypeGame, 1f);
        crack.LocalPosition = transformsCells[i, j] + new Vector3(0f, 0f, -0.2f);
        ShakeSpecial(cell, 1);
    }

    /// <summary>Takes back the line preview of the previous anchor.</summary>
    public void ResetAbilitySpriteCells(ReadOnlySpan<BPoint> matrix)
    {
        if (matrix.Length == 0)
        {
            return;
        }
        Model.Unpreview(matrix);
        foreach (int r in Model.TouchedRows)
        {
            for (int j = 0; j < N; j++)
            {
                Unpreview(cells[r, j]);
            }
        }
        foreach (int c in Model.TouchedCols)
        {
            for (int i = 0; i < N; i++)
            {
                Unpreview(cells[i, c]);
            }
        }
        PoolCrack.ReturnAll();
    }

    private void Unpreview(Cell cell)
    {
        cell.ShowOwnPicture();
        ShakeSpecial(cell, 0);
    }

    private void ShakeSpecial(Cell cell, int shake)
    {
        switch (cell.status)
        {
            case 3:
                _modes.Bomb.Effect(cell.Row, cell.Col, shake);
                break;
            case 4:
                _modes.Rocket.Effect(cell.Row, cell.Col, shake);
                break;
            case 5:
                _modes.Time.Effect(cell.Row, cell.Col, shake);
                break;
        }
    }

    // ---- board animations ----

    /// <summary>The board fades in diagonally from the top-left cell to the bottom-right one.</summary>
    public void EffectIn()
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                cells[i, j].Effect(Color.White, N - 1 - i + j);
            }
        }
    }

    /// <summary>The board fades out from the bottom-right cell to the top-left one.</summary>
    public void ResetEffect()
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                cells[i, j].Effect(Color.White.WithAlpha(0f), i + (N - 1 - j));
            }
        }
    }

    /// <summary>Filled cells turn to grey blocks, row by row, as their colours fade at random speeds.</summary>
    public void GameOverEffect()
    {
        var random = Engine.Random;
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                var cell = cells[i, j];
                if (cell.status == 0)
                {
                    continue;
                }
                var grey = PoolsBlockEnd.Get();
                cell.node.AddChild(grey);
                grey.LocalPosition = new Vector3(0f, 0f, 0.1f);
                grey.LocalScale = Vector3.One;
                float duration = random.Range(1f, 6f);
                Engine.Tweens.Kill(cell);
                cell.node.DOFade(0f, duration).SetDelay(i * 0.1f).SetEase(Ease.Linear).SetId(cell);
            }
        }
    }

    /// <summary>Takes the grey end blocks off the board.</summary>
    public void RemoveEndBlocks() => PoolsBlockEnd.ReturnAll();

    /// <summary>The light sweep shows through filled cells only (true), or through none (false).</summary>
    public void SetSpriteMask(bool isActive)
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                var cell = cells[i, j];
                cell.MaskOn = isActive && cell.status != 0;
            }
        }
    }

    /// <summary>
    /// The light at <paramref name="world"/> crossing the board: each lit cell glints by how close its
    /// centre lies to the band of light (a line across the sweep's direction through the light).
    /// </summary>
    public void FollowLight(Vector3 world, Vector2 direction)
    {
        var light = new Vector2(world.X, world.Y);
        const float width = 0.55f;
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                var cell = cells[i, j];
                if (!cell.MaskOn)
                {
                    continue;
                }
                var c = CellWorld(i, j);
                float d = Vector2.Dot(new Vector2(c.X, c.Y) - light, direction) / width;
                cell.Shine(MathF.Exp(-d * d));
            }
        }
    }

    private static Node MakeOverlay(string name, string sprite, int order) =>
        new(name) { Visual = new SpriteVisual(sprite, ClassicArt.CellSize), Order = order };
}
