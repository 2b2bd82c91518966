namespace Tavori.Game;

/// <summary>
/// The deciding reason of a decision, apart from the words: what made the chosen cell win (or the tile go),
/// the other cell it concerns and the number or colour involved.
/// </summary>
public readonly record struct Reason(Reason.KIND Kind, int Cell = -1, int Detail = 0)
{
    public enum KIND
    {
        /// <summary>One legal cell.</summary>
        ONLY_CELL,
        /// <summary>Random ratings among the best three (the two easiest levels).</summary>
        RANDOM,
        /// <summary>The best split of the supply to come between the cells before and after.</summary>
        EVEN_SPLIT,
        /// <summary>Next to a corner kept free for a 1 (Detail 1) or a 13 (Detail 13).</summary>
        KEEP_FREE,
        /// <summary>A 1 on the first cell or a 13 on the last.</summary>
        EDGE,
        /// <summary>A star where the most lines cross.</summary>
        STAR_SPOT,
        /// <summary>A star with only edge middles free, all rated the same.</summary>
        STAR_EDGE_ONLY,
        ROW_COMPLETE,
        ROW_PAIR,
        /// <summary>Cell: the other cell, penalised for filling a row's gap.</summary>
        ROW_GAP,
        COL_COMPLETE,
        COL_START,
        /// <summary>Cell: the other cell, penalised for spoiling a colour line.</summary>
        COL_SPOIL,
        /// <summary>Cell: the other cell of the same rating; the chosen one ranked first.</summary>
        TIE,
        /// <summary>Discarded: no legal cell.</summary>
        NO_CELL,
        /// <summary>Discarded: the best rating was below the threshold.</summary>
        BELOW_THRESHOLD,
    }

    /// <summary>
    /// Why <paramref name="d"/> chose its cell: the cause that put it furthest ahead of the runner-up among
    /// the kept cells, comparing the base rank and each kind of bonus (a penalty on the runner-up counts for
    /// the chosen cell); causes of equal weight go by <see cref="Weighed"/>, then the base rank. A tie with the
    /// runner-up is won by the order of the cut. A discard gives NO_CELL or BELOW_THRESHOLD.
    /// </summary>
    public static Reason Of(Decision d)
    {
        if (d.Cands.Count == 0) return new Reason(KIND.NO_CELL);
        if (d.Answer == 0) return new Reason(KIND.BELOW_THRESHOLD);
        int c = d.Cell;
        if (d.Cands.Count == 1) return new Reason(KIND.ONLY_CELL);
        if (d.Random) return new Reason(KIND.RANDOM, Detail: d.Level);

        int r = -1;
        foreach (var k in d.Kept)
            if (k != c && (r < 0 || d.Final[k] > d.Final[r])) r = k;
        if (r < 0) return new Reason(KIND.ONLY_CELL);

        // Equal ratings: the chosen cell won by its place in the cut.
        if (d.Final[c] <= d.Final[r])
            return d.Hand.IsStar && d.Base[c] == 0 ? new Reason(KIND.STAR_EDGE_ONLY) : new Reason(KIND.TIE, r);

        var best = (kind: (Decision.WHY?)null, diff: 0f);
        float baseDiff = Rank(d, c) - Rank(d, r);
        if (baseDiff > 0) best = (null, baseDiff);
        foreach (var why in Weighed)
        {
            float diff = d.Sum(c, why) - d.Sum(r, why);
            // Strictly more, or as much and weighed before the base rank: the list is in that order.
            if (diff > best.diff || (diff > 0 && diff == best.diff && best.kind == null)) best = (why, diff);
        }

        return best.kind switch
        {
            null => BaseReason(d, c),
            Decision.WHY.EDGE => new Reason(KIND.EDGE, Detail: d.Hand.Number),
            Decision.WHY.ROW_COMPLETE => new Reason(KIND.ROW_COMPLETE, Detail: DetailOf(d, c, Decision.WHY.ROW_COMPLETE)),
            Decision.WHY.ROW_PAIR => new Reason(KIND.ROW_PAIR, Detail: DetailOf(d, c, Decision.WHY.ROW_PAIR)),
            Decision.WHY.COL_COMPLETE => new Reason(KIND.COL_COMPLETE, Detail: DetailOf(d, c, Decision.WHY.COL_COMPLETE)),
            Decision.WHY.COL_START => new Reason(KIND.COL_START, Detail: DetailOf(d, c, Decision.WHY.COL_START)),
            Decision.WHY.ROW_GAP => new Reason(KIND.ROW_GAP, r, DetailOf(d, r, Decision.WHY.ROW_GAP)),
            Decision.WHY.COL_SPOIL => new Reason(KIND.COL_SPOIL, r, DetailOf(d, r, Decision.WHY.COL_SPOIL)),
            _ => BaseReason(d, c),
        };
    }

    /// <summary>
    /// What pulled a cell's rating down, for a discard: the largest penalty on the best kept cell, or null.
    /// Cell is that cell.
    /// </summary>
    public static Reason? Penalty(Decision d)
    {
        if (d.Kept.Count == 0) return null;
        int best = d.Kept[0];
        foreach (var k in d.Kept)
            if (d.Final[k] > d.Final[best]) best = k;
        Decision.Factor? worst = null;
        foreach (var f in d.Factors)
            if (f.Cell == best && f.Amount < 0 && (worst == null || f.Amount < worst.Value.Amount)) worst = f;
        if (worst is not { } w) return null;
        return new Reason(w.Kind == Decision.WHY.ROW_GAP ? KIND.ROW_GAP : KIND.COL_SPOIL, best, w.Detail);
    }

    /// <summary>The causes compared, the weightier kinds first.</summary>
    private static readonly Decision.WHY[] Weighed =
    [
        Decision.WHY.ROW_COMPLETE, Decision.WHY.COL_COMPLETE, Decision.WHY.ROW_GAP, Decision.WHY.COL_SPOIL,
        Decision.WHY.ROW_PAIR, Decision.WHY.COL_START, Decision.WHY.EDGE,
    ];

    /// <summary>The base rank of a cell without the edge bonus, which is weighed on its own.</summary>
    private static float Rank(Decision d, int cell) => d.Base[cell] - d.Sum(cell, Decision.WHY.EDGE);

    private static Reason BaseReason(Decision d, int c)
    {
        if (d.Hand.IsStar) return new Reason(d.Base[c] > 0 ? KIND.STAR_SPOT : KIND.STAR_EDGE_ONLY);
        foreach (var f in d.Factors)
            if (f.Cell == c && f.Kind == Decision.WHY.KEEP_FREE) return new Reason(KIND.KEEP_FREE, Detail: f.Detail);
        return new Reason(KIND.EVEN_SPLIT);
    }

    /// <summary>The number or colour of the weightiest factor of a kind on a cell.</summary>
    private static int DetailOf(Decision d, int cell, Decision.WHY kind)
    {
        Decision.Factor? pick = null;
        foreach (var f in d.Factors)
            if (f.Cell == cell && f.Kind == kind && (pick == null || Math.Abs(f.Amount) > Math.Abs(pick.Value.Amount))) pick = f;
        return pick?.Detail ?? 0;
    }
}
