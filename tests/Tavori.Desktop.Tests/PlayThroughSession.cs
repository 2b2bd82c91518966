using System.Globalization;
using System.Text;
using System.Text.Json;
using Tavori.Desktop.Tests.Window;

namespace Tavori.Desktop.Tests;

/// <summary>One shown node of the window's state report, found by its path.</summary>
public sealed record ShownNode(string Name, string Path, float X, float Y, float W, float H, string? Text)
{
    /// <summary>Live particles of the node's effect (0 without one).</summary>
    public int Particles { get; init; }

    public (int X, int Y) Centre => ((int)(X + W / 2), (int)(Y + H / 2));
}

/// <summary>
/// What the window drew last: its scene, every shown node with an image or a text, in draw order, and what
/// the keys and the pointer left (the last key, the focused control while the ring shows, the hovered one, the cursor).
/// </summary>
public sealed class Shown(string scene, long frame, string? lastTap, IReadOnlyList<ShownNode> nodes)
{
    public string Scene { get; } = scene;
    public long Frame { get; } = frame;
    /// <summary>Path of the node the last tap reached.</summary>
    public string? LastTap { get; } = lastTap;
    public IReadOnlyList<ShownNode> Nodes { get; } = nodes;
    /// <summary>Key presses the game has dispatched.</summary>
    public long KeyCount { get; private init; }
    public string? LastKey { get; private init; }
    public bool KeyTaken { get; private init; }
    /// <summary>Path of the focused control while the focus ring shows.</summary>
    public string? Focus { get; private init; }
    public string? Hover { get; private init; }
    public string? Cursor { get; private init; }

    /// <summary>Nodes whose path ends with <paramref name="suffix"/> ("QuitButton", "Player1Area/Board/NumBase/Num").</summary>
    public IEnumerable<ShownNode> All(string suffix) =>
        Nodes.Where(n => n.Path == suffix || n.Path.EndsWith("/" + suffix, StringComparison.Ordinal));

    public ShownNode? Find(string suffix) => All(suffix).FirstOrDefault();

    public ShownNode this[string suffix] =>
        Find(suffix) ?? throw new InvalidOperationException($"nothing shown at {suffix} in {Scene}; shown: {string.Join(", ", Nodes.Select(n => n.Path))}");

    public bool Has(string suffix) => Find(suffix) != null;

    public string? Text(string suffix) => Find(suffix)?.Text;

    /// <summary>The shell's fade cover is up (a switch or a fade-in is running).</summary>
    public bool Fading => Has("Fade");

    /// <summary>Where everything is and what it says, the running clock left out.</summary>
    public string Signature =>
        string.Join("\n", Nodes.Where(n => n.Name != "TimeText").Select(n => $"{n.Path} {n.X:0} {n.Y:0} {n.W:0} {n.H:0} {n.Text}"));

    public static Shown Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        var nodes = new List<ShownNode>();
        foreach (var n in r.GetProperty("nodes").EnumerateArray())
        {
            var rect = n.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            nodes.Add(new ShownNode(n.GetProperty("name").GetString()!, n.GetProperty("path").GetString()!,
                rect[0], rect[1], rect[2], rect[3], n.TryGetProperty("text", out var t) ? t.GetString() : null)
            {
                Particles = n.TryGetProperty("particles", out var p) ? p.GetInt32() : 0,
            });
        }
        var tap = r.GetProperty("lastTap");
        string? Str(string name) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        return new Shown(r.GetProperty("scene").GetString()!, r.GetProperty("frame").GetInt64(),
            tap.ValueKind == JsonValueKind.String ? tap.GetString() : null, nodes)
        {
            KeyCount = r.TryGetProperty("keys", out var count) ? count.GetInt64() : 0,
            LastKey = Str("lastKey"),
            KeyTaken = r.TryGetProperty("keyTaken", out var taken) && taken.GetBoolean(),
            Focus = Str("focus"),
            Hover = Str("hover"),
            Cursor = Str("cursor"),
        };
    }
}

/// <summary>
/// The real executable under the test display, driven as a player drives it: mouse presses held for a
/// few frames, drags in steps, and after each step a look at the state report and at the window's pixels.
/// </summary>
public sealed class PlayThroughSession : IDisposable
{
    private readonly DesktopRun _run;
    private readonly StringBuilder _steps = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    public ulong Window { get; }
    public int Clicks { get; private set; }
    public int Drags { get; private set; }
    public int Keys { get; private set; }
    public int Shots { get; private set; }
    public int Checks { get; private set; }

    /// <summary>Game seconds per real second; animations end that much sooner.</summary>
    public float TimeScale { get; }
    /// <summary>
    /// The quiet time after which the screen counts as settled: a quarter second of game time, and never
    /// less than a dozen frames at 60 per second, since some progress takes frames that change nothing
    /// drawn (a result dialog steps over its empty rows one frame each).
    /// </summary>
    private readonly TimeSpan _quiet;

    /// <summary>The time scale of the fast play-throughs: whole rounds in seconds.</summary>
    public const float Fast = 16;

    private PlayThroughSession(XServer x, float timeScale, string[] args)
    {
        XDisplay = x.Display;
        TimeScale = timeScale;
        _quiet = TimeSpan.FromSeconds(Math.Max(0.25 / timeScale, 12 / 60.0));
        string[] speed = timeScale == 1 ? [] : ["--time-scale", timeScale.ToString(CultureInfo.InvariantCulture)];
        _run = DesktopRun.Start(x, [.. x.WholeWindow(), .. args, .. speed]);
        _run.WaitForState(s => s.Drawn > 0, seconds: 30);
        Window = _run.WindowId();
        // Keep the whole window on the X screen: what lies outside it is never captured.
        _run.Xdotool("windowmove", Window.ToString(), "0", "0");
    }

    /// <summary>The game at real speed.</summary>
    public static PlayThroughSession Start(XServer x, params string[] args) => new(x, 1, args);

    /// <summary>The game with its clock at <see cref="Fast"/> times real time; input and checks unchanged.</summary>
    public static PlayThroughSession StartFast(XServer x, params string[] args) => new(x, Fast, args);

    /// <summary>The game with its clock at <paramref name="timeScale"/> times real time.</summary>
    public static PlayThroughSession StartAt(XServer x, float timeScale, params string[] args) => new(x, timeScale, args);

    public string DataFolder => _run.DataFolder;
    public string Output => _run.Output;

    public Shown? TryNow()
    {
        try { return File.Exists(_run.StatePath) ? Shown.Parse(File.ReadAllText(_run.StatePath)) : null; }
        catch (IOException) { return null; }
        catch (JsonException) { return null; }
    }

    /// <summary>Polls the state report until <paramref name="condition"/> holds.</summary>
    public Shown WaitFor(Func<Shown, bool> condition, string what, int seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        Shown? last = null;
        while (DateTime.UtcNow < until)
        {
            if (_run.Process.HasExited) throw new InvalidOperationException($"the window exited ({_run.Process.ExitCode}) waiting for {what}\n{Trail()}");
            if ((last = TryNow()) is { } s && condition(s))
            {
                Checks++;
                Step($"seen: {what} (frame {s.Frame})");
                return s;
            }
            Thread.Sleep(15);
        }
        throw new TimeoutException($"not seen within {seconds} s: {what}\nlast state: {last?.Scene} frame {last?.Frame}, last tap {last?.LastTap}\n{last?.Signature}\n{Trail()}");
    }

    /// <summary>Waits until <paramref name="condition"/> holds and nothing on screen moves for a quarter second of game time.</summary>
    public Shown Settled(Func<Shown, bool> condition, string what, int seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var a = WaitFor(s => !s.Fading && condition(s), what, Math.Max(1, (int)(until - DateTime.UtcNow).TotalSeconds));
            Thread.Sleep(_quiet);
            var b = TryNow();
            if (b != null && !b.Fading && condition(b) && b.Signature == a.Signature) return b;
            if (DateTime.UtcNow > until) throw new TimeoutException($"never came to rest: {what}\n{Trail()}");
        }
    }

    private void Step(string line) => _steps.AppendLine($"{_clock.Elapsed.TotalSeconds,6:0.00} s  {line}");

    /// <summary>Every click, drag and sight so far, with the time it came.</summary>
    public string Steps => _steps.ToString();

    private string Trail() => "steps:\n" + _steps + "output:\n" + _run.Output;

    /// <summary>
    /// Clicks until <paramref name="condition"/> is seen: a press during a motion that the report does not
    /// show (a tile turning face up) is refused by the game, and a player simply clicks again.
    /// </summary>
    public Shown ClickUntil(ShownNode node, string why, Func<Shown, bool> condition, string what, int tries = 6)
    {
        for (int i = 1; ; i++)
        {
            Click(node, i == 1 ? why : $"{why}, again");
            try { return WaitFor(condition, what, seconds: i == tries ? 15 : 1); }
            catch (TimeoutException) when (i < tries) { }
        }
    }

    public void Click(ShownNode node, string why)
    {
        var (x, y) = node.Centre;
        Click(x, y, $"{why} ({node.Path})");
    }

    /// <summary>Press, hold for a few frames, release: a frame-sampled mouse misses faster clicks.</summary>
    public void Click(int x, int y, string why)
    {
        Step($"click {x},{y}: {why}");
        _run.Xdotool("mousemove", "--window", Window.ToString(), I(x), I(y), "sleep", "0.05",
            "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        Clicks++;
    }

    /// <summary>A key pressed on the window, by its X name ("y", "Right", "Escape").</summary>
    public void Key(string key, string why) => Press(why, key);

    /// <summary>
    /// Presses keys (xdotool's names: "Tab", "Return", "Escape", "1", "KP_7", "ctrl+z") on the window, a few
    /// frames apart; the window takes the keyboard focus first, as a click on it would give it.
    /// </summary>
    public void Press(string why, params string[] keys)
    {
        Step($"keys {string.Join(" ", keys)}: {why}");
        _run.Xdotool(["windowfocus", Window.ToString(), "key", "--delay", "20", .. keys]);
        Keys += keys.Length;
    }

    /// <summary>Presses one key and waits until the game has dispatched it; returns what it drew then.</summary>
    public Shown KeyAndSee(string why, string key)
    {
        long before = TryNow()?.KeyCount ?? 0;
        Press(why, key);
        return WaitFor(t => t.KeyCount > before, $"key {key} dispatched", seconds: 10);
    }

    /// <summary>Moves the pointer over a point of the window, without pressing.</summary>
    public void Hover(int x, int y, string why)
    {
        Step($"pointer to {x},{y}: {why}");
        _run.Xdotool("mousemove", "--window", Window.ToString(), I(x), I(y));
    }

    /// <summary>The cursor the X server shows now (size, hot spot, a hash of its pixels).</summary>
    public (int W, int H, int HotX, int HotY, int Pixels) CursorShape() => X11.Cursor(XDisplay);

    /// <summary>Waits for the program to end by itself; returns its exit code.</summary>
    public int Exited() => _run.WaitForExit();

    /// <summary>Presses keys until <paramref name="condition"/> is seen (a key during a motion is refused, as a click is).</summary>
    public Shown KeyUntil(string why, string key, Func<Shown, bool> condition, string what, int tries = 6)
    {
        for (int i = 1; ; i++)
        {
            Press(i == 1 ? why : $"{why}, again", key);
            try { return WaitFor(condition, what, seconds: i == tries ? 15 : 1); }
            catch (TimeoutException) when (i < tries) { }
        }
    }

    /// <summary>Press on one point, move there in steps of a frame or two, release.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, string why, int steps = 12)
    {
        Step($"drag {from} -> {to}: {why}");
        var args = new List<string> { "mousemove", "--window", Window.ToString(), I(from.X), I(from.Y), "sleep", "0.05", "mousedown", "1", "sleep", "0.1" };
        for (int i = 1; i <= steps; i++)
        {
            int x = from.X + (to.X - from.X) * i / steps, y = from.Y + (to.Y - from.Y) * i / steps;
            args.AddRange(["mousemove", "--window", Window.ToString(), I(x), I(y), "sleep", "0.03"]);
        }
        args.AddRange(["sleep", "0.1", "mouseup", "1"]);
        _run.Xdotool([.. args]);
        Drags++;
    }

    /// <summary>What the X server shows of the window now.</summary>
    public WindowPicture Shot()
    {
        Shots++;
        return _run.Capture(Window);
    }

    /// <summary>Asks the window to close as a window manager does; returns its exit code.</summary>
    public int Close()
    {
        X11.RequestClose(XDisplay, Window);
        return _run.WaitForExit();
    }

    private string XDisplay { get; }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => _run.Dispose();
}

/// <summary>Measures of a window picture inside a node's rectangle (inset, so borders and shadows do not count).</summary>
public static class Look
{
    private static (int x, int y, int w, int h) Inner(ShownNode n, float inset = 0.15f) =>
        ((int)(n.X + n.W * inset), (int)(n.Y + n.H * inset), Math.Max(1, (int)(n.W * (1 - 2 * inset))), Math.Max(1, (int)(n.H * (1 - 2 * inset))));

    /// <summary>Mean luminance, 0..255.</summary>
    public static double Brightness(WindowPicture pic, ShownNode n)
    {
        var (x, y, w, h) = Inner(n);
        double sum = 0;
        int count = 0;
        for (int j = Math.Max(0, y); j < Math.Min(pic.Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(pic.Width, x + w); i++)
            {
                var p = pic[i, j];
                sum += 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
                count++;
            }
        return count == 0 ? 0 : sum / count;
    }

    /// <summary>Share of pixels that satisfy <paramref name="test"/>.</summary>
    public static double Share(WindowPicture pic, ShownNode n, Func<(byte R, byte G, byte B), bool> test)
    {
        var (x, y, w, h) = Inner(n);
        int all = pic.Count(x, y, w, h, _ => true);
        return all == 0 ? 0 : pic.Count(x, y, w, h, test) / (double)all;
    }

    public static bool NearWhite((byte R, byte G, byte B) p) => p.R > 215 && p.G > 215 && p.B > 215;

    /// <summary>The focus ring's yellow.</summary>
    public static bool RingYellow((byte R, byte G, byte B) p) => p.R > 220 && p.G > 180 && p.B < 120;

    /// <summary>
    /// Share of the pixels in a band <paramref name="from"/> to <paramref name="to"/> pixels outside a node's
    /// rectangle (all four sides) that satisfy <paramref name="test"/>: a ring drawn round it.
    /// </summary>
    public static double Around(WindowPicture pic, ShownNode n, int from, int to, Func<(byte R, byte G, byte B), bool> test)
    {
        int all = 0, hit = 0;
        int x0 = (int)n.X - to, x1 = (int)(n.X + n.W) + to, y0 = (int)n.Y - to, y1 = (int)(n.Y + n.H) + to;
        for (int y = Math.Max(0, y0); y < Math.Min(pic.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(pic.Width, x1); x++)
            {
                bool inner = x >= n.X - from && x < n.X + n.W + from && y >= n.Y - from && y < n.Y + n.H + from;
                if (inner) continue;
                all++;
                if (test(pic[x, y])) hit++;
            }
        return all == 0 ? 0 : hit / (double)all;
    }

    /// <summary>Pixels that stand out from the rectangle's own most common colour: glyphs on a panel.</summary>
    public static double Ink(WindowPicture pic, ShownNode n)
    {
        var (x, y, w, h) = Inner(n, 0.05f);
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (int j = Math.Max(0, y); j < Math.Min(pic.Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(pic.Width, x + w); i++)
                counts[pic[i, j]] = counts.GetValueOrDefault(pic[i, j]) + 1;
        if (counts.Count == 0) return 0;
        var bg = counts.MaxBy(kv => kv.Value).Key;
        int ink = counts.Where(kv => Math.Abs(kv.Key.Item1 - bg.Item1) + Math.Abs(kv.Key.Item2 - bg.Item2) + Math.Abs(kv.Key.Item3 - bg.Item3) > 90)
            .Sum(kv => kv.Value);
        return ink / (double)counts.Values.Sum();
    }
}
