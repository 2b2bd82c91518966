/*
 * Checks the order of events when the confirmation panel is answered: a yes brings up the advert
 * at once, and the scene hears the answer only after the panel has closed. Answers stands in as
 * the scene and notes, at the moment each answer arrives, whether the advert is showing.
 */
using Tavori.Engine;

namespace Tavori.Game.Tests.Shell;

public class ConfirmAdvertTests
{
    private sealed class Answers : GameScene
    {
        public readonly List<(int n, bool advertShown)> Got = new();
        public void OnButtonClick(int n) { }
        public int OnClickNum(Num num, PointerEvent? ped) => 0;
        public void OnDragNum(Num num, PointerEvent? ped, int type) { }
        public void OnYesNoButtonDown(int n) => Got.Add((n, ShellFixture.Ads.Overlay.IsShowing));
    }

    [Theory]
    [InlineData(true, 1, true)]     // yes online: the advert is up before the answer arrives
    [InlineData(true, 0, false)]    // no: no advert
    [InlineData(false, 1, false)]   // yes offline: the show gives up, the panel still answers
    public void The_panel_shows_the_advert_at_a_yes_and_answers_after_closing(bool online, int answer, bool advert)
    {
        var game = ShellFixture.StartSettled(online: online);
        // Online, this gives the interstitial time to load.
        game.RunFor(1.2f);
        var scene = new Answers();
        var panel = YesNo.Create(game.Node("GameCanvas"), scene);
        panel.Panel(scene, true, "Quit Game?");
        ShellFixture.Settle(game);

        panel.OnButtonDown(answer);
        Assert.Equal(advert, ShellFixture.Ads.Overlay.IsShowing);
        // The answer must fall between 0.5 s and 0.6 s after the press.
        game.RunFor(0.5f);
        Assert.Empty(scene.Got);
        game.RunFor(0.1f);
        Assert.Equal([(answer, advert)], scene.Got);
        // Offline, the show's checks need about a second to run out.
        game.RunFor(1.2f);
        Assert.Equal(0, GameCtrl.InterReShowCount);
    }
}
