/*
 * Checks how the shell moves between scenes: GoScene and GoPrev make a request, a later frame
 * starts the fade-out, and the new scene is built and fades in once the screen is covered. The
 * request, the history (ScenesStock) and the fade are static members of GameCtrl, so each test
 * starts its own game before it reads them. Stub builders from ShellFixture stand in for the two
 * card games and record each build. ShellFixture.Settle runs frames until no switch or fade is
 * left, which has to happen before the next request can count.
 */
using Tavori.Engine;
using static Tavori.Game.GameCtrl;

namespace Tavori.Game.Tests.Shell;

public class SceneFlowTests
{
    /// <summary>
    /// Each row holds the requests in order, the history they must leave (oldest first) and the
    /// active scene. PREVIOUS drops the top entry: TITLE, TAVORI, FREECELL becomes TITLE, TAVORI
    /// after one and TITLE after two. A request for a scene already in the history cuts back to it
    /// and adds no second entry.
    /// </summary>
    public static TheoryData<Scenes[], Scenes[], string> Histories => new()
    {
        { [Scenes.FREECELL], [Scenes.TITLE, Scenes.FREECELL], "FreeCellScene" },
        { [Scenes.FREECELL, Scenes.PREVIOUS], [Scenes.TITLE], "TitleScene" },
        { [Scenes.TAVORI, Scenes.TITLE], [Scenes.TITLE], "TitleScene" },
        { [Scenes.TAVORI, Scenes.FREECELL], [Scenes.TITLE, Scenes.TAVORI, Scenes.FREECELL], "FreeCellScene" },
        // Returning to an earlier scene forgets the ones above it.
        { [Scenes.TAVORI, Scenes.FREECELL, Scenes.TAVORI], [Scenes.TITLE, Scenes.TAVORI], "TavoriScene" },
        { [Scenes.TAVORI, Scenes.FREECELL, Scenes.PREVIOUS, Scenes.PREVIOUS], [Scenes.TITLE], "TitleScene" },
    };

    [Theory, MemberData(nameof(Histories))]
    public void Requests_leave_the_history_and_scene(Scenes[] requests, Scenes[] history, string active)
    {
        var game = ShellFixture.StartSettled();
        ShellFixture.RegisterBothGames(game);
        foreach (var r in requests)
        {
            GoScene(r);
            // Without settling here the next request would arrive during the switch and be
            // ignored.
            ShellFixture.Settle(game);
        }
        Assert.Equal(history, ScenesStock);
        Assert.Equal(active, game.Host.ActiveSceneName);
        // The last history entry and the current scene must agree, since going back works from
        // that entry.
        Assert.Equal(history[^1], SceneNow);
        Assert.False(game.Host.Services.QuitRequested);
        // One live shell, whatever was loaded.
        Assert.Single(game.Host.Roots, r => r.Name == "GameCtrl");
    }

    [Fact]
    public void GoPrev_goes_back_then_quits_from_the_only_scene()
    {
        var game = ShellFixture.StartSettled();
        ShellFixture.RegisterBothGames(game);
        GoScene(Scenes.FREECELL);
        ShellFixture.Settle(game);

        GoPrev();
        ShellFixture.Settle(game);
        Assert.Equal("TitleScene", game.Host.ActiveSceneName);
        Assert.Equal([Scenes.TITLE], ScenesStock);
        Assert.False(game.Host.Services.QuitRequested);

        // With one entry left there is nothing to go back to, so GoPrev asks to quit. The canvas
        // is remembered because a rebuilt title would have a new node; 1.5 s is longer than a
        // fade-out, so a wrongly started switch would show.
        var canvas = game.Node("GameCanvas");
        GoPrev();
        game.RunFrames(2);
        Assert.True(game.Host.Services.QuitRequested);
        game.RunFor(1.5f);
        Assert.Same(canvas, game.Node("GameCanvas"));
        Assert.Equal([Scenes.TITLE], ScenesStock);
    }

    [Fact]
    public void GoPrev_does_nothing_while_a_fade_runs_or_a_switch_is_pending()
    {
        var game = TestGame.Start();
        ShellFixture.RegisterBothGames(game);
        // Five frames are too few for the opening fade-in to end, so GoPrev meets a running fade
        // and must leave SceneNext equal to SceneNow.
        game.RunFrames(5);
        Assert.True(FadeAdd < 0);           // the title still fades in
        GoPrev();
        Assert.Equal(SceneNow, SceneNext);

        ShellFixture.Settle(game);
        GoScene(Scenes.TAVORI);
        // Had this call been taken, it would have replaced the pending TAVORI or asked to quit, as
        // TITLE is the only history entry.
        GoPrev();                          // pending request
        Assert.Equal(Scenes.TAVORI, SceneNext);
        game.RunFrames(10);                // fading out
        GoPrev();
        ShellFixture.Settle(game);
        Assert.Equal("TavoriScene", game.Host.ActiveSceneName);
        Assert.Equal([Scenes.TITLE, Scenes.TAVORI], ScenesStock);
        Assert.False(game.Host.Services.QuitRequested);
    }

    [Fact]
    public void A_request_for_the_current_scene_only_logs()
    {
        var game = ShellFixture.StartSettled();
        var canvas = game.Node("GameCanvas");
        // The request leaves one log line and nothing else: no fade starts and the scene is not
        // rebuilt, so the canvas stays the same node.
        GoScene(Scenes.TITLE);
        game.RunFrames(90);
        Assert.Equal(1, ShellFixture.Count(game, "GoScene mSceneNext=TITLE"));
        Assert.Equal(0f, mFadeValue);
        Assert.Equal(0f, FadeAdd);
        Assert.Same(canvas, game.Node("GameCanvas"));
    }

    [Theory]
    [InlineData(0)]     // in the same frame, still pending
    [InlineData(1)]     // the frame after: the fade-out has begun
    [InlineData(40)]    // deep in the fade-out
    public void A_second_request_during_a_switch_is_ignored(int framesBetween)
    {
        var game = ShellFixture.StartSettled();
        var tavori = ShellFixture.RegisterStub(game, ScenePaths.Tavori);
        var freeCell = ShellFixture.RegisterStub(game, ScenePaths.FreeCell);

        GoScene(Scenes.FREECELL);
        game.RunFrames(framesBetween);
        // Taken just before the second request, since with 1 or 40 frames between them the fade is
        // already moving and has no fixed value.
        float fade = mFadeValue;
        GoScene(Scenes.TAVORI);
        Assert.Equal(fade, mFadeValue);     // the fade does not restart
        ShellFixture.Settle(game);

        // The first request wins: its scene is built exactly once, the other is never built and
        // does not enter the history.
        Assert.Equal([ScenePaths.FreeCell], freeCell);
        Assert.Empty(tavori);
        Assert.Equal([Scenes.TITLE, Scenes.FREECELL], ScenesStock);
    }

    [Fact]
    public void A_switch_fades_out_for_a_second_loads_and_fades_in()
    {
        var game = ShellFixture.StartSettled();
        var loads = ShellFixture.RegisterStub(game, ScenePaths.FreeCell);
        GoScene(Scenes.FREECELL);
        Assert.Equal(0f, FadeAdd);          // nothing before the next frame
        game.RunFrames(1);
        Assert.Equal(FADE_ADD, FadeAdd);
        // The fade covers the screen at a rate of 1 per second, so after one frame and 0.9 s it
        // stands near 0.9 and nothing is loaded yet. The next 0.2 s pass the full cover at 1,
        // where the load happens.
        game.RunFor(0.9f);
        Assert.Empty(loads);
        Assert.InRange(mFadeValue, 0.85f, 0.95f);
        game.RunFor(0.2f);
        Assert.Single(loads);
        // FadeAdd turns negative because StubController calls GameCtrl.FadeIn when it starts. The
        // shell leaves the fade-in to the scene's own controller.
        Assert.True(FadeAdd < 0);           // the new scene's controller faded in
        game.RunFor(1.05f);
        Assert.Equal(0f, mFadeValue);
        Assert.False(game.Node("Fade").ActiveSelf);
    }

    [Fact]
    public void A_scene_not_registered_is_refused_and_the_title_stays()
    {
        var game = ShellFixture.StartSettled();
        game.Host.Scenes.Unregister(ScenePaths.Tavori);
        var canvas = game.Node("GameCanvas");

        GoScene(Scenes.TAVORI);
        // 2.5 s would be enough for a whole fade-out and fade-in, so a switch that was merely
        // delayed would be noticed too.
        game.RunFor(2.5f);

        Assert.Contains("GoScene refused: Scenes/TavoriScene is not registered", game.Host.Services.Log.Errors);
        Assert.Equal("TitleScene", game.Host.ActiveSceneName);
        Assert.Same(canvas, game.Node("GameCanvas"));
        Assert.Equal(0f, mFadeValue);
        Assert.Equal([Scenes.TITLE], ScenesStock);
    }

    /// <summary>
    /// Each scene brings its own "GameCanvas", so the shell has to fit the new one and not hold on
    /// to the title's. At 720x1280 Match is 0; the wider 1536x2048 must turn it to 1 on the canvas
    /// of the later scene.
    /// </summary>
    [Fact]
    public void Each_later_scene_rebinds_its_canvas_to_the_fit()
    {
        var game = ShellFixture.StartSettled(width: 720, height: 1280);
        ShellFixture.RegisterBothGames(game);
        GoScene(Scenes.FREECELL);
        ShellFixture.Settle(game);
        var canvas = game.Node("GameCanvas").Require<Canvas>();
        Assert.Equal(0f, canvas.Match);
        game.Host.ScreenSize = new System.Numerics.Vector2(1536, 2048);
        // A new size is seen in one frame and applied in the next.
        game.RunFrames(2);
        Assert.Equal(1f, canvas.Match);
    }
}
