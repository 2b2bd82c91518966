namespace Tavori.Engine;

/// <summary>
/// A tap target: raises <see cref="Click"/> on a tap while interactable; dims its image otherwise. It is a
/// <see cref="IPressable"/>: it takes the focus ring, Enter or Space press it through <see cref="Press"/>, and
/// under the pointer it brightens (or, with <see cref="HoverOutline"/>, shows an outline).
/// </summary>
public sealed class Button : Component, IPointerTapHandler, IPointerDownHandler, IPointerUpHandler, IPressable
{
    private bool _interactable = true;

    public event Action? Click;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; Host.MarkDirty(); } }
    }

    /// <summary>
    /// When set, the button is offered (focus ring, hover look, hand cursor) only while this answers true; a tap
    /// still reaches <see cref="Click"/> as before, so whatever it does then stays the handler's business.
    /// </summary>
    public Func<bool>? Offered { get; set; }

    /// <summary>Shows an outline under the pointer instead of brightening (a clear cell over a board).</summary>
    public bool HoverOutline { get; set; }

    /// <summary>True between press and release on this button.</summary>
    public bool Pressed { get; private set; }

    public bool CanPress => !IsDestroyed && Enabled && _interactable && Node.ActiveInHierarchy && (Offered?.Invoke() ?? true);

    public void OnTap(PointerEvent e)
    {
        if (_interactable) Click?.Invoke();
    }

    /// <summary>Raises the click as a tap would (for keys, controllers and tests).</summary>
    public void Press()
    {
        if (_interactable) Click?.Invoke();
    }

    public void OnPointerDown(PointerEvent e) { Pressed = true; Host.MarkDirty(); }
    public void OnPointerUp(PointerEvent e) { Pressed = false; Host.MarkDirty(); }
}

/// <summary>Calls an action when the pointer enters the node.</summary>
public sealed class PointerEnterTrigger : Component, IPointerEnterHandler
{
    public event Action<PointerEvent>? Enter;
    public void OnPointerEnter(PointerEvent e) => Enter?.Invoke(e);
}
