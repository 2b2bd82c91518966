using Tavori.Engine;

namespace Tavori.Game;

// The table by keyboard. A card takes the focus ring (arrows, Tab) and Enter or Space on it is its tap.
// For the moves a tap would not pick, a key chooses the cards to move and a second key where they go:
// a column key 1-8 picks that column's top card (the focused card when it lies in that column; the same key
// again goes one card deeper), F a free-cell card (again: the next one); then a column key, F (a free cell)
// or E / Home (home) moves the run from the picked card there, as a drop there would. Esc drops the choice.
// Every key goes through the same locks as a click: nothing acts while a motion plays or a drag is held.
public partial class FreeCell : TileFocus
{
    /// <summary>The footer's buttons by code (quit, new, replay, undo, hint); set in the layout.</summary>
    internal Button[] mButtons = new Button[5];
    /// <summary>The outline round the cards a key picked.</summary>
    internal FocusRing mKeySrcRing = null!;

    /// <summary>The card picked by a column or free-cell key (with the cards above it), or null.</summary>
    internal Num? mKeySrc;
    private (int area, int x, int y) mKeySrcAt;
    /// <summary>Press number of the last tap that moved cards (a double-click's second press then moves nothing).</summary>
    private long mTapMovePress = long.MinValue / 2;

    public Num? KeySource => mKeySrc;

    /// <summary>Cards in a column or a free cell: a tap on them acts (a home card never moves by a tap).</summary>
    public bool TileOffered(Num num) => num.Area <= AREA_FREE;

    private static bool Locked => AnimCtrl.IsPlaying || GameCtrl.pDragFlg != 0;

    private void SetUpKeys()
    {
        // No key acts while the pointer is held (a drag): the engine drops them, as no click could come then.
        var keys = Node.Add<KeyBindings>();
        keys.On(Key.Escape, () =>
        {
            if (mKeySrc != null) ClearKeySource();
            else mButtons[BTN_QUIT].Press();
        });
        keys.Press(mButtons[BTN_UNDO], Key.U, Key.Backspace);
        keys.On(Key.Z, () => mButtons[BTN_UNDO].Press(), KeyMods.Ctrl);
        keys.Press(mButtons[BTN_HINT], Key.H).Press(mButtons[BTN_NEW], Key.N).Press(mButtons[BTN_REPLAY], Key.R);
        keys.On(Key.A, _ =>
        {
            if (!mCompleteBtn.CanPress) return false;
            mCompleteBtn.Press();
            return true;
        });
        for (int k = 1; k <= COLUMN_NUM; k++)
        {
            int column = k - 1;
            keys.On(Key.D0 + k, () => ColumnKey(column));
            keys.On(Key.Pad0 + k, () => ColumnKey(column));
        }
        keys.On(Key.F, FreeKey);
        keys.On(Key.E, HomeKey);
        keys.On(Key.Home, HomeKey);
        // With the ring elsewhere (or hidden), Enter and Space tap the picked card.
        keys.On(Key.Enter, _ => TapKeySource());
        keys.On(Key.Space, _ => TapKeySource());
    }

    private static Num? FocusedCard => App.Host.Focus.RingShown ? App.Host.Focus.Current as Num : null;

    private void ColumnKey(int column)
    {
        if (Locked) return;
        if (mKeySrc is { } src)
        {
            var (x, _) = FindNum(src);
            if (src.Area == AREA_COLUMN && x == column) PickDeeper(src);
            else
            {
                ClearKeySource();
                KeyMove(src, AREA_COLUMN, column);
            }
            return;
        }
        var slot = Slot(AREA_COLUMN, column);
        if (FocusedCard is { Area: AREA_COLUMN, Active: true } f && f.Node.Parent == slot) PickKeySource(f);
        else if (TopNum(slot) is { } top) PickKeySource(top);
    }

    // The card under the picked one when it moves with it, else the column's top card again.
    private void PickDeeper(Num src)
    {
        var (x, y) = FindNum(src);
        var slot = Slot(AREA_COLUMN, x);
        var below = y > 0 ? slot.GetChild(y - 1).Get<Num>() : null;
        PickKeySource(below is { Active: true } ? below : TopNum(slot)!);
    }

    private void FreeKey()
    {
        if (Locked) return;
        if (mKeySrc is { Area: not AREA_FREE } src)
        {
            ClearKeySource();
            KeyMove(src, AREA_FREE);
            return;
        }
        int start = 0;
        if (mKeySrc is { } picked) start = FindNum(picked).x + 1;
        else if (FocusedCard is { Area: AREA_FREE } f) start = FindNum(f).x;
        var cells = mCardAreaTr[AREA_FREE];
        for (int i = 0; i < cells.ChildCount; i++)
            if (TopNum(cells.GetChild((start + i) % cells.ChildCount)) is { } card)
            {
                PickKeySource(card);
                return;
            }
    }

    private void HomeKey()
    {
        if (Locked) return;
        var card = mKeySrc ?? FocusedCard;
        ClearKeySource();
        if (card != null) KeyMove(card, AREA_HOME);
    }

    private bool TapKeySource()
    {
        if (mKeySrc is not { } src) return false;
        ClearKeySource();
        src.Press();
        return true;
    }

    private void PickKeySource(Num card)
    {
        var (x, y) = FindNum(card);
        mKeySrc = card;
        mKeySrcAt = (card.Area, x, y);
        App.Host.Focus.Set(card, showRing: true);
        PlaceKeySourceRing();
    }

    internal void ClearKeySource()
    {
        mKeySrc = null;
        PlaceKeySourceRing();
    }

    /// <summary>The picked card still lies where it was picked and can be moved; else the choice is dropped.</summary>
    private void CheckKeySource()
    {
        if (mKeySrc is not { } src) return;
        var (x, y) = FindNum(src);
        if (src.IsDestroyed || !src.Active || (src.Area, x, y) != mKeySrcAt) ClearKeySource();
        else PlaceKeySourceRing();
    }

    private void PlaceKeySourceRing()
    {
        if (mKeySrcRing != null) mKeySrcRing.ManualRect = mKeySrc?.FocusRect;
    }

    /// <summary>
    /// Moves the run from <paramref name="num"/> to a slot of the player's choosing, by the rules of a drop there:
    /// the given column, or the first free cell (home cell) that takes it. A slot that takes nothing shows the
    /// no-move notice, as a tap that finds no move does. Refused, as a click is, while anything moves.
    /// </summary>
    public int KeyMove(Num num, int area, int column = -1)
    {
        if (Locked || !num.Active || num.Area > AREA_FREE) return -1;
        var (x, y) = FindNum(num);
        if (x < 0) return -1;
        var run = RunFrom(Slot(num.Area, x), y);
        Node? dest = null;
        if (area == AREA_COLUMN)
        {
            if (column >= 0 && column < COLUMN_NUM && !(num.Area == AREA_COLUMN && column == x)
                && Accepts(AREA_COLUMN, Slot(AREA_COLUMN, column), num, run.Length))
                dest = Slot(AREA_COLUMN, column);
        }
        else
        {
            var slots = mCardAreaTr[area];
            for (int i = 0; i < slots.ChildCount && dest is null; i++)
            {
                if (num.Area == area && i == x) continue;
                if (Accepts(area, slots.GetChild(i), num, run.Length)) dest = slots.GetChild(i);
            }
        }
        if (dest is null)
        {
            AnimCtrl.Play(AnimCtrl.ACT.HINT_NO, [mNoHintCg]);
            return -1;
        }
        CountedMove(run, num.Area, x, dest, area, MOVE_TIME);
        return area;
    }
}
