using System.Numerics;
using Quillet.Game.App;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Testing;

/// <summary>
/// Drives the whole game headless, as a player would: a fresh app on a temporary data folder with a
/// seed, frames of exactly 1/60 s on the fake clock, a pointer that is pressed, moved and released at
/// world or canvas positions, the Back key, and access to the live controllers. Tests, bots and outside
/// tools use it; nothing here touches a window or a sound device.
/// </summary>
public sealed class GameHarness : IDisposable
{
    /// <summary>One frame, in seconds.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly bool _ownsDataDir;
    private readonly Action<Engine>? _registerServices;
    private bool _pointerDown;
    private Vector2 _pointerScreen = new(360f, 640f);
    private GameKeySet _keys;
    private string? _typed;
    private bool _backspace;
    private bool _enter;

    private GameHarness(GameOptions options, bool ownsDataDir, Action<Engine>? registerServices)
    {
        Options = options;
        _ownsDataDir = ownsDataDir;
        _registerServices = registerServices;
        App = GameApp.Start(options, null, WithStrictRoutines(registerServices));
    }

    public GameOptions Options { get; private set; }

    public GameApp App { get; private set; }

    public Engine Engine => App.Engine;

    public string DataDir => Options.DataDir;

    /// <summary>The shared state of the running game (mode, open popup, pause and game-over flags, board geometry).</summary>
    public Data Data => Engine.Services.Get<Data>();

    /// <summary>
    /// A new game on a new temporary data folder (or on <paramref name="dataDir"/>, which is then kept).
    /// <paramref name="registerServices"/> may put fakes into the service registry before the game starts.
    /// </summary>
    /// <paramref name="daily"/> plays that day's challenge in a game scene (as <c>--daily</c>); <paramref name="today"/> is the local date.
    public static GameHarness Create(string scene = SceneNames.Menu, int seed = 1, int mode = 8, string? dataDir = null, Action<Engine>? registerServices = null, bool autoplay = false, DateOnly? daily = null, DateOnly? today = null)
    {
        bool owns = dataDir is null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "quillet-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var options = new GameOptions { DataDir = dataDir, Seed = seed, StartScene = scene, Mode = mode, Autoplay = autoplay, Mute = false, Daily = daily, Today = today ?? new DateOnly(2026, 12, 24) };
        return new GameHarness(options, owns, registerServices);
    }

    /// <summary>Quits the running game as a player closing the window would, and starts it again on the same data folder.</summary>
    public void Restart(string? scene = null, int? mode = null)
    {
        Engine.NotifyQuitting();
        Options = Options with { StartScene = scene ?? Options.StartScene, Mode = mode ?? Options.Mode };
        App = GameApp.Start(Options, null, WithStrictRoutines(_registerServices));
    }

    /// <summary>Quits as closing the window would (the game pauses and saves).</summary>
    public void Quit() => Engine.NotifyQuitting();

    // ---- time ----

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(FrameSeconds, new InputFrame(_pointerDown, _pointerScreen, _keys, _typed, false, _backspace, _enter));
            _keys = default;
            _typed = null;
            _backspace = false;
            _enter = false;
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-3f)));

    /// <summary>Runs frames until the condition holds; false when it still does not after <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int max = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < max; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    // ---- pointer ----

    public Vector2 WorldToScreen(Vector2 world) => Engine.Camera.WorldToScreen(world);

    /// <summary>Puts the finger down at a world position and runs one frame.</summary>
    public void PressWorld(Vector2 world) => PressScreen(WorldToScreen(world));

    public void MoveWorld(Vector2 world) => MoveScreen(WorldToScreen(world));

    public void ReleaseWorld(Vector2 world) => ReleaseScreen(WorldToScreen(world));

    public void PressCanvas(Vector2 canvas) => PressScreen(Camera2D.CanvasToScreen(canvas));

    public void MoveCanvas(Vector2 canvas) => MoveScreen(Camera2D.CanvasToScreen(canvas));

    public void ReleaseCanvas(Vector2 canvas) => ReleaseScreen(Camera2D.CanvasToScreen(canvas));

    public void PressScreen(Vector2 screen)
    {
        _pointerScreen = screen;
        _pointerDown = true;
        Step();
    }

    public void MoveScreen(Vector2 screen)
    {
        _pointerScreen = screen;
        Step();
    }

    public void ReleaseScreen(Vector2 screen)
    {
        _pointerScreen = screen;
        _pointerDown = false;
        Step();
    }

    /// <summary>Press, hold one frame, release at a canvas position (a button tap).</summary>
    public void TapCanvas(Vector2 canvas)
    {
        PressCanvas(canvas);
        Step();
        ReleaseCanvas(canvas);
    }

    /// <summary>Taps the centre of a canvas node (a button).</summary>
    public void Tap(Node node)
    {
        var p = node.Position;
        if (node.Layer == LayerKind.World)
        {
            PressWorld(new Vector2(p.X, p.Y));
            Step();
            ReleaseWorld(new Vector2(p.X, p.Y));
        }
        else
        {
            TapCanvas(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release (world units).</summary>
    public void DragWorld(Vector2 from, Vector2 to, int steps = 8)
    {
        PressWorld(from);
        for (int i = 1; i <= steps; i++)
        {
            MoveWorld(Vector2.Lerp(from, to, i / (float)steps));
        }
        ReleaseWorld(to);
    }

    // ---- keys ----

    /// <summary>Presses Back (Escape) for one frame.</summary>
    public void PressBack() => PressKey(GameKey.Back);

    public void PressKey(GameKey key)
    {
        _keys = _keys.With(key);
        Step();
    }

    /// <summary>Types text into whatever text box has the focus, in one frame.</summary>
    public void Type(string text)
    {
        _typed = text;
        Step();
    }

    public void PressBackspace()
    {
        _backspace = true;
        Step();
    }

    public void PressEnter()
    {
        _enter = true;
        Step();
    }

    // ---- looking ----

    /// <summary>The first live behaviour of type <typeparamref name="T"/> in either layer.</summary>
    public T? Find<T>() where T : class =>
        Engine.WorldRoot.GetBehaviourInChildren<T>() ?? Engine.CanvasRoot.GetBehaviourInChildren<T>();

    /// <summary>The first node with this name at any depth in either layer.</summary>
    public Node? FindNode(string name) => Engine.WorldRoot.FindDeep(name) ?? Engine.CanvasRoot.FindDeep(name);

    public void Dispose()
    {
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(Options.DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static Action<Engine> WithStrictRoutines(Action<Engine>? inner) => e =>
    {
        e.Routines.RethrowErrors = true;
        e.Tweens.RethrowErrors = true;
        inner?.Invoke(e);
    };
}
