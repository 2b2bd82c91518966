using System.Numerics;

namespace Tavori.Engine;

/// <summary>
/// The keyboard focus: one <see cref="IPressable"/> that Enter and Space press, shown by a
/// <see cref="FocusRing"/> once a navigation key has been used (a pointer press hides the ring again).
/// Candidates are the controls that can be pressed now: <see cref="IPressable.CanPress"/>, and a tap at their
/// <see cref="IPressable.FocusPoint"/> would reach them, so nothing under a shade, a panel or the fade cover
/// takes the focus. When a full-screen cover comes up (a panel opens), the focus moves into it (to the
/// panel's <see cref="KeyBindings.DefaultFocus"/>) and goes back to where it was once the cover is gone.
/// A focused control that can no longer be pressed (a card that flew away) hands the focus to the control
/// that now lies most over the place it left.
/// </summary>
public sealed class Focus
{
    private readonly Host _host;
    private readonly List<Node> _roots = new();
    private readonly List<IPressable> _candidates = new();
    private readonly List<KeyBindings> _scopeBindings = new();
    private readonly List<(Node? cover, IPressable? focus)> _stack = new();
    private readonly List<FocusRing> _rings = new();
    private IPressable? _current;
    // The focused control cannot be pressed now; the last rectangle and point say where it was.
    private bool _lost;
    private (float X, float Y, float W, float H) _lastRect;
    private Vector2 _lastPoint;
    private bool _hasLast;
    private Node? _cover;
    private bool _ringShown;

    // The visitor that gathers key bindings, made once: a lambda here would be allocated at every look.
    private readonly Action<Node> _collectBindings;
    private List<KeyBindings>? _bindingsOut;

    internal Focus(Host host)
    {
        _host = host;
        _collectBindings = CollectBindings;
    }

    private void CollectBindings(Node node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is KeyBindings k && !k.IsDestroyed && k.Enabled)
            {
                _scopeBindings.Add(k);
                _bindingsOut?.Add(k);
            }
    }

    /// <summary>The focused control, or null (none, or it cannot be pressed now).</summary>
    public IPressable? Current => _lost ? null : _current;

    /// <summary>The ring is up: a navigation key was used since the last pointer press.</summary>
    public bool RingShown => _ringShown && Current != null;

    /// <summary>The node of the top-most full-screen cover seen at the last look (a panel's shade), or null.</summary>
    public Node? TopCover => _cover;

    /// <summary>Puts the focus on a control (and shows the ring when asked).</summary>
    public void Set(IPressable? control, bool showRing = false)
    {
        Sync(null);
        SetCurrent(control);
        if (showRing) _ringShown = true;
        _host.MarkDirty();
    }

    /// <summary>Hides the ring; the focus stays where it is.</summary>
    public void HideRing()
    {
        if (!_ringShown) return;
        _ringShown = false;
        _host.MarkDirty();
    }

    /// <summary>Whether the control can be pressed now and a tap at its focus point would reach it.</summary>
    public bool IsReachable(IPressable control) =>
        control.CanPress && ReferenceEquals(_host.Pointer.PressableAtWorld(control.FocusPoint), control);

    /// <summary>The controls that can be pressed now, in draw order.</summary>
    public IReadOnlyList<IPressable> Candidates()
    {
        _candidates.Clear();
        DrawOrder.Roots(_host, _roots);
        foreach (var root in _roots) Collect(root);
        for (int i = _candidates.Count - 1; i >= 0; i--)
            if (!ReferenceEquals(_host.Pointer.PressableAtWorld(_candidates[i].FocusPoint), _candidates[i])) _candidates.RemoveAt(i);
        return _candidates;
    }

    private void Collect(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPressable p && p.CanPress) _candidates.Add(p);
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i));
    }

    private void SetCurrent(IPressable? control)
    {
        _current = control;
        _lost = false;
        if (control is null) return;
        Remember(control);
    }

    private void Remember(IPressable control)
    {
        _lastRect = control.FocusRect;
        _lastPoint = control.FocusPoint;
        _hasLast = true;
    }

    /// <summary>
    /// Looks at the tree: follows a cover that came or went, checks the focused control, and fills
    /// <paramref name="bindings"/> (when given) with the key bindings that hear keys now, top-most first.
    /// </summary>
    internal void Sync(List<KeyBindings>? bindings)
    {
        _scopeBindings.Clear();
        bindings?.Clear();
        _bindingsOut = bindings;
        var cover = TopDown(_collectBindings);
        _bindingsOut = null;

        if (cover != _cover)
        {
            // A loop, not FindIndex with a lambda: capturing the cover would allocate at every look.
            int at = -1;
            for (int i = 0; i < _stack.Count && at < 0; i++)
                if (_stack[i].cover == cover) at = i;
            if (at >= 0)
            {
                // Back to a cover below (a panel closed): the focus it had comes back.
                var saved = _stack[at].focus;
                _stack.RemoveRange(at, _stack.Count - at);
                _cover = cover;
                if (saved is { Node.IsDestroyed: false }) { SetCurrent(saved); _lost = !IsReachable(saved); }
                else SetCurrent(null);
            }
            else
            {
                _stack.RemoveAll(e => e.cover is { IsDestroyed: true });
                _stack.Add((_cover, _lost ? null : _current));
                _cover = cover;
                SetCurrent(null);
            }
        }

        if (_current != null)
        {
            if (_current.Node.IsDestroyed) { _current = null; _lost = true; }
            else if (IsReachable(_current)) { _lost = false; Remember(_current); }
            else _lost = true;
        }
        if (_lost && _hasLast && Overlapping() is { } next) SetCurrent(next);
        // No focus, or a lost one inside a panel: the panel's (or the scene's) default takes it.
        if (Current is null && (_current is null || cover != null) && Default() is { } d) SetCurrent(d);
    }

    // The default of the top-most bindings that name a reachable one.
    private IPressable? Default()
    {
        foreach (var k in _scopeBindings)
            if (k.DefaultFocus is { } d && IsReachable(d)) return d;
        return null;
    }

    // The candidate lying most over the rectangle the lost control left.
    private IPressable? Overlapping()
    {
        IPressable? best = null;
        float bestArea = 0;
        foreach (var c in Candidates())
        {
            float area = OverlapArea(c.FocusRect, _lastRect);
            if (area > bestArea) { bestArea = area; best = c; }
        }
        return best;
    }

    private static float OverlapArea((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b)
    {
        var (ax0, ax1, ay0, ay1) = Span(a);
        var (bx0, bx1, by0, by1) = Span(b);
        float w = MathF.Min(ax1, bx1) - MathF.Max(ax0, bx0), h = MathF.Min(ay1, by1) - MathF.Max(ay0, by0);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private static (float x0, float x1, float y0, float y1) Span((float X, float Y, float W, float H) r) =>
        (MathF.Min(r.X, r.X + r.W), MathF.Max(r.X, r.X + r.W), MathF.Min(r.Y, r.Y + r.H), MathF.Max(r.Y, r.Y + r.H));

    /// <summary>Presses the focused control while the ring shows; false when there is none.</summary>
    internal bool PressFocused()
    {
        if (!RingShown) return false;
        _current!.Press();
        return true;
    }

    /// <summary>A pointer press: the ring goes, the focus follows the control pressed.</summary>
    internal void PointerPressed(IPressable? control)
    {
        Sync(null);
        HideRing();
        if (control != null && IsReachable(control)) SetCurrent(control);
    }

    /// <summary>Tab, Shift+Tab and the arrows; false for any other key.</summary>
    internal bool Navigate(KeyPress press)
    {
        Vector2 dir;
        int step = 0;
        switch (press.Key, press.Mods)
        {
            case (Key.Tab, KeyMods.None): step = 1; dir = default; break;
            case (Key.Tab, KeyMods.Shift): step = -1; dir = default; break;
            case (Key.Left, KeyMods.None): dir = new Vector2(-1, 0); break;
            case (Key.Right, KeyMods.None): dir = new Vector2(1, 0); break;
            case (Key.Up, KeyMods.None): dir = new Vector2(0, 1); break;
            case (Key.Down, KeyMods.None): dir = new Vector2(0, -1); break;
            default: return false;
        }
        _host.MarkDirty();
        var list = Candidates();
        bool wasShown = _ringShown;
        _ringShown = true;
        if (list.Count == 0) return true;
        var current = Current;
        // The first navigation key only shows where the focus is.
        if (!wasShown && current != null) return true;
        if (current is null)
        {
            SetCurrent(Default() ?? (_hasLast ? Nearest(list, _lastPoint) : list[0]));
            return true;
        }
        if (step != 0)
        {
            int i = IndexOf(list, current);
            SetCurrent(list[((i < 0 ? 0 : i + step) % list.Count + list.Count) % list.Count]);
            return true;
        }
        if (Toward(list, current, dir) is { } next) SetCurrent(next);
        return true;
    }

    private static int IndexOf(IReadOnlyList<IPressable> list, IPressable p)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], p)) return i;
        return -1;
    }

    private static IPressable Nearest(IReadOnlyList<IPressable> list, Vector2 point)
    {
        var best = list[0];
        float bestD = float.MaxValue;
        foreach (var c in list)
        {
            float d = Vector2.DistanceSquared(c.FocusPoint, point);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    /// <summary>
    /// The nearest control in a direction: first those whose rectangle shares the current one's rows (or
    /// columns), nearest along the direction; else the nearest counting a side step twice.
    /// </summary>
    private static IPressable? Toward(IReadOnlyList<IPressable> list, IPressable from, Vector2 dir)
    {
        var p = from.FocusPoint;
        var (fx0, fx1, fy0, fy1) = Span(from.FocusRect);
        bool horizontal = dir.Y == 0;
        IPressable? best = null;
        (int beam, float score) bestKey = (2, float.MaxValue);
        foreach (var c in list)
        {
            if (ReferenceEquals(c, from)) continue;
            var d = c.FocusPoint - p;
            float along = Vector2.Dot(d, dir);
            if (along <= 1e-3f) continue;
            float side = MathF.Abs(horizontal ? d.Y : d.X);
            var (cx0, cx1, cy0, cy1) = Span(c.FocusRect);
            bool inBeam = horizontal ? cy0 < fy1 && cy1 > fy0 : cx0 < fx1 && cx1 > fx0;
            var key = inBeam ? (0, along + side * 0.1f) : (1, along + side * 2);
            if (key.Item1 < bestKey.beam || (key.Item1 == bestKey.beam && key.Item2 < bestKey.score))
            {
                bestKey = key;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Lets go of the controls and covers of destroyed nodes (a scene was replaced); the ring stays up.</summary>
    internal void Forget()
    {
        if (_current is { Node.IsDestroyed: true }) { _current = null; _lost = false; }
        for (int i = 0; i < _stack.Count; i++)
            if (_stack[i].focus is { Node.IsDestroyed: true }) _stack[i] = (_stack[i].cover, null);
        _stack.RemoveAll(e => e.cover is { IsDestroyed: true });
        if (_cover is { IsDestroyed: true }) _cover = null;
        _candidates.Clear();
        _scopeBindings.Clear();
    }

    // ---- covers ----

    /// <summary>
    /// Visits shown nodes top-most first (the reverse of the draw order: children before their parent) down to
    /// and including the first node whose raycast image covers the whole screen; returns that node, or null.
    /// </summary>
    internal Node? TopDown(Action<Node>? visit)
    {
        DrawOrder.Roots(_host, _roots);
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (Visit(_roots[i], true, visit) is { } cover) return cover;
        return null;
    }

    private Node? Visit(Node node, bool blocks, Action<Node>? visit)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        if (node.Get<CanvasGroup>() is { BlocksRaycasts: false }) blocks = false;
        for (int i = node.ChildCount - 1; i >= 0; i--)
            if (Visit(node.GetChild(i), blocks, visit) is { } cover) return cover;
        visit?.Invoke(node);
        return blocks && CoversScreen(node) ? node : null;
    }

    private bool CoversScreen(Node node)
    {
        bool target = false;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Image { RaycastTarget: true } img && !img.IsDestroyed && img.Enabled) { target = true; break; }
        if (!target) return false;
        var cam = _host.Camera;
        var (x0, x1, y0, y1) = Span(node.WorldRect);
        return x0 <= cam.Position.X - cam.HalfWidth && x1 >= cam.Position.X + cam.HalfWidth
            && y0 <= cam.Position.Y - cam.HalfHeight && y1 >= cam.Position.Y + cam.HalfHeight;
    }

    // ---- rings ----

    internal void AddRing(FocusRing ring) => _rings.Add(ring);
    internal void RemoveRing(FocusRing ring) => _rings.Remove(ring);

    /// <summary>End of a frame: the focus is checked while the ring shows, and every ring is put in place.</summary>
    internal void EndFrame()
    {
        if (_ringShown) Sync(null);
        // The working lists of a frame are not kept: one left holding the controls of a scene since destroyed
        // would keep that whole scene alive until the next arrow key.
        _candidates.Clear();
        _scopeBindings.Clear();
        _roots.Clear();
        if (_rings.Count == 0) return;
        var hovered = _host.Pointer.Hovered;
        foreach (var ring in _rings)
        {
            if (ring.IsDestroyed) continue;
            ring.Place(ring.Follows switch
            {
                FocusRing.Target.Focus => RingShown ? Current!.FocusRect : null,
                FocusRing.Target.Hover => hovered is { HoverOutline: true } h ? h.FocusRect : null,
                _ => ring.ManualRect,
            });
        }
    }
}
