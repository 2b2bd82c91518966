using System.Numerics;

namespace Tavori.Engine;

/// <summary>
/// Raw pointer samples in, taps and drags out. The window (or a test) feeds one sample per frame or
/// more; they are dispatched at the start of the next frame in order. The target is the top-most raycast
/// target under the pointer in reverse draw order; events go to the first handler found from the target
/// up through its ancestors. A press that moves past <see cref="DragThreshold"/> pixels becomes a drag
/// and is no longer a tap; a release without drag over the same handler is a tap. It also keeps what lies under
/// the pointer: the <see cref="IPressable"/> it hovers (buttons brighten, cards and cells show an outline) and
/// the cursor the window should show (a hand over anything that can be pressed).
/// </summary>
public sealed class PointerInput
{
    private readonly Host _host;
    private readonly Queue<Sample> _samples = new();
    private readonly List<Node> _roots = new();
    private bool _down;
    private Vector2 _pos;
    private readonly PointerEvent _event = new();
    private IPointerTapHandler? _tapHandler;
    private IDragHandler? _dragHandler;
    private IPointerDownHandler? _downHandler;
    private IPointerEnterHandler? _enterHandler;
    private Node? _hover;
    private long _presses;
    private bool _inside;
    private bool _moved;
    private long _changesSeen = -1;
    private IPressable? _underPointer;
    private IPressable? _hovered;

    private readonly record struct Sample(Vector2 Pos, bool Down, int Clicks, bool Leave);

    internal PointerInput(Host host) => _host = host;

    public float DragThreshold { get; set; } = 10;
    public bool IsDown => _down;
    public Vector2 Position => _pos;
    /// <summary>The node under the pointer at the last release that was not a drag (tapped, with or without a handler).</summary>
    public Node? LastTapTarget { get; private set; }
    /// <summary>Samples are waiting to be dispatched.</summary>
    public bool IsBusy => _samples.Count > 0;

    /// <summary>Presses dispatched so far (a count that moves on with every press of the button).</summary>
    public long Presses => _presses;

    /// <summary>
    /// Queues one sample: position in screen pixels and whether the button is held. A press may say which click
    /// of a quick series it is (2 for the second of a double-click), as the system counts them.
    /// </summary>
    public void Feed(Vector2 screen, bool down, int clicks = 1) => _samples.Enqueue(new Sample(screen, down, Math.Max(1, clicks), false));

    /// <summary>Queues the pointer leaving the window: nothing is hovered until it moves in again.</summary>
    public void Leave() => _samples.Enqueue(new Sample(_pos, _down, 1, true));

    /// <summary>The control under the pointer that can be pressed now, or null.</summary>
    public IPressable? Hovered => _hovered;

    /// <summary>The cursor for the window: a hand over anything that can be pressed, else the arrow.</summary>
    public CursorKind Cursor { get; private set; }

    /// <summary>
    /// Changes the cursor the pointer asks for, from the control under it (or null) and the cursor worked out so
    /// far (for a busy cursor while input is locked).
    /// </summary>
    public Func<IPressable?, CursorKind, CursorKind>? CursorFilter { get; set; }

    internal void Dispatch()
    {
        while (_samples.Count > 0)
        {
            var s = _samples.Dequeue();
            if (s.Leave)
            {
                _inside = false;
                _moved = true;
                continue;
            }
            Handle(s.Pos, s.Down, s.Clicks);
        }
    }

    private void Handle(Vector2 pos, bool down, int clicks)
    {
        if (!_inside) { _inside = true; _moved = true; }
        var delta = pos - _pos;
        bool moved = pos != _pos;
        _pos = pos;
        _event.Position = pos;
        _event.Delta = delta;

        if (moved || down != _down) Hover(pos);
        if (moved) _moved = true;

        if (down && !_down)
        {
            _down = true;
            var target = HitTest(pos);
            _event.PressPosition = pos;
            _event.PressTarget = target;
            _event.Dragging = false;
            _event.ClickCount = clicks;
            _event.PressNumber = ++_presses;
            _host.Focus.PointerPressed(FindHandler<IPressable>(target));
            _tapHandler = FindHandler<IPointerTapHandler>(target);
            _dragHandler = FindHandler<IDragHandler>(target);
            _downHandler = FindHandler<IPointerDownHandler>(target);
            _downHandler?.OnPointerDown(_event);
            return;
        }

        if (down && _down)
        {
            if (!_event.Dragging && Vector2.Distance(pos, _event.PressPosition) > DragThreshold)
            {
                _event.Dragging = true;
                _tapHandler = null;
                if (_dragHandler is { } d && Alive(d)) d.OnDragStart(_event);
            }
            if (_event.Dragging && moved && _dragHandler is { } dm && Alive(dm)) dm.OnDragMove(_event);
            return;
        }

        if (!down && _down)
        {
            _down = false;
            if (_downHandler is IPointerUpHandler up && Alive(_downHandler)) up.OnPointerUp(_event);
            if (_event.Dragging)
            {
                if (_dragHandler is { } de && Alive(de)) de.OnDragEnd(_event);
            }
            else
            {
                var hit = HitTest(pos);
                LastTapTarget = hit;
                if (_tapHandler is { } tap && Alive(tap) && ReferenceEquals(FindHandler<IPointerTapHandler>(hit), tap))
                    tap.OnTap(_event);
            }
            _event.Dragging = false;
            _tapHandler = null;
            _dragHandler = null;
            _downHandler = null;
        }
    }

    private static bool Alive(object handler) => handler is not Component c || (!c.Destroyed && c.Node.ActiveInHierarchy);

    private void Hover(Vector2 pos)
    {
        var target = HitTest(pos);
        if (target == _hover) return;
        _hover = target;
        var enter = FindHandler<IPointerEnterHandler>(target);
        if (enter != null && !ReferenceEquals(enter, _enterHandler)) enter.OnPointerEnter(_event);
        _enterHandler = enter;
    }

    private static T? FindHandler<T>(Node? node) where T : class
    {
        for (var n = node; n != null; n = n.Parent)
        {
            // Indexed: an interface's enumerator would be allocated for every node, every frame the pointer is looked at.
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].Destroyed && components[i].Enabled) return t;
        }
        return null;
    }

    /// <summary>The top-most shown raycast target under a screen point, or null.</summary>
    public Node? HitTest(Vector2 screen) => HitTestWorld(_host.Camera.ScreenToWorld(screen));

    /// <summary>The top-most shown raycast target at a world point, or null.</summary>
    public Node? HitTestWorld(Vector2 world)
    {
        DrawOrder.Roots(_host, _roots);
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (HitNode(_roots[i], world) is { } hit) return hit;
        return null;
    }

    /// <summary>The pressable a tap at a world point would reach (the first one from the hit node up), or null.</summary>
    public IPressable? PressableAtWorld(Vector2 world) => FindHandler<IPressable>(HitTestWorld(world));

    /// <summary>Lets go of the controls of destroyed nodes (a scene was replaced).</summary>
    internal void Forget()
    {
        if (_underPointer is { Node.IsDestroyed: true }) _underPointer = null;
        if (_hovered is { Node.IsDestroyed: true }) _hovered = null;
    }

    /// <summary>End of a frame: what lies under the pointer is looked at again when it moved or anything changed.</summary>
    internal void EndFrame()
    {
        if (_moved || _host.Changes != _changesSeen)
        {
            _moved = false;
            _underPointer = _inside ? FindHandler<IPressable>(HitTest(_pos)) : null;
        }
        var hovered = _underPointer is { CanPress: true } p ? p : null;
        if (!ReferenceEquals(hovered, _hovered))
        {
            _hovered = hovered;
            _host.MarkDirty();
        }
        _changesSeen = _host.Changes;
        var cursor = hovered != null ? CursorKind.Hand : CursorKind.Arrow;
        Cursor = CursorFilter?.Invoke(hovered, cursor) ?? cursor;
    }

    private static Node? HitNode(Node node, Vector2 world)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        if (node.Get<CanvasGroup>() is { BlocksRaycasts: false }) return null;
        // Nothing of a clipping node's subtree is there outside its rectangle.
        if (node.Clip && !node.ContainsWorld(world)) return null;
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (HitNode(children[i], world) is { } hit) return hit;
        bool target = false;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed || !c.Enabled) continue;
            if (c is Image { RaycastTarget: true } || c is Text { RaycastTarget: true }) { target = true; break; }
        }
        return target && node.ContainsWorld(world) ? node : null;
    }
}

/// <summary>What the window shows as the mouse cursor.</summary>
public enum CursorKind { Arrow, Hand, Wait }

/// <summary>The order in which roots draw: by canvas sort order, then root order.</summary>
public static class DrawOrder
{
    public static List<Node> Roots(Host host)
    {
        var list = new List<Node>(host.Roots.Count);
        foreach (var r in host.Roots) list.Add(r);
        // Stable: equal sort orders keep root order.
        var keyed = list.Select((n, i) => (n, i, key: n.Get<Canvas>()?.SortOrder ?? 0)).ToList();
        keyed.Sort((a, b) => a.key != b.key ? a.key.CompareTo(b.key) : a.i.CompareTo(b.i));
        for (int i = 0; i < keyed.Count; i++) list[i] = keyed[i].n;
        return list;
    }

    /// <summary>The same order written into <paramref name="into"/> (cleared first), without allocating.</summary>
    public static void Roots(Host host, List<Node> into)
    {
        into.Clear();
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            // Insertion sort: stable, and roots are few.
            var n = roots[i];
            int key = n.Get<Canvas>()?.SortOrder ?? 0;
            int at = into.Count;
            while (at > 0 && (into[at - 1].Get<Canvas>()?.SortOrder ?? 0) > key) at--;
            into.Insert(at, n);
        }
    }
}
