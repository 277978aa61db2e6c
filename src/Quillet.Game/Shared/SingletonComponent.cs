using Quillet.Platform;
using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;

namespace Quillet.Game;

/// <summary>
/// A scene-wide single instance of a behaviour type, one per run. <see cref="Instance(Engine)"/> gives the
/// registered one; when none is registered it looks for a live one in the scene, and logs when there
/// is none. <see cref="SetInstance"/> registers the caller unless another is registered already.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "the game reaches the single instance as SingletonComponent<T>.Instance(engine)")]
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    private SingleInstances? _instances;

    /// <summary>The registered instance of the run <paramref name="engine"/> belongs to, or one found in its scene, or null (logged).</summary>
    public static T? Instance(Engine engine) => InstanceIn(SingleInstances.Of(engine));

    /// <summary>As <see cref="Instance(Engine)"/>, for the run these services belong to.</summary>
    public static T? Instance(ServiceRegistry services) => InstanceIn(SingleInstances.Of(services));

    /// <summary>True when the run <paramref name="engine"/> belongs to has an instance registered.</summary>
    public static bool Exists(Engine engine) => IsAlive(SingleInstances.Of(engine).Get<T>());

    private static T? InstanceIn(SingleInstances instances)
    {
        var held = instances.Get<T>();
        if (IsAlive(held))
        {
            return held;
        }
        if (held is not null)
        {
            instances.Release(held);
        }
        foreach (var candidate in instances.Live<T>())
        {
            if (IsAlive((T)candidate))
            {
                return (T)candidate;
            }
        }
        Log.Warning(string.Format("[SingletonComponent] Returning null instance for component of type {0}.", typeof(T).Name));
        return null;
    }

    /// <summary>Registers this behaviour as the instance; refuses (with a warning) when another is registered.</summary>
    protected bool SetInstance()
    {
        var instances = _instances ??= SingleInstances.Of(Engine);
        var held = instances.Get<T>();
        if (IsAlive(held) && !ReferenceEquals(held, this))
        {
            Log.Warning("[SingletonComponent] Instance already set for type " + typeof(T).Name);
            return false;
        }
        instances.Set((T)this);
        return true;
    }

    protected override void Awake()
    {
        _instances ??= SingleInstances.Of(Engine);
        _instances.Live<T>().Add(this);
    }

    protected override void OnDestroy()
    {
        if (_instances is null)
        {
            return;
        }
        _instances.Live<T>().Remove(this);
        _instances.Release((T)this);
    }

    private static bool IsAlive(T? b) => b is not null && b.Node is not null && !b.Node.IsDestroyed && b.Node.Engine is not null;
}
