using Quillet.Platform.Input;
using Quillet.Platform.Nodes;
using Quillet.Platform.Physics;
using Quillet.Platform.Randomness;
using Quillet.Platform.Routines;
using Quillet.Platform.Scenes;
using Quillet.Platform.Time;
using Quillet.Platform.Tweens;

namespace Quillet.Platform;

/// <summary>
/// The engine layer: one clock, routine runner, tween manager, input snapshot, physics, scenes and the
/// two layer roots (world under <see cref="Camera"/>, and the 720×1280 canvas). <see cref="Frame"/>
/// runs one frame in the fixed order: input, clock, updates, routines, tweens, destruction, scene switch.
/// The desktop host and the headless harness both drive it through <see cref="Frame"/>.
/// </summary>
public sealed class Engine
{
    private readonly List<Behaviour> _live = new(512);
    private readonly List<Node> _destroyQueue = new(64);
    private int _liveVersion;
    private bool _liveValid;

    public Engine(IRandomSource? random = null)
    {
        Clock = new FrameClock();
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenManager(Clock);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        Random = random ?? new SeededRandom();
        WorldRoot = new Node("World") { RootEngine = this, RootLayer = LayerKind.World };
        CanvasRoot = new Node("Canvas") { RootEngine = this, RootLayer = LayerKind.Canvas };
    }

    public FrameClock Clock { get; }

    public RoutineRunner Routines { get; }

    public TweenManager Tweens { get; }

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    public SceneManager Scenes { get; }

    /// <summary>
    /// The source of every draw. A game whose draws are fixed in advance (the challenge of a day) puts
    /// its own source here while it runs and gives the old one back when it ends.
    /// </summary>
    public IRandomSource Random { get; set; }

    public Camera2D Camera { get; } = new();

    /// <summary>Root of the world layer (y up, world units).</summary>
    public Node WorldRoot { get; }

    /// <summary>Root of the canvas layer (720×1280, origin at the centre, y up).</summary>
    public Node CanvasRoot { get; }

    /// <summary>Host services by type (HTTP, advertising, OS, audio…), set by the composition root.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised when the application is paused (true: minimised, unfocused or closing) or resumed.</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>Raised once before the application quits.</summary>
    public event Action? ApplicationQuitting;

    /// <summary>Raised at the start of each frame, after input and clock, before the updates.</summary>
    public event Action? BeforeUpdate;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds with the given input.</summary>
    public void Frame(float realDelta, in InputFrame input)
    {
        Input.Apply(input);
        Clock.Advance(realDelta);
        BeforeUpdate?.Invoke();
        UpdateBehaviours();
        Physics.Step(Clock.DeltaTime);
        Routines.Step();
        Tweens.Update();
        FlushDestroyed();
        Scenes.EndOfFrame();
    }

    /// <summary>Tells the game the application was paused or resumed.</summary>
    public void NotifyApplicationPause(bool paused) => ApplicationPaused?.Invoke(paused);

    /// <summary>Asks the host to quit after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Called by the host once when it is about to quit: the game pauses, then is told it quits.</summary>
    public void NotifyQuitting()
    {
        ApplicationPaused?.Invoke(true);
        ApplicationQuitting?.Invoke();
    }

    private void UpdateBehaviours()
    {
        // The live behaviours are gathered at the start of the updates, as ever; while no tree changed
        // since the last gathering the list from then is still exact and is reused.
        // both counters only grow, so their sum changes whenever either tree does
        int version = unchecked(WorldRoot.TreeVersion + CanvasRoot.TreeVersion);
        if (!_liveValid || version != _liveVersion)
        {
            _live.Clear();
            WorldRoot.CollectLive(_live);
            CanvasRoot.CollectLive(_live);
            _liveVersion = version;
            _liveValid = true;
        }
        for (int i = 0; i < _live.Count; i++)
        {
            var b = _live[i];
            if (b.Destroyed || !b.IsActive || !b.Enabled)
            {
                continue;
            }
            if (!b.Started)
            {
                b.Started = true;
                b.InvokeStart();
                if (b.Destroyed || !b.IsActive)
                {
                    continue;
                }
            }
            b.InvokeUpdate();
        }
    }

    internal void QueueDestroy(Node node) => _destroyQueue.Add(node);

    internal void OnNodeDestroyed(Node node)
    {
        Tweens.KillTarget(node);
        Routines.StopAll(node);
    }

    private void FlushDestroyed()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            _destroyQueue[i].DestroyNow();
        }
        _destroyQueue.Clear();
    }

    /// <summary>Destroys every non-persistent node of both layers (a scene change).</summary>
    internal void ClearScene()
    {
        foreach (var root in new[] { WorldRoot, CanvasRoot })
        {
            foreach (var child in root.Children.ToArray())
            {
                if (!child.Persistent)
                {
                    child.DestroyNow();
                }
            }
        }
        FlushDestroyed();
    }
}

/// <summary>Services by type. A later registration of the same type replaces the earlier one.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"no service {typeof(T).Name} registered");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered service of type <typeparamref name="T"/>, made by <paramref name="make"/> and registered when there is none yet.</summary>
    public T GetOrSet<T>(Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        var service = TryGet<T>();
        if (service is null)
        {
            service = make();
            Set(service);
        }
        return service;
    }

    /// <summary>Takes <paramref name="service"/> out when it is the one registered for its type (an object that leaves with its scene).</summary>
    public void Remove<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service))
        {
            _services.Remove(typeof(T));
        }
    }
}
