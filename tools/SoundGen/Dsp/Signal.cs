namespace SoundGen.Dsp;

/// <summary>Envelopes, pitches and a seeded noise source. Every shape starts and ends at zero, so nothing clicks.</summary>
public static class Signal
{
    public const double Tau = Math.PI * 2;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>0 → 1 along a raised cosine.</summary>
    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>
    /// A struck sound: a smooth attack, an exponential decay with time constant <paramref name="decay"/>,
    /// and a smooth release over the last <paramref name="release"/> seconds of <paramref name="length"/>.
    /// </summary>
    public static double Perc(double t, double attack, double decay, double length, double release = 0.03)
    {
        if (t < 0 || t >= length) return 0;
        double a = attack > 0 ? Smooth(t / attack) : 1;
        double d = Math.Exp(-t / decay);
        double r = Smooth((length - t) / release);
        return a * d * r;
    }

    /// <summary>A held sound: smooth attack, full level, smooth release ending at <paramref name="length"/>.</summary>
    public static double Hold(double t, double attack, double release, double length)
    {
        if (t < 0 || t >= length) return 0;
        return Smooth(t / attack) * Smooth((length - t) / release);
    }

    /// <summary>A hump: 0 at both ends, 1 at <paramref name="peakAt"/> (a fraction of the length).</summary>
    public static double Hump(double t, double length, double peakAt = 0.5)
    {
        if (t <= 0 || t >= length) return 0;
        double x = t / length;
        return x < peakAt ? Smooth(x / peakAt) : Smooth((1 - x) / (1 - peakAt));
    }
}

/// <summary>Uniform noise from a fixed seed (xorshift), the same on every run.</summary>
public sealed class Noise(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    /// <summary>−1 ≤ x &lt; 1.</summary>
    public double Bipolar() => Next() / 2147483648.0 - 1;

    /// <summary>0 ≤ x &lt; 1.</summary>
    public double Unit() => Next() / 4294967296.0;

    public int Range(int from, int to) => from + (int)(Unit() * (to - from));
}

/// <summary>A state-variable filter (Chamberlin, two passes a sample for stability up to a quarter of the rate).</summary>
public sealed class Svf
{
    private double _low, _band;

    /// <summary>Filters one sample at cutoff <paramref name="hz"/> and damping <paramref name="q"/> (0.1 sharp … 1.4 soft).</summary>
    public (double low, double band, double high) Step(double x, double hz, double q)
    {
        double f = 2 * Math.Sin(Math.PI * Math.Min(hz, Track.Rate / 4.5) / (2 * Track.Rate));
        double high = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            _low += f * _band;
            high = x - _low - q * _band;
            _band += f * high;
        }
        return (_low, _band, high);
    }
}
