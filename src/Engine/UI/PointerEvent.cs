using System.Numerics;

namespace Tavori.Engine;

/// <summary>What a pointer handler is told: screen positions in pixels (top-left origin, y down).</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The node first hit under the pointer when pressed.</summary>
    public Node? PressTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Which click of a quick series the press was: 1, or 2 for the second of a double-click.</summary>
    public int ClickCount { get; internal set; } = 1;
    /// <summary>Running number of the press (1 for the first press the host saw).</summary>
    public long PressNumber { get; internal set; }
}

public interface IPointerTapHandler { void OnTap(PointerEvent e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IDragHandler
{
    void OnDragStart(PointerEvent e);
    void OnDragMove(PointerEvent e);
    void OnDragEnd(PointerEvent e);
}
