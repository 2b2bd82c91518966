namespace Tavori.Engine;

/// <summary>A tap target: raises <see cref="Click"/> on a tap while interactable; dims its image otherwise.</summary>
public sealed class Button : Component, IPointerTapHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;

    public event Action? Click;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; Host.MarkDirty(); } }
    }

    /// <summary>True between press and release on this button.</summary>
    public bool Pressed { get; private set; }

    public void OnTap(PointerEvent e)
    {
        if (_interactable) Click?.Invoke();
    }

    /// <summary>Raises the click as a tap would (for controllers and tests).</summary>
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
