/*
 * Builds the shaded confirmation panel and returns its YesNo component with the root switched off.
 * Build adds the nodes back to front (shade, panel, frame, title, buttons) and hands the panel and
 * title over to the component; AddButton wires each click to OnButtonDown with the YES or NO code.
 * The title's wording is not set here, only its look.
 */
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>The confirmation panel's node tree, the same in both games.</summary>
internal static class YesNoLayout
{
    // Layout units. The shade is far larger than any window so nothing behind the panel takes a tap.
    private const float ShadeSize = 8000;
    private const float PanelW = 860, PanelH = 560;
    private const float ButtonW = 320, ButtonH = 150;

    public static YesNo Build(Node canvas)
    {
        var root = canvas.Child("YesNo");
        root.Add<Image>().Color = new Rgba(0, 0, 0, 0.55f);
        root.Size = new System.Numerics.Vector2(ShadeSize, ShadeSize);

        var panel = root.Child("Panel", size: (PanelW, PanelH));
        panel.Add<Image>().Color = Rgba.Hex("#FFF6E0");
        // 24 units smaller than the panel each way, so a 12-unit rim of the panel's colour shows
        // all round.
        var frame = panel.Child("Frame", size: (PanelW - 24, PanelH - 24));
        var frameImg = frame.Add<Image>();
        frameImg.Color = Rgba.Hex("#2E5E8C");
        frameImg.RaycastTarget = false;

        var title = panel.Child("TitleTxt", at: (0, 110), size: (PanelW - 80, 200));
        var text = title.Add<Text>();
        text.FontSize = 84;
        text.Bold = true;
        text.Color = Rgba.White;
        text.Outline = Rgba.Hex("#183650");

        // Made before the buttons, because their click handlers capture it.
        var yn = root.Add<YesNo>();
        yn.mPanelTr = panel;
        yn.mTitleTxt = text;
        // At 320 wide and centred on ±190, the buttons end at ±30: a gap of 60 between them.
        AddButton(panel, "Yes", "YES", -190, Rgba.Hex("#3FA34D"), () => yn.OnButtonDown(YesNo.YES));
        AddButton(panel, "No", "NO", 190, Rgba.Hex("#C8473A"), () => yn.OnButtonDown(YesNo.NO));

        root.SetActive(false);
        return yn;
    }

    private static void AddButton(Node panel, string name, string label, float x, Rgba color, Action click)
    {
        var b = panel.Child(name, at: (x, -130), size: (ButtonW, ButtonH));
        b.Add<Image>().Color = color;
        b.Add<Button>().Click += click;
        var t = b.Child("Label", size: (ButtonW, ButtonH)).Add<Text>();
        t.Value = label;
        t.FontSize = 72;
        t.Bold = true;
        t.Color = Rgba.White;
    }
}
