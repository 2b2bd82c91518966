using SheetGen.Art;
using SkiaSharp;

namespace SheetGen;

/// <summary>Every picture the generator writes, by short name and file under the Images folder, with its size.</summary>
public static class Catalogue
{
    public sealed record Job(string Name, string File, int W, int H, Action<SKCanvas> Draw)
    {
        public SKImage Make() => Picture.Draw(W, H, Draw);
    }

    public static IReadOnlyList<Job> All() =>
    [
        new("cards", "FreeCellCard.png", CardSheet.W, CardSheet.H, CardSheet.Draw),
        new("tiles", "TavoriCard.png", TileSheet.W, TileSheet.H, TileSheet.Draw),
        new("icons", "RpgIcons.png", IconSheet.Size, IconSheet.Size, IconSheet.Draw),
        new("button", "Ui/Button.png", 256, 128, UiArt.Button),
        new("roundbutton", "Ui/RoundButton.png", 160, 160, UiArt.RoundButton),
        new("panel", "Ui/Panel.png", 192, 192, UiArt.Panel),
        new("soft", "Ui/ParticleSoft.png", 64, 64, UiArt.SoftCircle),
        new("spark", "Ui/ParticleSpark.png", 64, 64, UiArt.Spark),
        new("star", "Ui/ParticleStar.png", 64, 64, UiArt.StarParticle),
        new("petal", "Ui/ParticlePetal.png", 64, 64, UiArt.Petal),
        new("coin", "Ui/ParticleCoin.png", 64, 64, UiArt.CoinParticle),
        new("glowring", "Ui/GlowRing.png", 128, 128, UiArt.GlowRing),
        new("glowframe", "Ui/GlowFrame.png", 170, 224, UiArt.GlowFrame),
        new("slot", "Ui/CardSlot.png", 130, 184, UiArt.CardSlot),
        new("trophy", "Ui/Trophy.png", UiArt.TrophySize, UiArt.TrophySize, UiArt.Trophy),
        new("nonet", "Ui/NoNetwork.png", 128, 128, UiArt.NoNetwork),
        new("gear", "Ui/Gear.png", 128, 128, UiArt.Gear),
        new("titlebg", "Ui/TitleBg.png", Backgrounds.W, Backgrounds.H, Backgrounds.Title),
        new("freecellbg", "Ui/FreeCellBg.png", Backgrounds.W, Backgrounds.H, Backgrounds.FreeCell),
        new("tavoribg", "Ui/TavoriBg.png", Backgrounds.W, Backgrounds.H, Backgrounds.Tavori),
    ];

    /// <summary>
    /// Opaque pictures also written at half size beside themselves ("Ui/TitleBg.half.png"): the first scene's
    /// background, which a small window shows halved, then decodes from a quarter of the data.
    /// </summary>
    public static IReadOnlyList<string> HalfSized => ["titlebg"];
}
