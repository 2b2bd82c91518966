using Tavori.Game.Tests.Robustness;

namespace Tavori.Game.Tests.Shell;

public class ShellMonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_input_across_the_scenes_keeps_the_shell_sound(int seed)
    {
        var game = TestGame.Start(seed: seed);
        var monkey = new Monkey(game, seed, at =>
        {
            if (GameCtrl.mFadeValue is < 0 or > 1) throw new Xunit.Sdk.XunitException($"{at}: fade {GameCtrl.mFadeValue}");
            // The cover follows the value of its own step (a switch starting later in the frame resets the value).
            var cover = game.Node("Fade");
            if (cover.ActiveSelf != cover.Require<global::Tavori.Engine.Image>().Color.A > 0) throw new Xunit.Sdk.XunitException($"{at}: cover shown at alpha 0");
            var stock = GameCtrl.ScenesStock;
            if (stock.Distinct().Count() != stock.Count) throw new Xunit.Sdk.XunitException($"{at}: history {string.Join(",", stock)}");
            if (game.Host.Roots.Count(r => r.Name == "GameCtrl") != 1) throw new Xunit.Sdk.XunitException($"{at}: shells");
            if (!GameCtrl.IsSwitching && !game.Host.Services.QuitRequested && stock[^1] != GameCtrl.SceneNow)
                throw new Xunit.Sdk.XunitException($"{at}: {GameCtrl.SceneNow} is not the history's last");
        });
        // A quit only raises the host's flag here, so the run goes on through it.
        var scenes = new HashSet<string>();
        monkey.Run(150f, () => { scenes.Add(game.Host.ActiveSceneName); return false; });
        Assert.Empty(game.Host.Services.Log.Errors);
        Assert.True(scenes.Count > 1, "the run never left the title");
    }
}
