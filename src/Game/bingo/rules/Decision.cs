namespace Tavori.Game;

/// <summary>
/// What one <see cref="Numbers.Logic"/> call weighed, kept beside the trace so the choice can be explained
/// afterwards without deciding again: the board it saw, the base rating of every legal cell, the cells kept,
/// each bonus and penalty with its cause, the final ratings, the threshold and the answer. Play never reads it.
/// </summary>
public sealed class Decision
{
    /// <summary>The cause of a bonus or penalty on a cell.</summary>
    public enum WHY
    {
        /// <summary>+2 for a 1 on the first cell or a 13 on the last.</summary>
        EDGE,
        /// <summary>A 2 (12) rated up next to cell 0 (8), which stays free for a 1 (13); amount 0, the rank carries it.</summary>
        KEEP_FREE,
        /// <summary>+3: the third tile of a number row.</summary>
        ROW_COMPLETE,
        /// <summary>+3 or +2: starts a pair towards a number row.</summary>
        ROW_PAIR,
        /// <summary>-2: the gap between two matching row mates that the supply could still join.</summary>
        ROW_GAP,
        /// <summary>+3.5: the third tile of a colour line.</summary>
        COL_COMPLETE,
        /// <summary>+2.1 (+1.1 on a diagonal): a second tile on a line of one colour.</summary>
        COL_START,
        /// <summary>-1.2: another colour on a line that holds two tiles of one colour.</summary>
        COL_SPOIL,
    }

    /// <summary>One bonus or penalty: the cell, its cause, the amount, and the number (rows) or colour (lines) concerned.</summary>
    public readonly record struct Factor(int Cell, WHY Kind, float Amount, int Detail);

    public int Player { get; }
    public int Level { get; }
    public Face Hand { get; }
    /// <summary>The deciding player's board and the other board, as they were.</summary>
    public Face?[] Own { get; }
    public Face?[] Other { get; }
    /// <summary>The deciding player's discard allowance.</summary>
    public int Allowance { get; }

    /// <summary>The legal cells, ascending.</summary>
    public List<int> Cands { get; } = new();
    /// <summary>Per cell, the base rating (rank 3, 2, 1, 0, the edge bonus included; a star's position rating); NaN off the candidates.</summary>
    public float[] Base { get; } = Filled();
    /// <summary>The cells kept after the cut, best first.</summary>
    public List<int> Kept { get; } = new();
    /// <summary>The kept cells were given random ratings.</summary>
    public bool Random { get; internal set; }
    /// <summary>Per cell, the rating the choice was made on; NaN off the kept cells.</summary>
    public float[] Final { get; } = Filled();
    public List<Factor> Factors { get; } = new();
    /// <summary>The lowest rating that is placed (a star is placed whatever it rates); NaN when no cell was legal.</summary>
    public float Threshold { get; internal set; } = float.NaN;
    /// <summary>0: discard; k in 1..9: cell k - 1.</summary>
    public int Answer { get; internal set; }
    public float RateVal { get; internal set; }

    internal Decision(int player, int level, Face hand, Face?[] own, Face?[] other, int allowance)
    {
        Player = player;
        Level = level;
        Hand = hand;
        Own = own;
        Other = other;
        Allowance = allowance;
    }

    /// <summary>The chosen cell, or -1 for a discard.</summary>
    public int Cell => Answer - 1;

    /// <summary>The sum of the amounts of one cause on a cell.</summary>
    public float Sum(int cell, WHY kind)
    {
        float s = 0;
        foreach (var f in Factors)
            if (f.Cell == cell && f.Kind == kind) s += f.Amount;
        return s;
    }

    internal void Add(int cell, WHY kind, float amount, int detail) => Factors.Add(new Factor(cell, kind, amount, detail));

    private static float[] Filled()
    {
        var a = new float[Numbers.PANEL_MAX];
        Array.Fill(a, float.NaN);
        return a;
    }
}
