using System.Numerics;

namespace Tavori.Engine;

/// <summary>
/// One motion on a sequence's timeline. Its start value is read when the timeline first reaches its
/// start time; at its end time it lands exactly on its end value.
/// </summary>
public abstract class Tween
{
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    internal bool Begun;
    internal bool Completed;

    protected Tween(float duration) => Duration = Math.Max(0, duration);

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Reads the start value.</summary>
    protected internal abstract void Begin();

    /// <summary>Applies the value at local time t (0..Duration).</summary>
    protected internal abstract void Apply(float t);

    protected float Progress(float t) => Duration <= 0 ? 1 : Easing.Apply(Ease, Math.Clamp(t / Duration, 0, 1));

    public static Tween Move(Node node, Vector3 target, float duration) => new MoveTween(node, target, duration, local: false);
    public static Tween LocalMove(Node node, Vector3 target, float duration) => new MoveTween(node, target, duration, local: true);
    public static Tween Scale(Node node, Vector3 target, float duration) => new ScaleTween(node, target, duration);
    public static Tween Scale(Node node, float target, float duration) => new ScaleTween(node, new Vector3(target), duration);
    public static Tween PunchScale(Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        new PunchScaleTween(node, punch, duration, vibrato, elasticity);
    public static Tween Float(float from, float to, float duration, Action<float> setter) => new FloatTween(() => from, setter, to, duration);
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => new FloatTween(getter, setter, end, duration);
}

internal sealed class MoveTween(Node node, Vector3 target, float duration, bool local) : Tween(duration)
{
    private Vector3 _from;

    protected internal override void Begin() => _from = local ? node.LocalPosition : node.Position;

    protected internal override void Apply(float t)
    {
        if (node.IsDestroyed) return;
        var v = t >= Duration ? target : Vector3.Lerp(_from, target, Progress(t));
        if (local) node.LocalPosition = v; else node.Position = v;
    }
}

internal sealed class ScaleTween(Node node, Vector3 target, float duration) : Tween(duration)
{
    private Vector3 _from;

    protected internal override void Begin() => _from = node.LocalScale;

    protected internal override void Apply(float t)
    {
        if (node.IsDestroyed) return;
        node.LocalScale = t >= Duration ? target : Vector3.Lerp(_from, target, Progress(t));
    }
}

internal sealed class FloatTween(Func<float> getter, Action<float> setter, float end, float duration) : Tween(duration)
{
    private float _from;

    protected internal override void Begin() => _from = getter();

    protected internal override void Apply(float t) =>
        setter(t >= Duration ? end : _from + (end - _from) * Progress(t));
}

/// <summary>
/// Punch of the scale: k = max(2, floor(vibrato × duration)) legs; leg j lasts 2·d·(j+1)/(k·(k+1)) and
/// ends at s0 + o(j): o(0) = p; o(j) = −(1 − j/k)·e·p for odd j, (1 − j/k)·p for even j; o(k−1) = 0.
/// Within a leg the scale follows the tween's curve from the previous leg's end.
/// </summary>
public sealed class PunchScaleTween : Tween
{
    private readonly Node _node;
    private readonly Vector3 _punch;
    private readonly float[] _legEnd;     // cumulative end time of each leg
    private readonly Vector3[] _offset;   // offset at the end of each leg
    private Vector3 _s0;

    public PunchScaleTween(Node node, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _node = node;
        _punch = punch;
        int k = LegCount(duration, vibrato);
        _legEnd = new float[k];
        _offset = new Vector3[k];
        float acc = 0;
        for (int j = 0; j < k; j++)
        {
            acc += 2f * Duration * (j + 1) / (k * (k + 1));
            _legEnd[j] = acc;
            _offset[j] = Offset(j, k, punch, elasticity);
        }
        _legEnd[k - 1] = Duration;
    }

    public static int LegCount(float duration, int vibrato) => Math.Max(2, (int)MathF.Floor(vibrato * duration));

    private static Vector3 Offset(int j, int k, Vector3 p, float e)
    {
        if (j == 0) return p;
        if (j == k - 1) return Vector3.Zero;
        float f = 1f - (float)j / k;
        return (j % 2 == 1) ? -f * e * p : f * p;
    }

    public int Legs => _legEnd.Length;

    protected internal override void Begin() => _s0 = _node.LocalScale;

    protected internal override void Apply(float t)
    {
        if (_node.IsDestroyed) return;
        if (t >= Duration) { _node.LocalScale = _s0; return; }
        int j = 0;
        while (j < _legEnd.Length - 1 && t > _legEnd[j]) j++;
        float legStart = j == 0 ? 0 : _legEnd[j - 1];
        float legLen = _legEnd[j] - legStart;
        var from = j == 0 ? Vector3.Zero : _offset[j - 1];
        float u = legLen <= 0 ? 1 : Easing.Apply(Ease, (t - legStart) / legLen);
        _node.LocalScale = _s0 + Vector3.Lerp(from, _offset[j], u);
    }
}
