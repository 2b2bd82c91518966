using Tavori.Engine;

namespace Tavori.Game.Assets;

/// <summary>Scenes, templates and sheets of this part of the game.</summary>
public static class TitleAssets
{
    public static void Register(Host host)
    {
        host.Scenes.Register("Scenes/TitleScene", h => Scenes.TitleScene.Build(h));
    }
}
