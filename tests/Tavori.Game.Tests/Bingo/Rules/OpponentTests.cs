/*
 * Checks how Numbers.Logic picks a cell for the tile in hand at levels 0 to 4, and how
 * Numbers.DebugTxt explains a single cell. The tests build the boards through Board, put a tile in
 * hand, make the call and compare the answer, the out rating and the trace text. Answers count
 * cells from 1 and use 0 for a discard, while traces and DebugTxt count cells from 0. Boards, hand
 * and trace are static state of Numbers, so a trace has to be read before the next call replaces
 * it.
 */
using System.Globalization;

namespace Tavori.Game.Tests.Bingo.Rules;

public class OpponentTests
{
    private const string Empty = ". . . | . . . | . . .";

    /// <summary>Cell 1 is the 5's only cell, and it covers the gap between a 4 and a star: 3 - 2 at level 3.</summary>
    private const string Gap = "4/0 . 14/1 | 9/0 9/1 9/2 | 12/0 12/1 12/2";
    /// <summary>
    /// As the other player's board, its single empty cell drops the discard threshold from 2 to
    /// -10, while the two gaps of TwoEmpty leave it at 2. Neither board uses up a 4 or a star, so
    /// the gap penalty on Gap stays in force.
    /// </summary>
    private const string OneEmpty = "1/0 1/1 2/1 | 2/2 3/1 3/2 | 6/0 6/1 .";
    private const string TwoEmpty = "1/0 1/1 2/1 | 2/2 3/1 3/2 | 6/0 . .";

    /// <summary>A lone 3 on cell 3: the cut rates cell 5 at 3 and cell 4 at 2, then the pair bonus lifts both to 5.</summary>
    private const string Tie = ". . . | 3/2 . . | . 4/0 5/2";

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_tile_with_no_legal_cell_is_discarded(int level)
    {
        var b = Board.Of("2/0 3/0 4/0 | 5/0 6/0 7/0 | 8/0 9/0 .");
        // Leftover text shows that Logic replaces the trace instead of adding to it.
        Numbers.mDebugStr = "old\n";

        Assert.Equal(0, Numbers.Logic(0, b.Hand("1/0"), out float rate, level));
        Assert.Equal(0f, rate);
        Assert.Equal("TRASH\n", Numbers.mDebugStr);
    }

    /// <summary>
    /// In Tie the pair bonus is 3 for the near cell 4 and 2 for the far cell 5, so at level 3 they
    /// reach 2 + 3 and 3 + 2. Cell 5 led the cut, hence answer 6. Level 2 adds no pair bonus and
    /// returns the plain 3.
    /// </summary>
    [Theory]
    // Both boards empty, a fresh supply less this 7: cell 4 rates 3.
    [InlineData(Empty, "7/0", 2, 5, 3f)]
    [InlineData(Empty, "7/0", 3, 5, 3f)]
    // A star on edge middles only (rating 0) is placed all the same, on the lowest of them.
    [InlineData("1/0 . 2/0 | . 5/0 . | 8/0 . 9/0", "14/0", 2, 2, 0f)]
    [InlineData("1/0 . 2/0 | . 5/0 . | 8/0 . 9/0", "14/0", 3, 2, 0f)]
    // Four corners tie at 2: the lowest cell.
    [InlineData(". . . | . 7/0 . | . . .", "14/0", 2, 1, 2f)]
    // Equal best ratings go to the entry that ranked higher in the cut, not to the lower cell.
    [InlineData(Tie, "3/1", 2, 6, 3f)]
    [InlineData(Tie, "3/1", 3, 6, 5f)]
    [InlineData(Tie, "3/1", 4, 6, 5f)]
    public void Decisions(string board, string hand, int level, int answer, float rate)
    {
        var b = Board.Of(board);
        Assert.Equal(answer, Numbers.Logic(0, b.Hand(hand), out float rateVal, level));
        Assert.Equal(rate, rateVal, 4);
    }

    [Fact]
    public void The_trace_of_a_fresh_seven()
    {
        var b = Board.Start();
        Numbers.Logic(1, b.Hand("7/0"), out _, 2);
        Assert.Equal(
            "INDS : 0,1,2,3,4,5,6,7,8\n" +
            "PUT : 4:3.0 3:2.0 5:1.0 0:0.0 1:0.0 2:0.0 6:0.0 7:0.0 8:0.0\n" +
            "CUT:4:3.0 3:2.0 5:1.0\n",
            Numbers.mDebugStr);
    }

    /// <summary>
    /// On a discard the out rating is 0, not the 1 or -0.2 that missed the threshold.
    /// </summary>
    [Theory]
    [InlineData(2, null, 6, 2, 3f)]        // no penalties below level 3
    [InlineData(3, null, 6, 0, 0f)]        // 1 against threshold 2
    [InlineData(3, OneEmpty, 6, 2, 1f)]    // the other player is about to finish: threshold -10
    [InlineData(3, TwoEmpty, 6, 0, 0f)]
    [InlineData(3, null, 1, 2, 1f)]        // one discard left: threshold -10
    [InlineData(3, null, 2, 0, 0f)]
    [InlineData(4, null, 6, 0, 0f)]        // plus -1.2 for spoiling the green 9, 12 column
    [InlineData(4, OneEmpty, 6, 2, -0.2f)]
    public void Discard_threshold(int level, string? other, int allowance, int answer, float rate)
    {
        var b = Board.Of(Gap, other);
        Numbers.pTrashCnt[0] = allowance;

        Assert.Equal(answer, Numbers.Logic(0, b.Hand("5/0"), out float rateVal, level));
        Assert.Equal(rate, rateVal, 4);
        // The leading line break demands rating lines before TRASH, unlike the bare TRASH of a
        // tile with no legal cell.
        Assert.Equal(answer == 0, Numbers.mDebugStr.EndsWith("\nTRASH\n"));
    }

    [Fact]
    public void The_trace_of_a_discard_at_level_4()
    {
        // The first COL pass changes nothing. The second takes off 1.2, because a colour 0 tile on
        // cell 1 spoils the colour 1 pair 9/1 and 12/1 below it: 3 - 2 - 1.2 = -0.2.
        var b = Board.Of(Gap);
        Numbers.Logic(0, b.Hand("5/0"), out _, 4);
        Assert.Equal(
            "INDS : 1\n" +
            "PUT : 1:3.0\n" +
            "CUT:1:3.0\n" +
            "NUM BINGO RATE DOWN : 2\n" +
            "NUM: 1:1.0\n" +
            "COL: 1:1.0\n" +
            "COL: 1:-0.2\n" +
            "COL: 1:-0.2\n" +
            "COL: 1:-0.2\n" +
            "TRASH\n",
            Numbers.mDebugStr);
    }

    [Fact]
    public void Levels_0_and_1_pick_at_random_among_the_best_three()
    {
        var answers = new HashSet<int>();
        foreach (var level in new[] { 0, 1 })
            for (int seed = 1; seed <= 30; seed++)
            {
                var b = Board.Start(seed);
                int answer = Numbers.Logic(1, b.Hand("7/0"), out float rate, level);
                Assert.Contains(answer, new[] { 4, 5, 6 });
                Assert.InRange(rate, 2f, 8f);
                Assert.Contains("\nRAND:", Numbers.mDebugStr);
                answers.Add(answer);
            }
        // Both levels share the set, so this shows that each of the three cells came up somewhere
        // in the 60 runs, not that each level reaches them all.
        Assert.Equal(3, answers.Count);
    }

    [Theory]
    [InlineData("1/0", 0, 1)]
    [InlineData("1/0", 1, 1)]
    [InlineData("13/0", 0, 9)]
    [InlineData("13/0", 1, 9)]
    public void Levels_0_and_1_keep_the_ratings_of_a_1_or_a_13(string hand, int level, int answer)
    {
        var b = Board.Start();
        Assert.Equal(answer, Numbers.Logic(0, b.Hand(hand), out float rate, level));
        Assert.Equal(5f, rate);
        Assert.DoesNotContain("RAND:", Numbers.mDebugStr);
    }

    /// <summary>
    /// The index is the cell's place in the list of legal cells. On an empty board smallR is small
    /// / (index + 1), bigR is big / (9 - index) and Sa is their difference: for index 3, 27 / 4 -
    /// 27 / 6 = 2.25.
    /// </summary>
    private static string Explained(string trace, int index, int small, int big, string smallR, string bigR, string sa, int log) =>
        $"IndN:{index}\nsmallN:{small} , bigN:{big}\nsmallR:{smallR} , bigR:{bigR}\nSa:  {sa}\nLOG: {log}\n{trace}";

    private const string FreshSevenTrace =
        "INDS : 0,1,2,3,4,5,6,7,8\nPUT : 4:3.0 3:2.0 5:1.0 0:0.0 1:0.0 2:0.0 6:0.0 7:0.0 8:0.0\nCUT:4:3.0 3:2.0 5:1.0\n";

    [Fact]
    public void Debug_text_explains_each_cell_once()
    {
        var b = Board.Start();
        b.Hand("7/0");

        Assert.Equal(Explained(FreshSevenTrace, 3, 27, 27, "6.75", "4.5", "2.25", 5), Numbers.DebugTxt(0, 3));
        Assert.Equal(3, Numbers.mDebugID);
        Assert.Equal("Not Different", Numbers.DebugTxt(0, 3));
        Assert.Equal(Explained(FreshSevenTrace, 4, 27, 27, "5.4", "5.4", "0", 5), Numbers.DebugTxt(0, 4));

        // The computer's side shows the trace and forgets the cell explained last.
        Assert.Equal(FreshSevenTrace, Numbers.DebugTxt(1, 0));
        Assert.Equal(-1, Numbers.mDebugID);
        // Cell 4 was also the last one explained, so without the reset to -1 this would return
        // "Not Different".
        Assert.StartsWith("IndN:4\n", Numbers.DebugTxt(0, 4));
    }

    [Fact]
    public void Debug_text_for_a_cell_that_is_not_legal_or_with_no_tile_in_play()
    {
        var b = Board.Of("5/0 . . | . . . | . . .");
        Assert.Equal("Not Different", Numbers.DebugTxt(0, 1));

        b.Hand("5/1");
        // The legal cells are 1, 2 and 3, so cell 1 has index 0.
        Assert.StartsWith("IndN:0\n", Numbers.DebugTxt(0, 1));
        Assert.Equal("Not Put", Numbers.DebugTxt(0, 6));   // past the grouping limit
        Assert.Equal(-1, Numbers.mDebugID);
        Assert.Equal("Not Put", Numbers.DebugTxt(0, 0));   // holds a tile
        Assert.StartsWith("IndN:0\n", Numbers.DebugTxt(0, 1));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void Trace_numbers_read_the_same_in_every_locale(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            // With a point as separator the culture would prove nothing, so that case fails here.
            Assert.NotEqual(".", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);

            var b = Board.Start();
            b.Hand("7/0");
            Assert.Equal(Explained(FreshSevenTrace, 3, 27, 27, "6.75", "4.5", "2.25", 5), Numbers.DebugTxt(0, 3));

            var fresh = Board.Start();
            Numbers.Logic(0, fresh.Hand("2/0"), out _, 2);
            Assert.StartsWith("02 HOSEI : 1.375\n", Numbers.mDebugStr);

            // A negative rating also covers the minus sign, which cultures may write differently.
            var g = Board.Of(Gap, OneEmpty);
            Numbers.Logic(0, g.Hand("5/0"), out _, 4);
            Assert.Contains("\nCOL: 1:-0.2\n", Numbers.mDebugStr);
        }
        finally
        {
            // Restored even after a failed assertion, so that the culture does not leak into other
            // tests.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
