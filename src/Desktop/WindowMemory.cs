using System.Globalization;
using Tavori.Engine;
using Tavori.Engine.Rendering;

namespace Tavori.Desktop;

/// <summary>Where the window is when it is not fullscreen (its inside, in desktop pixels), and whether it is fullscreen.</summary>
public readonly record struct WindowPlacement(PixelRect Window, bool Fullscreen)
{
    /// <summary>
    /// The placement on the screen it is shown on now: a window larger than <paramref name="screen"/> is
    /// scaled down to fit it, keeping its shape, and a window reaching past an edge is moved inside.
    /// </summary>
    public WindowPlacement FittedTo(PixelRect screen)
    {
        var w = Window;
        int width = w.W, height = w.H;
        if (width > screen.W || height > screen.H)
        {
            // The side that overflows more takes the screen's length exactly; the other follows in whole pixels.
            if ((long)screen.W * height < (long)screen.H * width)
                (width, height) = (screen.W, (int)Math.Max(1, (long)height * screen.W / width));
            else
                (width, height) = ((int)Math.Max(1, (long)width * screen.H / height), screen.H);
        }
        int x = Math.Clamp(w.X, screen.X, screen.Right - width);
        int y = Math.Clamp(w.Y, screen.Y, screen.Bottom - height);
        return this with { Window = new PixelRect(x, y, width, height) };
    }

    /// <summary>Of the displays (the first one is the primary), the one the window's centre is on, else the primary.</summary>
    public int DisplayOf(IReadOnlyList<PixelRect> displays)
    {
        int cx = Window.X + Window.W / 2, cy = Window.Y + Window.H / 2;
        for (int i = 0; i < displays.Count; i++)
            if (cx >= displays[i].X && cx < displays[i].Right && cy >= displays[i].Y && cy < displays[i].Bottom) return i;
        return 0;
    }
}

/// <summary>
/// The window's size, place and fullscreen state, kept across runs in window.json in the data folder: a
/// store of its own beside the game's preferences, saved the same safe way.
/// </summary>
internal sealed class WindowMemory
{
    public const string FileName = "window.json";
    private const string KeyX = "x", KeyY = "y", KeyWidth = "width", KeyHeight = "height", KeyFullscreen = "fullscreen";

    private readonly FilePrefStore _store;
    private WindowPlacement? _stored;

    public WindowMemory(string folder, LogSink? log)
    {
        _store = new FilePrefStore(Path.Combine(folder, FileName), log);
        _stored = Read(_store);
    }

    public string FilePath => _store.FilePath;

    /// <summary>What the last run left, or null when nothing usable was kept.</summary>
    public WindowPlacement? Remembered => _stored;

    /// <summary>Keeps the placement unless it is the one kept already; false when the save failed.</summary>
    public bool Save(WindowPlacement p)
    {
        if (p == _stored) return true;
        _store.SetString(KeyX, Text(p.Window.X));
        _store.SetString(KeyY, Text(p.Window.Y));
        _store.SetString(KeyWidth, Text(p.Window.W));
        _store.SetString(KeyHeight, Text(p.Window.H));
        _store.SetString(KeyFullscreen, p.Fullscreen ? "1" : "0");
        if (!_store.Save()) return false;
        _stored = p;
        return true;
    }

    /// <summary>The kept placement, or null when a value is missing or not a sensible number.</summary>
    internal static WindowPlacement? Read(IPrefStore store)
    {
        static int? Number(IPrefStore s, string key, int min) =>
            int.TryParse(s.GetString(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= 1_000_000
                ? n : null;
        if (Number(store, KeyX, -1_000_000) is not { } x || Number(store, KeyY, -1_000_000) is not { } y
            || Number(store, KeyWidth, 1) is not { } w || Number(store, KeyHeight, 1) is not { } h) return null;
        bool full = store.GetString(KeyFullscreen) == "1";
        return new WindowPlacement(new PixelRect(x, y, w, h), full);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
