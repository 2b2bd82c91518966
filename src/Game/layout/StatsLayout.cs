/*
 * Builds the statistics page with its reset question, and the round button that opens it. Build
 * adds the StatsPage component first, then fills its fields while it makes the tabs, level buttons
 * and figure boxes; BuildChart and BuildConfirm fill the rest. Framed, Label and MakeButton do the
 * shared drawing, and a text follows the language only if it goes through page.Say or the page
 * writes it itself. Build hides the page, calls Relabel once the whole tree exists and returns the
 * component. Handlers only call the page, so what a click does is decided there.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The statistics page, built on each scene's canvas: a shade over the scene, a panel with the two games'
/// tabs, number bingo's levels, twelve figure boxes, a chart of the last 20 results, the line about the result
/// under the pointer, Reset and Close; and over it the reset question. Also the small chart button that opens
/// it (title corner, each table's top bar).
/// </summary>
internal static class StatsLayout
{
    // Layout units; the panel is centred on the canvas and its children on the panel.
    private const float ShadeSize = 8000;
    private const float PanelW = 1000, PanelH = 1760;
    private const float TabY = 615, LevelY = 495;
    /// <summary>
    /// The pitches are the box size plus a gap of 10. Four rows end at -153, just above the chart
    /// title; a fifth would cover it.
    /// </summary>
    private const float CellW = 296, CellH = 138, CellPitchX = 306, CellPitchY = 148, FirstRowY = 360;
    /// <summary>
    /// ChartTop - ChartBase is also BarMax, the tallest bar: -238 + 505 = 267. Moving either one
    /// changes the scale of the bars.
    /// </summary>
    private const float ChartTitleY = -205, ChartTop = -238, ChartBase = -505;
    private const float BarPitch = 44, BarW = 32;
    private const float LegendY = -548, DetailY = -606, ButtonsY = -728;
    private const int PanelBorder = 64, ButtonBorder = 56;

    private static readonly Rgba Shade = new(0, 0, 0, 0.6f);
    private static readonly Rgba Paper = Rgba.Hex("#FFF8EE");
    private static readonly Rgba Ink = Rgba.Hex("#3A2418");
    private static readonly Rgba Caption = Rgba.Hex("#8A5A3C");
    private static readonly Rgba Band = Rgba.Hex("#5B6FB5");

    /// <summary>Bar colours by result: own win, win with help (FreeCell) or left (number bingo), loss.</summary>
    public static readonly Rgba BarWon = Rgba.Hex("#F2A93B");
    public static readonly Rgba BarHelped = Rgba.Hex("#4FA3D9");
    public static readonly Rgba BarLost = Rgba.Hex("#D0574A");
    public static readonly Rgba BarLeft = Rgba.Hex("#A99A8E");
    public static readonly Rgba TabOn = Rgba.Hex("#2E9E5B");
    public static readonly Rgba TabOff = Rgba.Hex("#B9AB9C");

    /// <summary>Bar heights: a loss's stub, and the tallest bar.</summary>
    public const float BarMin = 34, BarMax = ChartTop - ChartBase;

    private static Sprite Ui(string name, int border) =>
        Sprite.Whole("Images/Ui/" + name) with { Border = (border, border, border, border) };

    public static StatsPage Build(Node canvas, StatsGame first, Key toggle)
    {
        var root = canvas.Child("StatsPage", size: (ShadeSize, ShadeSize));
        root.Add<Image>().Color = Shade;
        // Added before the rest because MakeButton and Say need it. Its fields are still unset at
        // this moment, so code that Add itself runs cannot use them.
        var page = root.Add<StatsPage>();
        page.mFirstGame = first;

        var panel = root.Child("StatsPanel", size: (PanelW, PanelH));
        Framed(panel, Paper, PanelBorder, 1.3f, raycast: true);
        page.mPanelTr = panel;

        var band = panel.Child("StatsHeading", at: (0, PanelH / 2 - 120), size: (PanelW - 80, 150));
        Framed(band, Band, ButtonBorder, 1.2f, raycast: false);
        page.Say(Label(band, "StatsTitle", "", (0, 6), (PanelW - 120, 140), 84, Rgba.White), StatsText.TITLE);

        page.mTabBtn = new Button[2];
        page.mTabImg = new Image[2];
        (string en, string ja)[] tabs = [StatsText.TAB_FREECELL, StatsText.TAB_BINGO];
        for (int i = 0; i < 2; i++)
        {
            // The tab's index is cast to StatsGame, so the order of tabs must match that enum's
            // values: 0 for FreeCell, 1 for number bingo.
            var game = (StatsGame)i;
            var (b, img) = MakeButton(page, panel, $"StatsTab{i}", tabs[i], ((i - 0.5f) * 450, TabY), (430, 110), TabOff, () => page.ShowGame(game), 50);
            page.mTabBtn[i] = b;
            page.mTabImg[i] = img;
        }

        // The level buttons hang on a node of their own, so the page can treat the row as one
        // through mLevelRow.
        var levels = panel.Child("StatsLevels", at: (0, LevelY));
        page.mLevelRow = levels;
        page.mLevelBtn = new Button[BingoStats.LEVELS + 1];
        page.mLevelImg = new Image[BingoStats.LEVELS + 1];
        for (int i = 0; i <= BingoStats.LEVELS; i++)
        {
            // Button 0 stands for all levels and passes -1; button i passes i - 1, the index into
            // TBL_LEVEL. Being declared inside the loop, the value stays the handler's own.
            int level = i - 1;
            var name = level < 0 ? StatsText.ALL_LEVELS : (Tavori.TBL_LEVEL[level], Tavori.TBL_LEVEL[level]);
            // The 2.5 centres a row of six buttons, from -395 to 395, which is right for LEVELS of
            // 5. Another count needs LEVELS / 2f there.
            var (b, img) = MakeButton(page, levels, $"StatsLevel{i}", name, ((i - 2.5f) * 158, 0), (150, 84), TabOff, () => page.ShowLevel(level), 30);
            page.mLevelBtn[i] = b;
            page.mLevelImg[i] = img;
        }

        // Figures, chart, legend and detail line share this node, so they can be handled together.
        // Tabs, levels, Reset and Close stay outside it.
        var body = panel.Child("StatsBody");
        page.mBodyTr = body;
        const int cells = 12;
        page.mCellTr = new Node[cells];
        page.mCaptionTxt = new Text[cells];
        page.mValueTxt = new Text[cells];
        for (int i = 0; i < cells; i++)
        {
            var cell = body.Child($"StatsFigure{i}", size: (CellW, CellH));
            cell.LocalPosition = CellPlace(i, cells);
            Framed(cell, Ink.WithAlpha(0.07f), PanelBorder, 0.45f, raycast: false);
            var cap = Label(cell, "Caption", "", (0, 36), (CellW - 16, 50), 32, Caption);
            var val = Label(cell, "Value", "", (0, -22), (CellW - 16, 80), 58, Ink);
            page.mCellTr[i] = cell;
            page.mCaptionTxt[i] = cap;
            page.mValueTxt[i] = val;
        }

        BuildChart(body, page);

        var (reset, _) = MakeButton(page, panel, "StatsReset", StatsText.RESET, (-230, ButtonsY), (380, 130), Rgba.Hex("#C8473A"), page.OnReset, 56);
        var (close, _) = MakeButton(page, panel, "StatsClose", StatsText.CLOSE, (230, ButtonsY), (380, 130), Rgba.Hex("#3FA34D"), page.Close, 56);
        page.mResetBtn = reset;
        page.mCloseBtn = close;

        // The toggle key closes the page beside Escape. A caller that gives OpenButton the same
        // key gets one key for opening and closing; it should differ from F, B, R and the digits,
        // which press other buttons here.
        var keys = root.Add<KeyBindings>().Press(close, Key.Escape, toggle);
        keys.Press(page.mTabBtn[0], Key.F).Press(page.mTabBtn[1], Key.B).Press(reset, Key.R);
        // Digit i, on the main row or the number pad, presses level button i: 0 for all levels, 1
        // for the level at index 0. This needs consecutive key values and i no higher than 9.
        for (int i = 0; i <= BingoStats.LEVELS; i++) keys.Press(page.mLevelBtn[i], Key.D0 + i, Key.Pad0 + i);
        keys.DefaultFocus = close;

        BuildConfirm(root, page);
        root.SetActive(false);
        // Relabel comes last because the texts were made empty, and by now each one the page may
        // write to exists.
        page.Relabel();
        return page;
    }

    /// <summary>Where figure box <paramref name="i"/> of <paramref name="count"/> stands: three to a row, a short last row centred.</summary>
    public static Vector3 CellPlace(int i, int count)
    {
        // Box 11 of 12 gets row 3, col 2 and stands at (306, -84). With 11 boxes the last row
        // holds two, so boxes 9 and 10 stand at x = -153 and 153. The index must be below count,
        // or inRow comes out wrong.
        int row = i / 3, col = i % 3;
        int inRow = Math.Min(3, count - row * 3);
        return new Vector3((col - (inRow - 1) / 2f) * CellPitchX, FirstRowY - row * CellPitchY, 0);
    }

    private static void BuildChart(Node body, StatsPage page)
    {
        var title = Label(body, "StatsChartTitle", "", (-100, ChartTitleY), (700, 50), 32, Ink);
        title.Align = TextAlign.Left;
        var max = Label(body, "StatsChartMax", "", (330, ChartTitleY), (240, 50), 30, Caption);
        max.Align = TextAlign.Right;
        page.mChartTitleTxt = title;
        page.mChartMaxTxt = max;

        var area = body.Child("StatsChart", at: (0, (ChartTop + ChartBase) / 2), size: (StatsPage.BARS * BarPitch + 20, BarMax + 20));
        Framed(area, Ink.WithAlpha(0.05f), PanelBorder, 0.35f, raycast: false);
        // Measured from the area's centre, -BarMax / 2 is -133.5, which is ChartBase on the panel.
        // The bars stand on the same height.
        var baseline = area.Child("Baseline", at: (0, -BarMax / 2), size: (StatsPage.BARS * BarPitch + 4, 4)).Add<Image>();
        baseline.Color = Ink.WithAlpha(0.55f);
        baseline.RaycastTarget = false;

        page.mBarBtn = new Button[StatsPage.BARS];
        page.mBarImg = new Image[StatsPage.BARS];
        for (int i = 0; i < StatsPage.BARS; i++)
        {
            // The whole column takes the pointer, so a short bar is as easy to point at as a tall one.
            float x = (i - (StatsPage.BARS - 1) / 2f) * BarPitch;
            var column = area.Child($"StatsBar{i}", at: (x, 0), size: (BarPitch - 2, BarMax + 12));
            var hit = column.Add<Image>();
            hit.Color = Rgba.Clear;
            var b = column.Add<Button>();
            b.HoverOutline = true;
            // A copy for the handler: the lambdas would share i and, after the loop, all select
            // BARS, one past the last bar.
            int index = i;
            b.Click += () => page.Select(index);
            var bar = column.Child("Bar", at: (0, -BarMax / 2), size: (BarW, BarMin));
            // With the pivot at the bottom middle, a change of height moves only the top, and the
            // bar's foot stays on the baseline.
            bar.Pivot = new Vector2(0.5f, 0);
            var img = Framed(bar, BarWon, ButtonBorder, 0.28f, raycast: false);
            page.mBarBtn[i] = b;
            page.mBarImg[i] = img;
        }
        var empty = Label(area, "StatsNoResults", "", (0, 0), (600, 80), 40, Caption);
        page.mEmptyTxt = empty;

        var legend = body.Child("StatsLegend", at: (0, LegendY));
        page.mLegendTxt = new Text[3];
        page.mLegendImg = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Entries are centred at -260, 0 and 260. A swatch ends at x - 80 and its text starts
            // at x - 75.
            float x = (i - 1) * 260;
            var swatch = legend.Child($"Swatch{i}", at: (x - 95, 0), size: (30, 30));
            // BarWon is just the starting colour of the three swatches; the images are kept
            // because the meanings differ between the games.
            page.mLegendImg[i] = Framed(swatch, BarWon, ButtonBorder, 0.2f, raycast: false);
            var t = Label(legend, $"Key{i}", "", (x + 25, 0), (200, 44), 28, Ink);
            t.Align = TextAlign.Left;
            page.mLegendTxt[i] = t;
        }

        var detail = body.Child("StatsDetail", at: (0, DetailY), size: (PanelW - 70, 62));
        Framed(detail, Ink.WithAlpha(0.08f), PanelBorder, 0.3f, raycast: false);
        page.mDetailTxt = Label(detail, "Text", "", (0, 0), (PanelW - 100, 56), 28, Ink);
    }

    private static void BuildConfirm(Node root, StatsPage page)
    {
        // A child of the page's root, not of the panel, and as large as the page's own shade, so
        // it lies over the whole page and goes away with it.
        var shade = root.Child("StatsConfirm", size: (ShadeSize, ShadeSize));
        shade.Add<Image>().Color = new Rgba(0, 0, 0, 0.45f);
        var panel = shade.Child("Panel", size: (860, 560));
        Framed(panel, Paper, PanelBorder, 1.2f, raycast: true);
        page.mConfirmTxt = Label(panel, "StatsQuestion", "", (0, 100), (780, 240), 62, Ink);
        var (yes, _) = MakeButton(page, panel, "StatsYes", StatsText.YES, (-200, -140), (330, 150), Rgba.Hex("#D9534F"), () => page.OnConfirm(true), 64);
        var (no, _) = MakeButton(page, panel, "StatsNo", StatsText.NO, (200, -140), (330, 150), Rgba.Hex("#8D6E63"), () => page.OnConfirm(false), 64);
        // Clearing figures is not undone: Enter alone keeps them.
        var keys = shade.Add<KeyBindings>().Press(yes, Key.Y).Press(no, Key.N, Key.Escape);
        keys.DefaultFocus = no;
        page.mConfirmTr = shade;
        page.mConfirmPanel = panel;
        page.mYesBtn = yes;
        page.mNoBtn = no;
        shade.SetActive(false);
    }

    /// <summary>The round chart button that opens the page, with <paramref name="key"/> as its shortcut.</summary>
    public static Button OpenButton(Node parent, string name, (float x, float y) at, float size, Rgba colour, Key key, Action open)
    {
        var node = parent.Child(name, at: at, size: (size, size));
        var img = node.Add<Image>();
        img.Sprite = Sprite.Whole("Images/Ui/RoundButton");
        img.Color = colour;
        var b = node.Add<Button>();
        b.Click += open;
        // Three rising bars on a base line: the chart the button opens.
        var icon = node.Child("Icon", at: (0, size * 0.05f), size: (size * 0.5f, size * 0.42f));
        float[] heights = [0.45f, 0.75f, 1f];
        for (int i = 0; i < 3; i++)
        {
            // For a size of 100 the feet stand at -21, the icon's lower edge, with x at -16, 0 and
            // 16 and heights of 18.9, 31.5 and 42. The base line below is 4 thick and centred at
            // -23, so its top meets the feet.
            var bar = icon.Child($"Bar{i}", at: ((i - 1) * size * 0.16f, -size * 0.21f), size: (size * 0.11f, size * 0.42f * heights[i]));
            bar.Pivot = new Vector2(0.5f, 0);
            var bi = bar.Add<Image>();
            bi.RaycastTarget = false;
        }
        var line = icon.Child("Base", at: (0, -size * 0.21f - size * 0.02f), size: (size * 0.5f, size * 0.04f)).Add<Image>();
        line.RaycastTarget = false;
        node.Add<KeyBindings>().Press(b, key);
        return b;
    }

    // A nine-slice picture: "Panel" (a flat frame) or "Button" (a raised face).
    private static Image Framed(Node node, Rgba colour, int border, float borderScale, bool raycast)
    {
        var img = node.Add<Image>();
        // The border only selects the picture: ButtonBorder gives "Button", and any other value
        // gives "Panel" with PanelBorder, whatever number was passed.
        img.Sprite = border == ButtonBorder ? Ui("Button", ButtonBorder) : Ui("Panel", PanelBorder);
        img.Color = colour;
        img.BorderScale = borderScale;
        img.RaycastTarget = raycast;
        return img;
    }

    private static Text Label(Node parent, string name, string value, (float x, float y) at, (float w, float h) size, float fontSize, Rgba colour)
    {
        var t = parent.Child(name, at: at, size: size).Add<Text>();
        // Nothing is registered for the language here; a caller that wants that passes the
        // returned text to page.Say, as MakeButton does.
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = colour;
        t.Bold = true;
        return t;
    }

    // A button whose label follows the game's language.
    private static (Button, Image) MakeButton(StatsPage page, Node parent, string name, (string en, string ja) label, (float x, float y) at,
        (float w, float h) size, Rgba colour, Action click, float fontSize)
    {
        var node = parent.Child(name, at: at, size: size);
        // The border scale follows the height and stops at 1: 0.56 for a level button of 84, about
        // 0.73 for a tab of 110, and 1 from 150 up.
        var img = Framed(node, colour, ButtonBorder, Math.Min(1f, size.h / 150f), raycast: true);
        var b = node.Add<Button>();
        b.Click += click;
        var t = Label(node, "Label", "", (0, 5), (size.w - 12, size.h - 10), fontSize, Rgba.White);
        t.Outline = new Rgba(0, 0, 0, 0.35f);
        page.Say(t, label);
        return (b, img);
    }
}
