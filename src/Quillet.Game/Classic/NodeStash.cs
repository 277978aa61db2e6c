using Quillet.Platform.Nodes;

namespace Quillet.Game.Classic;

/// <summary>
/// A pool of board pictures (ghost cells, cracks, grey end blocks): a free node is hidden and handed
/// out again before a new one is made. The nodes in use are kept in a list so that walking them, and
/// taking and giving back once warm, allocates nothing.
/// </summary>
public sealed class NodeStash
{
    private readonly Func<Node> _create;
    private readonly List<Node> _free = new(32);
    private readonly List<Node> _used = new(32);

    public NodeStash(Func<Node> create)
    {
        _create = create;
    }

    public int CountInUse => _used.Count;

    public int CountFree => _free.Count;

    /// <summary>Every node this pool made that still lives.</summary>
    public int CountAll => _used.Count + _free.Count;

    /// <summary>The nodes in use, in the order they were taken.</summary>
    public IReadOnlyList<Node> InUse => _used;

    public Node Get()
    {
        Node node;
        if (_free.Count > 0)
        {
            node = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            node = _create();
        }
        node.SetActive(true);
        _used.Add(node);
        return node;
    }

    public void Return(Node node)
    {
        int index = _used.IndexOf(node);
        if (index < 0)
        {
            return;
        }
        _used.RemoveAt(index);
        Hide(node);
    }

    public void ReturnAll()
    {
        for (int i = _used.Count - 1; i >= 0; i--)
        {
            Hide(_used[i]);
        }
        _used.Clear();
    }

    /// <summary>Destroys the spare nodes (the end of a game lets them go).</summary>
    public void DestroyFree()
    {
        foreach (var n in _free)
        {
            n.Destroy();
        }
        _free.Clear();
    }

    private void Hide(Node node)
    {
        if (node.IsDestroyed)
        {
            return;
        }
        node.SetActive(false);
        _free.Add(node);
    }
}
