using static Tavori.Desktop.Tests.Window.StartScene;

namespace Tavori.Desktop.Tests.Window;

/// <summary>F11 on a screen with no window manager: the whole picture fills the screen, and F11 again brings the window back where it was.</summary>
public class WindowFullscreenTests
{
    public static TheoryData<int, int> Screens => new()
    {
        { 1600, 2400 },   // portrait, wider than the layout
        { 1280, 1024 },   // landscape
        { 720, 1600 },    // narrower than the layout
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void F11_fills_the_screen_with_the_whole_picture_and_F11_again_restores_the_window(int screenWidth, int screenHeight)
    {
        using var x = XServer.Sized(screenWidth, screenHeight);
        using var run = DesktopRun.Start(x, "--scene", StartScene.Scene, "--size", "360x640");
        run.WaitForState(s => s.Drawn > 0);
        var window = run.WindowId();
        run.Xdotool("windowmove", window.ToString(), "40", "30");
        var placed = Poll.Until(() => run.Geometry(window), g => g == (40, 30, 360, 640), "the window at 40,30");

        run.Xdotool("key", "--window", window.ToString(), "F11");
        var full = run.WaitForState(s => s.Width == x.Width && s.Height == x.Height);
        Assert.Equal((x.Width, x.Height), (full.Width, full.Height));
        // The window itself covers the screen from its origin, so the whole layout is on the screen.
        Poll.Until(() => run.Geometry(window), g => g == (0, 0, x.Width, x.Height), "the window over the whole screen");
        var screen = Poll.Until(() => X11.CaptureScreen(x.Display),
            p => p[x.Width / 2, x.Height - 2] == Bytes(EngineStartScene.BottomBarColor), "the bottom bar at the foot of the screen");
        float ppu = Math.Min(x.Width / 1080f, x.Height / 1920f);   // the 1080 x 1920 layout fitted inside
        DrawnWhole(screen, 0, 0, x.Width, x.Height, ppu);
        Near((0, 0, x.Width, 120 * ppu), full["TopBar"]);
        Near((0, x.Height - 120 * ppu, x.Width, 120 * ppu), full["BottomBar"]);

        run.Xdotool("key", "--window", window.ToString(), "F11");
        run.WaitForState(s => s.Width == 360 && s.Height == 640);
        Poll.Until(() => run.Geometry(window), g => g == placed, "the window back at 40,30");
        var pic = Poll.Until(() => run.Capture(window),
            p => p.Width == 360 && p[180, 638] == Bytes(EngineStartScene.BottomBarColor), "the window's picture redrawn");
        DrawnWhole(pic, 0, 0, 360, 640, 360 / 1080f);
    }
}
