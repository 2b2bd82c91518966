namespace Tavori.Engine;

/// <summary>
/// Behaviour attached to a node. <see cref="Awake"/> runs when added, <see cref="Start"/> before the
/// component's first frame step, <see cref="Update"/> once per frame while the node is shown in the
/// hierarchy and enabled.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; internal set; } = null!;
    public Host Host => Node.Host;
    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; Host.MarkDirty(); } }
    }
    internal bool Started;
    internal bool Destroyed;

    public bool IsDestroyed => Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update(float dt) { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Seconds until this component next needs a frame step to change anything: 0 = every frame,
    /// <see cref="float.PositiveInfinity"/> = only after input. The window rests while every live
    /// component answers above 0. Components without a frame step of their own answer infinity.
    /// </summary>
    public virtual float WakeIn => float.PositiveInfinity;

    /// <summary>Starts a routine owned by this component's node; it stops when the node is destroyed.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Host.StartRoutine(routine, Node);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, unless the node is destroyed first.</summary>
    public void Invoke(Action action, float seconds) => Host.Delay(seconds, action, Node);

    public T? GetComponent<T>() where T : class => Node.Get<T>();
}
