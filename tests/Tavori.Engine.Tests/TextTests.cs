/*
 * Checks that a text label can be fed characters or a string and keeps both views in step. Label
 * builds a host with one node and text and hands them over with the redraw flag cleared. The tests
 * then set a value and read the flag, the characters and the string. The last test goes on through
 * the scene renderer and measures memory instead of the flag.
 */
using System.Numerics;
using Tavori.Engine.Rendering;

namespace Tavori.Engine.Tests;

/// <summary>A label set from characters (a running clock) shows them, redraws only when they change, and makes no string.</summary>
public class TextTests
{
    private static (Host host, Text text) Label(string start)
    {
        var host = new Host { ScreenSize = new Vector2(200, 100) };
        var node = new Node(host, "Clock");
        node.Size = new Vector2(100, 20);
        var text = node.Add<Text>();
        text.Value = start;
        // Cleared last, because the setup above may itself ask for a redraw; a true flag
        // afterwards comes from the step under test.
        host.ClearDirty();
        return (host, text);
    }

    // Each step: set by characters or by string, then whether it asked for a redraw and what it shows.
    [Theory]
    [InlineData("chars", "00:00:01", true)]
    [InlineData("chars", "00:00:00", false)]     // the same characters: nothing to redraw
    [InlineData("string", "00:00:00", false)]
    [InlineData("string", "00:00:02", true)]
    public void Setting_the_characters_redraws_only_when_they_change(string by, string value, bool redraws)
    {
        var (host, text) = Label("00:00:00");
        if (by == "chars") text.SetChars(value.AsSpan());
        else text.Value = value;
        Assert.Equal(redraws, host.Dirty);
        Assert.Equal(value.Length, text.Length);
        Assert.Equal(value, new string(text.Chars.Span));
        Assert.Equal(value, text.Value);
    }

    [Fact]
    public void After_characters_a_string_of_the_same_characters_changes_nothing_and_a_new_one_shows()
    {
        var (host, text) = Label("a");
        text.SetChars("12:34:56".AsSpan());
        host.ClearDirty();
        text.Value = "12:34:56";
        Assert.False(host.Dirty);
        text.SetChars("12:34:57".AsSpan());
        Assert.Equal("12:34:57", text.Value);
        text.Value = "done";
        Assert.True(host.Dirty);
        Assert.Equal("done", new string(text.Chars.Span));
    }

    [Fact]
    public void The_renderer_draws_the_characters_as_they_are_now_without_making_a_string()
    {
        var (host, text) = Label("");
        var rec = new RecordingBackend { CopyLetters = false };
        var renderer = new SceneRenderer();
        // One buffer serves all the values, so the formatting adds no garbage of its own to the
        // measurement.
        var buffer = new char[8];
        void Show(int n)
        {
            n.TryFormat(buffer, out int written, "00:00", System.Globalization.CultureInfo.InvariantCulture);
            text.SetChars(buffer.AsSpan(0, written));
        }
        // Drawn once before measuring, so that first-use allocations stay out of the count.
        Show(0);
        renderer.Draw(host, rec);
        Assert.Equal("00:00", rec.Texts.Single().Value);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 100; i++)
        {
            Show(i);
            renderer.Draw(host, rec);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The format puts the number's digits around a colon, so the last value, 100, shows as
        // 01:00.
        Assert.Equal("01:00", new string(rec.Texts.Single().Chars.Span));
    }
}
