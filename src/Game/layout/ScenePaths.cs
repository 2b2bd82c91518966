namespace Tavori.Game;

/// <summary>The game's scenes by resource path: the one place these strings are written.</summary>
public static class ScenePaths
{
    public const string Title = "Scenes/TitleScene";
    public const string Tavori = "Scenes/TavoriScene";
    public const string FreeCell = "Scenes/FreeCellScene";
}
