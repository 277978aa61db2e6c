using Quillet.Platform;
using Quillet.Platform.Nodes;

namespace Quillet.Game;

/// <summary>
/// The behaviours a run holds once each (the music player, the advertising controller, the board of
/// the play screen, its popups…), by type. One lives in the engine's services, so two runs in one
/// process never see each other's. What a held one may be replaced by is the caller's rule
/// (<see cref="PersistentSingleton"/>, <see cref="Classic.ScreenInstance"/>, <see cref="SingletonComponent{T}"/>).
/// </summary>
public sealed class SingleInstances
{
    private readonly Dictionary<Type, Behaviour> _held = new();
    private readonly Dictionary<Type, List<Behaviour>> _live = new();
    private int _players;

    /// <summary>The instances of the run whose services these are (made on first use).</summary>
    public static SingleInstances Of(ServiceRegistry services)
    {
        var s = services.TryGet<SingleInstances>();
        if (s is null)
        {
            s = new SingleInstances();
            services.Set(s);
        }
        return s;
    }

    /// <summary>The instances of the run <paramref name="engine"/> belongs to.</summary>
    public static SingleInstances Of(Engine engine) => Of(engine.Services);

    /// <summary>The held instance of <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : Behaviour => _held.TryGetValue(typeof(T), out var b) ? (T)b : null;

    /// <summary>Holds <paramref name="self"/> as the instance of <typeparamref name="T"/>.</summary>
    public void Set<T>(T self) where T : Behaviour => _held[typeof(T)] = self;

    /// <summary>Forgets <paramref name="self"/> when it is the held instance of <typeparamref name="T"/>.</summary>
    public void Release<T>(T self) where T : Behaviour
    {
        if (_held.TryGetValue(typeof(T), out var b) && ReferenceEquals(b, self))
        {
            _held.Remove(typeof(T));
        }
    }

    /// <summary>Every instance of <typeparamref name="T"/> that came to life and is not destroyed yet, oldest first.</summary>
    public List<Behaviour> Live<T>() where T : Behaviour
    {
        if (!_live.TryGetValue(typeof(T), out var list))
        {
            list = new List<Behaviour>();
            _live[typeof(T)] = list;
        }
        return list;
    }

    /// <summary>The number of the next sound player of the run (1 for the first), part of its source's name.</summary>
    public int NextPlayerNumber() => ++_players;
}
