using Tavori.Engine;

namespace Tavori.Game.Assets;

/// <summary>Scenes, templates and sheets of this part of the game.</summary>
public static class CommonAssets
{
    public static void Register(Host host)
    {
        host.Resources.RegisterTemplate(Num.TemplatePath, Prefabs.NumPrefab.Build);
        // Both face sheets: an 8 x 8 grid, 16 frames a colour.
        host.Resources.RegisterSheet(Num.TavoriSheetPath, "Images/TavoriCard", 8, 8);
        host.Resources.RegisterSheet(Num.FreeCellSheetPath, "Images/FreeCellCard", 8, 8);
    }
}
