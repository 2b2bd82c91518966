namespace Tavori.Engine;

/// <summary>What a routine yields: null waits one frame; these wait longer.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running iterator. Resumed once per frame: its first step runs when started, each later step in the
/// frame its wait ends.
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator<object?> Body;
    internal readonly Node? Owner;
    internal float WaitLeft;
    internal Func<bool>? Until;
    internal Routine? Inner;

    internal Routine(IEnumerator<object?> body, Node? owner)
    {
        Body = body;
        Owner = owner;
    }

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs steps until the routine waits; returns false when it has ended.</summary>
    internal bool Advance()
    {
        while (true)
        {
            if (IsDone) return false;
            if (Inner is { } inner)
            {
                if (!inner.IsDone) return true;
                Inner = null;
            }
            if (!Body.MoveNext()) { IsDone = true; return false; }
            switch (Body.Current)
            {
                case null: return true;
                case WaitSeconds w: WaitLeft = w.Seconds; return true;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    Until = u.Condition;
                    return true;
                case Routine r: Inner = r; if (r.IsDone) { Inner = null; continue; } return true;
                default: return true;
            }
        }
    }
}
