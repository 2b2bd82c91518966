using Tavori.Engine;

namespace Tavori.Game;

/// <summary>The house advert overlay on the shell's canvas: a full-screen picture of the other game with a close button.</summary>
public sealed class HouseAd : Component
{
    private Action? _onClose;

    internal Text mGameName = null!;
    internal Text mTagline = null!;
    internal Text mAlso = null!;
    internal Text mCloseLabel = null!;
    internal Image[] mCards = Array.Empty<Image>();

    // (number, colour) of the fanned cards shown for each game.
    private static readonly (int n, int c)[] FREECELL_FAN = { (1, 0), (13, 1), (12, 2), (11, 3), (10, 0) };
    private static readonly (int n, int c)[] TAVORI_FAN = { (7, 0), (7, 1), (7, 2), (7, 3), (14, 0) };
    internal Button mClose = null!;

    public bool IsShowing => Node.ActiveSelf;
    public string GameName => mGameName.Value;

    /// <summary>Which game the advert shows; set by the shell from the current scene.</summary>
    public Func<bool> AdvertisesFreeCell { get; set; } = () => true;

    public void Show(Action onClose)
    {
        _onClose = onClose;
        bool freeCell = AdvertisesFreeCell();
        bool ja = Host.Services.SystemLanguage == "ja";
        mGameName.Value = freeCell ? "FreeCell" : "Tavori";
        mTagline.Value = (freeCell, ja) switch
        {
            (true, false) => "The classic solitaire.\nFour free cells, one clean sweep.",
            (true, true) => "定番のソリティア。\n4つのフリーセルで全部そろえよう。",
            (false, false) => "Number bingo against the computer.\nLine them up and spin the slot!",
            (false, true) => "コンピューターと数字ビンゴ対戦。\nそろえてスロットを回そう！",
        };
        mAlso.Value = ja ? "こちらもどうぞ" : "Also in this app";
        mCloseLabel.Value = ja ? "閉じる" : "Close";
        ShowCards(freeCell);
        Node.SetAsLastSibling();
        // The rings stay above the advert (its close button takes the focus), the fade cover above all.
        Node.Parent?.Find(GameCtrlLayout.FocusRingName)?.SetAsLastSibling();
        Node.Parent?.Find(GameCtrlLayout.HoverRingName)?.SetAsLastSibling();
        Node.Parent?.Find("Fade")?.SetAsLastSibling();
        Node.SetActive(true);
    }

    private void ShowCards(bool freeCell)
    {
        var path = freeCell ? Num.FreeCellSheetPath : Num.TavoriSheetPath;
        if (!Host.Resources.Contains(path)) return;
        var sheet = Host.Resources.Load<SpriteSheet>(path);
        var fan = freeCell ? FREECELL_FAN : TAVORI_FAN;
        for (int i = 0; i < mCards.Length && i < fan.Length; i++)
        {
            int frame = Num.FrameIndex(fan[i].n, fan[i].c);
            if (frame < sheet.Count) mCards[i].Sprite = sheet[frame];
            mCards[i].Color = Rgba.White;
        }
    }

    public void Close()
    {
        if (!Node.ActiveSelf) return;
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        Node.SetActive(false);
        var done = _onClose;
        _onClose = null;
        done?.Invoke();
    }
}
