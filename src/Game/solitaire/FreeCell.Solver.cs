using Tavori.Engine;

namespace Tavori.Game;

// The table as the solver sees it, and the solver's moves played as ordinary moves.
public partial class FreeCell
{
    /// <summary>
    /// The cards on the table now: columns deepest first, free cells, home piles from the ace. A card not on a
    /// slot (in flight, dragged, or gone with the scene) is not in it.
    /// </summary>
    public FreeCellPosition CurrentPosition()
    {
        var areas = mCardAreaTr;
        var columns = new List<int>[areas[AREA_COLUMN].ChildCount];
        for (int s = 0; s < columns.Length; s++) columns[s] = Codes(areas[AREA_COLUMN].GetChild(s));
        var p = new FreeCellPosition(columns, areas[AREA_FREE].ChildCount, areas[AREA_HOME].ChildCount);
        for (int s = 0; s < p.Free.Length; s++)
            p.Free[s] = Codes(areas[AREA_FREE].GetChild(s)) is [.., int f] ? f : 0;
        for (int s = 0; s < p.Home.Length; s++) p.Home[s].AddRange(Codes(areas[AREA_HOME].GetChild(s)));
        return p;
    }

    private static List<int> Codes(Node slot)
    {
        var codes = new List<int>(slot.ChildCount);
        for (int i = 0; i < slot.ChildCount; i++)
            if (slot.GetChild(i).Get<Num>() is { } n) codes.Add(CardCode(n.Color, n.Number));
        return codes;
    }

    /// <summary>
    /// Plays a move as the player's drop would: a counted move with its undo record, only when its cards
    /// are there, can be picked up and the destination takes them. False (and nothing happens) otherwise.
    /// </summary>
    internal bool PlayMove(FreeCellMove m, float duration)
    {
        if (m.FromArea is < AREA_COLUMN or > AREA_FREE || m.ToArea is < AREA_COLUMN or > AREA_HOME) return false;
        if (m.FromSlot < 0 || m.FromSlot >= mCardAreaTr[m.FromArea].ChildCount) return false;
        if (m.ToSlot < 0 || m.ToSlot >= mCardAreaTr[m.ToArea].ChildCount) return false;
        if (m.FromArea == m.ToArea && m.FromSlot == m.ToSlot) return false;
        var from = Slot(m.FromArea, m.FromSlot);
        if (m.Count < 1 || m.Count > from.ChildCount) return false;
        var run = RunFrom(from, from.ChildCount - m.Count);
        var num = run[0];
        if (CardCode(num.Color, num.Number) != m.Card || !num.Active) return false;
        var dest = Slot(m.ToArea, m.ToSlot);
        if (!Accepts(m.ToArea, dest, num, run.Length)) return false;
        CountedMove(run, m.FromArea, m.FromSlot, dest, m.ToArea, duration);
        return true;
    }
}
