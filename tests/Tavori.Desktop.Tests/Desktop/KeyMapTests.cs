using Tavori.Engine;

namespace Tavori.Desktop.Tests.Desktop;

public class KeyMapTests
{
    [Theory]
    [InlineData(4, 'a', Key.A)]
    [InlineData(20, 'a', Key.A)]            // AZERTY: the key at Q's place prints A
    [InlineData(20, 0x444, Key.Q)]          // a layout without Latin letters: the place decides
    [InlineData(29, 'z', Key.Z)]
    [InlineData(30, '&', Key.D1)]           // digits by place, whatever the layout prints
    [InlineData(38, '9', Key.D9)]
    [InlineData(39, '0', Key.D0)]
    [InlineData(89, 0x40000059, Key.Pad1)]
    [InlineData(95, 0x4000005F, Key.Pad7)]
    [InlineData(97, 0x40000061, Key.Pad9)]
    [InlineData(98, 0x40000062, Key.Pad0)]
    [InlineData(40, '\r', Key.Enter)]
    [InlineData(88, 0x40000058, Key.Enter)] // the keypad's Enter is Enter
    [InlineData(41, 27, Key.Escape)]
    [InlineData(42, 8, Key.Backspace)]
    [InlineData(43, 9, Key.Tab)]
    [InlineData(44, ' ', Key.Space)]
    [InlineData(74, 0x4000004A, Key.Home)]
    [InlineData(79, 0x4000004F, Key.Right)]
    [InlineData(80, 0x40000050, Key.Left)]
    [InlineData(81, 0x40000051, Key.Down)]
    [InlineData(82, 0x40000052, Key.Up)]
    [InlineData(58, 0x4000003A, Key.F1)]
    [InlineData(54, ',', Key.Comma)]
    [InlineData(16, ',', Key.Comma)]        // AZERTY: the comma is at M's place
    [InlineData(54, ';', Key.None)]         // AZERTY: the US comma's place prints a semicolon
    [InlineData(54, 0x431, Key.Comma)]      // a layout without Latin signs there: the place decides
    [InlineData(227, 0x400000E3, Key.None)] // a modifier alone is no key
    public void Sdl_codes_become_engine_keys(int scancode, int sym, Key expected) =>
        Assert.Equal(expected, KeyMap.FromSdl(scancode, sym));

    [Theory]
    [InlineData(0x0000, KeyMods.None)]
    [InlineData(0x0001, KeyMods.Shift)]
    [InlineData(0x0002, KeyMods.Shift)]
    [InlineData(0x0080, KeyMods.Ctrl)]
    [InlineData(0x0041, KeyMods.Ctrl | KeyMods.Shift)]
    [InlineData(0x0200, KeyMods.Alt)]
    [InlineData(0x1000, KeyMods.None)]      // num-lock is no modifier
    [InlineData(0x2000, KeyMods.None)]      // nor caps-lock
    public void Sdl_modifiers_become_engine_modifiers(int mod, KeyMods expected) =>
        Assert.Equal(expected, KeyMap.ModsFromSdl(mod));
}
