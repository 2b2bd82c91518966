using System.Text;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The deal entry over the table. It shows the deal in play by the text that deals it again (a random deal's
/// code in full, "#617" for a classic one) with COPY (Ctrl+C) to put it on the clipboard; the player types a
/// classic deal number or a random deal's code (keys, the panel's own key pad, or PASTE / Ctrl+V from the
/// clipboard), and DEAL deals it as a replay would; a text that names no deal is refused with a line that
/// says so. Its shade keeps every tap and key from the table while it is open. No motion: opening and
/// closing hold nothing up.
/// </summary>
public sealed class DealEntry : Component
{
    /// <summary>Characters typed at most: a whole code, without its dashes.</summary>
    public const int MAX_TYPED = FreeCellDeal.CODE_LEN;
    /// <summary>The pad's keys: the digits and letters a code is written in.</summary>
    public const string PAD = FreeCellDeal.CODE_DIGITS;
    public const int BTN_ERASE = 0, BTN_CANCEL = 1, BTN_DEAL = 2, BTN_COPY = 3, BTN_PASTE = 4;
    /// <summary>Groups of a code on one line of the panel.</summary>
    public const int GROUPS_PER_LINE = 2;

    /// <summary>What the line under the field says.</summary>
    public enum Note { Prompt, Refused, Copied, CopyFailed, NothingToPaste }

    // Layout references, filled in by the scene layout.
    internal Text mTitle = null!;
    internal Text mCaption = null!;
    internal Text mCode = null!;
    internal Text mField = null!;
    internal Text mMessage = null!;
    internal Text[] mButtonLabels = new Text[5];

    private static readonly string[,] TEXTS =
    {
        // title, caption, then the notes in the order of Note, then the buttons in the order of their codes
        { "Choose deal", "This deal",
            "A deal number (1 to 1000000) or a deal code", "That is no deal number or code",
            "Copied to the clipboard", "The clipboard took nothing", "The clipboard holds no text",
            "ERASE", "CANCEL", "DEAL", "COPY", "PASTE" },
        { "ディールを選ぶ", "このディール",
            "ディール番号（1〜1000000）かコード", "番号でもコードでもありません",
            "クリップボードにコピーしました", "コピーできませんでした", "クリップボードに文字がありません",
            "消す", "やめる", "配る", "コピー", "貼り付け" },
    };
    private const int NOTE_COL = 2, BUTTON_COL = 7;

    internal static readonly Rgba PROMPT = Rgba.Hex("#5A4A36");
    internal static readonly Rgba REFUSED = Rgba.Hex("#C2412D");
    internal static readonly Rgba DONE = Rgba.Hex("#2E7D3A");
    /// <summary>Font sizes of the field: a number, or the first group of a code, large; a longer code on lines of its groups.</summary>
    internal const float FIELD_FONT = 72, FIELD_CODE_FONT = 34;

    private FreeCell? mTable;
    private FreeCellDeal mShown;
    private string mTyped = "";
    private Note mNote;

    public string Typed => mTyped;
    public bool IsOpen => Node.ActiveSelf;
    public bool Refused => mNote == Note.Refused;
    public Note Said => mNote;

    public void Open(FreeCell table)
    {
        mTable = table;
        mShown = table.mDeal;
        mTyped = "";
        mNote = Note.Prompt;
        Node.SetActive(true);
        ShowTexts();
    }

    public void Close() => Node.SetActive(false);

    public void Type(char c)
    {
        if (!IsOpen || mTyped.Length >= MAX_TYPED) return;
        mTyped += char.ToUpperInvariant(c);
        mNote = Note.Prompt;
        ShowTexts();
    }

    public void Erase()
    {
        if (!IsOpen || mTyped.Length == 0) return;
        mTyped = mTyped[..^1];
        mNote = Note.Prompt;
        ShowTexts();
    }

    /// <summary>Puts the shown deal's text on the clipboard: what typed or pasted back deals it again.</summary>
    public void Copy()
    {
        if (!IsOpen) return;
        bool done = Host.Services.Clipboard.SetText(mShown.ToString());
        SoundCtrl.Play(done ? SoundCtrl.SE_BUTTON : SoundCtrl.SE_REFUSE);
        mNote = done ? Note.Copied : Note.CopyFailed;
        ShowTexts();
    }

    /// <summary>
    /// Adds the clipboard's text to what is typed, as far as it fits: spaces, line breaks and dashes left out,
    /// letters in capitals; anything else is kept, so a text that is no deal is refused at DEAL.
    /// </summary>
    public void Paste()
    {
        if (!IsOpen) return;
        var sb = new StringBuilder(mTyped, MAX_TYPED);
        bool any = false;
        foreach (char c in Host.Services.Clipboard.GetText())
        {
            if (char.IsWhiteSpace(c) || c == '-') continue;
            any = true;
            if (sb.Length >= MAX_TYPED) break;
            sb.Append(char.ToUpperInvariant(c));
        }
        if (!any)
        {
            SoundCtrl.Play(SoundCtrl.SE_REFUSE);
            mNote = Note.NothingToPaste;
            ShowTexts();
            return;
        }
        mTyped = sb.ToString();
        mNote = Note.Prompt;
        ShowTexts();
    }

    /// <summary>Deals what was typed, or says why not.</summary>
    public void Submit()
    {
        if (!IsOpen) return;
        if (!FreeCellDeal.TryParse(mTyped, out var deal))
        {
            mNote = Note.Refused;
            SoundCtrl.Play(SoundCtrl.SE_REFUSE);
            ShowTexts();
            return;
        }
        Close();
        mTable?.ChooseDeal(deal);
    }

    public void OnButton(int code)
    {
        switch (code)
        {
            case BTN_ERASE: Erase(); break;
            case BTN_CANCEL: Close(); break;
            case BTN_DEAL: Submit(); break;
            case BTN_COPY: Copy(); break;
            case BTN_PASTE: Paste(); break;
        }
    }

    /// <summary>
    /// A code as the panel shows it: its groups of <see cref="FreeCellDeal.GROUP_LEN"/> joined by dashes,
    /// <see cref="GROUPS_PER_LINE"/> to a line. Dashes and line breaks already in the text are left out first.
    /// </summary>
    public static string InLines(string code)
    {
        var sb = new StringBuilder(code.Length + code.Length / FreeCellDeal.GROUP_LEN + 1);
        int n = 0;
        foreach (char c in code)
        {
            if (c is '-' or '\n') continue;
            if (n > 0 && n % FreeCellDeal.GROUP_LEN == 0)
                sb.Append(n % (FreeCellDeal.GROUP_LEN * GROUPS_PER_LINE) == 0 ? '\n' : '-');
            sb.Append(c);
            n++;
        }
        return sb.ToString();
    }

    /// <summary>Labels in the language the game shows (it may change while the panel exists).</summary>
    internal void ShowTexts()
    {
        int row = Host.Services.SystemLanguage == "ja" ? 1 : 0;
        mTitle.Value = TEXTS[row, 0];
        mCaption.Value = TEXTS[row, 1];
        mCode.Value = mShown.IsClassic ? "#" + mShown : InLines(mShown.Code);
        mField.Value = InLines(mTyped) + "_";
        mField.FontSize = mTyped.Length <= FreeCellDeal.GROUP_LEN ? FIELD_FONT : FIELD_CODE_FONT;
        mMessage.Value = TEXTS[row, NOTE_COL + (int)mNote];
        mMessage.Color = mNote switch
        {
            Note.Refused or Note.CopyFailed or Note.NothingToPaste => REFUSED,
            Note.Copied => DONE,
            _ => PROMPT,
        };
        for (int i = 0; i < mButtonLabels.Length; i++) mButtonLabels[i].Value = TEXTS[row, BUTTON_COL + i];
    }
}
