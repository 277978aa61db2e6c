using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.SlideDropMeta;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;

namespace Quillet.Game.SlideDrop;

/// <summary>
/// The <c>--autoplay</c> player of the slide-drop game. It plays only through the pointer: before each
/// frame's updates it puts its own finger into the input snapshot (press on a bar, move over frames,
/// release, each press held at least one frame). It tries every legal slide of every bar and takes
/// the one whose settled board deletes most rows, else the one that keeps the stack lowest. In the
/// tutorial it moves the lit bar to the column the turn asks for; one turn in ten it waits for the
/// hint and plays exactly the hinted slide. It takes or declines the continue offer at random and
/// starts the next game from the game-over screen.
/// </summary>
public sealed class SlideDropBot : Behaviour
{
    private readonly List<(bool Down, Vector2 Screen)> _script = new();
    private readonly SlidePlanner _planner = new();
    private (bool Down, Vector2 Screen) _last = (false, new Vector2(360f, 640f));
    private int _idleFrames;
    private int _screenFrames;
    private string _screen = "";
    private bool _acted;
    private int _turns;
    private bool _hooked;
    private ScreenManager? _screens;
    private readonly BotItems _items = new();
    private GameController? _tutorialWatched;

    public static void Register(Quillet.Platform.Engine engine)
    {
        var bots = AutoplayBots.Of(engine);
        bots.Register(SceneNames.Play, _ => new SlideDropBot());
        // The loading screen needs no player; the board scene gets its own bot once it is up.
        bots.Register(SceneNames.Vantrel, _ => new IdleBot());
    }

    protected override void OnEnable()
    {
        if (!_hooked)
        {
            Engine.BeforeUpdate += Inject;
            _hooked = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_hooked && Node.Engine is { } e)
        {
            e.BeforeUpdate -= Inject;
        }
        _hooked = false;
    }

    private void Inject()
    {
        if (Node.IsDestroyed)
        {
            return;
        }
        var next = _last;
        if (_script.Count > 0)
        {
            next = _script[0];
            _script.RemoveAt(0);
        }
        // Restore the bot's own last finger, then apply this frame's: the phases follow from the two.
        Engine.Input.Apply(new InputFrame(_last.Down, _last.Screen));
        Engine.Input.Apply(new InputFrame(next.Down, next.Screen));
        _last = next;
    }

    protected override void Update()
    {
        var gc = GameController.In(Engine);
        if (gc is null || gc.Node.IsDestroyed)
        {
            return;
        }
        if (_screens is null)
        {
            _screens = gc.screen_manager;
            if (_screens is not null)
            {
                _screens.GameEnded += score =>
                {
                    AutoplayBots.Of(Engine).Say($"autoplay: game over mode=12 score={score} turns={_turns}");
                    _turns = 0;
                };
            }
        }
        if (!ReferenceEquals(_tutorialWatched, gc))
        {
            _tutorialWatched = gc;
            gc.TutorialDone += rows =>
            {
                AutoplayBots.Of(Engine).Say($"autoplay: tutorial done rows={string.Join(",", rows)}");
            };
        }
        if (_script.Count > 0)
        {
            return;
        }
        _idleFrames++;
        // An advertisement is open: watch it to its end, then close it as a player would.
        if (Quillet.Game.Services.DemoAdPanel.FindOpen(Engine) is { } ad)
        {
            if (ad.ReadyToClose)
            {
                TapCanvas(ad.CloseButton);
            }
            return;
        }
        var pop = gc.popup_manager;
        string screen = pop is not null && pop.IsShowing(UIPop.ContinuePopup) ? "continue"
            : _screens?.GameOverController is { IsShowing: true } ? "over" : "board";
        if (screen != _screen)
        {
            _screenFrames = 0;
            _acted = false;
        }
        else
        {
            _screenFrames++;
        }
        _screen = screen;
        if (screen == "continue")
        {
            // Think it over for a moment, as a player reading the offer would.
            if (!_acted && _screenFrames > 75 && pop!.PopupObjs[UIPop.ContinuePopup]!.Find("Inbox") is { LocalScale.X: >= 0.99f } box)
            {
                bool take = Engine.Random.Range(0, 2) == 0;
                var button = box.Find(take ? "BtnWatch" : "BtnNoThanks");
                if (button is not null)
                {
                    TapCanvas(button);
                    _acted = true;
                }
            }
            return;
        }
        if (_screens?.GameOverController is { IsShowing: true } over)
        {
            if (!_acted && _screenFrames > 90 && _screens.CURRENT_SCREEN == SCREEN_EVENT_TYPE.MAIN && over.Node.FindDeep("BtnPlayAgain") is { } again)
            {
                TapCanvas(again);
                _acted = true;
            }
            return;
        }
        if (gc.CURRENT_STATE != GAME_EVENT_TYPE.PLAY || gc.SelectBlock is not null || _idleFrames < 8)
        {
            return;
        }
        SlideMove? move;
        if (gc.Tutorial_Flag)
        {
            move = TutorialMove(gc);
        }
        else if ((_turns + 1) % 10 == 0 && HintMove(gc, out var hinted) is var waiting && waiting)
        {
            // This turn follows the hint: stay idle until it shows (or the search found nothing).
            if (hinted is not { } h)
            {
                return;
            }
            move = h;
            AutoplayBots.Of(Engine).Say($"autoplay: hint col={h.FromX}->{h.ToX}");
        }
        else
        {
            move = _planner.Plan(gc, Engine.Random);
        }
        if (_items.TryUse(gc, move, this))
        {
            _idleFrames = 0;
            return;
        }
        if (move is not { } m)
        {
            return;
        }
        if (!gc.Tutorial_Flag)
        {
            _turns++;
        }
        var cam = Engine.Camera;
        var from = new Vector2(m.GrabX, m.Row);
        var to = new Vector2(m.GrabX + (m.ToX - m.FromX), m.Row);
        _script.Add((true, cam.WorldToScreen(from)));
        _script.Add((true, cam.WorldToScreen(from)));
        for (int i = 1; i <= 6; i++)
        {
            _script.Add((true, cam.WorldToScreen(Vector2.Lerp(from, to, i / 6f))));
        }
        _script.Add((true, cam.WorldToScreen(to)));
        _script.Add((false, cam.WorldToScreen(to)));
        _idleFrames = 0;
    }

    /// <summary>The taught move of this tutorial turn: the lit bar to the turn's column.</summary>
    private static SlideMove? TutorialMove(GameController gc)
    {
        var bar = gc.TutorialLitBar();
        int to = TutorialScript.TargetColumn(gc.Tutorial_Turn_Counter);
        if (bar is null || to < 0)
        {
            return null;
        }
        var at = bar.Node.Position;
        int x = (int)MathF.Round(at.X), y = (int)MathF.Round(at.Y);
        return new SlideMove(y, x, to, x + 0.5f * (bar.block_type - 1), 0, 0);
    }

    /// <summary>
    /// True while the bot should wait for the hint; <paramref name="move"/> is the hinted slide once it
    /// shows. False when the search has run and found nothing: the bot then plays its own move.
    /// </summary>
    private static bool HintMove(GameController gc, out SlideMove? move)
    {
        move = null;
        if (gc.HintShown is { } h)
        {
            move = new SlideMove(h.row, h.startCol, h.endCol, h.startCol + 0.5f * (h.blockType - 1), 0, 0);
            return true;
        }
        return !gc._hasShowHint;
    }

    /// <summary>Presses and releases a world point (a bar), holding the press one frame.</summary>
    internal void TapWorld(Vector2 world)
    {
        var p = Engine.Camera.WorldToScreen(world);
        _script.Add((true, p));
        _script.Add((true, p));
        _script.Add((false, p));
        _idleFrames = 0;
    }

    /// <summary>Waits a few frames before the next scripted touch.</summary>
    internal void Pause(int frames)
    {
        var at = _script.Count > 0 ? _script[^1].Screen : _last.Screen;
        for (int i = 0; i < frames; i++)
        {
            _script.Add((false, at));
        }
    }

    /// <summary>Prints one of the bot's lines.</summary>
    internal void Say(string line) => AutoplayBots.Of(Engine).Say(line);

    internal void TapCanvas(Node button)
    {
        var p = Camera2D.CanvasToScreen(new Vector2(button.Position.X, button.Position.Y));
        _script.Add((true, p));
        _script.Add((true, p));
        _script.Add((false, p));
        _idleFrames = 0;
    }

    private sealed class IdleBot : Behaviour
    {
    }
}

/// <summary>A slide the bot may make: the bar in row <see cref="Row"/> from column <see cref="FromX"/> to <see cref="ToX"/>.</summary>
public readonly record struct SlideMove(int Row, int FromX, int ToX, float GrabX, int Deleted, int Height);

/// <summary>
/// Tries every legal slide on a copy of the grid and rates the settled result. A planner keeps its
/// grids and lists from one move to the next, so a bot that plays game after game allocates nothing.
/// </summary>
public sealed class SlidePlanner
{
    private const int W = GameController.gridWidth;
    private const int H = GameController.gridHeight;

    private readonly int[,] _ids = new int[W, H];
    private readonly int[,] _work = new int[W, H];
    private readonly List<(int X, int Y, int Width)> _bars = new(W * H);
    private readonly Dictionary<Tetromino, int> _index = new(W * H);
    private (int X, int Y, int Width)[] _pos = new (int, int, int)[W * H];

    /// <summary>The best slide on the current board, or none when no bar can move (a planner made for the one call).</summary>
    public static SlideMove? Best(GameController gc, Quillet.Platform.Randomness.IRandomSource random) => new SlidePlanner().Plan(gc, random);

    /// <summary>The best slide on the current board, or none when no bar can move.</summary>
    public SlideMove? Plan(GameController gc, Quillet.Platform.Randomness.IRandomSource random)
    {
        var ids = _ids;
        var bars = _bars;
        var index = _index;
        bars.Clear();
        index.Clear();
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                var bar = gc.BarAt(x, y);
                if (bar is null || bar.IsRemoving)
                {
                    ids[x, y] = -1;
                    continue;
                }
                if (!index.TryGetValue(bar, out int id))
                {
                    id = bars.Count;
                    index[bar] = id;
                    bars.Add(((int)MathF.Round(bar.Node.Position.X), y, bar.block_type));
                }
                ids[x, y] = id;
            }
        }
        SlideMove? best = null;
        long bestScore = long.MinValue;
        for (int b = 0; b < bars.Count; b++)
        {
            var (bx, by, bw) = bars[b];
            int min = 0, max = W - bw;
            for (int x = bx - 1; x >= 0; x--)
            {
                if (ids[x, by] >= 0)
                {
                    min = x + 1;
                    break;
                }
            }
            for (int x = bx + bw; x < W; x++)
            {
                if (ids[x, by] >= 0)
                {
                    max = x - bw;
                    break;
                }
            }
            for (int to = min; to <= max; to++)
            {
                if (to == bx)
                {
                    continue;
                }
                var (deleted, height, holes) = Simulate(ids, bars, b, to);
                long score = deleted * 10_000L - height * 100L - holes * 7L + random.Range(0, 5);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = new SlideMove(by, bx, to, bx + 0.5f * (bw - 1), deleted, height);
                }
            }
        }
        return best;
    }

    private (int Deleted, int Height, int Holes) Simulate(int[,] source, List<(int X, int Y, int Width)> bars, int moved, int toX)
    {
        var g = _work;
        Array.Copy(source, g, source.Length);
        if (_pos.Length < bars.Count)
        {
            _pos = new (int, int, int)[bars.Count];
        }
        var pos = _pos;
        bars.CopyTo(pos);
        var (mx, my, mw) = pos[moved];
        for (int i = 0; i < mw; i++)
        {
            g[mx + i, my] = -1;
        }
        for (int i = 0; i < mw; i++)
        {
            g[toX + i, my] = moved;
        }
        pos[moved] = (toX, my, mw);
        int deleted = 0;
        while (true)
        {
            // gravity, bottom up, each bar as far as all its columns allow
            for (int y = 1; y < H; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    int id = g[x, y];
                    if (id < 0 || pos[id].X != x)
                    {
                        continue;
                    }
                    int w = pos[id].Width, drop = 0;
                    while (y - drop - 1 >= 0 && Free(g, x, w, y - drop - 1))
                    {
                        drop++;
                    }
                    if (drop > 0)
                    {
                        for (int i = 0; i < w; i++)
                        {
                            g[x + i, y] = -1;
                            g[x + i, y - drop] = id;
                        }
                        pos[id] = (x, y - drop, w);
                    }
                }
            }
            int full = 0;
            for (int y = 0; y < H; y++)
            {
                bool isFull = true;
                for (int x = 0; x < W && isFull; x++)
                {
                    isFull = g[x, y] >= 0;
                }
                if (isFull)
                {
                    full++;
                    for (int x = 0; x < W; x++)
                    {
                        g[x, y] = -1;
                    }
                }
            }
            if (full == 0)
            {
                break;
            }
            deleted += full;
        }
        int height = 0, holes = 0;
        for (int x = 0; x < W; x++)
        {
            bool roof = false;
            for (int y = H - 1; y >= 0; y--)
            {
                if (g[x, y] >= 0)
                {
                    roof = true;
                    height = Math.Max(height, y + 1);
                }
                else if (roof)
                {
                    holes++;
                }
            }
        }
        return (deleted, height, holes);
    }

    private static bool Free(int[,] g, int x, int w, int y)
    {
        for (int i = 0; i < w; i++)
        {
            if (g[x + i, y] >= 0)
            {
                return false;
            }
        }
        return true;
    }
}
