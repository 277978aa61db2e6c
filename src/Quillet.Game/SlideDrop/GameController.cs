using System.Numerics;
using Quillet.Game.SlideDrop.Model;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDrop;

/// <summary>
/// Shows the slide-drop game and takes the player's moves: the board's rules (<see cref="Board"/>)
/// work out each step of a turn at once, and this behaviour shows it (falls, deletions, rising rows,
/// sounds, pop-ups) before it asks for the next. It keeps the grid of cell references the player
/// sees (row 0 at the bottom, one world unit per cell), the state machine, dragging, the score count,
/// game over and continue, start, reset and restart.
/// </summary>
public sealed partial class GameController : Behaviour, ISlideRowSource
{
    public const int gridWidth = SlideBoard.Width;
    public const int gridHeight = SlideBoard.Height;

    public GameController()
    {
        Board = new SlideBoard(this);
    }

    /// <summary>The rules of the board this game plays.</summary>
    public SlideBoard Board { get; }

    /// <summary>
    /// The cell in column x, row y, or none: where the player sees the board's bars. It follows the
    /// board as each step is shown (a deleted bar leaves it when its burst plays).
    /// </summary>
    public readonly Node?[,] grid = new Node?[gridWidth, gridHeight];

    public GAME_EVENT_TYPE CURRENT_STATE = GAME_EVENT_TYPE.NONE;
    public Leveling Level = null!;
    public readonly List<List<Tetromino>> HurdleList = new();

    public int CurrentScore;
    public int BestScore;

    public int Delete_Line_Counter
    {
        get => Board.Delete_Line_Counter;
        set => Board.Delete_Line_Counter = value;
    }

    public int ComboCounter
    {
        get => Board.ComboCounter;
        set => Board.ComboCounter = value;
    }

    public bool GameOverFlag
    {
        get => Board.GameOver;
        set => Board.GameOver = value;
    }

    public bool IsContinue = true;

    public bool AllClearAgain_flag
    {
        get => Board.AllClearAgain_flag;
        set => Board.AllClearAgain_flag = value;
    }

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

    public bool Combo5_GetItem
    {
        get => Board.Combo5_GetItem;
        set => Board.Combo5_GetItem = value;
    }

    public bool Combo15_GetItem
    {
        get => Board.Combo15_GetItem;
        set => Board.Combo15_GetItem = value;
    }

    public bool Combo30_GetItem
    {
        get => Board.Combo30_GetItem;
        set => Board.Combo30_GetItem = value;
    }
    public bool Tutorial_Flag;
    /// <summary>The tutorial's script as played in this game.</summary>
    public TutorialRun Tutorial { get; } = new();

    public int Tutorial_Turn_Counter
    {
        get => Tutorial.Turn;
        set => Tutorial.Turn = value;
    }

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
    public bool IsFullRowAt(int y)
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
    public bool RowHasCell(int y)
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
    public Tetromino? BarAt(int x, int y) => InGrid(x, y) ? Tetromino.OfCell(grid[x, y]) : null;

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

    private void ClearGridReferences()
    {
        Array.Clear(grid);
    }

    /// <summary>Clears the entries of a bar's cells (only those that still refer to them).</summary>
    private void Unregister(Tetromino bar)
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


    /// <summary>Puts the cell references of the board's bars where the board has them.</summary>
    private void SyncGrid()
    {
        Array.Clear(grid);
        for (int y = 0; y < gridHeight; y++)
        {
            for (int x = 0; x < gridWidth; x++)
            {
                if (Board.At(x, y) is { } bar && Tetromino.Of(bar) is { } shown && x - bar.X < shown.blocks.Count)
                {
                    grid[x, y] = shown.blocks[x - bar.X];
                }
            }
        }
    }

    /// <summary>Runs a routine to its end at once, ignoring its waits.</summary>
    internal static void Drain(IEnumerator<Wait> body)
    {
        while (body.MoveNext())
        {
        }
    }

    /// <summary>
    /// Moves a bar by <paramref name="delta"/> at once and lets its picture follow over
    /// <paramref name="duration"/> seconds: the bar's node (and its cells) stands at the new place,
    /// while the picture starts where it was seen.
    /// </summary>
    private void MoveBar(Tetromino bar, Vector3 delta, float duration, Ease ease)
    {
        bar.Node.LocalPosition += delta;
        if (bar.View is null)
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

    // ---- rows for the board ----

    private readonly Stack<List<SlideBar>> _spareRows = new();

    private List<SlideBar> RowOfBars(List<Tetromino> row)
    {
        var bars = _spareRows.TryPop(out var spare) ? spare : new List<SlideBar>(8);
        foreach (var t in row)
        {
            bars.Add(t.Bar);
        }
        return bars;
    }

    List<SlideBar> ISlideRowSource.NextRow()
    {
        var row = Level.LineReturn(CurrentScore);
        HurdleList.Add(row);
        return RowOfBars(row);
    }

    List<SlideBar> ISlideRowSource.NextTutorialRow()
    {
        var row = Level.TutorialLineReturn();
        HurdleList.Add(row);
        return RowOfBars(row);
    }

    void ISlideRowSource.RowEntered(List<SlideBar> row)
    {
        var shown = HurdleList[0];
        HurdleList.RemoveAt(0);
        Level.TakeBackRow(shown);
        row.Clear();
        _spareRows.Push(row);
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
        yield return Wait.For(Play(Board.NewGame()));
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
        var bar = SelectBlock;
        if (bar is not null && bar.Node.Position.X != FirstBlockPoint.X)
        {
            Board.Slide(bar.Bar, (int)Round(new Vector2(bar.Node.Position.X, 0f)).X);
            SyncGrid();
        }
        foreach (var step in Board.Turn(Tutorial_Flag ? Tutorial_Turn_Counter : -1))
        {
            if (step.Kind == SlideStepKind.Scored)
            {
                if (Entity.BestScore < CurrentScore && UI_BestTrophy is { ActiveSelf: false })
                {
                    UI_BestTrophy.SetActive(true);
                    UI_BestTrophy.Find("Light")?.SetActive(true);
                }
                continue;
            }
            yield return Wait.For(Show(step));
            if (step.Kind == SlideStepKind.Checked)
            {
                ClearDragState();
            }
        }
        if (!GameOverFlag)
        {
            CURRENT_STATE = GAME_EVENT_TYPE.PLAY;
        }
        else
        {
            CURRENT_STATE = GAME_EVENT_TYPE.FINISH;
            StartCoroutine(EndAction());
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
    public IEnumerator<Wait> DeleteRowAgain() => Play(Board.SettleAndDelete());

    /// <summary>One gravity pass: from the bottom up, each bar falls as far as all its columns allow.</summary>
    public IEnumerator<Wait> BlockDownSetup() => Play(One(SlideStepKind.Fell));

    /// <summary>One deletion pass over the full rows.</summary>
    public IEnumerator<Wait> DeleteRow() => Play(One(SlideStepKind.Deleted));

    /// <summary>One rising row: the board shifts up, the front queued row enters row 0, a new row is queued.</summary>
    public IEnumerator<Wait> HurdleUpdate() => Play(One(SlideStepKind.Rose));

    /// <summary>The refill rule: raise rows while fewer than two rows stand.</summary>
    public IEnumerator<Wait> AllClearAgain() => Play(Board.Refill());

    /// <summary>The warning shows while some cell of row 8 is occupied.</summary>
    public IEnumerator<Wait> WarningCheck() => Play(One(SlideStepKind.Warned));

    /// <summary>The game is over when some cell of row 9 is occupied; otherwise the game is saved.</summary>
    public IEnumerator<Wait> EndCheck() => Play(One(SlideStepKind.Checked));

    /// <summary>One step of the board, worked out when the routine asks for it.</summary>
    private IEnumerable<SlideStep> One(SlideStepKind kind)
    {
        yield return kind switch
        {
            SlideStepKind.Fell => new SlideStep(kind, Board.Settle()),
            SlideStepKind.Deleted => new SlideStep(kind, Board.DeleteRows().Rows),
            SlideStepKind.Rose => new SlideStep(Board.Rise() ? kind : SlideStepKind.RiseBlocked),
            SlideStepKind.Warned => Board.WarningCheck(),
            _ => Board.EndCheck(),
        };
    }
}
