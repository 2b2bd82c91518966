using Tavori.Engine;

namespace Tavori.Game;

/// <summary>Registers every scene builder, template and sprite sheet of the game with a host.</summary>
public static class GameAssets
{
    public static void Register(Host host)
    {
        host.Scenes.Register(ScenePaths.Title, TitleLayout.Build, TitleLayout.Pictures);
        host.Scenes.Register(ScenePaths.Tavori, TavoriLayout.Build, TavoriLayout.Pictures);
        host.Scenes.Register(ScenePaths.FreeCell, FreeCellLayout.Build, FreeCellLayout.Pictures);

        host.Resources.RegisterTemplate(Num.TemplatePath, NumTemplate.Build);
        host.Resources.RegisterTemplate(Item.TemplatePath, ItemTemplate.Build);
        // Both face sheets and the icon sheet: an 8 x 8 grid each.
        host.Resources.RegisterSheet(Num.TavoriSheetPath, "Images/TavoriCard", 8, 8);
        host.Resources.RegisterSheet(Num.FreeCellSheetPath, "Images/FreeCellCard", 8, 8);
        host.Resources.RegisterSheet(Item.IconSheetPath, "Images/RpgIcons", 8, 8);
    }
}
