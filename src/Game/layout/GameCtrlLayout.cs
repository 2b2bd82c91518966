using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The shell's own node tree on its canvas: debug panel, offline badge, the notice of missing pictures, house
/// advert, settings page, the focus ring and the hover outline (above every scene, the advert and the page),
/// fade cover.
/// </summary>
internal static class GameCtrlLayout
{
    // Layout units. The cover is far larger than any window, so it hides the whole screen at any shape.
    private const float CoverSize = 8000;

    /// <summary>
    /// The pictures of the shell and of the pages and panels every scene can show over itself (settings,
    /// statistics, confirmations, the house advert's panel).
    /// </summary>
    public static readonly string[] Pictures =
    [
        "Images/Ui/Button", "Images/Ui/RoundButton", "Images/Ui/Gear", "Images/Ui/Panel", "Images/Ui/NoNetwork",
    ];

    /// <summary>The house advert's cards: either game's, over any scene. Listed last (shown after a game, if at all).</summary>
    public static readonly string[] AdvertPictures = ["Images/TavoriCard", "Images/FreeCellCard"];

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

        // The offline badge hangs from the top edge.
        var net = root.Child("Network", at: (0, -100), size: (600, 120));
        net.Anchor = new Vector2(0.5f, 1);
        var netBg = net.Add<Image>();
        netBg.Sprite = Sprite.Whole("Images/Ui/Button") with { Border = (56, 56, 56, 56) };
        netBg.BorderScale = 1f;
        netBg.Color = Rgba.Hex("#3A2418E6");
        netBg.RaycastTarget = false;
        var icon = net.Child("Icon", at: (-230, 4), size: (96, 96)).Add<Image>();
        icon.Sprite = Sprite.Whole("Images/Ui/NoNetwork");
        icon.RaycastTarget = false;
        var netTxt = net.Child("Label", at: (50, 4), size: (460, 100)).Add<Text>();
        netTxt.Value = NetworkText(root.Host.Services.SystemLanguage);
        netTxt.FontSize = 40;
        netTxt.Bold = true;
        netTxt.Color = Rgba.White;
        net.SetActive(false);

        // Shown when a picture cannot be loaded; it lets every tap through to the scene under it.
        var notice = root.Child(PictureNoticeName, at: (0, 420), size: (980, 300));
        notice.Anchor = new Vector2(0.5f, 0);
        var noticeBg = notice.Add<Image>();
        noticeBg.Sprite = Sprite.Whole("Images/Ui/Button") with { Border = (56, 56, 56, 56) };
        noticeBg.BorderScale = 1f;
        noticeBg.Color = Rgba.Hex("#5A1A14EE");
        noticeBg.RaycastTarget = false;
        var noticeTxt = notice.Child("NoticeText", size: (900, 260)).Add<Text>();
        noticeTxt.FontSize = 38;
        noticeTxt.Wrap = true;
        noticeTxt.Color = Rgba.White;
        notice.SetActive(false);

        HouseAdLayout.Build(root);
        SettingsLayout.Build(root);
        Rings(root);
        // Mute answers everywhere (the page binds it too while it is open).
        root.Add<KeyBindings>().On(Key.M, SettingsPage.ToggleMute);

        var fade = root.Child("Fade", size: (CoverSize, CoverSize));
        fade.Add<Image>().Color = Rgba.Black;
    }

    public static string NetworkText(string language) => language == "ja" ? "ネットワークに接続できません" : "No network connection";

    public const string PictureNoticeName = "PictureNotice";

    /// <summary>Names of the two rings, kept right under the fade cover.</summary>
    public const string FocusRingName = "FocusRing", HoverRingName = "HoverRing";

    private static void Rings(Node root)
    {
        var focus = root.Child(FocusRingName).Add<FocusRing>();
        focus.Color = Rgba.Hex("#FFD83D");
        focus.Thickness = 5;
        focus.Gap = 4;
        var hover = root.Child(HoverRingName).Add<FocusRing>();
        hover.Follows = FocusRing.Target.Hover;
        hover.Color = Rgba.Hex("#FFFFFFE6");
        hover.Thickness = 3;
        hover.Gap = 1;
    }
}
