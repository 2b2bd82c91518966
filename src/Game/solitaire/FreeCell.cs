using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The solitaire table: eight columns, the free cells and the home cells as nodes of the scene graph,
/// the 52 card tiles on them, the deal record, the undo records, the move counter and the play clock.
/// Areas: 0 columns, 1 free cells, 2 home cells; each area's children are its slots, each slot's
/// children its cards, deepest first.
/// </summary>
public partial class FreeCell : Component, GameScene
{
    public const int AREA_COLUMN = 0;
    public const int AREA_FREE = 1;
    public const int AREA_HOME = 2;
    public const int COLUMN_NUM = 8;
    public const int CARD_NUM = 52;

    /// <summary>One undo record: the cards of one move in pile order and the slot they left.</summary>
    public sealed class MoveStep
    {
        public Num[] nums;
        public int area;
        public int child;

        public MoveStep(Num[] n, int a, int c)
        {
            nums = n;
            area = a;
            child = c;
        }
    }

    // Layout references, filled in by the scene layout.
    internal Node[] mCardAreaTr = new Node[3];
    internal Node mDrawStartTr = null!;
    internal Text mTimeText = null!;
    internal Text mScoreText = null!;
    internal Text mCountText = null!;
    internal Button mCompleteBtn = null!;
    internal YesNo mYesNo = null!;
    internal FreeCellWin mFreeCellWin = null!;
    /// <summary>The hint picture: a window of the card sheet laid over the hinted card.</summary>
    internal Image mCardMat = null!;
    internal CanvasGroup mNoHintCg = null!;
    internal ParticleSystem mHintPart = null!;
    /// <summary>The deal's name on the table ("Deal #617").</summary>
    internal Text mDealText = null!;

    internal Num[] mAllNums = new Num[CARD_NUM];
    internal List<Num> mSelNumLst = new();
    internal List<int>[] mCardTree = NewCardTree();
    /// <summary>The name of the deal in <see cref="mCardTree"/>: its classic number or the code of its layout.</summary>
    internal FreeCellDeal mDeal;
    internal List<MoveStep> mMoveStep = new();
    internal Node? mDragTr;
    internal int mDragX = -1;
    internal int mMoveN;
    internal int mAutoComp = -1;
    internal int mMenuMode;
    internal int mMoveCount;
    internal float mPlayTime;
    internal bool mGameOver;
    internal Sequence? mMoveCntSeq;
    /// <summary>The statistics page (a layout reference); the clock pauses while it covers the table.</summary>
    internal StatsPage? mStatsPage;
    /// <summary>The deal counts in the statistics: a move was made and its result is not booked yet.</summary>
    internal bool mStatsOpen;

    protected override void Start()
    {
        GameCtrl.FadeIn();
        SetUpKeys();
        WarmSolver();
        InitGame(false);
    }

    /// <summary>Card code: colour × 100 + number.</summary>
    public static int CardCode(int col, int num) => col * 100 + num;

    /// <summary>Scene object name of a card: "C0_01" for the ace of colour 0.</summary>
    public static string CardName(int col, int num) => $"C{col}_{num:00}";

    private static List<int>[] NewCardTree()
    {
        var tree = new List<int>[COLUMN_NUM];
        for (int i = 0; i < COLUMN_NUM; i++) tree[i] = new List<int>();
        return tree;
    }

    /// <summary>
    /// A new deal record: the 52 codes in an order drawn by sorting on a fresh random UUID each, dealt
    /// round the eight columns (columns 0 to 3 get 7 cards, 4 to 7 get 6).
    /// </summary>
    public static List<int>[] NewDeal(IRandom random)
    {
        var codes = new List<int>(CARD_NUM);
        for (int c = 0; c < 4; c++)
            for (int n = 1; n <= 13; n++)
                codes.Add(CardCode(c, n));
        // OrderBy is a stable sort.
        var shuffled = codes.Select(code => (key: random.NewUuid(), code)).OrderBy(k => k.key).Select(k => k.code).ToList();
        var tree = NewCardTree();
        for (int i = 0; i < shuffled.Count; i++) tree[i % COLUMN_NUM].Add(shuffled[i]);
        return tree;
    }

    /// <summary>Starts a game: a new shuffle, or the deal record again when <paramref name="replay"/>.</summary>
    public void InitGame(bool replay)
    {
        // The deal being left, if it counted, is booked as lost before its figures are reset.
        StatsAbandon();
        Stats.NewDeal();
        mAllNums = new Num[CARD_NUM];
        mSelNumLst = new List<Num>();
        mMoveStep = new List<MoveStep>();

        mDragTr = null;
        mDragX = -1;
        mMoveN = 0;
        mAutoComp = -1;
        mMoveCount = 0;
        mPlayTime = 0;
        mGameOver = false;

        mTimeText.Value = "00:00:00";

        mYesNo.Node.SetActive(false);
        mFreeCellWin.Node.SetActive(false);
        mCompleteBtn.Node.SetActive(false);
        mHintPart.Node.SetActive(false);
        mNoHintCg.Node.SetActive(false);

        mScoreText.Value = SaveData.Shown(GameCtrl.pSaveData.pHiScoreF).ToString();

        if (!replay)
        {
            mCardTree = NewDeal(App.Host.Random);
            // Named after the fact by its layout, so its code deals this very table again.
            mDeal = FreeCellDeal.Of(mCardTree);
        }
        ShowDealName();
        ResetSolver(replay);

        var made = new List<Num>(CARD_NUM);
        for (int a = 0; a < mCardAreaTr.Length; a++)
        {
            var area = mCardAreaTr[a];
            for (int s = 0; s < area.ChildCount; s++)
            {
                var slot = area.GetChild(s);
                for (int i = slot.ChildCount - 1; i >= 0; i--) slot.GetChild(i).Destroy();
                if (a != AREA_COLUMN) continue;
                foreach (int code in mCardTree[s])
                {
                    var num = Num.Create(this, Vector2.Zero, code / 100, code % 100, slot, true);
                    // Far above the screen until the deal moves it.
                    num.Node.Position = new Vector3(0, 50000, 0);
                    num.Node.Name = CardName(code / 100, code % 100);
                    made.Add(num);
                }
            }
        }
        // Every name has the same shape, so the name order is colour × 13 + number − 1.
        mAllNums = made.OrderBy(n => n.Node.Name, StringComparer.Ordinal).ToArray();

        StartRoutine(InitSub());
    }

    protected override void OnDestroy()
    {
        StatsAbandon();
        CloseSolver();
    }

    // The first counted move of a deal makes it count; closing the window then books it too.
    private void StatsBegin()
    {
        if (mStatsOpen || mGameOver) return;
        mStatsOpen = true;
        Stats.GameBegun(StatsAbandon);
    }

    private void StatsAbandon()
    {
        if (!mStatsOpen) return;
        mStatsOpen = false;
        Stats.GameSettled();
        Stats.FreeCellResult(mDeal, DealResult.Lost, mMoveCount, mPlayTime, 0);
    }

    // The clear is the result: booked at once, before the panel opens.
    private StatsBest StatsWon()
    {
        if (!mStatsOpen) return StatsBest.None;
        mStatsOpen = false;
        Stats.GameSettled();
        var result = Stats.DealHelped ? DealResult.Helped : DealResult.Won;
        return Stats.FreeCellResult(mDeal, result, mMoveCount, mPlayTime, FreeCellWin.Score(mMoveCount, mPlayTime));
    }

    /// <summary>Starts the named deal, as a replay of it would.</summary>
    public void ChooseDeal(FreeCellDeal deal)
    {
        mWinCheck?.Forget();
        mDeal = deal;
        mCardTree = deal.Cards();
        InitGame(true);
    }

    /// <summary>The deal: after one frame every card flies from the deal-start height to its column position.</summary>
    internal IEnumerator<object?> InitSub()
    {
        yield return null;

        float y = mDrawStartTr.Position.Y;
        var columns = mCardAreaTr[AREA_COLUMN];
        for (int j = 0; j < columns.ChildCount; j++)
        {
            var slot = columns.GetChild(j);
            for (int i = 0; i < slot.ChildCount; i++)
            {
                var card = slot.GetChild(i);
                card.Position = new Vector3(0, y, 0);
                AnimCtrl.Play(AnimCtrl.ACT.FR_DEAL_CARD,
                    [card, new Vector2(0, -i * Num.CARD_OFFS), j * 0.15f + i * 0.1f]);
            }
        }
        yield return Wait.Until(() => !AnimCtrl.IsPlaying);

        MoveEnd();
    }

    /// <summary>(slot index, child index) of a card in the area its <see cref="Num.Area"/> names, or (−1, −1).</summary>
    public (int x, int y) FindNum(Num num)
    {
        if (num.Area < 0 || num.Area >= mCardAreaTr.Length) return (-1, -1);
        var area = mCardAreaTr[num.Area];
        for (int x = 0; x < area.ChildCount; x++)
        {
            var slot = area.GetChild(x);
            for (int y = 0; y < slot.ChildCount; y++)
                if (slot.GetChild(y) == num.Node) return (x, y);
        }
        return (-1, -1);
    }

    /// <summary>
    /// The table's name of a deal: "Deal #617" (in Japanese "ディール #617"), or "Random deal" ("ランダムディール"):
    /// a random deal's code is too long for the header, so the deal entry shows it.
    /// </summary>
    public static string DealName(FreeCellDeal deal, bool japanese) =>
        deal.IsClassic ? (japanese ? "ディール #" : "Deal #") + deal.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : japanese ? "ランダムディール" : "Random deal";

    internal bool Japanese => Host.Services.SystemLanguage == "ja";

    private void ShowDealName() => mDealText.Value = DealName(mDeal, Japanese);

    internal Node Slot(int area, int index) => mCardAreaTr[area].GetChild(index);

    internal static Num? TopNum(Node slot) =>
        slot.ChildCount == 0 ? null : slot.GetChild(slot.ChildCount - 1).Get<Num>();

    /// <summary>The cards of a slot from child <paramref name="from"/> to the top, in pile order.</summary>
    internal static Num[] RunFrom(Node slot, int from)
    {
        var run = new Num[slot.ChildCount - from];
        for (int i = from; i < slot.ChildCount; i++) run[i - from] = slot.GetChild(i).Require<Num>();
        return run;
    }
}
