using Tavori.Engine;

namespace Tavori.Game;

/// <summary>The confirmation panel's node tree, the same in both games.</summary>
internal static class YesNoLayout
{
    // Layout units. The shade is far larger than any window so nothing behind the panel takes a tap.
    private const float ShadeSize = 8000;
    private const float PanelW = 860, PanelH = 560;
    private const float ButtonW = 330, ButtonH = 160;
    // Nine-slice borders of the pictures, in texture pixels.
    private const int PanelBorder = 64, ButtonBorder = 56;

    private static readonly Rgba Shade = new(0, 0, 0, 0.55f);
    private static readonly Rgba PanelTint = Rgba.Hex("#FFF4DC");
    private static readonly Rgba Ink = Rgba.Hex("#3B2A1A");
    private static readonly Rgba YesTint = Rgba.Hex("#4CC062");
    private static readonly Rgba NoTint = Rgba.Hex("#E0604F");

    public static YesNo Build(Node canvas)
    {
        var root = canvas.Child("YesNo", size: (ShadeSize, ShadeSize));
        root.Add<Image>().Color = Shade;

        var panel = root.Child("Panel", size: (PanelW, PanelH));
        var body = panel.Add<Image>();
        body.Sprite = Sprite.Whole("Images/Ui/Panel") with { Border = (PanelBorder, PanelBorder, PanelBorder, PanelBorder) };
        body.Color = PanelTint;

        var text = panel.Child("TitleTxt", at: (0, 105), size: (PanelW - 100, 200)).Add<Text>();
        text.FontSize = 88;
        text.Bold = true;
        text.Color = Ink;

        var yn = root.Add<YesNo>();
        yn.mPanelTr = panel;
        yn.mTitleTxt = text;
        var yes = AddButton(panel, "Yes", "YES", -200, YesTint, () => yn.OnButtonDown(YesNo.YES));
        var no = AddButton(panel, "No", "NO", 200, NoTint, () => yn.OnButtonDown(YesNo.NO));
        // Y, Enter and Space say yes, N and Esc no; the shade keeps every other key from the table behind.
        var keys = root.Add<KeyBindings>().Press(yes, Key.Y, Key.Enter, Key.Space).Press(no, Key.N, Key.Escape);
        keys.DefaultFocus = yes;

        root.SetActive(false);
        return yn;
    }

    private static Button AddButton(Node panel, string name, string label, float x, Rgba tint, Action click)
    {
        var b = panel.Child(name, at: (x, -120), size: (ButtonW, ButtonH));
        var img = b.Add<Image>();
        img.Sprite = Sprite.Whole("Images/Ui/Button") with { Border = (ButtonBorder, ButtonBorder, ButtonBorder, ButtonBorder) };
        img.Color = tint;
        var button = b.Add<Button>();
        button.Click += click;
        var t = b.Child("Label", at: (0, 8), size: (ButtonW, ButtonH)).Add<Text>();
        t.Value = label;
        t.FontSize = 70;
        t.Bold = true;
        t.Color = Rgba.White;
        t.Outline = tint * new Rgba(0.55f, 0.55f, 0.55f, 1);
        return button;
    }
}
