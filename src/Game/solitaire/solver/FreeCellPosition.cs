namespace Tavori.Game;

/// <summary>
/// A position of the table as plain data, for the solver: every column's card codes deepest first, each
/// free cell's card (0 when empty) and each home cell's pile, from the ace up. Free-cell and home-cell counts
/// are whatever the table has.
/// </summary>
public sealed class FreeCellPosition
{
    public List<int>[] Columns { get; }
    public int[] Free { get; }
    public List<int>[] Home { get; }

    public FreeCellPosition(IEnumerable<IEnumerable<int>> columns, int freeCells = 4, int homeCells = 4)
    {
        Columns = columns.Select(c => c.ToList()).ToArray();
        Free = new int[freeCells];
        Home = Enumerable.Range(0, homeCells).Select(_ => new List<int>()).ToArray();
    }

    private FreeCellPosition(List<int>[] columns, int[] free, List<int>[] home)
    {
        Columns = columns;
        Free = free;
        Home = home;
    }

    public FreeCellPosition Clone() =>
        new(Columns.Select(c => c.ToList()).ToArray(), (int[])Free.Clone(), Home.Select(h => h.ToList()).ToArray());

    public static int Number(int code) => code % 100;
    public static int Colour(int code) => code / 100;

    public int EmptyColumns => Columns.Count(c => c.Count == 0);
    public int EmptyFree => Free.Count(f => f == 0);
    /// <summary>The largest run that may move at once: one card, plus one per empty column and free cell.</summary>
    public int MoveLimit => 1 + EmptyColumns + EmptyFree;
    public bool Cleared => Home.Sum(h => h.Count) == FreeCell.CARD_NUM;

    /// <summary>
    /// Whether a move is allowed by the table's rules: the cards are a run the player can pick up (a free
    /// cell's card, or a column's top cards in sequence, no more than the limit), and the slot accepts them.
    /// </summary>
    public bool IsLegal(FreeCellMove m)
    {
        if (m.Count < 1 || m.FromArea is < 0 or > 1 || m.ToArea is < 0 or > 2) return false;
        if (m.FromArea == m.ToArea && m.FromSlot == m.ToSlot) return false;
        int[] run;
        if (m.FromArea == FreeCell.AREA_FREE)
        {
            if (m.FromSlot < 0 || m.FromSlot >= Free.Length || Free[m.FromSlot] != m.Card || m.Count != 1) return false;
            run = [m.Card];
        }
        else
        {
            if (m.FromSlot < 0 || m.FromSlot >= Columns.Length) return false;
            var col = Columns[m.FromSlot];
            if (col.Count < m.Count || col[^m.Count] != m.Card) return false;
            run = col.GetRange(col.Count - m.Count, m.Count).ToArray();
            for (int i = 1; i < run.Length; i++)
                if (Number(run[i]) + 1 != Number(run[i - 1]) || !FreeCell.IsOtherGroup(Colour(run[i]), Colour(run[i - 1])))
                    return false;
            if (m.Count > MoveLimit) return false;
        }
        switch (m.ToArea)
        {
            case FreeCell.AREA_COLUMN:
            {
                if (m.ToSlot < 0 || m.ToSlot >= Columns.Length) return false;
                var dest = Columns[m.ToSlot];
                if (dest.Count == 0) return m.Count < MoveLimit;
                return m.Count <= MoveLimit && Number(dest[^1]) == Number(m.Card) + 1
                    && FreeCell.IsOtherGroup(Colour(dest[^1]), Colour(m.Card));
            }
            case FreeCell.AREA_FREE:
                return m.ToSlot >= 0 && m.ToSlot < Free.Length && m.Count == 1 && Free[m.ToSlot] == 0;
            default:
            {
                if (m.ToSlot < 0 || m.ToSlot >= Home.Length || m.Count != 1) return false;
                var home = Home[m.ToSlot];
                if (home.Count == 0) return Number(m.Card) == 1;
                return Colour(home[^1]) == Colour(m.Card) && Number(home[^1]) + 1 == Number(m.Card);
            }
        }
    }

    /// <summary>Carries out a move (its legality is the caller's business).</summary>
    public void Apply(FreeCellMove m)
    {
        List<int> run;
        if (m.FromArea == FreeCell.AREA_FREE)
        {
            run = [Free[m.FromSlot]];
            Free[m.FromSlot] = 0;
        }
        else
        {
            var col = Columns[m.FromSlot];
            run = col.GetRange(col.Count - m.Count, m.Count);
            col.RemoveRange(col.Count - m.Count, m.Count);
        }
        switch (m.ToArea)
        {
            case FreeCell.AREA_COLUMN: Columns[m.ToSlot].AddRange(run); break;
            case FreeCell.AREA_FREE: Free[m.ToSlot] = run[0]; break;
            default: Home[m.ToSlot].Add(run[0]); break;
        }
    }

    /// <summary>"0: 9/0 8/1 | f: 5/3 - | h: 3/0 -": columns by index (number/colour deepest first), free cells, home tops.</summary>
    public override string ToString()
    {
        static string Card(int c) => $"{Number(c)}/{Colour(c)}";
        var parts = new List<string>();
        for (int i = 0; i < Columns.Length; i++)
            if (Columns[i].Count > 0) parts.Add($"{i}: {string.Join(" ", Columns[i].Select(Card))}");
        parts.Add(("f: " + string.Join(" ", Free.Select(f => f == 0 ? "-" : Card(f)))).TrimEnd());
        parts.Add(("h: " + string.Join(" ", Home.Select(h => h.Count == 0 ? "-" : Card(h[^1])))).TrimEnd());
        return string.Join(" | ", parts);
    }
}
