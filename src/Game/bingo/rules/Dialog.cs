/*
 * Scores a decided round and plays the result count-up. ResultDialog works out the full score at
 * once, returns it and stores a target count per row; Update then only moves the displayed counts
 * towards those targets. The shared cursor is mBonusLine: below Rows it names the row being
 * counted, and at Rows the dialog is idle. The order is ResultDialog, DialogAnimComplete(true) to
 * start the count, Update until the cursor reaches Rows, then DialogClose and
 * DialogAnimComplete(false), which hides the node and may open the match result.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The round result dialog: computes the winner's points from the slot on the bingo lines, the discards
/// left and the completed board, and counts them up row by row.
/// </summary>
public sealed class Dialog : Component
{
    /// <summary>
    /// Points per count, indexed by dialog row. The score reads rows 0 to 6; rows 7 and 8 write
    /// their own values in Update.
    /// </summary>
    public static readonly int[] POINT_TBL = { 20000, 10000, 5000, 1000, 500, 200, 100, 1, 1 };
    public const float BONUS_WAIT = 0.05f;

    // Set in the layout.
    public WinLose? mWinLose;
    public Node mPanelTr = null!;
    public Node mBaseTr = null!;
    public Text mPlayerTxt = null!;
    public Text mTitleTxt = null!;
    /// <summary>Whose <see cref="GameScene.OnButtonClick"/> gets the confirm press once the count-up is over.</summary>
    public GameScene? mGameScene;

    internal Text[] mPowTxt = [];
    internal Text[] mValTxt = [];
    /// <summary>
    /// Target count per row; a row is finished when mBonusCnt has climbed to it.
    /// </summary>
    internal int[] mBonusPtn = [];
    internal int[] mBonusCnt = [];
    internal int[] mWinLoseSc = { 0, 0 };
    internal int mBonusLine;
    internal float mBonusWait;
    internal float mBonusDiv;
    /// <summary>
    /// Set by a press during the count-up; makes the next counting pass in Update run through every
    /// remaining row.
    /// </summary>
    internal bool mDisp;
    internal bool mComplete;
    private bool mSetUp;

    public int Rows => mPowTxt.Length;
    public bool Counting => mSetUp && mBonusLine < Rows;
    public string Pow(int row) => mPowTxt[row].Value;
    public string Val(int row) => mValTxt[row].Value;

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        // Leaves mSetUp false while mBaseTr is unset, so the call from ResultDialog can still do
        // what Awake could not.
        if (mSetUp || mBaseTr is null) return;
        var pow = new List<Text>();
        var val = new List<Text>();
        foreach (var row in mBaseTr.Children)
        {
            pow.Add(row.Find("Pow")?.Get<Text>() ?? throw new InvalidOperationException($"row {row.Name} lacks Pow"));
            val.Add(row.Find("Val")?.Get<Text>() ?? throw new InvalidOperationException($"row {row.Name} lacks Val"));
        }
        mPowTxt = pow.ToArray();
        mValTxt = val.ToArray();
        mBonusPtn = new int[Rows];
        mBonusCnt = new int[Rows];
        mBonusLine = Rows;
        mBonusWait = BONUS_WAIT;
        mBonusDiv = 0;
        mSetUp = true;
    }

    /// <summary>Opens the dialog for a decided round and returns the winner's points.</summary>
    public int ResultDialog(int round, string name, IReadOnlyList<SlotReel> reels, IReadOnlyList<Node> multi, bool comp, int trash)
    {
        SetUp();
        Node.SetActive(true);
        mDisp = false;
        mTitleTxt.Value = "ROUND " + round;
        mPlayerTxt.Value = name;
        mComplete = comp;

        // Indexed by reel number, which must be 0 to 2. The counts run per active line, so a cell
        // shared by two active lines counts twice.
        var tally = new int[3];
        var triple = new int[3];
        if (comp)
        {
            for (int i = 0; i < Numbers.TBL_MULTI_LINE.Length; i++)
            {
                if (!multi[i].ActiveSelf) continue;
                var line = Numbers.TBL_MULTI_LINE[i];
                int s0 = reels[line[0]].Number, s1 = reels[line[1]].Number, s2 = reels[line[2]].Number;
                tally[s0]++;
                tally[s1]++;
                tally[s2]++;
                if (s0 == s1 && s1 == s2) triple[s0]++;
            }
        }

        for (int r = 0; r < Rows; r++)
        {
            mPowTxt[r].Value = r <= 6 ? "x0" : r == 7 ? "" : "TOTAL";
            mValTxt[r].Value = "0";
            mBonusCnt[r] = 0;
        }
        // The order must match POINT_TBL and the layout rows. Row 7 takes one step, and row 8
        // takes ten, each adding a tenth of the total.
        int[] targets = { triple[2], triple[1], triple[0], tally[2], tally[1], tally[0], trash, 1, 10 };
        Array.Copy(targets, mBonusPtn, Math.Min(targets.Length, Rows));

        int points = 0;
        // One active line of 2-2-2 on a completed board with 2 discards left gives 20000 + 3 *
        // 1000 + 2 * 100 + 3000 = 26200. Needs at least seven rows.
        for (int r = 0; r <= 6; r++) points += mBonusPtn[r] * POINT_TBL[r];
        points += comp ? 3000 : 1000;

        // Keeps Update idle during the opening animation; DialogAnimComplete(true) sets the cursor
        // to 0.
        mBonusLine = Rows;
        mBonusWait = BONUS_WAIT;
        mBonusDiv = points / 10f;

        mPanelTr.LocalScale = Vector3.Zero;
        AnimCtrl.Play(AnimCtrl.ACT.DIALOG_OPEN, new object[] { this, mPanelTr });
        return points;
    }

    /// <summary>
    /// Must agree with the early return in Update: 0 while rows remain, infinity when there is
    /// nothing to count.
    /// </summary>
    public override float WakeIn => Counting ? 0 : float.PositiveInfinity;

    protected override void Update(float dt)
    {
        if (!mSetUp || mBonusLine >= Rows) return;
        // The count-up waits, as every other motion of the game, while an animation plays.
        if (AnimCtrl.IsPlaying) return;
        mBonusWait -= dt;
        if (mBonusWait >= 0) return;
        // One pass is one count or one move to the next row. A row with target 0 keeps its "x0"
        // and "0" and costs no BONUS_WAIT.
        do
        {
            int r = mBonusLine;
            if (mBonusCnt[r] < mBonusPtn[r])
            {
                mBonusCnt[r]++;
                if (r == 8)
                    mValTxt[r].Value = ((int)Math.Round(mBonusDiv * mBonusCnt[8])).ToString();
                else if (r == 7)
                {
                    mPowTxt[r].Value = mComplete ? "Comp" : "NG";
                    mValTxt[r].Value = mComplete ? "3000" : "1000";
                }
                else
                {
                    mPowTxt[r].Value = "x" + mBonusCnt[r];
                    mValTxt[r].Value = (mBonusCnt[r] * POINT_TBL[r]).ToString();
                }
                mBonusWait = BONUS_WAIT;
            }
            else
            {
                mBonusLine++;
                mBonusWait = 0;
            }
        } while (mDisp && mBonusLine < Rows);
    }

    /// <summary>The dialog's button: finishes the count-up at once, or passes the press on once it is over.</summary>
    public void OnButtonDown(int n)
    {
        if (AnimCtrl.IsPlaying) return;
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        if (mBonusLine >= Rows) mGameScene?.OnButtonClick(n);
        else mDisp = true;
    }

    /// <summary>Closes the dialog; non-negative scores then open the match result panel.</summary>
    public void DialogClose(int[] score)
    {
        // Holds the caller's array itself, read again when the close animation ends, so it must
        // stay unchanged until then. A negative entry keeps the match result panel shut.
        mWinLoseSc = score;
        AnimCtrl.Play(AnimCtrl.ACT.DIALOG_CLOSE, new object[] { this, mPanelTr });
    }

    public void DialogAnimComplete(bool open)
    {
        if (open)
        {
            mBonusLine = 0;
            return;
        }
        Node.SetActive(false);
        if (mWinLoseSc[0] >= 0 && mWinLoseSc[1] >= 0) mWinLose?.WinLosePanel(mWinLoseSc);
    }
}
