using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The number-bingo match screen, in layout units of the 1080 x 1920 reference (origin at the centre, y up).
/// The opponent's area is anchored to the top edge, player 1's to the bottom, the draw spot sits between.
/// Each area: the board on the left, name, score, trophies, result panel and discard pile on the right.
/// </summary>
public static partial class TavoriLayout
{
    // Board centre from the area's origin, and the right-hand column.
    const float BoardX = -170;
    const float SideX = 300;
    // Area origins from their edge (the board's centre).
    const float AreaFromEdge = 520;
    const float CellW = 140, CellH = 194;
    const float Shade = 8000;

    static readonly Rgba Backing = Rgba.Hex("#2B2170");
    static readonly Rgba Tray = new(0.05f, 0.03f, 0.2f, 0.55f);
    static readonly Rgba Cream = Rgba.Hex("#FFF6E0");
    static readonly Rgba Ink = Rgba.Hex("#183650");
    static readonly Rgba Gold = Rgba.Hex("#FFD34D");
    static readonly Rgba ShadeColor = new(0, 0, 0, 0.6f);
    static readonly Rgba PanelTint = Rgba.Hex("#FFF4DC");
    static readonly Rgba Brown = Rgba.Hex("#3B2A1A");

    // Pictures and the nine-slice borders of the frames, in texture pixels.
    const string PanelPic = "Images/Ui/Panel", ButtonPic = "Images/Ui/Button", SlotPic = "Images/Ui/CardSlot";
    const int PanelBorder = 64, ButtonBorder = 56;
    // The panel picture's body sits this far inside its rectangle (texture pixels, one layout unit each here).
    const float FrameMarginSide = 14, FrameMarginTop = 10, FrameMarginBottom = 14;
    // A reel's window, inside its cell: room for one icon, with gaps between the windows like the board's.
    const float ReelW = CellW - 14, ReelH = CellH - 12;

    /// <summary>Every picture the match and the shell over it can show, those of its first picture first.</summary>
    public static readonly string[] Pictures =
    [
        "Images/Ui/TavoriBg", "Images/TavoriCard", "Images/Ui/CardSlot", .. GameCtrlLayout.Pictures, "Images/RpgIcons",
        "Images/Ui/GlowFrame", "Images/Ui/Trophy", "Images/Ui/ParticleCoin", "Images/Ui/ParticlePetal", "Images/Ui/ParticleSoft",
        "Images/Ui/ParticleSpark", "Images/Ui/ParticleStar", "Images/FreeCellCard",
    ];

    public static void Build(Host host)
    {
        var canvasNode = new Node(host, "GameCanvas");
        var canvas = canvasNode.Add<Canvas>();
        canvas.SortOrder = 0;
        AnimCtrl.CreateService(canvasNode);

        var backing = canvasNode.Child("Backing", size: (Shade, Shade));
        Panel(backing, Backing, raycast: false);
        // The picture is stretched a little past the reference so taller or wider windows stay covered.
        var bg = canvasNode.Child("Background", size: (1080 * 1.25f, 1920 * 1.25f));
        Picture(bg, "Images/Ui/TavoriBg");

        Tavori? ctl = null;
        void Send(int code) => ctl?.OnButtonClick(code);

        // ---- top bar ----
        var top = canvasNode.Child("TopBar", at: (0, -75), size: (1080, 150));
        top.Anchor = new Vector2(0.5f, 1);
        // The bar's strip runs past the reference width, for windows wider than 9:16.
        Panel(top.Child("Strip", size: (Shade, 150)), new Rgba(0.03f, 0.02f, 0.12f, 0.6f), raycast: false);
        var quitBtn = MakeButton(top, "QuitBtn", "QUIT", (-400, 0), (230, 104), Rgba.Hex("#C8473A"), () => Send(20));
        var newGameBtn = MakeButton(top, "NewGameBtn", "NEW GAME", (385, 0), (260, 104), Rgba.Hex("#2E7DBA"), () => Send(21), fontSize: 42);
        SettingsLayout.Gear(top, "SettingsGear", at: (-222, 0), size: 96);
        var roundText = Label(top, "RoundText", "", (0, 0), (340, 140), 46, Gold);
        var roundEffect = roundText.Node.Add<TextEffect>();
        roundEffect.Kind = TextEffectKind.Pop;

        // ---- the two players' areas ----
        var p2 = BuildArea(canvasNode, 1, "Player2Area", new Vector2(0.5f, 1), -AreaFromEdge);
        var p1 = BuildArea(canvasNode, 0, "Player1Area", new Vector2(0.5f, 0), AreaFromEdge);

        // ---- between the boards: the draw spot and the turn messages ----
        var middle = canvasNode.Child("Middle", size: (1080, 296));
        var drawFrame = middle.Child("DrawFrame", at: (BoardX, 0), size: (Num.CARD_W, Num.CARD_H));
        Picture(drawFrame, SlotPic);
        // The opponent's message sits low enough that its letters, jumping, stay clear of the discard caption above.
        var msg2 = Label(middle, "Msg2", "", (SideX, 36), (460, 120), 44, Rgba.White);
        var msg1 = Label(middle, "Msg1", "", (SideX, -70), (460, 120), 44, Rgba.White);
        msg1.Outline = msg2.Outline = Ink;
        var msgFx1 = msg1.Node.Add<TextEffect>();
        var msgFx2 = msg2.Node.Add<TextEffect>();

        // ---- bottom bar: player 1's hint and discard ----
        var bottom = canvasNode.Child("BottomBar", at: (0, 100), size: (1080, 200));
        bottom.Anchor = new Vector2(0.5f, 0);
        var hintBtn = MakeButton(bottom, "HintBtn", "HINT", (-250, 0), (380, 130), Rgba.Hex("#8E5CC2"), () => Send(22));
        var trashBtn = MakeButton(bottom, "TrashBtn", "DISCARD", (250, 0), (380, 130), Rgba.Hex("#D9822B"), () => Send(0));

        // The dealt tile is drawn above the boards and piles it flies to.
        var drawLayer = canvasNode.Child("DrawLayer", size: (1080, 296));
        var drawBase = drawLayer.Child("DrawBase", at: (BoardX, 0), size: (Num.CARD_W, Num.CARD_H));

        // ---- panels (each covers the whole screen while open) ----
        var (selLevel, levelButtons) = BuildLevelPanel(canvasNode, Send);
        var winLose = BuildWinLose(canvasNode, Send);
        var dialog = BuildDialog(canvasNode, winLose);
        var explain = BuildExplain(canvasNode, p1, p2, dialog);

        // The table's keys: the same buttons a click presses (every panel above takes its own keys first).
        var keys = canvasNode.Add<KeyBindings>()
            .Press(quitBtn, Key.Escape).Press(trashBtn, Key.D).Press(hintBtn, Key.H).Press(newGameBtn, Key.N);
        var cells = p1.Buttons;
        for (int k = 1; k <= 9; k++)
        {
            keys.Press(cells.GetChild(k - 1).Require<Button>(), Key.D0 + k);
            keys.Press(cells.GetChild(PadCell(k) - 1).Require<Button>(), Key.Pad0 + k);
        }
        // The opponent's last discard, as a tap on it (taken only while it may be).
        keys.On(Key.T, () => ctl?.mTrashNum?.Press());
        // Esc on the level panel asks "Quit Game?" above it, as the table's quit button would.
        selLevel.Node.Require<KeyBindings>().Press(quitBtn, Key.Escape);

        // ---- effects ----
        var fx = canvasNode.Child("Effects");
        var (hintPart, cardMat) = BuildHint(fx);
        var noHint = BuildNoHint(fx);
        var coins = Coins(fx);
        var fireworks = Fireworks(fx);
        var petals = Petals(fx);

        var ctlNode = canvasNode.Child("Tavori");

        ctl = new Tavori
        {
            pDrawBase = drawBase,
            pNumBase = [p1.NumBase, p2.NumBase],
            pBtnBase = [p1.Buttons, p2.Buttons],
            pSuteBase = [p1.Sute, p2.Sute],
            mSlot = [p1.Slot, p2.Slot],
            mMsgText = [msg1, msg2],
            mMsgEffect = [msgFx1, msgFx2],
            mTrashText = [p1.TrashText, p2.TrashText],
            mScoreText = [p1.ScoreText, p2.ScoreText],
            mStatusTr = [p1.Status, p2.Status],
            mStatusImg = [p1.StatusImg, p2.StatusImg],
            mStatusText = [p1.StatusText, p2.StatusText],
            mTrophyTr = [p1.Trophies, p2.Trophies],
            mLevelBtn = levelButtons,
            mRoundText = roundText,
            mRoundEffect = roundEffect,
            mSelLevel = selLevel,
            mDialog = dialog,
            mWinLose = winLose,
            mCardMat = cardMat,
            mNoHintCg = noHint,
            mHintPart = hintPart,
            mCoinPart = coins,
            mFireWorksPart = fireworks,
            mPetalPart = petals,
            mDiscardNotice = [p1.DiscardNotice, p2.DiscardNotice],
        };
        dialog.mGameScene = ctl;
        ctl.mYesNo = YesNo.Create(canvasNode, ctl);
        ctl.mExplain = explain.Component;
        explain.Component.mCtl = ctl;
        // The statistics page opens on the match's level; its button sits in the top bar, by the round (key F3).
        var stats = StatsLayout.Build(canvasNode, StatsGame.Bingo, Key.F3);
        StatsLayout.OpenButton(top, "StatsButton", (192, 0), 100, Rgba.Hex("#6A4FB5"), Key.F3, () => stats.Open(StatsGame.Bingo, ctl.mTavoriLv));
        GameCtrl.CreateShell(host);
        // Last: the controller's creation step reads every field above.
        ctlNode.Add(ctl);
        // After the controller: the explanations read it, and look at each frame after its step.
        explain.Root.Add(explain.Component);
    }

    /// <summary>The cell (1-9, reading order) of a keypad digit: the keypad's 7 8 9 row is the board's top row.</summary>
    public static int PadCell(int digit) => (2 - (digit - 1) / 3) * 3 + (digit - 1) % 3 + 1;

    /// <summary>The nodes of one player's area that the controller needs.</summary>
    sealed record Area(Node Root, Node NumBase, Node Buttons, Node Sute, Node Slot, Text TrashText, Text ScoreText,
        Node Status, Image StatusImg, Text StatusText, Node Trophies, Text DiscardNotice);

    static Area BuildArea(Node canvas, int player, string name, Vector2 anchor, float y)
    {
        var area = canvas.Child(name, at: (0, y), size: (1080, 600));
        area.Anchor = anchor;

        // Board: cell frames, the tiles, the line markers, the cell buttons (top-most).
        var board = area.Child("Board", at: (BoardX, 0), size: (3 * 146 + 20, 3 * 200 + 10));
        Framed(board, Tray, raycast: false);
        var cells = board.Child("Cells");
        for (int k = 0; k < 9; k++)
        {
            var c = cells.Child($"Cell{k}", at: Cell(k), size: (Num.CARD_W, Num.CARD_H));
            Picture(c, SlotPic);
        }
        var numBase = board.Child("NumBase");
        // The slot stands in for the tiles while it spins; the line markers pulse above it.
        var slot = board.Child("Slot");
        // The reels' frames, drawn first: each frame's body is its reel's window, its margin and shadow reach past it.
        var frames = slot.Child("Frames");
        for (int k = 0; k < 9; k++)
        {
            var (cx, cy) = Cell(k);
            var frame = frames.Child($"Frame{k}", at: (cx, cy - (FrameMarginBottom - FrameMarginTop) / 2),
                size: (ReelW + 2 * FrameMarginSide, ReelH + FrameMarginTop + FrameMarginBottom));
            Framed(frame, Rgba.Hex("#241848"), raycast: false);
        }
        var reels = new SlotReel[9];
        for (int k = 0; k < 9; k++) reels[k] = BuildReel(slot, k);
        // The stop sparks fly out of the cells: they hang outside the clipping reels, above all of them.
        var sparks = slot.Child("Sparks");
        for (int k = 0; k < 9; k++) reels[k].mParticle = StopSparks(sparks, k);
        BuildMarkers(board.Child("MultiLine"));
        var buttons = board.Child("Buttons");
        for (int k = 0; k < 9; k++)
        {
            var b = buttons.Child($"Btn{k}", at: Cell(k), size: (CellW, CellH));
            var img = b.Add<Image>();
            img.Color = Rgba.Clear;
            // Only player 1's cells take taps; the computer plays through the controller.
            img.RaycastTarget = player == 0;
            var cellButton = player == 0 ? b.Add<Button>() : null;
            var glow = b.Child("Glow").Add<ParticleSystem>();
            if (cellButton != null)
            {
                // Offered (focus ring, hover outline, hand) only while its glow says the tile may go there.
                cellButton.Offered = () => glow.Node.ActiveSelf;
                cellButton.HoverOutline = true;
            }
            glow.Loop = true;
            glow.Rate = 10;
            glow.LifeMin = 0.6f;
            glow.LifeMax = 1.0f;
            glow.SpeedMin = 10;
            glow.SpeedMax = 40;
            glow.Direction = 90;
            glow.Spread = 60;
            glow.SpawnArea = new Vector2(CellW / 2f - 10, CellH / 2f - 10);
            glow.SizeStart = 16;
            glow.SizeEnd = 2;
            glow.ColorStart = new Rgba(0.8f, 1f, 0.4f, 0.8f);
            glow.ColorEnd = new Rgba(0.4f, 1f, 0.6f, 0);
            glow.Sprite = Sprite.Whole("Images/Ui/ParticleStar");
            var ring = glow.Node.Child("Frame", size: (170, 224));
            Picture(ring, "Images/Ui/GlowFrame").Color = new Rgba(0.75f, 1f, 0.45f, 0.9f);
            glow.Node.SetActive(false);
        }

        // Right-hand column, mirrored for player 1 so both discard piles sit next to the draw spot.
        var side = area.Child("Side", at: (SideX, 0), size: (460, 600));
        bool top = player == 1;
        float Y(float fromOuterEdge) => top ? fromOuterEdge : -fromOuterEdge;
        Label(side, "Name", player == 0 ? "PLAYER 1" : "PLAYER 2", (0, top ? 262 : -190), (460, 60), 40, Cream);
        var score = Label(side, "Score", "0", (0, top ? 200 : -252), (460, 80), 68, Gold);
        score.Outline = Ink;
        var trophies = side.Child("Trophies", at: (0, top ? 115 : -135));
        for (int i = 0; i < Tavori.ROUND_MAX; i++)
        {
            var t = trophies.Child($"Trophy{i}", at: ((i - 1) * 90, 0), size: (80, 80));
            var img = t.Add<Image>();
            img.Sprite = Sprite.Whole("Images/Ui/Trophy");
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            t.SetActive(false);
        }

        var status = side.Child("Status", at: (0, top ? 20 : -45), size: (380, 104));
        var statusImg = Framed(status, Rgba.White, raycast: false);
        var statusText = Label(status, "Text", "", (0, 0), (380, 104), 76, Rgba.White);
        statusText.Outline = Ink;
        status.SetActive(false);

        float pileY = Y(-170);
        var pileFrame = side.Child("PileFrame", at: (-80, pileY), size: (Num.CARD_W, Num.CARD_H));
        Picture(pileFrame, SlotPic);
        Label(side, "PileCaption", "DISCARDS", (-80, pileY - 120), (240, 40), 30, Cream);
        var sute = side.Child("Sute", at: (-80, pileY), size: (Num.CARD_W, Num.CARD_H));
        Label(side, "TrashCaption", "LEFT", (130, pileY + 50), (200, 50), 36, Cream);
        var trashText = Label(side, "TrashCount", "6", (130, pileY - 20), (200, 100), 84, Rgba.White);
        trashText.Outline = Ink;

        // Between the pile and what stands next to it on the screen (player 1: the turn message; player 2: the
        // result panel): the notice that a drawn tile had no place and went onto the pile.
        // Plain weight and a thin outline: the Japanese form's kanji stay open at small sizes.
        var notice = Label(side, "DiscardNotice", "", (0, top ? -55 : 288), (460, 44), 32, Gold);
        notice.Bold = false;
        notice.Outline = Ink;
        notice.OutlineWidth = 2;
        notice.Node.SetActive(false);

        return new Area(area, numBase, buttons, sute, slot, trashText, score, status, statusImg, statusText, trophies, notice);
    }

    static (float, float) Cell(int k)
    {
        var v = Numbers.TBL_NUM_BASE[k];
        return (v.X, v.Y);
    }

    // Line markers in the order of the line table: a soft glowing bar for rows and columns, a chain of
    // glowing dots for the diagonals (nodes do not rotate).
    static void BuildMarkers(Node multi)
    {
        var mark = new Rgba(1f, 0.86f, 0.25f, 0.95f);
        var soft = Sprite.Whole("Images/Ui/ParticleSoft");
        for (int line = 0; line < 8; line++)
        {
            var cells = Numbers.TBL_MULTI_LINE[line];
            var a = Numbers.TBL_NUM_BASE[cells[0]];
            var c = Numbers.TBL_NUM_BASE[cells[2]];
            var m = multi.Child($"Line{line}");
            bool diagonal = a.X != c.X && a.Y != c.Y;
            if (!diagonal)
            {
                bool row = a.Y == c.Y;
                m.LocalPosition = new Vector3((a.X + c.X) / 2, (a.Y + c.Y) / 2, 0);
                m.Size = row ? new Vector2(470, 40) : new Vector2(40, 620);
                var img = m.Add<Image>();
                img.Sprite = soft;
                img.Color = mark;
                img.RaycastTarget = false;
            }
            else
            {
                const int dots = 13;
                for (int i = 0; i < dots; i++)
                {
                    float t = i / (float)(dots - 1);
                    float x = (a.X + (c.X - a.X) * t) * 1.15f, yy = (a.Y + (c.Y - a.Y) * t) * 1.15f;
                    var d = m.Child($"Dot{i}", at: (x, yy), size: (40, 40));
                    var img = d.Add<Image>();
                    img.Sprite = soft;
                    img.Color = mark;
                    img.RaycastTarget = false;
                }
            }
            m.SetActive(false);
        }
    }

    // A reel clips to its window: the strip's icons show only through it.
    static SlotReel BuildReel(Node slot, int k)
    {
        var reel = slot.Child($"Reel{k}", at: Cell(k), size: (ReelW, ReelH));
        reel.Clip = true;
        var strip = reel.Child("Real");
        foreach (var (n, y) in new[] { ("Center", 0f), ("Down", -SlotReel.REEL_SIZE), ("Up", SlotReel.REEL_SIZE) })
        {
            var icon = strip.Child(n, at: (0, y), size: (120, 120));
            var img = icon.Add<Image>();
            img.RaycastTarget = false;
            img.PreserveAspect = true;
        }
        return reel.Add(new SlotReel());
    }

    static ParticleSystem StopSparks(Node sparks, int k)
    {
        var stop = sparks.Child($"Spark{k}", at: Cell(k)).Add<ParticleSystem>();
        stop.Sprite = Sprite.Whole("Images/Ui/ParticleStar");
        stop.Burst = 18;
        stop.SpeedMin = 120;
        stop.SpeedMax = 320;
        stop.Drag = 2;
        stop.SizeStart = 26;
        stop.ColorStart = new Rgba(1f, 0.95f, 0.5f, 1);
        stop.ColorEnd = new Rgba(1f, 0.5f, 0.1f, 0);
        return stop;
    }

    static (SelLevel, Button[]) BuildLevelPanel(Node canvas, Action<int> send)
    {
        var root = ShadeRoot(canvas, "SelLevel");
        var body = root.Child("Panel", size: (820, 1180));
        Framed(body, PanelTint, raycast: true);
        var title = Label(body, "Title", "SELECT LEVEL", (0, 470), (760, 120), 78, Brown);
        var colours = new[] { "#3FA34D", "#2E9BB8", "#D9A21B", "#D9622B", "#B8323A" };
        var buttons = new Button[Tavori.TBL_LEVEL.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            int code = 30 + i;
            buttons[i] = MakeButton(body, $"Level{i}", Tavori.TBL_LEVEL[i], (0, 290 - i * 175), (600, 140),
                Rgba.Hex(colours[i]), () => send(code));
        }
        var sel = root.Add(new SelLevel { mPanelTr = body });
        var keys = root.Add<KeyBindings>();
        for (int i = 0; i < buttons.Length; i++) keys.Press(buttons[i], Key.D1 + i, Key.Pad1 + i);
        keys.Press(buttons[0], Key.Enter, Key.Space).DefaultFocus = buttons[0];
        root.SetActive(false);
        return (sel, buttons);
    }

    static WinLose BuildWinLose(Node canvas, Action<int> send)
    {
        var root = ShadeRoot(canvas, "WinLose");
        var body = root.Child("Panel", size: (860, 900));
        var baseImg = Framed(body, WinLose.WIN_COLOR, raycast: true);
        var inner = body.Child("Inner", size: (780, 600));
        Framed(inner, new Rgba(0, 0, 0, 0.35f), raycast: false);
        inner.LocalPosition = new Vector3(0, 90, 0);
        var title = Label(body, "Title", "", (0, 300), (800, 150), 110, Rgba.White);
        title.Outline = Ink;
        Label(body, "Name1", "PLAYER 1", (-200, 110), (360, 70), 48, Cream);
        Label(body, "Name2", "PLAYER 2", (200, 110), (360, 70), 48, Cream);
        var v1 = Label(body, "Value1", "0", (-200, 10), (380, 110), 80, Gold);
        var v2 = Label(body, "Value2", "0", (200, 10), (380, 110), 80, Gold);
        v1.Outline = v2.Outline = Ink;
        // Under the totals: the bests the match beat.
        var best = Label(body, "NewBest", "", (0, -125), (760, 80), 50, Gold);
        best.Outline = Ink;
        var close = MakeButton(body, "CloseBtn", "OK", (0, -290), (380, 140), Rgba.Hex("#3FA34D"), () => send(99));
        root.Add<KeyBindings>().Press(close, Key.Enter, Key.Space, Key.Escape).DefaultFocus = close;
        var wl = root.Add(new WinLose { mPanelTr = body, mBaseImg = baseImg, mTitleTxt = title, mValueTxt = [v1, v2], mBestTxt = best });
        root.SetActive(false);
        return wl;
    }

    static Dialog BuildDialog(Node canvas, WinLose winLose)
    {
        var root = ShadeRoot(canvas, "Dialog");
        var body = root.Child("Panel", size: (920, 1500));
        Framed(body, PanelTint, raycast: true);
        var title = Label(body, "Title", "ROUND 1", (0, 650), (800, 110), 84, Brown);
        var player = Label(body, "Player", "", (0, 555), (800, 80), 56, Rgba.Hex("#2E5E8C"));

        var rows = body.Child("Rows");
        for (int r = 0; r < 9; r++)
        {
            float y = 430 - r * 112;
            var row = rows.Child($"Row{r}", at: (0, y), size: (840, 100));
            Panel(row, r == 8 ? Rgba.Hex("#3B2A1A") : new Rgba(0.23f, 0.16f, 0.1f, r % 2 == 0 ? 0.10f : 0.05f), raycast: false);
            var label = row.Child("Label", at: (-250, 0));
            if (r <= 2)
                for (int i = 0; i < 3; i++) IconImage(label, 2 - r, ((i - 1) * 86, 0), 80);
            else if (r <= 5)
                IconImage(label, 5 - r, (0, 0), 80);
            else
                Label(label, "Text", r == 6 ? "DISCARDS" : r == 7 ? "BOARD" : "", (0, 0), (300, 90), 44, Brown);
            var ink = r == 8 ? Rgba.White : Brown;
            var pow = Label(row, "Pow", "", (30, 0), (200, 90), 50, ink);
            var val = Label(row, "Val", "0", (280, 0), (260, 90), 54, r == 8 ? Gold : ink);
            val.Align = TextAlign.Right;
            pow.Align = TextAlign.Left;
        }
        var d = root.Add(new Dialog { mWinLose = winLose, mPanelTr = body, mBaseTr = rows, mPlayerTxt = player, mTitleTxt = title });
        var ok = MakeButton(body, "OkBtn", "OK", (0, -640), (380, 130), Rgba.Hex("#3FA34D"), () => d.OnButtonDown(98));
        // Enter, Space and Esc finish the count-up, then go on, as the OK button does.
        root.Add<KeyBindings>().Press(ok, Key.Enter, Key.Space, Key.Escape).DefaultFocus = ok;
        root.SetActive(false);
        return d;
    }

    static (ParticleSystem, Image) BuildHint(Node fx)
    {
        // One unit square scaled to a card by the hint; its particles are in those units too.
        var hint = fx.Child("HintPart", size: (1, 1));
        var img = hint.Add<Image>();
        img.RaycastTarget = false;
        img.Color = new Rgba(1, 1, 1, 0.85f);
        var glow = hint.Add<ParticleSystem>();
        glow.Sprite = Sprite.Whole("Images/Ui/ParticleSoft");
        glow.Loop = true;
        glow.Rate = 40;
        glow.Duration = 2;
        glow.SpawnArea = new Vector2(0.5f, 0.5f);
        glow.SpeedMin = 0.05f;
        glow.SpeedMax = 0.3f;
        glow.SizeStart = 0.25f;
        glow.SizeEnd = 0.02f;
        glow.ColorStart = new Rgba(1f, 0.5f, 1f, 0.9f);
        glow.ColorEnd = new Rgba(0.6f, 0.3f, 1f, 0);
        return (glow, img);
    }

    static CanvasGroup BuildNoHint(Node fx)
    {
        var n = fx.Child("NoHint", size: (620, 170));
        var cg = n.Add<CanvasGroup>();
        cg.BlocksRaycasts = false;
        Framed(n, new Rgba(0.1f, 0.08f, 0.2f, 0.92f), raycast: false);
        Label(n, "Text", "NO HINT", (0, 0), (600, 150), 80, Rgba.White);
        return cg;
    }

    static ParticleSystem Coins(Node fx)
    {
        var ps = fx.Child("CoinPart").Add<ParticleSystem>();
        ps.Sprite = Sprite.Whole("Images/Ui/ParticleCoin");
        ps.Additive = false;
        ps.Burst = 30;
        ps.Direction = 90;
        ps.Spread = 70;
        ps.SpeedMin = 500;
        ps.SpeedMax = 900;
        ps.Gravity = new Vector2(0, -1400);
        ps.LifeMin = 1.2f;
        ps.LifeMax = 1.8f;
        ps.SizeStart = 60;
        ps.SizeEnd = 50;
        ps.ColorStart = Rgba.White;
        ps.ColorEnd = Rgba.White.WithAlpha(0.6f);
        return ps;
    }

    static ParticleSystem Fireworks(Node fx)
    {
        var root = fx.Child("FireWorksPart", at: (0, 300));
        var main = root.Add<ParticleSystem>();
        Burst(main, new Rgba(1f, 0.4f, 0.3f, 1));
        var colours = new[] { new Rgba(0.4f, 0.8f, 1f, 1), new Rgba(1f, 0.9f, 0.3f, 1), new Rgba(0.6f, 1f, 0.4f, 1) };
        var spots = new[] { (-300f, 150f), (280f, 250f), (50f, -250f) };
        for (int i = 0; i < 3; i++)
        {
            var b = root.Child($"Burst{i}", at: spots[i]).Add<ParticleSystem>();
            Burst(b, colours[i]);
            b.Delay = 0.35f * (i + 1);
        }
        return main;
    }

    static void Burst(ParticleSystem ps, Rgba colour)
    {
        ps.Sprite = Sprite.Whole("Images/Ui/ParticleSpark");
        ps.Burst = 60;
        ps.SpeedMin = 250;
        ps.SpeedMax = 600;
        ps.Drag = 1.5f;
        ps.Gravity = new Vector2(0, -200);
        ps.LifeMin = 0.9f;
        ps.LifeMax = 1.5f;
        ps.SizeStart = 22;
        ps.SizeEnd = 4;
        ps.ColorStart = colour;
        ps.ColorEnd = colour.WithAlpha(0);
    }

    static ParticleSystem Petals(Node fx)
    {
        var n = fx.Child("PetalPart", at: (0, 1000));
        var ps = n.Add<ParticleSystem>();
        ps.Sprite = Sprite.Whole("Images/Ui/ParticlePetal");
        ps.Loop = true;
        ps.Rate = 25;
        ps.Duration = 6;
        ps.SpawnArea = new Vector2(560, 10);
        ps.Direction = 270;
        ps.Spread = 40;
        ps.SpeedMin = 120;
        ps.SpeedMax = 260;
        ps.LifeMin = 6;
        ps.LifeMax = 9;
        ps.SizeStart = 30;
        ps.SizeEnd = 24;
        ps.Additive = false;
        ps.ColorStart = new Rgba(1f, 0.7f, 0.82f, 1);
        ps.ColorEnd = new Rgba(1f, 0.8f, 0.9f, 0.2f);
        return ps;
    }

    // ---- small builders ----

    static Image Framed(Node n, Rgba tint, bool raycast)
    {
        var img = Panel(n, tint, raycast);
        img.Sprite = Sprite.Whole(PanelPic) with { Border = (PanelBorder, PanelBorder, PanelBorder, PanelBorder) };
        return img;
    }

    static Image Picture(Node n, string path)
    {
        var img = Panel(n, Rgba.White, raycast: false);
        img.Sprite = Sprite.Whole(path);
        return img;
    }

    static Node ShadeRoot(Node canvas, string name)
    {
        var root = canvas.Child(name, size: (Shade, Shade));
        root.Add<Image>().Color = ShadeColor;
        return root;
    }

    static Image Panel(Node n, Rgba colour, bool raycast)
    {
        var img = n.Add<Image>();
        img.Color = colour;
        img.RaycastTarget = raycast;
        return img;
    }

    static Text Label(Node parent, string name, string value, (float x, float y) at, (float w, float h) size, float fontSize, Rgba colour)
    {
        var t = parent.Child(name, at: at, size: size).Add<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = colour;
        t.Bold = true;
        return t;
    }

    static Button MakeButton(Node parent, string name, string label, (float x, float y) at, (float w, float h) size, Rgba colour, Action click,
        float? fontSize = null)
    {
        var n = parent.Child(name, at: at, size: size);
        var img = n.Add<Image>();
        img.Sprite = Sprite.Whole(ButtonPic) with { Border = (ButtonBorder, ButtonBorder, ButtonBorder, ButtonBorder) };
        img.Color = colour;
        var b = n.Add<Button>();
        b.Click += click;
        // The picture's lower lip: the face sits a little above the centre.
        var t = Label(n, "Label", label, (0, 6), size, fontSize ?? Math.Min(60, size.h * 0.48f), Rgba.White);
        t.Outline = new Rgba(0, 0, 0, 0.35f);
        return b;
    }

    static Sprite? Icon(int index)
    {
        var res = App.Host.Resources;
        if (!res.Contains(Item.IconSheetPath)) return null;
        var sheet = res.Load<SpriteSheet>(Item.IconSheetPath);
        return index < sheet.Count ? sheet[index] : null;
    }

    static void IconImage(Node parent, int icon, (float x, float y) at, float size)
    {
        var img = parent.Child($"Icon{parent.ChildCount}", at: at, size: (size, size)).Add<Image>();
        img.Sprite = Icon(icon);
        img.RaycastTarget = false;
        img.PreserveAspect = true;
    }
}
