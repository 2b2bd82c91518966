using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// "Scenes/FreeCellScene": a green table with the clock, move counter and high score along the top, the
/// four free cells and four home cells below them, the eight columns, and the buttons along the bottom.
/// </summary>
public static partial class FreeCellLayout
{
    // Layout units of the 1080 × 1920 reference. Columns are 134 apart, so a drop aimed at one column's
    // anchor (hit within a card width) never hits its neighbour.
    private const float SlotPitch = 134;
    private const float HeaderH = 170;
    private const float CellRowY = -285;     // from the top edge
    private const float ColumnTopY = -530;   // from the top edge: more than a card height below the cells
    private const float FooterH = 170;
    private const float ButtonW = 196, ButtonH = 124;

    private const string BgPicture = "Images/Ui/FreeCellBg";
    private const string SlotPicture = "Images/Ui/CardSlot";
    private const string ButtonPicture = "Images/Ui/Button";
    private const string PanelPicture = "Images/Ui/Panel";
    private const string GlowFramePicture = "Images/Ui/GlowFrame";
    private const string TrophyPicture = "Images/Ui/Trophy";
    // Nine-slice borders of the button and panel pictures, in texture pixels.
    private const int ButtonBorder = 56, PanelBorder = 64;

    private static readonly Rgba FeltDark = Rgba.Hex("#124A2B");
    private static readonly Rgba Band = new(0.02f, 0.16f, 0.08f, 0.72f);
    private static readonly Rgba SlotColor = Rgba.White;
    private static readonly Rgba HomeColor = Rgba.Hex("#FFD978");
    private static readonly Rgba Gold = Rgba.Hex("#FFD45C");
    private static readonly Rgba Ink = Rgba.Hex("#0B2E1A");

    public static float SlotX(int i) => (i - 3.5f) * SlotPitch;

    /// <summary>Stretches its node over the whole visible area of the canvas it lies on.</summary>
    private sealed class CoverCanvas : Component
    {
        protected override void Update(float dt)
        {
            var area = Node.Parent?.Size ?? Node.Size;
            if (area.X > 0 && area.Y > 0) Node.Size = area;
        }

        // Follows the canvas, which changes only in frames that a resize brings.
        public override float WakeIn => float.PositiveInfinity;
    }

    /// <summary>Every picture the table and the shell over it can show, those of its first picture first.</summary>
    public static readonly string[] Pictures =
    [
        "Images/Ui/FreeCellBg", "Images/FreeCellCard", "Images/Ui/CardSlot", .. GameCtrlLayout.Pictures,
        "Images/Ui/GlowFrame", "Images/Ui/Trophy", "Images/Ui/ParticlePetal", "Images/Ui/ParticleSoft", "Images/Ui/ParticleSpark",
        "Images/Ui/ParticleStar", "Images/TavoriCard",
    ];

    public static void Build(Host host)
    {
        var canvasNode = new Node(host, "GameCanvas");
        canvasNode.Add<Canvas>().SortOrder = 0;
        AnimCtrl.CreateService(canvasNode);

        var felt = canvasNode.Child("Felt", size: (8000, 8000)).Add<Image>();
        felt.Color = FeltDark;
        felt.RaycastTarget = false;
        var bg = canvasNode.Child("Background", size: (GameCtrl.SCR_W, GameCtrl.SCR_H)).Add<Image>();
        bg.Sprite = Sprite.Whole(BgPicture);
        bg.RaycastTarget = false;
        bg.Node.Add<CoverCanvas>();

        BuildHeader(canvasNode, out var timeText, out var countText, out var scoreText);
        // Cards in flight and dragged runs are re-parented to the controller's node: drawn above the
        // table's slots, below the buttons and panels.
        var fc = canvasNode.Child("FreeCell").Add<FreeCell>();
        fc.mTimeText = timeText;
        fc.mCountText = countText;
        fc.mScoreText = scoreText;
        BuildTable(fc);
        // Over the table's cards (and those in flight), under the buttons and panels.
        var source = canvasNode.Child("KeySource").Add<FocusRing>();
        source.Follows = FocusRing.Target.Manual;
        source.Color = Rgba.Hex("#5FD3FF");
        source.Thickness = 4;
        source.Gap = 12;
        fc.mKeySrcRing = source;
        fc.mDealText = BuildDealName(canvasNode);

        // Dealt cards rise from just below the bottom edge.
        var deal = canvasNode.Child("DealStart", at: (0, -120));
        deal.Anchor = new Vector2(0.5f, 0);
        fc.mDrawStartTr = deal;

        BuildFooter(canvasNode, fc);
        BuildNoHint(canvasNode, fc);
        BuildSolver(canvasNode, fc);
        fc.mYesNo = YesNo.Create(canvasNode, fc);
        fc.mFreeCellWin = BuildWinPanel(canvasNode, fc);
        BuildStats(canvasNode, fc);
        BuildHint(host, fc);

        GameCtrl.CreateShell(host);
    }

    private static Text Label(Node parent, string name, (float x, float y) at, (float w, float h) size,
        string value, float fontSize, Rgba color, bool bold = false)
    {
        var t = parent.Child(name, at: at, size: size).Add<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        return t;
    }

    private static void BuildHeader(Node canvas, out Text time, out Text count, out Text score)
    {
        time = count = score = null!;
        var header = canvas.Child("Header", at: (0, -HeaderH / 2), size: (4000, HeaderH));
        header.Anchor = new Vector2(0.5f, 1);
        var img = header.Add<Image>();
        img.Color = Band;
        img.RaycastTarget = false;
        var cup = header.Child("Trophy", at: (205, 38), size: (58, 58)).Add<Image>();
        cup.Sprite = Sprite.Whole(TrophyPicture);
        cup.RaycastTarget = false;

        (string name, string caption, float x, string value)[] boxes =
        [
            ("TimeText", "TIME", -340, "00:00:00"),
            ("MoveCount", "MOVES", 0, "0"),
            ("HiScore", "HI-SCORE", 340, "0"),
        ];
        SettingsLayout.Gear(header, "SettingsGear", at: (492, 0), size: 84);
        foreach (var (name, caption, x, value) in boxes)
        {
            Label(header, name + "Caption", (x, 38), (340, 50), caption, 36, Gold, bold: true);
            var t = Label(header, name, (x, -24), (340, 80), value, 60, Rgba.White, bold: true);
            t.Outline = Ink;
            switch (name)
            {
                case "TimeText": time = t; break;
                case "MoveCount": count = t; break;
                default: score = t; break;
            }
        }
    }

    // Just under the header, right-aligned over the home cells.
    private static Text BuildDealName(Node canvas)
    {
        var node = canvas.Child("DealName", at: (250, -HeaderH - 2), size: (500, 40));
        node.Anchor = new Vector2(0.5f, 1);
        var t = node.Add<Text>();
        t.FontSize = 30;
        t.Color = Gold.WithAlpha(0.85f);
        t.Align = TextAlign.Right;
        t.RaycastTarget = false;
        return t;
    }

    private static void BuildTable(FreeCell fc)
    {
        var table = fc.Node;
        table.Anchor = new Vector2(0.5f, 1);

        // Marks under the home cells, drawn below any card: every pile there starts with an ace.
        var marks = table.Child("HomeMarks", at: (0, CellRowY));
        for (int i = 0; i < 4; i++)
        {
            var mark = Label(marks, $"HomeMark{i}", (SlotX(i + 4), 0), (Num.CARD_W, Num.CARD_H), "A", 96, HomeColor.WithAlpha(0.4f), bold: true);
            mark.RaycastTarget = false;
        }
        var cells = table.Child("FreeCells", at: (0, CellRowY));
        var homes = table.Child("HomeCells", at: (0, CellRowY));
        var columns = table.Child("Columns", at: (0, ColumnTopY));
        for (int i = 0; i < 4; i++)
        {
            Slot(cells, $"Free{i}", SlotX(i), SlotColor);
            Slot(homes, $"Home{i}", SlotX(i + 4), HomeColor);
        }
        for (int i = 0; i < FreeCell.COLUMN_NUM; i++) Slot(columns, $"Column{i}", SlotX(i), SlotColor);

        fc.mCardAreaTr[FreeCell.AREA_COLUMN] = columns;
        fc.mCardAreaTr[FreeCell.AREA_FREE] = cells;
        fc.mCardAreaTr[FreeCell.AREA_HOME] = homes;
    }

    // A slot's own picture is its empty place; its children are only the cards on it.
    private static void Slot(Node area, string name, float x, Rgba color)
    {
        var slot = area.Child(name, at: (x, 0), size: (Num.CARD_W, Num.CARD_H));
        var img = slot.Add<Image>();
        img.Sprite = Sprite.Whole(SlotPicture);
        img.Color = color;
        img.RaycastTarget = false;
    }

    private static Button TextButton(Node parent, string name, string label, (float x, float y) at,
        (float w, float h) size, Rgba color, Action click, float fontSize = 46)
    {
        var node = parent.Child(name, at: at, size: size);
        var img = node.Add<Image>();
        img.Sprite = Sprite.Whole(ButtonPicture) with { Border = (ButtonBorder, ButtonBorder, ButtonBorder, ButtonBorder) };
        img.BorderScale = 0.5f;
        img.Color = color;
        var b = node.Add<Button>();
        b.Click += click;
        var t = Label(node, "Label", (0, 0), size, label, fontSize, Rgba.White, bold: true);
        t.Outline = new Rgba(0, 0, 0, 0.35f);
        return b;
    }

    private static void BuildFooter(Node canvas, FreeCell fc)
    {
        var footer = canvas.Child("Footer", at: (0, FooterH / 2), size: (4000, FooterH));
        footer.Anchor = new Vector2(0.5f, 0);
        var img = footer.Add<Image>();
        img.Color = Band;

        (string name, string label, int code, Rgba color)[] buttons =
        [
            ("QuitButton", "QUIT", FreeCell.BTN_QUIT, Rgba.Hex("#8C3B32")),
            ("NewButton", "NEW", FreeCell.BTN_NEW, Rgba.Hex("#2F6FA8")),
            ("ReplayButton", "REPLAY", FreeCell.BTN_REPLAY, Rgba.Hex("#2F6FA8")),
            ("UndoButton", "UNDO", FreeCell.BTN_UNDO, Rgba.Hex("#B0772A")),
            ("HintButton", "HINT", FreeCell.BTN_HINT, Rgba.Hex("#B0772A")),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, code, color) = buttons[i];
            fc.mButtons[code] = TextButton(footer, name, label, ((i - 2) * 212, 0), (ButtonW, ButtonH), color, () => fc.OnButtonClick(code));
        }

        var complete = TextButton(canvas, "CompleteButton", "COMPLETE", (0, FooterH + 90), (420, 120),
            Rgba.Hex("#3FA34D"), () => fc.OnButtonClick(FreeCell.BTN_COMPLETE), fontSize: 56);
        complete.Node.Anchor = new Vector2(0.5f, 0);
        complete.Node.SetActive(false);
        fc.mCompleteBtn = complete;
    }

    // The statistics page over the table; its button sits at the header's left, by the clock (key F3).
    private static void BuildStats(Node canvas, FreeCell fc)
    {
        var page = StatsLayout.Build(canvas, StatsGame.FreeCell, Key.F3);
        var header = canvas.Find("Header")!;
        StatsLayout.OpenButton(header, "StatsButton", (-476, 36), 78, Rgba.Hex("#2F6FA8"), Key.F3, page.Open);
        fc.mStatsPage = page;
    }

    private static void BuildNoHint(Node canvas, FreeCell fc)
    {
        var notice = canvas.Child("NoHint", at: (0, 0), size: (700, 170));
        var img = notice.Add<Image>();
        img.Sprite = Sprite.Whole(PanelPicture) with { Border = (PanelBorder, PanelBorder, PanelBorder, PanelBorder) };
        img.BorderScale = 0.75f;
        img.Color = new Rgba(0.1f, 0.12f, 0.14f, 0.9f);
        img.RaycastTarget = false;
        Label(notice, "NoHintTxt", (0, 0), (700, 170), "No moves!", 72, Gold, bold: true);
        fc.mNoHintCg = notice.Add<CanvasGroup>();
        fc.mNoHintCg.BlocksRaycasts = false;
        notice.SetActive(false);
    }

    private static FreeCellWin BuildWinPanel(Node canvas, FreeCell fc)
    {
        // A shade larger than any window: the panel is modal, so the game cannot be left before OK.
        var root = canvas.Child("FreeCellWin", size: (8000, 8000));
        root.Add<Image>().Color = new Rgba(0, 0, 0, 0.6f);
        var win = root.Add<FreeCellWin>();

        var fireworks = root.Child("FireWorks", at: (0, 300)).Add<ParticleSystem>();
        fireworks.Sprite = Sprite.Whole("Images/Ui/ParticleSpark");
        fireworks.Burst = 90;
        fireworks.LifeMin = 0.8f;
        fireworks.LifeMax = 1.6f;
        fireworks.SpeedMin = 300;
        fireworks.SpeedMax = 900;
        fireworks.Drag = 1.5f;
        fireworks.Gravity = new Vector2(0, -400);
        fireworks.SizeStart = 28;
        fireworks.SizeEnd = 4;
        fireworks.ColorStart = new Rgba(1f, 0.9f, 0.4f, 1);
        fireworks.ColorEnd = new Rgba(1f, 0.3f, 0.2f, 0);
        foreach (var (x, y, c) in new[] { (-320f, 120f, new Rgba(0.4f, 0.8f, 1f, 1)), (320f, 180f, new Rgba(1f, 0.5f, 0.9f, 1)) })
        {
            var child = fireworks.Node.Child("Burst", at: (x, y)).Add<ParticleSystem>();
            child.Sprite = Sprite.Whole("Images/Ui/ParticleStar");
            child.Burst = 60;
            child.Delay = 0.35f;
            child.LifeMin = 0.7f;
            child.LifeMax = 1.3f;
            child.SpeedMin = 250;
            child.SpeedMax = 700;
            child.Drag = 1.5f;
            child.Gravity = new Vector2(0, -400);
            child.SizeStart = 24;
            child.SizeEnd = 3;
            child.ColorStart = c;
            child.ColorEnd = c.WithAlpha(0);
        }
        fireworks.Node.SetActive(false);

        var petals = root.Child("Petals", at: (0, 1000)).Add<ParticleSystem>();
        petals.Sprite = Sprite.Whole("Images/Ui/ParticlePetal");
        petals.Loop = true;
        petals.Rate = 40;
        petals.Duration = 6;
        petals.SpawnArea = new Vector2(600, 20);
        petals.Direction = -90;
        petals.Spread = 40;
        petals.SpeedMin = 120;
        petals.SpeedMax = 260;
        petals.LifeMin = 5;
        petals.LifeMax = 8;
        petals.SizeStart = 30;
        petals.SizeEnd = 22;
        petals.ColorStart = Rgba.Hex("#FFB7D5");
        petals.ColorEnd = Rgba.Hex("#FF8FB8").WithAlpha(0);
        petals.Additive = false;
        petals.Node.SetActive(false);

        var body = root.Child("WinPanel", size: (880, 980));
        var frame = body.Add<Image>();
        frame.Sprite = Sprite.Whole(PanelPicture) with { Border = (PanelBorder, PanelBorder, PanelBorder, PanelBorder) };
        frame.Color = Rgba.Hex("#2A8A55");
        var cup = body.Child("Trophy", at: (0, 470), size: (230, 230)).Add<Image>();
        cup.Sprite = Sprite.Whole(TrophyPicture);
        cup.RaycastTarget = false;
        var title = Label(body, "WinTitle", (0, 290), (800, 140), "CLEAR!", 110, Gold, bold: true);
        title.Outline = Ink;

        (string name, string caption, float y)[] lines = [("WinTime", "TIME", 150), ("WinMoves", "MOVES", 20), ("WinScore", "SCORE", -110)];
        for (int i = 0; i < lines.Length; i++)
        {
            var (name, caption, y) = lines[i];
            var cap = Label(body, name + "Caption", (-190, y), (360, 110), caption, 56, Gold, bold: true);
            cap.Align = TextAlign.Left;
            var t = Label(body, name, (160, y), (420, 110), "0", 72, Rgba.White, bold: true);
            t.Align = TextAlign.Right;
            t.Outline = Ink;
            win.mPanelTxt[i] = t;
        }

        // Between the score and OK: the bests this game beat, once they are counted.
        var best = Label(body, "WinBest", (0, -218), (820, 90), "", 48, Gold, bold: true);
        best.Outline = Ink;
        win.mBestTxt = best;

        var ok = TextButton(body, "WinOk", "OK", (0, -340), (360, 140), Rgba.Hex("#E0A030"), win.OnButtonDown, fontSize: 64);

        // The panel covers the table: Enter, Space and Esc are its OK (refused, as a click is, until it has opened).
        root.Add<KeyBindings>().Press(ok, Key.Enter, Key.Space, Key.Escape).DefaultFocus = ok;

        win.mPanelTr = body;
        win.mButtonOk = ok;
        win.mScoreTxt = fc.mScoreText;
        win.mFireWorksPart = fireworks;
        win.mPetalPart = petals;
        // The panel body draws above the shade, the effects above the panel.
        fireworks.Node.SetAsLastSibling();
        petals.Node.SetAsLastSibling();
        root.SetActive(false);
        return win;
    }

    // The hint lives in world units on its own root: its scale is the card's size on screen.
    private static void BuildHint(Host host, FreeCell fc)
    {
        var root = new Node(host, "FreeCellHint");
        var hint = root.Child("HintPart", size: (1, 1));
        var face = hint.Add<Image>();
        face.Color = new Rgba(1f, 0.95f, 0.55f, 1);
        face.RaycastTarget = false;
        // The glowing frame reaches 20 texture pixels past the card on each side.
        var frame = hint.Child("Glow", size: (170f / Num.CARD_W, 224f / Num.CARD_H)).Add<Image>();
        frame.Sprite = Sprite.Whole(GlowFramePicture);
        frame.Color = new Rgba(1f, 0.85f, 0.3f, 1);
        frame.RaycastTarget = false;
        var glow = hint.Add<ParticleSystem>();
        glow.Sprite = Sprite.Whole("Images/Ui/ParticleStar");
        // Local units of a node scaled to the card: 1 is a card's width (x) and height (y).
        glow.Loop = true;
        glow.Rate = 40;
        glow.SpawnArea = new Vector2(0.5f, 0.5f);
        glow.SpeedMin = 0.05f;
        glow.SpeedMax = 0.3f;
        glow.LifeMin = 0.4f;
        glow.LifeMax = 0.8f;
        glow.SizeStart = 0.22f;
        glow.SizeEnd = 0;
        glow.ColorStart = new Rgba(1f, 1f, 0.6f, 1);
        glow.ColorEnd = new Rgba(1f, 0.7f, 0.2f, 0);
        fc.mCardMat = face;
        fc.mHintPart = glow;
        hint.SetActive(false);
    }
}
