using System.Globalization;
using System.Text;

namespace Tavori.Game;

public static partial class Numbers
{
    /// <summary>Rating of a star by cell: corners 2, centre 3, edge middles 0.</summary>
    private static readonly float[] STAR_RATE = [2, 0, 2, 0, 3, 0, 2, 0, 2];

    /// <summary>
    /// Base rating of every candidate cell, inserted in candidate order into the empty <paramref name="rates"/>.
    /// A number ranks the cells by how evenly each splits the supply still to come between the candidates
    /// before and after it (3, 2, 1 for the best three, 0 for the rest); a star rates by position.
    /// </summary>
    public static void RateNumChk(int pn, Num num, List<int> inds, OrderedDictionary<int, float> rates)
    {
        int x = num.Number;
        if (x == NUM_KIND)
        {
            foreach (var i in inds) rates.Add(i, STAR_RATE[i]);
        }
        else
        {
            float l = NumCntLeft(pn, num, inds);
            float r = NumCntRight(pn, num, inds);
            int n = inds.Count;
            for (int i = 0; i < n; i++)
                rates.Add(inds[i], MathF.Abs(l / (i + 1) - r / (n - i)));

            // A lower raw value is better: leave cell 0 free for a 1, or cell 8 for a 13.
            if (x == 2 && Remaining(1) >= 3 && rates.ContainsKey(0) && rates.ContainsKey(1))
            {
                rates[1] -= 1;
                Trace("02 HOSEI : " + Dec(rates[1]));
                mNote?.Add(1, Decision.WHY.KEEP_FREE, 0, 1);
            }
            if (x == 12 && Remaining(13) >= 3 && rates.ContainsKey(7) && rates.ContainsKey(8))
            {
                rates[7] -= 1;
                Trace("12 HOSEI : " + Dec(rates[7]));
                mNote?.Add(7, Decision.WHY.KEEP_FREE, 0, 13);
            }

            var order = Ordered(rates, descending: false);
            for (int k = 0; k < order.Count; k++)
                rates[order[k]] = k < 3 ? 3 - k : 0;

            if (x == 1 && rates.ContainsKey(0))
            {
                rates[0] += 2;
                Trace("01 UP : " + Dec(rates[0]));
                mNote?.Add(0, Decision.WHY.EDGE, 2, 1);
            }
            if (x == 13 && rates.ContainsKey(8))
            {
                rates[8] += 2;
                Trace("13 UP : " + Dec(rates[8]));
                mNote?.Add(8, Decision.WHY.EDGE, 2, 13);
            }
        }

        Trace("INDS : " + string.Join(",", inds));
        PrintDic("PUT : ", rates);
    }

    /// <summary>
    /// Supply from the number below the candidates up to the tile's: the first non-star tile found walking
    /// down from just below the lowest candidate (cell 0 is never looked at) sets the low end, else 1.
    /// </summary>
    public static int NumCntLeft(int pn, Num num, List<int> inds)
    {
        var board = pNums[pn];
        int low = 1;
        for (int i = inds.Min() - 1; i >= 1; i--)
        {
            var t = board[i];
            if (t != null && t.Number != NUM_KIND)
            {
                low = t.Number;
                break;
            }
        }
        return SumRemaining(low, num.Number);
    }

    /// <summary>
    /// Supply from the tile's number up to the number above the candidates: the first non-star tile found
    /// walking up from just above the highest candidate (cell 8 is never looked at) sets the high end, else 13.
    /// </summary>
    public static int NumCntRight(int pn, Num num, List<int> inds)
    {
        var board = pNums[pn];
        int high = 13;
        for (int i = inds.Max() + 1; i <= PANEL_MAX - 2; i++)
        {
            var t = board[i];
            if (t != null && t.Number != NUM_KIND)
            {
                high = t.Number;
                break;
            }
        }
        return SumRemaining(num.Number, high);
    }

    private static int SumRemaining(int from, int to)
    {
        int sum = 0;
        for (int v = from; v <= to; v++) sum += Remaining(v);
        return sum;
    }

    /// <summary>
    /// Number rows: +3 for a cell that completes or extends a row of tiles matching the hand, +2 for the far
    /// cell of a pair just started, and -2 for covering the gap between two matching row mates that the
    /// supply could still join (whatever the hand holds).
    /// </summary>
    public static void BingoNumChk(int pn, Num num, OrderedDictionary<int, float> rates)
    {
        var board = pNums[pn];
        bool Open(int c) => board[c] == null && rates.ContainsKey(c);
        const Decision.WHY Complete = Decision.WHY.ROW_COMPLETE, Pair = Decision.WHY.ROW_PAIR;
        int row = 0;
        void Add(int c, float v, Decision.WHY why)
        {
            rates[c] += v;
            mNote?.Add(c, why, v, row);
        }

        for (int k = 0; k < PANEL_MAX; k++)
        {
            var t = board[k];
            if (num.IsNumEq(t))
            {
                int remain = Remaining(t!.Number);
                // The number the row would be of, for the explanation.
                row = num.Number != NUM_KIND ? num.Number : t.Number;
                bool noStar = num.Number != NUM_KIND && t.Number != NUM_KIND;
                bool MatchesBoth(Num? o) => o != null && o.IsNumEq(num) && o.IsNumEq(t);
                int col = k % 3;
                if (col != 1)
                {
                    int near = col == 0 ? k + 1 : k - 1;
                    int far = col == 0 ? k + 2 : k - 2;
                    if (Open(near))
                    {
                        if (MatchesBoth(board[far]))
                        {
                            Add(near, 3, Complete);
                        }
                        else if (remain > 0 && board[far] == null && noStar)
                        {
                            Add(near, 3, Pair);
                            if (rates.ContainsKey(far)) Add(far, 2, Pair);
                        }
                    }
                    else if (board[near] != null && Open(far) && MatchesBoth(board[near]))
                    {
                        Add(far, 3, Complete);
                    }
                }
                else
                {
                    int left = k - 1, right = k + 1;
                    if (Open(right))
                    {
                        if (MatchesBoth(board[left]))
                        {
                            Add(right, 3, Complete);
                        }
                        else if (remain > 0 && board[left] == null && noStar)
                        {
                            Add(right, 3, Pair);
                            if (rates.ContainsKey(left)) Add(left, 2, Pair);
                        }
                    }
                    else if (Open(left))
                    {
                        if (MatchesBoth(board[right]))
                            Add(left, 3, Complete);
                        else if (remain > 0 && board[right] == null && noStar)
                            Add(left, 3, Pair);
                    }
                }
            }
            else if (Open(k))
            {
                int first = k / 3 * 3;
                Num? a = board[k == first ? first + 1 : first];
                Num? b = board[k == first + 2 ? first + 1 : first + 2];
                if (a != null && b != null && a.IsNumEq(b) && (Remaining(a.Number) > 0 || Remaining(b.Number) > 0))
                {
                    row = a.Number != NUM_KIND ? a.Number : b.Number;
                    Add(k, -2, Decision.WHY.ROW_GAP);
                    Trace("NUM BINGO RATE DOWN : " + (k + 1));
                }
            }
        }
        PrintDic("NUM: ", rates);
    }

    /// <summary>
    /// Colour lines of colour <paramref name="col"/>: with one tile of it on a line, +2.1 (+1.1 on a diagonal)
    /// to the line's empty candidate cells; with two, +3.5, or -1.2 when <paramref name="opposite"/> (the hand
    /// has another colour and would spoil the line). Lines holding another colour are left alone.
    /// </summary>
    public static void BingoColChk(int pn, int col, OrderedDictionary<int, float> rates, bool opposite)
    {
        var board = pNums[pn];
        for (int i = 0; i < TBL_MULTI_LINE.Length; i++)
        {
            var line = TBL_MULTI_LINE[i];
            int m = 0;
            bool other = false;
            foreach (var c in line)
            {
                if (board[c] is not { } t) continue;
                if (t.Color != col) other = true;
                m++;
            }
            if (other) continue;

            float add = m switch
            {
                1 when !opposite => i == 0 || i == 4 ? 1.1f : 2.1f,
                2 => opposite ? -1.2f : 3.5f,
                _ => 0f,
            };
            if (add == 0f) continue;
            var why = m == 1 ? Decision.WHY.COL_START : opposite ? Decision.WHY.COL_SPOIL : Decision.WHY.COL_COMPLETE;
            foreach (var c in line)
                if (board[c] == null && rates.ContainsKey(c))
                {
                    rates[c] += add;
                    mNote?.Add(c, why, add, col);
                }
        }
        PrintDic("COL: ", rates);
    }

    /// <summary>Appends <paramref name="title"/> and the entries by rating descending (ties in table order) as "cell:rating".</summary>
    public static void PrintDic(string title, OrderedDictionary<int, float> rates)
    {
        var sb = new StringBuilder(title);
        bool first = true;
        foreach (var cell in Ordered(rates, descending: true))
        {
            if (!first) sb.Append(' ');
            first = false;
            sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}:{1:0.0}", cell, rates[cell]));
        }
        Trace(sb.ToString());
    }

    /// <summary>The table's cells sorted by rating; equal ratings keep table order.</summary>
    private static List<int> Ordered(OrderedDictionary<int, float> rates, bool descending)
    {
        var entries = new List<(int cell, float rate, int pos)>(rates.Count);
        foreach (var (cell, rate) in rates) entries.Add((cell, rate, entries.Count));
        entries.Sort((a, b) =>
        {
            int c = descending ? b.rate.CompareTo(a.rate) : a.rate.CompareTo(b.rate);
            return c != 0 ? c : a.pos.CompareTo(b.pos);
        });
        return entries.ConvertAll(e => e.cell);
    }
}
