using System.Runtime.CompilerServices;
using System.Numerics;
using Quillet.Platform.Physics;

namespace Quillet.Platform.Nodes;

/// <summary>Which layer a node tree belongs to.</summary>
public enum LayerKind
{
    /// <summary>Not attached to an engine yet.</summary>
    None,
    /// <summary>World units under the camera, y up.</summary>
    World,
    /// <summary>The 720×1280 canvas over the world, origin at the centre, y up.</summary>
    Canvas,
}

/// <summary>Where a direct child of the canvas root is anchored: its local position is an offset from there.</summary>
public enum Anchor
{
    Center,
    Top,
    Bottom,
}

/// <summary>
/// A scene object: a transform (local position, scale and rotation in degrees counter-clockwise),
/// tint and group alpha, drawing order, children, an optional visual, collider and body, and
/// behaviours. Positions have a z: smaller z is nearer the viewer and draws on top within one order.
/// </summary>
public class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private Node? _parent;
    private bool _activeSelf = true;
    internal Engine? RootEngine;
    internal LayerKind RootLayer;

    public Node(string name = "Node")
    {
        Name = name;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }

    /// <summary>Colour multiplied into this node's own visual (its alpha is the picture's own opacity).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Group opacity, multiplied into this node and every descendant.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Drawing order: higher draws later (on top). Children inherit their parent's order plus their own.</summary>
    public int Order { get; set; }

    /// <summary>The order the world layer sorts by: this node's <see cref="Order"/> plus its ancestors'.</summary>
    public int EffectiveOrder
    {
        get
        {
            int order = 0;
            for (var n = this; n is not null; n = n._parent)
            {
                order += n.Order;
            }
            return order;
        }
    }

    public Anchor Anchor { get; set; } = Anchor.Center;

    public Visual? Visual { get; set; }

    /// <summary>The collider that point queries and rays can hit.</summary>
    public RectCollider? Collider { get; set; }

    /// <summary>A simple body moved by the physics step.</summary>
    public Body2D? Body
    {
        get => _body;
        set
        {
            if (_body is null && value is not null)
            {
                AddCounts(this, 0, 1);
            }
            else if (_body is not null && value is null)
            {
                AddCounts(this, 0, -1);
            }
            _body = value;
        }
    }

    private Body2D? _body;

    // Nodes holding a body on this node and below: while a layer has none the physics step walks nothing.
    private int _subtreeBodies;

    internal bool AnyBodiesBelow => _subtreeBodies > 0;

    /// <summary>Survives scene loads (only meaningful for direct children of a layer root).</summary>
    public bool Persistent { get; set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued;

    /// <summary>The engine this node is attached to, or null.</summary>
    public Engine? Engine
    {
        get
        {
            var n = this;
            while (n._parent is not null)
            {
                n = n._parent;
            }
            return n.RootEngine;
        }
    }

    public LayerKind Layer
    {
        get
        {
            var n = this;
            while (n._parent is not null)
            {
                n = n._parent;
            }
            return n.RootLayer;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n._parent)
            {
                if (!n._activeSelf || n.IsDestroyed)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Shows or hides this node and its children; behaviours get OnEnable / OnDisable.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        TreeChanged();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive && Engine is not null)
        {
            NotifyActivation(isActive);
        }
    }

    // ---- transform ----

    public Vector3 Position
    {
        get
        {
            var parent = _parent;
            if (parent is null || parent.IsIdentityRoot)
            {
                // A centred node has no anchor offset (the zero is still added, so −0 reads as 0 as ever).
                return Anchor == Anchor.Center ? LocalPosition + Vector3.Zero : LocalPosition + AnchorOffset();
            }
            return parent.TransformPoint(LocalPosition + AnchorOffset());
        }
        set
        {
            var parent = _parent;
            if (parent is null || parent.IsIdentityRoot)
            {
                LocalPosition = Anchor == Anchor.Center ? value : value - AnchorOffset();
                return;
            }
            LocalPosition = parent.InverseTransformPoint(value) - AnchorOffset();
        }
    }

    // A layer root that was never moved, turned or scaled: its children's world positions are their own.
    private bool IsIdentityRoot
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _parent is null && LocalPosition == Vector3.Zero && LocalRotation == 0f && LocalScale == Vector3.One;
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => _parent is null ? LocalRotation : _parent.Rotation + LocalRotation;
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    public Vector3 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

    /// <summary>Maps a point in this node's local space to its layer's space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var s = LocalScale;
        var p = new Vector2(local.X * s.X, local.Y * s.Y);
        if (LocalRotation != 0f)
        {
            p = Rotate(p, LocalRotation);
        }
        var own = new Vector3(p.X, p.Y, local.Z) + LocalPosition + AnchorOffset();
        return _parent is null ? own : _parent.TransformPoint(own);
    }

    /// <summary>Maps a point of the layer's space into this node's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = _parent is null ? world : _parent.InverseTransformPoint(world);
        var d = inParent - LocalPosition - AnchorOffset();
        var p = new Vector2(d.X, d.Y);
        if (LocalRotation != 0f)
        {
            p = Rotate(p, -LocalRotation);
        }
        var s = LocalScale;
        if (s.X == 1f && s.Y == 1f)
        {
            return new Vector3(p.X, p.Y, d.Z);
        }
        return new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, d.Z);
    }

    private Vector3 AnchorOffset()
    {
        if (Anchor == Anchor.Center || _parent is null || _parent._parent is not null || _parent.RootLayer != LayerKind.Canvas)
        {
            return Vector3.Zero;
        }
        return new Vector3(0f, Anchor == Anchor.Top ? Camera2D.ScreenHeight / 2f : -Camera2D.ScreenHeight / 2f, 0f);
    }

    private static Vector2 Rotate(Vector2 p, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    /// <summary>Effective opacity: the product of the group alphas up the chain.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1f;
            for (var n = this; n is not null; n = n._parent)
            {
                a *= n.Alpha;
            }
            return a;
        }
    }

    // ---- hierarchy ----

    /// <summary>Adds a child (moving it from its old parent), keeping its local transform.</summary>
    public T AddChild<T>(T child) where T : Node
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this node under <paramref name="parent"/> (or detaches it).</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException("a node cannot be its own ancestor");
            }
        }
        var world = Position;
        bool wasLive = Engine is not null && ActiveInHierarchy;
        if (_parent is not null)
        {
            // the tree it leaves changes as well as the one it joins
            _parent.TreeChanged();
            _parent._children.Remove(this);
        }
        AddCounts(_parent, -_subtreeBehaviours, -_subtreeBodies);
        _parent = parent;
        parent?._children.Add(this);
        AddCounts(parent, _subtreeBehaviours, _subtreeBodies);
        TreeChanged();
        if (keepWorldPosition)
        {
            Position = world;
        }
        bool isLive = Engine is not null && ActiveInHierarchy;
        if (wasLive != isLive)
        {
            NotifyActivation(isLive);
        }
    }

    /// <summary>Moves this node to the end of its parent's children (drawn last among them).</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null)
        {
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Add(this);
        TreeChanged();
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null)
        {
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
        TreeChanged();
    }

    /// <summary>Finds a descendant by a path of names separated by "/", or a direct child by name.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var c in node._children)
            {
                if (c.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>Finds the first descendant with the given name at any depth.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name && !c.IsDestroyed)
            {
                return c;
            }
            var d = c.FindDeep(name);
            if (d is not null)
            {
                return d;
            }
        }
        return null;
    }

    public IEnumerable<Node> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants())
            {
                yield return d;
            }
        }
    }

    // ---- behaviours ----

    /// <summary>Attaches a behaviour. When the node is live it wakes and is enabled at once.</summary>
    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.Node is not null)
        {
            throw new InvalidOperationException("behaviour already attached");
        }
        behaviour.Node = this;
        _behaviours.Add(behaviour);
        AddCounts(this, 1, 0);
        TreeChanged();
        if (Engine is not null && ActiveInHierarchy)
        {
            behaviour.Activate();
        }
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T? GetBehaviourInChildren<T>() where T : class
    {
        var own = GetBehaviour<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var c in _children)
        {
            var found = c.GetBehaviourInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Marks this node for destruction at the end of the frame (or now when not attached).</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyQueued)
        {
            return;
        }
        var engine = Engine;
        if (engine is null)
        {
            DestroyNow();
            return;
        }
        DestroyQueued = true;
        engine.QueueDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        var engine = Engine;
        bool live = engine is not null && ActiveInHierarchy;
        if (live)
        {
            NotifyActivation(false);
        }
        MarkDestroyed(engine);
        _parent?._children.Remove(this);
        AddCounts(_parent, -_subtreeBehaviours, -_subtreeBodies);
        _parent = null;
        TreeChanged();
    }

    // The walks below go over a copy of the list as it stood (a callback may add or remove entries);
    // the copies are lent by the shared array pool, so that showing or hiding a node allocates nothing.
    private static T[] Snapshot<T>(List<T> list)
    {
        if (list.Count == 0)
        {
            return [];
        }
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(list.Count);
        list.CopyTo(copy);
        return copy;
    }

    private static void GiveBack<T>(T[] copy, int count)
    {
        if (count == 0)
        {
            return;
        }
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    private void MarkDestroyed(Engine? engine)
    {
        int count = _children.Count;
        var children = Snapshot(_children);
        for (int i = 0; i < count; i++)
        {
            children[i].MarkDestroyed(engine);
        }
        GiveBack(children, count);
        foreach (var b in _behaviours)
        {
            b.DestroyBehaviour();
        }
        IsDestroyed = true;
        TreeChanged();
        engine?.OnNodeDestroyed(this);
    }

    internal void NotifyActivation(bool active)
    {
        if (!_activeSelf && active)
        {
            return;
        }
        int nb = _behaviours.Count;
        var behaviours = Snapshot(_behaviours);
        for (int i = 0; i < nb; i++)
        {
            if (active)
            {
                behaviours[i].Activate();
            }
            else
            {
                behaviours[i].Deactivate();
            }
        }
        GiveBack(behaviours, nb);
        int nc = _children.Count;
        var children = Snapshot(_children);
        for (int i = 0; i < nc; i++)
        {
            var c = children[i];
            if (c._activeSelf)
            {
                c.NotifyActivation(active);
            }
        }
        GiveBack(children, nc);
    }

    /// <summary>Live top-level tweens whose target is this node, so destroying a node without any skips the search.</summary>
    internal int TweensTargeting;

    // Behaviours on this node and below, so that the per-frame walk skips subtrees without any.
    private int _subtreeBehaviours;

    private static void AddCounts(Node? from, int behaviours, int bodies)
    {
        if (behaviours == 0 && bodies == 0)
        {
            return;
        }
        for (var n = from; n is not null; n = n._parent)
        {
            n._subtreeBehaviours += behaviours;
            n._subtreeBodies += bodies;
        }
    }

    // Bumped by every change that can alter what CollectLive finds (children and their order, active
    // flags, destruction, behaviours added, enabled or made live), so the engine can reuse its last
    // list of live behaviours while its trees stand still. The count is kept on the root of each tree.
    private int _treeVersion;

    internal int TreeVersion => _treeVersion;

    internal void TreeChanged()
    {
        var root = this;
        while (root._parent is not null)
        {
            root = root._parent;
        }
        root._treeVersion = unchecked(root._treeVersion + 1);
    }

    internal void CollectLive(List<Behaviour> into)
    {
        if (_subtreeBehaviours == 0 || !_activeSelf || IsDestroyed)
        {
            return;
        }
        var behaviours = _behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.Enabled && b.IsActive)
            {
                into.Add(b);
            }
        }
        var children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c._subtreeBehaviours != 0)
            {
                c.CollectLive(into);
            }
        }
    }

    /// <summary>The children list itself, for allocation-free walks inside the engine.</summary>
    internal List<Node> ChildList => _children;

    public override string ToString() => Name;
}
