using SoundGen.Dsp;
using static SoundGen.Dsp.Instruments;
using static SoundGen.Dsp.Signal;

namespace SoundGen.Cues;

/// <summary>The game's sound effects, each a short track that starts and ends in silence.</summary>
public static class Effects
{
    private static Track New(double seconds) => new(seconds, loop: false);

    /// <summary>A soft pop: a sine dropping from 900 to 600 Hz with a tiny tap in front.</summary>
    public static Track Button()
    {
        var tr = New(0.12);
        Thump(tr, 0, 1, 600, 900, 0.018, 0.0015, 0.028, 0.11);
        var lp = new Svf();
        var n = new Noise(11);
        tr.Voice(0, 0.012, t => 0.25 * lp.Step(n.Bipolar(), 3000, 0.8).low * Hump(t, 0.012, 0.2));
        return tr;
    }

    /// <summary>A card lifted: a quick rising brush of noise.</summary>
    public static Track Pick()
    {
        var tr = New(0.12);
        var f = new Svf();
        var n = new Noise(21);
        tr.Voice(0, 0.11, t => f.Step(n.Bipolar(), 900 + 2600 * t / 0.11, 0.5).band * Hump(t, 0.11, 0.55));
        Partials(tr, 0.02, 1400, 0.12, 0.08, [(1, 1, 0.03)]);
        return tr;
    }

    /// <summary>A card set down: a low thump under a papery slap.</summary>
    public static Track Drop()
    {
        var tr = New(0.16);
        Thump(tr, 0, 1, 110, 200, 0.02, 0.002, 0.04, 0.15);
        var lp = new Svf();
        var n = new Noise(31);
        tr.Voice(0, 0.06, t => 0.9 * lp.Step(n.Bipolar(), 1800, 0.9).low * Perc(t, 0.001, 0.012, 0.06, 0.02));
        return tr;
    }

    /// <summary>A card goes home: two bright bell notes a fifth apart.</summary>
    public static Track Home()
    {
        var tr = New(0.55);
        Bell(tr, 0, Hz(88), 0.7, 0.45);
        Bell(tr, 0.07, Hz(95), 0.55, 0.48);
        return tr;
    }

    /// <summary>A refused move: two dull low notes, the second lower.</summary>
    public static Track Refuse()
    {
        var tr = New(0.3);
        (double ratio, double amp, double decay)[] hollow = [(1, 1, 0.2), (2, 0.2, 0.08), (3, 0.12, 0.06)];
        Partials(tr, 0, 220, 1, 0.1, hollow, attack: 0.006);
        Partials(tr, 0.13, 185, 1, 0.12, hollow, attack: 0.006);
        return tr;
    }

    /// <summary>A dealt card lands: a tiny tick (quiet, since many come close together).</summary>
    public static Track Deal()
    {
        var tr = New(0.06);
        var f = new Svf();
        var n = new Noise(41);
        tr.Voice(0, 0.035, t => f.Step(n.Bipolar(), 3200, 0.6).band * Perc(t, 0.001, 0.008, 0.035, 0.01));
        Partials(tr, 0, 2200, 0.15, 0.05, [(1, 1, 0.012)], attack: 0.001);
        return tr;
    }

    /// <summary>A tile turns over: a short falling brush and a small tap as the face lands.</summary>
    public static Track Flip()
    {
        var tr = New(0.2);
        var f = new Svf();
        var n = new Noise(51);
        tr.Voice(0, 0.12, t => f.Step(n.Bipolar(), 4000 - 2500 * t / 0.12, 0.6).band * Hump(t, 0.12, 0.3));
        var g = new Svf();
        tr.Voice(0.11, 0.05, t => 0.6 * g.Step(n.Bipolar(), 2500, 0.8).band * Perc(t, 0.001, 0.01, 0.05, 0.015));
        return tr;
    }

    /// <summary>A tile flies: a whoosh of noise whose band rises and falls.</summary>
    public static Track Fly()
    {
        var tr = New(0.46);
        var f = new Svf();
        var n = new Noise(61);
        const double len = 0.44;
        tr.Voice(0, len, t =>
        {
            double hz = 500 + 2200 * Math.Sin(Math.PI * t / len);
            return f.Step(n.Bipolar(), hz, 0.35).band * Hump(t, len, 0.45);
        });
        return tr;
    }

    /// <summary>A tile placed: a wooden knock under a marimba note.</summary>
    public static Track Place()
    {
        var tr = New(0.4);
        Marimba(tr, 0, Hz(79), 0.8, 0.38);
        Partials(tr, 0, 200, 0.5, 0.06, [(1, 1, 0.02), (2.3, 0.4, 0.01)], attack: 0.001);
        return tr;
    }

    /// <summary>A bingo line: a rising major arpeggio of bells with a sparkle above.</summary>
    public static Track Bingo()
    {
        var tr = New(1.1);
        int[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++) Bell(tr, i * 0.07, Hz(notes[i]), 0.55, 1.0 - i * 0.07);
        var n = new Noise(71);
        for (int i = 0; i < 6; i++)
            Partials(tr, 0.25 + n.Unit() * 0.5, 3000 + n.Unit() * 2500, 0.12, 0.12, [(1, 1, 0.04)], attack: 0.001);
        return tr;
    }

    /// <summary>The slot starts: a whirr rising in pitch over a ratchet that speeds up.</summary>
    public static Track Spin()
    {
        const double len = 1.3;
        var tr = New(len);
        double phase = 0;
        tr.Voice(0, len, t =>
        {
            double f = 180 + 320 * (t / len);
            phase += Tau * f / Track.Rate;
            double wobble = 0.6 + 0.4 * Math.Sin(Tau * (6 + 14 * t) * t);
            return 0.35 * wobble * (Math.Sin(phase) + 0.3 * Math.Sin(2 * phase)) * Hold(t, 0.15, 0.5, len);
        });
        var n = new Noise(81);
        double at = 0.02;
        while (at < len - 0.3)
        {
            var f = new Svf();
            tr.Voice(at, 0.02, t => 0.5 * f.Step(n.Bipolar(), 2600, 0.5).band * Perc(t, 0.001, 0.004, 0.02, 0.006));
            at += 0.12 - 0.08 * (at / len);
        }
        return tr;
    }

    /// <summary>A reel stops: a clunk and a short ding.</summary>
    public static Track ReelStop()
    {
        var tr = New(0.42);
        Thump(tr, 0, 0.8, 90, 170, 0.02, 0.002, 0.035, 0.14);
        Bell(tr, 0.02, Hz(93), 0.35, 0.38);
        return tr;
    }

    /// <summary>Coins: a handful of metallic pings at seeded moments.</summary>
    public static Track Coins()
    {
        var tr = New(1.15);
        var n = new Noise(91);
        for (int i = 0; i < 9; i++)
        {
            double at = i * 0.08 + n.Unit() * 0.05;
            double hz = 2400 + n.Unit() * 1500;
            Partials(tr, at, hz, 0.5 + 0.3 * n.Unit(), 0.35, [(1, 1, 0.12), (2.71, 0.5, 0.06)], attack: 0.001);
        }
        return tr;
    }

    /// <summary>A round won: marimba up a major chord, the top note held with a bell.</summary>
    public static Track RoundWin()
    {
        var tr = New(1.3);
        int[] notes = [72, 76, 79];
        for (int i = 0; i < notes.Length; i++) Marimba(tr, i * 0.12, Hz(notes[i]), 0.8, 0.5);
        Marimba(tr, 0.36, Hz(84), 0.9, 0.9);
        Bell(tr, 0.36, Hz(84), 0.35, 0.9);
        return tr;
    }

    /// <summary>A round lost: marimba slowly down a minor chord.</summary>
    public static Track RoundLose()
    {
        var tr = New(1.3);
        int[] notes = [67, 63, 60];
        for (int i = 0; i < notes.Length; i++) Marimba(tr, i * 0.2, Hz(notes[i]), 0.8, i == 2 ? 0.9 : 0.5);
        Bass(tr, 0.4, Hz(48), 0.4, 0.85);
        return tr;
    }

    /// <summary>The match won: a short fanfare in C that ends on a full chord.</summary>
    public static Track MatchWin()
    {
        var tr = New(2.5);
        (double at, int note)[] line = [(0, 72), (0.14, 72), (0.28, 72), (0.42, 76), (0.7, 74), (0.84, 77), (1.05, 79)];
        foreach (var (at, note) in line) EPiano(tr, at, Hz(note), 0.7, 0.45);
        foreach (int note in new[] { 72, 76, 79, 84 }) EPiano(tr, 1.05, Hz(note), 0.5, 1.4);
        Bell(tr, 1.05, Hz(96), 0.3, 1.4);
        Bass(tr, 1.05, Hz(48), 0.6, 1.3);
        return tr;
    }

    /// <summary>The match lost: a soft line falling to a low, held note.</summary>
    public static Track MatchLose()
    {
        var tr = New(2.3);
        (double at, int note, double len)[] line = [(0, 67, 0.4), (0.3, 65, 0.4), (0.6, 63, 0.4), (0.9, 62, 0.5), (1.25, 60, 1.0)];
        foreach (var (at, note, len) in line) EPiano(tr, at, Hz(note), 0.7, len);
        Bass(tr, 1.25, Hz(36), 0.5, 1.0);
        return tr;
    }

    /// <summary>A FreeCell deal cleared: a bright fanfare in G.</summary>
    public static Track Clear()
    {
        var tr = New(2.0);
        int[] notes = [67, 71, 74, 79, 83];
        for (int i = 0; i < notes.Length; i++) Marimba(tr, i * 0.09, Hz(notes[i]), 0.75, 0.6);
        foreach (int note in new[] { 79, 83, 86 }) Bell(tr, 0.5, Hz(note), 0.35, 1.45);
        Bass(tr, 0.5, Hz(43), 0.6, 1.2);
        return tr;
    }

    /// <summary>Fireworks: three bursts, each a low boom with crackle falling away.</summary>
    public static Track Fireworks()
    {
        var tr = New(2.3);
        var n = new Noise(101);
        foreach (double at in new[] { 0.0, 0.5, 0.95 })
        {
            Thump(tr, at, 0.8, 60, 120, 0.03, 0.003, 0.12, 0.4);
            for (int i = 0; i < 40; i++)
            {
                double when = at + 0.05 + Math.Pow(n.Unit(), 1.5) * 1.1;
                double amp = 0.25 * (0.5 + n.Unit()) * Math.Exp(-(when - at) / 0.6);
                var f = new Svf();
                tr.Voice(when, 0.012, t => amp * f.Step(n.Bipolar(), 3500, 0.6).band * Hump(t, 0.012, 0.15));
            }
        }
        return tr;
    }
}
