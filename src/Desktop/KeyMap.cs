using Tavori.Engine;

namespace Tavori.Desktop;

/// <summary>
/// SDL's key codes to the engine's keys. Letters follow the layout (the key code), falling back to the key's
/// place when the layout prints no Latin letter there; every other key goes by its place (the scan code), so
/// the digits and the keypad are the same keys on every layout.
/// </summary>
internal static class KeyMap
{
    // SDL scan codes.
    private const int ScanA = 4, ScanZ = 29, Scan1 = 30, Scan9 = 38, Scan0 = 39;
    private const int ScanReturn = 40, ScanEscape = 41, ScanBackspace = 42, ScanTab = 43, ScanSpace = 44;
    private const int ScanF1 = 58, ScanF12 = 69;
    private const int ScanInsert = 73, ScanHome = 74, ScanPageUp = 75, ScanDelete = 76, ScanEnd = 77, ScanPageDown = 78;
    private const int ScanRight = 79, ScanLeft = 80, ScanDown = 81, ScanUp = 82;
    private const int ScanPadEnter = 88, ScanPad1 = 89, ScanPad9 = 97, ScanPad0 = 98;
    private const int ScanComma = 54;

    // SDL modifier bits, left and right.
    private const int ModShift = 0x0001 | 0x0002, ModCtrl = 0x0040 | 0x0080, ModAlt = 0x0100 | 0x0200;

    public static Key FromSdl(int scancode, int sym)
    {
        if (sym is >= 'a' and <= 'z') return Key.A + (sym - 'a');
        // The comma by what the layout prints; by its place only where the layout prints no Latin sign there.
        if (sym == ',') return Key.Comma;
        return scancode switch
        {
            >= ScanA and <= ScanZ => Key.A + (scancode - ScanA),
            >= Scan1 and <= Scan9 => Key.D1 + (scancode - Scan1),
            Scan0 => Key.D0,
            ScanReturn or ScanPadEnter => Key.Enter,
            ScanEscape => Key.Escape,
            ScanBackspace => Key.Backspace,
            ScanTab => Key.Tab,
            ScanSpace => Key.Space,
            >= ScanF1 and <= ScanF12 => Key.F1 + (scancode - ScanF1),
            ScanInsert => Key.Insert,
            ScanHome => Key.Home,
            ScanPageUp => Key.PageUp,
            ScanDelete => Key.Delete,
            ScanEnd => Key.End,
            ScanPageDown => Key.PageDown,
            ScanRight => Key.Right,
            ScanLeft => Key.Left,
            ScanDown => Key.Down,
            ScanUp => Key.Up,
            >= ScanPad1 and <= ScanPad9 => Key.Pad1 + (scancode - ScanPad1),
            ScanPad0 => Key.Pad0,
            ScanComma when sym is > 0x7F and < 0x40000000 => Key.Comma,
            _ => Key.None,
        };
    }

    public static KeyMods ModsFromSdl(int mod) =>
        ((mod & ModShift) != 0 ? KeyMods.Shift : 0) | ((mod & ModCtrl) != 0 ? KeyMods.Ctrl : 0) | ((mod & ModAlt) != 0 ? KeyMods.Alt : 0);
}
