using System.Text.Json;

namespace Tavori.Desktop.Tests.Window;

/// <summary>
/// What the window holds in memory at its first size, from its state report: the glyph atlas pages (textures the
/// software rasteriser keeps in the process) and the collector's settings as the game runs with them.
/// </summary>
public class MemoryFootprintTests(XServer x) : IClassFixture<XServer>
{
    [Fact]
    public void The_title_in_Japanese_keeps_its_glyphs_on_one_small_page_and_the_collector_compacts_large_objects()
    {
        using var run = DesktopRun.Start(x, "--scene", "Scenes/TitleScene", "--lang", "ja");
        var state = run.WaitForState(s => s.Scene == "TitleScene" && s.Drawn > 0 && !s.Nodes.ContainsKey("Fade"), 30);
        Assert.True(state.Width <= 540 && state.Height <= 960, $"the window is {state.Width}x{state.Height}, not its first size");
        using var doc = JsonDocument.Parse(File.ReadAllText(run.StatePath));
        var memory = doc.RootElement.GetProperty("memory");

        // Every label of the title, the large title letters and the Japanese buttons included, fits on one page of
        // 1024 x 512 (2 MB); a page of 1024 x 1024 holds 4 MB of pixels, mostly empty.
        var pages = memory.GetProperty("atlases").EnumerateArray().Select(a => (a[0].GetInt32(), a[1].GetInt32())).ToList();
        Assert.NotEmpty(pages);
        Assert.True(memory.GetProperty("atlasBytes").GetInt64() <= 2 * 1024 * 1024,
            $"glyph pages {string.Join(", ", pages)}: {memory.GetProperty("atlasBytes").GetInt64()} bytes");

        // Without it, the picture, sound and font files read once leave holes in the large-object heap that stay resident.
        var settings = memory.GetProperty("gc").GetProperty("settings");
        Assert.True(int.TryParse(settings.GetProperty("GCConserveMem").GetString(), out int conserve) && conserve > 0,
            $"the collector runs with GCConserveMem {settings.GetProperty("GCConserveMem")}");
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("ERROR"));
    }
}
