using System.Numerics;

namespace Tavori.Engine;

/// <summary>
/// The frame loop and the world it steps. <see cref="Step"/> is the only clock. Order inside a frame:
/// 0. audio starts its frame (a new set of effects may play; music fades move on);
/// 1. pointer samples are dispatched (taps, drags, pointer enter), then key presses;
/// 2. tween sequences advance;
/// 3. routines and delayed calls that are due run;
/// 4. components added since the last frame get their first-frame step, then every live component its
///    frame step (in the order the components were added).
/// At the end of the frame the pointer's hover and the keyboard focus are looked at again and the focus rings
/// placed. Work queued during a frame (a new routine's later steps, a new sequence, a new component's steps)
/// runs in the next frame.
/// </summary>
public sealed class Host
{
    private readonly List<Node> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _newRoutines = new();
    private readonly List<(float due, Action action, Node? owner)> _delays = new();
    private bool _inFrame;

    public Host(Services? services = null)
    {
        Services = services ?? new Services();
        Tweens = new TweenManager(this);
        Pointer = new PointerInput(this);
        Keyboard = new KeyboardInput(this);
        Focus = new Focus(this);
        Camera = new Camera();
        Resources = new ResourceCache();
        Audio = new AudioService(new SilentAudioBackend(), Services.Log);
    }

    public Services Services { get; }
    public TweenManager Tweens { get; }
    public PointerInput Pointer { get; }
    public KeyboardInput Keyboard { get; }
    public Focus Focus { get; }
    public Camera Camera { get; }
    public ResourceCache Resources { get; }
    /// <summary>Effects and music; silent until the window gives it a back end.</summary>
    public AudioService Audio { get; }
    public SceneRegistry Scenes { get; } = new();
    public IRandom Random => Services.Random;

    /// <summary>Seconds since start, advanced only by <see cref="Step"/>.</summary>
    public double Time { get; private set; }
    public long FrameCount { get; private set; }
    public float LastDelta { get; private set; }

    /// <summary>Name of the scene loaded last ("TitleScene"), or empty.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Set when anything that changes the picture changed; the window clears it after drawing.</summary>
    public bool Dirty { get; private set; } = true;
    public void MarkDirty() { Dirty = true; Changes++; }
    /// <summary>Counts changes to what is drawn; what follows the tree (the hover) looks again only when it moved.</summary>
    internal long Changes { get; private set; }
    public void ClearDirty() => Dirty = false;

    /// <summary>Screen size in pixels, fed by the window or a test; the camera and canvases follow it.</summary>
    public Vector2 ScreenSize
    {
        get => Camera.ScreenSize;
        set { if (Camera.ScreenSize != value) { Camera.ScreenSize = value; MarkDirty(); } }
    }

    public IReadOnlyList<Node> Roots => _roots;

    // ---- roots ----

    internal void AddRoot(Node n) { _roots.Add(n); MarkDirty(); }
    internal void RemoveRoot(Node n) { _roots.Remove(n); }
    internal int RootIndex(Node n) => _roots.IndexOf(n);
    internal void SetRootIndex(Node n, int i)
    {
        _roots.Remove(n);
        _roots.Insert(Math.Clamp(i, 0, _roots.Count), n);
        MarkDirty();
    }

    /// <summary>First node with the name anywhere (depth first over the roots in order).</summary>
    public Node? Find(string name)
    {
        foreach (var r in _roots)
            if (r.FindDeep(name) is { } hit) return hit;
        return null;
    }

    /// <summary>Finds by path from the roots ("Canvas/Panel/Ok").</summary>
    public Node? FindPath(string path)
    {
        int i = path.IndexOf('/');
        string first = i < 0 ? path : path[..i];
        foreach (var r in _roots)
            if (r.Name == first)
                return i < 0 ? r : r.Find(path[(i + 1)..]);
        return null;
    }

    public int CountNodes()
    {
        int n = 0;
        foreach (var r in _roots) n += r.CountNodes();
        return n;
    }

    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) yield return t;
        foreach (var c in _pendingStart)
            if (!c.Destroyed && c is T t && !_components.Contains(c)) yield return t;
    }

    public T? FindFirst<T>() where T : class => FindAll<T>().FirstOrDefault();

    // ---- scenes ----

    /// <summary>A scene is about to be loaded (a switch began): its path. The window decodes its pictures meanwhile.</summary>
    public event Action<string>? Preparing;

    /// <summary>Says that the scene at <paramref name="path"/> is to be loaded soon (before the switch's fade-out).</summary>
    public void Prepare(string path) => Preparing?.Invoke(path);

    /// <summary>
    /// Replaces the current scene: every root not kept across loads is destroyed, then the registered
    /// builder makes the new one. Returns false (and changes nothing) for an unknown path.
    /// </summary>
    public bool LoadScene(string path)
    {
        var build = Scenes.Get(path);
        if (build is null) return false;
        foreach (var r in _roots.ToArray())
            if (!r.Persistent) r.Destroy();
        _delays.RemoveAll(d => d.owner is { IsDestroyed: true });
        // What the pointer and the keys held of the old scene goes with it.
        Pointer.Forget();
        Keyboard.Forget();
        Focus.Forget();
        ActiveSceneName = SceneRegistry.NameOf(path);
        build(this);
        MarkDirty();
        return true;
    }

    // ---- components ----

    internal void RegisterComponent(Component c) => _pendingStart.Add(c);

    // ---- routines and delayed calls ----

    /// <summary>Starts a routine: its first step runs now, later steps once per frame as its waits end.</summary>
    public Routine StartRoutine(IEnumerator<object?> body, Node? owner = null)
    {
        var r = new Routine(body, owner);
        if (!r.Advance()) return r;
        if (_inFrame) _newRoutines.Add(r); else _routines.Add(r);
        return r;
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> have passed (in the frame they pass).</summary>
    public void Delay(float seconds, Action action, Node? owner = null) =>
        _delays.Add(((float)(Time + seconds), action, owner));

    public int LiveRoutines => _routines.Count(r => !r.IsDone) + _newRoutines.Count;

    // ---- the frame ----

    public void Step(float dt)
    {
        if (dt < 0) dt = 0;
        _inFrame = true;
        try
        {
            FrameCount++;
            LastDelta = dt;
            Time += dt;

            Audio.BeginFrame(FrameCount, dt);
            Services.MainThread.Drain();
            RefreshCanvases();
            Pointer.Dispatch();
            Keyboard.Dispatch();
            Tweens.Advance(dt);
            RunRoutines(dt);
            RunDelays();
            RunComponents(dt);
            Pointer.EndFrame();
            Focus.EndFrame();
        }
        finally
        {
            _inFrame = false;
            if (_newRoutines.Count > 0) { _routines.AddRange(_newRoutines); _newRoutines.Clear(); }
        }
    }

    private (float hh, Vector2 size, Vector2 pos) _cameraSeen;

    /// <summary>Re-fits every canvas when the camera or screen changed since the last frame.</summary>
    public void RefreshCanvases(bool force = false)
    {
        var now = (Camera.HalfHeight, Camera.ScreenSize, Camera.Position);
        if (!force && now == _cameraSeen) return;
        _cameraSeen = now;
        foreach (var r in _roots)
            if (r.Get<Canvas>() is { } c) c.Refresh();
        MarkDirty();
    }

    private void RunRoutines(float dt)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.Owner is { IsDestroyed: true }) { r.IsDone = true; continue; }
            if (r.Inner is { IsDone: false }) continue;
            if (r.WaitLeft > 0)
            {
                r.WaitLeft -= dt;
                // A small tolerance so n frames of 1/n s add up to the wait despite float rounding.
                if (r.WaitLeft > 1e-5f) continue;
                r.WaitLeft = 0;
            }
            if (r.Until is { } until)
            {
                if (!until()) continue;
                r.Until = null;
            }
            r.Advance();
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    private readonly List<(float due, Action action, Node? owner)> _dueDelays = new();

    private void RunDelays()
    {
        if (_delays.Count == 0) return;
        // Due calls in time order; calls queued while running wait for the next frame.
        double now = Time + 1e-6;
        for (int i = _delays.Count - 1; i >= 0; i--)
        {
            if (_delays[i].due > now) continue;
            _dueDelays.Add(_delays[i]);
            _delays.RemoveAt(i);
        }
        if (_dueDelays.Count == 0) return;
        _dueDelays.Reverse();
        if (_dueDelays.Count > 1) StableSortByDue(_dueDelays);
        try
        {
            foreach (var d in _dueDelays)
                if (d.owner is not { IsDestroyed: true }) d.action();
        }
        finally { _dueDelays.Clear(); }
    }

    private static void StableSortByDue(List<(float due, Action action, Node? owner)> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].due > x.due) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    private void RunComponents(float dt)
    {
        if (_pendingStart.Count > 0)
        {
            var starting = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in starting)
            {
                if (c.Destroyed) continue;
                _components.Add(c);
            }
            foreach (var c in starting)
            {
                if (c.Destroyed || c.Started || !c.Node.ActiveInHierarchy) continue;
                c.Started = true;
                c.Start();
            }
        }
        _components.RemoveAll(c => c.Destroyed);
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Destroyed || !c.Enabled || !c.Node.ActiveInHierarchy) continue;
            if (!c.Started) { c.Started = true; c.Start(); if (c.Destroyed) continue; }
            c.Update(dt);
        }
    }

    // ---- tests ----

    public const float FixedStep = 1f / 60f;

    public void RunFrames(int frames, float dt = FixedStep)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    public void RunFor(float seconds, float dt = FixedStep)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-4);
        RunFrames(frames, dt);
    }

    /// <summary>Steps until the condition holds; returns the frames stepped, or throws after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 6000, float dt = FixedStep)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition()) return i;
            Step(dt);
        }
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    // ---- rest ----

    /// <summary>
    /// Seconds until something will change without input: 0 while anything moves (sequences, routines
    /// waiting a frame or a condition, particles, text effects, components that need every frame);
    /// otherwise the nearest timer; infinity when only input can change the picture.
    /// </summary>
    public float SecondsUntilWake()
    {
        if (_pendingStart.Count > 0 || _newRoutines.Count > 0 || Services.MainThread.Pending > 0) return 0;
        if (Tweens.LiveCount > 0 || Audio.IsFading) return 0;
        if (Pointer.IsBusy || Keyboard.IsBusy) return 0;
        float wake = float.PositiveInfinity;
        foreach (var r in _routines)
        {
            if (r.IsDone) continue;
            if (r.WaitLeft > 0 && r.Until is null && r.Inner is null) wake = Math.Min(wake, r.WaitLeft);
            else return 0;
        }
        foreach (var d in _delays) wake = Math.Min(wake, Math.Max(0, (float)(d.due - Time)));
        foreach (var c in _components)
        {
            if (c.Destroyed || !c.Enabled || !c.Node.ActiveInHierarchy) continue;
            float w = c.WakeIn;
            if (w <= 0) return 0;
            if (w < wake) wake = w;
        }
        return wake;
    }
}
