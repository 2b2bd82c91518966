using Tavori.Engine;
using static Tavori.Desktop.Tests.Window.StartScene;

namespace Tavori.Desktop.Tests.Window;

/// <summary>A window resized by the X server: the layout refits to the new shape and is drawn edge to edge.</summary>
public class WindowResizeTests(TallScreen x) : IClassFixture<TallScreen>
{
    /// <summary>Which side of the 1080 x 1920 layout fills the window.</summary>
    public enum Matched { Width, Height }

    // Sizes for a screen of at least 1536 x 2340; a smaller borrowed display gets them scaled down, same shape.
    public static TheoryData<int, int, Matched> Shapes => new()
    {
        { 1080, 2340, Matched.Width },    // taller than 9:16: width matched (one unit a pixel at full size)
        { 1536, 2048, Matched.Height },   // wider: the layout height fills the screen
        { 720, 1280, Matched.Width },     // exactly 9:16
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_resized_window_refits_the_layout_to_its_new_shape(int fullWidth, int fullHeight, Matched matched)
    {
        var (width, height, _) = x.Fit(fullWidth, fullHeight);
        float pixelsPerUnit = matched == Matched.Width ? width / 1080f : height / 1920f;
        using var run = DesktopRun.Start(x, "--scene", StartScene.Scene);
        run.WaitForState(s => s.Drawn > 0);
        var window = run.WindowId();
        // Keep the whole window on the X screen, or the server clips what it shows.
        run.Xdotool("windowmove", window.ToString(), "0", "0");
        run.Xdotool("windowsize", window.ToString(), width.ToString(), height.ToString());
        var state = run.WaitForState(s => s.Width == width && s.Height == height);

        float bar = 120 * pixelsPerUnit;
        Near((0, 0, width, bar), state["TopBar"]);
        Near((0, height - bar, width, bar), state["BottomBar"]);
        var latin = state["LatinLabel"];
        Assert.InRange(latin.X + latin.W / 2, width / 2f - 1, width / 2f + 1);
        Assert.InRange(latin.W, 1000 * pixelsPerUnit - 1, 1000 * pixelsPerUnit + 1);

        // What the X server shows: the new size drawn edge to edge.
        WindowPicture? pic = null;
        var until = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < until)
        {
            pic = run.Capture(window);
            if (pic.Width == width && pic.Height == height && pic[width / 2, height - 2] == Bytes(EngineStartScene.BottomBarColor)) break;
            Thread.Sleep(50);
        }
        Assert.Equal((width, height), (pic!.Width, pic.Height));
        SameColour(EngineStartScene.TopBarColor, pic[width / 2, 1], "top edge");
        SameColour(EngineStartScene.TopBarColor, pic[width - 2, (int)bar - 2], "top bar's right end");
        SameColour(EngineStartScene.Background, pic[width - 2, (int)bar + 2], "below the top bar");
        SameColour(EngineStartScene.BottomBarColor, pic[width / 2, height - 2], "bottom edge");
        SameColour(EngineStartScene.Background, pic[2, height / 2], "left middle");
    }

    // A scene at rest draws nothing more after the frames the resize asks for: those must show the new size whole
    // (a partial copy to the window right after it left the old picture, at the old size, in one corner).
    [Fact]
    public void A_resting_title_resized_shows_the_new_size_edge_to_edge()
    {
        using var run = DesktopRun.Start(x, "--scene", "Scenes/TitleScene");
        run.WaitForState(s => s.Scene == "TitleScene" && s.Drawn > 0 && !s.Nodes.ContainsKey("Fade"), 30);
        var window = run.WindowId();
        run.Xdotool("windowmove", window.ToString(), "0", "0");
        var (width, height, _) = x.Fit(720, 900);
        run.Xdotool("windowsize", window.ToString(), width.ToString(), height.ToString());
        run.WaitForState(s => s.Width == width && s.Height == height);
        // The title's background reaches every edge; black is the window's own colour before anything is drawn.
        static bool Black((byte R, byte G, byte B) p) => p.R < 20 && p.G < 20 && p.B < 20;
        var points = new[] { (2, 2), (width - 3, 2), (width - 3, height - 3), (2, height - 3), (width / 2, 2), (width - 3, height / 2) };
        WindowPicture? pic = null;
        var until = DateTime.UtcNow.AddSeconds(3);
        do
        {
            Thread.Sleep(100);
            pic = run.Capture(window);
        } while (DateTime.UtcNow < until && (pic.Width != width || points.Any(p => Black(pic[p.Item1, p.Item2]))));
        Assert.Equal((width, height), (pic.Width, pic.Height));
        Assert.All(points, p => Assert.False(Black(pic[p.Item1, p.Item2]), $"black at {p}"));
    }
}
