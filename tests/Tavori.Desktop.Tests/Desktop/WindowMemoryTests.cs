using Tavori.Engine;
using Tavori.Engine.Rendering;

namespace Tavori.Desktop.Tests.Desktop;

public class WindowMemoryTests
{
    private static readonly PixelRect Screen = new(0, 0, 1280, 1024);

    [Theory]
    // window (x, y, w, h)            expected after fitting to a 1280 x 1024 screen at 0,0
    [InlineData(100, 20, 540, 960,      100, 20, 540, 960)]     // fits: unchanged
    [InlineData(0, 0, 1280, 1024,       0, 0, 1280, 1024)]      // exactly the screen
    [InlineData(900, -50, 1000, 2000,   768, 0, 512, 1024)]     // too tall: scaled to the height, shape kept, moved inside
    [InlineData(10, 10, 2560, 1000,     0, 10, 1280, 500)]      // too wide: scaled to the width, shape kept
    [InlineData(50, 50, 1080, 1920,     50, 0, 576, 1024)]      // the layout's full size on a small screen
    [InlineData(1200, 900, 540, 960,    740, 64, 540, 960)]     // fits, but reaches past the right and bottom edges
    [InlineData(-300, -10, 540, 960,    0, 0, 540, 960)]        // off the left and top edges
    public void A_remembered_window_is_fitted_to_the_screen(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(new PixelRect(x, y, w, h), Fullscreen: true).FittedTo(Screen);
        Assert.Equal(new PixelRect(ex, ey, ew, eh), fitted.Window);
        Assert.True(fitted.Fullscreen);
    }

    [Fact]
    public void A_window_is_fitted_to_a_screen_that_does_not_start_at_the_origin()
    {
        var second = new PixelRect(1920, 0, 1080, 1920);
        Assert.Equal(new PixelRect(1920, 0, 1080, 1920), new WindowPlacement(new PixelRect(1800, -40, 1080, 1920), false).FittedTo(second).Window);
        Assert.Equal(new PixelRect(1920, 0, 877, 1560), new WindowPlacement(new PixelRect(100, 360, 900, 1600), false).FittedTo(second with { H = 1560 }).Window);
    }

    [Theory]
    [InlineData(100, 100, 0)]      // on the primary
    [InlineData(2000, 500, 1)]     // its centre on the second display
    [InlineData(1700, 100, 1)]     // mostly on the second: the centre counts
    [InlineData(5000, 5000, 0)]    // on no display any more: the primary
    public void The_window_belongs_to_the_display_its_centre_is_on(int x, int y, int expected)
    {
        PixelRect[] displays = [new(0, 0, 1920, 1080), new(1920, 0, 1080, 1920)];
        Assert.Equal(expected, new WindowPlacement(new PixelRect(x, y, 540, 960), false).DisplayOf(displays));
    }

    public static TheoryData<string, string, string, string, string> Unusable => new()
    {
        { "", "20", "540", "960", "0" },          // a value missing
        { "10", "20", "0", "960", "0" },          // no width
        { "10", "20", "540", "-960", "0" },       // a negative height
        { "10", "20", "540", "9e2", "0" },        // not a whole number
        { "10", "20", "540", "99999999", "0" },   // absurdly large
        { "ten", "20", "540", "960", "1" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_kept_placement_with_an_unusable_value_is_not_used(string x, string y, string w, string h, string full)
    {
        var store = new MemoryPrefStore();
        foreach (var (k, v) in new[] { ("x", x), ("y", y), ("width", w), ("height", h), ("fullscreen", full) })
            if (v.Length > 0) store.SetString(k, v);
        Assert.Null(WindowMemory.Read(store));
    }

    [Fact]
    public void The_placement_is_kept_in_its_own_file_and_read_back_by_the_next_run()
    {
        var folder = Directory.CreateTempSubdirectory("tavori-window-memory-").FullName;
        try
        {
            var first = new WindowMemory(folder, null);
            Assert.Null(first.Remembered);
            var p = new WindowPlacement(new PixelRect(-20, 35, 450, 800), Fullscreen: true);
            Assert.True(first.Save(p));
            Assert.Equal(Path.Combine(folder, "window.json"), first.FilePath);
            Assert.False(File.Exists(Path.Combine(folder, "prefs.json")));

            var stored = new FilePrefStore(first.FilePath);
            Assert.Equal(("-20", "35", "450", "800", "1"),
                (stored.GetString("x"), stored.GetString("y"), stored.GetString("width"), stored.GetString("height"), stored.GetString("fullscreen")));
            Assert.Equal(p, new WindowMemory(folder, null).Remembered);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
