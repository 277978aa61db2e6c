using Quillet.Platform.Diagnostics;
using Quillet.Platform.Nodes;

namespace Quillet.Game;

/// <summary>
/// A scene-wide single instance of a behaviour type. <see cref="Instance"/> gives the registered one;
/// when none is registered it looks for a live one in the scene, and logs when there is none.
/// <see cref="SetInstance"/> registers the caller unless another is registered already.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "the game reaches the single instance as SingletonComponent<T>.Instance")]
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    private static readonly List<T> Live = new();
    private static T? _instance;

    static SingletonComponent()
    {
        SingletonComponents.OnReset(() =>
        {
            _instance = null;
            Live.Clear();
        });
    }

    /// <summary>The registered instance, or one found in the scene, or null (logged).</summary>
    public static T? Instance
    {
        get
        {
            if (IsAlive(_instance))
            {
                return _instance;
            }
            _instance = null;
            foreach (var candidate in Live)
            {
                if (IsAlive(candidate))
                {
                    return candidate;
                }
            }
            Log.Warning(string.Format("[SingletonComponent] Returning null instance for component of type {0}.", typeof(T).Name));
            return null;
        }
    }

    /// <summary>True when an instance is registered.</summary>
    public static bool Exists => IsAlive(_instance);

    /// <summary>Registers this behaviour as the instance; refuses (with a warning) when another is registered.</summary>
    protected bool SetInstance()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            Log.Warning("[SingletonComponent] Instance already set for type " + typeof(T).Name);
            return false;
        }
        _instance = (T)this;
        return true;
    }

    protected override void Awake()
    {
        Live.Add((T)this);
    }

    protected override void OnDestroy()
    {
        Live.Remove((T)this);
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private static bool IsAlive(T? b) => b is not null && b.Node is not null && !b.Node.IsDestroyed && b.Node.Engine is not null;
}

/// <summary>Forgets every registered singleton, as a new run of the application starts without any.</summary>
public static class SingletonComponents
{
    private static readonly List<Action> Resets = new();

    internal static void OnReset(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        lock (Resets)
        {
            foreach (var r in Resets)
            {
                r();
            }
        }
    }
}
