/*
 * Ties each sound's name and file to the function that renders it and to the level it is scaled
 * to. The program filters this list by name, calls Make for the jobs it writes, and checks the
 * files by the same entries. Listing the names renders nothing, because Make is only a delegate.
 */
using SoundGen.Cues;
using SoundGen.Dsp;

namespace SoundGen;

/// <summary>Every sound the generator writes: short name, file under the Sounds folder, peak level, whether it loops.</summary>
public static class SoundCatalogue
{
    /// <summary>
    /// PeakDb must lie between -24 and -1 to pass the check. Loop does not make a track wrap; it
    /// only selects the checks, so it should agree with the Loop of the track Make returns. A
    /// looping sound must also last 15 to 32 seconds.
    /// </summary>
    public sealed record SoundJob(string Name, string File, Func<Track> Make, double PeakDb, bool Loop);

    // Music sits well below the effects, so an effect over a crossfade never reaches full scale.
    private const double EffectDb = -4, QuietDb = -10, MusicDb = -11;

    /// <summary>
    /// At these levels one effect over one music track peaks at no more than 0.63 + 0.28 = 0.91 of
    /// full scale.
    /// </summary>
    public static IReadOnlyList<SoundJob> All() =>
    [
        new("button", "Se/Button.wav", Effects.Button, EffectDb, false),
        new("pick", "Se/Pick.wav", Effects.Pick, EffectDb, false),
        new("drop", "Se/Drop.wav", Effects.Drop, EffectDb, false),
        new("home", "Se/Home.wav", Effects.Home, EffectDb, false),
        new("refuse", "Se/Refuse.wav", Effects.Refuse, EffectDb, false),
        new("deal", "Se/Deal.wav", Effects.Deal, QuietDb, false),
        new("flip", "Se/Flip.wav", Effects.Flip, EffectDb, false),
        new("fly", "Se/Fly.wav", Effects.Fly, EffectDb, false),
        new("place", "Se/Place.wav", Effects.Place, EffectDb, false),
        new("bingo", "Se/Bingo.wav", Effects.Bingo, EffectDb, false),
        new("spin", "Se/Spin.wav", Effects.Spin, EffectDb, false),
        new("reelstop", "Se/ReelStop.wav", Effects.ReelStop, EffectDb, false),
        new("coins", "Se/Coins.wav", Effects.Coins, EffectDb, false),
        new("roundwin", "Se/RoundWin.wav", Effects.RoundWin, EffectDb, false),
        new("roundlose", "Se/RoundLose.wav", Effects.RoundLose, EffectDb, false),
        new("matchwin", "Se/MatchWin.wav", Effects.MatchWin, EffectDb, false),
        new("matchlose", "Se/MatchLose.wav", Effects.MatchLose, EffectDb, false),
        new("clear", "Se/Clear.wav", Effects.Clear, EffectDb, false),
        new("fireworks", "Se/Fireworks.wav", Effects.Fireworks, EffectDb, false),
        new("title", "Bgm/Title.wav", Music.Title, MusicDb, true),
        new("tavori", "Bgm/Tavori.wav", Music.Tavori, MusicDb, true),
        new("freecell", "Bgm/FreeCell.wav", Music.FreeCell, MusicDb, true),
    ];
}
