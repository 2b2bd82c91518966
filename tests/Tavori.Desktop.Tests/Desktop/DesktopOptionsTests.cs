/*
 * Checks how command line options become a DesktopOptions, and how a culture becomes a language
 * code. Most tests call Parse directly and compare its properties or the text of its
 * ArgumentException. One starts the built program as a separate process, to see that a refused
 * value also ends the run with the usage line and exit code 2.
 */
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
        // Seed is nullable, so -7 is cast to int? to give both tuples the same type.
        Assert.Equal(("Scenes/FreeCellScene", "/tmp/d", (int?)-7, "ja", "/tmp/s.png", 30, 720, 1280, true, "/tmp/st.json", "/tmp/p.json", 2.5f),
            (o.Scene, o.DataFolder, o.Seed, o.Language, o.ScreenshotPath, o.Frames, o.Width, o.Height, o.SizeGiven, o.StatePath, o.PerfPath, o.TimeScale));
    }

    [Fact]
    public void No_options_open_the_default_portrait_window()
    {
        var o = DesktopOptions.Parse([]);
        // SizeGiven stays false here although Width and Height are filled in, so a default size
        // can be told from a requested one.
        Assert.Equal((540, 960, false, 1, 1f), (o.Width, o.Height, o.SizeGiven, o.Frames, o.TimeScale));
        Assert.Null(o.Scene);
        Assert.Null(o.Seed);
        Assert.Null(o.ScreenshotPath);
    }

    /// <summary>
    /// Each row names a part of the message, so a value must be refused for the right reason.
    /// 8193x100 is one pixel over on one side only; 99999999999 does not fit an int, so it fails as
    /// a number before any size limit applies. NaN needs its own refusal: it parses as a float, and
    /// every ordering comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData("--size", "720", "WxH")]
    [InlineData("--size", "0x100", "positive")]
    [InlineData("--size", "99999x99999", "at most 8192")]     // the driver crashes
    [InlineData("--size", "16384x16384", "at most 8192")]     // the driver hangs
    [InlineData("--size", "8193x100", "at most 8192")]
    [InlineData("--size", "99999999999x1", "whole number")]
    [InlineData("--data", "", "not an empty one")]
    [InlineData("--screenshot", "", "not an empty one")]
    [InlineData("--state", "", "not an empty one")]
    [InlineData("--perf", "", "not an empty one")]
    [InlineData("--scene", "", "not an empty one")]
    [InlineData("--lang", "", "not an empty one")]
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
        // A null value leaves the option as the last argument with nothing after it, which differs
        // from an empty string passed as its value.
        string[] args = value is null ? [name] : [name, value];
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("--size", "99999x99999")]
    [InlineData("--size", "16384x16384")]
    [InlineData("--data", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--state", "")]
    [InlineData("--perf", "")]
    public async Task The_program_refuses_a_value_no_window_can_take_with_the_usage_line_and_code_2(string name, string value)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(Window.DesktopRun.Executable())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList escapes each entry by itself, so an empty value still reaches the program
        // as a separate argument.
        psi.ArgumentList.Add(name);
        psi.ArgumentList.Add(value);
        // No display: a refused value ends the run before any window is tried.
        psi.Environment.Remove("DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are drained while the program runs; a child that fills an unread pipe would
        // block and never exit.
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // A value taken instead of refused may hang the driver: the run is ended, not waited for.
        bool ended = p.WaitForExit(10000);
        if (!ended) p.Kill(entireProcessTree: true);
        Assert.True(ended, $"the program did not end on {name} {value}");
        Assert.Equal(2, p.ExitCode);
        // Standard error must hold exactly two lines, the message beginning with the option's name
        // and then the usage, while standard output stays empty.
        var lines = (await error).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(name, lines[0]);
        Assert.Equal(DesktopOptions.Usage, lines[1]);
        Assert.Equal("", await output);
    }

    /// <summary>
    /// The invariant culture has "iv" as its own two-letter code, so it has to be mapped to "en"
    /// rather than passed through.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", "ja")]
    [InlineData("en-GB", "en")]
    [InlineData("", "en")]     // the invariant culture
    public void The_system_language_is_the_two_letter_code(string culture, string expected) =>
        Assert.Equal(expected, DesktopServices.Language(CultureInfo.GetCultureInfo(culture)));
}
