/*
 * Checks how the shell fits the camera and canvases to the screen size, and how the fade cover
 * follows the fade value. Tests set Host.ScreenSize, step frames and count the "UpdateScrRate="
 * log lines, one for each fit. A size is applied only when a second frame in a row sees it, and a
 * size with a zero side is passed over. The fade tests step the host with chosen frame lengths and
 * read GameCtrl's static fade values.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using Tavori.Engine;

namespace Tavori.Game.Tests.Shell;

public class ScreenFitTests
{
    /// <summary>
    /// Screens of 9:16 or narrower match the width: Match is 0, the half height is half the pixel
    /// height and the rate is width / 1080, so 720 gives 0.6666667. The wider 1536x2048 matches the
    /// height: Match 1, half height 960 and rate 1. For 540x961 the half is cut to 480, not 480.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1170f, 0f, 1f, "UpdateScrRate=1 Screen(1080,2340)")]
    [InlineData(1536, 2048, 960f, 1f, 1f, "UpdateScrRate=1 Screen(1536,2048)")]
    [InlineData(720, 1280, 640f, 0f, 720f / 1080f, "UpdateScrRate=0.6666667 Screen(720,1280)")]  // exactly 9:16
    [InlineData(540, 961, 480f, 0f, 0.5f, "UpdateScrRate=0.5 Screen(540,961)")]                  // odd height: integer half
    public void Fit_by_screen_shape(int w, int h, float halfHeight, float match, float rate, string line)
    {
        var game = TestGame.Start(width: w, height: h);
        Assert.Equal(halfHeight, game.Host.Camera.HalfHeight);
        Assert.Equal(match, game.Node("GameCanvas").Require<Canvas>().Match);
        Assert.Equal(match, game.Node("GameCtrl").Require<Canvas>().Match);
        Assert.Equal(rate, GameCtrl.mScreenRate);
        Assert.Equal(line, game.Log.Last(l => l.StartsWith("UpdateScrRate=")));

        // A layout distance times the rate is a world distance: the 1080-unit width fits the screen.
        var canvas = game.Node("GameCanvas");
        // The canvas is 1080 units wide, so its left edge lies 540 units from the centre, scaled
        // to world units. Where the width is matched, that edge must land on screen x 0, to two
        // decimals. The wide row fits by height, so its edge is not checked.
        var left = game.Host.Camera.WorldToScreen(new Vector2(canvas.Position.X - 540 * canvas.WorldScale.X, 0));
        if (match == 0) Assert.Equal(0f, left.X, 2);
    }

    [Fact]
    public void A_new_size_applies_the_frame_after_it_is_seen()
    {
        var game = TestGame.Start(width: 720, height: 1280);
        game.RunFrames(3);
        // The start has already logged a fit, so later counts are compared with this one.
        int fits = FitLines(game);

        game.Host.ScreenSize = new Vector2(1536, 2048);
        // The first frame only notices the size and the old half height stays; the second applies
        // it. The five frames after that show that an unchanged size is not fitted again.
        game.RunFrames(1);
        Assert.Equal(640f, game.Host.Camera.HalfHeight);
        Assert.Equal(fits, FitLines(game));
        game.RunFrames(1);
        Assert.Equal(960f, game.Host.Camera.HalfHeight);
        Assert.Equal(fits + 1, FitLines(game));
        game.RunFrames(5);
        Assert.Equal(fits + 1, FitLines(game));
    }

    /// <summary>
    /// The widths run from 700 to 745, a new one each frame, so none is seen twice in a row and the
    /// first fit stays. One more frame sees 745 again and applies it: 745 / 1080 = 0.6898148.
    /// Dragging a window edge thus costs one fit, not one per frame.
    /// </summary>
    [Fact]
    public void A_size_that_changes_every_frame_waits_until_it_holds()
    {
        var game = TestGame.Start(width: 720, height: 1280);
        game.RunFrames(3);
        int fits = FitLines(game);
        for (int i = 0; i < 10; i++)
        {
            game.Host.ScreenSize = new Vector2(700 + i * 5, 1400);
            game.RunFrames(1);
        }
        Assert.Equal(fits, FitLines(game));
        Assert.Equal(640f, game.Host.Camera.HalfHeight);
        game.RunFrames(1);
        Assert.Equal(fits + 1, FitLines(game));
        Assert.Equal("UpdateScrRate=0.6898148 Screen(745,1400)", game.Log.Last(l => l.StartsWith("UpdateScrRate=")));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(720, 0)]
    [InlineData(0, 1280)]
    public void A_minimised_window_keeps_the_last_fit(int w, int h)
    {
        var game = TestGame.Start(width: 720, height: 1280);
        // Lets the opening fade of about a second finish, so that the WakeIn check below is not
        // made during a fade.
        game.RunFor(1.1f);
        int fits = FitLines(game);
        game.Host.ScreenSize = new Vector2(w, h);
        game.RunFrames(30);
        Assert.Equal(fits, FitLines(game));
        Assert.Equal(640f, game.Host.Camera.HalfHeight);
        Assert.Equal(720f / 1080f, GameCtrl.mScreenRate);
        Assert.True(game.Node("GameCtrl").Require<GameCtrl>().WakeIn > 0);   // no spinning while minimised

        // The last fitted size is remembered through the minimised spell, so restoring the window
        // logs no fit, while a really new size still does.
        game.Host.ScreenSize = new Vector2(720, 1280);
        game.RunFrames(3);
        Assert.Equal(fits, FitLines(game));   // back to the fitted size: nothing to do
        game.Host.ScreenSize = new Vector2(1080, 1920);
        game.RunFrames(2);
        Assert.Equal(fits + 1, FitLines(game));
    }

    private static int FitLines(TestGame game) => game.Log.Count(l => l.StartsWith("UpdateScrRate="));

    /// <summary>
    /// Each case is a random list of frame lengths in seconds and a list of calls: 0 does nothing,
    /// 1 calls FadeIn and 2 calls FadeOut before that frame. The lists have separate lengths;
    /// frames past the end of the calls just run. Lengths go from 0 to 1e6 to reach both standing
    /// still and far overshooting.
    /// </summary>
    [Fact]
    public void The_fade_stays_within_bounds_and_the_cover_hides_exactly_at_zero()
    {
        Prop.ForAll(
            Gen.Elements(0f, 0.001f, 1f / 60, 0.3f, 0.999f, 1f, 2.5f, 1e6f).ArrayOf().ToArbitrary(),
            Gen.Elements(0, 1, 2).ArrayOf().ToArbitrary(),
            (float[] frames, int[] calls) =>
            {
                var game = TestGame.Start();
                var cover = game.Node("Fade");
                for (int i = 0; i < frames.Length; i++)
                {
                    if (i < calls.Length && calls[i] == 1) GameCtrl.FadeIn();
                    if (i < calls.Length && calls[i] == 2) GameCtrl.FadeOut();
                    game.Host.Step(frames[i]);
                    if (GameCtrl.mFadeValue is < 0 or > 1) return false;
                    // The cover must be inactive at exactly 0 and active at any value above it,
                    // however small. Its alpha is compared without tolerance because it must be
                    // the same float.
                    if (cover.ActiveSelf != (GameCtrl.mFadeValue > 0)) return false;
                    if (cover.Require<Image>().Color.A != GameCtrl.mFadeValue) return false;
                }
                return true;
            }).QuickCheckThrowOnFailure();
    }

    [Fact]
    public void One_long_frame_ends_the_fade_at_its_bound()
    {
        var game = TestGame.Start();
        // The title is still fading in, and 5 s is far more than the fade needs. The value must
        // stop at 0, not run below it, and FadeAdd must return to 0, which other code reads as the
        // fade being at rest.
        game.Host.Step(5f);
        Assert.Equal(0f, GameCtrl.mFadeValue);
        Assert.Equal(0f, GameCtrl.FadeAdd);
        GameCtrl.FadeOut();
        game.Host.Step(5f);
        Assert.Equal(1f, GameCtrl.mFadeValue);
        Assert.Equal(0f, GameCtrl.FadeAdd);
        // At the upper bound the fade is at rest too, but the cover has to stay active to hide the
        // scene.
        Assert.True(game.Node("Fade").ActiveSelf);
    }
}
