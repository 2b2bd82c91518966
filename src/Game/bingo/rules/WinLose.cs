using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>The match result panel: both match scores and who won.</summary>
public sealed class WinLose : Component
{
    // Set in the layout.
    public Node mPanelTr = null!;
    public Image mBaseImg = null!;
    public Text mTitleTxt = null!;
    public Text[] mValueTxt = [];
    /// <summary>The line that tells the bests the match beat (empty otherwise).</summary>
    public Text? mBestTxt;
    /// <summary>The bests the match beat at its level, booked when its last round was decided.</summary>
    public StatsBest mNewBest;

    public static readonly Rgba WIN_COLOR = new(1, 0, 0, 1);
    public static readonly Rgba LOSE_COLOR = new(0, 0, 1, 1);

    public void WinLosePanel(int[] score)
    {
        Node.SetActive(true);
        bool win = score[1] < score[0];
        mTitleTxt.Value = win ? "YOU WIN!" : "YOU LOSE!";
        mBaseImg.Color = win ? WIN_COLOR : LOSE_COLOR;
        mValueTxt[0].Value = score[0].ToString();
        mValueTxt[1].Value = score[1].ToString();
        SoundCtrl.Play(win ? SoundCtrl.SE_MATCH_WIN : SoundCtrl.SE_MATCH_LOSE);
        if (mBestTxt != null) mBestTxt.Value = StatsText.NewBest(mNewBest, StatsText.Japanese);
        mPanelTr.LocalScale = Vector3.Zero;
        AnimCtrl.Play(AnimCtrl.ACT.WINLOSE_OPEN, new object[] { this, mPanelTr });
    }

    public void WinLoseClose() => AnimCtrl.Play(AnimCtrl.ACT.WINLOSE_CLOSE, new object[] { this, mPanelTr });

    /// <summary>Hidden and closed, as before its first opening.</summary>
    public void WinLoseReset()
    {
        Node.SetActive(false);
        mPanelTr.LocalScale = Vector3.Zero;
    }

    public void WinLoseAnimComplete(bool open)
    {
        if (!open) Node.SetActive(false);
    }
}
