namespace Tavori.Engine;

/// <summary>Advances every playing sequence once per frame.</summary>
public sealed class TweenManager
{
    private readonly Host _host;
    private readonly List<Sequence> _live = new();
    private readonly List<Sequence> _stepping = new();

    internal TweenManager(Host host) => _host = host;

    public Sequence NewSequence() => new(this);

    public int LiveCount => _live.Count;

    internal void Add(Sequence s) { _live.Add(s); _host.MarkDirty(); }
    internal void Remove(Sequence s) => _live.Remove(s);

    public void KillAll()
    {
        foreach (var s in _live.ToArray()) s.Kill();
    }

    internal void Advance(float dt)
    {
        if (_live.Count == 0) return;
        // Sequences played during this pass start advancing next frame.
        _stepping.Clear();
        _stepping.AddRange(_live);
        foreach (var s in _stepping) s.Advance(dt);
        // Not kept: finished sequences would keep what they moved (a scene since left) alive.
        _stepping.Clear();
        _host.MarkDirty();
    }
}
