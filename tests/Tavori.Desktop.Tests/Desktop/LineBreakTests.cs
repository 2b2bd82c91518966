using System.Text;

namespace Tavori.Desktop.Tests.Desktop;

public class LineBreakTests
{
    [Theory]
    [InlineData("あいうえお。かきく", 5, 4)]     // the full stop goes down with the letter before it
    [InlineData("あいう、えお", 3, 2)]
    [InlineData("評価3.0で、7（6.0）を", 12, 11)] // no line begins with a closing bracket
    [InlineData("あいう（えお）", 4, 3)]         // no line ends with an opening one
    [InlineData("あいうえおかき", 4, 4)]         // an ordinary break stays
    [InlineData("ちょっと", 1, 1)]               // never below one letter
    [InlineData("。。。。。あ", 4, 4)]           // a run of marks too long to move: the break stays where it fitted
    public void A_break_never_starts_a_line_with_a_closing_mark(string text, int fit, int expected) =>
        Assert.Equal(expected, LineBreak.Before(new StringBuilder(text), fit));
}
