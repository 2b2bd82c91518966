using Tavori.Engine;

namespace Tavori.Game.Assets;

/// <summary>Scenes, templates and sheets of the number-bingo match.</summary>
public static class TavoriAssets
{
    public static void Register(Host host)
    {
        host.Scenes.Register(TavoriScene.Path, TavoriScene.Build);
        host.Resources.RegisterTemplate("Prefabs/Item", Prefabs.ItemPrefab.Build);
        // An 8 x 8 grid; icons 0, 1, 2 are the reel symbols in rising value.
        host.Resources.RegisterSheet("Images/RpgIcons", "Images/RpgIcons", 8, 8);
    }
}
