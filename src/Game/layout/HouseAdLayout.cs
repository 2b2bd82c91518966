/*
 * Builds the house advert under a given node and returns its HouseAd component, hidden. Build adds
 * the component early, because the close button's Click handler needs it, and hands it the texts,
 * card pictures and button once they exist. The game name, tagline, "Also" line, close label and
 * card faces get only their look here, no content; HouseAd receives the references needed to fill
 * them.
 */
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>Node tree of the house advert, hidden until an interstitial is shown.</summary>
internal static class HouseAdLayout
{
    private const float ShadeSize = 8000;
    private const float PanelW = 900, PanelH = 1300;

    public static HouseAd Build(Node root)
    {
        var ad = root.Child("HouseAd", size: (ShadeSize, ShadeSize));
        ad.Add<Image>().Color = new Rgba(0.02f, 0.04f, 0.08f, 0.92f);
        var comp = ad.Add<HouseAd>();

        var panel = ad.Child("Panel", size: (PanelW, PanelH));
        var panelImg = panel.Add<Image>();
        panelImg.Sprite = Sprite.Whole("Images/Ui/Panel") with { Border = (64, 64, 64, 64) };
        panelImg.BorderScale = 1.3f;
        panelImg.Color = Rgba.Hex("#2E75B6");

        // The tag's centre comes to (-340, 580), which leaves 40 units between the tag and the
        // panel's left and top edges.
        var tag = panel.Child("AdTag", at: (-PanelW / 2 + 110, PanelH / 2 - 70), size: (140, 60));
        var tagImg = tag.Add<Image>();
        tagImg.Color = Rgba.Hex("#F2C14E");
        tagImg.RaycastTarget = false;
        var tagTxt = tag.Child("Label", size: (140, 60)).Add<Text>();
        tagTxt.Value = "AD";
        tagTxt.FontSize = 38;
        tagTxt.Bold = true;
        tagTxt.Color = Rgba.Hex("#1F2A36");

        var also = panel.Child("Also", at: (0, 420), size: (800, 80)).Add<Text>();
        also.FontSize = 50;
        also.Color = Rgba.Hex("#DDEBF7");

        var name = panel.Child("GameName", at: (0, 270), size: (840, 200)).Add<Text>();
        name.FontSize = 150;
        name.Bold = true;
        name.Color = Rgba.White;
        name.Outline = Rgba.Hex("#0B2540");
        name.OutlineWidth = 6;

        // A fan of the advertised game's cards as the picture.
        var fan = panel.Child("Picture", at: (0, -20), size: (600, 300));
        var cards = new Image[5];
        for (int i = 0; i < cards.Length; i++)
        {
            // Places count from the middle card, i = 2: x runs -240, -120, 0, 120, 240 and y runs
            // -40, -20, 0, -20, -40, so the outer cards sit lower.
            var card = fan.Child($"Card{i}", at: ((i - 2) * 120, -Math.Abs(i - 2) * 20), size: (Num.CARD_W * 1.2f, Num.CARD_H * 1.2f));
            cards[i] = card.Add<Image>();
            cards[i].Color = Rgba.White;
            // The cards are only a picture, so they leave the pointer to what lies behind them.
            cards[i].RaycastTarget = false;
        }

        var tagline = panel.Child("Tagline", at: (0, -300), size: (820, 180)).Add<Text>();
        tagline.FontSize = 50;
        tagline.Color = Rgba.White;
        tagline.Wrap = true;

        var close = panel.Child("HouseAdClose", at: (0, -520), size: (460, 150));
        var closeImg = close.Add<Image>();
        closeImg.Sprite = Sprite.Whole("Images/Ui/Button") with { Border = (56, 56, 56, 56) };
        closeImg.BorderScale = 1.2f;
        closeImg.Color = Rgba.Hex("#F2C14E");
        var button = close.Add<Button>();
        button.Click += comp.Close;
        var closeTxt = close.Child("Label", at: (0, 6), size: (460, 140)).Add<Text>();
        closeTxt.FontSize = 64;
        closeTxt.Bold = true;
        closeTxt.Color = Rgba.Hex("#1F2A36");

        comp.mGameName = name;
        comp.mTagline = tagline;
        comp.mCards = cards;
        comp.mAlso = also;
        comp.mCloseLabel = closeTxt;
        comp.mClose = button;
        // The advert covers everything: Esc, Enter and Space close it, as its button does.
        ad.Add<KeyBindings>().Press(button, Key.Escape, Key.Enter, Key.Space).DefaultFocus = button;
        // Hiding comes last, after the references and key bindings are in place, so whoever
        // activates the node gets a finished advert.
        ad.SetActive(false);
        return comp;
    }
}
