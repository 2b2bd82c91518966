using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The statistics page over a scene: one game's figures (number bingo's per level or in total), a chart of
/// its last results, and a line about the result under the pointer or the focus (else the last one). Every
/// control goes through the same input lock as the scene's own (<see cref="AnimCtrl.IsPlaying"/>).
/// </summary>
public sealed class StatsPage : Component
{
    public const int BARS = StatsJson.RECENT_MAX;

    // Layout references, filled by the page's layout.
    internal StatsGame mFirstGame;
    /// <summary>Labels of the layout in both languages, shown in the game's.</summary>
    internal readonly List<(Text label, (string en, string ja) words)> mLabels = new();
    internal Node mPanelTr = null!;
    internal Button[] mTabBtn = [];
    internal Image[] mTabImg = [];
    internal Node mLevelRow = null!;
    internal Button[] mLevelBtn = [];
    internal Image[] mLevelImg = [];
    internal Node mBodyTr = null!;
    internal Node[] mCellTr = [];
    internal Text[] mCaptionTxt = [];
    internal Text[] mValueTxt = [];
    internal Text mChartTitleTxt = null!;
    internal Text mChartMaxTxt = null!;
    internal Button[] mBarBtn = [];
    internal Image[] mBarImg = [];
    internal Text mEmptyTxt = null!;
    internal Text[] mLegendTxt = [];
    internal Image[] mLegendImg = [];
    internal Text mDetailTxt = null!;
    internal Button mResetBtn = null!;
    internal Button mCloseBtn = null!;
    internal Node mConfirmTr = null!;
    internal Node mConfirmPanel = null!;
    internal Text mConfirmTxt = null!;
    internal Button mYesBtn = null!;
    internal Button mNoBtn = null!;

    private bool mJapanese;
    private StatsGame mGame;
    // −1 for all levels together.
    private int mLevel = -1;
    // The bar chosen by a click, else −1 (the last result is described).
    private int mSelected = -1;
    private int mBarCount;
    private bool mConfirmYes;
    private readonly List<string> mDetails = new();

    internal void Say(Text label, (string en, string ja) words) => mLabels.Add((label, words));

    /// <summary>Every text in the game's language (it may change on the settings page while the page is built).</summary>
    internal void Relabel()
    {
        mJapanese = StatsText.Japanese;
        foreach (var (label, words) in mLabels) label.Value = StatsText.Pick(words, mJapanese);
        if (IsOpen) Refresh();
        if (mConfirmTr.ActiveSelf) mConfirmTxt.Value = StatsText.ResetQuestion(mGame, mJapanese);
    }

    protected override void Awake() => GameSettings.LanguageChanged += Relabel;

    protected override void OnDestroy() => GameSettings.LanguageChanged -= Relabel;

    public StatsGame Game => mGame;
    public int Level => mLevel;
    public bool IsOpen => Node.ActiveSelf;
    public bool ConfirmOpen => mConfirmTr.ActiveSelf;
    /// <summary>Results drawn as bars, oldest first.</summary>
    public int BarCount => mBarCount;
    public string Detail => mDetailTxt.Value;
    public string Value(int figure) => mValueTxt[figure].Value;
    public string CaptionOf(int figure) => mCaptionTxt[figure].Value;

    /// <summary>Opens the page on a game (number bingo on a level, or −1 for all); refused while anything moves.</summary>
    public void Open(StatsGame game, int level = -1)
    {
        if (AnimCtrl.IsPlaying || IsOpen) return;
        mGame = game;
        mLevel = game == StatsGame.Bingo ? Math.Clamp(level, -1, BingoStats.LEVELS - 1) : -1;
        mSelected = -1;
        Node.SetActive(true);
        mConfirmTr.SetActive(false);
        // Above whatever the scene raised since (the confirmation panel brings itself up the same way).
        Node.SetAsLastSibling();
        Relabel();
        mPanelTr.LocalScale = Vector3.Zero;
        AnimCtrl.Play(AnimCtrl.ACT.STATS_OPEN, [this, mPanelTr]);
    }

    /// <summary>Opens the page on the game it was built for.</summary>
    public void Open() => Open(mFirstGame);

    public void Close()
    {
        if (AnimCtrl.IsPlaying || !IsOpen || ConfirmOpen) return;
        mPanelTr.LocalScale = Vector3.One;
        AnimCtrl.Play(AnimCtrl.ACT.STATS_CLOSE, [this, mPanelTr]);
    }

    public void ShowGame(StatsGame game)
    {
        if (AnimCtrl.IsPlaying) return;
        mGame = game;
        mSelected = -1;
        Refresh();
    }

    public void ShowLevel(int level)
    {
        if (AnimCtrl.IsPlaying || mGame != StatsGame.Bingo) return;
        mLevel = level;
        mSelected = -1;
        Refresh();
    }

    /// <summary>A click on a bar keeps the line on its result.</summary>
    public void Select(int bar)
    {
        if (AnimCtrl.IsPlaying || bar >= mBarCount) return;
        mSelected = bar;
        ShowDetail(bar);
    }

    public void OnReset()
    {
        if (AnimCtrl.IsPlaying || ConfirmOpen) return;
        mConfirmTxt.Value = StatsText.ResetQuestion(mGame, mJapanese);
        mConfirmTr.SetActive(true);
        mConfirmTr.SetAsLastSibling();
        mConfirmPanel.LocalScale = Vector3.Zero;
        AnimCtrl.Play(AnimCtrl.ACT.STATS_OPEN, [this, mConfirmPanel]);
    }

    public void OnConfirm(bool yes)
    {
        if (AnimCtrl.IsPlaying || !ConfirmOpen) return;
        mConfirmYes = yes;
        mConfirmPanel.LocalScale = Vector3.One;
        AnimCtrl.Play(AnimCtrl.ACT.STATS_CLOSE, [this, mConfirmPanel]);
    }

    /// <summary>End of an opening or closing motion of the page or of its question.</summary>
    public void PanelSub(Node panel, bool open)
    {
        if (open) return;
        if (panel == mConfirmPanel)
        {
            mConfirmTr.SetActive(false);
            if (!mConfirmYes) return;
            mConfirmYes = false;
            Stats.Reset(mGame);
            mSelected = -1;
            Refresh();
            return;
        }
        Node.SetActive(false);
    }

    /// <summary>Fills the page from the figures as they are now.</summary>
    public void Refresh()
    {
        bool ja = mJapanese;
        bool bingo = mGame == StatsGame.Bingo;
        for (int i = 0; i < mTabImg.Length; i++) mTabImg[i].Color = (int)mGame == i ? StatsLayout.TabOn : StatsLayout.TabOff;
        mLevelRow.SetActive(bingo);
        for (int i = 0; i < mLevelImg.Length; i++) mLevelImg[i].Color = i - 1 == mLevel ? StatsLayout.TabOn : StatsLayout.TabOff;
        // Without the level row the figures move up into its place.
        mBodyTr.LocalPosition = new Vector3(0, bingo ? 0 : 60, 0);

        var data = Stats.Data;
        (string en, string ja)[] captions;
        string[] values;
        if (bingo)
        {
            var figures = mLevel < 0 ? data.Bingo.Total : data.Bingo.Levels[mLevel];
            captions = StatsText.BINGO_FIGURES;
            values = StatsText.BingoValues(figures);
        }
        else
        {
            captions = StatsText.FREECELL_FIGURES;
            values = StatsText.FreeCellValues(data.FreeCell);
        }
        for (int i = 0; i < mCellTr.Length; i++)
        {
            bool used = i < captions.Length;
            mCellTr[i].SetActive(used);
            if (!used) continue;
            mCellTr[i].LocalPosition = StatsLayout.CellPlace(i, captions.Length);
            mCaptionTxt[i].Value = StatsText.Pick(captions[i], ja);
            mValueTxt[i].Value = values[i];
        }

        mChartTitleTxt.Value = StatsText.Pick(bingo ? StatsText.BINGO_CHART : StatsText.FREECELL_CHART, ja);
        var legend = bingo ? StatsText.BINGO_LEGEND : StatsText.FREECELL_LEGEND;
        Rgba[] legendColours = bingo
            ? [StatsLayout.BarWon, StatsLayout.BarLost, StatsLayout.BarLeft]
            : [StatsLayout.BarWon, StatsLayout.BarHelped, StatsLayout.BarLost];
        for (int i = 0; i < mLegendTxt.Length; i++)
        {
            mLegendTxt[i].Value = StatsText.Pick(legend[i], ja);
            mLegendImg[i].Color = legendColours[i];
        }

        mDetails.Clear();
        var bars = new List<(float value, Rgba colour)>();
        string max = "";
        if (bingo)
        {
            var shown = data.Bingo.Recent.Where(r => mLevel < 0 || r.Level == mLevel).ToList();
            int top = shown.Count == 0 ? 0 : shown.Max(r => r.Total);
            foreach (var r in shown)
            {
                var colour = r.Result switch { MatchResult.Won => StatsLayout.BarWon, MatchResult.Lost => StatsLayout.BarLost, _ => StatsLayout.BarLeft };
                bars.Add((top > 0 ? (float)r.Total / top : 0, colour));
                mDetails.Add(StatsText.Describe(r, ja));
            }
            if (top > 0) max = (ja ? "最大 " : "max ") + StatsText.Count(top);
        }
        else
        {
            var shown = data.FreeCell.Recent;
            var won = shown.Where(r => r.Result != DealResult.Lost).ToList();
            float top = won.Count == 0 ? 0 : won.Max(r => r.Time);
            foreach (var r in shown)
            {
                if (r.Result == DealResult.Lost) bars.Add((0, StatsLayout.BarLost));
                else bars.Add((top > 0 ? r.Time / top : 1, r.Result == DealResult.Won ? StatsLayout.BarWon : StatsLayout.BarHelped));
                mDetails.Add(StatsText.Describe(r, ja));
            }
            if (top > 0) max = (ja ? "最大 " : "max ") + FreeCell.ClockText(top);
        }
        mChartMaxTxt.Value = max;
        mBarCount = bars.Count;
        for (int i = 0; i < mBarBtn.Length; i++)
        {
            bool used = i < bars.Count;
            mBarBtn[i].Node.SetActive(used);
            if (!used) continue;
            var (value, colour) = bars[i];
            var bar = mBarImg[i].Node;
            bar.Size = new Vector2(bar.Size.X, StatsLayout.BarMin + (StatsLayout.BarMax - StatsLayout.BarMin) * Math.Clamp(value, 0, 1));
            mBarImg[i].Color = colour;
        }
        mEmptyTxt.Value = bars.Count == 0 ? StatsText.Pick(StatsText.NO_RESULTS, ja) : "";
        ShowDetail(mSelected >= 0 && mSelected < mBarCount ? mSelected : mBarCount - 1);
    }

    private void ShowDetail(int bar)
    {
        mDetailTxt.Value = bar >= 0 && bar < mDetails.Count ? mDetails[bar] : "";
        mDetailTxt.Node.Parent!.SetActive(mDetailTxt.Value.Length > 0);
    }

    // The line follows the bar under the pointer, else the one the focus ring is on, else the chosen one.
    protected override void Update(float dt)
    {
        if (!IsOpen || ConfirmOpen) return;
        int bar = BarOf(Host.Pointer.Hovered);
        if (bar < 0 && Host.Focus.RingShown) bar = BarOf(Host.Focus.Current);
        if (bar < 0) bar = mSelected >= 0 && mSelected < mBarCount ? mSelected : mBarCount - 1;
        ShowDetail(bar);
    }

    private int BarOf(IPressable? control)
    {
        if (control is null) return -1;
        for (int i = 0; i < mBarCount; i++)
            if (ReferenceEquals(mBarBtn[i], control)) return i;
        return -1;
    }
}
