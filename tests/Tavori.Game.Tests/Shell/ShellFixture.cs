using Tavori.Engine;

namespace Tavori.Game.Tests.Shell;

/// <summary>Stand-in game scenes for the shell's tests: a "GameCanvas", a controller that fades in, the shell copy.</summary>
internal static class ShellFixture
{
    public sealed class StubController : Component
    {
        protected override void Start() => GameCtrl.FadeIn();
    }

    /// <summary>Replaces the builder of <paramref name="path"/> with a stub; the returned list counts its builds.</summary>
    public static List<string> RegisterStub(TestGame game, string path)
    {
        var builds = new List<string>();
        game.Host.Scenes.Register(path, h =>
        {
            builds.Add(path);
            var root = new Node(h, "GameCanvas");
            root.Add<Canvas>();
            AnimCtrl.CreateService(root);
            root.Add<StubController>();
            GameCtrl.CreateShell(h);
        });
        return builds;
    }

    public static void RegisterBothGames(TestGame game)
    {
        RegisterStub(game, ScenePaths.Tavori);
        RegisterStub(game, ScenePaths.FreeCell);
    }

    /// <summary>Runs until no switch is pending or running and the fade has come to rest.</summary>
    public static void Settle(TestGame game) =>
        game.RunUntil(() => !GameCtrl.IsSwitching && GameCtrl.FadeAdd == 0 && !AnimCtrl.IsPlaying, 2000);

    public static TestGame StartSettled(string? scene = null, bool online = true, MemoryPrefStore? prefs = null,
        string language = "en", int width = 1080, int height = 1920)
    {
        var game = TestGame.Start(scene, prefs: prefs, online: online, language: language, width: width, height: height);
        Settle(game);
        return game;
    }

    public static HouseAdProvider Ads => (HouseAdProvider)GameCtrl.AdProvider!;

    /// <summary>Joins the analytics start-up check (it touches the data folder from a worker).</summary>
    public static void JoinAnalytics() => AnalyticsLib.CheckTask?.Wait(TimeSpan.FromSeconds(30));

    public static void DeleteFolder(string folder)
    {
        JoinAnalytics();
        Directory.Delete(folder, recursive: true);
    }

    public static int Count(TestGame game, string line) => game.Log.Count(l => l == line);
}
