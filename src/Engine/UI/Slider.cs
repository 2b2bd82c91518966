namespace Tavori.Engine;

/// <summary>
/// A value from 0 to 1 set by the pointer along a track: a press puts the knob under the pointer, a drag moves
/// it, the release commits. The keyboard moves it by <see cref="Step"/> through <see cref="Nudge"/> (the
/// owner binds the arrows to it while it has the focus). It takes the focus ring and shows an outline under the
/// pointer. The layout gives it a raycast image on its node (the area that takes the pointer) and, if it likes,
/// the track (whose width is the range), the fill (grown from the track's left end) and the knob.
/// </summary>
public sealed class Slider : Component, IPressable, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private float _value;

    public Node? Track { get; set; }
    public Node? Fill { get; set; }
    public Node? Knob { get; set; }

    /// <summary>What one key press moves it by; values set by keys land on multiples of it.</summary>
    public float Step { get; set; } = 0.05f;

    /// <summary>Every change made by the pointer or the keys, as it happens.</summary>
    public event Action<float>? Changed;

    /// <summary>The end of a change: the pointer let go, or a key press.</summary>
    public event Action<float>? Committed;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            Place();
        }
    }

    public bool CanPress => !IsDestroyed && Enabled && Node.ActiveInHierarchy;

    /// <summary>Enter and Space do nothing: the arrows move a slider.</summary>
    public void Press() { }

    public bool HoverOutline => true;

    protected internal override void Start() => Place();

    /// <summary>Moves by <paramref name="steps"/> key steps, onto the nearest multiple of <see cref="Step"/>, and commits.</summary>
    public void Nudge(int steps)
    {
        // Whole steps counted as integers, so the value is k / n exactly (0.9, not 0.90000004).
        int n = Math.Max(1, (int)MathF.Round(1 / (Step > 0 ? Step : 0.05f)));
        int k = (int)MathF.Round(_value * n) + steps;
        Set(Math.Clamp(k, 0, n) / (float)n);
        Committed?.Invoke(_value);
    }

    /// <summary>The value at a screen point: where it falls along the track.</summary>
    public float ValueAt(System.Numerics.Vector2 screen)
    {
        var world = Host.Camera.ScreenToWorld(screen);
        var r = (Track ?? Node).WorldRect;
        if (MathF.Abs(r.W) < 1e-6f) return _value;
        return Math.Clamp((world.X - r.X) / r.W, 0, 1);
    }

    public void OnPointerDown(PointerEvent e) => Set(ValueAt(e.Position));
    public void OnPointerUp(PointerEvent e) => Committed?.Invoke(_value);
    public void OnDragStart(PointerEvent e) => Set(ValueAt(e.Position));
    public void OnDragMove(PointerEvent e) => Set(ValueAt(e.Position));
    public void OnDragEnd(PointerEvent e) { }

    private void Set(float v)
    {
        float before = _value;
        Value = v;
        if (_value != before) Changed?.Invoke(_value);
    }

    // The knob sits at the value along the track; the fill covers the track up to it.
    private void Place()
    {
        if (Node is null) return;
        var track = Track ?? Node;
        float w = track.Size.X;
        float left = track.LocalPosition.X - track.Pivot.X * w;
        if (Knob is { } knob)
        {
            var p = knob.LocalPosition;
            knob.LocalPosition = new System.Numerics.Vector3(left + _value * w, p.Y, p.Z);
        }
        if (Fill is { } fill)
        {
            fill.Pivot = new System.Numerics.Vector2(0, 0.5f);
            fill.Size = new System.Numerics.Vector2(_value * w, fill.Size.Y);
            var p = fill.LocalPosition;
            fill.LocalPosition = new System.Numerics.Vector3(left, p.Y, p.Z);
        }
        Host.MarkDirty();
    }
}
