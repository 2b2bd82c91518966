using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The game's sounds by name (files under assets/Sounds, made by tools/SoundGen) and the music of each
/// scene. Effects go through the host's audio service, which plays a name at most once a frame.
/// </summary>
public static class SoundCtrl
{
    public const string SE_BUTTON = "Sounds/Se/Button";
    public const string SE_PICK = "Sounds/Se/Pick";
    public const string SE_DROP = "Sounds/Se/Drop";
    public const string SE_HOME = "Sounds/Se/Home";
    public const string SE_REFUSE = "Sounds/Se/Refuse";
    public const string SE_DEAL = "Sounds/Se/Deal";
    public const string SE_FLIP = "Sounds/Se/Flip";
    public const string SE_FLY = "Sounds/Se/Fly";
    public const string SE_PLACE = "Sounds/Se/Place";
    public const string SE_BINGO = "Sounds/Se/Bingo";
    public const string SE_SPIN = "Sounds/Se/Spin";
    public const string SE_REEL_STOP = "Sounds/Se/ReelStop";
    public const string SE_COINS = "Sounds/Se/Coins";
    public const string SE_ROUND_WIN = "Sounds/Se/RoundWin";
    public const string SE_ROUND_LOSE = "Sounds/Se/RoundLose";
    public const string SE_MATCH_WIN = "Sounds/Se/MatchWin";
    public const string SE_MATCH_LOSE = "Sounds/Se/MatchLose";
    public const string SE_CLEAR = "Sounds/Se/Clear";
    public const string SE_FIREWORKS = "Sounds/Se/Fireworks";

    public const string BGM_TITLE = "Sounds/Bgm/Title";
    public const string BGM_TAVORI = "Sounds/Bgm/Tavori";
    public const string BGM_FREECELL = "Sounds/Bgm/FreeCell";

    /// <summary>Every sound the game plays (each must exist as a file).</summary>
    public static readonly string[] ALL =
    [
        SE_BUTTON, SE_PICK, SE_DROP, SE_HOME, SE_REFUSE, SE_DEAL, SE_FLIP, SE_FLY, SE_PLACE, SE_BINGO, SE_SPIN,
        SE_REEL_STOP, SE_COINS, SE_ROUND_WIN, SE_ROUND_LOSE, SE_MATCH_WIN, SE_MATCH_LOSE, SE_CLEAR, SE_FIREWORKS,
        BGM_TITLE, BGM_TAVORI, BGM_FREECELL,
    ];

    /// <summary>The first scene's music rises with its fade-in; a switch crossfades over the whole switch.</summary>
    public const float START_FADE = 1f / GameCtrl.FADE_ADD;
    public const float SWITCH_FADE = 2f / GameCtrl.FADE_ADD;

    public static string? MusicOf(GameCtrl.Scenes scene) => scene switch
    {
        GameCtrl.Scenes.TITLE => BGM_TITLE,
        GameCtrl.Scenes.TAVORI => BGM_TAVORI,
        GameCtrl.Scenes.FREECELL => BGM_FREECELL,
        _ => null,
    };

    private static AudioService? Audio => App.HasHost ? App.Host.Audio : null;

    public static void Play(string name) => Audio?.PlayEffect(name);

    /// <summary>The record's two volumes to the audio service (after the record is loaded).</summary>
    public static void ApplyVolumes()
    {
        if (Audio is not { } audio) return;
        audio.EffectVolume = GameCtrl.pSaveData.pVolumeSe;
        audio.MusicVolume = GameCtrl.pSaveData.pVolumeBgm;
    }

    public static void Music(GameCtrl.Scenes scene, float seconds) => Audio?.PlayMusic(MusicOf(scene), seconds);
}
