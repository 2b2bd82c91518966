/*
 * Checks how the shell polls the network, by running simulated time and watching the "Network"
 * badge and the advert provider's load count. The first check comes about a second after the
 * start. Offline it shows the badge and checks again about each second; the first online check
 * hides the badge and requests an interstitial.
 */
namespace Tavori.Game.Tests.Shell;

public class NetworkPollTests
{
    [Fact]
    public void Starting_offline_shows_the_badge_and_requests_nothing_until_the_network_returns()
    {
        bool online = false;
        var game = TestGame.Start(online: false);
        // The lambda reads the local variable, so changing it below changes what the next poll
        // sees.
        game.Host.Services.InternetReachable = () => online;
        var badge = game.Node("Network");

        game.RunFor(0.9f);
        Assert.False(badge.ActiveSelf);
        game.RunFor(0.2f);
        Assert.True(badge.ActiveSelf);
        game.RunFor(20f);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(0, ShellFixture.Ads.LoadCount);
        Assert.Null(GameCtrl.Interstitial);

        online = true;
        game.RunFor(1.05f);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(1, ShellFixture.Ads.LoadCount);

        // Online, the check repeats every 30 s and asks for no second advert.
        game.RunFor(65f);
        Assert.Equal(1, ShellFixture.Ads.LoadCount);

        // An offline spell, then back: one fresh request.
        online = false;
        // 31 s outlasts the 30 s online interval, so a check is sure to fall inside the offline
        // spell.
        game.RunFor(31f);
        Assert.True(badge.ActiveSelf);
        online = true;
        game.RunFor(1.05f);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(2, ShellFixture.Ads.LoadCount);
    }

    [Fact]
    public void Starting_online_requests_one_interstitial_after_about_a_second()
    {
        var game = TestGame.Start(online: true);
        game.RunFor(0.95f);
        Assert.Equal(0, ShellFixture.Ads.LoadCount);
        game.RunFor(0.1f);
        Assert.Equal(1, ShellFixture.Ads.LoadCount);
        Assert.False(game.Node("Network").ActiveSelf);
        game.RunFor(1f);
        Assert.True(GameCtrl.Interstitial!.IsLoaded());
    }
}
