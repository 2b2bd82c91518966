namespace Tavori.Engine;

/// <summary>
/// Key presses in, actions out. The window (or a test) feeds presses; they are dispatched at the start of the
/// next frame, right after the pointer samples, so a key meets the same state (and the same input locks) as a
/// click in that frame. Each press goes, in this order, to:
/// 1. the focused control, for Enter or Space while the focus ring shows (<see cref="IPressable.Press"/>);
/// 2. the <see cref="KeyBindings"/> of shown nodes, top-most first, down to the first full-screen cover (a key
///    that types goes to those that <see cref="KeyBindings.TakesTyping"/> first);
/// 3. the focus: Tab and Shift+Tab step through the controls that can be pressed now, the arrows move to the
///    nearest one in their direction.
/// While the pointer's button is held (a press or a drag under way) no key acts: no click could reach another
/// control then either.
/// </summary>
public sealed class KeyboardInput
{
    private readonly Host _host;
    private readonly Queue<KeyPress> _presses = new();
    private readonly List<KeyBindings> _bindings = new();

    internal KeyboardInput(Host host) => _host = host;

    /// <summary>Presses are waiting to be dispatched.</summary>
    public bool IsBusy => _presses.Count > 0;

    /// <summary>The last press dispatched, and whether something took it.</summary>
    public (KeyPress press, bool taken)? Last { get; private set; }

    /// <summary>Presses dispatched so far.</summary>
    public long Count { get; private set; }

    public void Feed(KeyPress press) => _presses.Enqueue(press);

    public void Feed(Key key, KeyMods mods = KeyMods.None, bool repeat = false) => Feed(new KeyPress(key, mods, repeat));

    internal void Dispatch()
    {
        while (_presses.Count > 0)
        {
            var press = _presses.Dequeue();
            Last = (press, Handle(press));
            Count++;
        }
        // Not kept past the keys: the bindings of a scene that a key closed would keep it alive.
        _bindings.Clear();
    }

    internal void Forget() => _bindings.Clear();

    private bool Handle(KeyPress press)
    {
        if (_host.Pointer.IsDown) return false;
        var focus = _host.Focus;
        focus.Sync(_bindings);
        if (press.Key is Key.Enter or Key.Space && press.Mods == KeyMods.None && !press.Repeat && focus.PressFocused())
            return true;
        // A binding may change the tree; the list was taken before any of them ran.
        var bindings = _bindings.ToArray();
        if (KeyBindings.IsTyping(press))
            foreach (var b in bindings)
                if (b.TakesTyping && !b.IsDestroyed && b.Enabled && b.Node.ActiveInHierarchy && b.Handle(press)) return true;
        foreach (var b in bindings)
            if (!b.IsDestroyed && b.Enabled && b.Node.ActiveInHierarchy && b.Handle(press)) return true;
        return focus.Navigate(press);
    }
}
