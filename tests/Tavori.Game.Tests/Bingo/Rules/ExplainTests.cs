namespace Tavori.Game.Tests.Bingo.Rules;

/// <summary>
/// The opponent's explanations from board pictures: player 2's board, the tile it holds, the person's last
/// discard, the level; the turn is decided as the match decides it and then put into words.
/// </summary>
public class ExplainTests
{
    private const string Empty = ". . . | . . . | . . .";
    /// <summary>Cell 1 is a 5's only cell and fills the gap between a 4 and a star: 3 - 2 from level 3.</summary>
    private const string Gap = "4/0 . 14/1 | 9/0 9/1 9/2 | 12/0 12/1 12/2";
    /// <summary>One cell left, the last: a 1 fits nowhere, a 13 there.</summary>
    private const string Full = "2/0 3/0 4/0 | 5/0 6/0 7/0 | 8/0 9/0 .";
    /// <summary>Only edge middles free: a star rates 0 on each, a 13 fits nowhere.</summary>
    private const string Edges = "1/0 . 2/0 | . 5/0 . | 8/0 . 9/0";

    private static readonly string[] CellNames =
    [
        "the top left", "the top middle", "the top right", "the middle left", "the middle", "the middle right",
        "the bottom left", "the bottom middle", "the bottom right",
    ];

    /// <summary>
    /// The computer's turn as the match plays it: the tile in hand weighed when it has a cell; the person's
    /// discard weighed from level 1 up when it has a cell, the tile in hand is no star and a discard is left;
    /// taken when it rates strictly higher, and then the taken tile decided in turn.
    /// </summary>
    internal static OpponentTurn PlayTurn(Board b, string hand, int level, string? pile = null, int allowance = 6)
    {
        Numbers.pTrashCnt[1] = allowance;
        var turn = new OpponentTurn { Round = 1, Turn = 2 };
        var curr = b.Hand(hand);
        Num? discard = pile == null ? null : b.Draw(pile);
        bool taken = false;
        while (true)
        {
            var board = Face.Of(Numbers.pNums[1]);
            int left = Numbers.pTrashCnt[1];
            bool offered = discard != null && left > 0 && Numbers.PutChk(1, discard).Count > 0;
            float rate = 0;
            int cell = 0;
            Decision? currNote = null, pileNote = null;
            if (Numbers.PutChk(1, curr).Count > 0)
            {
                cell = Numbers.Logic(1, curr, out rate, level);
                currNote = Numbers.pDecision;
            }
            bool take = false;
            if (level > 0 && offered && curr.Number != Numbers.NUM_KIND)
            {
                Numbers.Logic(1, discard!, out float pileRate, level);
                pileNote = Numbers.pDecision;
                take = pileRate > rate;
            }
            var act = take ? OpponentStep.CHOICE.TAKE
                : cell >= 1 ? OpponentStep.CHOICE.PLACE
                : left > 0 ? OpponentStep.CHOICE.DISCARD : OpponentStep.CHOICE.LOSE;
            turn.Steps.Add(new OpponentStep
            {
                Level = level, Hand = Face.Of(curr), HandTaken = taken, Curr = currNote,
                Pile = offered ? Face.Of(discard!) : null, PileDecision = pileNote, Act = act,
                Cell = act == OpponentStep.CHOICE.PLACE ? cell - 1 : -1, Board = board, Allowance = left,
            });
            if (!take) return turn;
            Numbers.pTrashCnt[1] -= 1;
            curr = discard!;
            discard = null;
            taken = true;
        }
    }

    /// <summary>The hint's two questions for player 1, as the match asks them: always at level 2.</summary>
    internal static HintNote HintFor(Num curr, Num? discard, bool offered)
    {
        int advice = 0;
        float rate = 0;
        Decision? currNote = null, pileNote = null;
        if (Numbers.PutChk(0, curr).Count > 0)
        {
            advice = Numbers.Logic(0, curr, out rate, 2);
            currNote = Numbers.pDecision;
        }
        if (offered && curr.Number != Numbers.NUM_KIND)
        {
            Numbers.Logic(0, discard!, out float pileRate, 2);
            pileNote = Numbers.pDecision;
            if (pileRate > rate) advice = -1;
        }
        return new HintNote
        {
            Hand = Face.Of(curr), Curr = currNote, Pile = offered ? Face.Of(discard!) : null, PileDecision = pileNote, Advice = advice,
        };
    }

    private static OpponentTurn Turn(string board, string hand, int level, string? pile = null, int allowance = 6, string? person = null)
    {
        var b = Board.Of(person ?? Empty, board);
        return PlayTurn(b, hand, level, pile, allowance);
    }

    [Theory]
    // The base rating: the best split of the supply to come, the corrections for a 2 and a 12, the edge bonus.
    [InlineData(Empty, "7/0", 2, 4, Reason.KIND.EVEN_SPLIT)]
    [InlineData(Empty, "2/0", 2, 1, Reason.KIND.KEEP_FREE)]
    [InlineData(Empty, "12/0", 2, 7, Reason.KIND.KEEP_FREE)]
    [InlineData(Empty, "1/0", 2, 0, Reason.KIND.EDGE)]
    [InlineData(Empty, "13/0", 3, 8, Reason.KIND.EDGE)]
    // The two easiest levels keep a 1 and a 13 off the random ratings.
    [InlineData(Empty, "1/0", 0, 0, Reason.KIND.EDGE)]
    [InlineData(Empty, "13/0", 1, 8, Reason.KIND.EDGE)]
    // Stars: the centre; only edge middles free (all 0); four corners at 2, the first wins the tie.
    [InlineData(Empty, "14/0", 2, 4, Reason.KIND.STAR_SPOT)]
    [InlineData(Edges, "14/1", 4, 1, Reason.KIND.STAR_EDGE_ONLY)]
    [InlineData(". . . | . 7/0 . | . . .", "14/1", 2, 0, Reason.KIND.TIE)]
    [InlineData(Gap, "5/3", 2, 1, Reason.KIND.ONLY_CELL)]
    // A lone 3 on cell 3: the pair bonus lifts cells 4 and 5 to 5 each; the cut ranked cell 5 first.
    [InlineData(". . . | 3/2 . . | . 4/0 5/2", "3/1", 2, 5, Reason.KIND.EVEN_SPLIT)]
    [InlineData(". . . | 3/2 . . | . 4/0 5/2", "3/1", 3, 5, Reason.KIND.TIE)]
    // Number rows from level 3: the third 5 of the top row; a pair started from a lone 5.
    [InlineData("5/0 5/1 . | . . . | . . .", "5/2", 3, 2, Reason.KIND.ROW_COMPLETE)]
    [InlineData(". . . | 5/0 . . | . . .", "5/1", 3, 4, Reason.KIND.ROW_PAIR)]
    // The middle splits best but is the gap between a star and a 9: from level 3 the top right wins.
    [InlineData(". . . | 14/0 . 9/1 | . . .", "7/0", 2, 4, Reason.KIND.EVEN_SPLIT)]
    [InlineData(". . . | 14/0 . 9/1 | . . .", "7/0", 3, 2, Reason.KIND.ROW_GAP)]
    // Colour lines at level 4: the third blue of the left column; a second blue on a column; a red line spoilt.
    [InlineData("2/0 . . | 3/0 . . | . . .", "8/0", 2, 6, Reason.KIND.EVEN_SPLIT)]
    [InlineData("2/0 . . | 3/0 . . | . . .", "8/0", 4, 6, Reason.KIND.COL_COMPLETE)]
    [InlineData("2/0 . . | . . . | . . .", "8/0", 3, 5, Reason.KIND.EVEN_SPLIT)]
    [InlineData("2/0 . . | . . . | . . .", "8/0", 4, 6, Reason.KIND.COL_START)]
    [InlineData(". . 2/2 | . . 3/2 | . . .", "12/0", 3, 8, Reason.KIND.EVEN_SPLIT)]
    [InlineData(". . 2/2 | . . 3/2 | . . .", "12/0", 4, 7, Reason.KIND.COL_SPOIL)]
    public void The_deciding_reason_of_a_placement(string board, string hand, int level, int cell, Reason.KIND kind)
    {
        var turn = Turn(board, hand, level);
        var step = Assert.Single(turn.Steps);
        Assert.Equal(OpponentStep.CHOICE.PLACE, step.Act);
        Assert.Equal(cell, step.Cell);
        Assert.Equal(kind, Reason.Of(step.Curr!).Kind);
    }

    [Theory]
    // One position at every level: a placement, a discard, a take; what decided it changes with the level.
    [InlineData(". . . | 14/0 . 9/1 | . . .", "7/0", null, 0, "PLACE:RANDOM")]
    [InlineData(". . . | 14/0 . 9/1 | . . .", "7/0", null, 1, "PLACE:RANDOM")]
    [InlineData(". . . | 14/0 . 9/1 | . . .", "7/0", null, 2, "PLACE:EVEN_SPLIT")]
    [InlineData(". . . | 14/0 . 9/1 | . . .", "7/0", null, 3, "PLACE:ROW_GAP")]
    [InlineData(". . . | 14/0 . 9/1 | . . .", "7/0", null, 4, "PLACE:ROW_GAP")]
    [InlineData(Gap, "5/3", null, 0, "PLACE:ONLY_CELL")]
    [InlineData(Gap, "5/3", null, 1, "PLACE:ONLY_CELL")]
    [InlineData(Gap, "5/3", null, 2, "PLACE:ONLY_CELL")]
    [InlineData(Gap, "5/3", null, 3, "DISCARD:BELOW_THRESHOLD")]
    [InlineData(Gap, "5/3", null, 4, "DISCARD:BELOW_THRESHOLD")]
    [InlineData(Full, "1/1", "13/1", 0, "DISCARD:NO_CELL")]
    [InlineData(Full, "1/1", "13/1", 1, "TAKE:NO_CELL PLACE:ONLY_CELL")]
    [InlineData(Full, "1/1", "13/1", 2, "TAKE:NO_CELL PLACE:ONLY_CELL")]
    [InlineData(Full, "1/1", "13/1", 3, "TAKE:NO_CELL PLACE:ONLY_CELL")]
    // At MASTER the 13 would spoil three blue lines: 5 - 3 x 1.2 is below 2, so it is not worth a take.
    [InlineData(Full, "1/1", "13/1", 4, "DISCARD:NO_CELL")]
    public void One_position_at_every_level(string board, string hand, string? pile, int level, string steps)
    {
        var turn = Turn(board, hand, level, pile);
        // A take is told by the tile it left; a discard with no cell was never weighed.
        string Of(OpponentStep s) => s.Act + ":" + (s.Curr == null ? Reason.KIND.NO_CELL : Reason.Of(s.Curr).Kind);
        Assert.Equal(steps, string.Join(" ", turn.Steps.Select(Of)));
        var lines = Explain.Turn(turn, ja: false);
        Assert.InRange(lines.Count, 1, 2);
        // The two easiest levels say they pick at random where there was a choice to make.
        var last = turn.Last;
        bool choice = last.Act == OpponentStep.CHOICE.PLACE && last.Curr!.Cands.Count > 1 && last.Hand.Number is not (1 or 13);
        Assert.Equal(level <= 1 && choice, lines.Any(l => l.Contains(Tavori.TBL_LEVEL[level] + " picks at random")));
    }

    [Theory]
    [InlineData(Empty, "7/0", 2, "Placed 7 in the middle: it leaves the most even room for the smaller and larger numbers to come.")]
    [InlineData(Empty, "2/0", 2, "Placed 2 in the top middle: it keeps the top left free for a 1.")]
    [InlineData(Empty, "12/0", 2, "Placed 12 in the bottom middle: it keeps the bottom right free for a 13.")]
    [InlineData(Empty, "1/0", 0, "Placed 1 in the top left: a 1 is best in the first cell.")]
    [InlineData(Empty, "13/0", 4, "Placed 13 in the bottom right: a 13 is best in the last cell.")]
    [InlineData(Empty, "14/0", 2, "Placed the star in the middle: a star counts most where the most lines cross.")]
    [InlineData(Edges, "14/1", 3, "Placed the star in the top middle: only edge cells were free, and it takes the first.")]
    [InlineData(". . . | . 7/0 . | . . .", "14/1", 2, "Placed the star in the top left: it ties with the top right at 2.0 and ranked first.")]
    [InlineData(Gap, "5/3", 2, "Placed 5 in the top middle: it is the only cell where it fits.")]
    [InlineData("5/0 5/1 . | . . . | . . .", "5/2", 3, "Placed 5 in the top right: it completes a row of 5s.")]
    [InlineData("5/0 5/1 . | . . . | . . .", "14/2", 3, "Placed the star in the top right: it completes a row of 5s.")]
    [InlineData(". . . | 5/0 . . | . . .", "5/1", 4, "Placed 5 in the middle: it builds a row of 5s.")]
    [InlineData(". . . | 14/0 . 9/1 | . . .", "7/0", 3, "Placed 7 in the top right: the middle is kept open for a row of 9s.")]
    [InlineData("2/0 . . | 3/0 . . | . . .", "8/0", 4, "Placed 8 in the bottom left: it completes a blue line.")]
    [InlineData("2/0 . . | . . . | . . .", "8/0", 4, "Placed 8 in the bottom left: it builds a blue line.")]
    [InlineData(". . 2/2 | . . 3/2 | . . .", "12/0", 4, "Placed 12 in the bottom middle: the bottom right would spoil the red line.")]
    public void Placements_in_words(string board, string hand, int level, string line) =>
        Assert.Equal([line], Explain.Turn(Turn(board, hand, level), ja: false));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_two_easiest_levels_say_they_pick_at_random(int level)
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            var b = Board.Of(Empty, Empty, seed);
            var step = Assert.Single(PlayTurn(b, "7/0", level).Steps);
            var d = step.Curr!;
            Assert.True(d.Random);
            Assert.Equal(Reason.KIND.RANDOM, Reason.Of(d).Kind);
            // The random ratings are the ones the choice was made on, and the answer is the best of them.
            Assert.Equal(d.RateVal, d.Kept.Max(k => d.Final[k]));
            Assert.Equal(d.RateVal, d.Final[step.Cell]);
            string name = Tavori.TBL_LEVEL[level];
            Assert.Equal([$"Placed 7 in {CellNames[step.Cell]}: {name} picks at random among its three best cells."],
                Explain.Turn(PlayTurnAgain(seed, level), ja: false));
        }

        static OpponentTurn PlayTurnAgain(int seed, int level) => PlayTurn(Board.Of(Empty, Empty, seed), "7/0", level);
    }

    [Theory]
    // No legal cell: discarded at any level, and lost when no discard is left.
    [InlineData(Full, "1/1", 0, null, 6, "Discarded 1: it fits no empty cell.")]
    [InlineData(Full, "1/1", 4, null, 6, "Discarded 1: it fits no empty cell.")]
    [InlineData(Full, "1/1", 2, null, 0, "Had to discard 1 with no discards left, and lost the round.")]
    // A discard that cannot be taken with none left is not offered: the round is lost all the same.
    [InlineData(Full, "1/1", 3, "13/1", 0, "Had to discard 1 with no discards left, and lost the round.")]
    // Below the threshold from level 3, with the penalty that put it there.
    [InlineData(Gap, "5/3", 3, null, 6, "Discarded 5: its best cell rates 1.0, below EXPERT's threshold of 2.|In the top middle it would block a row of 4s.")]
    [InlineData(Gap, "5/3", 4, null, 6, "Discarded 5: its best cell rates -0.2, below MASTER's threshold of 2.|In the top middle it would block a row of 4s.")]
    // The same tile is placed with one discard left: the threshold falls to -10.
    [InlineData(Gap, "5/3", 3, null, 1, "Placed 5 in the top middle: it is the only cell where it fits.")]
    public void Discards_in_words(string board, string hand, int level, string? pile, int allowance, string lines)
    {
        var turn = Turn(board, hand, level, pile, allowance);
        Assert.Equal(lines.Split('|'), Explain.Turn(turn, ja: false));
    }

    [Theory]
    // Taken: the discard rates higher than the tile in hand, which then tells where the taken tile went.
    [InlineData(Empty, "7/0", 2, "1/1", "Took your 1: it rates 5.0, more than the 7 it drew (3.0).|Placed 1 in the top left: a 1 is best in the first cell.")]
    [InlineData(Full, "1/1", 3, "13/1", "Took your 13: the 1 it drew fits no cell.|Placed 13 in the bottom right: it is the only cell where it fits.")]
    [InlineData(Gap, "5/3", 3, "4/1", "Took your 4: it rates 7.0, and the 5 it drew was to be discarded.|Placed 4 in the top middle: it is the only cell where it fits.")]
    // Left on the pile: it rates no higher; EASY never takes; a star in hand never takes.
    [InlineData(Empty, "1/0", 2, "7/1", "Placed 1 in the top left: a 1 is best in the first cell.|Left your 7: it rates 3.0, no more than the 1 (5.0).")]
    [InlineData(Empty, "7/0", 2, "6/1", "Placed 7 in the middle: it leaves the most even room for the smaller and larger numbers to come.|Left your 6: it rates 3.0, no more than the 7 (3.0).")]
    [InlineData(Empty, "1/0", 0, "13/1", "Placed 1 in the top left: a 1 is best in the first cell.|EASY never takes your discards.")]
    // A discard it would not place itself (below the threshold) was never in the running.
    [InlineData(Gap, "4/1", 3, "5/3", "Placed 4 in the top middle: it is the only cell where it fits.|Left your 5: no cell for it reaches EXPERT's threshold.")]
    [InlineData(Empty, "14/0", 2, "1/1", "Placed the star in the middle: a star counts most where the most lines cross.|With a star in hand it never takes a discard.")]
    public void Takes_in_words(string board, string hand, int level, string pile, string lines)
    {
        var turn = Turn(board, hand, level, pile);
        Assert.Equal(lines.Split('|'), Explain.Turn(turn, ja: false));
    }

    [Fact]
    public void A_take_at_a_random_level_says_the_ratings_were_random()
    {
        var turn = Turn(Empty, "7/0", 1, "6/1");
        // Both ratings are random between 2 and 8: which wins depends on the seed, the words follow the record.
        var first = turn.Steps[0];
        float mine = first.Curr!.RateVal, yours = first.PileDecision!.RateVal;
        var lines = Explain.Turn(turn, ja: false);
        string m = Explain.Rating(mine), y = Explain.Rating(yours);
        if (yours > mine)
        {
            Assert.Equal(2, turn.Steps.Count);
            Assert.Equal($"Took your 6: NORMAL rates at random, {y} against {m} for the 7 it drew.", lines[0]);
            Assert.StartsWith("Placed 6 in ", lines[1]);
        }
        else
        {
            Assert.Single(turn.Steps);
            Assert.Equal($"Left your 6: NORMAL rates at random, {y} against {m} for the 7.", lines[1]);
        }
    }

    [Theory]
    [InlineData(Empty, "7/0", 2, null, "7を中央に置きました：これから来る小さい数と大きい数の余地がいちばん均等になります。")]
    [InlineData(Empty, "2/0", 2, null, "2を上の中央に置きました：左上を1のために空けておきます。")]
    [InlineData(Empty, "13/0", 2, null, "13を右下に置きました：13は最後のマスが最適です。")]
    [InlineData(Empty, "14/0", 2, null, "星を中央に置きました：星はラインが多く交わるマスほど価値があります。")]
    [InlineData(Gap, "5/3", 2, null, "5を上の中央に置きました：置けるのはこのマスだけです。")]
    [InlineData("5/0 5/1 . | . . . | . . .", "5/2", 3, null, "5を右上に置きました：5の数字ラインが完成します。")]
    [InlineData(". . . | 5/0 . . | . . .", "5/1", 3, null, "5を中央に置きました：5の数字ラインを伸ばします。")]
    [InlineData(". . . | 14/0 . 9/1 | . . .", "7/0", 3, null, "7を右上に置きました：中央は9の数字ラインのために空けておきます。")]
    [InlineData("2/0 . . | 3/0 . . | . . .", "8/0", 4, null, "8を左下に置きました：青のラインが完成します。")]
    [InlineData("2/0 . . | . . . | . . .", "8/0", 4, null, "8を左下に置きました：青のラインを伸ばします。")]
    [InlineData(". . 2/2 | . . 3/2 | . . .", "12/0", 4, null, "12を下の中央に置きました：右下に置くと赤のラインを崩します。")]
    [InlineData(". . . | 3/2 . . | . 4/0 5/2", "3/1", 3, null, "3を右の中央に置きました：中央と同じ評価5.0で、順位が上です。")]
    [InlineData(Full, "1/1", 2, null, "1を捨てました：置ける空きマスがありません。")]
    [InlineData(Gap, "5/3", 3, null, "5を捨てました：最高の評価1.0がEXPERTの基準2に届きません。|上の中央に置くと4の数字ラインをふさぎます。")]
    [InlineData(Empty, "7/0", 2, "1/1", "あなたの1を取りました：評価5.0で、引いた7（3.0）より高いです。|1を左上に置きました：1は最初のマスが最適です。")]
    [InlineData(Full, "1/1", 3, "13/1", "あなたの13を取りました：引いた1は置けるマスがありません。|13を右下に置きました：置けるのはこのマスだけです。")]
    [InlineData(Empty, "1/0", 2, "7/1", "1を左上に置きました：1は最初のマスが最適です。|あなたの7は取りません：評価3.0で、1（5.0）を上回りません。")]
    [InlineData(Empty, "1/0", 0, "13/1", "1を左上に置きました：1は最初のマスが最適です。|EASYは捨て札を取りません。")]
    [InlineData(Gap, "4/1", 3, "5/3", "4を上の中央に置きました：置けるのはこのマスだけです。|あなたの5は取りません：どのマスもEXPERTの基準に届きません。")]
    [InlineData(Empty, "14/0", 2, "1/1", "星を中央に置きました：星はラインが多く交わるマスほど価値があります。|星を持っているときは捨て札を取りません。")]
    public void The_same_in_Japanese(string board, string hand, int level, string? pile, string lines) =>
        Assert.Equal(lines.Split('|'), Explain.Turn(Turn(board, hand, level, pile), ja: true));

    [Fact]
    public void Japanese_lines_for_losing_and_for_a_random_pick()
    {
        Assert.Equal(["1を捨てるしかなく、捨て札が残っていないのでラウンドの負けです。"],
            Explain.Turn(Turn(Full, "1/1", 2, allowance: 0), ja: true));
        var turn = Turn(Empty, "7/0", 0);
        var cell = new[] { "左上", "上の中央", "右上", "左の中央", "中央", "右の中央", "左下", "下の中央", "右下" }[turn.Last.Cell];
        Assert.Equal([$"7を{cell}に置きました：EASYは上位3マスからランダムに選びます。"], Explain.Turn(turn, ja: true));
    }

    [Theory]
    // Level 2, as the hint always asks: the tile in hand, the opponent's discard, or nothing to do.
    [InlineData(Empty, "7/0", null, "Put 7 in the middle: it leaves the most even room for the smaller and larger numbers to come.", "7を中央に置きましょう：これから来る小さい数と大きい数の余地がいちばん均等になります。")]
    [InlineData(Empty, "2/1", null, "Put 2 in the top middle: it keeps the top left free for a 1.", "2を上の中央に置きましょう：左上を1のために空けておきます。")]
    [InlineData(Empty, "7/0", "1/1", "Take the opponent's 1: it rates 5.0, more than your 7 (3.0).", "相手の1を取りましょう：評価5.0で、手の7（3.0）より高いです。")]
    [InlineData(Full, "1/1", "13/1", "Take the opponent's 13: your 1 fits no cell.", "相手の13を取りましょう：手の1は置けるマスがありません。")]
    [InlineData(Full, "1/1", null, "No hint: your 1 fits no cell.", "ヒントなし：1を置けるマスがありません。")]
    // A star on the opponent's pile that has only edge middles rates 0, no more than a tile with no cell.
    [InlineData(Edges, "13/1", "14/2", "No hint: your 13 fits no cell.", "ヒントなし：13を置けるマスがありません。")]
    public void The_hint_in_words(string board, string hand, string? pile, string en, string ja)
    {
        var b = Board.Of(board);
        var curr = b.Hand(hand);
        Num? discard = pile == null ? null : b.Draw(pile);
        var note = HintFor(curr, discard, discard != null && Numbers.PutChk(0, discard).Count > 0);
        Assert.Equal(en, Explain.Hint(note, ja: false));
        Assert.Equal(ja, Explain.Hint(note, ja: true));
    }

    [Theory]
    // Ratings on the empty cells: kept cells bright, cut cells dim with their base rating, "×" where it cannot go.
    [InlineData(Empty, "7/0", 2, "2.0 3.0* 1.0", "0.0 0.0 0.0 | 2.0 3.0* 1.0 | 0.0 0.0 0.0")]
    [InlineData(". . . | 14/0 . 9/1 | . . .", "7/0", 3, "1.0 2.0* 1.0", "0.0 1.0 2.0* | - 1.0 - | × × ×")]
    [InlineData(Full, "1/1", 2, "", "- - - | - - - | - - ×")]
    [InlineData(Gap, "5/3", 3, "1.0", "- 1.0 - | - - - | - - -")]
    public void Ratings_written_on_the_cells(string board, string hand, int level, string keptCells, string picture)
    {
        var step = Turn(board, hand, level).Last;
        var marks = Explain.Marks(step);
        string Cell(Explain.CellMark m) => m.Kind == Explain.MARK.NONE ? "-" : m.Text + (m.Chosen ? "*" : "");
        var rows = Enumerable.Range(0, 3).Select(r => string.Join(" ", marks.Skip(3 * r).Take(3).Select(Cell)));
        Assert.Equal(picture, string.Join(" | ", rows));
        var kept = marks.Where(m => m.Kind == Explain.MARK.KEPT).Select(m => m.Text + (m.Chosen ? "*" : ""));
        Assert.Equal(keptCells, string.Join(" ", kept));
        // The chosen cell, where there is one, is the placed one.
        Assert.Equal(step.Cell, Array.FindIndex(marks, m => m.Chosen));
    }
}
