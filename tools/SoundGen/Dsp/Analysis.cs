namespace SoundGen.Dsp;

/// <summary>
/// What can be checked of a sound without hearing it: its level, clipping, offset, that an effect starts
/// and ends in silence, and that a loop joins its end to its start as smoothly as any two neighbouring samples.
/// </summary>
public static class Analysis
{
    public sealed record Report(string Name, double Seconds, double PeakDb, double RmsDb, double Offset,
        double JoinStep, double TypicalStep, double EdgeLevelDb, List<string> Faults)
    {
        public override string ToString() =>
            $"{Name,-22} {Seconds,6:0.00} s  peak {PeakDb,6:0.0} dBFS  rms {RmsDb,6:0.0} dBFS"
            + (JoinStep >= 0 ? $"  join {JoinStep:0.00000} (largest before it {TypicalStep:0.00000}), last/first 50 ms {EdgeLevelDb:+0.0;-0.0} dB" : "")
            + (Faults.Count > 0 ? "  FAULT: " + string.Join("; ", Faults) : "  ok");
    }

    private const int Order = 16, Fit = 4096, Before = 1024;

    /// <summary>Prediction error at the join, and the largest error over the 1024 samples before it.</summary>
    public static (double join, double typical) JoinError(double[] x)
    {
        int n = x.Length;
        double At(long i) => x[(int)(((i % n) + n) % n)];
        // Autocorrelation of the stretch before the join, then Levinson–Durbin for the predictor.
        var r = new double[Order + 1];
        for (int lag = 0; lag <= Order; lag++)
        {
            double sum = 0;
            for (int i = n - Fit + lag; i < n; i++) sum += At(i) * At(i - lag);
            r[lag] = sum;
        }
        r[0] *= 1 + 1e-9;
        var a = new double[Order + 1];
        a[0] = 1;
        double err = r[0];
        for (int m = 1; m <= Order && err > 0; m++)
        {
            double acc = r[m];
            for (int j = 1; j < m; j++) acc += a[j] * r[m - j];
            double k = -acc / err;
            var prev = (double[])a.Clone();
            for (int j = 1; j < m; j++) a[j] = prev[j] + k * prev[m - j];
            a[m] = k;
            err *= 1 - k * k;
        }
        double Residual(long i)
        {
            double e = At(i);
            for (int j = 1; j <= Order; j++) e += a[j] * At(i - j);
            return Math.Abs(e);
        }
        double join = Residual(n);
        var around = new List<double>();
        for (long i = n - Before; i < n - 2; i++) around.Add(Residual(i));
        around.Sort();
        return (join, around[^1]);
    }

    public static double Db(double x) => x <= 0 ? double.NegativeInfinity : 20 * Math.Log10(x);

    public static Report Check(string name, short[] pcm, int rate, bool loop)
    {
        var faults = new List<string>();
        var x = pcm.Select(s => s / 32767.0).ToArray();
        int n = x.Length;
        if (rate != Track.Rate) faults.Add($"rate {rate}, not {Track.Rate}");
        if (n < 16) { faults.Add("too short"); return new(name, n / (double)rate, 0, 0, 0, -1, -1, 0, faults); }

        double peak = x.Max(Math.Abs);
        double rms = Math.Sqrt(x.Sum(v => v * v) / n);
        double offset = x.Average();
        int clipped = pcm.Count(s => s >= 32700 || s <= -32700);
        if (clipped > 0) faults.Add($"{clipped} samples at full scale");
        if (Db(peak) > -1) faults.Add($"peak {Db(peak):0.0} dBFS above -1");
        if (Db(peak) < -24) faults.Add($"peak {Db(peak):0.0} dBFS: nearly silent");
        if (Math.Abs(offset) > 0.005) faults.Add($"offset {offset:0.0000}");

        double join = -1, typical = -1, edges = 0;
        if (!loop)
        {
            // An effect that starts or stops away from zero clicks.
            if (Math.Abs(x[0]) > 0.002 || Math.Abs(x[^1]) > 0.002) faults.Add($"ends not silent ({x[0]:0.0000}, {x[^1]:0.0000})");
        }
        else
        {
            double seconds = n / (double)rate;
            if (seconds < 15 || seconds > 32) faults.Add($"loop of {seconds:0.0} s");
            // The join is judged by linear prediction: a predictor fitted to the music just before the join
            // foretells each sample from the 16 before it. A seam is a sample it cannot foretell, so the
            // error at the first sample after the join must be no larger than any in the stretch before.
            // (The first bar's onsets are not compared: their attacks begin after the join.)
            (join, typical) = JoinError(x);
            if (join > typical) faults.Add($"join error {join:0.000000} above the largest {typical:0.000000} before it");
            // For the record: the level of the last and first 50 ms (the first bar's onsets may be louder).
            int span = rate / 20;
            double head = Math.Sqrt(x.Take(span).Sum(v => v * v) / span);
            double tail = Math.Sqrt(x.Skip(n - span).Sum(v => v * v) / span);
            edges = Db(tail) - Db(head);
        }
        return new(name, n / (double)rate, Db(peak), Db(rms), offset, join, typical, edges, faults);
    }
}
