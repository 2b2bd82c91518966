using Tavori.Engine;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tavori.Game.Tests.Robustness;

/// <summary>
/// Minutes of frantic random input on each scene, with the scene's invariants checked after every frame.
/// The monkey does not aim at the buttons that leave the scene; when a random point leaves it anyway, the
/// run goes back to the scene and carries on.
/// </summary>
public class SceneMonkeyTests(ITestOutputHelper output)
{
    private const float Minutes = 15;

    // Buttons that start over, lock the table for seconds (the hints) or play by themselves (Show me) are
    // aimed at now and then only, so games get somewhere between them.
    private static Func<Node, string[], bool> Seldom(int seed)
    {
        var rnd = new Random(seed);
        return (n, names) => names.Contains(n.Name) && rnd.Next(10) != 0;
    }

    private sealed record Watch(Action<string> Check, Func<string> Figures, Action AssertProgress, Func<Node, bool> Avoid,
        Func<Node, bool>? Favour = null);

    private static Watch WatchFor(GameCtrl.Scenes scene, TestGame game, int seed) => scene switch
    {
        GameCtrl.Scenes.FREECELL => FreeCell(game, Seldom(seed)),
        GameCtrl.Scenes.TAVORI => Tavori(game, Seldom(seed)),
        _ => Title(game),
    };

    private static Watch FreeCell(TestGame game, Func<Node, string[], bool> restart)
    {
        var w = new FreeCellWatch(game.Host);
        return new Watch(w.Check,
            () => $"{w.Moves} moves, {w.Undos} undos, {w.Deals} deals, at most {w.HomeCards} cards home",
            () =>
            {
                Assert.True(w.Moves > 0, "no card ever moved");
                Assert.True(w.Undos > 0, "no move was ever undone");
                Assert.True(w.HomeCards > 0, "no card ever reached home");
            },
            n => n.Name == "QuitButton"
                || restart(n, ["NewButton", "ReplayButton", "HintButton", "UndoButton", "SolveButton", "ShowMeButton", "DealButton"]),
            Movable(game));
    }

    /// <summary>Cards that a tap sends home when there are any, else every touchable card: play that gets somewhere.</summary>
    private static Func<Node, bool> Movable(TestGame game)
    {
        long frame = -1;
        HashSet<Num> home = [];
        return n =>
        {
            if (n.Get<Num>() is not { Active: true } num) return false;
            var table = game.Host.FindAll<FreeCell>().SingleOrDefault();
            if (table is null || table.mAllNums.Any(c => c is null)) return true;
            if (frame != game.Host.FrameCount)
            {
                frame = game.Host.FrameCount;
                // Without a pointer event the tap handler only names the destination area.
                home = table.mAllNums.Where(c => c.Active && table.OnClickNum(c, null) == global::Tavori.Game.FreeCell.AREA_HOME).ToHashSet();
            }
            return home.Count == 0 || home.Contains(num);
        };
    }

    private static Watch Tavori(TestGame game, Func<Node, string[], bool> restart)
    {
        var w = new TavoriWatch(game.Host);
        return new Watch(w.Check,
            () => $"{w.RoundsDecided} rounds decided, at most {w.MostPlaced} tiles placed and {w.MostDrawn} drawn in a round",
            () => Assert.True(w.RoundsDecided > 0, "no round was ever decided"),
            n => n.Name == "QuitBtn" || restart(n, ["NewGameBtn", "HintBtn"]));
    }

    private static Watch Title(TestGame game)
    {
        int opened = 0;
        bool wasOpen = false;
        void Check(string at)
        {
            var title = game.Host.FindAll<TitleScene>().SingleOrDefault();
            if (title is null || title.Node.IsDestroyed) return;
            var pages = title.HelpPages.Append(title.QuitPage).Count(p => p.ActiveSelf);
            if (pages > 1) throw new XunitException($"{at}: {pages} pages open at once");
            if (pages == 1 && !wasOpen) opened++;
            wasOpen = pages == 1;
            var record = GameCtrl.pSaveData;
            if (game.Text("HiScoreN") != "Hi-Score " + record.pHiScoreN || game.Text("HiScoreF") != "Hi-Score " + record.pHiScoreF)
                throw new XunitException($"{at}: the title shows {game.Text("HiScoreN")} / {game.Text("HiScoreF")}");
        }
        return new Watch(Check, () => $"{opened} pages opened",
            () => Assert.True(opened > 0, "no page ever opened"),
            n => n.Name is "StartTavori" or "StartFreeCell");
    }

    // Screens of the reference shape, wider (the height fills) and taller (the width fills). The seed also
    // draws the FreeCell deals: with some, random taps never free an ace in fifteen minutes.
    public static TheoryData<GameCtrl.Scenes, string, int, int, int> Runs => new()
    {
        { GameCtrl.Scenes.FREECELL, ScenePaths.FreeCell, 4, 1080, 1920 },
        { GameCtrl.Scenes.FREECELL, ScenePaths.FreeCell, 2, 1536, 2048 },
        { GameCtrl.Scenes.TAVORI, ScenePaths.Tavori, 1, 1080, 1920 },
        { GameCtrl.Scenes.TAVORI, ScenePaths.Tavori, 2, 720, 1600 },
        { GameCtrl.Scenes.TITLE, ScenePaths.Title, 1, 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Random_input_keeps_the_scene_sound(GameCtrl.Scenes scene, string path, int seed, int width, int height)
    {
        var game = TestGame.Start(path, seed: seed, width: width, height: height);
        var watch = WatchFor(scene, game, seed);
        var monkey = new Monkey(game, seed * 7919, watch.Check) { Avoid = watch.Avoid, Favour = watch.Favour };
        int returns = 0;
        monkey.Run(Minutes * 60, () =>
        {
            if (!GameCtrl.IsSwitching && GameCtrl.SceneNow != scene)
            {
                GameCtrl.GoScene(scene);
                returns++;
            }
            return false;
        });

        Assert.Empty(game.Host.Services.Log.Errors);
        output.WriteLine($"{path} seed {seed} at {width}x{height}: {monkey.Frames} frames, {monkey.Inputs} pointer samples over {Minutes} simulated minutes; "
            + $"{watch.Figures()}; left and re-entered {returns} times");
        watch.AssertProgress();
    }
}
