/*
 * Builds the node tree of the title screen in code and wires it to the Game.TitleScene component
 * that runs it. Build makes the root and that component first, because the helpers store into its
 * fields the buttons, texts and pages they make. The menu comes next, then the help and quit
 * pages, which are built inactive. Shade, MenuButton, Label and Ja are the shared building blocks.
 * A button's index ties its slot in mButtons to the code its click sends, so the indices 0 to 8
 * given out here must stay distinct and agree with the component.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Assets.Scenes;

/// <summary>
/// The title scene "Scenes/TitleScene": background, title, a card for each game with its start and help
/// buttons and high score, quit and version along the bottom, and the pages that cover the menu.
/// </summary>
public static class TitleScene
{
    // Layout units of the 1080 x 1920 reference; the shade and background outgrow any window shape.
    private const float Cover = 8000;
    private const float GameCardW = 940, GameCardH = 400;
    /// <summary>
    /// Centres measured from the middle of the canvas. With a height of 400 the cards cover 60 to
    /// 460 and -420 to -20, which leaves a gap of 80 between them.
    /// </summary>
    private const float TavoriCardY = 260, FreeCellCardY = -220;
    private const float HelpPanelW = 980, HelpPanelH = 1560;

    private static readonly Rgba Ink = Rgba.Hex("#2B2B2B");
    private static readonly Rgba Paper = Rgba.Hex("#FFF6E0");
    private static readonly Rgba Gold = Rgba.Hex("#FFD34E");

    public static void Build(Host host)
    {
        var root = new Node(host, "GameCanvas");
        root.Add<Canvas>();
        AnimCtrl.CreateService(root);
        // This is the component, not this static class of the same name. It has to exist before
        // the helpers below run, since they fill its fields.
        var title = root.Add<Game.TitleScene>();

        Background(root);
        TitleBlock(root, title);

        GameCard(root, "Tavori", ("Number bingo duel", "数字ビンゴ対戦"), TavoriCardY, Rgba.Hex("#1C6EA4"), Rgba.Hex("#F39C12"),
            title, startIndex: 0, helpIndex: 2, hiScore: 0);
        GameCard(root, "FreeCell", ("Classic solitaire", "定番ソリティア"), FreeCellCardY, Rgba.Hex("#1E8449"), Rgba.Hex("#E74C3C"),
            title, startIndex: 1, helpIndex: 4, hiScore: 1);

        BottomBar(root, title);

        // Each page fills four entries of mHelpText from its firstText: 0 to 3 for the first, 4 to
        // 7 for the second. The close buttons take indices 3 and 5, next to the help buttons' 2
        // and 4.
        title.mHelpTr[0] = HelpPage(root, "Help0", "Tavori", 0, title, closeIndex: 3, "HelpClose0");
        title.mHelpTr[1] = HelpPage(root, "Help1", "FreeCell", 4, title, closeIndex: 5, "HelpClose1");
        title.mQuitTr = QuitPage(root, title);

        GameCtrl.CreateShell(host);
    }

    private static void Background(Node root)
    {
        var bg = root.Child("Bg", size: (Cover, Cover));
        var img = bg.Add<Image>();
        img.Color = Rgba.Hex("#0F2C45");
        // Decoration is kept out of hit testing here and in the images below, so it cannot take a
        // tap.
        img.RaycastTarget = false;

        // A lighter band behind the game cards, and scattered card shapes for texture.
        var band = root.Child("Band", at: (0, 20), size: (Cover, 1100));
        var bandImg = band.Add<Image>();
        bandImg.Color = Rgba.Hex("#163D5E");
        bandImg.RaycastTarget = false;

        (float x, float y, string colour)[] cards =
        {
            (-430, 820, "#E74C3C"), (-300, 700, "#F5F5F5"), (420, 780, "#3498DB"), (300, 880, "#F1C40F"),
            (-440, -720, "#2ECC71"), (440, -640, "#F5F5F5"), (-330, -860, "#F5F5F5"), (360, -840, "#E74C3C"),
        };
        // The shapes lie clear of the band, which spans -530 to 570: the lowest upper card starts
        // at 700 - 92 = 608 and the highest lower one ends at -640 + 92 = -548.
        var deco = root.Child("Deco");
        for (int i = 0; i < cards.Length; i++)
        {
            var (x, y, colour) = cards[i];
            var card = deco.Child($"Card{i}", at: (x, y), size: (130, 184));
            var ci = card.Add<Image>();
            ci.Color = Rgba.Hex(colour).WithAlpha(0.18f);
            ci.RaycastTarget = false;
        }
    }

    private static void TitleBlock(Node root, Game.TitleScene title)
    {
        var label = root.Child("Title", at: (0, -330), size: (1000, 240));
        // Anchored to the middle of the top edge, so the negative y is a distance down from that
        // edge and holds at any window height.
        label.Anchor = new Vector2(0.5f, 1);
        var text = label.Add<Text>();
        text.Value = "Tavori";
        text.FontSize = 200;
        text.Bold = true;
        text.Color = Gold;
        text.Outline = Rgba.Hex("#7A3E00");
        text.OutlineWidth = 8;
        var effect = label.Add<TextEffect>();
        effect.Kind = TextEffectKind.Wave;
        effect.Amplitude = 45;
        effect.LetterDelay = 0.08f;
        effect.LetterDuration = 0.45f;
        title.mTitleEffect = effect;

        var sub = root.Child("SubTitle", at: (0, -480), size: (1000, 80));
        sub.Anchor = new Vector2(0.5f, 1);
        var subText = sub.Add<Text>();
        subText.Value = "Number Bingo & FreeCell";
        // Ja records the label's current Value as the English text, so it must come after Value is
        // set.
        Ja(title, subText, "数字ビンゴ & フリーセル");
        subText.FontSize = 56;
        subText.Color = Rgba.Hex("#CFE3F5");
    }

    /// <summary>
    /// Builds one game's card. The hiScore index picks both the node's name and the slot in
    /// mHiScrText, while startIndex and helpIndex are button indices as MenuButton takes them.
    /// </summary>
    private static void GameCard(Node root, string name, (string en, string ja) tagline, float y, Rgba cardColour, Rgba buttonColour,
        Game.TitleScene title, int startIndex, int helpIndex, int hiScore)
    {
        var card = root.Child(name + "Card", at: (0, y), size: (GameCardW, GameCardH));
        var frame = card.Add<Image>();
        frame.Color = Rgba.Hex("#0B2235");
        frame.RaycastTarget = false;
        // The face is 16 units smaller than the frame in both directions, so 8 units of the frame
        // show on each side as a border.
        var face = card.Child("Face", size: (GameCardW - 16, GameCardH - 16));
        var faceImg = face.Add<Image>();
        faceImg.Color = cardColour;
        faceImg.RaycastTarget = false;

        // The start button spans -415 to 225 across the card and the help button 230 to 430, so
        // widening either makes them overlap.
        var start = MenuButton(card, "Start" + name, title, startIndex, at: (-95, 45), size: (640, 220), buttonColour);
        Label(start, name, 104, Rgba.White, bold: true, at: (0, 22), size: (620, 130), outline: Rgba.Hex("#00000055"));
        Ja(title, Label(start, tagline.en, 44, Rgba.Hex("#FFF2D6"), bold: false, at: (0, -62), size: (620, 60)), tagline.ja);

        var help = MenuButton(card, "Help" + name, title, helpIndex, at: (330, 45), size: (200, 220), Rgba.Hex("#F5F5F5"));
        Label(help, "?", 140, cardColour, bold: true, at: (0, 10), size: (200, 180));
        Ja(title, Label(help, "Help", 36, Ink, bold: false, at: (0, -80), size: (200, 50)), "遊び方");

        // The text gets no value here and stays empty until one is set through mHiScrText.
        var hi = card.Child(hiScore == 0 ? "HiScoreN" : "HiScoreF", at: (0, -130), size: (880, 90));
        var hiText = hi.Add<Text>();
        hiText.FontSize = 64;
        hiText.Bold = true;
        hiText.Color = Gold;
        hiText.Outline = Rgba.Hex("#00000088");
        title.mHiScrText[hiScore] = hiText;
    }

    private static void BottomBar(Node root, Game.TitleScene title)
    {
        var quit = MenuButton(root, "QuitButton", title, 6, at: (0, 250), size: (420, 140), Rgba.Hex("#5D6D7E"));
        // MenuButton takes no anchor, so it is set afterwards. The button's y of 250 then counts
        // up from the bottom edge.
        quit.Anchor = new Vector2(0.5f, 0);
        Ja(title, Label(quit, "Quit", 68, Rgba.White, bold: true, at: (0, 0), size: (400, 130)), "終了");

        var version = root.Child("Version", at: (0, 90), size: (1000, 60));
        version.Anchor = new Vector2(0.5f, 0);
        var text = version.Add<Text>();
        text.FontSize = 42;
        text.Color = Rgba.Hex("#9FB7CC");
        title.mVersion = text;
    }

    /// <summary>
    /// Builds a closed help page with four numbered rows, whose texts are left empty and stored in
    /// mHelpText from firstText on. The caller keeps the returned node, which is the whole page
    /// with its shade, so that the page can be shown.
    /// </summary>
    private static Node HelpPage(Node root, string name, string heading, int firstText, Game.TitleScene title,
        int closeIndex, string closeName)
    {
        var page = Shade(root, name);
        var panel = page.Child("Panel", size: (HelpPanelW, HelpPanelH));
        panel.Add<Image>().Color = Paper;
        var band = panel.Child("Heading", at: (0, HelpPanelH / 2 - 110), size: (HelpPanelW - 40, 170));
        var bandImg = band.Add<Image>();
        bandImg.Color = Rgba.Hex("#1C6EA4");
        bandImg.RaycastTarget = false;
        Label(band, heading, 96, Rgba.White, bold: true, at: (0, 0), size: (HelpPanelW - 60, 160));

        // Row centres fall at 420, 150, -120 and -390. Texts 240 high leave 30 between rows, and
        // the last ends at -510, above the close button's top edge at -590.
        const float rowH = 270, firstY = 420;
        for (int k = 0; k < 4; k++)
        {
            // i runs on across the pages and indexes mHelpText, while the badge shows k + 1. The
            // second page therefore has Step4 to Step7 with the numbers 1 to 4.
            int i = firstText + k;
            float y = firstY - k * rowH;
            var badge = panel.Child($"Step{i}", at: (-HelpPanelW / 2 + 80, y + 70), size: (84, 84));
            var badgeImg = badge.Add<Image>();
            badgeImg.Color = Rgba.Hex("#F39C12");
            badgeImg.RaycastTarget = false;
            Label(badge, (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 56, Rgba.White, bold: true,
                at: (0, 0), size: (84, 84));

            var textNode = panel.Child($"HelpText{i}", at: (58, y), size: (846, 240));
            var text = textNode.Add<Text>();
            text.FontSize = 42;
            text.Color = Ink;
            text.Align = TextAlign.Left;
            // Text starts at the top of its row, so the first line stays level with the badge
            // however many lines the text wraps to.
            text.VerticalAlign = 1;
            text.Wrap = true;
            title.mHelpText[i] = text;
        }

        var close = MenuButton(panel, closeName, title, closeIndex, at: (0, -HelpPanelH / 2 + 120), size: (440, 140),
            Rgba.Hex("#1C6EA4"));
        Ja(title, Label(close, "Close", 68, Rgba.White, bold: true, at: (0, 0), size: (420, 130)), "閉じる");

        // Hidden only once complete; the menu is what shows when the scene starts.
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds the closed confirmation page: button 7 goes back and button 8 confirms, apart from
    /// button 6, which is the menu's own quit button.
    /// </summary>
    private static Node QuitPage(Node root, Game.TitleScene title)
    {
        var page = Shade(root, "Quit");
        var panel = page.Child("Panel", size: (880, 600));
        panel.Add<Image>().Color = Paper;
        Ja(title, Label(panel, "Quit the game?", 84, Ink, bold: true, at: (0, 120), size: (820, 200)), "ゲームを終了しますか？");

        var back = MenuButton(panel, "QuitBack", title, 7, at: (-200, -150), size: (340, 150), Rgba.Hex("#5D6D7E"));
        Ja(title, Label(back, "Back", 68, Rgba.White, bold: true, at: (0, 0), size: (320, 140)), "戻る");
        var yes = MenuButton(panel, "QuitYes", title, 8, at: (200, -150), size: (340, 150), Rgba.Hex("#C8473A"));
        Ja(title, Label(yes, "Quit", 68, Rgba.White, bold: true, at: (0, 0), size: (320, 140)), "終了");

        page.SetActive(false);
        return page;
    }

    // A page covers the whole menu: its shade takes every tap that misses the panel.
    private static Node Shade(Node root, string name)
    {
        var page = root.Child(name, size: (Cover, Cover));
        page.Add<Image>().Color = new Rgba(0, 0, 0, 0.6f);
        return page;
    }

    /// <summary>
    /// Makes a coloured button without a caption; callers add labels to the returned node. A
    /// repeated index would replace the earlier button in mButtons while both went on sending the
    /// same code.
    /// </summary>
    private static Node MenuButton(Node parent, string name, Game.TitleScene title, int index,
        (float x, float y) at, (float w, float h) size, Rgba colour)
    {
        var node = parent.Child(name, at: at, size: size);
        node.Add<Image>().Color = colour;
        var button = node.Add<Button>();
        // The click sends ButtonCode(index) and not the bare index, so OnButtonClick must be read
        // in terms of those codes.
        int code = Game.TitleScene.ButtonCode(index);
        button.Click += () => title.OnButtonClick(code);
        title.mButtons[index] = button;
        return node;
    }

    // A label that shows its Japanese text on a Japanese system.
    private static void Ja(Game.TitleScene title, Text label, string ja) => title.mLabels.Add((label, label.Value, ja));

    /// <summary>
    /// Adds a text in a child node named "Label" and returns it, so that the caller can pass it to
    /// Ja. A button with two captions has two children of that name, so a search by name cannot
    /// tell them apart.
    /// </summary>
    private static Text Label(Node parent, string value, float fontSize, Rgba colour, bool bold,
        (float x, float y) at, (float w, float h) size, Rgba? outline = null)
    {
        var text = parent.Child("Label", at: at, size: size).Add<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = colour;
        text.Bold = bold;
        // Without an outline the component's own default stays, which is clear and draws none.
        if (outline is { } o) text.Outline = o;
        return text;
    }
}
