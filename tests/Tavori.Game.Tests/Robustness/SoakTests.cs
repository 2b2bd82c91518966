using System.Numerics;
using Tavori.Engine;
using Xunit.Abstractions;

namespace Tavori.Game.Tests.Robustness;

/// <summary>
/// Half an hour of simulated play in each scene, with random taps, drags and keys and the screen resized
/// every few seconds: once the scene is entered afresh at its first size, the scene graph, the live
/// timelines and routines, the shell's history and the managed heap are where they were after the warm-up.
/// The window's own resources under resizes are checked in the real window (ResizeStormTests).
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    private const float Minutes = 30;
    // Rare paths (a first cleared deal, a first match lost on discards) first run late: an hour of play runs them.
    private const float WarmUpMinutes = 60;
    // Frames of 50 ms: a slow machine's frame, three times fewer steps than at 60 per second.
    private const float FrameStep = 0.05f;

    /// <summary>
    /// The scene entered afresh at the first screen size, after a visit to every scene: what is kept class-wide
    /// between scenes (the board model's last board, the table's last cards) then refers to scenes of the same
    /// kinds at both counts.
    /// </summary>
    private static void EnterAfresh(TestGame game, GameCtrl.Scenes scene, Vector2 size)
    {
        game.Host.ScreenSize = size;
        SceneCensus.Settle(game);
        foreach (var next in new[] { GameCtrl.Scenes.TITLE, GameCtrl.Scenes.TAVORI, GameCtrl.Scenes.FREECELL, GameCtrl.Scenes.TITLE, scene })
        {
            if (GameCtrl.SceneNow == next) continue;
            GameCtrl.GoScene(next);
            SceneCensus.Settle(game);
        }
        Assert.Equal(scene, GameCtrl.SceneNow);
        // The last tap is made on the scene entered, so the pointer's memory of it (the last tapped node)
        // points into it, not into the scene left.
        game.Tap(new Vector2(2, 2));
    }

    private static readonly Key[] Keys =
        [Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab, Key.Enter, Key.Space, Key.Escape, Key.H, Key.U, Key.N, Key.M, Key.F1, Key.D3];

    private static readonly Vector2[] Screens =
        [new(540, 960), new(1080, 1920), new(720, 1600), new(1536, 2048), new(1920, 1080), new(333, 777), new(2160, 3840), new(1080, 2400)];

    public static TheoryData<GameCtrl.Scenes, string, int> Scenes => new()
    {
        { GameCtrl.Scenes.TITLE, ScenePaths.Title, 21 },
        { GameCtrl.Scenes.FREECELL, ScenePaths.FreeCell, 22 },
        { GameCtrl.Scenes.TAVORI, ScenePaths.Tavori, 23 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Half_an_hour_of_play_with_resizes_leaves_the_scene_and_the_heap_where_they_were(GameCtrl.Scenes scene, string path, int seed)
    {
        var size = new Vector2(1080, 1920);
        var game = TestGame.Start(path, seed: seed, width: (int)size.X, height: (int)size.Y);
        // The test's own recorders would grow with the run: no sound calls recorded, a short log tail.
        game.Host.Audio.Backend = new SilentAudioBackend();
        game.Host.Services.Log.Capacity = 100;
        SceneCensus.Settle(game);
        var rnd = new Random(seed);
        // Quitting is not aimed at (headless, a quit only raises a flag and play goes on); everything else is.
        var monkey = new Monkey(game, seed * 31, _ => { }) { Avoid = n => n.Name is "QuitButton" or "QuitBtn" or "QuitYes", FrameStep = FrameStep };
        int resizes = 0, keys = 0, returns = 0, peakNodes = 0;

        void Play(float minutes)
        {
            double end = game.Host.Time + minutes * 60;
            while (game.Host.Time < end)
            {
                monkey.Run(rnd.Next(2, 8));
                for (int i = rnd.Next(0, 4); i > 0; i--)
                {
                    game.Host.Keyboard.Feed(Keys[rnd.Next(Keys.Length)]);
                    game.Host.Step(FrameStep);
                    keys++;
                }
                if (rnd.Next(3) == 0)
                {
                    game.Host.ScreenSize = Screens[rnd.Next(Screens.Length)];
                    resizes++;
                }
                peakNodes = Math.Max(peakNodes, game.Host.CountNodes());
                if (!GameCtrl.IsSwitching && GameCtrl.SceneNow != scene)
                {
                    GameCtrl.GoScene(scene);
                    returns++;
                }
            }
        }

        // Warm-up: resources load, caches fill, code paths compile.
        Play(WarmUpMinutes);
        EnterAfresh(game, scene, size);
        var baseline = SceneCensus.Take(game, countKept: true);
        long frames = game.Host.FrameCount;
        Play(Minutes);
        EnterAfresh(game, scene, size);
        var after = SceneCensus.Take(game, countKept: true);

        output.WriteLine($"{path}: {Minutes} simulated minutes in {game.Host.FrameCount - frames} frames of {FrameStep * 1000} ms, "
            + $"{monkey.Inputs} pointer samples, {keys} keys, {resizes} resizes, {returns} returns to the scene; at most {peakNodes} nodes");
        output.WriteLine($"baseline {baseline}");
        output.WriteLine($"after    {after}");
        Assert.Equal(baseline with { Kept = 0, Bytes = 0 }, after with { Kept = 0, Bytes = 0 });
        // What the game holds varies by a few objects with its state (a debug text, a list's capacity); a scene
        // left alive is thousands (a FreeCell table about 2 800).
        Assert.True(Math.Abs(after.Kept - baseline.Kept) <= 64, $"the game keeps {after.Kept - baseline.Kept} more objects alive");
        // The process's heap also holds the test runner's objects and the runtime's caches, which move it by a
        // few hundred KB either way; a leak of a scene every few minutes would be megabytes.
        Assert.True(after.Bytes - baseline.Bytes < 1024 * 1024, $"the heap grew by {after.Bytes - baseline.Bytes} bytes");
        Assert.True(resizes > 100 && keys > 100, $"only {resizes} resizes and {keys} keys");
    }
}
