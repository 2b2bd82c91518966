using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

// Card moves: taps, drags and drops, the movable limit, the touch rule, undo records, the bookkeeping
// after every move and the automatic completion.
public partial class FreeCell
{
    public const float MOVE_TIME = 0.3f;
    public const float AUTO_MOVE_TIME = 0.1f;
    /// <summary>Automatic completion has nothing left to move (also the index code of the last card).</summary>
    public const int AUTO_COMP_END = 52;

    /// <summary>Colours 0 and 2 form one group, 1 and 3 the other.</summary>
    public static bool IsOtherGroup(int c1, int c2) => ((c1 ^ c2) & 1) == 1;

    /// <summary>Whether a slot of an area takes a run of <paramref name="runLength"/> cards starting with <paramref name="num"/>.</summary>
    internal bool Accepts(int area, Node slot, Num num, int runLength)
    {
        var top = TopNum(slot);
        switch (area)
        {
            case AREA_COLUMN:
                if (top is null) return runLength < mMoveN;
                return top.Number == num.Number + 1 && IsOtherGroup(top.Color, num.Color);
            case AREA_FREE:
                return runLength == 1 && top is null;
            case AREA_HOME:
                if (runLength != 1) return false;
                if (top is null) return num.Number == 1;
                return top.Color == num.Color && top.Number + 1 == num.Number;
            default:
                return false;
        }
    }

    private int EmptySlots(int area)
    {
        var a = mCardAreaTr[area];
        int n = 0;
        for (int i = 0; i < a.ChildCount; i++)
            if (a.GetChild(i).ChildCount == 0) n++;
        return n;
    }

    /// <summary>A tap on a card; with no pointer event only the destination area is worked out (for the hint).</summary>
    public int OnClickNum(Num num, PointerEvent? ped)
    {
        if (num.Area > AREA_FREE) return -1;
        // The later clicks of a double-click whose first one moved cards move nothing more.
        if (ped is { ClickCount: >= 2 } && ped.PressNumber - mTapMovePress < ped.ClickCount) return -1;
        var (x, y) = FindNum(num);
        if (x < 0) return -1;
        var run = RunFrom(Slot(num.Area, x), y);
        int n = run.Length;
        bool inColumn = num.Area == AREA_COLUMN;
        var columns = mCardAreaTr[AREA_COLUMN];

        Node? dest = null;
        int result = -1;
        if (n == 1)
        {
            var homes = mCardAreaTr[AREA_HOME];
            for (int i = 0; i < homes.ChildCount && dest is null; i++)
                if (Accepts(AREA_HOME, homes.GetChild(i), num, 1)) { dest = homes.GetChild(i); result = AREA_HOME; }
        }
        if (dest is null && n <= mMoveN)
        {
            for (int i = 0; i < columns.ChildCount && dest is null; i++)
            {
                if (inColumn && i == x) continue;
                var slot = columns.GetChild(i);
                if (slot.ChildCount > 0 && Accepts(AREA_COLUMN, slot, num, n)) { dest = slot; result = AREA_COLUMN; }
            }
        }
        if (dest is null && n < mMoveN)
        {
            for (int i = 0; i < columns.ChildCount && dest is null; i++)
            {
                if (inColumn && i == x) continue;
                if (columns.GetChild(i).ChildCount == 0) { dest = columns.GetChild(i); result = AREA_COLUMN; }
            }
        }
        if (dest is null && n == 1 && num.Area != AREA_FREE)
        {
            var cells = mCardAreaTr[AREA_FREE];
            for (int i = 0; i < cells.ChildCount && dest is null; i++)
                if (cells.GetChild(i).ChildCount == 0) { dest = cells.GetChild(i); result = AREA_FREE; }
        }

        if (ped is null) return result;
        if (dest is null)
        {
            AnimCtrl.Play(AnimCtrl.ACT.HINT_NO, [mNoHintCg]);
            return -1;
        }
        CountedMove(run, num.Area, x, dest, result, MOVE_TIME);
        if (ped.PressNumber > 0) mTapMovePress = ped.PressNumber;
        return result;
    }

    /// <summary>A counted move: counter pulse, undo record, then the flight (which ends in <see cref="MoveEnd"/>).</summary>
    private void CountedMove(Num[] run, int fromArea, int fromSlot, Node dest, int destArea, float duration)
    {
        StatsBegin();
        MoveCntAnim();
        mMoveStep.Add(new MoveStep(run, fromArea, fromSlot));
        AnimCtrl.Play(AnimCtrl.ACT.FR_NUM_MOVE, [this, run, dest, destArea, duration]);
    }

    private static Vector2 WorldPoint(PointerEvent ped)
    {
        var w = App.Host.Camera.ScreenToWorld(ped.Position);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Drag start (0), move (1) and end (2) on a card.</summary>
    public void OnDragNum(Num num, PointerEvent? ped, int type)
    {
        if (num.Area > AREA_FREE)
        {
            // Home cards are never taken; a drag the table ignores must not leave the tiles locked.
            GameCtrl.pDragFlg = 0;
            return;
        }
        if (ped is null) return;
        var p = WorldPoint(ped);
        switch (type)
        {
            case 0:
            {
                var (x, y) = FindNum(num);
                if (x < 0)
                {
                    GameCtrl.pDragFlg = 0;
                    return;
                }
                var slot = Slot(num.Area, x);
                mSelNumLst.Clear();
                mSelNumLst.AddRange(RunFrom(slot, y));
                mDragTr = slot;
                mDragX = x;
                foreach (var card in mSelNumLst) card.Node.SetParent(Node);
                SoundCtrl.Play(SoundCtrl.SE_PICK);
                break;
            }
            case 1:
            {
                float step = GameCtrl.mScreenRate * Num.CARD_OFFS;
                for (int k = 0; k < mSelNumLst.Count; k++)
                    mSelNumLst[k].Node.Position = new Vector3(p.X, p.Y - k * step, 0);
                break;
            }
            case 2:
                Drop(num, p);
                break;
        }
    }

    /// <summary>The slot a drop at world point <paramref name="p"/> lands on, with its area, or null.</summary>
    internal (Node? slot, int area) DropTarget(Num num, Vector2 p)
    {
        float rate = GameCtrl.mScreenRate;
        // The card size is in layout units; the points are world units.
        float halfW = Num.CARD_W * rate, halfH = Num.CARD_H * rate;
        for (int a = 0; a < mCardAreaTr.Length; a++)
        {
            var area = mCardAreaTr[a];
            for (int s = 0; s < area.ChildCount; s++)
            {
                if (a == num.Area && s == mDragX) continue;
                var slot = area.GetChild(s);
                var anchor = slot.Position;
                if (a == AREA_COLUMN) anchor.Y -= rate * Num.CARD_OFFS * slot.ChildCount;
                if (MathF.Abs(anchor.X - p.X) < halfW && MathF.Abs(anchor.Y - p.Y) < halfH
                    && Accepts(a, slot, num, mSelNumLst.Count))
                    return (slot, a);
            }
        }
        return (null, -1);
    }

    private void Drop(Num num, Vector2 p)
    {
        if (mSelNumLst.Count == 0 || mDragTr is null) return;
        var run = mSelNumLst.ToArray();
        var (dest, area) = DropTarget(num, p);
        if (dest is not null) CountedMove(run, num.Area, mDragX, dest, area, MOVE_TIME);
        else
        {
            SoundCtrl.Play(SoundCtrl.SE_REFUSE);
            ReturnDragged(run, num.Area);
        }
    }

    // Back to the slot the run came from: not counted, not recorded.
    private void ReturnDragged(Num[] run, int area) =>
        AnimCtrl.Play(AnimCtrl.ACT.FR_NUM_MOVE, [this, run, mDragTr!, area, MOVE_TIME]);

    /// <summary>A run still hanging from the pointer after the button went up without a drop.</summary>
    private bool DropLost =>
        GameCtrl.pDragFlg == 1 && mSelNumLst.Count > 0 && mSelNumLst[0].Node.Parent == Node
        && !App.Host.Pointer.IsDown && !App.Host.Pointer.IsBusy;

    private void ReturnLostDrag()
    {
        GameCtrl.pDragFlg = 2;
        ReturnDragged(mSelNumLst.ToArray(), mSelNumLst[0].Area);
    }

    /// <summary>Bookkeeping after every move, undo, return and deal.</summary>
    public void MoveEnd()
    {
        NoteTable();
        mCountText.Value = mMoveCount.ToString();
        mMoveN = 1 + EmptySlots(AREA_COLUMN) + EmptySlots(AREA_FREE);

        var columns = mCardAreaTr[AREA_COLUMN];
        for (int s = 0; s < columns.ChildCount; s++) SetColumnTouch(columns.GetChild(s));
        for (int a = AREA_FREE; a < mCardAreaTr.Length; a++)
        {
            var area = mCardAreaTr[a];
            for (int s = 0; s < area.ChildCount; s++)
                foreach (var card in RunFrom(area.GetChild(s), 0)) card.SetActive(true);
        }

        if (mAutoComp <= 0)
        {
            if (mMoveStep.Count > 0) mCompleteBtn.Node.SetActive(ColumnsOrdered());
        }
        else if (mAutoComp < AUTO_COMP_END)
        {
            mAutoComp = AutoCompScan();
        }

        if (!mGameOver)
        {
            mGameOver = mAllNums.All(n => n.Area == AREA_HOME);
            if (mGameOver)
            {
                mCompleteBtn.Node.SetActive(false);
                mFreeCellWin.mNewBest = StatsWon();
                mFreeCellWin.Panel(this, true, mMoveCount, mPlayTime);
            }
        }

        GameCtrl.pDragFlg = 0;
        ShowMeNext();
    }

    // From the top down, the longest valid sequence of at most mMoveN cards stays touchable.
    private void SetColumnTouch(Node slot)
    {
        bool prev = true;
        Num? above = null;
        for (int k = 0; k < slot.ChildCount; k++)
        {
            var card = slot.GetChild(slot.ChildCount - 1 - k).Require<Num>();
            bool touch = prev && k < mMoveN
                && (above is null || (card.Number == above.Number + 1 && IsOtherGroup(card.Color, above.Color)));
            card.SetActive(touch);
            prev = touch;
            above = card;
        }
    }

    /// <summary>Every column's numbers never rise from its deepest card to its top (colours ignored).</summary>
    internal bool ColumnsOrdered()
    {
        var columns = mCardAreaTr[AREA_COLUMN];
        for (int s = 0; s < columns.ChildCount; s++)
        {
            var slot = columns.GetChild(s);
            for (int i = 1; i < slot.ChildCount; i++)
                if (slot.GetChild(i).Require<Num>().Number > slot.GetChild(i - 1).Require<Num>().Number) return false;
        }
        return true;
    }

    /// <summary>One automatic step: the lowest number (lowest colour first) that can go home goes; 52 when none.</summary>
    public int AutoCompScan()
    {
        var homes = mCardAreaTr[AREA_HOME];
        for (int a = 1; a <= 13; a++)
        {
            for (int c = 0; c < 4; c++)
            {
                var card = mAllNums[c * 13 + a - 1];
                if (card.Area > AREA_FREE) continue;
                var (x, y) = FindNum(card);
                if (x < 0) continue;
                if (card.Area == AREA_COLUMN && y != Slot(AREA_COLUMN, x).ChildCount - 1) continue;
                for (int h = 0; h < homes.ChildCount; h++)
                {
                    if (!Accepts(AREA_HOME, homes.GetChild(h), card, 1)) continue;
                    CountedMove([card], card.Area, x, homes.GetChild(h), AREA_HOME, AUTO_MOVE_TIME);
                    return c * 13 + a;
                }
            }
        }
        return AUTO_COMP_END;
    }
}
