namespace Tavori.Game.Tests.Solitaire;

/// <summary>
/// A small best-first FreeCell solver over single-card moves, for scripting a whole game through the
/// screen. Cards are codes colour × 100 + number, columns deepest first.
/// </summary>
public sealed class Solver
{
    public enum Dest { ToHome, ToColumn, ToFree }

    /// <summary>One move: the card and where it goes (column or free-cell index; ignored for home).</summary>
    public readonly record struct Move(int Card, Dest To, int Index);

    private sealed class State
    {
        public readonly List<int>[] Cols;
        public readonly int[] Free;
        public readonly int[] Home = new int[4];   // top number by colour

        public State(List<int>[] cols, int[] free)
        {
            Cols = cols;
            Free = free;
        }

        public State Clone()
        {
            var s = new State(Cols.Select(c => new List<int>(c)).ToArray(), (int[])Free.Clone());
            Array.Copy(Home, s.Home, 4);
            return s;
        }

        public int HomeCount => Home.Sum();

        public string Key()
        {
            var cols = Cols.Select(c => string.Join(",", c)).Order(StringComparer.Ordinal);
            return string.Join("|", cols) + "#" + string.Join(",", Free.Order()) + "#" + string.Join(",", Home);
        }
    }

    private static int Num(int code) => code % 100;
    private static int Col(int code) => code / 100;
    private static bool Fits(int card, int onto) => Num(onto) == Num(card) + 1 && ((Col(onto) ^ Col(card)) & 1) == 1;

    private static IEnumerable<Move> Moves(State s)
    {
        // Sources: column tops and free cells.
        var sources = new List<(int card, int col, int free)>();
        for (int i = 0; i < 8; i++) if (s.Cols[i].Count > 0) sources.Add((s.Cols[i][^1], i, -1));
        for (int i = 0; i < 4; i++) if (s.Free[i] != 0) sources.Add((s.Free[i], -1, i));
        foreach (var (card, col, _) in sources)
            if (s.Home[Col(card)] == Num(card) - 1) yield return new Move(card, Dest.ToHome, 0);
        foreach (var (card, col, free) in sources)
        {
            bool emptyTried = false;
            for (int j = 0; j < 8; j++)
            {
                if (j == col) continue;
                var dest = s.Cols[j];
                if (dest.Count == 0)
                {
                    // One empty column stands for all; a lone card gains nothing from moving to one.
                    if (emptyTried || (col >= 0 && s.Cols[col].Count == 1)) continue;
                    emptyTried = true;
                    yield return new Move(card, Dest.ToColumn, j);
                }
                else if (Fits(card, dest[^1])) yield return new Move(card, Dest.ToColumn, j);
            }
            if (free < 0)
            {
                int f = Array.IndexOf(s.Free, 0);
                if (f >= 0) yield return new Move(card, Dest.ToFree, f);
            }
        }
    }

    private static void Apply(State s, Move m)
    {
        int ci = Array.FindIndex(s.Cols, c => c.Count > 0 && c[^1] == m.Card);
        if (ci >= 0) s.Cols[ci].RemoveAt(s.Cols[ci].Count - 1);
        else s.Free[Array.IndexOf(s.Free, m.Card)] = 0;
        switch (m.To)
        {
            case Dest.ToHome: s.Home[Col(m.Card)] = Num(m.Card); break;
            case Dest.ToColumn: s.Cols[m.Index].Add(m.Card); break;
            case Dest.ToFree: s.Free[m.Index] = m.Card; break;
        }
    }

    // Lower is better: cards still out, cards buried above lower ones of their column, used free cells.
    private static int Cost(State s)
    {
        int cost = (52 - s.HomeCount) * 4;
        foreach (var c in s.Cols)
        {
            int min = 99;
            foreach (var card in c)
            {
                if (Num(card) > min) cost += 3;
                min = Math.Min(min, Num(card));
            }
        }
        cost += s.Free.Count(f => f != 0) * 2;
        return cost;
    }

    /// <summary>A sequence of moves that clears the deal, or null within the node budget.</summary>
    public static List<Move>? Solve(IReadOnlyList<IReadOnlyList<int>> columns, int budget = 200_000)
    {
        var start = new State(columns.Select(c => c.ToList()).ToArray(), new int[4]);
        var queue = new PriorityQueue<(State s, List<Move> path), int>();
        var seen = new HashSet<string> { start.Key() };
        queue.Enqueue((start, new List<Move>()), Cost(start));
        while (queue.Count > 0 && budget-- > 0)
        {
            var (s, path) = queue.Dequeue();
            if (s.HomeCount == 52) return path;
            foreach (var m in Moves(s))
            {
                var n = s.Clone();
                Apply(n, m);
                if (!seen.Add(n.Key())) continue;
                var p = new List<Move>(path) { m };
                queue.Enqueue((n, p), Cost(n) + p.Count / 4);
            }
        }
        return null;
    }
}
