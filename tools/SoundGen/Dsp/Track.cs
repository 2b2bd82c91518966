namespace SoundGen.Dsp;

/// <summary>
/// A mono signal being built up by adding voices. A looping track wraps: what sounds past its end is added
/// at its start, so the last notes' tails carry over the loop point as they would when it repeats.
/// </summary>
public sealed class Track
{
    public const int Rate = 22050;

    public readonly float[] S;
    public readonly bool Loop;

    public Track(double seconds, bool loop)
    {
        S = new float[(int)Math.Round(seconds * Rate)];
        Loop = loop;
    }

    public int Length => S.Length;
    public double Seconds => S.Length / (double)Rate;

    public void Add(long i, double v)
    {
        if (Loop)
        {
            i %= S.Length;
            if (i < 0) i += S.Length;
        }
        else if (i < 0 || i >= S.Length) return;
        S[i] += (float)v;
    }

    /// <summary>Adds f(t) for t from 0 to <paramref name="length"/> seconds, starting at <paramref name="start"/>.</summary>
    public void Voice(double start, double length, Func<double, double> f)
    {
        long i0 = (long)Math.Round(start * Rate);
        int n = (int)Math.Ceiling(length * Rate);
        for (int k = 0; k < n; k++) Add(i0 + k, f(k / (double)Rate));
    }

    /// <summary>Adds a whole rendered signal at <paramref name="start"/> seconds.</summary>
    public void Mix(double start, float[] signal, double gain = 1)
    {
        long i0 = (long)Math.Round(start * Rate);
        for (int k = 0; k < signal.Length; k++) Add(i0 + k, signal[k] * gain);
    }

    /// <summary>16-bit samples scaled so the loudest one is <paramref name="peak"/> of full scale.</summary>
    public short[] ToPcm(double peak)
    {
        float max = 0;
        foreach (var v in S) max = Math.Max(max, Math.Abs(v));
        double scale = max > 0 ? peak / max : 0;
        var pcm = new short[S.Length];
        for (int i = 0; i < S.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(S[i] * scale * 32767, MidpointRounding.ToEven), -32767, 32767);
        return pcm;
    }
}
