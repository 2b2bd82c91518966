/*
 * Opens and closes a help page through the title's buttons and checks that a button's punch and
 * the page's own motion run as separate sequences. Both sit in AnimCtrl's live list together, and
 * each must finish on its own time.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Common;

/// <summary>The title's entries of the catalogue, driven through its buttons.</summary>
public class TitleMotionTests
{
    [Fact]
    public void Closing_a_page_plays_two_sequences_and_each_runs_its_own_last_step()
    {
        var game = TestGame.Start();
        game.RunFrames(2);
        var title = game.Host.FindFirst<TitleScene>()!;
        var page = title.HelpPages[0];
        var panel = page.Find("Panel")!;

        title.Buttons[2].Press();                  // punch, then the page opens
        // 0.45 s and then 0.52 s fall either side of the 0.5 s punch, after which the page
        // appears.
        game.RunFor(0.45f);
        Assert.False(page.ActiveSelf);
        game.RunFor(0.07f);
        Assert.True(page.ActiveSelf);
        game.RunUntil(() => !AnimCtrl.IsPlaying, 120);
        Assert.Equal(Vector3.One, panel.LocalScale);

        title.Buttons[3].Press();                  // the page's close: button punch 0.5 s, page close 0.55 s
        Assert.Equal(2, AnimCtrl.mSequences!.Count);
        // 0.52 s lies between the two ends, so only the punch is gone; the next 0.05 s passes 0.55
        // s and hides the page.
        game.RunFor(0.52f);
        Assert.Single(AnimCtrl.mSequences);
        Assert.True(AnimCtrl.IsPlaying);
        Assert.True(page.ActiveSelf);
        Assert.Equal(Vector3.One, title.Buttons[3].Node.LocalScale);

        game.RunFor(0.05f);
        Assert.False(AnimCtrl.IsPlaying);
        Assert.False(page.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
    }
}
