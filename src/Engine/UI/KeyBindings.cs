namespace Tavori.Engine;

/// <summary>
/// Shortcut keys of a node: each bound key calls its action. Keys are offered to the bindings of shown nodes
/// top-most first (the reverse of the draw order, as taps are), down to the first node whose raycast image covers
/// the whole screen (a modal shade, the fade cover): an open panel takes the keys before the table behind it,
/// and nothing under a shade hears a key, as nothing there hears a tap. A binding of a hidden or disabled node
/// hears nothing. Modifiers must match exactly; repeats of a held key are passed on only where asked for.
/// </summary>
public sealed class KeyBindings : Component
{
    private readonly List<(Key key, KeyMods mods, bool repeat, Func<KeyPress, bool> handler)> _keys = new();

    /// <summary>
    /// A text entry's bindings: letters and digits (alone or with Shift) are offered here before the bindings of
    /// nodes above it, so a key that is a shortcut elsewhere on the screen (M for mute) types while it is shown.
    /// </summary>
    public bool TakesTyping { get; set; }

    /// <summary>Keys that type a character: the letters, the digits and the keypad's digits, alone or with Shift.</summary>
    public static bool IsTyping(KeyPress press) =>
        press.Mods is KeyMods.None or KeyMods.Shift && press.Key is >= Key.A and <= Key.Pad9;

    /// <summary>The control the focus goes to when this node's panel comes up, or when nothing else has the focus.</summary>
    public IPressable? DefaultFocus { get; set; }

    /// <summary>Binds a key; the action runs and the key goes no further.</summary>
    public KeyBindings On(Key key, Action action, KeyMods mods = KeyMods.None, bool repeat = false) =>
        On(key, _ => { action(); return true; }, mods, repeat);

    /// <summary>Binds a key to a handler that answers whether it took the key (else it goes on to the bindings below).</summary>
    public KeyBindings On(Key key, Func<KeyPress, bool> handler, KeyMods mods = KeyMods.None, bool repeat = false)
    {
        _keys.Add((key, mods, repeat, handler));
        return this;
    }

    /// <summary>Binds keys to a button: the key presses it, the way a tap does (the button's own checks apply).</summary>
    public KeyBindings Press(Button button, params Key[] keys)
    {
        foreach (var key in keys) On(key, () => button.Press());
        return this;
    }

    /// <summary>Binds a key with modifiers (Ctrl+, say) to a button, as <see cref="Press(Button, Key[])"/> does.</summary>
    public KeyBindings Press(Button button, Key key, KeyMods mods) => On(key, () => button.Press(), mods);

    /// <summary>Offers a key to the bindings in the order they were made; true when one took it.</summary>
    internal bool Handle(KeyPress press)
    {
        for (int i = 0; i < _keys.Count; i++)
        {
            var (key, mods, repeat, handler) = _keys[i];
            if (key != press.Key || mods != press.Mods || (press.Repeat && !repeat)) continue;
            if (handler(press)) return true;
        }
        return false;
    }
}
