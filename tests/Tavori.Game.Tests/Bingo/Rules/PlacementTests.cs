namespace Tavori.Game.Tests.Bingo.Rules;

public class PlacementTests
{
    private const string Empty = ". . . | . . . | . . .";

    [Theory]
    [InlineData(Empty, "2/0", "0,1,2,3,4,5,6,7,8")]
    [InlineData(Empty, "7/0", "0,1,2,3,4,5,6,7,8")]
    [InlineData(Empty, "12/0", "0,1,2,3,4,5,6,7,8")]
    [InlineData(Empty, "1/0", "0,1,2,3,4,5,6,7,8")]
    [InlineData(Empty, "13/0", "0,1,2,3,4,5,6,7,8")]
    [InlineData(Empty, "14/0", "0,1,2,3,4,5,6,7,8")]
    // Grouping limit: at most three empty cells beyond the first equal tile, and before the last one.
    [InlineData("5/0 . . | . . . | . . .", "5/1", "1,2,3")]
    [InlineData(". . . | . . . | . . 5/0", "5/1", "5,6,7")]
    [InlineData("5/0 5/1 . | . . . | . . .", "5/2", "2,3,4")]  // tiles in between do not count
    [InlineData(". . . | . . . | . 5/0 5/1", "5/2", "4,5,6")]
    [InlineData("3/0 . 5/0 | . . . | . . .", "5/1", "1,3,4,5")]
    [InlineData("2/0 . . | . 9/0 . | . . .", "5/0", "1,2,3")]
    [InlineData("2/0 . . | . 9/0 . | . . .", "10/0", "5,6,7,8")]
    [InlineData("2/0 . . | . 9/0 . | . . .", "13/0", "5,6,7,8")]
    [InlineData("2/0 . . | . 9/0 . | . . .", "1/0", "")]
    [InlineData("14/0 . . | . . . | . . 14/1", "7/0", "1,2,3,4,5,6,7")]  // stars do not limit
    [InlineData(". 14/0 . | . 7/0 . | 14/1 . .", "7/1", "0,2,3,5,7,8")]  // nor do they stop the walks
    // 1, 13 and the star have no grouping limit.
    [InlineData(". . 1/0 | . . . | . . .", "1/1", "0,1,3,4,5,6,7,8")]
    [InlineData(". . . | . . . | 13/0 . .", "13/1", "0,1,2,3,4,5,7,8")]
    [InlineData(". 14/0 . | 1/0 3/0 . | . . .", "1/1", "0,2")]
    [InlineData(". . . | . 9/0 14/1 | . . 13/0", "13/1", "6,7")]
    [InlineData("1/0 . 5/0 | . . . | 9/0 . 13/0", "14/1", "1,3,4,5,7")]
    // A board out of order cannot arise in play and leaves no room.
    [InlineData(". 6/0 . | . . . | . . 4/0", "5/0", "")]
    // Full board.
    [InlineData("1/0 2/0 3/0 | 4/0 5/0 6/0 | 7/0 8/0 9/0", "14/0", "")]
    public void Legal_cells(string board, string hand, string expected)
    {
        var b = Board.Of(board);
        Assert.Equal(expected, Board.Text(Numbers.PutChk(0, b.Hand(hand))));
    }

    [Fact]
    public void Legal_cells_read_the_given_players_board_and_change_nothing()
    {
        var b = Board.Of("5/0 . . | . . . | . . .", ". . . | . . . | . . 5/1");
        var hand = b.Hand("5/2");
        var before = Numbers.pNums.Select(g => g.ToArray()).ToArray();

        Assert.Equal("1,2,3", Board.Text(Numbers.PutChk(0, hand)));
        Assert.Equal("5,6,7", Board.Text(Numbers.PutChk(1, hand)));
        for (int p = 0; p < 2; p++) Assert.Equal(before[p], Numbers.pNums[p]);
        Assert.Same(hand, Numbers.pCurrNum);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 9)]
    [InlineData(1, 5)]
    public void DropMove_puts_the_tile_in_play_on_the_cell_counted_from_1(int pn, int ind)
    {
        var b = Board.Start();
        var hand = b.Hand("14/0");

        Numbers.DropMove(pn, ind);

        Assert.Null(Numbers.pCurrNum);
        for (int p = 0; p < 2; p++)
            for (int i = 0; i < Numbers.PANEL_MAX; i++)
                Assert.Equal(p == pn && i == ind - 1 ? hand : null, Numbers.pNums[p][i]);
    }

    [Theory]
    [InlineData("5/0 5/1 14/2 | . . . | . . .", "1")]       // number line with a star
    [InlineData("5/0 7/0 9/0 | . . . | . . .", "1")]        // colour line
    [InlineData("14/0 14/1 14/2 | . . . | . . .", "1")]     // three stars of different colours
    [InlineData("14/0 5/0 5/1 | . . . | . . .", "1")]       // the star first
    [InlineData("5/0 14/1 6/2 | . . . | . . .", "")]
    [InlineData("5/0 5/1 . | . . . | . . .", "")]           // an unfinished line is none
    [InlineData("3/1 . . | 3/2 . . | 3/3 . .", "5")]
    [InlineData("2/0 . . | . 4/0 . | . . 9/0", "0")]
    [InlineData(". . 2/1 | . 4/2 . | 8/1 . .", "")]         // colours have no wild value
    [InlineData(". . 2/1 | . 14/1 . | 8/1 . .", "4")]       // a star counts with its own colour
    [InlineData("1/0 2/0 3/0 | 4/0 5/0 6/0 | 7/0 8/0 9/0", "0,1,2,3,4,5,6,7")]
    [InlineData("1/0 2/1 3/2 | 4/1 5/2 6/3 | 7/2 8/3 9/0", "4")]
    public void Bingo_lines(string board, string expected)
    {
        Board.Of(board);
        Assert.Equal(expected, Board.Text(Numbers.MultiLine(0)));
        Assert.Empty(Numbers.MultiLine(1));
    }
}
