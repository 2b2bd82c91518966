using static SoundGen.Dsp.Signal;

namespace SoundGen.Dsp;

/// <summary>The voices everything is made of: struck bars, bells, an electric piano, plucked strings, pads, bass, drums.</summary>
public static class Instruments
{
    private const double Nyquist = Track.Rate / 2.0;

    // Partials above this are left out: nothing is allowed to fold back below the Nyquist frequency.
    private static bool Audible(double hz) => hz < Nyquist * 0.9;

    /// <summary>Sum of sine partials (frequency ratio, amplitude, decay time constant) under one struck envelope.</summary>
    public static void Partials(Track tr, double at, double hz, double vel, double length,
        (double ratio, double amp, double decay)[] partials, double attack = 0.003)
    {
        var parts = partials.Where(p => Audible(hz * p.ratio)).ToArray();
        tr.Voice(at, length, t =>
        {
            double v = 0;
            foreach (var (ratio, amp, decay) in parts)
                v += amp * Math.Exp(-t / decay) * Math.Sin(Tau * hz * ratio * t);
            return vel * v * Perc(t, attack, 1e9, length, Math.Min(0.05, length / 3));
        });
    }

    public static void Marimba(Track tr, double at, double hz, double vel, double length = 0.9) =>
        Partials(tr, at, hz, vel, length, [(1, 1, 0.38), (3.93, 0.28, 0.09), (9.2, 0.08, 0.025)], attack: 0.002);

    public static void Bell(Track tr, double at, double hz, double vel, double length = 1.6) =>
        Partials(tr, at, hz, vel, length,
            [(1, 1, 0.9), (2, 0.45, 0.55), (2.76, 0.35, 0.4), (5.4, 0.18, 0.2), (8.93, 0.1, 0.12)], attack: 0.002);

    /// <summary>Two-operator FM: a soft electric piano whose brightness falls with its level.</summary>
    public static void EPiano(Track tr, double at, double hz, double vel, double length = 1.8)
    {
        double tine = Audible(hz * 7) ? 0.06 : 0;
        tr.Voice(at, length, t =>
        {
            double index = 1.6 * Math.Exp(-t / 0.3) + 0.25;
            double v = Math.Sin(Tau * hz * t + index * Math.Sin(Tau * hz * t));
            v += tine * Math.Exp(-t / 0.04) * Math.Sin(Tau * hz * 7 * t);
            return vel * 0.7 * v * Perc(t, 0.004, 0.9, length, 0.15);
        });
    }

    /// <summary>A plucked string (Karplus–Strong) from a seeded burst, softened by a low-pass.</summary>
    public static void Pluck(Track tr, double at, double hz, double vel, double length, Noise noise, double brightness = 0.5)
    {
        int n = Math.Max(2, (int)Math.Round(Track.Rate / hz));
        var line = new double[n];
        double lp = 0;
        for (int i = 0; i < n; i++)
        {
            lp += (noise.Bipolar() - lp) * brightness;
            line[i] = lp;
        }
        int samples = (int)Math.Ceiling(length * Track.Rate);
        var out_ = new float[samples];
        double prev = 0;
        int p = 0;
        double damp = 0.996;
        for (int k = 0; k < samples; k++)
        {
            double cur = line[p];
            double next = 0.5 * (cur + prev) * damp;
            prev = cur;
            line[p] = next;
            p = (p + 1) % n;
            double t = k / (double)Track.Rate;
            out_[k] = (float)(vel * cur * Perc(t, 0.002, 1e9, length, 0.06));
        }
        tr.Mix(at, out_);
    }

    /// <summary>A held chord of soft saw-like tones, each doubled a few cents apart so it slowly breathes.</summary>
    public static void Pad(Track tr, double at, double[] hz, double vel, double length, double attack = 0.5, double release = 0.7)
    {
        tr.Voice(at, length, t =>
        {
            double v = 0;
            foreach (var f in hz)
            {
                for (int h = 1; h <= 5; h++)
                {
                    if (!Audible(f * h * 1.003)) break;
                    double amp = 1.0 / Math.Pow(h, 1.6);
                    v += amp * (Math.Sin(Tau * f * h * 0.9985 * t) + Math.Sin(Tau * f * h * 1.0015 * t + h));
                }
            }
            return vel * 0.25 * v / hz.Length * Hold(t, attack, release, length);
        });
    }

    public static void Bass(Track tr, double at, double hz, double vel, double length)
    {
        tr.Voice(at, length, t =>
        {
            double v = Math.Sin(Tau * hz * t) + 0.25 * Math.Sin(Tau * 2 * hz * t) + 0.08 * Math.Sin(Tau * 3 * hz * t);
            return vel * v * Perc(t, 0.008, 0.7, length, 0.06);
        });
    }

    /// <summary>
    /// A thump: a sine whose pitch falls from <paramref name="high"/> towards <paramref name="low"/> Hz (time
    /// constant <paramref name="fall"/>) under a struck envelope.
    /// </summary>
    public static void Thump(Track tr, double at, double vel, double low, double high, double fall,
        double attack, double decay, double length)
    {
        double phase = 0;
        tr.Voice(at, length, t =>
        {
            double f = low + (high - low) * Math.Exp(-t / fall);
            phase += Tau * f / Track.Rate;
            return vel * Math.Sin(phase) * Perc(t, attack, decay, length);
        });
    }

    /// <summary>A soft kick: a sine falling from 110 to 45 Hz.</summary>
    public static void Kick(Track tr, double at, double vel) => Thump(tr, at, vel, 45, 110, 0.035, 0.002, 0.09, 0.3);

    /// <summary>Filtered noise: a hat (high) or shaker (softer attack, band around 5 kHz).</summary>
    public static void Hat(Track tr, double at, double vel, Noise noise, bool shaker = false)
    {
        var f = new Svf();
        double length = shaker ? 0.09 : 0.05;
        tr.Voice(at, length, t =>
        {
            var (_, band, high) = f.Step(noise.Bipolar(), shaker ? 5000 : 7000, 0.7);
            double v = shaker ? band : high;
            return vel * v * (shaker ? Hump(t, length, 0.35) : Perc(t, 0.001, 0.015, length, 0.01));
        });
    }
}
