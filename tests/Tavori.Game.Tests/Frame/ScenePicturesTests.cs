using System.Numerics;
using Tavori.Engine;
using Tavori.Engine.Rendering;
using Tavori.Game.Tests.Robustness;

namespace Tavori.Game.Tests.Frame;

/// <summary>
/// Each scene registers the pictures it can show, and the window decodes them ahead (while the scene before
/// fades out): a picture drawn but not listed would be decoded in the frame that first draws it. A minute of
/// random play in each scene, drawn every frame, draws nothing that is not listed; and a switch asks for the
/// next scene's pictures as its fade-out begins.
/// </summary>
public class ScenePicturesTests
{
    /// <summary>A back end that keeps the textures drawn and measured, by the scene shown then.</summary>
    private sealed class PictureLog(Host host) : IDrawBackend
    {
        public readonly HashSet<(string scene, string picture)> Seen = new();

        public Vector2 TextureSize(string texture)
        {
            Seen.Add((host.ActiveSceneName, texture));
            return new Vector2(64, 64);
        }

        public void Begin(Vector2 screenSize) { }

        public void Quad(in DrawQuad quad)
        {
            if (quad.Texture is { } t) Seen.Add((host.ActiveSceneName, t));
        }

        public void Text(in DrawText text) { }
        public void End() { }
    }

    [Theory]
    [InlineData(ScenePaths.Title, 11)]
    [InlineData(ScenePaths.FreeCell, 12)]
    [InlineData(ScenePaths.Tavori, 13)]
    public void Every_picture_a_scene_draws_is_one_it_registered(string scene, int seed)
    {
        var game = TestGame.Start(scene, seed: seed, width: 540, height: 960);
        var log = new PictureLog(game.Host);
        var renderer = new SceneRenderer();
        // Out of the scene and back in by its buttons is fine (each scene is checked against its own list);
        // quitting the game is not.
        var monkey = new Monkey(game, seed, _ => renderer.Draw(game.Host, log)) { Avoid = n => n.Name is "QuitButton" or "QuitBtn" or "QuitYes" };
        monkey.Run(60);

        var paths = game.Host.Scenes.Paths.ToDictionary(SceneRegistry.NameOf);
        var missing = log.Seen.Where(s => !game.Host.Scenes.PicturesOf(paths[s.scene]).Contains(s.picture))
            .Select(s => $"{s.picture} in {s.scene}").Order().ToList();
        Assert.True(missing.Count == 0, "drawn but not registered: " + string.Join(", ", missing));
        Assert.Contains(log.Seen, s => s.scene == SceneRegistry.NameOf(scene));
    }

    // The house advert shows the other game's cards over whichever scene is shown.
    [Theory]
    [InlineData(ScenePaths.Title, "Images/FreeCellCard")]
    [InlineData(ScenePaths.FreeCell, "Images/TavoriCard")]
    [InlineData(ScenePaths.Tavori, "Images/FreeCellCard")]
    public void The_house_advert_over_a_scene_draws_only_pictures_the_scene_registered(string scene, string cards)
    {
        var game = Shell.ShellFixture.StartSettled(scene, width: 540, height: 960);
        Assert.True(game.RunUntil(() => GameCtrl.Interstitial?.IsLoaded() == true, 600) < 600);
        var log = new PictureLog(game.Host);
        var renderer = new SceneRenderer();

        GameCtrl.gc.AdInterShow();
        game.RunFrames(2);
        renderer.Draw(game.Host, log);

        Assert.True(game.Node("HouseAd").ActiveInHierarchy);
        Assert.Contains((SceneRegistry.NameOf(scene), cards), log.Seen);
        var listed = game.Host.Scenes.PicturesOf(scene);
        Assert.All(log.Seen, s => Assert.Contains(s.picture, listed));
    }

    [Fact]
    public void A_switch_asks_for_the_next_scenes_pictures_when_its_fade_out_begins()
    {
        var game = TestGame.Start(ScenePaths.Title, width: 540, height: 960);
        Assert.True(game.RunUntil(() => !GameCtrl.IsSwitching && GameCtrl.FadeAdd == 0, 600) < 600);
        var asked = new List<(string path, double at)>();
        game.Host.Preparing += path => asked.Add((path, game.Host.Time));
        double start = game.Host.Time;

        GameCtrl.GoScene(GameCtrl.Scenes.FREECELL);
        game.RunUntil(() => game.Host.ActiveSceneName == SceneRegistry.NameOf(ScenePaths.FreeCell), 600);

        var (path, at) = Assert.Single(asked);
        Assert.Equal(ScenePaths.FreeCell, path);
        // In the first frames of the switch, a whole second of fade-out before the scene is built.
        Assert.InRange(at - start, 0, 0.1);
        Assert.True(game.Host.Time - at > 0.9, $"the scene came {game.Host.Time - at:0.00} s after it was asked for");
        Assert.NotEmpty(game.Host.Scenes.PicturesOf(path));
    }
}
