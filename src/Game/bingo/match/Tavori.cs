using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The number-bingo scene controller: one match of <see cref="ROUND_MAX"/> rounds between player 1 (the
/// person, index 0) and the computer (index 1), run by a mode machine stepped once per frame. Input
/// handlers and animation completions only change modes and fields; the frame step carries on.
/// </summary>
public sealed partial class Tavori : Component, GameScene, TileFocus
{
    public const int ROUND_MAX = 3;

    public enum MODE
    {
        INIT = 0,
        PLAYER = 1,
        TRASH_UP = 2,
        DRAW = 3,
        WAIT = 4,
        TURN_END = 5,
        SLOT_START = 6,
        SLOT_CHK = 7,
        ROUND_END = 8,
        OVER = 9,
        ANIM = 10,
    }

    public static readonly string[] TBL_MSG =
    {
        "PLAYER 1\nTURN", "PLAYER 2\nTURN", "YOU WIN!", "YOU LOSE", "LUCKY SPIN!", "WIN", "LOSE",
    };

    public static readonly string[] TBL_LEVEL = { "EASY", "NORMAL", "HARD", "EXPERT", "MASTER" };

    public static readonly Rgba STATUS_WIN = new(1, 0, 0, 1);
    public static readonly Rgba STATUS_LOSE = new(0, 0, 1, 1);

    // ---- set in the scene layout ----
    public Node pDrawBase = null!;
    public Node[] pNumBase = [];
    public Node[] pBtnBase = [];
    public Node[] pSuteBase = [];
    public Node[] mSlot = [];
    public Text[] mMsgText = [];
    public TextEffect[] mMsgEffect = [];
    public Text[] mTrashText = [];
    public Text[] mScoreText = [];
    public Node[] mStatusTr = [];
    public Image[] mStatusImg = [];
    public Text[] mStatusText = [];
    public Node[] mTrophyTr = [];
    public Button[] mLevelBtn = [];
    public Text mRoundText = null!;
    public TextEffect mRoundEffect = null!;
    public SelLevel mSelLevel = null!;
    public Dialog mDialog = null!;
    public WinLose mWinLose = null!;
    public YesNo mYesNo = null!;
    /// <summary>The hint picture: one cell of the tile sheet shown through an offset and scale.</summary>
    public Image mCardMat = null!;
    public CanvasGroup mNoHintCg = null!;
    public ParticleSystem mHintPart = null!;
    public ParticleSystem mCoinPart = null!;
    public ParticleSystem mFireWorksPart = null!;
    public ParticleSystem mPetalPart = null!;
    /// <summary>Per player, beside the discard pile: the notice that a drawn tile had no place (none: no notice).</summary>
    public Text?[] mDiscardNotice = [];

    // ---- run time ----
    public MODE[] mMode = { MODE.INIT, MODE.INIT };
    public Node[][] mMultiObj = { [], [] };
    public ParticleSystem[][] mSelectOk = { [], [] };
    public SlotReel[][] mSlotReels = { [], [] };
    public Num? mTrashNum;
    public List<int> mPutCurr = new();
    public List<int> mPutTrash = new();
    public int mTavoriLv;
    public int mRoundCnt;
    public int mTurnCnt;
    public int mPlayer;
    public int mWinner = -1;
    public int mLoser = -1;
    public int mMenuMode;
    public int[] mMultiCnt = { 0, 0 };
    public int[] mScore = { 0, 0 };

    /// <summary>The computer's turns of this round, as decided, for the explanations and the replay.</summary>
    public readonly OpponentLog mOpponentLog = new();
    /// <summary>The explanations' overlay, hint line and replay (set in the layout; absent in bare tests).</summary>
    public OpponentExplain? mExplain;

    // ---- statistics of the match in play: it counts from player 1's first move until its result is booked ----
    internal bool mStatsOpen;
    internal int mStatsRounds;
    internal int mStatsSpins;
    internal int? mStatsBestRound;

    /// <summary>Go to <paramref name="next"/> once no animation plays.</summary>
    private void After(MODE next)
    {
        mMode[0] = MODE.ANIM;
        mMode[1] = next;
    }

    protected override void Awake()
    {
        mMode = new[] { MODE.INIT, MODE.INIT };
        mMultiCnt = new[] { 0, 0 };
        mTavoriLv = 0;
        // A tile left in play belonged to an earlier scene and went with it.
        Numbers.pCurrNum = null;

        int players = pNumBase.Length;
        mMultiObj = new Node[players][];
        mSelectOk = new ParticleSystem[players][];
        for (int p = 0; p < players; p++)
        {
            var board = pNumBase[p].Parent!;
            var multi = board.Find("MultiLine")!;
            mMultiObj[p] = multi.Children.ToArray();
            foreach (var m in mMultiObj[p]) m.SetActive(false);
            var buttons = board.Find("Buttons")!;
            mSelectOk[p] = new ParticleSystem[buttons.ChildCount];
            for (int k = 0; k < buttons.ChildCount; k++)
            {
                var child = buttons.GetChild(k);
                mSelectOk[p][k] = child.GetInChildren<ParticleSystem>()!;
                if (p == 0 && child.Get<Button>() is { } b)
                {
                    int code = k + 1;
                    b.Click += () => OnButtonClick(code);
                }
            }
        }

        Numbers.Init();

        mSlotReels = new SlotReel[mSlot.Length][];
        for (int s = 0; s < mSlot.Length; s++)
        {
            mSlot[s].SetActive(false);
            mSlotReels[s] = mSlot[s].Children.Select(c => c.Get<SlotReel>()).OfType<SlotReel>().ToArray();
        }

        InitGame();

        mCoinPart.Node.SetActive(false);
        mFireWorksPart.Node.SetActive(false);
        mPetalPart.Node.SetActive(false);
        mYesNo.Node.SetActive(false);
        mHintPart.Node.SetActive(false);
        mNoHintCg.Node.SetActive(false);

        After(MODE.WAIT);

        mSelLevel.SelLevelPanel();
        GameCtrl.FadeIn();
    }

    protected override void Start()
    {
        // Developer aid: the opponent's reasoning for the cell under the pointer.
        var buttons = pNumBase[0].Parent!.Find("Buttons")!;
        foreach (var t in buttons.Children)
        {
            if (t.Get<Button>() is null) continue;
            var trigger = t.Get<PointerEnterTrigger>() ?? t.Add<PointerEnterTrigger>();
            var cell = t;
            trigger.Enter += _ =>
            {
                if (mMode[0] == MODE.WAIT) GameCtrl.SetDebugText(Numbers.DebugTxt(0, cell.SiblingIndex));
            };
        }
    }

    /// <summary>Resets the match (scores, rounds) at the same level and starts round 1 after animations.</summary>
    public void InitGame()
    {
        // The match being left, if it counted, is booked before its scores are reset.
        StatsAbandon();
        mStatsRounds = 0;
        mStatsSpins = 0;
        mStatsBestRound = null;
        mWinLose.mNewBest = StatsBest.None;
        Numbers.pNumBase = pNumBase[0];
        mScore = new[] { 0, 0 };
        mRoundCnt = 0;
        mTurnCnt = 0;
        foreach (var t in mScoreText) t.Value = "0";
        After(MODE.INIT);
        foreach (var row in mTrophyTr)
            foreach (var trophy in row.Children) trophy.SetActive(false);
        mDialog.Node.SetActive(false);
        // A match panel still showing belongs to the last match: its close (99) must not end this one.
        mWinLose.WinLoseReset();
        mPetalPart.Node.SetActive(false);
    }

    /// <summary>Clears the table for a new round.</summary>
    public void Cleanup()
    {
        if (Numbers.pCurrNum is { } curr) curr.Node.Destroy();
        Numbers.pCurrNum = null;
        for (int p = 0; p < pNumBase.Length; p++)
        {
            if (Numbers.pNums is { } grids && p < grids.Length)
                foreach (var n in grids[p]) n?.Node.Destroy();
            foreach (var d in pSuteBase[p].Children.ToArray()) d.Destroy();
            foreach (var m in mMultiObj[p]) m.SetActive(false);
        }
        foreach (var row in mSelectOk)
            foreach (var s in row) HideEffect(s);
        if (mTrashNum != null)
        {
            HideEffect(mTrashNum.Select);
            mTrashNum = null;
        }
        Numbers.Init();
        for (int p = 0; p < mTrashText.Length; p++) mTrashText[p].Value = Numbers.pTrashCnt[p].ToString();
        HideDiscardNotices();
    }

    /// <summary>
    /// The discard the rules make of a tile that has no place and nothing to take instead: the same discard,
    /// with a notice beside the pile for as long as the tile takes to get there (the next turn hides it).
    /// </summary>
    private void ForcedTrash()
    {
        int number = Numbers.pCurrNum!.Number;
        Trash();
        if (Numbers.pTrashCnt[mPlayer] < 0 || mPlayer >= mDiscardNotice.Length || mDiscardNotice[mPlayer] is not { } notice) return;
        notice.Value = DiscardNoticeText(number, Host.Services.SystemLanguage == "ja");
        notice.Node.SetActive(true);
    }

    /// <summary>"No place for 12 — discarded", or in Japanese.</summary>
    public static string DiscardNoticeText(int number, bool japanese) =>
        japanese ? number + " は置けないので捨てました" : "No place for " + number + " — discarded";

    private void HideDiscardNotices()
    {
        foreach (var n in mDiscardNotice) n?.Node.SetActive(false);
    }

    public override float WakeIn => mMode[0] == MODE.WAIT || SettingsPage.IsOpen ? float.PositiveInfinity : 0;

    protected override void Update(float dt)
    {
        // The turns wait while the settings page covers the table.
        if (SettingsPage.IsOpen) return;
        switch (mMode[0])
        {
            case MODE.INIT: StepInit(); break;
            case MODE.PLAYER: StepPlayer(); break;
            case MODE.TRASH_UP: StepTrashUp(); break;
            case MODE.DRAW: StepDraw(); break;
            case MODE.WAIT: break;
            case MODE.TURN_END: StepTurnEnd(); break;
            case MODE.SLOT_START: StepSlotStart(); break;
            case MODE.SLOT_CHK: StepSlotChk(); break;
            case MODE.ROUND_END: StepRoundEnd(); break;
            case MODE.OVER: StepOver(); break;
            case MODE.ANIM: StepAnim(); break;
        }
    }

    private void StepInit()
    {
        Cleanup();
        mOpponentLog.Clear();
        mExplain?.Close();
        mWinner = -1;
        mTurnCnt = 0;
        mMode[0] = MODE.PLAYER;
        mRoundText.Value = TBL_LEVEL[mTavoriLv] + "\nROUND " + (mRoundCnt + 1);
        mRoundEffect.Replay();
    }

    private void StepPlayer()
    {
        HideDiscardNotices();
        mPlayer = (mRoundCnt + mTurnCnt) % 2;
        mTurnCnt++;
        mCoinPart.Node.SetActive(false);
        mFireWorksPart.Node.SetActive(false);
        foreach (var s in mStatusTr) s.SetActive(false);
        mMsgText[mPlayer].Value = TBL_MSG[mPlayer];
        mMsgEffect[mPlayer].Replay();
        mMsgText[1 - mPlayer].Value = "";
        Numbers.pNumBase = pNumBase[mPlayer];
        var tile = Numbers.DeliverNum(this, pDrawBase);
        tile.Node.LocalPosition = new Vector3(-640, 0, 0);
        AnimCtrl.Play(AnimCtrl.ACT.NUM_DRAW, new object[] { tile.Node });
        After(MODE.TRASH_UP);
    }

    private void StepTrashUp()
    {
        var pile = pSuteBase[1 - mPlayer];
        mTrashNum = pile.ChildCount > 0 ? pile.GetChild(pile.ChildCount - 1).Get<Num>() : null;
        mMode[0] = MODE.DRAW;
    }

    private void StepDraw()
    {
        var curr = Numbers.pCurrNum!;
        mPutCurr = Numbers.PutChk(mPlayer, curr);
        mPutTrash = new List<int>();
        if (mTrashNum != null && Numbers.pTrashCnt[mPlayer] > 0)
        {
            mPutTrash = Numbers.PutChk(mPlayer, mTrashNum);
            if (mPutTrash.Count > 0) ShowEffect(mTrashNum.Select);
        }

        if (mPlayer == 1)
        {
            ComputerTurn(curr);
            return;
        }

        if (mPutCurr.Count == 0 && mPutTrash.Count == 0)
        {
            ForcedTrash();
            return;
        }
        foreach (var c in mPutCurr) ShowEffect(mSelectOk[mPlayer][c]);
        mMode[0] = MODE.WAIT;
    }

    private void ComputerTurn(Num curr)
    {
        mMode[0] = MODE.WAIT;
        float rate = 0;
        int cell;
        string note;
        Decision? currNote = null, pileNote = null;
        if (mPutCurr.Count == 0)
        {
            cell = 0;
            note = "\nToTrash";
        }
        else
        {
            cell = Numbers.Logic(1, curr, out rate, mTavoriLv);
            currNote = Numbers.pDecision;
            note = "\nCurr Ind:" + cell + " rateVal:" + Fmt(rate);
        }

        bool took = false;
        // What the explanation needs is read before acting: the board and allowance as they were decided on.
        Face? pile = mTrashNum != null && mPutTrash.Count > 0 ? Face.Of(mTrashNum) : null;
        var board = Face.Of(Numbers.pNums[1]);
        int allowance = Numbers.pTrashCnt[1];
        if (mTavoriLv > 0 && mTrashNum != null && mPutTrash.Count > 0 && curr.Number != Numbers.NUM_KIND)
        {
            int trashCell = Numbers.Logic(1, mTrashNum, out float trashRate, mTavoriLv);
            pileNote = Numbers.pDecision;
            if (trashRate > rate)
            {
                note = "\nTrash Ind:" + trashCell + " Val:" + Fmt(trashRate);
                OnClickNum(mTrashNum, null);
                took = true;
            }
        }
        var act = took ? OpponentStep.CHOICE.TAKE
            : cell >= 1 ? OpponentStep.CHOICE.PLACE
            : allowance > 0 ? OpponentStep.CHOICE.DISCARD : OpponentStep.CHOICE.LOSE;
        mOpponentLog.Record(mRoundCnt + 1, mTurnCnt, new OpponentStep
        {
            Level = mTavoriLv,
            Hand = Face.Of(curr),
            HandTaken = mOpponentLog.HandTaken(mRoundCnt + 1, mTurnCnt),
            Curr = currNote,
            Pile = pile,
            PileDecision = pileNote,
            Act = act,
            Cell = act == OpponentStep.CHOICE.PLACE ? cell - 1 : -1,
            Board = board,
            Allowance = allowance,
        });
        if (!took)
        {
            if (cell >= 1) OnButtonClick(cell + 10);
            else if (mPutCurr.Count == 0) ForcedTrash();
            else Trash();
        }
        GameCtrl.SetDebugText(Numbers.DebugTxt(1, 0) + note);
    }

    private static string Fmt(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private bool GridFull(int p)
    {
        foreach (var n in Numbers.pNums[p])
            if (n == null) return false;
        return true;
    }

    private void StepTurnEnd()
    {
        if (!GridFull(mPlayer))
        {
            mMode[0] = MODE.PLAYER;
            return;
        }
        WinLoseDisp(mPlayer, true);
        mMode[0] = MODE.ANIM;
        if (mMultiCnt[mWinner] >= 1)
        {
            mMode[1] = MODE.SLOT_START;
            AnimCtrl.Play(AnimCtrl.ACT.SECOND_WAIT, new object[] { 2.5f });
        }
        else mMode[1] = MODE.ROUND_END;
    }

    private void StepSlotStart()
    {
        if (mWinner == 0) mStatsSpins++;
        pNumBase[mWinner].SetActive(false);
        pBtnBase[mWinner].SetActive(false);
        var rnd = App.Host.Random;
        foreach (var reel in mSlotReels[mWinner])
        {
            var pattern = new int[6];
            for (int i = 0; i < pattern.Length; i++) pattern[i] = rnd.Range(0, SlotReel.REEL_KIND);
            int start = rnd.Range(0, 6);
            reel.SlotStart(pattern, start);
        }
        mMsgText[mWinner].Value = TBL_MSG[4];
        mMsgEffect[mWinner].Replay();
        After(MODE.SLOT_CHK);
        mSlot[mWinner].SetActive(true);
    }

    private void StepSlotChk()
    {
        var reels = mSlotReels[mWinner];
        for (int b = 0; b < Numbers.TBL_MULTI_LINE.Length; b++)
        {
            var marker = mMultiObj[mWinner][b];
            if (!marker.ActiveSelf) continue;
            var line = Numbers.TBL_MULTI_LINE[b];
            int n0 = reels[line[0]].Number, n1 = reels[line[1]].Number, n2 = reels[line[2]].Number;
            float strength = 0;
            if (n0 == n1 && n1 == n2)
            {
                if (n0 > 0)
                {
                    // 200 layout units above the board, in world units of this window.
                    var bp = pNumBase[mWinner].Position;
                    mCoinPart.Node.Position = new Vector3(bp.X, bp.Y + 200 * GameCtrl.mScreenRate, 300);
                    mCoinPart.Node.SetActive(true);
                    mCoinPart.Play(true);
                    SoundCtrl.Play(SoundCtrl.SE_COINS);
                }
                strength = 0.2f;
            }
            AnimCtrl.Play(AnimCtrl.ACT.LINE_BINGO, new object[] { marker, strength });
        }
        After(MODE.ROUND_END);
    }

    private void StepRoundEnd()
    {
        foreach (var s in mStatusTr) s.SetActive(false);
        mFireWorksPart.Node.SetActive(false);
        bool complete = GridFull(mWinner);
        int total = mDialog.ResultDialog(mRoundCnt + 1, "PLAYER " + (mWinner + 1), mSlotReels[mWinner],
            mMultiObj[mWinner], complete, Numbers.pTrashCnt[mWinner]);
        mScore[mWinner] += total;
        mScoreText[mWinner].Value = mScore[mWinner].ToString();
        StatsRound(total);
        mSlot[mWinner].SetActive(false);
        pNumBase[mWinner].SetActive(true);
        pBtnBase[mWinner].SetActive(true);
        After(MODE.WAIT);
    }

    private void StepOver()
    {
        mMode[0] = MODE.WAIT;
        var save = GameCtrl.pSaveData;
        if (mScore[0] > save.pHiScoreN)
        {
            save.pHiScoreN = mScore[0];
            SaveData.Save(save);
        }
    }

    private void StepAnim()
    {
        if (AnimCtrl.IsPlaying) return;
        var lines = Numbers.MultiLine(mPlayer);
        foreach (var b in lines)
        {
            if (!mMultiObj[mPlayer][b].ActiveSelf) SoundCtrl.Play(SoundCtrl.SE_BINGO);
            mMultiObj[mPlayer][b].SetActive(true);
        }
        mMultiCnt[mPlayer] = lines.Count;
        mMode[0] = mMode[1];
    }

    // ---- statistics ----

    protected override void OnDestroy()
    {
        StatsAbandon();
        Numbers.ReleaseScene();
    }

    /// <summary>Player 1 acted (placed, discarded, took a discard): from the first such move the match counts.</summary>
    private void StatsMove()
    {
        if (mStatsOpen || mPlayer != 0) return;
        mStatsOpen = true;
        Stats.GameBegun(StatsAbandon);
    }

    // A decided round; the last one decides the match, which is booked at once.
    private void StatsRound(int total)
    {
        if (mWinner == 0)
        {
            mStatsRounds++;
            mStatsBestRound = Math.Max(mStatsBestRound ?? total, total);
        }
        if (mRoundCnt + 1 < ROUND_MAX || !mStatsOpen) return;
        mStatsOpen = false;
        Stats.GameSettled();
        var result = mScore[0] > mScore[1] ? MatchResult.Won : MatchResult.Lost;
        mWinLose.mNewBest = Stats.BingoResult(mTavoriLv, result, mScore[0], mScore[1], mStatsRounds, mStatsSpins, mStatsBestRound);
    }

    private void StatsAbandon()
    {
        if (!mStatsOpen) return;
        mStatsOpen = false;
        Stats.GameSettled();
        Stats.BingoResult(mTavoriLv, MatchResult.Abandoned, mScore[0], mScore[1], mStatsRounds, mStatsSpins, mStatsBestRound);
    }

    // ---- effects ----

    /// <summary>Shows an effect and keeps it playing until it is stopped.</summary>
    internal static void ShowEffect(ParticleSystem? ps)
    {
        if (ps is null) return;
        ps.Node.SetActive(true);
        ps.Loop = true;
        ps.Play(true);
    }

    /// <summary>Stops an effect; a stopped highlight no longer shows (it marks what may be chosen now).</summary>
    internal static void StopEffect(ParticleSystem? ps)
    {
        if (ps is null) return;
        ps.Stop(true);
        ps.Node.SetActive(false);
    }

    internal static void HideEffect(ParticleSystem? ps)
    {
        if (ps is null) return;
        ps.Clear(true);
        ps.Node.SetActive(false);
    }

    /// <summary>Playing in the sense of a highlight: shown and still emitting.</summary>
    internal static bool EffectPlaying(ParticleSystem? ps) =>
        ps is { IsEmitting: true } && ps.Node.ActiveInHierarchy;
}
