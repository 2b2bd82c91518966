using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>The shell's own node tree on its canvas: debug panel, offline badge, house advert, fade cover.</summary>
internal static class GameCtrlLayout
{
    // Layout units. The cover is far larger than any window, so it hides the whole screen at any shape.
    private const float CoverSize = 8000;

    public static void Build(Node root)
    {
        var debug = root.Child("Debug", at: (20, -20), size: (760, 560));
        debug.Anchor = new Vector2(0, 1);
        debug.Pivot = new Vector2(0, 1);
        var debugBg = debug.Add<Image>();
        debugBg.Color = new Rgba(0, 0, 0, 0.45f);
        debugBg.RaycastTarget = false;
        var debugTxt = debug.Child("DebugTxt", size: (730, 530)).Add<Text>();
        debugTxt.FontSize = 26;
        debugTxt.Align = TextAlign.Left;
        debugTxt.VerticalAlign = 1;
        debugTxt.Wrap = true;
        debugTxt.Color = new Rgba(0.7f, 1f, 0.7f);

        var net = root.Child("Network", at: (0, -110), size: (560, 96));
        net.Anchor = new Vector2(0.5f, 1);
        var netBg = net.Add<Image>();
        netBg.Color = Rgba.Hex("#C0392BE6");
        netBg.RaycastTarget = false;
        var netTxt = net.Child("Label", size: (540, 90)).Add<Text>();
        netTxt.Value = "No network connection";
        netTxt.FontSize = 40;
        netTxt.Bold = true;
        netTxt.Color = Rgba.White;
        net.SetActive(false);

        HouseAdLayout.Build(root);

        var fade = root.Child("Fade", size: (CoverSize, CoverSize));
        fade.Add<Image>().Color = Rgba.Black;
    }
}
