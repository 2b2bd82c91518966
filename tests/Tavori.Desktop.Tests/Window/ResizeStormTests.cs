using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Tavori.Desktop.Tests.Window;

/// <summary>
/// A storm of resizes, one every 30 ms as a player dragging a corner gives them: the window lives through
/// it, and back at its first size it holds the same textures, glyph atlases and render targets as before,
/// and the C library's heap (which the driver draws from) has not grown with the resizes.
/// </summary>
public class ResizeStormTests(XServer x, ITestOutputHelper output) : IClassFixture<XServer>
{
    private const int Resizes = 150;

    private static (int textures, int atlases, int renderTargets) Resources(DesktopRun run)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(run.StatePath));
        var r = doc.RootElement.GetProperty("resources");
        return (r.GetProperty("textures").GetInt32(), r.GetProperty("atlases").GetInt32(), r.GetProperty("renderTargets").GetInt32());
    }

    /// <summary>Resident kilobytes of the process's main C heap ("[heap]" in its memory map).</summary>
    private static long CHeapKb(int pid)
    {
        long kb = 0;
        bool inHeap = false;
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && parts[0].Contains('-') && !parts[0].EndsWith(':')) inHeap = parts.Length >= 6 && parts[5] == "[heap]";
            else if (inHeap && parts[0] == "Rss:") kb += long.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        return kb;
    }

    [Fact]
    public void A_storm_of_resizes_leaves_the_window_alive_with_its_resources_and_heap_where_they_were()
    {
        using var run = DesktopRun.Start(x, "--scene", "Scenes/TitleScene", "--lang", "ja");
        var first = run.WaitForState(s => s.Scene == "TitleScene" && s.Drawn > 0 && !s.Nodes.ContainsKey("Fade"), 30);
        var window = run.WindowId().ToString();
        run.Xdotool("windowmove", window, "0", "0");
        var before = Resources(run);
        long heapBefore = CHeapKb(run.Process.Id);

        var rnd = new Random(5);
        var storm = new List<string>();
        for (int i = 0; i < Resizes; i++)
            storm.AddRange(["windowsize", window, rnd.Next(300, x.Width).ToString(), rnd.Next(400, x.Height).ToString(), "sleep", "0.03"]);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        run.Xdotool([.. storm]);
        clock.Stop();
        if (run.Process.HasExited) Assert.Fail($"the window died in the storm ({run.Process.ExitCode}); output:\n{run.Output}");

        // Back at the first size: the frame drawn at it reports what the window holds (it may rest right after).
        run.Xdotool("windowsize", window, first.Width.ToString(), first.Height.ToString());
        run.WaitForState(s => s.Width == first.Width && s.Height == first.Height, 30);
        var after = Resources(run);
        long heapAfter = CHeapKb(run.Process.Id);

        output.WriteLine($"{Resizes} resizes in {clock.ElapsedMilliseconds} ms; textures, atlases, render targets {before} before, {after} after; "
            + $"C heap {heapBefore} KB before, {heapAfter} KB after");
        Assert.Equal(before, after);
        // Seen: 0.5 to 1.4 MB more after the storm; with the C library's own threshold for mapping large blocks,
        // 53 to 76 MB more (every back buffer of a new size taken from the heap and never given back).
        Assert.True(heapAfter - heapBefore < 8 * 1024, $"the C heap grew by {heapAfter - heapBefore} KB over {Resizes} resizes");
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("ERROR"));
    }
}
