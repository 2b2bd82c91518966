/*
 * Checks that the scissor for a drawn item is its clip cut to the redrawn part and the screen,
 * with Rect turning the table's "x y width height" strings into rectangles and "-" into null.
 */
using Tavori.Engine.Rendering;

namespace Tavori.Desktop.Tests.Desktop;

public class ScissorTests
{
    private static PixelRect? Rect(string s)
    {
        if (s == "-") return null;
        var v = s.Split(' ').Select(int.Parse).ToArray();
        return new PixelRect(v[0], v[1], v[2], v[3]);
    }

    // On a 540 x 960 screen: an item's clip, the part being redrawn ("-": none), the scissor it is drawn with.
    [Theory]
    [InlineData("-", "-", "-")]
    [InlineData("-", "10 20 50 60", "10 20 50 60")]
    [InlineData("0 0 100 100", "-", "0 0 100 100")]
    [InlineData("0 0 100 100", "50 40 100 100", "50 40 50 60")]
    [InlineData("0 0 100 100", "200 200 10 10", "0 0 0 0")]
    [InlineData("500 900 100 100", "-", "500 900 40 60")]
    public void An_items_scissor_is_its_clip_inside_the_redrawn_part_and_the_screen(string clip, string drawn, string expected)
    {
        var scissor = SpriteBatchBackend.ScissorFor(Rect(clip), Rect(drawn), new PixelRect(0, 0, 540, 960));
        var want = Rect(expected);
        // Any empty rectangle will do where nothing is left to draw, but null will not, since null
        // means no clipping at all.
        if (want is { IsEmpty: true }) Assert.True(scissor is { IsEmpty: true }, $"{scissor}");
        else Assert.Equal(want, scissor);
    }
}
