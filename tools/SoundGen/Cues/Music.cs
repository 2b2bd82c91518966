using SoundGen.Dsp;
using static SoundGen.Dsp.Instruments;
using static SoundGen.Dsp.Signal;

namespace SoundGen.Cues;

/// <summary>
/// The three music loops: whole bars on a looping track, so the last bar's tails ring into the first and
/// the file repeats without a seam. Chords are MIDI note numbers, one chord a bar.
/// </summary>
public static class Music
{
    private sealed class Score(double bpm, int bars)
    {
        public readonly double Beat = 60 / bpm;
        public readonly int Bars = bars;
        public readonly Track Tr = new(bars * 4 * 60 / bpm, loop: true);
        public double At(int bar, double beat) => (bar * 4 + beat) * Beat;
    }

    /// <summary>The title: a calm I–vi–IV–V in C, a music-box melody over soft marimba arpeggios.</summary>
    public static Track Title()
    {
        var s = new Score(92, 8);
        int[][] chords =
        [
            [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
            [60, 64, 67], [57, 60, 64], [50, 53, 57], [55, 59, 62, 65],
        ];
        (int bar, double beat, int note, double beats)[] melody =
        [
            (0, 0, 76, 1.5), (0, 1.5, 79, 0.5), (0, 2, 77, 1), (0, 3, 76, 1),
            (1, 0, 72, 2), (1, 2, 76, 2),
            (2, 0, 77, 1.5), (2, 1.5, 76, 0.5), (2, 2, 74, 1), (2, 3, 72, 1),
            (3, 0, 74, 3),
            (4, 0, 76, 1.5), (4, 1.5, 79, 0.5), (4, 2, 84, 1), (4, 3, 83, 1),
            (5, 0, 81, 2), (5, 2, 79, 2),
            (6, 0, 77, 1), (6, 1, 76, 1), (6, 2, 74, 1), (6, 3, 77, 1),
            (7, 0, 74, 2), (7, 2, 71, 2),
        ];
        int[] arp = [0, 1, 2, 3, 2, 1, 2, 1];
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var chord = chords[bar];
            Pad(s.Tr, s.At(bar, 0), chord.Select(n => Hz(n)).ToArray(), 0.55, 4 * s.Beat + 0.5, attack: 0.6, release: 0.9);
            for (int e = 0; e < 8; e++)
            {
                int i = arp[e];
                int note = i < chord.Length ? chord[i] + 12 : chord[0] + 24;
                Marimba(s.Tr, s.At(bar, e * 0.5), Hz(note), e % 2 == 0 ? 0.3 : 0.22, 0.7);
            }
            Bass(s.Tr, s.At(bar, 0), Hz(chord[0] - 24), 0.55, 1.6 * s.Beat);
            Bass(s.Tr, s.At(bar, 2), Hz(chord[0] - 24), 0.45, 1.6 * s.Beat);
        }
        foreach (var (bar, beat, note, beats) in melody)
            Bell(s.Tr, s.At(bar, beat), Hz(note), 0.32, Math.Max(0.6, beats * s.Beat + 0.4));
        return s.Tr;
    }

    /// <summary>Number bingo: a light, bouncing F major with a plucked tune, walking bass and soft drums.</summary>
    public static Track Tavori()
    {
        var s = new Score(112, 12);
        int[][] chords =
        [
            [53, 57, 60], [50, 53, 57], [50, 53, 58], [52, 55, 60],
            [53, 57, 60], [52, 57, 60], [50, 53, 58], [52, 55, 60],
            [50, 55, 58], [52, 55, 58, 60], [53, 57, 60], [53, 57, 60],
        ];
        int[] roots = [41, 38, 46, 36, 41, 45, 46, 36, 43, 36, 41, 41];
        int[] scale = [0, 2, 4, 5, 7, 9, 11]; // F major from F
        // Rhythms of the tune, in eighths of a bar: 1 plays a note, 0 rests.
        int[][] rhythms = [[1, 0, 1, 1, 0, 1, 1, 0], [1, 1, 0, 1, 1, 0, 1, 0], [1, 0, 0, 1, 1, 1, 0, 0], [1, 0, 1, 0, 1, 1, 1, 1]];
        var n = new Noise(2024);
        int degree = 7; // scale steps above F4
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var chord = chords[bar];
            Pad(s.Tr, s.At(bar, 0), chord.Select(x => Hz(x)).ToArray(), 0.25, 4 * s.Beat + 0.3, attack: 0.3, release: 0.5);
            int root = roots[bar];
            int[] walk = [root, root + 7, root + 12, root + 7];
            for (int b = 0; b < 4; b++) Bass(s.Tr, s.At(bar, b), Hz(walk[b]), b == 0 ? 0.6 : 0.45, 0.8 * s.Beat);
            for (int b = 0; b < 4; b += 2) Kick(s.Tr, s.At(bar, b), 0.45);
            for (int e = 0; e < 8; e++)
            {
                if (e % 2 == 1) Hat(s.Tr, s.At(bar, e * 0.5), 0.18, n);
                Hat(s.Tr, s.At(bar, e * 0.5 + 0.25), 0.07, n, shaker: true);
            }
            var rhythm = rhythms[bar == s.Bars - 1 ? 2 : (bar * 3 + bar / 4) % rhythms.Length];
            for (int e = 0; e < 8; e++)
            {
                if (rhythm[e] == 0) continue;
                // A walk of steps and small leaps; on strong eighths it prefers a tone of the chord.
                degree = Math.Clamp(degree + n.Range(-2, 3), 3, 12);
                int note = 65 + 12 * (degree / 7) + scale[degree % 7];
                if (e % 2 == 0)
                {
                    int best = chord.Select(c => c + 12 * (int)Math.Round((note - c) / 12.0)).OrderBy(c => Math.Abs(c - note)).First();
                    note = best;
                }
                if (bar == s.Bars - 1 && e == 0) note = 72;
                Pluck(s.Tr, s.At(bar, e * 0.5), Hz(note), 0.5, 0.9, n, brightness: 0.45);
            }
        }
        return s.Tr;
    }

    /// <summary>FreeCell: slow D minor, an electric piano rolling each chord over a pad, a bell now and then.</summary>
    public static Track FreeCell()
    {
        var s = new Score(72, 8);
        int[][] chords =
        [
            [50, 53, 57, 60, 64], [46, 50, 53, 57, 62], [43, 50, 53, 58, 62], [45, 52, 55, 57, 61],
            [50, 53, 57, 60, 64], [46, 50, 53, 57, 62], [43, 50, 55, 58, 62], [45, 49, 52, 55, 57],
        ];
        (int bar, double beat, int note)[] bells =
        [
            (0, 2.5, 76), (1, 2.5, 77), (2, 2.5, 74), (3, 2, 73),
            (4, 2.5, 76), (5, 2.5, 81), (6, 2.5, 79), (7, 2, 76),
        ];
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var chord = chords[bar];
            Pad(s.Tr, s.At(bar, 0), chord.Skip(1).Select(x => Hz(x)).ToArray(), 0.4, 4 * s.Beat + 0.8, attack: 1.0, release: 1.2);
            Bass(s.Tr, s.At(bar, 0), Hz(chord[0] - 12), 0.5, 3.8 * s.Beat);
            for (int i = 1; i < chord.Length; i++)
                EPiano(s.Tr, s.At(bar, (i - 1) * 0.5), Hz(chord[i] + 12), 0.3, 3.2 * s.Beat - (i - 1) * 0.5 * s.Beat);
        }
        foreach (var (bar, beat, note) in bells) Bell(s.Tr, s.At(bar, beat), Hz(note), 0.22, 2.0);
        return s.Tr;
    }
}
