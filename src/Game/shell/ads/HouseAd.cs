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
        Node.SetAsLastSibling();
        Node.Parent?.Find("Fade")?.SetAsLastSibling();
        Node.SetActive(true);
    }

    public void Close()
    {
        if (!Node.ActiveSelf) return;
        Node.SetActive(false);
        var done = _onClose;
        _onClose = null;
        done?.Invoke();
    }
}
