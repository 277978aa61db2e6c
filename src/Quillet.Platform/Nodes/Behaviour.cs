using Quillet.Platform.Routines;

namespace Quillet.Platform.Nodes;

/// <summary>
/// Game logic attached to a node. Lifecycle: <see cref="Awake"/> once, the first time the node is live
/// (attached to an engine and active); <see cref="OnEnable"/> each time it becomes live and enabled;
/// <see cref="Start"/> once before its first <see cref="Update"/>; <see cref="Update"/> once per frame
/// while live and enabled; <see cref="OnDisable"/> when it stops being live; <see cref="OnDestroy"/>
/// when its node is destroyed, after which its routines are stopped.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    private bool _awoken;
    internal bool Started;
    internal bool IsActive;
    internal bool Destroyed;

    /// <summary>The node this behaviour is attached to.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>The engine of the node. Only valid while attached.</summary>
    public Engine Engine => Node.Engine ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an engine");

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Node?.TreeChanged();
            if (Node is null || Node.Engine is null || !Node.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                Activate();
            }
            else
            {
                Deactivate();
            }
        }
    }

    internal void Activate()
    {
        if (Destroyed)
        {
            return;
        }
        if (!_awoken)
        {
            _awoken = true;
            Awake();
        }
        if (_enabled && !IsActive && !Destroyed && Node.ActiveInHierarchy)
        {
            IsActive = true;
            Node.TreeChanged();
            OnEnable();
        }
    }

    internal void Deactivate()
    {
        if (IsActive)
        {
            IsActive = false;
            Node.TreeChanged();
            OnDisable();
        }
    }

    internal void DestroyBehaviour()
    {
        if (Destroyed)
        {
            return;
        }
        Deactivate();
        Destroyed = true;
        Node.TreeChanged();
        if (_awoken)
        {
            OnDestroy();
        }
        Node.Engine?.Routines.StopAll(this);
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    /// <summary>Starts a step routine owned by this behaviour; its first step runs now.</summary>
    public Routine StartCoroutine(IEnumerator<Wait> body) => Engine.Routines.Start(body, this);

    public void StopCoroutine(Routine? routine) => Node.Engine?.Routines.Stop(routine);

    public void StopAllCoroutines() => Node.Engine?.Routines.StopAll(this);
}
