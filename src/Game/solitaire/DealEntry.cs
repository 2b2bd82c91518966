using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The deal entry over the table: the player types a classic deal number or a random deal's code (keys, or
/// the panel's own key pad), and DEAL deals it as a replay would; a text that names no deal is refused with a
/// line that says so. Its shade keeps every tap and key from the table while it is open. No motion: opening
/// and closing hold nothing up.
/// </summary>
public sealed class DealEntry : Component
{
    public const int MAX_TYPED = 12;
    /// <summary>The pad's keys: the digits and letters a code is written in.</summary>
    public const string PAD = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int BTN_ERASE = 0, BTN_CANCEL = 1, BTN_DEAL = 2;

    // Layout references, filled in by the scene layout.
    internal Text mTitle = null!;
    internal Text mField = null!;
    internal Text mMessage = null!;
    internal Text[] mButtonLabels = new Text[3];

    private static readonly string[,] TEXTS =
    {
        // title, prompt, refused, erase, cancel, deal
        { "Choose deal", "A deal number (1 to 1000000) or a deal code", "That is no deal number or code", "ERASE", "CANCEL", "DEAL" },
        { "ディールを選ぶ", "ディール番号（1〜1000000）かコード", "番号でもコードでもありません", "消す", "やめる", "配る" },
    };

    private FreeCell? mTable;
    private string mTyped = "";
    private bool mRefused;

    public string Typed => mTyped;
    public bool IsOpen => Node.ActiveSelf;
    public bool Refused => mRefused;

    public void Open(FreeCell table)
    {
        mTable = table;
        mTyped = "";
        mRefused = false;
        Node.SetActive(true);
        ShowTexts();
    }

    public void Close() => Node.SetActive(false);

    public void Type(char c)
    {
        if (!IsOpen || mTyped.Length >= MAX_TYPED) return;
        mTyped += char.ToUpperInvariant(c);
        mRefused = false;
        ShowTexts();
    }

    public void Erase()
    {
        if (!IsOpen || mTyped.Length == 0) return;
        mTyped = mTyped[..^1];
        mRefused = false;
        ShowTexts();
    }

    /// <summary>Deals what was typed, or says why not.</summary>
    public void Submit()
    {
        if (!IsOpen) return;
        if (!FreeCellDeal.TryParse(mTyped, out var deal))
        {
            mRefused = true;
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
        }
    }

    /// <summary>Labels in the language the game shows (it may change while the panel exists).</summary>
    internal void ShowTexts()
    {
        int row = Host.Services.SystemLanguage == "ja" ? 1 : 0;
        mTitle.Value = TEXTS[row, 0];
        mField.Value = mTyped + "_";
        mMessage.Value = TEXTS[row, mRefused ? 2 : 1];
        mMessage.Color = mRefused ? REFUSED : PROMPT;
        for (int i = 0; i < mButtonLabels.Length; i++) mButtonLabels[i].Value = TEXTS[row, 3 + i];
    }

    internal static readonly Rgba PROMPT = Rgba.Hex("#5A4A36");
    internal static readonly Rgba REFUSED = Rgba.Hex("#C2412D");
}
