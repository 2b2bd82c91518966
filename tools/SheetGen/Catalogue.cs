using SheetGen.Art;
using SheetGen.Raster;

namespace SheetGen;

/// <summary>Every picture the generator writes, by short name and file under the Images folder.</summary>
public static class Catalogue
{
    public sealed record Job(string Name, string File, Func<Canvas> Make);

    public static IReadOnlyList<Job> All() =>
    [
        new("cards", "FreeCellCard.png", CardSheet.Build),
        new("tiles", "TavoriCard.png", TileSheet.Build),
    ];
}
