using System.Numerics;
using Tavori.Engine;

// Class-wide game state (GameCtrl, AnimCtrl, Numbers) is shared: game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tavori.Game.Tests;

/// <summary>A headless game: a host with a fixed step, memory preferences, a seeded random source and a screen size.</summary>
public sealed class TestGame
{
    public Host Host { get; }
    public MemoryPrefStore Prefs { get; }
    /// <summary>Every sound the game started, with its frame.</summary>
    public RecordingAudioBackend Audio { get; }
    /// <summary>The data files the game opened besides the record's store ("settings.json"), by name.</summary>
    public Dictionary<string, IPrefStore> Files { get; }

    private TestGame(Host host, MemoryPrefStore prefs, RecordingAudioBackend audio, Dictionary<string, IPrefStore> files)
    {
        Host = host;
        Prefs = prefs;
        Audio = audio;
        Files = files;
    }

    public static TestGame Start(string? scene = null, int seed = 1, int width = 1080, int height = 1920,
        MemoryPrefStore? prefs = null, string language = "en", bool online = true, string? dataFolder = null,
        Func<LogSink, IPrefStore>? store = null, Func<string, LogSink, IPrefStore>? files = null, Action? registered = null)
    {
        prefs ??= new MemoryPrefStore();
        var services = new Services
        {
            Random = new SeededRandom(seed),
            Prefs = prefs,
            SystemLanguage = language,
            InternetReachable = () => online,
            DataFolder = dataFolder,
        };
        // A store made on the game's own log, as the window makes its file store (Prefs then stays unused).
        if (store != null) services.Prefs = store(services.Log);
        // Data files of their own: memory stores unless the test gives them (kept by name, opened once).
        var opened = new Dictionary<string, IPrefStore>(StringComparer.Ordinal);
        services.OpenStore = name =>
        {
            if (!opened.TryGetValue(name, out var file))
                opened[name] = file = files?.Invoke(name, services.Log) ?? new MemoryPrefStore();
            return file;
        };
        var host = new Host(services) { ScreenSize = new Vector2(width, height) };
        var audio = new RecordingAudioBackend();
        host.Audio.Backend = audio;
        if (registered is null) GameBoot.Start(host, scene);
        else
        {
            // What a feature registers at start-up (a settings toggle) goes in between.
            GameBoot.Register(host);
            registered();
            Assert.True(host.LoadScene(scene ?? GameBoot.StartScene));
        }
        return new TestGame(host, prefs, audio, opened);
    }

    public IReadOnlyList<string> Log => Host.Services.Log.Lines;

    /// <summary>Names of the effects started since frame <paramref name="from"/>, in order.</summary>
    public IReadOnlyList<string> EffectsSince(long from) =>
        Audio.Effects.Where(e => e.frame >= from).Select(e => e.name).ToList();

    public void RunFrames(int n) => Host.RunFrames(n);
    public void RunFor(float seconds) => Host.RunFor(seconds);
    public int RunUntil(Func<bool> condition, int maxFrames = 6000) => Host.RunUntil(condition, maxFrames);

    public Node Node(string name) =>
        Host.Find(name) ?? throw new InvalidOperationException($"no node named {name}");

    public Node Path(string path) =>
        Host.FindPath(path) ?? throw new InvalidOperationException($"no node at {path}");

    public string Text(string name) => Node(name).Require<Text>().Value;

    /// <summary>Screen pixel (top-left origin) at the centre of the node's rectangle.</summary>
    public Vector2 ScreenPointOf(Node node)
    {
        var r = node.WorldRect;
        return Host.Camera.WorldToScreen(new Vector2(r.X + r.W / 2, r.Y + r.H / 2));
    }

    public Vector2 ScreenPointOf(string name) => ScreenPointOf(Node(name));

    /// <summary>Press, hold a frame, release: a tap as the mouse gives it.</summary>
    public void Tap(Vector2 screen)
    {
        Host.Pointer.Feed(screen, false);
        Host.Pointer.Feed(screen, true);
        Host.Step(Host.FixedStep);
        Host.Pointer.Feed(screen, false);
        Host.Step(Host.FixedStep);
    }

    public void Tap(string name) => Tap(ScreenPointOf(name));

    /// <summary>One key press, dispatched in the next frame as the window's are.</summary>
    public void Key(Key key, KeyMods mods = KeyMods.None)
    {
        Host.Keyboard.Feed(key, mods);
        Host.Step(Host.FixedStep);
    }

    /// <summary>
    /// Presses keys one frame apart, as the window queues them: "1 F Esc Enter Ctrl+Z Shift+Tab Pad7".
    /// Digits are the top row's, letters the keys printed with them, the rest the engine's key names.
    /// </summary>
    public void Keys(string keys)
    {
        foreach (var token in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Host.Keyboard.Feed(ParseKey(token));
            Host.Step(Host.FixedStep);
        }
    }

    public static KeyPress ParseKey(string token)
    {
        var mods = KeyMods.None;
        while (token.Contains('+') && token.Length > 1)
        {
            var mod = token[..token.IndexOf('+')];
            mods |= mod switch { "Ctrl" => KeyMods.Ctrl, "Shift" => KeyMods.Shift, "Alt" => KeyMods.Alt, _ => throw new ArgumentException(mod) };
            token = token[(token.IndexOf('+') + 1)..];
        }
        var key = token switch
        {
            "Esc" => Engine.Key.Escape,
            { Length: 1 } when char.IsDigit(token[0]) => Engine.Key.D0 + (token[0] - '0'),
            _ => Enum.Parse<Key>(token),
        };
        return new KeyPress(key, mods);
    }

    /// <summary>Press and release at one point; <paramref name="clicks"/> is the system's count (2: a double-click's second).</summary>
    public void Click(Vector2 screen, int clicks = 1)
    {
        Host.Pointer.Feed(screen, false);
        Host.Pointer.Feed(screen, true, clicks);
        Host.Step(Host.FixedStep);
        Host.Pointer.Feed(screen, false);
        Host.Step(Host.FixedStep);
    }

    /// <summary>The focused control's node path while the focus ring shows, else "-".</summary>
    public string Focused => Host.Focus.RingShown ? Host.Focus.Current!.Node.Path : "-";

    /// <summary>Press at one point, move in steps (a frame each), release at the other.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Host.Pointer.Feed(from, false);
        Host.Pointer.Feed(from, true);
        Host.Step(Host.FixedStep);
        for (int i = 1; i <= steps; i++)
        {
            Host.Pointer.Feed(Vector2.Lerp(from, to, i / (float)steps), true);
            Host.Step(Host.FixedStep);
        }
        Host.Pointer.Feed(to, false);
        Host.Step(Host.FixedStep);
    }
}
