namespace Tavori.Game.Tests.Bingo.Rules;

public class RatingTests
{
    private const string Empty = ". . . | . . . | . . .";

    private static OrderedDictionary<int, float> Rate(int pn, Num hand)
    {
        var rates = new OrderedDictionary<int, float>();
        Numbers.RateNumChk(pn, hand, Numbers.PutChk(pn, hand), rates);
        return rates;
    }

    [Theory]
    // Stars rate by position: corners 2, centre 3, edge middles 0.
    [InlineData("1/0 . 3/0 | . . 6/0 | 7/0 8/0 9/0", null, "14/0", "1:0 3:0 4:3", null)]
    [InlineData(Empty, null, "14/0", "0:2 1:0 2:2 3:0 4:3 5:0 6:2 7:0 8:2", null)]
    // A fresh supply less this 7: L = R = 27; cell 4 splits evenly, cells 3 and 5 tie at 2.25 (lower cell first).
    [InlineData(Empty, null, "7/0", "0:0 1:0 2:0 3:2 4:3 5:1 6:0 7:0 8:0", null)]
    // Edge bonus for a 1 on cell 0 and a 13 on cell 8.
    [InlineData(Empty, null, "1/0", "0:5 1:2 2:1 3:0 4:0 5:0 6:0 7:0 8:0", "01 UP : 5")]
    [InlineData(Empty, null, "13/0", "0:0 1:0 2:0 3:0 4:0 5:0 6:1 7:2 8:5", "13 UP : 5")]
    [InlineData(". 14/0 . | . 1/1 . | . . .", null, "1/0", "0:5 2:2 3:1 5:0 6:0 7:0 8:0", "01 UP : 5")]
    // Corrections: with three 1s (13s) to come, cell 1 (7) is made better, leaving cell 0 (8) free.
    [InlineData(Empty, null, "2/0", "0:2 1:3 2:1 3:0 4:0 5:0 6:0 7:0 8:0", "02 HOSEI : 1.375")]
    [InlineData(Empty, null, "12/0", "0:0 1:0 2:0 3:0 4:0 5:0 6:1 7:3 8:2", "12 HOSEI : 1.375")]
    // Only two 1s (13s) to come: no correction.
    [InlineData(Empty, "1/0 1/1 . | . . . | . . .", "2/0", "0:3 1:2 2:1 3:0 4:0 5:0 6:0 7:0 8:0", null)]
    [InlineData(Empty, ". . . | . . . | . 13/1 13/2", "12/0", "0:0 1:0 2:0 3:0 4:0 5:0 6:1 7:2 8:3", null)]
    public void Base_ratings(string board, string? other, string hand, string expected, string? note)
    {
        var b = Board.Of(board, other);
        var h = b.Hand(hand);
        Numbers.mDebugStr = "";

        var rates = Rate(0, h);

        Assert.Equal(expected, Board.Text(rates));
        var lines = Numbers.mDebugStr.Split('\n');
        Assert.Equal(note == null ? 3 : 4, lines.Length);
        if (note != null) Assert.Equal(note, lines[0]);
        Assert.Equal("INDS : " + Board.Text(Numbers.PutChk(0, h)), lines[^3]);
        Assert.StartsWith("PUT : ", lines[^2]);
        Assert.Equal("", lines[^1]);
    }

    [Fact]
    public void Base_rating_trace_of_a_fresh_seven()
    {
        var b = Board.Start();
        Numbers.mDebugStr = "";
        Rate(0, b.Hand("7/0"));
        Assert.Equal("INDS : 0,1,2,3,4,5,6,7,8\nPUT : 4:3.0 3:2.0 5:1.0 0:0.0 1:0.0 2:0.0 6:0.0 7:0.0 8:0.0\n",
            Numbers.mDebugStr);
    }

    [Theory]
    [InlineData("5/0 . . | . . . | . . .", "7/0", 26, 27)]    // cell 0 is never looked at: low stays 1
    [InlineData(". 5/0 14/0 | . . . | . . .", "7/0", 10, 27)] // the star is passed over, the 5 sets low
    [InlineData(". . . | . . . | . 9/0 .", "7/0", 27, 10)]    // the 9 sets high
    [InlineData(". . . | . . . | . . 9/0", "7/0", 27, 26)]    // cell 8 is never looked at: high stays 13
    [InlineData("3/0 . . | . . . | 11/0 . .", "7/0", 26, 18)]
    [InlineData(Empty, "14/0", 55, 0)]                         // 14 lies above 13: the range up is empty
    public void Supply_below_and_above_the_candidates(string board, string hand, int left, int right)
    {
        var b = Board.Of(board);
        var h = b.Hand(hand);
        var cands = Numbers.PutChk(0, h);
        Assert.Equal(left, Numbers.NumCntLeft(0, h, cands));
        Assert.Equal(right, Numbers.NumCntRight(0, h, cands));
    }

    [Theory]
    // A pair on the top row completed from both ends, less the gap penalty: +3 +3 -2.
    [InlineData("5/0 5/1 . | . . . | . . .", null, "5/2", "2", "2:4", 3)]
    [InlineData("5/0 5/1 . | . . . | . . .", null, "14/0", "2", "2:4", 3)]
    // A lone tile starts a pair: the near cell +3, the far cell +2.
    [InlineData(". . . | 5/0 . . | . . .", null, "5/1", "4,5", "4:3 5:2", null)]
    [InlineData(". . . | . . 5/0 | . . .", null, "5/1", "3,4", "3:2 4:3", null)]
    [InlineData(". . . | 5/0 . . | . . .", null, "5/1", "4", "4:3", null)]
    [InlineData(". 5/0 . | . . . | . . .", null, "5/1", "0,2", "0:2 2:3", null)]
    [InlineData(". 5/0 . | . . . | . . .", null, "5/1", "0", "0:3", null)]
    // No pair without a third tile to come, nor with a star.
    [InlineData(". . . | 5/0 . . | . . .", "5/2 5/3 . | . . . | . . .", "5/1", "4,5", "4:0 5:0", null)]
    [InlineData("5/0 . . | . . . | . . .", null, "14/0", "1,2", "1:0 2:0", null)]
    // The gap penalty looks at the row mates and the supply, not at the hand.
    [InlineData("4/0 . 14/1 | . . . | . . .", null, "5/0", "1", "1:-2", 2)]
    [InlineData("4/0 . 14/1 | . . . | . . .", "4/1 4/2 4/3 | 14/0 14/2 14/3 | . . .", "5/0", "1", "1:0", null)]
    public void Number_rows(string board, string? other, string hand, string cells, string expected, int? downCell)
    {
        var b = Board.Of(board, other);
        var h = b.Hand(hand);
        var rates = Board.Rates(cells);
        Numbers.mDebugStr = "";

        Numbers.BingoNumChk(0, h, rates);

        Assert.Equal(expected, Board.Text(rates));
        var lines = Numbers.mDebugStr.Split('\n');
        Assert.Equal(downCell == null ? 2 : 3, lines.Length);
        if (downCell != null) Assert.Equal("NUM BINGO RATE DOWN : " + downCell, lines[0]);
        Assert.StartsWith("NUM: ", lines[^2]);
    }

    [Theory]
    [InlineData("3/0 . . | . . . | . . .", 0, false, "1,2", "1:2.1 2:2.1")]
    [InlineData("3/0 . . | . . . | . . .", 0, false, "4,8", "4:1.1 8:1.1")]  // a diagonal earns less
    [InlineData("3/0 . . | . . . | . . .", 0, true, "1,2", "1:0 2:0")]
    [InlineData("3/0 4/0 . | . . . | . . .", 0, false, "2", "2:3.5")]
    [InlineData("3/0 4/0 . | . . . | . . .", 0, true, "2", "2:-1.2")]
    [InlineData("3/0 4/1 . | . . . | . . .", 0, false, "2", "2:0")]          // another colour spoils the line
    [InlineData("3/0 . . | . . . | . . .", 1, false, "1,2", "1:0 2:0")]
    [InlineData("3/0 . 5/0 | . . . | . . .", 0, false, "1,4", "1:3.5 4:2.2")] // both diagonals add up
    public void Colour_lines(string board, int col, bool opposite, string cells, string expected)
    {
        Board.Of(board);
        var rates = Board.Rates(cells);
        Numbers.mDebugStr = "";

        Numbers.BingoColChk(0, col, rates, opposite);

        Assert.Equal(expected, Board.Text(rates));
        Assert.StartsWith("COL: ", Numbers.mDebugStr);
    }

    [Theory]
    [InlineData("CUT:", "4=3,3=2,5=1", "CUT:4:3.0 3:2.0 5:1.0")]
    [InlineData("PUT : ", "1=0,3=0,4=3", "PUT : 4:3.0 1:0.0 3:0.0")]  // ties keep table order
    [InlineData("NUM: ", "5=2.26,2=-1.2,7=7.96", "NUM: 7:8.0 5:2.3 2:-1.2")]
    [InlineData("COL: ", "", "COL: ")]
    public void Rating_table_lines(string title, string entries, string expected)
    {
        Board.Start();
        var rates = new OrderedDictionary<int, float>();
        foreach (var e in entries.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = e.Split('=');
            rates.Add(int.Parse(kv[0]), float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Numbers.mDebugStr = "before\n";

        Numbers.PrintDic(title, rates);

        Assert.Equal("before\n" + expected + "\n", Numbers.mDebugStr);
    }
}
