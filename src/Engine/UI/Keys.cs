namespace Tavori.Engine;

/// <summary>
/// A key of the keyboard. Letters are named by what the layout prints on them; digits, the keypad and the
/// other keys by their place. The keypad has keys of its own (<see cref="Pad0"/> to <see cref="Pad9"/>),
/// whatever num-lock says.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Pad0, Pad1, Pad2, Pad3, Pad4, Pad5, Pad6, Pad7, Pad8, Pad9,
    Enter, Space, Escape, Tab, Backspace, Delete, Insert,
    Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Comma,
}

/// <summary>Modifier keys held with a key (left and right alike).</summary>
[Flags]
public enum KeyMods
{
    None = 0,
    Shift = 1,
    Ctrl = 2,
    Alt = 4,
}

/// <summary>One key going down; <see cref="Repeat"/> when the system repeats a held key.</summary>
public readonly record struct KeyPress(Key Key, KeyMods Mods = KeyMods.None, bool Repeat = false)
{
    /// <summary>The digit 0..9 of a top-row or keypad digit key, else −1.</summary>
    public int Digit => Key switch
    {
        >= Key.D0 and <= Key.D9 => Key - Key.D0,
        >= Key.Pad0 and <= Key.Pad9 => Key - Key.Pad0,
        _ => -1,
    };

    public bool IsPad => Key is >= Key.Pad0 and <= Key.Pad9;

    public override string ToString() =>
        (Mods.HasFlag(KeyMods.Ctrl) ? "Ctrl+" : "") + (Mods.HasFlag(KeyMods.Alt) ? "Alt+" : "")
        + (Mods.HasFlag(KeyMods.Shift) ? "Shift+" : "") + Key + (Repeat ? " (repeat)" : "");
}
