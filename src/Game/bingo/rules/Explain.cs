/*
 * Turns recorded decisions into sentences and overlay marks. Turn, Hint and Marks are the entry
 * points: they read an OpponentTurn, HintNote or OpponentStep and choose which case applies,
 * mostly by whether a decision exists, had legal cells, or was random. Reason supplies the cause
 * of a placement or penalty, and ReasonText maps it to a clause. The wording itself sits in
 * Phrases, with one subclass per language, so the choice of case is shared and the two languages
 * differ only in text.
 */
using System.Globalization;

namespace Tavori.Game;

/// <summary>
/// Plain words for what the computer did and why, and for the hint, in English or Japanese. Written from
/// the recorded decisions only: nothing here decides again or draws a random number.
/// </summary>
public static class Explain
{
    /// <summary>One or two lines for a turn: a take first, when there was one, then what became of the tile.</summary>
    public static List<string> Turn(OpponentTurn turn, bool ja)
    {
        var w = Phrases.For(ja);
        var lines = new List<string>();
        var last = turn.Last;
        // A turn that took twice tells of the last take: that tile is the one it went on with.
        OpponentStep? take = null;
        // Runs to the end without a break so that a later take replaces an earlier one.
        foreach (var s in turn.Steps)
            if (s.Act == OpponentStep.CHOICE.TAKE) take = s;
        if (take != null) lines.Add(TakeLine(w, take));
        lines.Add(ActionLine(w, last));
        // The count is below 2 exactly when no take was reported, so Extra can speak of the
        // discard pile as left alone. The result is one or two lines, never three.
        if (lines.Count < 2 && Extra(w, last) is { } extra) lines.Add(extra);
        return lines;
    }

    /// <summary>The hint's line: why that cell, why the take, or why there is no hint.</summary>
    public static string Hint(HintNote h, bool ja)
    {
        var w = Phrases.For(ja);
        // Advice above 0 means place, below 0 means take from the pile; in both cases the matching
        // decision must be present, otherwise the code falls through to the no-hint lines. The
        // cell comes from the decision (Answer - 1), not from Advice.
        if (h.Advice > 0 && h.Curr is { } d) return w.Put(h.Hand, d.Cell, ReasonText(w, d, Reason.Of(d)));
        // The hand's rating is quoted only if the hand had a legal cell; without one there is
        // nothing to compare, so the text gives that as the reason instead.
        if (h.Advice < 0 && h.Pile is { } pile && h.PileDecision is { } pd)
            return h.Curr == null || h.Curr.Cands.Count == 0
                ? w.TakeHintNoCell(pile, h.Hand)
                : w.TakeHint(pile, pd.RateVal, h.Hand, h.Curr.RateVal);
        // Requires legal cells because Threshold is NaN when there were none, and that would end
        // up in the sentence.
        if (h.Curr is { Cands.Count: > 0 } below) return w.NoHintBelow(h.Hand, below.Threshold);
        return w.NoHint(h.Hand);
    }

    /// <summary>
    /// What a cell's mark stands for. Marks gives each cell exactly one kind, testing in the order
    /// NONE, BLOCKED, KEPT, BASE.
    /// </summary>
    public enum MARK
    {
        /// <summary>A tile lay there before the decision.</summary>
        NONE,
        /// <summary>One of the cells kept and rated to the end.</summary>
        KEPT,
        /// <summary>A legal cell dropped at the cut: its base rating.</summary>
        BASE,
        /// <summary>An empty cell the tile could not go on.</summary>
        BLOCKED,
    }

    /// <summary>What the overlay writes on one cell, and whether the tile went there.</summary>
    public readonly record struct CellMark(MARK Kind, string Text, bool Chosen);

    /// <summary>The rating on each cell that was empty when the step was decided; "×" where the tile could not go.</summary>
    public static CellMark[] Marks(OpponentStep s)
    {
        var marks = new CellMark[Numbers.PANEL_MAX];
        // May be null when the step carries no decision for the hand; each empty cell is then
        // marked BLOCKED.
        var d = s.Curr;
        for (int i = 0; i < marks.Length; i++)
        {
            // Stays false on all cells for a discard, a take or a loss, even if ratings are shown.
            bool chosen = s.Act == OpponentStep.CHOICE.PLACE && s.Cell == i;
            if (s.Board[i] != null) marks[i] = new CellMark(MARK.NONE, "", chosen);
            else if (d == null || !d.Cands.Contains(i)) marks[i] = new CellMark(MARK.BLOCKED, "×", chosen);
            else if (!float.IsNaN(d.Final[i])) marks[i] = new CellMark(MARK.KEPT, Rating(d.Final[i]), chosen);
            else marks[i] = new CellMark(MARK.BASE, Rating(d.Base[i]), chosen);
        }
        return marks;
    }

    /// <summary>A rating as the overlay writes it: one decimal, the same in every locale.</summary>
    public static string Rating(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string ActionLine(Phrases w, OpponentStep s)
    {
        // A PLACE step must carry its decision, as the reason is read from it. Whatever is neither
        // PLACE nor LOSE is worded as a discard.
        switch (s.Act)
        {
            case OpponentStep.CHOICE.PLACE:
            {
                var d = s.Curr!;
                return w.Placed(s.Hand, s.Cell, ReasonText(w, d, Reason.Of(d)));
            }
            case OpponentStep.CHOICE.LOSE:
                return w.Lost(s.Hand);
            default:
                // Legal cells existed, so the tile was discarded for its rating; otherwise it had
                // nowhere to go. The difference matters because Best and Threshold hold usable
                // numbers only in the first case.
                if (s.Curr is { Cands.Count: > 0 } d2)
                    return w.DiscardedBelow(s.Hand, Best(d2), d2.Threshold, s.Level);
                return w.DiscardedNoCell(s.Hand);
        }
    }

    private static string TakeLine(Phrases w, OpponentStep s)
    {
        // A TAKE step must hold both the pile tile and its decision; either one missing throws
        // here.
        var pile = s.Pile!.Value;
        var pd = s.PileDecision!;
        var curr = s.Curr;
        // The order of the tests decides the wording. No legal cell comes first, since the hand
        // then has no rating to quote; random ratings come next, so a random level is never said
        // to have preferred one tile on merit; Answer 0 means the hand was headed for the discard
        // pile.
        if (curr == null || curr.Cands.Count == 0) return w.TookNoCell(pile, s.Hand, s.HandTaken);
        if (pd.Random || curr.Random) return w.TookRandom(pile, pd.RateVal, s.Hand, curr.RateVal, s.HandTaken, s.Level);
        if (curr.Answer == 0) return w.TookOverDiscard(pile, pd.RateVal, s.Hand, s.HandTaken);
        return w.Took(pile, pd.RateVal, s.Hand, curr.RateVal, s.HandTaken);
    }

    /// <summary>A second line where it adds something: a discard it left, a level that never takes, a penalty.</summary>
    private static string? Extra(Phrases w, OpponentStep s)
    {
        // Comes before the pile remarks, so a discard with a penalty to report says nothing about
        // the pile, even if a tile was left there.
        if (s.Act == OpponentStep.CHOICE.DISCARD && s.Curr is { Cands.Count: > 0 } d && Reason.Penalty(d) is { } p)
            return w.PenaltyLine(p);
        if (s.Pile is { } pile)
        {
            // A pile decision means the tile was weighed and left. Without one it was not weighed,
            // and the lines below give the cause: level 0 first, then a star in hand, else no
            // second line.
            if (s.PileDecision is { } pd)
            {
                // A discard it would not place anywhere itself was never in the running.
                if (pd.Answer == 0) return w.LeftBelow(pile, s.Level);
                // Quotes 0 for the hand when the step has no decision for it.
                float rate = s.Curr?.RateVal ?? 0;
                return pd.Random || s.Curr is { Random: true }
                    ? w.LeftRandom(pile, pd.RateVal, s.Hand, rate, s.Level)
                    : w.Left(pile, pd.RateVal, s.Hand, rate);
            }
            if (s.Level == 0) return w.NeverTakes(s.Level);
            if (s.Hand.IsStar) return w.KeepsStar();
        }
        return null;
    }

    private static float Best(Decision d)
    {
        // Reads the kept cells only, as Final is NaN elsewhere. With nothing kept the result is
        // negative infinity, so callers pass a decision that had legal cells.
        float best = float.NegativeInfinity;
        foreach (var k in d.Kept) best = Math.Max(best, d.Final[k]);
        return best;
    }

    /// <summary>
    /// Picks the clause for a reason. Detail is a number for the row kinds and a colour index for
    /// the line kinds, while r.Cell is the other cell the reason speaks of. TIE also reads Final at
    /// d.Cell, so the decision must have chosen a cell. A new Reason.KIND needs an arm here, or the
    /// sentence ends in an empty reason.
    /// </summary>
    private static string ReasonText(Phrases w, Decision d, Reason r) => r.Kind switch
    {
        Reason.KIND.ONLY_CELL => w.OnlyCell(),
        Reason.KIND.RANDOM => w.Random(d.Level),
        Reason.KIND.EVEN_SPLIT => w.EvenSplit(),
        Reason.KIND.KEEP_FREE => w.KeepFree(r.Detail),
        Reason.KIND.EDGE => w.Edge(r.Detail),
        Reason.KIND.STAR_SPOT => w.StarSpot(),
        Reason.KIND.STAR_EDGE_ONLY => w.StarEdgeOnly(),
        Reason.KIND.ROW_COMPLETE => w.RowComplete(r.Detail),
        Reason.KIND.ROW_PAIR => w.RowPair(r.Detail),
        Reason.KIND.ROW_GAP => w.RowGap(r.Cell, r.Detail),
        Reason.KIND.COL_COMPLETE => w.ColComplete(r.Detail),
        Reason.KIND.COL_START => w.ColStart(r.Detail),
        Reason.KIND.COL_SPOIL => w.ColSpoil(r.Cell, r.Detail),
        Reason.KIND.TIE => w.Tie(r.Cell, d.Final[d.Cell]),
        _ => "",
    };

    /// <summary>
    /// Clamps the index, so a level below 0 takes the first name and one past the end takes the
    /// last.
    /// </summary>
    private static string Level(int level) => Tavori.TBL_LEVEL[Math.Clamp(level, 0, Tavori.TBL_LEVEL.Length - 1)];

    /// <summary>The phrases of one language.</summary>
    private abstract class Phrases
    {
        /// <summary>
        /// One shared instance per language is enough, as neither subclass has instance state.
        /// </summary>
        private static readonly Phrases En = new English(), Jp = new Japanese();
        public static Phrases For(bool ja) => ja ? Jp : En;

        protected static string R(float v) => Rating(v);
        /// <summary>
        /// Drops a trailing zero, unlike R: a threshold of 3 reads "3" and 2.5 reads "2.5", where R
        /// would write "3.0".
        /// </summary>
        protected static string Thr(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

        /// <summary>
        /// Whole sentences from here to NoHintBelow. Placed reports a move already made and Put
        /// advises one, both from the same arguments.
        /// </summary>
        public abstract string Placed(Face t, int cell, string reason);
        public abstract string Put(Face t, int cell, string reason);
        public abstract string DiscardedNoCell(Face t);
        public abstract string DiscardedBelow(Face t, float best, float threshold, int level);
        public abstract string Lost(Face t);
        /// <summary>
        /// In the Took and Left families pile is the player's discard and hand is the computer's
        /// tile; in the TakeHint pair the roles are swapped. The handTaken flag picks between "in
        /// hand" and "it drew" for the tile that was given up.
        /// </summary>
        public abstract string Took(Face pile, float pileRate, Face hand, float handRate, bool handTaken);
        public abstract string TookNoCell(Face pile, Face hand, bool handTaken);
        public abstract string TookOverDiscard(Face pile, float pileRate, Face hand, bool handTaken);
        public abstract string TookRandom(Face pile, float pileRate, Face hand, float handRate, bool handTaken, int level);
        public abstract string Left(Face pile, float pileRate, Face hand, float handRate);
        public abstract string LeftBelow(Face pile, int level);
        public abstract string LeftRandom(Face pile, float pileRate, Face hand, float handRate, int level);
        public abstract string NeverTakes(int level);
        public abstract string KeepsStar();
        public abstract string PenaltyLine(Reason p);
        public abstract string TakeHint(Face pile, float pileRate, Face hand, float handRate);
        public abstract string TakeHintNoCell(Face pile, Face hand);
        public abstract string NoHint(Face hand);
        public abstract string NoHintBelow(Face hand, float threshold);

        /// <summary>
        /// Clauses from here down, not sentences: Placed and Put set them after a colon and add the
        /// full stop, so they carry no closing punctuation of their own.
        /// </summary>
        public abstract string OnlyCell();
        public abstract string Random(int level);
        public abstract string EvenSplit();
        public abstract string KeepFree(int forNumber);
        public abstract string Edge(int number);
        public abstract string StarSpot();
        public abstract string StarEdgeOnly();
        public abstract string RowComplete(int number);
        public abstract string RowPair(int number);
        public abstract string RowGap(int cell, int number);
        public abstract string ColComplete(int colour);
        public abstract string ColStart(int colour);
        public abstract string ColSpoil(int cell, int colour);
        public abstract string Tie(int cell, float rating);
    }

    private sealed class English : Phrases
    {
        /// <summary>
        /// Indexed by cell 0 to 8, row by row from the top left. The Japanese table must keep the
        /// same order; -1, the cell of a discard, would throw.
        /// </summary>
        private static readonly string[] CELL =
        [
            "the top left", "the top middle", "the top right",
            "the middle left", "the middle", "the middle right",
            "the bottom left", "the bottom middle", "the bottom right",
        ];
        /// <summary>
        /// Indexed by the colour number in a reason's Detail, in the same order as the Japanese
        /// table.
        /// </summary>
        private static readonly string[] COLOUR = ["blue", "green", "red", "orange"];

        private static string Cell(int c) => CELL[c];
        private static string Up(string s) => char.ToUpperInvariant(s[0]) + s[1..];
        /// <summary>"7" or "the star", as the object of a verb.</summary>
        private static string Tile(Face t) => t.IsStar ? "the star" : t.Number.ToString(CultureInfo.InvariantCulture);
        private static string The(Face t) => t.IsStar ? "the star" : "the " + t.Number.ToString(CultureInfo.InvariantCulture);
        private static string Your(Face t) => t.IsStar ? "your star" : "your " + t.Number.ToString(CultureInfo.InvariantCulture);
        /// <summary>
        /// A 7 gives "the 7 in hand" or "the 7 it drew".
        /// </summary>
        private static string Held(Face t, bool taken) => The(t) + (taken ? " in hand" : " it drew");
        /// <summary>
        /// A number equal to NUM_KIND is not printed, and the row is named without one; 7 gives "a
        /// row of 7s".
        /// </summary>
        private static string Row(int n) => n == Numbers.NUM_KIND ? "a number row" : $"a row of {n}s";

        public override string Placed(Face t, int cell, string reason) => $"Placed {Tile(t)} in {Cell(cell)}: {reason}.";
        public override string Put(Face t, int cell, string reason) => $"Put {Tile(t)} in {Cell(cell)}: {reason}.";
        public override string DiscardedNoCell(Face t) => $"Discarded {Tile(t)}: it fits no empty cell.";
        /// <summary>
        /// A best rating of 1.5 against a threshold of 3 reads "its best cell rates 1.5, below
        /// ...'s threshold of 3."
        /// </summary>
        public override string DiscardedBelow(Face t, float best, float threshold, int level) =>
            $"Discarded {Tile(t)}: its best cell rates {R(best)}, below {Level(level)}'s threshold of {Thr(threshold)}.";
        public override string Lost(Face t) => $"Had to discard {Tile(t)} with no discards left, and lost the round.";
        public override string Took(Face pile, float pileRate, Face hand, float handRate, bool handTaken) =>
            $"Took {Your(pile)}: it rates {R(pileRate)}, more than {Held(hand, handTaken)} ({R(handRate)}).";
        public override string TookNoCell(Face pile, Face hand, bool handTaken) =>
            $"Took {Your(pile)}: {Held(hand, handTaken)} fits no cell.";
        public override string TookOverDiscard(Face pile, float pileRate, Face hand, bool handTaken) =>
            $"Took {Your(pile)}: it rates {R(pileRate)}, and {Held(hand, handTaken)} was to be discarded.";
        public override string TookRandom(Face pile, float pileRate, Face hand, float handRate, bool handTaken, int level) =>
            $"Took {Your(pile)}: {Level(level)} rates at random, {R(pileRate)} against {R(handRate)} for {Held(hand, handTaken)}.";
        /// <summary>
        /// "No more than" also holds for equal ratings, such as 3.0 against 3.0, so a tie needs no
        /// wording of its own.
        /// </summary>
        public override string Left(Face pile, float pileRate, Face hand, float handRate) =>
            $"Left {Your(pile)}: it rates {R(pileRate)}, no more than {The(hand)} ({R(handRate)}).";
        public override string LeftBelow(Face pile, int level) =>
            $"Left {Your(pile)}: no cell for it reaches {Level(level)}'s threshold.";
        public override string LeftRandom(Face pile, float pileRate, Face hand, float handRate, int level) =>
            $"Left {Your(pile)}: {Level(level)} rates at random, {R(pileRate)} against {R(handRate)} for {The(hand)}.";
        public override string NeverTakes(int level) => $"{Level(level)} never takes your discards.";
        public override string KeepsStar() => "With a star in hand it never takes a discard.";
        /// <summary>
        /// Tells ROW_GAP from everything else: any other kind is read as a colour penalty, with
        /// Detail used as an index into COLOUR. A penalty kind whose Detail is a tile number needs
        /// its own branch, here and in the Japanese version.
        /// </summary>
        public override string PenaltyLine(Reason p) => p.Kind == Reason.KIND.ROW_GAP
            ? $"In {Cell(p.Cell)} it would block {Row(p.Detail)}."
            : $"In {Cell(p.Cell)} it would spoil the {COLOUR[p.Detail]} line.";
        public override string TakeHint(Face pile, float pileRate, Face hand, float handRate) =>
            $"Take the opponent's {Tile(pile)}: it rates {R(pileRate)}, more than {Your(hand)} ({R(handRate)}).";
        public override string TakeHintNoCell(Face pile, Face hand) =>
            $"Take the opponent's {Tile(pile)}: {Your(hand)} fits no cell.";
        public override string NoHint(Face hand) => $"No hint: {Your(hand)} fits no cell.";
        /// <summary>
        /// "Or more" because the threshold is itself a rating that gets placed.
        /// </summary>
        public override string NoHintBelow(Face hand, float threshold) =>
            $"No hint: no cell for {Your(hand)} rates {Thr(threshold)} or more.";

        public override string OnlyCell() => "it is the only cell where it fits";
        /// <summary>
        /// The "three" is fixed text, not the length of Decision.Kept, so a change to how many
        /// cells are kept must be carried over to both languages.
        /// </summary>
        public override string Random(int level) => $"{Level(level)} picks at random among its three best cells";
        public override string EvenSplit() => "it leaves the most even room for the smaller and larger numbers to come";
        /// <summary>
        /// Any number other than 1 is worded as 13, here and in Edge, so these two reasons must
        /// pass 1 or 13 as Detail.
        /// </summary>
        public override string KeepFree(int n) => n == 1 ? "it keeps the top left free for a 1" : "it keeps the bottom right free for a 13";
        public override string Edge(int n) => n == 1 ? "a 1 is best in the first cell" : "a 13 is best in the last cell";
        public override string StarSpot() => "a star counts most where the most lines cross";
        public override string StarEdgeOnly() => "only edge cells were free, and it takes the first";
        public override string RowComplete(int n) => "it completes " + Row(n);
        public override string RowPair(int n) => "it builds " + Row(n);
        /// <summary>
        /// Names the cell that was passed over, not the one the tile went to; ColSpoil does the
        /// same.
        /// </summary>
        public override string RowGap(int cell, int n) => $"{Cell(cell)} is kept open for {Row(n)}";
        public override string ColComplete(int c) => $"it completes a {COLOUR[c]} line";
        public override string ColStart(int c) => $"it builds a {COLOUR[c]} line";
        public override string ColSpoil(int cell, int c) => $"{Cell(cell)} would spoil the {COLOUR[c]} line";
        /// <summary>
        /// One rating serves both cells because they are equal; the caller takes it from the chosen
        /// cell.
        /// </summary>
        public override string Tie(int cell, float rating) => $"it ties with {Cell(cell)} at {R(rating)} and ranked first";
    }

    private sealed class Japanese : Phrases
    {
        /// <summary>
        /// Same cell and colour order as the English tables, since both are indexed by the same
        /// recorded numbers.
        /// </summary>
        private static readonly string[] CELL = ["左上", "上の中央", "右上", "左の中央", "中央", "右の中央", "左下", "下の中央", "右下"];
        private static readonly string[] COLOUR = ["青", "緑", "赤", "オレンジ"];

        private static string Cell(int c) => CELL[c];
        private static string Tile(Face t) => t.IsStar ? "星" : t.Number.ToString(CultureInfo.InvariantCulture);
        /// <summary>
        /// The qualifier goes before the tile here, so a 7 becomes 手の7 when it was in hand and 引いた7
        /// when it was just drawn.
        /// </summary>
        private static string Held(Face t, bool taken) => (taken ? "手の" : "引いた") + Tile(t);
        private static string Row(int n) => n == Numbers.NUM_KIND ? "数字のライン" : $"{n}の数字ライン";

        /// <summary>
        /// The sentences add the full-width colon and the closing 。 themselves, so the reason
        /// clauses below must not end in one.
        /// </summary>
        public override string Placed(Face t, int cell, string reason) => $"{Tile(t)}を{Cell(cell)}に置きました：{reason}。";
        public override string Put(Face t, int cell, string reason) => $"{Tile(t)}を{Cell(cell)}に置きましょう：{reason}。";
        public override string DiscardedNoCell(Face t) => $"{Tile(t)}を捨てました：置ける空きマスがありません。";
        public override string DiscardedBelow(Face t, float best, float threshold, int level) =>
            $"{Tile(t)}を捨てました：最高の評価{R(best)}が{Level(level)}の基準{Thr(threshold)}に届きません。";
        public override string Lost(Face t) => $"{Tile(t)}を捨てるしかなく、捨て札が残っていないのでラウンドの負けです。";
        public override string Took(Face pile, float pileRate, Face hand, float handRate, bool handTaken) =>
            $"あなたの{Tile(pile)}を取りました：評価{R(pileRate)}で、{Held(hand, handTaken)}（{R(handRate)}）より高いです。";
        public override string TookNoCell(Face pile, Face hand, bool handTaken) =>
            $"あなたの{Tile(pile)}を取りました：{Held(hand, handTaken)}は置けるマスがありません。";
        public override string TookOverDiscard(Face pile, float pileRate, Face hand, bool handTaken) =>
            $"あなたの{Tile(pile)}を取りました：評価{R(pileRate)}で、{Held(hand, handTaken)}は捨てる評価でした。";
        public override string TookRandom(Face pile, float pileRate, Face hand, float handRate, bool handTaken, int level) =>
            $"あなたの{Tile(pile)}を取りました：{Level(level)}の評価はランダムで、{R(pileRate)}対{R(handRate)}（{Held(hand, handTaken)}）です。";
        /// <summary>
        /// 上回りません says "does not exceed", which keeps the line true for a tie, as in English.
        /// </summary>
        public override string Left(Face pile, float pileRate, Face hand, float handRate) =>
            $"あなたの{Tile(pile)}は取りません：評価{R(pileRate)}で、{Tile(hand)}（{R(handRate)}）を上回りません。";
        public override string LeftBelow(Face pile, int level) =>
            $"あなたの{Tile(pile)}は取りません：どのマスも{Level(level)}の基準に届きません。";
        public override string LeftRandom(Face pile, float pileRate, Face hand, float handRate, int level) =>
            $"あなたの{Tile(pile)}は取りません：{Level(level)}の評価はランダムで、{R(pileRate)}対{R(handRate)}（{Tile(hand)}）です。";
        public override string NeverTakes(int level) => $"{Level(level)}は捨て札を取りません。";
        public override string KeepsStar() => "星を持っているときは捨て札を取りません。";
        /// <summary>
        /// Same split as in English: ROW_GAP reads Detail as a tile number, any other kind as a
        /// colour index.
        /// </summary>
        public override string PenaltyLine(Reason p) => p.Kind == Reason.KIND.ROW_GAP
            ? $"{Cell(p.Cell)}に置くと{Row(p.Detail)}をふさぎます。"
            : $"{Cell(p.Cell)}に置くと{COLOUR[p.Detail]}のラインを崩します。";
        public override string TakeHint(Face pile, float pileRate, Face hand, float handRate) =>
            $"相手の{Tile(pile)}を取りましょう：評価{R(pileRate)}で、手の{Tile(hand)}（{R(handRate)}）より高いです。";
        public override string TakeHintNoCell(Face pile, Face hand) =>
            $"相手の{Tile(pile)}を取りましょう：手の{Tile(hand)}は置けるマスがありません。";
        public override string NoHint(Face hand) => $"ヒントなし：{Tile(hand)}を置けるマスがありません。";
        /// <summary>
        /// 届く means "reaches", so a rating equal to the threshold counts as enough.
        /// </summary>
        public override string NoHintBelow(Face hand, float threshold) =>
            $"ヒントなし：{Tile(hand)}の評価が{Thr(threshold)}に届くマスがありません。";

        public override string OnlyCell() => "置けるのはこのマスだけです";
        /// <summary>
        /// The 3 is written into the text and has to change together with the English clause.
        /// </summary>
        public override string Random(int level) => $"{Level(level)}は上位3マスからランダムに選びます";
        public override string EvenSplit() => "これから来る小さい数と大きい数の余地がいちばん均等になります";
        /// <summary>
        /// As in English, whatever is not 1 is worded as 13.
        /// </summary>
        public override string KeepFree(int n) => n == 1 ? "左上を1のために空けておきます" : "右下を13のために空けておきます";
        public override string Edge(int n) => n == 1 ? "1は最初のマスが最適です" : "13は最後のマスが最適です";
        public override string StarSpot() => "星はラインが多く交わるマスほど価値があります";
        public override string StarEdgeOnly() => "空いているのは辺のマスだけなので最初のマスにします";
        public override string RowComplete(int n) => $"{Row(n)}が完成します";
        public override string RowPair(int n) => $"{Row(n)}を伸ばします";
        public override string RowGap(int cell, int n) => $"{Cell(cell)}は{Row(n)}のために空けておきます";
        public override string ColComplete(int c) => $"{COLOUR[c]}のラインが完成します";
        public override string ColStart(int c) => $"{COLOUR[c]}のラインを伸ばします";
        public override string ColSpoil(int cell, int c) => $"{Cell(cell)}に置くと{COLOUR[c]}のラインを崩します";
        public override string Tie(int cell, float rating) => $"{Cell(cell)}と同じ評価{R(rating)}で、順位が上です";
    }
}
