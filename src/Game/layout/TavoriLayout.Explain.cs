using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

// The opponent's explanations: the "Why?" button and overlay on player 2's area, the hint's line on
// player 1's, the replay button on the round dialog and the replay panel above it.
public static partial class TavoriLayout
{
    static readonly Rgba NightPanel = new(0.07f, 0.04f, 0.2f, 1f);
    static readonly Rgba MarkGold = new(1f, 0.82f, 0.2f, 1f);
    const float SmallCard = 0.8f;
    static readonly Rgba Faded = new(0.75f, 0.75f, 0.85f, 1);

    /// <summary>The component, not yet added: it reads the controller, which is made after it.</summary>
    sealed record ExplainParts(Node Root, OpponentExplain Component);

    static ExplainParts BuildExplain(Node canvas, Area p1, Area p2, Dialog dialog)
    {
        bool ja = canvas.Host.Services.SystemLanguage == "ja";
        var ex = new OpponentExplain();

        // "Why?" below the opponent's board, at its left, clear of the draw spot.
        ex.mWhyBtn = MakeButton(p2.Root, "WhyBtn", OpponentExplain.Texts.Why(ja), (-392, -368), (210, 104),
            Rgba.Hex("#5B6CC9"), () => ex.OnWhy(), fontSize: 44);
        // Y on the table: under every panel's shade, so an open panel hears its own keys first.
        p2.Root.Add<KeyBindings>().Press(ex.mWhyBtn, Key.Y);

        // The overlay: ratings on the board, the tile and the words over the side column.
        var overlay = p2.Root.Child("Why");
        ex.mOverlay = overlay;
        ex.mBoardView = BuildDecisionView(overlay.Child("Cells", at: (BoardX, 0)), tiles: false, scale: 1);
        // Over the whole side column, its discard pile and caption included.
        var info = overlay.Child("Info", at: (SideX, -10), size: (470, 630));
        Framed(info, NightPanel, raycast: true);
        // A tap on the words closes them, as the button does; the button and Y are the control, this is no other.
        var infoTap = info.Add<Button>();
        infoTap.Click += () => ex.OnWhy();
        infoTap.Offered = () => false;
        ex.mCaption = Label(info, "Caption", "", (-120, 238), (210, 50), 34, Cream);
        ex.mTile = CardPicture(info, "Tile", (-120, 120), SmallCard);
        ex.mLevelText = Label(info, "Level", "", (100, 150), (240, 70), 48, Gold);
        ex.mLevelText.Outline = Ink;
        ex.mLines = Label(info, "Lines", "", (0, -100), (430, 300), 36, Rgba.White);
        ex.mLines.Wrap = true;
        ex.mLines.Align = TextAlign.Left;
        ex.mLines.VerticalAlign = 1;
        ex.mLegend = Label(info, "Legend", OpponentExplain.Texts.Legend(ja), (0, -280), (430, 44), 26, Faded);
        ex.mLegend.Align = TextAlign.Left;

        // The hint's line, over player 1's name and score while the turn lasts.
        var hint = p1.Root.Child("HintWhy", at: (SideX, -150), size: (470, 290));
        Framed(hint, NightPanel, raycast: false);
        ex.mHintPanel = hint;
        ex.mHintText = Label(hint, "Text", "", (0, 0), (430, 250), 32, Rgba.White);
        ex.mHintText.Wrap = true;
        ex.mHintText.Align = TextAlign.Left;

        // The round dialog's replay button, beside its OK.
        ex.mReplayBtn = MakeButton(dialog.mPanelTr, "ReplayBtn", OpponentExplain.Texts.Replay(ja), (325, -640), (230, 110),
            Rgba.Hex("#5B6CC9"), () => ex.OnReplay(), fontSize: 44);

        // The replay panel covers the dialog until it is closed.
        var root = ShadeRoot(canvas, "Replay");
        ex.mReplay = root;
        var body = root.Child("Panel", size: (920, 1500));
        Framed(body, PanelTint, raycast: true);
        ex.mReplayTitle = Label(body, "Title", "", (0, 650), (860, 100), 64, Brown);
        ex.mReplayCount = Label(body, "Count", "", (0, 565), (860, 70), 44, Rgba.Hex("#2E5E8C"));
        var boardBack = body.Child("Board", at: (-150, 215), size: (3 * 146 * 0.85f + 30, 3 * 200 * 0.85f + 30));
        Framed(boardBack, Rgba.Hex("#2B2170"), raycast: false);
        ex.mReplayBoard = BuildDecisionView(boardBack, tiles: true, scale: 0.85f);
        ex.mReplayCaption = Label(body, "Caption", "", (290, 400), (260, 56), 40, Brown);
        ex.mReplayTile = CardPicture(body, "Tile", (290, 270), 0.85f);
        ex.mReplayLevel = Label(body, "Level", "", (290, 120), (260, 70), 50, Gold);
        ex.mReplayLevel.Outline = Ink;
        ex.mReplayLines = Label(body, "Lines", "", (0, -310), (820, 430), 44, Brown);
        ex.mReplayLines.Wrap = true;
        ex.mReplayLines.Align = TextAlign.Left;
        ex.mReplayLines.VerticalAlign = 1;
        ex.mPrevBtn = MakeButton(body, "PrevBtn", OpponentExplain.Texts.Prev(ja), (-290, -640), (260, 120), Rgba.Hex("#2E7DBA"), () => ex.Step(-1));
        ex.mNextBtn = MakeButton(body, "NextBtn", OpponentExplain.Texts.Next(ja), (0, -640), (260, 120), Rgba.Hex("#2E7DBA"), () => ex.Step(1));
        ex.mBackBtn = MakeButton(body, "BackBtn", OpponentExplain.Texts.Back(ja), (290, -640), (260, 120), Rgba.Hex("#3FA34D"), () =>
        {
            if (ex.ReplayOpen && !AnimCtrl.IsPlaying) SoundCtrl.Play(SoundCtrl.SE_BUTTON);
            ex.CloseReplay();
        });
        var keys = root.Add<KeyBindings>();
        keys.Press(ex.mPrevBtn, Key.Left).Press(ex.mNextBtn, Key.Right).Press(ex.mBackBtn, Key.Escape, Key.Backspace);
        keys.DefaultFocus = ex.mNextBtn;
        root.SetActive(false);

        var holder = canvas.Child("Explain");
        return new ExplainParts(holder, ex);
    }

    /// <summary>Nine cells in board order under <paramref name="board"/>, at <paramref name="scale"/> of the table's spacing.</summary>
    static DecisionView BuildDecisionView(Node board, bool tiles, float scale)
    {
        var cells = new DecisionView.CellView[Numbers.PANEL_MAX];
        for (int k = 0; k < cells.Length; k++)
        {
            var (x, y) = Cell(k);
            var cell = board.Child($"Cell{k}", at: (x * scale, y * scale));
            cell.LocalScale = new Vector3(scale, scale, 1);
            var v = new DecisionView.CellView();
            if (tiles)
            {
                Picture(cell.Child("Frame", size: (Num.CARD_W, Num.CARD_H)), SlotPic);
                v.Tile = CardPicture(cell, "Tile", (0, 0), 1);
            }
            var dim = cell.Child("Dim", size: (Num.CARD_W, Num.CARD_H));
            Panel(dim, new Rgba(0, 0, 0, 0.45f), raycast: false);
            v.Dim = dim;
            var mark = cell.Child("Mark", size: (170, 224));
            Picture(mark, "Images/Ui/GlowFrame").Color = MarkGold;
            v.Mark = mark;
            var badge = cell.Child("Badge", size: (118, 72));
            v.BadgeImg = Framed(badge, DecisionView.BadgeBack, raycast: false);
            v.BadgeText = Label(badge, "Text", "", (0, 0), (118, 72), 46, Rgba.White);
            v.Badge = badge;
            dim.SetActive(false);
            mark.SetActive(false);
            badge.SetActive(false);
            cells[k] = v;
        }
        return new DecisionView { Cells = cells };
    }

    /// <summary>A tile's face as a plain picture, <paramref name="scale"/> of a card.</summary>
    static Image CardPicture(Node parent, string name, (float x, float y) at, float scale)
    {
        var n = parent.Child(name, at: at, size: (Num.CARD_W * scale, Num.CARD_H * scale));
        var img = n.Add<Image>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        return img;
    }
}
