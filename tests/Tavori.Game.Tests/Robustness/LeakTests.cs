using Tavori.Engine;
using Xunit.Abstractions;

namespace Tavori.Game.Tests.Robustness;

/// <summary>
/// Hundreds of trips title → game → title, with a burst of random play in each game, must leave the
/// scene graph, the live timelines and routines, the components and the managed heap where they were.
/// </summary>
public class LeakTests(ITestOutputHelper output)
{
    private const int Switches = 500;

    private static void Go(TestGame game, GameCtrl.Scenes scene)
    {
        GameCtrl.GoScene(scene);
        SceneCensus.Settle(game);
        Assert.Equal(scene, GameCtrl.SceneNow);
    }

    [Fact]
    public void Five_hundred_switches_between_the_title_and_the_games_leave_everything_at_its_baseline()
    {
        var game = TestGame.Start(seed: 4);
        SceneCensus.Settle(game);
        var monkey = new Monkey(game, 99, _ => { }) { Avoid = n => n.Name is "QuitButton" or "QuitBtn" };
        var games = new[] { GameCtrl.Scenes.FREECELL, GameCtrl.Scenes.TAVORI };

        void Trip(int i)
        {
            Go(game, games[i % 2]);
            // Leave in the middle of whatever the burst started: timelines, drags, panels.
            monkey.Run(2f, () => GameCtrl.SceneNow != games[i % 2]);
            Go(game, GameCtrl.Scenes.TITLE);
        }

        // A first round of trips loads resources, fills caches and compiles what the bursts reach
        // (the heap grows by about 330 KB over it, and by a few KB over each later round).
        for (int i = 0; i < Switches / 2; i++) Trip(i);
        var baseline = SceneCensus.Take(game);
        long warmFrames = game.Host.FrameCount;
        for (int i = 0; i < Switches / 2; i++) Trip(i);
        var after = SceneCensus.Take(game);

        output.WriteLine($"{Switches} switches measured after {Switches} to warm up; {game.Host.FrameCount - warmFrames} frames measured, "
            + $"{game.Host.FrameCount} in all, {monkey.Inputs} pointer samples in the games");
        output.WriteLine($"baseline {baseline}");
        output.WriteLine($"after    {after}");
        Assert.Equal(baseline with { Bytes = 0 }, after with { Bytes = 0 });
        // 64 KB is about 130 bytes a switch; one game scene left behind is more than twice that.
        Go(game, GameCtrl.Scenes.FREECELL);
        long scene = SceneCensus.Take(game).Bytes - baseline.Bytes;
        output.WriteLine($"heap grew {after.Bytes - baseline.Bytes} bytes over the measured switches; one FreeCell scene holds {scene} bytes");
        Assert.True(scene > 64 * 1024, $"a live FreeCell scene measures only {scene} bytes: the census does not see scenes");
        Assert.True(after.Bytes - baseline.Bytes < 64 * 1024,
            $"the heap grew by {after.Bytes - baseline.Bytes} bytes over {Switches} switches");
        Assert.Empty(game.Host.Services.Log.Errors);
    }
}
