using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.ClassicModes;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Classic;

/// <summary>
/// The <c>--autoplay</c> player of the classic modes. It plays only through the pointer, as a finger
/// would: it presses on a tray piece, holds it while the piece lifts, drags it so that the anchor cell
/// lands on the chosen board cell, and lets go. Among all fitting placements it picks the one that
/// clears most lines and leaves the fewest isolated holes; in the bomb mode it goes first for the lines
/// that hold the bombs with the lowest counts. During the guided start it follows the hand, from where
/// it starts to where it ends. It takes the continue offer in one game and declines it in the next,
/// through the panel's buttons, watches advertisements to their end and closes them, and closes a mode
/// tip. At each game over it prints one line (with the reason: no-move, time-up or bomb) and taps the
/// panel's replay button.
/// </summary>
public sealed class ClassicBot : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    private const int HoldFrames = 9;
    private const int DragFrames = 12;
    private const int SettleFrames = 14;

    private readonly GameApp _app;
    private readonly Queue<(bool Down, Vector2 Screen)> _script = new();
    private bool _down;
    private Vector2 _screen = new(360f, 640f);
    private bool _prevDown;
    private Vector2 _prevScreen = new(360f, 640f);
    private int _idle;
    private bool _reported;
    private GameBlockManager? _manager;
    private bool _takeContinue = true;
    private int _panelFrames;
    private bool _sawGuide;
    private bool _guideReported;

    public ClassicBot(GameApp app)
    {
        _app = app;
    }

    /// <summary>Games finished since the bot started.</summary>
    public int GamesPlayed { get; private set; }

    protected override void OnEnable() => Engine.BeforeUpdate += Drive;

    protected override void OnDisable()
    {
        var engine = Node.Engine;
        if (engine is not null)
        {
            engine.BeforeUpdate -= Drive;
        }
    }

    // Runs after the host read its input and before the game updates: the bot's finger replaces the mouse.
    private void Drive()
    {
        if (_script.Count == 0)
        {
            Plan();
        }
        if (_script.Count > 0)
        {
            (_down, _screen) = _script.Dequeue();
        }
        var input = Engine.Input;
        var keys = input.KeysDown;
        input.Apply(new InputFrame(_prevDown, _prevScreen));
        input.Apply(new InputFrame(_down, _screen, keys));
        _prevDown = _down;
        _prevScreen = _screen;
    }

    private void Plan()
    {
        var manager = GameBlockManager.instance(Engine);
        if (manager is null || manager.Node.IsDestroyed)
        {
            return;
        }
        if (!ReferenceEquals(manager, _manager))
        {
            _manager = manager;
            manager.GameOverShown += OnGameOver;
        }
        if (_idle > 0)
        {
            _idle--;
            Hold();
            return;
        }
        ReportGuide(manager);
        // an advertisement is open: watch it to its end, then close it as a player would
        if (Quillet.Game.Services.DemoAdPanel.FindOpen(Engine) is { } ad)
        {
            if (ad.ReadyToClose)
            {
                TapCanvas(ad.CloseButton.Position);
                _idle = 10;
            }
            else
            {
                Hold();
            }
            return;
        }
        if (manager.Modes.Guide.Tip is { IsOpen: true } tip && Data.idPopup == 11)
        {
            TapCanvas(tip.BtnClose.Position);
            _idle = 30;
            return;
        }
        if (AnswerContinue(manager))
        {
            return;
        }
        var panel = GameOverController.instance(Engine);
        if (Data.idPopup == 2 && panel is { IsOpen: true })
        {
            if (!_reported)
            {
                Report(manager.score, manager.Drops, manager.LastGameOverCall);
            }
            TapCanvas(panel.frame.Find("BtnReplay")!.Position);
            _idle = 30;
            return;
        }
        _reported = Data.isGameOver && _reported;
        if (!manager.IsLoaded || Data.isPauseGame || Data.isGameOver || Data.isPlayEffect || Data.idPopup != 0 || !Settled(manager))
        {
            Hold();
            return;
        }
        var guide = manager.Modes.Guide;
        if (guide.IsRunning)
        {
            _sawGuide = true;
            if (guide.guid_hand is { ActiveSelf: true } && manager.blocks.Count > 0)
            {
                int k = Math.Clamp(Data.countHelp8x8, 0, ClassicModes.GuideMode.Steps - 1);
                var start = ClassicModes.GuideMode.HandStart[k];
                var end = ClassicModes.GuideMode.HandEnd[k];
                DragWorld(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y));
                _idle = 20;
            }
            else
            {
                Hold();
            }
            return;
        }
        var move = ChooseMove(manager, _grids);
        if (move is null)
        {
            Hold();
            return;
        }
        Drag(move.Value.Block, move.Value.Row, move.Value.Col);
        _idle = 20;
    }

    private void ReportGuide(GameBlockManager manager)
    {
        if (_sawGuide && !_guideReported && !manager.Modes.Guide.IsRunning && Data.countHelp8x8 >= ClassicModes.GuideMode.Steps)
        {
            _guideReported = true;
            AutoplayBots.Of(Engine).Say("autoplay: guide done");
        }
    }

    // The continue panel: read it for a second, then take the offer or decline it, by turns.
    private bool AnswerContinue(GameBlockManager manager)
    {
        var offer = manager.Modes.Continue;
        if (offer.Stage != ClassicModes.ContinueStage.Panel || offer.Panel is not { IsShown: true } saveMe)
        {
            _panelFrames = 0;
            return false;
        }
        if (++_panelFrames < 60 || MathF.Abs(saveMe.Frame.LocalScale.X - 1f) > 0.001f)
        {
            Hold();
            return true;
        }
        bool take = _takeContinue;
        _takeContinue = !take;
        AutoplayBots.Of(Engine).Say(take ? "autoplay: continue taken" : "autoplay: continue declined");
        TapCanvas((take ? saveMe.BtnOk : saveMe.BtnNoThank).Position);
        _panelFrames = 0;
        _idle = 30;
        return true;
    }

    private void OnGameOver(int score, int drops)
    {
        if (!_reported)
        {
            Report(score, drops, _manager?.LastGameOverCall ?? "");
        }
    }

    /// <summary>The reason a game ended, from the caller tag of its game-over sequence.</summary>
    public static string ReasonOf(string posCall) => posCall switch
    {
        "CheckBomb" => "bomb",
        "StepTime 0" => "time-up",
        _ => "no-move",
    };

    private void Report(int score, int drops, string posCall)
    {
        _reported = true;
        GamesPlayed++;
        AutoplayBots.Of(Engine).Say($"autoplay: game over mode={(int)Data.idTypeGame} score={score} drops={drops} reason={ReasonOf(posCall)}");
    }

    private void Hold() => _script.Enqueue((false, _screen));

    private static bool Settled(GameBlockManager manager)
    {
        foreach (var b in manager.blocks)
        {
            if (b.Node.IsDestroyed)
            {
                return false;
            }
            var p = b.Node.LocalPosition;
            if (MathF.Abs(p.X - Data.POS_BLOCK_BOT[b.idPosInBot]) > 0.01f || MathF.Abs(b.Node.LocalScale.X - manager.Data.SCALE_BOT) > 0.001f)
            {
                return false;
            }
        }
        var bot = manager.bot.Position;
        return MathF.Abs(bot.Y - GameBlockManager.TrayRestY) < 0.01f && MathF.Abs(manager.board.Position.Y - GameBlockManager.BoardRestY) < 0.01f;
    }

    private void TapCanvas(Vector3 canvas)
    {
        var s = Camera2D.CanvasToScreen(new Vector2(canvas.X, canvas.Y));
        _script.Enqueue((true, s));
        _script.Enqueue((true, s));
        _script.Enqueue((false, s));
    }

    // Press on the piece, hold while it lifts, glide so the anchor cell sits on (row, col), let go.
    private void Drag(Block block, int row, int col)
    {
        var start = block.Node.Position;
        DragWorld(new Vector2(start.X, start.Y), FingerFor(block, row, col));
    }

    // Press at one world point, hold while the piece lifts, glide to the other, hold, let go.
    private void DragWorld(Vector2 grab, Vector2 finger)
    {
        var camera = Engine.Camera;
        var from = camera.WorldToScreen(grab);
        var to = camera.WorldToScreen(finger);
        for (int i = 0; i < HoldFrames; i++)
        {
            _script.Enqueue((true, from));
        }
        for (int i = 1; i <= DragFrames; i++)
        {
            _script.Enqueue((true, Vector2.Lerp(from, to, i / (float)DragFrames)));
        }
        for (int i = 0; i < SettleFrames; i++)
        {
            _script.Enqueue((true, to));
        }
        _script.Enqueue((false, to));
    }

    /// <summary>
    /// Where the finger must be (world) for the lifted piece's anchor cell to sit on board cell
    /// (<paramref name="row"/>, <paramref name="col"/>): the piece is held above the finger and enlarged.
    /// </summary>
    public static Vector2 FingerFor(Block block, int row, int col)
    {
        var anchorOffset = new Vector2(block.trans[0].LocalPosition.X, block.trans[0].LocalPosition.Y) * Data.SCALE_MOVE;
        var target = block.Data.MatrixToPos(row, col);
        return new Vector2(target.X, target.Y) - anchorOffset - new Vector2(0f, Block.LiftHeight);
    }

    /// <summary>
    /// The scratch boards of the move search, kept by the bot from one move to the next (made again
    /// only when the board size changes), so that choosing a move allocates nothing.
    /// </summary>
    public sealed class SearchGrids
    {
        internal bool[,] Filled = new bool[0, 0];
        internal int[,] Bombs = new int[0, 0];
        internal bool[,] Work = new bool[0, 0];

        internal void Fit(int n)
        {
            if (Filled.GetLength(0) != n)
            {
                Filled = new bool[n, n];
                Bombs = new int[n, n];
                Work = new bool[n, n];
            }
        }
    }

    private readonly SearchGrids _grids = new();

    /// <summary>The best placement on the board as it stands, or none when nothing fits.</summary>
    public static (Block Block, int Row, int Col)? ChooseMove(GameBlockManager manager) => ChooseMove(manager, new SearchGrids());

    /// <summary>The best placement, searched on the given scratch boards.</summary>
    public static (Block Block, int Row, int Col)? ChooseMove(GameBlockManager manager, SearchGrids grids)
    {
        var board = manager.cells.Model;
        int n = board.N;
        grids.Fit(n);
        var filled = grids.Filled;
        // moves left on the bomb of each cell (0: none)
        var bombs = grids.Bombs;
        var bombRules = manager.Modes.Bomb.Rules;
        bool anyBomb = bombRules.bombs.Count > 0;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                filled[i, j] = board.IsActiveCell(i, j);
                bombs[i, j] = board.Status(i, j) == Model.ClassicBoard.StatusBomb ? Math.Max(1, bombRules.CountAt(i, j)) : 0;
            }
        }
        (Block, int, int)? best = null;
        double bestValue = double.NegativeInfinity;
        var work = grids.Work;
        foreach (var block in manager.blocks)
        {
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n; j++)
                {
                    if (!block.CheckAbilitiInMatrixBlock(i, j))
                    {
                        continue;
                    }
                    double value = Evaluate(block, i, j, filled, work, n) + (anyBomb ? Defusing(block, i, j, filled, bombs, work, n) : 0);
                    if (value > bestValue)
                    {
                        bestValue = value;
                        best = (block, i, j);
                    }
                }
            }
        }
        return best;
    }

    private static bool LineFull(bool[,] work, int index, bool isRow, int n)
    {
        for (int k = 0; k < n; k++)
        {
            if (!(isRow ? work[index, k] : work[k, index]))
            {
                return false;
            }
        }
        return true;
    }

    // Clearing a bomb is worth more the fewer moves it has left; leaving one at its last move loses the game.
    private static double Defusing(Block block, int ai, int aj, bool[,] filled, int[,] bombs, bool[,] work, int n)
    {
        double value = 0;
        Array.Copy(filled, work, filled.Length);
        for (int k = 0; k < block.matrixLocal.Length; k++)
        {
            var p = block.LocalToWorld(k, ai, aj);
            work[p.x, p.y] = true;
        }
        Span<bool> fullRow = stackalloc bool[n];
        Span<bool> fullCol = stackalloc bool[n];
        for (int k = 0; k < n; k++)
        {
            fullRow[k] = LineFull(work, k, isRow: true, n);
            fullCol[k] = LineFull(work, k, isRow: false, n);
        }
        for (int r = 0; r < n; r++)
        {
            for (int c = 0; c < n; c++)
            {
                int count = bombs[r, c];
                if (count == 0)
                {
                    continue;
                }
                if (fullRow[r] || fullCol[c])
                {
                    value += 600.0 / count;
                }
                else if (count == 1)
                {
                    value -= 10000.0;
                }
                else
                {
                    // no line yet: filling up the bomb's row or column brings it closer
                    int inRow = 0, inCol = 0;
                    for (int k = 0; k < n; k++)
                    {
                        inRow += work[r, k] ? 1 : 0;
                        inCol += work[k, c] ? 1 : 0;
                    }
                    double near = Math.Max(inRow, inCol) / (double)n;
                    value += near * near * 160.0 / count;
                }
            }
        }
        return value;
    }

    private static double Evaluate(Block block, int ai, int aj, bool[,] filled, bool[,] work, int n)
    {
        Array.Copy(filled, work, filled.Length);
        for (int k = 0; k < block.matrixLocal.Length; k++)
        {
            var p = block.LocalToWorld(k, ai, aj);
            work[p.x, p.y] = true;
        }
        Span<bool> fullRow = stackalloc bool[n];
        Span<bool> fullCol = stackalloc bool[n];
        int lines = 0;
        for (int k = 0; k < n; k++)
        {
            fullRow[k] = LineFull(work, k, isRow: true, n);
            fullCol[k] = LineFull(work, k, isRow: false, n);
            lines += (fullRow[k] ? 1 : 0) + (fullCol[k] ? 1 : 0);
        }
        int empty = 0;
        for (int r = 0; r < n; r++)
        {
            for (int c = 0; c < n; c++)
            {
                if (fullRow[r] || fullCol[c])
                {
                    work[r, c] = false;
                }
                empty += work[r, c] ? 0 : 1;
            }
        }
        int holes = 0;
        int edges = 0;
        for (int r = 0; r < n; r++)
        {
            for (int c = 0; c < n; c++)
            {
                if (work[r, c])
                {
                    continue;
                }
                int blocked = 0;
                blocked += r == 0 || work[r - 1, c] ? 1 : 0;
                blocked += r == n - 1 || work[r + 1, c] ? 1 : 0;
                blocked += c == 0 || work[r, c - 1] ? 1 : 0;
                blocked += c == n - 1 || work[r, c + 1] ? 1 : 0;
                if (blocked == 4)
                {
                    holes++;
                }
                edges += blocked;
            }
        }
        return lines * 100.0 - holes * 25.0 - edges * 0.6 + empty * 0.5 + block.CellCount * 0.8;
    }
}
