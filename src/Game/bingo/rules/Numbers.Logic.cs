namespace Tavori.Game;

public static partial class Numbers
{
    /// <summary>Discard threshold while the game is open, and when it is nearly over (the opponent about to finish, or one discard left).</summary>
    private const float TRASH_RATE = 2f;
    private const float TRASH_RATE_LAST = -10f;

    /// <summary>
    /// The computer's decision for player <paramref name="pn"/> holding <paramref name="num"/> at strength
    /// <paramref name="level"/> (0..4): 0 to discard, k in 1..9 to place on cell k - 1. Rewrites the trace;
    /// changes nothing else.
    /// </summary>
    /// <param name="rateVal">The winning rating, or 0 for a discard.</param>
    public static int Logic(int pn, Num num, out float rateVal, int level)
    {
        var note = new Decision(pn, level, Face.Of(num), Face.Of(pNums[pn]), Face.Of(pNums[1 - pn]), pTrashCnt[pn]);
        pDecision = note;
        mNote = note;
        try
        {
            int answer = Decide(pn, num, out rateVal, level, note);
            note.Answer = answer;
            note.RateVal = rateVal;
            return answer;
        }
        finally
        {
            mNote = null;
        }
    }

    private static int Decide(int pn, Num num, out float rateVal, int level, Decision note)
    {
        var rates = new OrderedDictionary<int, float>();
        rateVal = 0;
        mDebugStr = "";

        var cands = PutChk(pn, num);
        note.Cands.AddRange(cands);
        if (cands.Count == 0)
        {
            Trace("TRASH");
            return 0;
        }

        float threshold = EmptyCells(1 - pn) < 2 || pTrashCnt[pn] <= 1 ? TRASH_RATE_LAST : TRASH_RATE;
        note.Threshold = threshold;

        RateNumChk(pn, num, cands, rates);
        foreach (var (cell, rate) in rates) note.Base[cell] = rate;

        var kept = Ordered(rates, descending: true);
        var keptRates = kept.ConvertAll(c => rates[c]);
        rates.Clear();
        for (int i = 0; i < kept.Count && i < 3; i++) rates.Add(kept[i], keptRates[i]);
        PrintDic("CUT:", rates);
        note.Kept.AddRange(rates.Keys);

        int x = num.Number;
        if (level <= 1 && x != 1 && x != 13)
        {
            var rnd = App.Host.Random;
            for (int i = 0; i < rates.Count; i++) rates.SetAt(i, rnd.Range(2f, 8f));
            PrintDic("RAND:", rates);
            note.Random = true;
        }

        if (level >= 3)
        {
            BingoNumChk(pn, num, rates);
            if (level >= 4)
                for (int c = 0; c < NUM_COL; c++)
                    BingoColChk(pn, c, rates, c != num.Color);
        }

        foreach (var (cell, rate) in rates) note.Final[cell] = rate;

        var (bestCell, bestRate) = rates.GetAt(0);
        for (int i = 1; i < rates.Count; i++)
        {
            var (cell, rate) = rates.GetAt(i);
            if (rate > bestRate) (bestCell, bestRate) = (cell, rate);
        }

        if (bestRate >= threshold || x == NUM_KIND)
        {
            rateVal = bestRate;
            return bestCell + 1;
        }
        Trace("TRASH");
        return 0;
    }

    /// <summary>What the last <see cref="Logic"/> call weighed; each call replaces it.</summary>
    public static Decision? pDecision;
    /// <summary>The record the rating steps add their bonuses to while <see cref="Logic"/> runs; null otherwise.</summary>
    private static Decision? mNote;

    /// <summary>
    /// Debug display text. For player 1 (index 1): the last decision's trace. For the person: how the
    /// opponent would rate cell <paramref name="id"/> for the tile in play, once per cell entered.
    /// </summary>
    public static string DebugTxt(int pn, int id)
    {
        if (pn == 1)
        {
            mDebugID = -1;
            return mDebugStr;
        }
        if (id == mDebugID || pCurrNum == null) return "Not Different";

        var cands = PutChk(pn, pCurrNum);
        int index = cands.IndexOf(id);
        if (index < 0)
        {
            mDebugID = -1;
            return "Not Put";
        }

        int a = NumCntLeft(pn, pCurrNum, cands);
        int b = NumCntRight(pn, pCurrNum, cands);
        int size = cands.Count;
        int r = Logic(pn, pCurrNum, out _, 2);
        float smallR = (float)a / (index + 1);
        float bigR = (float)b / (size - index);

        var text = "IndN:" + index + "\nsmallN:" + a + " , bigN:" + b
            + "\nsmallR:" + Dec(smallR) + " , bigR:" + Dec(bigR)
            + "\nSa:  " + Dec(MathF.Abs(smallR - bigR))
            + "\nLOG: " + r + "\n" + mDebugStr;
        mDebugID = id;
        return text;
    }

    private static int EmptyCells(int pn)
    {
        int n = 0;
        foreach (var t in pNums[pn])
            if (t == null) n++;
        return n;
    }
}
