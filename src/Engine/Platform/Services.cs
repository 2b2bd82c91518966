namespace Tavori.Engine;

/// <summary>
/// What the game asks of its host. Defaults suit headless runs and tests; the window replaces what the
/// operating system provides.
/// </summary>
public sealed class Services
{
    public LogSink Log { get; } = new();
    public IRandom Random { get; set; } = new SeededRandom();
    public IPrefStore Prefs { get; set; } = new MemoryPrefStore();
    /// <summary>The clipboard (the window: the system's; headless: one of this process alone). Frame loop's thread only.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>
    /// Opens a data file of its own by name ("settings.json"): the window gives a file store in the data folder,
    /// saved as safely as <see cref="Prefs"/>; headless runs get memory stores.
    /// </summary>
    public Func<string, IPrefStore> OpenStore { get; set; } = _ => new MemoryPrefStore();

    /// <summary>Whether the window fills the screen (headless: never).</summary>
    public Func<bool> IsFullscreen { get; set; } = () => false;

    /// <summary>Asks the window to fill the screen or not (taken up at its next frame; headless: nothing happens).</summary>
    public Action<bool> SetFullscreen { get; set; } = _ => { };

    public string Version { get; set; } = "1.0.0";
    /// <summary>Two-letter ISO language of the user interface ("en", "ja").</summary>
    public string SystemLanguage { get; set; } = "en";
    public bool IsDebugBuild { get; set; }
    public Func<bool> InternetReachable { get; set; } = () => true;
    /// <summary>Folder for the game's own files (logs, records kept aside); null = none (headless).</summary>
    public string? DataFolder { get; set; }
    /// <summary>
    /// The local date and time, for the dates the game writes beside what it keeps (a result's day). Never a
    /// clock for play: that is the frame loop's. The window gives the system's; headless runs a fixed day.
    /// </summary>
    public Func<DateTime> Now { get; set; } = () => new DateTime(2026, 1, 1, 12, 0, 0);

    public int TargetFrameRate { get; set; } = 60;
    public int VSyncCount { get; set; } = 1;

    public bool QuitRequested { get; private set; }
    public event Action? QuitHandler;

    public void Quit()
    {
        QuitRequested = true;
        QuitHandler?.Invoke();
    }

    /// <summary>Work posted from other threads, run on the frame loop's thread by <see cref="Host"/>.</summary>
    public MainThreadQueue MainThread { get; } = new();

    private readonly HashSet<string> _missingPictures = new(StringComparer.Ordinal);

    /// <summary>Pictures the window could not load (a missing or damaged file), by path.</summary>
    public IReadOnlyCollection<string> MissingPictures => _missingPictures;

    /// <summary>Raised on the frame loop's thread, once for each picture that could not be loaded.</summary>
    public event Action<string>? PictureMissing;

    /// <summary>
    /// Said by the window when a picture cannot be loaded. Listeners hear of it at the start of the next frame,
    /// never in the middle of drawing.
    /// </summary>
    public void ReportMissingPicture(string path) => MainThread.Post(() =>
    {
        if (_missingPictures.Add(path)) PictureMissing?.Invoke(path);
    });
}

/// <summary>Actions posted from any thread and run at the start of the next frame on the loop's thread.</summary>
public sealed class MainThreadQueue
{
    private readonly Queue<Action> _queue = new();
    private readonly object _gate = new();

    /// <summary>Raised on the posting thread after each post (a resting window wakes on it).</summary>
    public event Action? Posted;

    public void Post(Action action)
    {
        lock (_gate) _queue.Enqueue(action);
        Posted?.Invoke();
    }

    public int Pending { get { lock (_gate) return _queue.Count; } }

    internal void Drain()
    {
        while (true)
        {
            Action next;
            lock (_gate)
            {
                if (_queue.Count == 0) return;
                next = _queue.Dequeue();
            }
            next();
        }
    }
}
