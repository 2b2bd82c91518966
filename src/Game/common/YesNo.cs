using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The yes/no confirmation panel: pops up with a question, takes one answer, shows an interstitial on a
/// yes, closes, and only then hands the answer to the scene.
/// </summary>
public partial class YesNo : Component
{
    public const int YES = 1;
    public const int NO = 0;

    internal Node mPanelTr = null!;
    internal Text mTitleTxt = null!;
    private GameScene? mGameScene;
    private int mYesNo;
    private bool mOpen;

    public Node PanelNode => mPanelTr;
    public string Title => mTitleTxt.Value;
    public bool IsOpen => mOpen;

    /// <summary>Builds the panel on a scene canvas, hidden; it answers <paramref name="gs"/> until another scene opens it.</summary>
    public static YesNo Create(Node canvas, GameScene gs)
    {
        var yn = YesNoLayout.Build(canvas);
        yn.mGameScene = gs;
        return yn;
    }

    public void Panel(GameScene gs, bool open, string title)
    {
        mGameScene = gs;
        Node.SetActive(true);
        mOpen = open;
        if (open)
        {
            // Above whatever the scene added since, so the shade covers it.
            Node.SetAsLastSibling();
            mTitleTxt.Value = title;
            mPanelTr.LocalScale = Vector3.Zero;
            AnimCtrl.Play(AnimCtrl.ACT.YESNO_OPEN, [this, mPanelTr]);
        }
        else
        {
            mPanelTr.LocalScale = Vector3.One;
            AnimCtrl.Play(AnimCtrl.ACT.YESNO_CLOSE, [this, mPanelTr]);
        }
    }

    public void OnButtonDown(int n)
    {
        if (AnimCtrl.IsPlaying) return;
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        mYesNo = n;
        if (n > 0) ShowInterstitial();
        Panel(mGameScene!, false, "");
    }

    public void PanelSub()
    {
        if (mOpen) return;
        Node.SetActive(false);
        mGameScene?.OnYesNoButtonDown(mYesNo);
    }

    /// <summary>Asks the shell for an interstitial advert.</summary>
    static partial void ShowInterstitial();
}
