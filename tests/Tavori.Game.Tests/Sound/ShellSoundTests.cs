/*
 * Checks the music and button sounds of the scenes outside play by running a game frame by frame
 * and reading the recording audio backend. Calls gives the frame in which a loop starts or stops,
 * Voices gives the tracks sounding now with their gains, and Effects gives the short sounds. The
 * music tests tie these to GameCtrl's fade value, while the button tests work out the click's
 * frame before they tap.
 */
using Tavori.Engine;
using Tavori.Game.Tests.Shell;
using static Tavori.Engine.RecordingAudioBackend;
using static Tavori.Game.SoundCtrl;

namespace Tavori.Game.Tests.Sound;

/// <summary>The music of each scene, its crossfade with the switch's fade, and the title's button sounds.</summary>
public class ShellSoundTests
{
    /// <summary>
    /// Gives -1 when the track has no voice, which sets it apart from a voice at gain 0. Single
    /// throws if two voices play the same track, so a doubled loop fails here.
    /// </summary>
    private static float Gain(TestGame game, string track) =>
        game.Audio.Voices.Values.Where(v => v.name == track).Select(v => v.gain).DefaultIfEmpty(-1).Single();

    [Theory]
    [InlineData(null, BGM_TITLE)]
    [InlineData(ScenePaths.Tavori, BGM_TAVORI)]
    [InlineData(ScenePaths.FreeCell, BGM_FREECELL)]
    public void The_first_scene_s_music_rises_with_its_fade_in(string? scene, string track)
    {
        var game = TestGame.Start(scene);
        var start = Assert.Single(game.Audio.Calls, c => c.Kind == Kind.Loop);
        Assert.Equal((0L, track, 0f), (start.Frame, start.Name, start.Gain));
        game.RunUntil(() => GameCtrl.mFadeValue <= 0.5f);
        // The fade moves in steps and may stop a little past 0.5, so the range leaves room around
        // 0.707.
        Assert.InRange(Gain(game, track), 0.6f, 0.8f);       // sin(π/4) half-way
        game.RunUntil(() => GameCtrl.mFadeValue == 0);
        Assert.Equal(1f, Gain(game, track));
        Assert.Single(game.Audio.Voices);
    }

    [Fact]
    public void A_switch_crossfades_the_music_over_the_whole_switch_with_equal_power()
    {
        var game = ShellFixture.StartSettled();
        // The press falls in the next frame and the click in the one after, hence two frames on.
        // This must be read before Tap.
        long click = game.Host.FrameCount + 2;
        game.Tap("StartFreeCell");
        long switchFrame = -1;
        var seen = new List<(float title, float freecell)>();
        game.RunUntil(() =>
        {
            // The first frame with a rising fade is taken as the start of the switch, and gains
            // are sampled from then on.
            if (switchFrame < 0 && GameCtrl.FadeAdd > 0) switchFrame = game.Host.FrameCount;
            if (switchFrame > 0) seen.Add((Gain(game, BGM_TITLE), Gain(game, BGM_FREECELL)));
            return game.Host.ActiveSceneName == "FreeCellScene" && GameCtrl.mFadeValue == 0;
        }, 600);

        Assert.Equal(new[] { (click, SE_BUTTON) }, game.Audio.Effects.Where(e => e.frame >= click));
        var loop = Assert.Single(game.Audio.Calls, c => c.Kind == Kind.Loop && c.Name == BGM_FREECELL);
        Assert.Equal(switchFrame, loop.Frame);
        var stop = Assert.Single(game.Audio.Calls, c => c.Kind == Kind.Stop);
        Assert.Equal(BGM_TITLE, stop.Name);
        Assert.Equal(switchFrame + 2 * 60, stop.Frame);   // two seconds of crossfade at 60 frames a second
        Assert.Equal(1f, Gain(game, BGM_FREECELL));
        // Equal power means the squares add up to 1, as in 0.707² + 0.707² at the middle. Samples
        // after the title's voice has gone are left out, since its -1 would add a false 1 to the
        // sum.
        foreach (var (t, f) in seen.Where(g => g.title >= 0))
            Assert.Equal(1f, t * t + f * f, 3);
    }

    [Fact]
    public void Quitting_a_game_brings_the_title_music_back()
    {
        var game = TestGame.Start(ScenePaths.FreeCell);
        ShellFixture.Settle(game);
        game.Tap("QuitButton");
        game.RunUntil(() => !AnimCtrl.IsPlaying);
        game.Tap(game.ScreenPointOf(game.Host.FindFirst<FreeCell>()!.mYesNo.PanelNode.Find("Yes")!));
        game.RunUntil(() =>
        {
            // An advert may open on the way back to the title, so the wait closes it whenever it
            // is showing.
            if (game.Host.Find("HouseAd") is { ActiveInHierarchy: true }) game.Tap("HouseAdClose");
            return game.Host.ActiveSceneName == "TitleScene" && GameCtrl.mFadeValue == 0;
        }, 2000);
        Assert.Equal(BGM_TITLE, game.Host.Audio.Music);
        Assert.Equal(("Sounds/Bgm/Title", 1f), Assert.Single(game.Audio.Voices).Value);
    }

    [Theory]
    [InlineData("HelpTavori")]
    [InlineData("HelpFreeCell")]
    [InlineData("QuitButton")]
    [InlineData("StartTavori")]
    public void Every_title_button_clicks_as_its_punch_starts(string button)
    {
        var game = ShellFixture.StartSettled();
        ShellFixture.RegisterBothGames(game);
        long click = game.Host.FrameCount + 2;
        game.Tap(button);
        game.RunFrames(3);
        // Looking from one frame before the expected click makes a sound that comes a frame early
        // fail as well.
        Assert.Equal(new[] { (click, SE_BUTTON) }, game.Audio.Effects.Where(e => e.frame >= click - 1));
    }

    [Fact]
    public void The_advert_s_close_button_clicks_and_a_tap_on_the_menu_under_it_does_not()
    {
        var game = ShellFixture.StartSettled();
        game.RunFor(1.2f);
        GameCtrl.gc.AdInterShow();
        game.RunFrames(1);
        long from = game.Host.FrameCount;
        game.Tap("StartTavori");
        game.RunFor(0.6f);
        Assert.Empty(game.EffectsSince(from));
        long click = game.Host.FrameCount + 2;
        game.Tap("HouseAdClose");
        // The filter reaches back to before the covered tap, so the closing click must be the only
        // sound of the whole sequence.
        Assert.Equal(new[] { (click, SE_BUTTON) }, game.Audio.Effects.Where(e => e.frame >= from));
    }
}
