namespace Tavori.Engine;

public enum TextEffectKind { Wave, Pop, FadeIn }

/// <summary>
/// A replayable per-letter animation of the node's <see cref="Text"/>: each letter starts
/// <see cref="LetterDelay"/> after the previous and moves for <see cref="LetterDuration"/>.
/// The window asks <see cref="Letter"/> for each letter's offset, scale and opacity.
/// </summary>
public sealed class TextEffect : Component
{
    private float _time = -1;

    public TextEffectKind Kind { get; set; } = TextEffectKind.Wave;
    public float LetterDelay { get; set; } = 0.06f;
    public float LetterDuration { get; set; } = 0.4f;
    /// <summary>Height of the wave / pop, in the label's local units.</summary>
    public float Amplitude { get; set; } = 30;

    public bool IsPlaying { get; private set; }
    public int Replays { get; private set; }

    /// <summary>Starts again from the first letter.</summary>
    public void Replay()
    {
        _time = 0;
        IsPlaying = true;
        Replays++;
        Host.MarkDirty();
    }

    public void Stop()
    {
        IsPlaying = false;
        _time = -1;
        Host.MarkDirty();
    }

    private int Letters => Node.Get<Text>()?.Length ?? 0;

    public override float WakeIn => IsPlaying ? 0 : float.PositiveInfinity;

    protected internal override void Update(float dt)
    {
        if (!IsPlaying) return;
        _time += dt;
        Host.MarkDirty();
        if (_time >= LetterDelay * Math.Max(0, Letters - 1) + LetterDuration) { IsPlaying = false; _time = -1; }
    }

    /// <summary>Letter i's vertical offset (local units, up), scale and opacity now.</summary>
    public (float dy, float scale, float alpha) Letter(int i)
    {
        if (!IsPlaying) return (0, 1, 1);
        float t = (_time - i * LetterDelay) / LetterDuration;
        if (t <= 0) return Kind == TextEffectKind.FadeIn ? (0, 1, 0) : (0, 1, 1);
        if (t >= 1) return (0, 1, 1);
        float bump = MathF.Sin(t * MathF.PI);
        return Kind switch
        {
            TextEffectKind.Wave => (bump * Amplitude, 1 + 0.15f * bump, 1),
            TextEffectKind.Pop => (0, 1 + 0.5f * bump, 1),
            _ => (0, 1, t),
        };
    }
}
