using System.Numerics;

namespace Tavori.Engine;

/// <summary>
/// A scene-graph node: name, parent, ordered children, local position (x, y, z; y grows upward) and
/// scale, shown flag, a rectangle (size, pivot, anchor in the parent's rectangle) and components.
/// World position = parent world position + parent world scale × (anchor offset + local position).
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Vector2 _size;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchor = new(0.5f, 0.5f);
    private bool _active = true;
    private bool _clip;
    private string _name;

    public Host Host { get; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; private set; }
    /// <summary>Kept across scene loads (roots only).</summary>
    public bool Persistent { get; private set; }

    /// <summary>A new root node in the current scene.</summary>
    public Node(Host host, string name)
    {
        Host = host;
        _name = name;
        host.AddRoot(this);
    }

    private Node(Host host, string name, Node parent)
    {
        Host = host;
        _name = name;
        Parent = parent;
        parent._children.Add(this);
    }

    public string Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>Creates a child node at the end of the child list.</summary>
    public Node AddChild(string name)
    {
        var n = new Node(Host, name, this);
        Host.MarkDirty();
        return n;
    }

    /// <summary>Creates a child with a local position and optional rectangle size.</summary>
    public Node Child(string name, (float x, float y) at = default, (float w, float h)? size = null)
    {
        var n = AddChild(name);
        n.LocalPosition = new Vector3(at.x, at.y, 0);
        if (size is { } s) n.Size = new Vector2(s.w, s.h);
        return n;
    }

    // ---- hierarchy ----

    public int SiblingIndex
    {
        get => Parent is null ? Host.RootIndex(this) : Parent._children.IndexOf(this);
        set
        {
            if (Parent is null) { Host.SetRootIndex(this, value); return; }
            var list = Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Host.MarkDirty();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this node under <paramref name="parent"/> (null: a root), keeping its world position by default.</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");
        var world = Position;
        var worldScale = WorldScale;
        if (Parent is null) Host.RemoveRoot(this); else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) Host.AddRoot(this); else parent._children.Add(this);
        if (keepWorldPosition)
        {
            Position = world;
            var ps = parent?.WorldScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Host.MarkDirty();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var c in node._children)
                if (c._name == part) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>First descendant (depth first, this node included) with the name.</summary>
    public Node? FindDeep(string name)
    {
        if (_name == name) return this;
        foreach (var c in _children)
            if (c.FindDeep(name) is { } hit) return hit;
        return null;
    }

    public Node Root => Parent?.Root ?? this;

    public string Path => Parent is null ? _name : Parent.Path + "/" + _name;

    public int ChildCount => _children.Count;
    public Node GetChild(int i) => _children[i];

    /// <summary>Number of nodes in this subtree, this one included.</summary>
    public int CountNodes()
    {
        int n = 1;
        foreach (var c in _children) n += c.CountNodes();
        return n;
    }

    public void KeepAcrossLoads()
    {
        if (Parent != null) SetParent(null);
        Persistent = true;
    }

    /// <summary>Destroys the node, its subtree and components; it leaves its parent at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        DestroyTree();
        if (Parent is null) Host.RemoveRoot(this); else Parent._children.Remove(this);
        Host.MarkDirty();
    }

    private void DestroyTree()
    {
        IsDestroyed = true;
        foreach (var c in _children.ToArray()) c.DestroyTree();
        foreach (var comp in _components)
        {
            if (comp.Destroyed) continue;
            comp.Destroyed = true;
            comp.OnDestroy();
        }
    }

    // ---- shown / hidden ----

    /// <summary>The node's own shown flag.</summary>
    public bool ActiveSelf
    {
        get => _active;
        set { if (_active != value) { _active = value; Host.MarkDirty(); } }
    }

    public void SetActive(bool active) => ActiveSelf = active;

    /// <summary>Shown, and every ancestor shown.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n._active || n.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>
    /// What this node and its descendants draw is cut to the node's rectangle (a scissor in screen pixels,
    /// inside any clip around it), and the pointer finds nothing of the subtree outside it.
    /// </summary>
    public bool Clip
    {
        get => _clip;
        set { if (_clip != value) { _clip = value; Host.MarkDirty(); } }
    }

    // ---- placement ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; Host.MarkDirty(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; Host.MarkDirty(); } }
    }

    /// <summary>Rectangle size in local units (before scale).</summary>
    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Host.MarkDirty(); } }
    }

    /// <summary>Point of the rectangle that sits on the position: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Host.MarkDirty(); } }
    }

    /// <summary>Point of the parent's rectangle that the local position is measured from (0.5, 0.5 = centre).</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set { if (_anchor != value) { _anchor = value; Host.MarkDirty(); } }
    }

    private Vector3 AnchorOffset =>
        Parent is null ? Vector3.Zero
            : new Vector3((_anchor.X - Parent._pivot.X) * Parent._size.X, (_anchor.Y - Parent._pivot.Y) * Parent._size.Y, 0);

    public Vector3 WorldScale => Parent is null ? _localScale : Parent.WorldScale * _localScale;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.Position + Parent.WorldScale * (AnchorOffset + _localPosition);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            var ps = Parent.WorldScale;
            var d = value - Parent.Position;
            LocalPosition = new Vector3(Div(d.X, ps.X), Div(d.Y, ps.Y), Div(d.Z, ps.Z)) - AnchorOffset;
        }
    }

    /// <summary>The node's rectangle in world units: (left, bottom, width, height).</summary>
    public (float X, float Y, float W, float H) WorldRect
    {
        get
        {
            var p = Position;
            var s = WorldScale;
            float w = _size.X * s.X, h = _size.Y * s.Y;
            return (p.X - _pivot.X * w, p.Y - _pivot.Y * h, w, h);
        }
    }

    public bool ContainsWorld(Vector2 p)
    {
        var r = WorldRect;
        float x0 = Math.Min(r.X, r.X + r.W), x1 = Math.Max(r.X, r.X + r.W);
        float y0 = Math.Min(r.Y, r.Y + r.H), y1 = Math.Max(r.Y, r.Y + r.H);
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
    }

    // ---- components ----

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        component.Node = this;
        _components.Add(component);
        Host.RegisterComponent(component);
        component.Awake();
        Host.MarkDirty();
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"Node '{Path}' has no {typeof(T).Name}.");

    /// <summary>First component of the type on this node or a descendant (depth first), hidden ones included.</summary>
    public T? GetInChildren<T>() where T : class
    {
        if (Get<T>() is { } t) return t;
        foreach (var c in _children)
            if (c.GetInChildren<T>() is { } hit) return hit;
        return null;
    }

    public List<T> GetAllInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(list);
        return list;
    }

    private void Collect<T>(List<T> list) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        foreach (var ch in _children) ch.Collect(list);
    }

    public void RemoveComponent(Component component)
    {
        if (!_components.Remove(component)) return;
        if (!component.Destroyed) { component.Destroyed = true; component.OnDestroy(); }
        Host.MarkDirty();
    }

    public override string ToString() => Path;
}
