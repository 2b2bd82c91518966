/*
 * Builds the title menu's node tree in code and hands the parts that change later to the
 * TitleScene component. Build runs once through the menu, then the help, quit and keys pages,
 * which start hidden and lie over the menu because they are added after it. Helpers such as Wire,
 * Ja and GameCard store buttons, labels and texts in the scene's fields by index, and every wired
 * click goes to title.OnButtonClick with a code. The order of calls matters, since key bindings
 * read buttons from title.mButtons and Statistics looks up the node Help0, so both need those to
 * exist already.
 */
using System.Globalization;
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The title scene "Scenes/TitleScene": background picture, title, a card for each game with its start
/// and help buttons and high score, quit and version along the bottom, and the pages that cover the menu.
/// </summary>
public static class TitleLayout
{
    // Layout units of the 1080 x 1920 reference. The background keeps the picture's shape and is large
    // enough for any window from 4:3 to 9:21; the shades outgrow every window.
    private const float BgW = 1080 * 1.4f, BgH = 1920 * 1.4f;
    /// <summary>
    /// Side of the square used for the page shades and for the plain colour under the background,
    /// in layout units.
    /// </summary>
    private const float Cover = 8000;
    private const float GameCardW = 960, GameCardH = 420;
    /// <summary>
    /// Card centres, with y pointing up from the middle of the screen. At a height of 420 the upper
    /// card spans 5 to 425 and the lower one -465 to -45, which leaves a gap of 50; a change to
    /// GameCardH moves these edges.
    /// </summary>
    private const float TavoriCardY = 215, FreeCellCardY = -255;
    private const float HelpPanelW = 1000, HelpPanelH = 1580;

    // Nine-slice borders of the interface pictures, in texture pixels.
    private const int ButtonBorder = 56, PanelBorder = 64;

    private static readonly Rgba Ink = Rgba.Hex("#3A2418");
    private static readonly Rgba Paper = Rgba.Hex("#FFF8EE");
    /// <summary>
    /// Has to stay above TitleOutline, which copies it: static initialisers run in textual order,
    /// so declared later it would still hold its default value there.
    /// </summary>
    private static readonly Rgba Brown = Rgba.Hex("#7A2E1F");

    /// <summary>The big title's face, outline and outline width (layout units).</summary>
    public static readonly Rgba TitleFace = Rgba.White, TitleOutline = Brown;
    public const float TitleOutlineWidth = 10;

    /// <summary>Every picture the title and the shell over it can show, those of its first picture first.</summary>
    public static readonly string[] Pictures = ["Images/Ui/TitleBg", .. GameCtrlLayout.Pictures, .. GameCtrlLayout.AdvertPictures];

    /// <summary>
    /// Slots of title.mButtons as filled below: 0 and 1 start the games, 2 and 4 open their help, 3
    /// and 5 close it, 6 asks to quit, 7 goes back and 8 confirms. Each slot needs its own number,
    /// because Wire overwrites whatever is stored there.
    /// </summary>
    public static void Build(Host host)
    {
        var root = new Node(host, "GameCanvas");
        root.Add<Canvas>();
        AnimCtrl.CreateService(root);
        var title = root.Add<TitleScene>();

        Background(root);
        TitleBlock(root, title);

        GameCard(root, "Tavori", ("Number bingo duel", "数字ビンゴ対戦"), TavoriCardY, Rgba.Hex("#F28C28"),
            title, startIndex: 0, helpIndex: 2, hiScore: 0);
        GameCard(root, "FreeCell", ("Classic solitaire", "定番ソリティア"), FreeCellCardY, Rgba.Hex("#2E9E5B"),
            title, startIndex: 1, helpIndex: 4, hiScore: 1);

        BottomBar(root, title);
        // The settings gear sits in the top right corner, clear of the title.
        SettingsLayout.Gear(root, "SettingsGear", at: (-95, -95), size: 130).Node.Anchor = new Vector2(1, 1);

        // The fifth argument is the page's first slot in title.mHelpText: 0 gives this page texts
        // 0 to 3, and 4 gives the next page texts 4 to 7. The colours repeat those of the game
        // cards and must be changed together with them.
        title.mHelpTr[0] = HelpPage(root, "Help0", "Tavori", Rgba.Hex("#F28C28"), 0, title, closeIndex: 3, "HelpClose0");
        title.mHelpTr[1] = HelpPage(root, "Help1", "FreeCell", Rgba.Hex("#2E9E5B"), 4, title, closeIndex: 5, "HelpClose1");
        title.mQuitTr = QuitPage(root, title);
        title.mKeysTr = KeysPage(root, title);

        // Esc on the menu opens the quit page; every page takes its own keys while it covers the menu.
        var keys = root.Add<KeyBindings>().Press(title.mButtons[6], Key.Escape);
        // The first game's start button has the focus when the menu opens.
        keys.DefaultFocus = title.mButtons[0];
        Statistics(root);

        GameCtrl.CreateShell(host);
    }

    /// <summary>
    /// Gives all four sides the same nine-slice border, so the corners keep their shape when the
    /// picture is stretched to a button or panel.
    /// </summary>
    private static Sprite Ui(string name, int border) =>
        Sprite.Whole("Images/Ui/" + name) with { Border = (border, border, border, border) };

    /// <summary>
    /// Decoration keeps raycast off so that it takes no taps; buttons and page panels have to pass
    /// true.
    /// </summary>
    private static Image Picture(Node node, Sprite sprite, Rgba tint, float borderScale = 1, bool raycast = false)
    {
        var img = node.Add<Image>();
        img.Sprite = sprite;
        img.Color = tint;
        img.BorderScale = borderScale;
        img.RaycastTarget = raycast;
        return img;
    }

    private static void Background(Node root)
    {
        // A plain colour under the picture, for windows even wider than it.
        var under = root.Child("BgColour", size: (Cover, Cover));
        var u = under.Add<Image>();
        u.Color = Rgba.Hex("#F4A261");
        // Only colour behind the menu, so it must not take taps.
        u.RaycastTarget = false;
        Picture(root.Child("Bg", size: (BgW, BgH)), Sprite.Whole("Images/Ui/TitleBg"), Rgba.White);
    }

    private static void TitleBlock(Node root, TitleScene title)
    {
        // With the anchor at the top centre, the offsets count down from the top edge, so title
        // and subtitle keep their distance from it in a window of any height.
        var label = root.Child("Title", at: (0, -318), size: (1000, 250));
        label.Anchor = new Vector2(0.5f, 1);
        var text = label.Add<Text>();
        text.Value = "Tavori";
        text.FontSize = 220;
        text.Bold = true;
        text.Color = TitleFace;
        text.Outline = TitleOutline;
        text.OutlineWidth = TitleOutlineWidth;
        var effect = label.Add<TextEffect>();
        effect.Kind = TextEffectKind.Wave;
        effect.Amplitude = 50;
        effect.LetterDelay = 0.08f;
        effect.LetterDuration = 0.45f;
        title.mTitleEffect = effect;

        var sub = root.Child("SubTitle", at: (0, -478), size: (1000, 80));
        sub.Anchor = new Vector2(0.5f, 1);
        var subText = sub.Add<Text>();
        subText.Value = "Number Bingo & FreeCell";
        subText.FontSize = 58;
        subText.Bold = true;
        subText.Color = Brown;
        // Ja stores the label's Value as it is at the time of the call, so the English text has to
        // be set before this line.
        Ja(title, subText, "数字ビンゴ & フリーセル");
    }

    /// <summary>
    /// The name serves both as the visible label and as part of the node names, for example
    /// TavoriCard, StartTavori and HelpTavori, so changing it also changes what a lookup by name
    /// finds.
    /// </summary>
    private static void GameCard(Node root, string name, (string en, string ja) tagline, float y, Rgba colour,
        TitleScene title, int startIndex, int helpIndex, int hiScore)
    {
        var card = root.Child(name + "Card", at: (0, y), size: (GameCardW, GameCardH));
        Picture(card, Ui("Panel", PanelBorder), Paper, borderScale: 1.2f);

        // Start spans x from -430 to 230 and the help button from 240 to 440, which leaves 10
        // between them and 40 to the card's right edge.
        var start = MenuButton(card, "Start" + name, title, startIndex, at: (-100, 50), size: (660, 230), colour);
        // Multiplying by grey gives a darker shade of the card's own colour, so the outline
        // follows whatever colour is passed in.
        Label(start, name, 110, Rgba.White, bold: true, at: (0, 30), size: (640, 140), outline: colour * Rgba.Hex("#A0A0A0"));
        Ja(title, Label(start, tagline.en, 46, Rgba.White, bold: false, at: (0, -58), size: (640, 60)), tagline.ja);

        var help = card.Child("Help" + name, at: (340, 50), size: (200, 200));
        Picture(help, Sprite.Whole("Images/Ui/RoundButton"), Rgba.Hex("#4A90D9"), raycast: true);
        Wire(help, title, helpIndex);
        Label(help, "?", 130, Rgba.White, bold: true, at: (0, 12), size: (200, 170));

        var hiLabel = card.Child(hiScore == 0 ? "HiScoreN" : "HiScoreF", at: (0, -140), size: (880, 90));
        var hiText = hiLabel.Add<Text>();
        hiText.FontSize = 66;
        hiText.Bold = true;
        hiText.Color = Ink;
        // No text is set here; the scene gets the component in order to write the score, slot 0
        // for the first game and 1 for the second.
        title.mHiScrText[hiScore] = hiText;
    }

    private static void BottomBar(Node root, TitleScene title)
    {
        var quit = MenuButton(root, "QuitButton", title, 6, at: (0, 250), size: (440, 150), Rgba.Hex("#8D6E63"));
        // Re-anchored to the bottom centre, so the offset of 250 counts up from the bottom edge.
        // The button then spans 175 to 325 and stays above the version line, which spans 60 to
        // 120.
        quit.Anchor = new Vector2(0.5f, 0);
        Ja(title, Label(quit, "Quit", 70, Rgba.White, bold: true, at: (0, 6), size: (420, 130)), "終了");

        var version = root.Child("Version", at: (0, 90), size: (1000, 60));
        version.Anchor = new Vector2(0.5f, 0);
        var text = version.Add<Text>();
        text.FontSize = 42;
        text.Color = Rgba.White;
        text.Outline = Rgba.Hex("#00000066");
        // Left empty here and handed to the scene, like the high scores.
        title.mVersion = text;
    }

    // The statistics page, and in the top left corner (clear of the menu's layout, across from the settings
    // gear) the button and key S that open it.
    private static void Statistics(Node root)
    {
        // Has to run after the help pages are built, because the button takes its place in the
        // drawing order from Help0. Taking that index puts the button just before Help0, above the
        // menu and below every page.
        var page = StatsLayout.Build(root, StatsGame.FreeCell, Key.S);
        var open = StatsLayout.OpenButton(root, "StatsButton", (95, -95), 130, Rgba.Hex("#4A90D9"), Key.S, page.Open);
        open.Node.Anchor = new Vector2(0, 1);
        // Drawn under the pages, which cover it like the rest of the menu.
        open.Node.SiblingIndex = root.Find("Help0")!.SiblingIndex;
    }

    /// <summary>
    /// Builds one game's help page with four numbered steps. firstText selects both the slots in
    /// title.mHelpText and, further down, which game's keys the Keys button opens.
    /// </summary>
    private static Node HelpPage(Node root, string name, string heading, Rgba colour, int firstText, TitleScene title,
        int closeIndex, string closeName)
    {
        var page = Shade(root, name);
        var panel = page.Child("Panel", size: (HelpPanelW, HelpPanelH));
        Picture(panel, Ui("Panel", PanelBorder), Paper, borderScale: 1.3f, raycast: true);
        var band = panel.Child("Heading", at: (0, HelpPanelH / 2 - 130), size: (HelpPanelW - 80, 170));
        Picture(band, Ui("Button", ButtonBorder), colour, borderScale: 1.2f);
        Label(band, heading, 96, Rgba.White, bold: true, at: (0, 6), size: (HelpPanelW - 120, 150));

        // The row centres come out at 400, 130, -140 and -410. Texts 240 high leave 30 between
        // rows; the last one ends at -530, above the close button whose top is at -585.
        const float rowH = 270, firstY = 400;
        for (int k = 0; k < 4; k++)
        {
            int i = firstText + k;
            float y = firstY - k * rowH;
            // Node names use the running index i, while the badge shows k + 1: the second game's
            // first step is Step4 but reads 1. The badge ends at x = -365 and the text starts at
            // -363.
            var badge = panel.Child($"Step{i}", at: (-HelpPanelW / 2 + 90, y + 70), size: (90, 90));
            Picture(badge, Sprite.Whole("Images/Ui/RoundButton"), colour);
            Label(badge, (k + 1).ToString(CultureInfo.InvariantCulture), 56, Rgba.White, bold: true, at: (0, 4), size: (90, 84));

            var textNode = panel.Child($"HelpText{i}", at: (52, y), size: (830, 240));
            var text = textNode.Add<Text>();
            text.FontSize = 42;
            text.Color = Ink;
            text.Align = TextAlign.Left;
            text.VerticalAlign = 1;
            text.Wrap = true;
            // The texts stay empty here; the scene fills them through this array.
            title.mHelpText[i] = text;
        }

        var close = MenuButton(panel, closeName, title, closeIndex, at: (0, -HelpPanelH / 2 + 130), size: (460, 150), colour);
        Ja(title, Label(close, "Close", 70, Rgba.White, bold: true, at: (0, 6), size: (440, 130)), "閉じる");

        // Beside the close button: the page of this game's keys.
        int keysIndex = firstText == 0 ? 0 : 1;
        var keysButton = panel.Child("KeysButton" + keysIndex, at: (360, -HelpPanelH / 2 + 130), size: (190, 150));
        Picture(keysButton, Ui("Button", ButtonBorder), Rgba.Hex("#4A90D9"), borderScale: 1.2f, raycast: true);
        var kb = keysButton.Add<Button>();
        // The second game's code is the first one's plus 1, so the two codes in TitleScene must
        // stay consecutive. These buttons are kept in mKeysBtn and send their code directly,
        // without the index mapping that Wire uses.
        int keysCode = TitleScene.KEYS_OPEN_TAVORI + keysIndex;
        kb.Click += () => title.OnButtonClick(keysCode);
        title.mKeysBtn[keysIndex] = kb;
        Ja(title, Label(keysButton, "Keys", 52, Rgba.White, bold: true, at: (0, 6), size: (180, 130)), "キー");

        var closeButton = close.Require<Button>();
        // Added to the page and not to the root, so these keys belong to the page. All three close
        // it, as does the focused button.
        page.Add<KeyBindings>().Press(closeButton, Key.Escape, Key.Enter, Key.Space).DefaultFocus = closeButton;
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// As many rows as fit: the last is centred at 530 - 13 * 82 = -536 and ends at -573, just
    /// above the close button's top at -585. A fifteenth row would overlap that button unless rowH
    /// shrinks.
    /// </summary>
    internal const int KeysRows = 14;

    // Over a help page: each key of the game on a row, the key on the left, what it does on the right.
    private static Node KeysPage(Node root, TitleScene title)
    {
        // A single page serves both games, so heading and rows are created empty and the scene
        // fills them for the game whose keys are asked for. Being built after the help pages, it
        // is drawn over them.
        var page = Shade(root, "Keys");
        var panel = page.Child("Panel", size: (HelpPanelW, HelpPanelH));
        Picture(panel, Ui("Panel", PanelBorder), Paper, borderScale: 1.3f, raycast: true);
        var band = panel.Child("Heading", at: (0, HelpPanelH / 2 - 130), size: (HelpPanelW - 80, 170));
        Picture(band, Ui("Button", ButtonBorder), Rgba.Hex("#4A90D9"), borderScale: 1.2f);
        title.mKeysTitle = Label(band, "", 80, Rgba.White, bold: true, at: (0, 6), size: (HelpPanelW - 120, 150));

        const float rowH = 82, firstY = 530;
        // The arrays are created here, so the scene can use them only after this page has been
        // built.
        title.mKeysKey = new Text[KeysRows];
        title.mKeysText = new Text[KeysRows];
        for (int i = 0; i < KeysRows; i++)
        {
            float y = firstY - i * rowH;
            var row = panel.Child($"KeyRow{i}", at: (0, y), size: (HelpPanelW - 110, rowH - 8));
            var shade = row.Add<Image>();
            // Alternating strengths of the same ink make stripes that guide the eye from key to
            // description.
            shade.Color = Ink.WithAlpha(i % 2 == 0 ? 0.07f : 0.02f);
            shade.RaycastTarget = false;
            // The key column spans x from -435 to -165 and the description from -155 to 435,
            // inside a row that reaches 445 on either side.
            var key = row.Child("Key", at: (-300, 0), size: (270, rowH - 8)).Add<Text>();
            key.FontSize = 38;
            key.Bold = true;
            key.Color = Brown;
            key.Align = TextAlign.Left;
            var what = row.Child("Text", at: (140, 0), size: (590, rowH - 8)).Add<Text>();
            what.FontSize = 34;
            what.Color = Ink;
            what.Align = TextAlign.Left;
            what.Wrap = true;
            what.LineSpacing = 1.1f;
            title.mKeysKey[i] = key;
            title.mKeysText[i] = what;
        }

        var close = panel.Child("KeysClose", at: (0, -HelpPanelH / 2 + 130), size: (460, 150));
        Picture(close, Ui("Button", ButtonBorder), Rgba.Hex("#4A90D9"), borderScale: 1.2f, raycast: true);
        var cb = close.Add<Button>();
        cb.Click += () => title.OnButtonClick(TitleScene.KEYS_CLOSE);
        // Slots 0 and 1 hold the Keys buttons of the two help pages, and slot 2 this close button.
        title.mKeysBtn[2] = cb;
        Ja(title, Label(close, "Close", 70, Rgba.White, bold: true, at: (0, 6), size: (440, 130)), "閉じる");

        page.Add<KeyBindings>().Press(cb, Key.Escape, Key.Enter, Key.Space).DefaultFocus = cb;
        page.SetActive(false);
        return page;
    }

    private static Node QuitPage(Node root, TitleScene title)
    {
        var page = Shade(root, "Quit");
        var panel = page.Child("Panel", size: (900, 620));
        Picture(panel, Ui("Panel", PanelBorder), Paper, borderScale: 1.3f, raycast: true);
        Ja(title, Label(panel, "Quit the game?", 84, Ink, bold: true, at: (0, 120), size: (820, 200)), "ゲームを終了しますか？");

        // Back and quit must be made before the key bindings below, which read them from
        // title.mButtons.
        var back = MenuButton(panel, "QuitBack", title, 7, at: (-200, -150), size: (350, 160), Rgba.Hex("#8D6E63"));
        Ja(title, Label(back, "Back", 70, Rgba.White, bold: true, at: (0, 6), size: (330, 140)), "戻る");
        var yes = MenuButton(panel, "QuitYes", title, 8, at: (200, -150), size: (350, 160), Rgba.Hex("#D9534F"));
        Ja(title, Label(yes, "Quit", 70, Rgba.White, bold: true, at: (0, 6), size: (330, 140)), "終了");

        // A confirmation: Y, Enter and Space quit, N and Esc go back.
        var keys = page.Add<KeyBindings>().Press(title.mButtons[8], Key.Y, Key.Enter, Key.Space).Press(title.mButtons[7], Key.N, Key.Escape);
        // The focus starts on the confirming button, in line with Enter and Space, which also
        // quit.
        keys.DefaultFocus = title.mButtons[8];

        page.SetActive(false);
        return page;
    }

    // A page covers the whole menu: its shade takes every tap that misses the panel.
    private static Node Shade(Node root, string name)
    {
        var page = root.Child(name, size: (Cover, Cover));
        // RaycastTarget is not switched off as it is for decoration, because this image has to
        // catch the taps. The colour is partly transparent, so the menu stays visible beneath.
        page.Add<Image>().Color = new Rgba(0.15f, 0.05f, 0.02f, 0.6f);
        return page;
    }

    /// <summary>
    /// Returns the node, not the button, so that callers can re-anchor it and put a label on it;
    /// the button itself is found in title.mButtons[index].
    /// </summary>
    private static Node MenuButton(Node parent, string name, TitleScene title, int index,
        (float x, float y) at, (float w, float h) size, Rgba colour)
    {
        var node = parent.Child(name, at: at, size: size);
        Picture(node, Ui("Button", ButtonBorder), colour, borderScale: 1.2f, raycast: true);
        Wire(node, title, index);
        return node;
    }

    /// <summary>
    /// The index is turned into a click code once, and the handler captures that value. The stored
    /// button is what the key bindings and the scene use later, so index must be a valid slot of
    /// title.mButtons.
    /// </summary>
    private static void Wire(Node node, TitleScene title, int index)
    {
        var button = node.Add<Button>();
        int code = TitleScene.ButtonCode(index);
        button.Click += () => title.OnButtonClick(code);
        title.mButtons[index] = button;
    }

    // A label that shows its Japanese text on a Japanese system.
    private static void Ja(TitleScene title, Text label, string ja) => title.mLabels.Add((label, label.Value, ja));

    /// <summary>
    /// Returns the text component so that the caller can pass it on to Ja or keep it. Without an
    /// outline argument the component's own default stays.
    /// </summary>
    private static Text Label(Node parent, string value, float fontSize, Rgba colour, bool bold,
        (float x, float y) at, (float w, float h) size, Rgba? outline = null)
    {
        var text = parent.Child("Label", at: at, size: size).Add<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = colour;
        text.Bold = bold;
        if (outline is { } o) text.Outline = o;
        return text;
    }
}
