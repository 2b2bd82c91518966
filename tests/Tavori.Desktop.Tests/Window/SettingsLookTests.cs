using Tavori.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Tavori.Desktop.Tests;

/// <summary>The settings page as the window draws it at the default size.</summary>
public class SettingsLookTests(XServer x, ITestOutputHelper output) : PlayThroughTests(output), IClassFixture<XServer>
{
    private static bool Dark((byte R, byte G, byte B) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B < 160;

    // A caption too long for one line (the FreeCell toggle's in English) wraps before its switch instead of
    // running on under it: nothing is drawn between the caption's box and the switch, and the caption shows.
    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void Each_switch_rows_caption_ends_before_its_switch(string lang)
    {
        using var s = PlayThroughSession.StartFast(x, "--lang", lang);
        s.Settled(t => t.Scene == "TitleScene" && t.Has("StartFreeCell"), "the title");
        s.Key("F2", "open the settings");
        var page = s.Settled(t => t.Has("Settings") && t.All("Switch").Count() >= 3, "the settings page");
        var pic = s.Shot();
        foreach (var sw in page.All("Switch"))
        {
            var caption = page[sw.Path[..sw.Path.LastIndexOf('/')] + "/Label"];
            int right = (int)MathF.Ceiling(caption.X + caption.W), gap = (int)sw.X - 2 - right;
            Assert.True(gap > 0, $"{caption.Path} ({caption.Text}) reaches its switch");
            int under = pic.Count(right, (int)sw.Y, gap, (int)sw.H, Dark);
            Assert.True(under == 0, $"{caption.Path} ({caption.Text}): {under} dark pixels between its box and its switch");
            Assert.True(pic.Count((int)caption.X, (int)caption.Y, (int)caption.W, (int)caption.H, Dark) > 50, $"{caption.Path} is not drawn");
        }
        Assert.Equal(0, s.Close());
    }
}
