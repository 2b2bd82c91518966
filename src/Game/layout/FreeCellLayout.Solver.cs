/*
 * Builds the solver's controls and the deal entry panel, and wires both to their components.
 * BuildSolver stores the texts, buttons and groups it makes in the FreeCell's fields, which the
 * game then works through, and ends with BuildDealEntry, whose DealEntry it stores as well. Clicks
 * arrive as codes at OnSolverButton or DealEntry.OnButton, and the same codes are the keys under
 * which buttons and labels are stored. The notice and the entry panel are left switched off.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

// The solver's part of the table: the winnable line under the header, the three small controls above the
// footer's ends (choose deal on the left; the solver's hint and Show me on the right, beside HINT), their keys,
// the notice when the solver has nothing to offer, and the deal entry panel.
public static partial class FreeCellLayout
{
    private const float ToolW = 290, ToolH = 68, ToolFont = 34;
    /// <summary>
    /// The complete button is 420 wide, so it ends at 210; a tool button starts at 375 - 145 = 230
    /// and ends at 520, inside the half width of 540.
    /// </summary>
    private const float ToolX = 375;                   // clear of the complete button in the middle
    private static readonly Rgba ToolColor = Rgba.Hex("#2E7F86");
    private static readonly Rgba Amber = Rgba.Hex("#FFC47A");

    private static void BuildSolver(Node canvas, FreeCell fc)
    {
        // Spans -500 to 0 at the height of the deal name, which spans 0 to 500, so the two lines
        // meet in the middle without overlapping.
        var line = canvas.Child("WinState", at: (-250, -HeaderH - 2), size: (500, 40));
        line.Anchor = new Vector2(0.5f, 1);
        var text = line.Add<Text>();
        text.FontSize = 30;
        text.Color = Amber;
        text.Align = TextAlign.Left;
        fc.mWinText = text;

        // Lies on the footer's top edge, so the y values below are heights above the footer. Rows
        // at 48 and 128 with 68-high buttons leave 12 between them.
        var tools = canvas.Child("SolverTools", at: (0, FooterH), size: (4000, 1));
        tools.Anchor = new Vector2(0.5f, 0);
        (string name, int code, float x, float y, Rgba color)[] buttons =
        [
            ("SolveButton", FreeCell.SOLVER_HINT, ToolX, 128, ToolColor),
            ("ShowMeButton", FreeCell.SOLVER_SHOW, ToolX, 48, ToolColor),
            ("DealButton", FreeCell.SOLVER_DEAL, -ToolX, 48, Rgba.Hex("#2F6FA8")),
        ];
        // Each pass has its own code variable, so each click handler keeps the code of its own
        // button.
        foreach (var (name, code, x, y, color) in buttons)
        {
            var b = TextButton(tools, name, "", (x, y), (ToolW, ToolH), color, () => fc.OnSolverButton(code), ToolFont);
            fc.mSolverBtns[code] = b;
            // TextButton names its text node "Label"; a rename there must be made here and in
            // BuildDealEntry too.
            fc.mSolverLabels[code] = b.Node.Find("Label")!.Require<Text>();
        }
        // Comes after the loop because it reads the buttons stored there. W has no button to
        // press, so it calls the game directly.
        tools.Add<KeyBindings>()
            .Press(fc.mSolverBtns[FreeCell.SOLVER_DEAL], Key.G)
            .Press(fc.mSolverBtns[FreeCell.SOLVER_SHOW], Key.S)
            .Press(fc.mSolverBtns[FreeCell.SOLVER_HINT], Key.H, KeyMods.Shift)
            .On(Key.W, fc.ToggleWinnable);

        var notice = canvas.Child("NoSolve", at: (0, 0), size: (760, 170));
        var img = notice.Add<Image>();
        img.Sprite = Sprite.Whole(PanelPicture) with { Border = (PanelBorder, PanelBorder, PanelBorder, PanelBorder) };
        img.BorderScale = 0.75f;
        img.Color = new Rgba(0.1f, 0.12f, 0.14f, 0.9f);
        img.RaycastTarget = false;
        fc.mNoSolveText = Label(notice, "NoSolveTxt", (0, 0), (760, 170), "", 60, Gold, bold: true);
        fc.mNoSolveCg = notice.Add<CanvasGroup>();
        // Together with the image's RaycastTarget being off, this lets taps through the notice to
        // the table.
        fc.mNoSolveCg.BlocksRaycasts = false;
        notice.SetActive(false);

        // Added last, so its shade draws over the solver's buttons and the notice.
        fc.mDealEntry = BuildDealEntry(canvas);
    }

    /// <summary>
    /// Eight keys at a pitch of 104 take 8 * 104 - 8 = 824 units, which fits the panel's 900.
    /// </summary>
    private const float EntryW = 900, EntryH = 1360, PadKey = 96, PadPitch = 104;
    private static readonly Rgba EntryBox = Rgba.Hex("#1F3A2A");

    // Top to bottom: the title; the deal in play by its code, with COPY; the field with PASTE and the line
    // under it; the key pad; ERASE, CANCEL and DEAL.
    private static DealEntry BuildDealEntry(Node canvas)
    {
        var root = canvas.Child("DealEntry", size: (8000, 8000));
        root.Add<Image>().Color = new Rgba(0, 0, 0, 0.55f);
        // Sits on the root with the shade and the key bindings, so switching the root on or off
        // takes the whole entry panel with it.
        var entry = root.Add<DealEntry>();
        var panel = root.Child("DealPanel", size: (EntryW, EntryH));
        var body = panel.Add<Image>();
        body.Sprite = Sprite.Whole(PanelPicture) with { Border = (PanelBorder, PanelBorder, PanelBorder, PanelBorder) };
        body.Color = Rgba.Hex("#FFF4DC");
        var ink = Rgba.Hex("#3B2A1A");

        entry.mTitle = Label(panel, "DealTitle", (0, 595), (EntryW - 80, 100), "", 70, ink, bold: true);
        entry.mCaption = Label(panel, "DealCaption", (0, 518), (EntryW - 80, 46), "", 34, DealEntry.PROMPT, bold: true);
        var shown = EntryBoxAt(panel, "DealShown", (0, 402), (820, 176));
        // Three lines of two groups: the widest letters of a group still fit the box.
        entry.mCode = Label(shown, "DealCode", (0, 0), (780, 176), "", 48, Gold, bold: true);
        entry.mCode.LineSpacing = 1.1f;
        var copy = TextButton(panel, "DealCopy", "", (0, 262), (300, 88), ToolColor, () => entry.OnButton(DealEntry.BTN_COPY), 44);

        var field = EntryBoxAt(panel, "DealField", (-110, 125), (600, 150));
        entry.mField = Label(field, "DealTyped", (0, 0), (584, 150), "", DealEntry.FIELD_FONT, Rgba.White, bold: true);
        entry.mField.LineSpacing = 1.1f;
        // The field ends at -110 + 300 = 190 and PASTE runs from 210 to 410, so the pair is as
        // wide as the 820 box above.
        var paste = TextButton(panel, "DealPaste", "", (310, 125), (200, 150), ToolColor, () => entry.OnButton(DealEntry.BTN_PASTE), 44);
        entry.mMessage = Label(panel, "DealMessage", (0, 18), (EntryW - 80, 56), "", 34, DealEntry.PROMPT);

        var pad = panel.Child("DealPad", at: (0, -230));
        for (int i = 0; i < DealEntry.PAD.Length; i++)
        {
            // A copy made inside the loop: the click handler captures ch, whereas i is one
            // variable shared by all passes.
            char ch = DealEntry.PAD[i];
            int row = i / 8, col = i % 8;
            // Centres eight columns and four rows on the pad: i = 9 is row 1, column 1, at (-260,
            // 52). The layout holds 32 keys; a fifth row would be centred at -490 in the panel and
            // run into the buttons below.
            TextButton(pad, $"Pad{ch}", ch.ToString(), ((col - 3.5f) * PadPitch, (1.5f - row) * PadPitch),
                (PadKey, PadKey), ch <= '9' ? Rgba.Hex("#B0772A") : Rgba.Hex("#8A6A3A"), () => entry.Type(ch), 48);
        }

        (string name, int code, float x, Rgba color)[] buttons =
        [
            ("DealErase", DealEntry.BTN_ERASE, -290, Rgba.Hex("#8C3B32")),
            ("DealCancel", DealEntry.BTN_CANCEL, 0, Rgba.Hex("#6B6B6B")),
            ("DealOk", DealEntry.BTN_DEAL, 290, Rgba.Hex("#3FA34D")),
        ];
        // Filled in by the loop when it reaches BTN_DEAL, and needed below as the default focus;
        // the table must keep that entry.
        Button ok = null!;
        foreach (var (name, code, x, color) in buttons)
        {
            var b = TextButton(panel, name, "", (x, -545), (260, 120), color, () => entry.OnButton(code), 50);
            entry.mButtonLabels[code] = b.Node.Find("Label")!.Require<Text>();
            if (code == DealEntry.BTN_DEAL) ok = b;
        }
        // COPY and PASTE are made outside the loop, so their labels are stored here by hand.
        entry.mButtonLabels[DealEntry.BTN_COPY] = copy.Node.Find("Label")!.Require<Text>();
        entry.mButtonLabels[DealEntry.BTN_PASTE] = paste.Node.Find("Label")!.Require<Text>();

        // Letters type here even where the shell binds them (M for mute).
        var keys = root.Add<KeyBindings>();
        keys.TakesTyping = true;
        // Counts on D0 to D9 and Pad0 to Pad9 being consecutive Key values: k = 7 binds D7 and
        // Pad7 to '7'.
        for (int k = 0; k < 10; k++)
        {
            char digit = (char)('0' + k);
            keys.On(Key.D0 + k, () => entry.Type(digit));
            keys.On(Key.Pad0 + k, () => entry.Type(digit));
        }
        // Binds the whole alphabet, not just the pad's characters, and leaves it to entry.Type
        // what to do with each. Shift is bound as well, and both send the capital.
        for (var letter = Key.A; letter <= Key.Z; letter++)
        {
            char ch = (char)('A' + (letter - Key.A));
            keys.On(letter, () => entry.Type(ch));
            keys.On(letter, () => entry.Type(ch), KeyMods.Shift);
        }
        keys.On(Key.Backspace, entry.Erase, repeat: true).On(Key.Delete, entry.Erase, repeat: true);
        keys.On(Key.Enter, entry.Submit).On(Key.Escape, entry.Close);
        // Ctrl tells these apart from plain C and V, which type their letters.
        keys.Press(copy, Key.C, KeyMods.Ctrl).Press(paste, Key.V, KeyMods.Ctrl);
        keys.DefaultFocus = ok;
        root.SetActive(false);
        return entry;
    }

    /// <summary>
    /// Returns the box's node so that the caller can put its text inside, placed from the box's
    /// centre.
    /// </summary>
    private static Node EntryBoxAt(Node panel, string name, (float x, float y) at, (float w, float h) size)
    {
        var node = panel.Child(name, at: at, size: size);
        var box = node.Add<Image>();
        box.Sprite = Sprite.Whole(PanelPicture) with { Border = (PanelBorder, PanelBorder, PanelBorder, PanelBorder) };
        box.BorderScale = 0.5f;
        box.Color = EntryBox;
        return node;
    }
}
