using Tavori.Engine;

namespace Tavori.Game.Assets;

/// <summary>Scenes, templates and sheets of this part of the game.</summary>
public static class FreeCellAssets
{
    public static void Register(Host host)
    {
        host.Scenes.Register(Scenes.FreeCellScene.Path, Scenes.FreeCellScene.Build);
    }
}
