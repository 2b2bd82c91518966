using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The cleared-game panel: scores the game from its moves and time, counts time, moves and score up line
/// by line, celebrates, shows an advert once open, and stores a better score as the high score on OK.
/// </summary>
public class FreeCellWin : Component
{
    public const float COUNT_WAIT = 0.05f;
    public const float TIME_MAX = 900f;
    public const int MOVE_MAX = 300;
    /// <summary>Scores above this also get the petals.</summary>
    public const int PETAL_SCORE = 100000;

    // Layout references, filled in by the scene layout.
    internal Node mPanelTr = null!;
    internal Text[] mPanelTxt = new Text[3];
    internal Text mScoreTxt = null!;
    internal Button mButtonOk = null!;
    internal ParticleSystem mFireWorksPart = null!;
    internal ParticleSystem mPetalPart = null!;

    internal GameScene? mGameScene;
    internal int mCountLine = 3;
    internal int mMoveNow;
    internal int mMoveMax;
    internal int mScoreNow;
    internal int mScoreMax;
    internal float mTimeNow;
    internal float mTimeMax;
    internal float mCountWait;
    internal float mTimeDiv;
    internal float mMoveDiv;
    internal float mScoreDiv;
    internal bool mDisp;
    internal bool mOpen;
    /// <summary>The bests this game beat (booked when it was cleared), told under the lines once they are counted.</summary>
    internal StatsBest mNewBest;
    /// <summary>The line that tells them (a layout reference; empty otherwise).</summary>
    internal Text? mBestTxt;

    /// <summary>(300 − min(m, 300))² + floor(((900 − min(t, 900)) / 3)²), the second term in single precision.</summary>
    public static int Score(int move, float time)
    {
        int m = MOVE_MAX - Math.Min(move, MOVE_MAX);
        float t = (TIME_MAX - MathF.Min(time, TIME_MAX)) / 3f;
        return m * m + (int)MathF.Floor(t * t);
    }

    public void Panel(GameScene gs, bool open, int move, float time)
    {
        mGameScene = gs;
        mButtonOk.Interactable = false;
        Node.SetActive(true);
        mOpen = open;
        if (open)
        {
            mMoveMax = move;
            mTimeMax = time;
            mScoreMax = Score(move, time);
            mDisp = false;
            mCountLine = 0;
            mMoveNow = 0;
            mScoreNow = 0;
            mTimeNow = 0;
            mTimeDiv = mTimeMax / 10f;
            mMoveDiv = mMoveMax / 10f;
            mScoreDiv = mScoreMax / 10f;
            mCountWait = COUNT_WAIT;
            mPanelTxt[0].Value = "00:00";
            mPanelTxt[1].Value = "0";
            mPanelTxt[2].Value = "0";
            if (mBestTxt != null) mBestTxt.Value = "";
            mPanelTr.LocalScale = Vector3.Zero;
            SoundCtrl.Play(SoundCtrl.SE_CLEAR);
            AnimCtrl.Play(AnimCtrl.ACT.FR_WIN_OPEN, [this, mPanelTr]);
        }
        else
        {
            mPanelTr.LocalScale = Vector3.One;
            AnimCtrl.Play(AnimCtrl.ACT.FR_WIN_CLOSE, [this, mPanelTr]);
        }
    }

    /// <summary>End of the open animation (advert, OK enabled) or of the close animation (high score, hide).</summary>
    public void PanelSub()
    {
        if (mOpen)
        {
            GameCtrl.gc.AdInterShow();
            mButtonOk.Interactable = true;
            return;
        }
        var save = GameCtrl.pSaveData;
        if (save.pHiScoreF < mScoreMax)
        {
            save.pHiScoreF = mScoreMax;
            SaveData.Save(save);
        }
        mFireWorksPart.Stop();
        mFireWorksPart.Node.SetActive(false);
        mPetalPart.Stop();
        mPetalPart.Node.SetActive(false);
        Node.SetActive(false);
    }

    public void OnButtonDown()
    {
        if (AnimCtrl.IsPlaying) return;
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        if (mCountLine > 2) Panel(mGameScene!, false, 0, 0);
        else mDisp = true;
    }

    protected override void Update(float dt)
    {
        if (AnimCtrl.IsPlaying || mCountLine >= 3) return;
        mCountWait -= dt;
        if (mCountWait >= 0) return;
        do Tick(); while (mDisp && mCountLine < 3);
        mCountWait = COUNT_WAIT;
    }

    public override float WakeIn => mCountLine < 3 ? 0 : float.PositiveInfinity;

    // One step of the current line. A line whose final value is 0 ends on its first step.
    private void Tick()
    {
        switch (mCountLine)
        {
            case 0:
                mTimeNow += mTimeDiv;
                if (mTimeNow > mTimeMax || mTimeMax <= 0)
                {
                    mTimeNow = mTimeMax;
                    mCountLine = 1;
                }
                mPanelTxt[0].Value = FreeCell.ClockText(mTimeNow);
                break;
            case 1:
                mMoveNow += (int)MathF.Ceiling(mMoveDiv);
                if (mMoveNow > mMoveMax || mMoveMax <= 0)
                {
                    mMoveNow = mMoveMax;
                    mCountLine++;
                }
                mPanelTxt[1].Value = mMoveNow.ToString();
                break;
            case 2:
                mScoreNow += (int)MathF.Ceiling(mScoreDiv);
                if (mScoreNow > mScoreMax || mScoreMax == 0)
                {
                    mScoreNow = mScoreMax;
                    mFireWorksPart.Node.SetActive(true);
                    mFireWorksPart.Clear();
                    mFireWorksPart.Play();
                    SoundCtrl.Play(SoundCtrl.SE_FIREWORKS);
                    if (mScoreMax > PETAL_SCORE)
                    {
                        mPetalPart.Node.SetActive(true);
                        mPetalPart.Play();
                    }
                    mCountLine++;
                    if (mBestTxt != null) mBestTxt.Value = StatsText.NewBest(mNewBest, StatsText.Japanese);
                }
                mPanelTxt[2].Value = mScoreNow.ToString();
                if (GameCtrl.pSaveData.pHiScoreF < mScoreNow) mScoreTxt.Value = mScoreNow.ToString();
                break;
        }
    }
}
