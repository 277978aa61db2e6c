namespace Quillet.Platform.Nodes;

/// <summary>
/// An instance pool. <see cref="Get"/> hands out a free (returned) object before making a new one;
/// <see cref="Return"/> takes it back. Hooks prepare an object on the way out and clear it on the way in.
/// </summary>
public sealed class Pool<T> where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onReturn;
    private readonly Stack<T> _free = new();
    private readonly HashSet<T> _inUse = new(ReferenceEqualityComparer.Instance);

    public Pool(Func<T> create, Action<T>? onGet = null, Action<T>? onReturn = null)
    {
        _create = create;
        _onGet = onGet;
        _onReturn = onReturn;
    }

    public int CountInUse => _inUse.Count;

    public int CountFree => _free.Count;

    /// <summary>Every object this pool ever made and still knows.</summary>
    public int CountAll => _inUse.Count + _free.Count;

    public IEnumerable<T> InUse => _inUse;

    public T Get()
    {
        var item = _free.Count > 0 ? _free.Pop() : _create();
        _inUse.Add(item);
        _onGet?.Invoke(item);
        return item;
    }

    /// <summary>Returns an object; returning one that is not in use does nothing.</summary>
    public void Return(T item)
    {
        if (!_inUse.Remove(item))
        {
            return;
        }
        _onReturn?.Invoke(item);
        _free.Push(item);
    }

    /// <summary>Returns every object in use.</summary>
    public void ReturnAll()
    {
        foreach (var item in _inUse.ToArray())
        {
            Return(item);
        }
    }

    /// <summary>Forgets every object (after their nodes were destroyed with a scene).</summary>
    public void Clear()
    {
        _inUse.Clear();
        _free.Clear();
    }
}

/// <summary>A pool of nodes: free nodes are hidden, handed-out nodes are shown.</summary>
public static class NodePool
{
    public static Pool<T> Create<T>(Func<T> create, Action<T>? onGet = null, Action<T>? onReturn = null) where T : Node =>
        new(create,
            n =>
            {
                n.SetActive(true);
                onGet?.Invoke(n);
            },
            n =>
            {
                onReturn?.Invoke(n);
                n.SetActive(false);
            });
}
