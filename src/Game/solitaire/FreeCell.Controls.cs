using System.Globalization;
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

// The six buttons with their confirmations, undo, hint, the play clock and the move counter.
public partial class FreeCell
{
    public const int BTN_QUIT = 0;
    public const int BTN_NEW = 1;
    public const int BTN_REPLAY = 2;
    public const int BTN_UNDO = 3;
    public const int BTN_HINT = 4;
    public const int BTN_COMPLETE = 5;

    /// <summary>Hint weight by destination area: column 1, free cell 0, home 2.</summary>
    public static readonly int[] HINT_WEIGHT = [1, 0, 2];

    public void OnButtonClick(int mm)
    {
        if (AnimCtrl.IsPlaying) return;
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        mMenuMode = mm;
        switch (mm)
        {
            case BTN_QUIT:
                mYesNo.Panel(this, true, "Quit Game?");
                break;
            case BTN_NEW:
                AnalyticsLib.FreeCellNewGame();
                mYesNo.Panel(this, true, "New Game?");
                break;
            case BTN_REPLAY:
                AnalyticsLib.FreeCellReplay();
                mYesNo.Panel(this, true, "Replay Game?");
                break;
            case BTN_UNDO:
                Undo();
                break;
            case BTN_HINT:
                Hint();
                break;
            case BTN_COMPLETE:
                mCompleteBtn.Node.SetActive(false);
                mAutoComp = AutoCompScan();
                break;
        }
    }

    public void OnYesNoButtonDown(int n)
    {
        if (n <= 0) return;
        switch (mMenuMode)
        {
            case BTN_QUIT: GameCtrl.GoScene(GameCtrl.Scenes.TITLE); break;
            case BTN_NEW: InitGame(false); break;
            case BTN_REPLAY: InitGame(true); break;
        }
    }

    // The cards of the last record fly back to the slot they left; counted, not recorded.
    private void Undo()
    {
        if (mMoveStep.Count == 0) return;
        var r = mMoveStep[^1];
        MoveCntAnim();
        AnimCtrl.Play(AnimCtrl.ACT.FR_NUM_MOVE, [this, r.nums, Slot(r.area, r.child), r.area, MOVE_TIME]);
        mMoveStep.RemoveAt(mMoveStep.Count - 1);
    }

    /// <summary>The card the hint points at: highest weight, then highest number, then lowest colour; never the card moved last.</summary>
    internal Num? HintCard()
    {
        var avoid = mMoveStep.Count > 0 ? mMoveStep[^1].nums[0] : null;
        Num? best = null;
        int bestWeight = -1;
        for (int n = 13; n >= 1; n--)
        {
            for (int c = 0; c < 4; c++)
            {
                var card = mAllNums[c * 13 + n - 1];
                if (!card.Active) continue;
                if (avoid != null && card.Color == avoid.Color && card.Number == avoid.Number) continue;
                int area = OnClickNum(card, null);
                if (area >= 0 && HINT_WEIGHT[area] > bestWeight)
                {
                    best = card;
                    bestWeight = HINT_WEIGHT[area];
                }
            }
        }
        return best;
    }

    private void Hint()
    {
        var best = HintCard();
        AnalyticsLib.FreeCellHint();
        if (best is null)
        {
            AnimCtrl.Play(AnimCtrl.ACT.HINT_NO, [mNoHintCg]);
            return;
        }
        AnimCtrl.Play(AnimCtrl.ACT.HINT_ACTIVE, [GlowOn(best)]);
    }

    /// <summary>The hint's glow laid over <paramref name="card"/>, its particles restarted; the glow's node.</summary>
    private Node GlowOn(Num card)
    {
        var p = card.Node.Position;
        float rate = GameCtrl.mScreenRate;
        var hint = mHintPart.Node;
        hint.Position = new Vector3(p.X, p.Y, 300);
        hint.LocalScale = new Vector3(rate * Num.CARD_W, rate * Num.CARD_H, 1);
        hint.SetActive(true);
        mCardMat.Sprite = HintFace(card.Number, card.Color);
        mHintPart.Clear();
        mHintPart.Play();
        return hint;
    }

    /// <summary>The window of the card sheet (8 × 8 cells, counted from the bottom left) that shows a card's face.</summary>
    public static (float offX, float offY, float scale) HintWindow(int n, int c) =>
        (((n - 1) % 7) * 0.125f, (1 - n / 8) * 0.125f + (3 - c) * 0.25f, 0.125f);

    private static Sprite HintFace(int n, int c)
    {
        var sheet = App.Host.Resources.Load<SpriteSheet>(Num.FreeCellSheetPath);
        var (x, y, s) = HintWindow(n, c);
        return Sprite.OffsetScale(sheet.TexturePath, x, y, s, s);
    }

    /// <summary>Clock text: whole minutes, seconds within the minute, hundredths within the second.</summary>
    public static string ClockText(float t) =>
        $"{MathF.Floor(t / 60f):00}:{MathF.Floor(t % 60f):00}:{MathF.Floor((t * 100f) % 100f):00}";

    /// <summary>
    /// The characters of <see cref="ClockText"/> written into <paramref name="into"/> (room for 16 is plenty);
    /// returns how many. The running clock shows them without making a string each frame.
    /// </summary>
    public static int ClockChars(float t, Span<char> into)
    {
        int n = Two((int)MathF.Floor(t / 60f), into);
        into[n++] = ':';
        n += Two((int)MathF.Floor(t % 60f), into[n..]);
        into[n++] = ':';
        n += Two((int)MathF.Floor((t * 100f) % 100f), into[n..]);
        return n;
    }

    // At least two digits, as the format "00" writes a whole number.
    private static int Two(int value, Span<char> into) =>
        value.TryFormat(into, out int written, "00", CultureInfo.InvariantCulture) ? written : 0;

    private readonly char[] mClockChars = new char[32];

    private bool ClockRunning =>
        !mGameOver && mMoveStep.Count > 0 && !mYesNo.Node.ActiveSelf && !mFreeCellWin.Node.ActiveSelf && !SettingsPage.IsOpen
        && !(mStatsPage?.Node.ActiveSelf ?? false)
        && !mDealEntry.IsOpen;

    // The clock ran through the previous frame. The window rests while the clock is stopped, so the
    // frame that starts it may span a long idle wait, which is not play time.
    private bool mClockLive;

    protected override void Update(float dt)
    {
        if (DropLost) ReturnLostDrag();
        ShowMeStep();
        bool running = ClockRunning;
        if (running && mClockLive)
        {
            mPlayTime += dt;
            mTimeText.SetChars(mClockChars.AsSpan(0, ClockChars(mPlayTime, mClockChars)));
        }
        mClockLive = running;
        CheckKeySource();
    }

    // The clock's label changes every frame while it runs; a held drag is watched for its lost drop.
    public override float WakeIn => ClockRunning || GameCtrl.pDragFlg == 1 || mShowMeDue ? 0 : float.PositiveInfinity;

    /// <summary>Counts one move and pulses the counter (the number itself changes in <see cref="MoveEnd"/>).</summary>
    public void MoveCntAnim()
    {
        if (mMoveCntSeq != null) AnimCtrl.DestroyAnim(mMoveCntSeq);
        mMoveCount++;
        mMoveCntSeq = AnimCtrl.Play(AnimCtrl.ACT.MOVE_CNT, [this, mCountText.Node]);
    }

    public void MoveCntEnd() => mMoveCntSeq = null;
}
