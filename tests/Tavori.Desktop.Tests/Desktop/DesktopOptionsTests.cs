using System.Globalization;

namespace Tavori.Desktop.Tests.Desktop;

public class DesktopOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = DesktopOptions.Parse(["--scene", "Scenes/FreeCellScene", "--data", "/tmp/d", "--seed", "-7", "--lang", "ja",
            "--screenshot", "/tmp/s.png", "--frames", "30", "--size", "720x1280", "--state", "/tmp/st.json",
            "--perf", "/tmp/p.json", "--time-scale", "2.5"]);
        Assert.Equal(("Scenes/FreeCellScene", "/tmp/d", (int?)-7, "ja", "/tmp/s.png", 30, 720, 1280, true, "/tmp/st.json", "/tmp/p.json", 2.5f),
            (o.Scene, o.DataFolder, o.Seed, o.Language, o.ScreenshotPath, o.Frames, o.Width, o.Height, o.SizeGiven, o.StatePath, o.PerfPath, o.TimeScale));
    }

    [Fact]
    public void No_options_open_the_default_portrait_window()
    {
        var o = DesktopOptions.Parse([]);
        Assert.Equal((540, 960, false, 1, 1f), (o.Width, o.Height, o.SizeGiven, o.Frames, o.TimeScale));
        Assert.Null(o.Scene);
        Assert.Null(o.Seed);
        Assert.Null(o.ScreenshotPath);
    }

    [Theory]
    [InlineData("--size", "720", "WxH")]
    [InlineData("--size", "0x100", "positive")]
    [InlineData("--seed", "x", "whole number")]
    [InlineData("--frames", "0", "at least 1")]
    [InlineData("--scene", null, "needs a value")]
    [InlineData("--time-scale", "0", "above 0")]
    [InlineData("--time-scale", "-2", "above 0")]
    [InlineData("--time-scale", "65", "at most 64")]
    [InlineData("--time-scale", "NaN", "wants a number")]
    [InlineData("--time-scale", "fast", "wants a number")]
    [InlineData("--bogus", "1", "unknown option")]
    public void A_bad_option_is_refused_with_a_message(string name, string? value, string message)
    {
        string[] args = value is null ? [name] : [name, value];
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("ja-JP", "ja")]
    [InlineData("en-GB", "en")]
    [InlineData("", "en")]     // the invariant culture
    public void The_system_language_is_the_two_letter_code(string culture, string expected) =>
        Assert.Equal(expected, DesktopServices.Language(CultureInfo.GetCultureInfo(culture)));
}
