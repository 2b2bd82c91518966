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
        new("icons", "RpgIcons.png", IconSheet.Build),
        new("button", "Ui/Button.png", UiArt.Button),
        new("roundbutton", "Ui/RoundButton.png", UiArt.RoundButton),
        new("panel", "Ui/Panel.png", UiArt.Panel),
        new("soft", "Ui/ParticleSoft.png", UiArt.SoftCircle),
        new("spark", "Ui/ParticleSpark.png", UiArt.Spark),
        new("star", "Ui/ParticleStar.png", UiArt.StarParticle),
        new("petal", "Ui/ParticlePetal.png", UiArt.Petal),
        new("coin", "Ui/ParticleCoin.png", UiArt.CoinParticle),
        new("glowring", "Ui/GlowRing.png", UiArt.GlowRing),
        new("glowframe", "Ui/GlowFrame.png", UiArt.GlowFrame),
        new("slot", "Ui/CardSlot.png", UiArt.CardSlot),
        new("trophy", "Ui/Trophy.png", UiArt.Trophy),
        new("nonet", "Ui/NoNetwork.png", UiArt.NoNetwork),
        new("titlebg", "Ui/TitleBg.png", Backgrounds.Title),
        new("freecellbg", "Ui/FreeCellBg.png", Backgrounds.FreeCell),
        new("tavoribg", "Ui/TavoriBg.png", Backgrounds.Tavori),
    ];
}
