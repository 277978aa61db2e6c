using System.Numerics;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDrop;

/// <summary>
/// Runs the slide-drop game: the 8 × 12 grid of cell references (row 0 at the bottom, one world unit
/// per cell), the state machine, the turn (gravity, deletions, a rising row, the refill rule, the
/// warning and end checks), dragging, scoring, game over and continue, start, reset and restart.
/// Everything is a chain of step routines; the grid is always updated when a move starts, and the
/// pictures catch up during the routine's own waits.
/// </summary>
public sealed partial class GameController : Behaviour
{
    public const int gridWidth = 8;
    public const int gridHeight = 12;

    /// <summary>The cell in column x, row y, or none.</summary>
    public static readonly Node?[,] grid = new Node?[gridWidth, gridHeight];

    public GAME_EVENT_TYPE CURRENT_STATE = GAME_EVENT_TYPE.NONE;
    public Leveling Level = null!;
    public readonly List<List<Tetromino>> HurdleList = new();

    public int CurrentScore;
    public int BestScore;
    public int Delete_Line_Counter;
    public int ComboCounter;
    public readonly List<Tetromino> DeleteBombBlock = new();
    public readonly List<Tetromino> DeleteBombBlockAll = new();
    public bool GameOverFlag;
    public bool IsContinue = true;
    public bool AllClearAgain_flag;

    /// <summary>Raised when a deletion takes a bar off the board (the achievements count them).</summary>
    public event Action<Tetromino>? BarRemoved;

    public Tetromino? SelectBlock;
    public Vector2 FirstSelectPoint;
    public Vector2 FirstBlockPoint;
    public int SelectPointMin;
    public int SelectPointMax = gridWidth;
    public bool DragAble;
    public Tetromino? FakeBlock;
    public Node? MoveGuide;

    public int Item_Magnetic_Total;
    public bool Combo5_GetItem = true;
    public bool Combo15_GetItem = true;
    public bool Combo30_GetItem = true;
    public bool Tutorial_Flag;
    public int Tutorial_Turn_Counter;

    /// <summary>Easing of falling bars.</summary>
    public Ease anicurve = Ease.OutBounce;

    public ScreenManager? screen_manager;
    public UIPop? popup_manager;
    public UICanvasPlay? _canvasPlay;
    public Node? cameraMain;
    public Node? BoardRoot;

    public Node? UI_BestScore;
    public Node? UI_CurrentScore;
    public Node? UI_ComboBox;
    public Node? TextEffectCombo;
    public readonly List<string> TextEffect_image = new();
    public Node? UI_Score;
    public Node? UI_BestTrophy;
    public Node? UI_WarningArea;
    public readonly List<Node> UI_Tutorial_Cover = new();

    public UIHammerItem UI_Hammer_Item_Btn = new();
    public UIBombItem UI_Bomb_Item_Btn = new();
    public UIMagicItem UI_Magnetic_Item_Btn = new();

    /// <summary>Set when a rising row would have pushed a cell out of the top: the turn then ends the game.</summary>
    internal bool _rowOverflow;

    /// <summary>
    /// Logic only, for measuring: every wait and every picture is skipped, and each routine runs to its
    /// end inside the call that starts it.
    /// </summary>
    internal bool Instant;

    /// <summary>The board of the slide-drop game running on <paramref name="engine"/>, or none.</summary>
    public static GameController? In(Quillet.Platform.Engine? engine) => engine?.Services.TryGet<GameController>();

    private ISlideDropServices Sfx => Engine.Services.SlideDrop();

    private VantrelSaveManager? Saver => VantrelSaveManager.In(Node?.Engine);

    private Entity Entity => _entity ??= Entity.Use(Engine);

    private Entity? _entity;

    /// <summary>The challenge of the day this board plays, or none for an ordinary game.</summary>
    public Quillet.Game.Daily.DailyRun? Daily { get; set; }

    protected override void Awake()
    {
        Engine.Services.Set(this);
        Engine.Clock.TargetFrameRate = 60;
        UI_Hammer_Item_Btn.Entity = UI_Bomb_Item_Btn.Entity = Entity;
        ClearGridReferences();
        Daily ??= Quillet.Game.Daily.DailyChallenge.RunningIn(Engine);
        Level ??= new Leveling(Daily?.Rules ?? Engine.Random, BoardRoot ?? Node, Daily?.Setup);
        if (Level.Parent is null)
        {
            Level.Parent = BoardRoot ?? Node;
        }
        Level.LeaveAtOnce = Instant;
    }

    protected override void Start()
    {
        BestScore = Entity.ShownBestScore;
        ShowText(UI_BestScore, BestScore);
        TextEffectCombo ??= UI_ComboBox?.Find("TextEffect");
    }

    protected override void OnDestroy()
    {
        Node.Engine?.Services.Remove(this);
    }

    protected override void Update()
    {
        ShowHintUpdate();
        Controller();
    }

    // ---- grid ----

    /// <summary>World position to cell coordinates: each coordinate to the nearest integer, halves to even.</summary>
    public static Vector2 Round(Vector2 pos) => new(MathF.Round(pos.X, MidpointRounding.ToEven), MathF.Round(pos.Y, MidpointRounding.ToEven));

    private static (int X, int Y) Cell(Node cell)
    {
        var p = cell.Position;
        return ((int)MathF.Round(p.X, MidpointRounding.ToEven), (int)MathF.Round(p.Y, MidpointRounding.ToEven));
    }

    private static bool InGrid(int x, int y) => x >= 0 && x < gridWidth && y >= 0 && y < gridHeight;

    /// <summary>True when all eight entries of row y are occupied.</summary>
    public static bool IsFullRowAt(int y)
    {
        for (int x = 0; x < gridWidth; x++)
        {
            if (grid[x, y] is null)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when some entry of row y is occupied.</summary>
    public static bool RowHasCell(int y)
    {
        for (int x = 0; x < gridWidth; x++)
        {
            if (grid[x, y] is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The bar in column x, row y, or none.</summary>
    public static Tetromino? BarAt(int x, int y) => InGrid(x, y) ? Tetromino.OfCell(grid[x, y]) : null;

    /// <summary>Every bar of the grid once: rows bottom up, each row left to right.</summary>
    public List<Tetromino> BarsOnBoard()
    {
        var list = new List<Tetromino>(32);
        for (int y = 0; y < gridHeight; y++)
        {
            for (int x = 0; x < gridWidth; x++)
            {
                var bar = Tetromino.OfCell(grid[x, y]);
                if (bar is not null && !list.Contains(bar))
                {
                    list.Add(bar);
                }
            }
        }
        return list;
    }

    private static void ClearGridReferences()
    {
        Array.Clear(grid);
    }

    /// <summary>Enters every cell of a bar at its place.</summary>
    private static void Register(Tetromino bar)
    {
        foreach (var cell in bar.blocks)
        {
            var (x, y) = Cell(cell);
            if (InGrid(x, y))
            {
                grid[x, y] = cell;
            }
        }
    }

    /// <summary>Clears the entries of a bar's cells (only those that still refer to them).</summary>
    private static void Unregister(Tetromino bar)
    {
        foreach (var cell in bar.blocks)
        {
            var (x, y) = Cell(cell);
            if (InGrid(x, y) && ReferenceEquals(grid[x, y], cell))
            {
                grid[x, y] = null;
            }
        }
    }

    // ---- routine plumbing ----

    /// <summary>Waits for a child routine (or, logic only, runs it to its end now).</summary>
    private Wait Sub(IEnumerator<Wait> body)
    {
        if (Instant)
        {
            Drain(body);
            return Wait.NextFrame;
        }
        return Wait.For(body);
    }

    /// <summary>Starts a routine without waiting for it.</summary>
    private void Spawn(IEnumerator<Wait> body)
    {
        if (Instant)
        {
            Drain(body);
            return;
        }
        StartCoroutine(body);
    }

    /// <summary>Runs a routine to its end at once, ignoring its waits.</summary>
    internal static void Drain(IEnumerator<Wait> body)
    {
        while (body.MoveNext())
        {
        }
    }

    private bool Shows => !Instant;

    /// <summary>
    /// Moves a bar by <paramref name="delta"/> at once and lets its picture follow over
    /// <paramref name="duration"/> seconds: the bar's node (and its cells) stands at the new place,
    /// while the picture starts where it was seen.
    /// </summary>
    private void MoveBar(Tetromino bar, Vector3 delta, float duration, Ease ease)
    {
        bar.Node.LocalPosition += delta;
        if (!Shows || bar.View is null)
        {
            return;
        }
        var view = bar.View;
        Engine.Tweens.KillTarget(view);
        view.LocalPosition -= delta;
        view.DOLocalMove(Vector3.Zero, duration).SetEase(ease);
    }

    private static void ShowText(Node? label, int value)
    {
        if (label?.Visual is TextVisual t)
        {
            t.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // ---- new game and turn ----

    /// <summary>The new-game routine: four rising rows, settle, refill, save, play.</summary>
    public IEnumerator<Wait> StartHurdleUpdate()
    {
        Daily?.NewGame();
        UI_Hammer_Item_Btn.ResetNewGame();
        UI_Bomb_Item_Btn.ResetNewGame();
        return StartHurdleSteps();
    }

    private IEnumerator<Wait> StartHurdleSteps()
    {
        for (int i = 0; i < 4; i++)
        {
            yield return Sub(HurdleUpdate());
        }
        yield return Sub(DeleteRowAgain());
        yield return Sub(AllClearAgain());
        Saver?.SaveData();
        CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
    }

    /// <summary>The turn, started by the release of a moved bar.</summary>
    public IEnumerator<Wait> BlockSetup()
    {
        CURRENT_STATE = GAME_EVENT_TYPE.WATING;
        if (Tutorial_Flag)
        {
            TutorialTurnStart();
        }
        int comboAtStart = ComboCounter;
        var bar = SelectBlock;
        if (bar is not null && bar.Node.Position.X != FirstBlockPoint.X)
        {
            int fx = (int)FirstBlockPoint.X, fy = (int)FirstBlockPoint.Y;
            for (int i = 0; i < bar.block_type; i++)
            {
                if (InGrid(fx + i, fy))
                {
                    grid[fx + i, fy] = null;
                }
            }
            foreach (var cell in bar.blocks)
            {
                var (x, y) = Cell(cell);
                if (y < gridHeight && InGrid(x, y))
                {
                    grid[x, y] = cell;
                }
            }
        }
        yield return Sub(DeleteRowAgain());
        if (!Tutorial_Flag)
        {
            yield return Sub(HurdleUpdate());
        }
        else
        {
            yield return Sub(TutorialTurnRows(Tutorial_Turn_Counter));
        }
        yield return Sub(DeleteRowAgain());
        if (!Tutorial_Flag)
        {
            yield return Sub(AllClearAgain());
        }
        if (ComboCounter <= comboAtStart)
        {
            ComboCounter = 0;
        }
        if (Entity.BestScore < CurrentScore && UI_BestTrophy is { ActiveSelf: false })
        {
            UI_BestTrophy.SetActive(true);
            UI_BestTrophy.Find("Light")?.SetActive(true);
        }
        yield return Sub(WarningCheck());
        yield return Sub(EndCheck());
        ClearDragState();
        AllClearAgain_flag = false;
        if (!GameOverFlag)
        {
            if (!Tutorial_Flag)
            {
                if (ComboCounter > 4 && Combo5_GetItem)
                {
                    yield return Sub(Item_Get_Magnetic_Act(1));
                    Combo5_GetItem = false;
                }
                if (ComboCounter > 14 && Combo15_GetItem)
                {
                    yield return Sub(Item_Get_Magnetic_Act(2));
                    Combo15_GetItem = false;
                }
                if (ComboCounter > 29 && Combo30_GetItem)
                {
                    yield return Sub(Item_Get_Magnetic_Act(3));
                    Combo30_GetItem = false;
                }
            }
            CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
        }
        else
        {
            CURRENT_STATE = GAME_EVENT_TYPE.FINISH;
            Spawn(EndAction());
        }
        if (Tutorial_Flag)
        {
            TutorialEndOfTurn();
        }
    }

    private void ClearDragState()
    {
        SelectBlock = null;
        FirstSelectPoint = Vector2.Zero;
        FirstBlockPoint = Vector2.Zero;
        SelectPointMax = gridWidth;
        SelectPointMin = 0;
        Delete_Line_Counter = 0;
    }

    /// <summary>The settle-and-delete loop: gravity, deletion, again while rows went.</summary>
    public IEnumerator<Wait> DeleteRowAgain()
    {
        Delete_Line_Counter = 0;
        yield return Sub(BlockDownSetup());
        yield return Sub(DeleteRow());
        if (Delete_Line_Counter > 0)
        {
            yield return Sub(DeleteRowAgain());
        }
        yield return Wait.NextFrame;
    }

    /// <summary>One gravity pass: from the bottom up, each bar falls as far as all its columns allow.</summary>
    public IEnumerator<Wait> BlockDownSetup()
    {
        int moved = 0;
        for (int y = 1; y < gridHeight; y++)
        {
            Tetromino? previous = null;
            for (int x = 0; x < gridWidth; x++)
            {
                var cell = grid[x, y];
                if (cell is null)
                {
                    continue;
                }
                var bar = Tetromino.OfCell(cell);
                if (bar is null || ReferenceEquals(bar, previous))
                {
                    continue;
                }
                previous = bar;
                int drop = 0;
                for (int r = y - 1; r >= 0; r--)
                {
                    bool free = true;
                    foreach (var c in bar.blocks)
                    {
                        int cx = Cell(c).X;
                        if (cx < 0 || cx >= gridWidth || grid[cx, r] is not null)
                        {
                            free = false;
                            break;
                        }
                    }
                    if (!free)
                    {
                        break;
                    }
                    drop++;
                }
                if (drop > 0)
                {
                    moved++;
                    Unregister(bar);
                    MoveBar(bar, new Vector3(0f, -drop, 0f), 0.3f, anicurve);
                    Register(bar);
                }
            }
        }
        if (moved > 0)
        {
            yield return Wait.Seconds(0.3f);
        }
        yield return Wait.NextFrame;
    }

    /// <summary>One rising row: the board shifts up, the front queued row enters row 0, a new row is queued.</summary>
    public IEnumerator<Wait> HurdleUpdate()
    {
        bool overflow = RowHasCell(gridHeight - 1);
        if (overflow)
        {
            // A shift now would push a cell out of the top: the board is not in a state play can reach.
            _rowOverflow = true;
            Log.Warning("@LOG HurdleUpdate a rising row would push a bar out of the grid; the game ends");
            yield return Wait.NextFrame;
            yield break;
        }
        Spawn(HurdleRowsUp());
        HurdleList.Add(Level.LineReturn(CurrentScore));
        yield return Wait.Seconds(0.3f);
    }

    private IEnumerator<Wait> HurdleRowsUp()
    {
        Spawn(MoveAllRowsUp());
        if (HurdleList.Count > 1)
        {
            var row = HurdleList[0];
            foreach (var bar in row)
            {
                bar.Node.LocalPosition = bar.Node.LocalPosition with { Y = -1f };
                MoveBar(bar, new Vector3(0f, 1f, 0f), 0.3f, Ease.OutQuad);
                Register(bar);
            }
            HurdleList.RemoveAt(0);
            Level.TakeBackRow(row);
        }
        foreach (var row in HurdleList)
        {
            foreach (var bar in row)
            {
                MoveBar(bar, new Vector3(0f, 1f, 0f), 0.3f, Ease.OutQuad);
            }
        }
        yield return Wait.Seconds(0.3f);
    }

    private IEnumerator<Wait> MoveAllRowsUp()
    {
        for (int y = gridHeight - 1; y >= 0; y--)
        {
            Tetromino? previous = null;
            for (int x = 0; x < gridWidth; x++)
            {
                var cell = grid[x, y];
                if (cell is null)
                {
                    continue;
                }
                if (y + 1 < gridHeight)
                {
                    grid[x, y + 1] = cell;
                }
                grid[x, y] = null;
                var bar = Tetromino.OfCell(cell);
                if (bar is not null && !ReferenceEquals(bar, previous))
                {
                    previous = bar;
                    MoveBar(bar, new Vector3(0f, 1f, 0f), 0.3f, Ease.OutQuad);
                }
            }
        }
        yield return Wait.Seconds(0.3f);
    }

    /// <summary>The refill rule: raise rows while fewer than two rows stand.</summary>
    public IEnumerator<Wait> AllClearAgain()
    {
        AllClearAgain_flag = false;
        yield return Sub(AllClearHurdleUpdate());
        if (AllClearAgain_flag)
        {
            yield return Sub(DeleteRowAgain());
            yield return Sub(AllClearAgain());
        }
        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> AllClearHurdleUpdate()
    {
        bool row0Empty = !RowHasCell(0);
        bool row1Empty = !RowHasCell(1);
        if (row1Empty)
        {
            AllClearAgain_flag = true;
            yield return Sub(HurdleUpdate());
        }
        if (row0Empty)
        {
            AllClearAgain_flag = true;
            yield return Sub(HurdleUpdate());
        }
    }
}
