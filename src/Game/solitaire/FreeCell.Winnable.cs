using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

// The solver at the table: after every move, undo and automatic step the position is checked on a worker
// (WinnableCheck); a lost position shows a quiet warning with the undos back to the last winnable one, and the
// settings toggle (key W) shows the state all the time. The solver's hint shows its next move as the hint
// shows a card; "Show me" plays its solution at the automatic-move speed, one ordinary move at a time, until
// any press. None of it changes a rule: the moves are played as drops.
public partial class FreeCell
{
    /// <summary>Settings toggle: show whether the position can still be won all the time, not only when lost.</summary>
    public const string WINNABLE_TOGGLE = "winnable";
    public const int SOLVER_HINT = 0, SOLVER_SHOW = 1, SOLVER_DEAL = 2;

    // Layout references, filled in by the scene layout.
    internal Text mWinText = null!;
    internal CanvasGroup mNoSolveCg = null!;
    internal Text mNoSolveText = null!;
    internal Button[] mSolverBtns = new Button[3];
    internal Text[] mSolverLabels = new Text[3];
    internal DealEntry mDealEntry = null!;

    internal WinnableCheck? mWinCheck;
    /// <summary>The position after each undo record (index = records), as its key; null where not read.</summary>
    private readonly List<string?> mHistKeys = new();
    private int mWanted = -1;                       // a solver control waiting for the verdict
    private List<FreeCellMove>? mShowMe;
    private int mShowMeAt;
    private long mShowMeInput;
    /// <summary>A move of Show me has landed: the next one starts in this frame's step, so at most one starts a frame.</summary>
    private bool mShowMeDue;

    private static readonly string[,] SOLVER_LABELS =
    {
        { "NEXT MOVE", "SHOW ME", "CHOOSE DEAL" },
        { "次の一手", "お手本", "ディール選択" },
    };

    /// <summary>"Winnable" and the warnings, in English or Japanese; <paramref name="back"/> below 1 when not known.</summary>
    public static string WinnableText(SolverVerdict? verdict, int back, bool dealLost, bool japanese)
    {
        if (verdict == SolverVerdict.Solvable) return japanese ? "まだ勝てます" : "Winnable";
        if (verdict != SolverVerdict.Unsolvable) return "";
        if (dealLost) return japanese ? "この配りは勝てません" : "This deal cannot be won";
        if (back < 1) return japanese ? "もう勝てません" : "No longer winnable";
        if (japanese) return $"もう勝てません · {back}手戻せば勝てます";
        return back == 1 ? "No longer winnable · 1 undo back" : $"No longer winnable · {back} undos back";
    }

    /// <summary>The notice when the solver has no move to offer: lost, or not found within its budget.</summary>
    public static string NoSolveText(bool lost, bool japanese) =>
        lost ? (japanese ? "勝てる手はありません" : "No winning move")
            : (japanese ? "解が見つかりません" : "No solution found");

    /// <summary>A press of the pointer or a key since the start of the run: Show me stops on any.</summary>
    private long InputCount => Host.Pointer.Presses + Host.Keyboard.Count;

    private WinnableCheck Check
    {
        get
        {
            if (mWinCheck != null) return mWinCheck;
            mWinCheck = new WinnableCheck(Host.Services.MainThread);
            mWinCheck.Arrived += OnVerdicts;
            GameSettings.ToggleChanged += OnToggle;
            GameSettings.LanguageChanged += ShowSolverTexts;
            return mWinCheck;
        }
    }

    /// <summary>
    /// While the scene fades in: the check made and the table read once, so the first real check costs its
    /// frame no more than any later one (the worker readied its own code at start-up).
    /// </summary>
    private void WarmSolver()
    {
        _ = Check;
        _ = CurrentPosition().ToString();
    }

    /// <summary>The table goes: the check stops and lets go of the settings' events.</summary>
    private void CloseSolver()
    {
        if (mWinCheck is null) return;
        mWinCheck.Close();
        GameSettings.ToggleChanged -= OnToggle;
        GameSettings.LanguageChanged -= ShowSolverTexts;
    }

    /// <summary>A new deal or a replay: nothing is known of the table until its deal has ended.</summary>
    private void ResetSolver(bool sameDeal)
    {
        StopShowMe();
        mWanted = -1;
        mHistKeys.Clear();
        if (sameDeal) Check.Cancel();
        else Check.Forget();
        ShowSolverTexts();
    }

    /// <summary>Each move, undo, return and automatic step has landed: the position as it stands is checked.</summary>
    internal void NoteTable()
    {
        mWanted = -1;
        var position = CurrentPosition();
        string? key = position.Columns.Sum(c => c.Count) + position.Free.Count(f => f != 0)
            + position.Home.Sum(h => h.Count) == CARD_NUM ? position.ToString() : null;
        int k = mMoveStep.Count;
        while (mHistKeys.Count > k + 1) mHistKeys.RemoveAt(mHistKeys.Count - 1);
        while (mHistKeys.Count < k + 1) mHistKeys.Add(null);
        mHistKeys[k] = key;
        if (key is null)
        {
            ShowWinnable();
            return;
        }
        var check = Check;
        if (check.Of(key) is null)
        {
            // Every position after a lost one is lost as well.
            for (int j = 0; j < k; j++)
                if (mHistKeys[j] is { } earlier && check.Of(earlier)?.Verdict == SolverVerdict.Unsolvable)
                {
                    check.Note(key, new WinnableCheck.Known(SolverVerdict.Unsolvable, []));
                    break;
                }
        }
        if (check.Of(key) is null)
        {
            var steps = mMoveStep.Select(r => new WinnableCheck.Step(
                r.nums.Select(n => CardCode(n.Color, n.Number)).ToArray(), r.area, r.child)).ToList();
            var knownBack = Enumerable.Range(0, k).Select(j => mHistKeys[j] is { } hk ? check.Of(hk)?.Verdict : null).ToList();
            check.Check(position, steps, knownBack);
        }
        ShowWinnable();
    }

    private string? CurrentKey => mHistKeys.Count == mMoveStep.Count + 1 ? mHistKeys[^1] : null;

    private WinnableCheck.Known? CurrentKnown => CurrentKey is { } key ? mWinCheck?.Of(key) : null;

    internal void OnVerdicts()
    {
        ShowWinnable();
        if (mWanted < 0 || AnimCtrl.IsPlaying || mCheckBusyForCurrent) return;
        int wanted = mWanted;
        mWanted = -1;
        SolverAct(wanted);
    }

    // The current position's verdict is still on its way.
    private bool mCheckBusyForCurrent => CurrentKnown is null && mWinCheck is { Busy: true };

    private void OnToggle(string key, bool on)
    {
        if (key == WINNABLE_TOGGLE) ShowWinnable();
    }

    /// <summary>The warning (or, with the toggle on, the state) for the position on the table.</summary>
    private void ShowWinnable()
    {
        var known = CurrentKnown;
        var verdict = known?.Verdict;
        if (verdict == SolverVerdict.Solvable && !GameSettings.IsOn(WINNABLE_TOGGLE)) verdict = null;
        int back = -1;
        bool dealLost = false;
        if (verdict == SolverVerdict.Unsolvable)
        {
            int k = mHistKeys.Count - 1;
            for (int j = k - 1; j >= 0; j--)
            {
                var v = mHistKeys[j] is { } hk ? mWinCheck!.Of(hk)?.Verdict : null;
                if (v == SolverVerdict.Solvable)
                {
                    back = k - j;
                    break;
                }
                if (v is null) break;
            }
            dealLost = back < 0 && mHistKeys.Count > 0 && mHistKeys[0] is { } first
                && mWinCheck!.Of(first)?.Verdict == SolverVerdict.Unsolvable;
        }
        mWinText.Value = WinnableText(verdict, back, dealLost, Japanese);
    }

    private void ShowSolverTexts()
    {
        int row = Japanese ? 1 : 0;
        for (int i = 0; i < mSolverLabels.Length; i++) mSolverLabels[i].Value = SOLVER_LABELS[row, i];
        if (mHistKeys.Count == 0) mWinText.Value = "";
        else ShowWinnable();
        ShowDealName();
        mDealEntry.ShowTexts();
    }

    /// <summary>The solver's controls: its hint, Show me, the deal entry. Refused while anything moves, as every button is.</summary>
    public void OnSolverButton(int code)
    {
        if (AnimCtrl.IsPlaying || GameCtrl.pDragFlg != 0) return;
        switch (code)
        {
            case SOLVER_HINT:
            case SOLVER_SHOW:
                if (mCheckBusyForCurrent) mWanted = code;   // acts when the verdict comes
                else SolverAct(code);
                break;
            case SOLVER_DEAL:
                mDealEntry.Open(this);
                break;
        }
    }

    /// <summary>Key W: the settings toggle that shows the state all the time.</summary>
    public void ToggleWinnable() => GameSettings.SetToggle(WINNABLE_TOGGLE, !GameSettings.IsOn(WINNABLE_TOGGLE));

    private void SolverAct(int code)
    {
        if (mGameOver) return;
        var known = CurrentKnown;
        if (known is not { Verdict: SolverVerdict.Solvable } || known.Moves.Count == 0)
        {
            mNoSolveText.Value = NoSolveText(known?.Verdict == SolverVerdict.Unsolvable, Japanese);
            AnimCtrl.Play(AnimCtrl.ACT.HINT_NO, [mNoSolveCg]);
            return;
        }
        if (code == SOLVER_HINT) ShowSolverMove(known.Moves[0]);
        else StartShowMe(known.Moves);
    }

    /// <summary>The hint's glow on the move's (deepest) card, then on the place it goes.</summary>
    private void ShowSolverMove(FreeCellMove m)
    {
        var card = mAllNums[m.Card / 100 * 13 + m.Card % 100 - 1];
        var dest = Slot(m.ToArea, m.ToSlot);
        float rate = GameCtrl.mScreenRate;
        var to = dest.Position;
        if (m.ToArea == AREA_COLUMN) to.Y -= rate * Num.CARD_OFFS * dest.ChildCount;
        AnimCtrl.Play(AnimCtrl.ACT.FR_SOLVER_HINT, [GlowOn(card), new Vector2(to.X, to.Y)]);
    }

    private void StartShowMe(IReadOnlyList<FreeCellMove> moves)
    {
        mShowMe = moves.ToList();
        mShowMeAt = 0;
        // Counted at the first move, once the press that asked for it has been counted.
        mShowMeInput = -1;
        // The first move starts in this frame's step, as every later one does after its landing.
        mShowMeDue = true;
    }

    internal bool ShowingMe => mShowMe != null;

    /// <summary>After each landing (the end of <see cref="MoveEnd"/>): Show me goes on in this frame's step.</summary>
    private void ShowMeNext() => mShowMeDue = mShowMe != null;

    private void ShowMeStep()
    {
        if (!mShowMeDue) return;
        mShowMeDue = false;
        PlayShowMe();
    }

    /// <summary>The next move of the solution, unless a press came since the run began.</summary>
    private void PlayShowMe()
    {
        if (mShowMe is null) return;
        if (mShowMeInput < 0) mShowMeInput = InputCount;
        bool stop = InputCount != mShowMeInput || mGameOver || mShowMeAt >= mShowMe.Count
            || mAutoComp is > 0 and < AUTO_COMP_END || GameCtrl.pDragFlg != 0 || GameCtrl.IsSwitching;
        if (stop || !PlayMove(mShowMe[mShowMeAt++], AUTO_MOVE_TIME)) StopShowMe();
    }

    private void StopShowMe()
    {
        mShowMe = null;
        mShowMeDue = false;
    }
}
