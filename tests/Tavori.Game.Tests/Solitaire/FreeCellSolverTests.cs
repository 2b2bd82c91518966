using Tavori.Engine;

namespace Tavori.Game.Tests.Solitaire;

public class FreeCellSolverTests
{
    private static FreeCellPosition Classic(int deal) => new(FreeCellDeal.Classic(deal).Cards());

    /// <summary>Plays the moves on a copy; every one must be allowed where it is made.</summary>
    private static FreeCellPosition Replay(FreeCellPosition start, IReadOnlyList<FreeCellMove> moves)
    {
        var p = start.Clone();
        for (int i = 0; i < moves.Count; i++)
        {
            Assert.True(p.IsLegal(moves[i]), $"move {i} ({moves[i]}) is not allowed in {p}");
            p.Apply(moves[i]);
        }
        return p;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(617)]
    [InlineData(3681)]      // among the deals that take the search longest
    [InlineData(26709)]     // misleads one of the estimates for millions of positions
    [InlineData(31465)]
    [InlineData(1_000_000)]
    public void Classic_deals_are_solved_by_moves_the_rules_allow(int deal)
    {
        var start = Classic(deal);
        var r = new FreeCellSolver().Solve(start);
        Assert.Equal(SolverVerdict.Solvable, r.Verdict);
        Assert.True(Replay(start, r.Moves).Cleared);
        Assert.True(r.Positions > 0);
    }

    [Fact]
    public void A_sample_of_classic_deals_is_solved_and_each_solution_clears_the_table()
    {
        var solver = new FreeCellSolver();
        for (int deal = 2; deal <= 30_000; deal += 997)
        {
            var start = Classic(deal);
            var r = solver.Solve(start);
            Assert.Equal(SolverVerdict.Solvable, r.Verdict);
            Assert.True(Replay(start, r.Moves).Cleared, $"deal {deal}");
        }
    }

    [Theory]
    [InlineData(617)]
    [InlineData(26709)]
    public void A_solution_played_through_the_table_clears_it(int deal)
    {
        var t = FreeCellTable.Start(seed: 3);
        t.Fc.ChooseDeal(FreeCellDeal.Classic(deal));
        t.Settle();
        var r = new FreeCellSolver().Solve(t.Fc.CurrentPosition());
        Assert.Equal(SolverVerdict.Solvable, r.Verdict);
        for (int i = 0; i < r.Moves.Count; i++)
        {
            var m = r.Moves[i];
            Assert.True(t.Fc.PlayMove(m, FreeCell.AUTO_MOVE_TIME), $"move {i} ({m}) refused by the table");
            t.Settle();
            var card = t.Fc.mAllNums[m.Card / 100 * 13 + m.Card % 100 - 1];
            Assert.Equal("cfh"[m.ToArea] + m.ToSlot.ToString(), t.Where(card));
            Assert.Equal((i + 1).ToString(), t.Game.Text("MoveCount"));
        }
        Assert.True(t.Fc.mGameOver);
        Assert.All(t.Fc.mAllNums, n => Assert.Equal(FreeCell.AREA_HOME, n.Area));
        t.Game.RunUntil(() => t.Fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying);
    }

    [Fact]
    public void Deal_11982_is_proved_unsolvable()
    {
        var r = new FreeCellSolver().Solve(Classic(11982));
        Assert.Equal(SolverVerdict.Unsolvable, r.Verdict);
        Assert.Empty(r.Moves);
    }

    [Fact]
    public void Without_enough_budget_or_once_cancelled_there_is_no_verdict()
    {
        var solver = new FreeCellSolver();
        var small = solver.Solve(Classic(3681), maxPositions: 500);
        Assert.Equal(SolverVerdict.Unknown, small.Verdict);
        Assert.Empty(small.Moves);
        Assert.True(small.Positions <= 500);

        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.Equal(SolverVerdict.Unknown, solver.Solve(Classic(11982), cancel: cancel.Token).Verdict);

        // The same solver goes on to answer the next position in full.
        Assert.Equal(SolverVerdict.Unsolvable, solver.Solve(Classic(11982)).Verdict);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Positions_in_play_are_solved_from_where_they_stand(int freeCells)
    {
        var solver = new FreeCellSolver();
        var rnd = new Random(100 + freeCells);
        var seen = new Dictionary<SolverVerdict, int>();
        for (int i = 0; i < 30; i++)
        {
            var start = RandomPlay(Classic(rnd.Next(1, 32001)), rnd, rnd.Next(0, 40), freeCells);
            var r = solver.Solve(start, maxPositions: 200_000);
            if (r.Verdict == SolverVerdict.Solvable) Assert.True(Replay(start, r.Moves).Cleared);
            seen[r.Verdict] = seen.GetValueOrDefault(r.Verdict) + 1;
        }
        Assert.True(seen.GetValueOrDefault(SolverVerdict.Solvable) > 0, string.Join(", ", seen));
    }

    [Fact]
    public void A_cleared_table_is_solved_with_no_moves_and_too_few_home_cells_can_never_be()
    {
        var cleared = new FreeCellPosition(Enumerable.Range(0, 8).Select(_ => Array.Empty<int>()));
        for (int c = 0; c < 4; c++) cleared.Home[c].AddRange(Enumerable.Range(1, 13).Select(n => c * 100 + n));
        var r = new FreeCellSolver().Solve(cleared);
        Assert.Equal((SolverVerdict.Solvable, 0), (r.Verdict, r.Moves.Count));

        var three = new FreeCellPosition(FreeCellDeal.Classic(1).Cards(), freeCells: 4, homeCells: 3);
        Assert.Equal(SolverVerdict.Unsolvable, new FreeCellSolver().Solve(three).Verdict);
    }

    /// <summary>The picture of <see cref="FreeCellPosition.ToString"/> read back; as many free cells as "f" lists.</summary>
    private static FreeCellPosition Parse(string picture)
    {
        var parts = picture.Split('|', StringSplitOptions.TrimEntries);
        static int Card(string nc) => int.Parse(nc.Split('/')[1]) * 100 + int.Parse(nc.Split('/')[0]);
        string[] Items(string key) => parts.Single(x => x.StartsWith(key + ":"))[(key.Length + 1)..]
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var free = Items("f");
        var home = Items("h");
        var p = new FreeCellPosition(Enumerable.Range(0, 8).Select(c =>
            parts.FirstOrDefault(x => x.StartsWith($"{c}:")) is { } col ? col[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Card) : []),
            free.Length, home.Length);
        for (int i = 0; i < free.Length; i++) p.Free[i] = free[i] == "-" ? 0 : Card(free[i]);
        for (int i = 0; i < home.Length; i++)
            if (home[i] != "-")
                p.Home[i].AddRange(Enumerable.Range(1, Card(home[i]) % 100).Select(n => Card(home[i]) / 100 * 100 + n));
        return p;
    }

    // A card may go home by itself only when no card left out can still need it on the table: these end games
    // are lost when a card goes home as soon as the cards that could lie on it could go home themselves.
    [Theory]
    [InlineData("0: 5/0 13/0 13/1 | 1: 6/0 12/2 | 2: 7/0 13/2 | 3: 8/0 | 4: 9/0 | 5: 10/0 | 6: 11/0 | 7: 12/1 12/0 | f: | h: 4/0 11/1 11/2 13/3")]
    [InlineData("0: 2/3 12/3 11/3 13/3 | 1: 5/2 8/0 9/0 6/1 7/3 8/3 | 2: 6/2 5/3 8/1 7/2 10/2 12/1 11/0 | 3: 3/3 10/1 9/3 11/1 12/2 13/2 | 4: 6/3 8/2 7/1 10/0 9/1 13/0 13/1 | 5: 5/0 | 6: 7/0 5/1 6/0 9/2 11/2 | 7: 4/3 10/3 12/0 | f: | h: 4/0 4/1 4/2 1/3")]
    public void End_games_that_need_a_card_kept_on_the_table_are_solved(string picture)
    {
        var p = Parse(picture);
        Assert.Equal(picture, p.ToString());
        var r = new FreeCellSolver().Solve(p);
        Assert.Equal(SolverVerdict.Solvable, r.Verdict);
        Assert.True(Replay(p, r.Moves).Cleared);
    }

    // ---- the solver against a plain search of every position ----

    /// <summary>Every move of one card the rules allow, to every slot.</summary>
    private static IEnumerable<FreeCellMove> SingleCardMoves(FreeCellPosition p)
    {
        var sources = new List<(int card, int area, int slot)>();
        for (int c = 0; c < p.Columns.Length; c++)
            if (p.Columns[c].Count > 0) sources.Add((p.Columns[c][^1], FreeCell.AREA_COLUMN, c));
        for (int f = 0; f < p.Free.Length; f++)
            if (p.Free[f] != 0) sources.Add((p.Free[f], FreeCell.AREA_FREE, f));
        foreach (var (card, area, slot) in sources)
        {
            for (int c = 0; c < p.Columns.Length; c++) yield return new FreeCellMove(card, 1, area, slot, FreeCell.AREA_COLUMN, c);
            for (int f = 0; f < p.Free.Length; f++) yield return new FreeCellMove(card, 1, area, slot, FreeCell.AREA_FREE, f);
            for (int h = 0; h < p.Home.Length; h++) yield return new FreeCellMove(card, 1, area, slot, FreeCell.AREA_HOME, h);
        }
    }

    private static string Key(FreeCellPosition p) =>
        string.Join("|", p.Columns.Select(c => string.Join(",", c)).Order(StringComparer.Ordinal)) + "#"
        + string.Join(",", p.Free.Order()) + "#" + string.Join(",", p.Home.Select(h => h.Count).Order());

    /// <summary>Depth-first over every position one-card moves reach, with nothing pruned; null past the limit.</summary>
    private static bool? PlainVerdict(FreeCellPosition start, int limit)
    {
        var seen = new HashSet<string> { Key(start) };
        var stack = new Stack<FreeCellPosition>();
        stack.Push(start);
        while (stack.Count > 0)
        {
            var p = stack.Pop();
            if (p.Cleared) return true;
            foreach (var m in SingleCardMoves(p))
            {
                if (!p.IsLegal(m)) continue;
                var q = p.Clone();
                q.Apply(m);
                if (!seen.Add(Key(q))) continue;
                if (seen.Count > limit) return null;
                stack.Push(q);
            }
        }
        return false;
    }

    /// <summary>
    /// An end game: each suit home up to a random card, the rest dealt over the columns (often onto a card
    /// they fit, so runs form) and into some of the free cells. A <paramref name="shuffle"/> below 13 deals
    /// the low cards first, so they lie buried under the high ones.
    /// </summary>
    private static FreeCellPosition EndGame(Random rnd, int freeCells, int homeMin, int shuffle = 13, int emptyColumns = 0)
    {
        int used = 8 - emptyColumns;
        var p = new FreeCellPosition(Enumerable.Range(0, 8).Select(_ => Array.Empty<int>()), freeCells);
        var rest = new List<int>();
        for (int c = 0; c < 4; c++)
        {
            int home = rnd.Next(homeMin, 14);
            p.Home[c].AddRange(Enumerable.Range(1, home).Select(n => c * 100 + n));
            rest.AddRange(Enumerable.Range(home + 1, 13 - home).Select(n => c * 100 + n));
        }
        int dealt = 0;
        foreach (int card in rest.OrderBy(c => c % 100 + rnd.Next(shuffle)))
        {
            // The first cards start every column, so the end game has no empty column to begin with.
            if (dealt < used)
            {
                p.Columns[dealt++].Add(card);
                continue;
            }
            int free = Array.IndexOf(p.Free, 0);
            if (free >= 0 && rnd.Next(6) == 0)
            {
                p.Free[free] = card;
                continue;
            }
            var fits = Enumerable.Range(0, used).Where(c => p.Columns[c].Count > 0 && p.Columns[c][^1] % 100 == card % 100 + 1
                && FreeCell.IsOtherGroup(p.Columns[c][^1] / 100, card / 100)).ToList();
            int col = fits.Count > 0 && rnd.Next(2) == 0 ? fits[rnd.Next(fits.Count)] : rnd.Next(used);
            p.Columns[col].Add(card);
        }
        return p;
    }

    [Theory]
    [InlineData(0, 6, 13)]
    [InlineData(0, 4, 4)]
    [InlineData(0, 2, 6)]
    [InlineData(1, 4, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 3, 1)]
    public void Verdicts_agree_with_a_plain_search_of_every_reachable_position(int freeCells, int homeMin, int shuffle)
    {
        // Solutions prove themselves when replayed; a position called unsolvable is searched again in
        // full, without the solver's shortcuts (those too big for that are passed over).
        var solver = new FreeCellSolver();
        var rnd = new Random(freeCells * 31 + homeMin * 7 + shuffle);
        int solvable = 0, unsolvable = 0, tooBig = 0;
        for (int i = 0; i < 3000 && (solvable < 8 || unsolvable < 8); i++)
        {
            var p = EndGame(rnd, freeCells, homeMin, shuffle);
            var r = solver.Solve(p);
            Assert.NotEqual(SolverVerdict.Unknown, r.Verdict);
            if (r.Verdict == SolverVerdict.Solvable)
            {
                Assert.True(Replay(p, r.Moves).Cleared);
                solvable++;
            }
            else if (unsolvable < 8)
            {
                bool? plain = PlainVerdict(p, 150_000);
                if (plain is null) tooBig++;
                else
                {
                    Assert.False(plain.Value, $"called unsolvable, yet a plain search clears {p}");
                    unsolvable++;
                }
            }
        }
        Assert.True(solvable >= 8 && unsolvable >= 8, $"{solvable} solvable, {unsolvable} unsolvable, {tooBig} too big to check");
    }

    /// <summary>A position reached by random moves the rules allow; the free cells beyond the count are dropped first.</summary>
    private static FreeCellPosition RandomPlay(FreeCellPosition deal, Random rnd, int moves, int freeCells = 4)
    {
        var p = new FreeCellPosition(deal.Columns, freeCells);
        for (int i = 0; i < moves; i++)
        {
            var legal = SingleCardMoves(p).Where(p.IsLegal).ToList();
            // Runs as well: every column's top cards onto every column.
            for (int c = 0; c < 8; c++)
                for (int n = 2; n <= p.Columns[c].Count; n++)
                    for (int d = 0; d < 8; d++)
                    {
                        var m = new FreeCellMove(p.Columns[c][^n], n, FreeCell.AREA_COLUMN, c, FreeCell.AREA_COLUMN, d);
                        if (p.IsLegal(m)) legal.Add(m);
                    }
            if (legal.Count == 0) break;
            p.Apply(legal[rnd.Next(legal.Count)]);
        }
        return p;
    }

    // ---- the rules: the solver's copy against the table's own ----

    /// <summary>Every run a player could try to move (each column's top cards, each free cell's card) to every slot.</summary>
    private static IEnumerable<FreeCellMove> EveryAttempt(FreeCellPosition p)
    {
        for (int area = 0; area < 2; area++)
        {
            int slots = area == 0 ? p.Columns.Length : p.Free.Length;
            for (int s = 0; s < slots; s++)
            {
                int height = area == 0 ? p.Columns[s].Count : p.Free[s] != 0 ? 1 : 0;
                for (int n = 1; n <= height; n++)
                {
                    int card = area == 0 ? p.Columns[s][^n] : p.Free[s];
                    for (int to = 0; to < 3; to++)
                    {
                        int toSlots = to == 0 ? p.Columns.Length : to == 1 ? p.Free.Length : p.Home.Length;
                        for (int t = 0; t < toSlots; t++)
                            yield return new FreeCellMove(card, n, area, s, to, t);
                    }
                }
            }
        }
    }

    [Fact]
    public void The_rules_the_solver_plays_by_are_the_tables_own()
    {
        var t = FreeCellTable.Start(seed: 8);
        var rnd = new Random(8);
        int allowed = 0, refused = 0;
        for (int i = 0; i < 24; i++)
        {
            // Empty columns and free cells in every number, so every limit of a run is met.
            var p = i % 3 == 0 ? RandomPlay(Classic(rnd.Next(1, 32001)), rnd, rnd.Next(10, 80))
                : EndGame(rnd, 4, rnd.Next(0, 6), emptyColumns: i % 4);
            for (int f = 0; f < i % 5 && Array.IndexOf(p.Free, 0) is int cell and >= 0; f++)
                if (p.Columns.MaxBy(c => c.Count) is { Count: > 2 } tall) { p.Free[cell] = tall[^1]; tall.RemoveAt(tall.Count - 1); }
            t.Arrange(p.ToString());
            Assert.Equal(p.ToString(), t.Fc.CurrentPosition().ToString());
            foreach (var m in EveryAttempt(p))
            {
                var num = t.Fc.mAllNums[m.Card / 100 * 13 + m.Card % 100 - 1];
                bool table = num.Active && !(m.FromArea == m.ToArea && m.FromSlot == m.ToSlot)
                    && t.Fc.Accepts(m.ToArea, t.Slot(m.ToArea, m.ToSlot), num, m.Count);
                Assert.True(table == p.IsLegal(m), $"{m} in {p}: the table says {table}");
                if (table) allowed++; else refused++;
            }
        }
        Assert.True(allowed > 100 && refused > 100);
    }

    [Fact]
    public void The_solver_tries_every_move_the_table_allows_and_no_other()
    {
        var solver = new FreeCellSolver();
        var rnd = new Random(21);
        for (int i = 0; i < 150; i++)
        {
            var p = i % 3 == 0 ? EndGame(rnd, rnd.Next(0, 5), rnd.Next(0, 9), emptyColumns: rnd.Next(0, 4))
                : RandomPlay(Classic(rnd.Next(1, 32001)), rnd, rnd.Next(0, 80), rnd.Next(0, 5));
            var tried = solver.MovesFrom(p).ToHashSet();
            int firstEmpty = Array.FindIndex(p.Columns, c => c.Count == 0);
            int firstFree = Array.IndexOf(p.Free, 0);
            int emptyColumns = p.EmptyColumns;
            foreach (var m in EveryAttempt(p))
            {
                // A run too long for one move goes in several: the solver may try it, through free cells and
                // empty columns other than the one it goes to.
                bool toEmpty = m.ToArea == FreeCell.AREA_COLUMN && p.Columns[m.ToSlot].Count == 0;
                int reach = (p.EmptyFree + 1) << (emptyColumns - (toEmpty ? 1 : 0));
                bool inSequence = m.FromArea == FreeCell.AREA_FREE || InSequence(p, m);
                bool legal = p.IsLegal(m);
                bool super = !legal && inSequence && m.Count <= reach && m.FromArea == FreeCell.AREA_COLUMN
                    && m.ToArea == FreeCell.AREA_COLUMN && m.FromSlot != m.ToSlot && Fits(p, m);
                // Moves that change nothing but the order of the piles are tried once: into the first empty
                // column and free cell only, never a free cell's card to another free cell, never a whole
                // column into an empty one; home to the first cell that takes the card, as a tap puts it.
                bool same = (m.ToArea == FreeCell.AREA_COLUMN && toEmpty && m.ToSlot != firstEmpty)
                    || (m.ToArea == FreeCell.AREA_FREE && (m.ToSlot != firstFree || m.FromArea == FreeCell.AREA_FREE))
                    || (toEmpty && m.FromArea == FreeCell.AREA_COLUMN && m.Count == p.Columns[m.FromSlot].Count)
                    || (m.ToArea == FreeCell.AREA_HOME && m.ToSlot != FirstHome(p, m.Card));
                bool expected = (legal || super) && !same;
                Assert.True(expected == tried.Contains(m), $"{m} in {p}: expected {(expected ? "tried" : "not tried")}");
            }
            Assert.All(tried, m => Assert.Contains(m, EveryAttempt(p)));
        }
    }

    private static bool InSequence(FreeCellPosition p, FreeCellMove m)
    {
        var col = p.Columns[m.FromSlot];
        for (int i = col.Count - m.Count + 1; i < col.Count; i++)
            if (col[i] % 100 + 1 != col[i - 1] % 100 || !FreeCell.IsOtherGroup(col[i] / 100, col[i - 1] / 100)) return false;
        return true;
    }

    private static bool Fits(FreeCellPosition p, FreeCellMove m)
    {
        var dest = p.Columns[m.ToSlot];
        return dest.Count == 0 || (dest[^1] % 100 == m.Card % 100 + 1 && FreeCell.IsOtherGroup(dest[^1] / 100, m.Card / 100));
    }

    private static int FirstHome(FreeCellPosition p, int card)
    {
        for (int h = 0; h < p.Home.Length; h++)
        {
            var pile = p.Home[h];
            if (pile.Count == 0 ? card % 100 == 1 : pile[^1] / 100 == card / 100 && pile[^1] % 100 + 1 == card % 100) return h;
        }
        return -1;
    }
}
