/*
 * Builds the house advert's overlay once under the given root: a dark shade, a centred panel on
 * it, and the panel's texts, card fan and close button. Build hands the created texts and button
 * to the HouseAd component and returns it with its node inactive. HouseAd.Show later writes the
 * texts for the advertised game and language and activates the node; the button's click runs
 * HouseAd.Close, which hides it and calls the waiting callback.
 */
using System.Numerics;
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
        panel.Add<Image>().Color = Rgba.Hex("#1F4E79");
        // 30 units smaller each way than the panel, so 15 units of the darker colour remain as a
        // border.
        var inner = panel.Child("Inner", size: (PanelW - 30, PanelH - 30));
        var innerImg = inner.Add<Image>();
        innerImg.Color = Rgba.Hex("#2E75B6");
        innerImg.RaycastTarget = false;

        var tag = panel.Child("AdTag", at: (-PanelW / 2 + 90, PanelH / 2 - 50), size: (140, 56));
        var tagImg = tag.Add<Image>();
        tagImg.Color = Rgba.Hex("#F2C14E");
        tagImg.RaycastTarget = false;
        var tagTxt = tag.Child("Label", size: (140, 56)).Add<Text>();
        tagTxt.Value = "AD";
        tagTxt.FontSize = 36;
        tagTxt.Bold = true;
        tagTxt.Color = Rgba.Hex("#1F2A36");

        var also = panel.Child("Also", at: (0, 420), size: (800, 80)).Add<Text>();
        also.Value = "Also in this app";
        also.FontSize = 48;
        also.Color = Rgba.Hex("#DDEBF7");

        var name = panel.Child("GameName", at: (0, 270), size: (840, 200)).Add<Text>();
        name.FontSize = 150;
        name.Bold = true;
        name.Color = Rgba.White;
        name.Outline = Rgba.Hex("#0B2540");
        name.OutlineWidth = 6;

        // A fan of cards as the picture.
        var fan = panel.Child("Picture", at: (0, -20), size: (600, 300));
        string[] colours = { "#E74C3C", "#F5F5F5", "#3498DB", "#F5F5F5", "#2ECC71" };
        for (int i = 0; i < colours.Length; i++)
        {
            // Offsets count from the middle card: i = 0 gives (-220, -36), i = 2 gives (0, 0), i =
            // 4 gives (220, -36). Cards 150 wide at steps of 110 overlap by 40.
            var card = fan.Child($"Card{i}", at: ((i - 2) * 110, -Math.Abs(i - 2) * 18), size: (150, 212));
            var img = card.Add<Image>();
            img.Color = Rgba.Hex(colours[i]);
            img.RaycastTarget = false;
            card.LocalScale = new Vector3(1, 1, 1);
        }

        var tagline = panel.Child("Tagline", at: (0, -300), size: (820, 180)).Add<Text>();
        tagline.FontSize = 50;
        tagline.Color = Rgba.White;
        tagline.Wrap = true;

        var close = panel.Child("HouseAdClose", at: (0, -520), size: (460, 140));
        close.Add<Image>().Color = Rgba.Hex("#F2C14E");
        var button = close.Add<Button>();
        button.Click += comp.Close;
        var closeTxt = close.Child("Label", size: (460, 140)).Add<Text>();
        closeTxt.Value = "Close";
        closeTxt.FontSize = 64;
        closeTxt.Bold = true;
        closeTxt.Color = Rgba.Hex("#1F2A36");

        // HouseAd.Show writes to these texts without null checks, so they must be set before it
        // first runs.
        comp.mGameName = name;
        comp.mTagline = tagline;
        comp.mAlso = also;
        comp.mCloseLabel = closeTxt;
        comp.mClose = button;
        // HouseAd.IsShowing reads this active flag, so a tree left active would count as an advert
        // on screen.
        ad.SetActive(false);
        return comp;
    }
}
