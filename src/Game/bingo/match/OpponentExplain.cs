using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The opponent explained: the "Why?" overlay on player 2's board after a computer turn, the line that
/// comes with the hint, and the step-through of the computer's moves that the round dialog offers. It only
/// reads what the match recorded; it plays no motion and draws no random number, so a match runs the same
/// whether or not it is used.
/// </summary>
public sealed class OpponentExplain : Component
{
    // Set in the layout.
    public Tavori mCtl = null!;
    public Button mWhyBtn = null!;
    public Node mOverlay = null!;
    public DecisionView mBoardView = null!;
    public Text mCaption = null!;
    public Image mTile = null!;
    public Text mLevelText = null!;
    public Text mLines = null!;
    public Node mHintPanel = null!;
    public Text mHintText = null!;
    public Button mReplayBtn = null!;
    public Node mReplay = null!;
    public DecisionView mReplayBoard = null!;
    public Text mReplayTitle = null!;
    public Text mReplayCount = null!;
    public Text mReplayCaption = null!;
    public Image mReplayTile = null!;
    public Text mReplayLevel = null!;
    public Text mReplayLines = null!;
    public Button mPrevBtn = null!;
    public Button mNextBtn = null!;
    public Button mBackBtn = null!;
    public Text mLegend = null!;

    /// <summary>The turn the overlay explains, while it is open.</summary>
    public OpponentTurn? Shown { get; private set; }
    /// <summary>The replay's position in the round's turns, while it is open; else -1.</summary>
    public int ReplayAt { get; private set; } = -1;

    public bool OverlayOpen => mOverlay.ActiveSelf;
    public bool HintOpen => mHintPanel.ActiveSelf;
    public bool ReplayOpen => mReplay.ActiveSelf;

    private bool Ja => Host.Services.SystemLanguage == "ja";

    /// <summary>
    /// The overlay may open: player 1's turn rests with a live round after a computer turn, and no panel
    /// (confirmation, level, dialog) covers the table.
    /// </summary>
    public bool CanExplain =>
        mCtl.mMode[0] == Tavori.MODE.WAIT && mCtl.mPlayer == 0 && mCtl.mWinner < 0
        && Numbers.pCurrNum != null && mCtl.mOpponentLog.Latest != null && !PanelOpen;

    private bool PanelOpen =>
        mCtl.mYesNo.Node.ActiveSelf || mCtl.mSelLevel.Node.ActiveSelf || mCtl.mDialog.Node.ActiveSelf
        || mCtl.mWinLose.Node.ActiveSelf;

    /// <summary>The hint's line on show, kept to be said again in another language.</summary>
    private HintNote? mHintNote;

    protected override void Awake()
    {
        mOverlay.SetActive(false);
        mHintPanel.SetActive(false);
        mReplay.SetActive(false);
        Relabel();
        GameSettings.LanguageChanged += Relabel;
        Refresh();
    }

    protected override void OnDestroy() => GameSettings.LanguageChanged -= Relabel;

    /// <summary>The labels in the language now chosen, and whatever is open said again in it.</summary>
    private void Relabel()
    {
        bool ja = Ja;
        Label(mWhyBtn, Texts.Why(ja));
        Label(mReplayBtn, Texts.Replay(ja));
        Label(mPrevBtn, Texts.Prev(ja));
        Label(mNextBtn, Texts.Next(ja));
        Label(mBackBtn, Texts.Back(ja));
        mLegend.Value = Texts.Legend(ja);
        if (Shown is { } turn && OverlayOpen) Open(turn);
        if (mHintNote != null && HintOpen) mHintText.Value = Explain.Hint(mHintNote, ja);
        if (ReplayOpen) ShowReplay();
    }

    private static void Label(Button b, string text)
    {
        if (b.Node.Find("Label")?.Get<Text>() is { } t) t.Value = text;
    }

    protected override void Update(float dt) => Refresh();

    /// <summary>The controls answer only when they can act.</summary>
    private void Refresh()
    {
        mWhyBtn.Interactable = OverlayOpen || CanExplain;
        mReplayBtn.Interactable = mCtl.mOpponentLog.Turns.Count > 0;
        if (OverlayOpen && !CanExplain)
        {
            mOverlay.SetActive(false);
            Shown = null;
        }
    }

    /// <summary>"Why?": opens the overlay for the last computer turn, or closes it. Refused while anything moves.</summary>
    public void OnWhy()
    {
        if (AnimCtrl.IsPlaying) return;
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        if (OverlayOpen)
        {
            mOverlay.SetActive(false);
            Shown = null;
            return;
        }
        if (!CanExplain) return;
        Open(mCtl.mOpponentLog.Latest!);
    }

    private void Open(OpponentTurn turn)
    {
        Shown = turn;
        var last = turn.Last;
        mBoardView.Show(Explain.Marks(last), null);
        FillInfo(turn, mCaption, mTile, mLevelText);
        mLines.Value = string.Join("\n", Explain.Turn(turn, Ja));
        mOverlay.SetActive(true);
    }

    private void FillInfo(OpponentTurn turn, Text caption, Image tile, Text level)
    {
        caption.Value = turn.Took ? Texts.Took(Ja) : Texts.Drew(Ja);
        var res = Host.Resources;
        if (res.Contains(Num.TavoriSheetPath))
            tile.Sprite = res.Load<SpriteSheet>(Num.TavoriSheetPath)[Num.FrameIndex(turn.Tile.Number, turn.Tile.Colour)];
        level.Value = Tavori.TBL_LEVEL[turn.Last.Level];
    }

    /// <summary>The hint's line, beside the hint's picture; it stays until the next move.</summary>
    public void ShowHint(HintNote note)
    {
        mHintNote = note;
        mHintText.Value = Explain.Hint(note, Ja);
        mHintPanel.SetActive(true);
    }

    /// <summary>A move was made or a round starts: the overlay and the hint's line go.</summary>
    public void Close()
    {
        mOverlay.SetActive(false);
        Shown = null;
        mHintPanel.SetActive(false);
        if (!mCtl.mDialog.Node.ActiveSelf) CloseReplay();
    }

    /// <summary>The round dialog's replay: the computer's first move of the round.</summary>
    public void OnReplay()
    {
        if (AnimCtrl.IsPlaying || !mCtl.mDialog.Node.ActiveSelf || mCtl.mOpponentLog.Turns.Count == 0) return;
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        ReplayAt = 0;
        mReplay.SetActive(true);
        ShowReplay();
    }

    /// <summary>Previous (-1) or next (+1) move of the replay.</summary>
    public void Step(int by)
    {
        if (AnimCtrl.IsPlaying || !ReplayOpen) return;
        int to = ReplayAt + by;
        if (to < 0 || to >= mCtl.mOpponentLog.Turns.Count) return;
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        ReplayAt = to;
        ShowReplay();
    }

    public void CloseReplay()
    {
        if (AnimCtrl.IsPlaying && ReplayOpen) return;
        mReplay.SetActive(false);
        ReplayAt = -1;
    }

    private void ShowReplay()
    {
        var turns = mCtl.mOpponentLog.Turns;
        var turn = turns[ReplayAt];
        mReplayTitle.Value = Texts.ReplayTitle(Ja);
        mReplayCount.Value = Texts.MoveCount(Ja, turn.Round, ReplayAt + 1, turns.Count);
        mReplayBoard.Show(Explain.Marks(turn.Last), turn.BoardAfter);
        FillInfo(turn, mReplayCaption, mReplayTile, mReplayLevel);
        mReplayLines.Value = string.Join("\n", Explain.Turn(turn, Ja));
        mPrevBtn.Interactable = ReplayAt > 0;
        mNextBtn.Interactable = ReplayAt < turns.Count - 1;
    }

    /// <summary>The texts of these controls, in English and Japanese.</summary>
    public static class Texts
    {
        public static string Why(bool ja) => ja ? "なぜ？" : "WHY?";
        public static string Drew(bool ja) => ja ? "引いた札" : "DREW";
        public static string Took(bool ja) => ja ? "取った札" : "TOOK";
        public static string Legend(bool ja) => ja ? "明るい数字：上位3マスの評価" : "Bright: the three best cells";
        public static string Replay(bool ja) => ja ? "相手の手" : "REPLAY";
        public static string ReplayTitle(bool ja) => ja ? "PLAYER 2の手" : "PLAYER 2'S MOVES";
        public static string MoveCount(bool ja, int round, int at, int of) =>
            ja ? $"ROUND {round}　{of}手中{at}手目" : $"ROUND {round} · MOVE {at} / {of}";
        public static string Prev(bool ja) => ja ? "前へ" : "PREV";
        public static string Next(bool ja) => ja ? "次へ" : "NEXT";
        public static string Back(bool ja) => ja ? "もどる" : "BACK";
    }
}
