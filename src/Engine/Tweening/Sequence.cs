namespace Tavori.Engine;

/// <summary>
/// A timeline of absolute times starting at 0 when played. Append places at the current end; insert
/// places at a given time; the end is the latest end of everything placed. When one frame carries the
/// timeline past several steps, each runs in time order within that frame (at equal times, tweens land
/// before callbacks, callbacks in the order placed).
/// </summary>
public sealed class Sequence
{
    private readonly List<(float at, Tween tween)> _tweens = new();
    private readonly List<(float at, Action action, int order)> _callbacks = new();
    private readonly TweenManager _manager;
    private int _callbackOrder;
    private int _nextCallback;
    private bool _sorted;

    internal Sequence(TweenManager manager) => _manager = manager;

    /// <summary>Current end of the timeline.</summary>
    public float Duration { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>
    /// Timeline seconds per frame second: 1 plays as placed, 2 in half the time, infinity lands the whole
    /// timeline in the first frame it advances.
    /// </summary>
    public float TimeScale { get; set; } = 1;
    /// <summary>Playing, not yet complete or killed.</summary>
    public bool IsActive => IsPlaying && !IsComplete && !IsKilled;

    public Sequence Append(Tween t) => Insert(Duration, t);

    public Sequence Insert(float at, Tween t)
    {
        _tweens.Add((at, t));
        _sorted = false;
        Duration = Math.Max(Duration, at + t.Duration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action action) => InsertCallback(Duration, action);

    public Sequence InsertCallback(float at, Action action)
    {
        _callbacks.Add((at, action, _callbackOrder++));
        _sorted = false;
        Duration = Math.Max(Duration, at);
        return this;
    }

    public Sequence Play()
    {
        if (IsPlaying || IsKilled) return this;
        IsPlaying = true;
        _manager.Add(this);
        return this;
    }

    /// <summary>Stops where it stands: nothing more moves and no pending step runs.</summary>
    public void Kill()
    {
        if (IsKilled) return;
        IsKilled = true;
        _manager.Remove(this);
    }

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (!_sorted)
        {
            _callbacks.Sort((a, b) => a.at != b.at ? a.at.CompareTo(b.at) : a.order.CompareTo(b.order));
            var ordered = _tweens.OrderBy(t => t.at).ToList();
            _tweens.Clear();
            _tweens.AddRange(ordered);
            _sorted = true;
        }
        float step = TimeScale == 1 ? dt : dt * TimeScale;
        // A frame of no length moves nothing, even at an infinite scale (0 × ∞).
        if (float.IsNaN(step) || step < 0) step = 0;
        float target = Elapsed + step;
        if (target >= Duration) target = Duration;

        // Walk through each callback time passed in this frame, landing the tweens before it.
        while (_nextCallback < _callbacks.Count && _callbacks[_nextCallback].at <= target)
        {
            var (at, action, _) = _callbacks[_nextCallback];
            ApplyTweens(at);
            _nextCallback++;
            action();
            if (IsKilled) return;
        }
        ApplyTweens(target);
        Elapsed = target;
        if (Elapsed >= Duration && _nextCallback >= _callbacks.Count)
        {
            IsComplete = true;
            _manager.Remove(this);
        }
    }

    private void ApplyTweens(float time)
    {
        // Tweens in order of their start, so chained motions on one object hand over in time order.
        foreach (var (at, tw) in _tweens)
        {
            if (tw.Completed || time < at) continue;
            if (!tw.Begun)
            {
                // A tween passed over entirely must still start from the value its predecessor left.
                tw.Begun = true;
                tw.Begin();
            }
            float local = time - at;
            // (at + d) − at can round below d: a tween whose end time has passed lands on its end value.
            if (local >= tw.Duration || time >= at + tw.Duration)
            {
                tw.Apply(tw.Duration);
                tw.Completed = true;
            }
            else tw.Apply(local);
        }
    }
}
