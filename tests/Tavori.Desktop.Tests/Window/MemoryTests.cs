/*
 * Runs the desktop program repeatedly over one temporary data folder and checks that a later run
 * applies the window rectangle and fullscreen flag stored there. The first test chains three runs:
 * one moves and resizes the window, the next finds it in place and is closed in fullscreen, and
 * the last starts in fullscreen and returns to the first rectangle. The second test writes
 * window.json by hand with a rectangle too large for the screen and starts a single run on it.
 * Each run must have exited before the file is checked or the next run starts, so every run ends
 * through Close.
 */
using System.Globalization;
using static Tavori.Desktop.Tests.Window.StartScene;

namespace Tavori.Desktop.Tests.Window;

/// <summary>The window keeps its size, place and fullscreen in window.json of the data folder from one run to the next.</summary>
public class WindowMemoryWindowTests(XServer x) : IClassFixture<XServer>
{

    /// <summary>
    /// Waits for the process to end and returns its exit code, which callers compare with 0, so a
    /// run that fails while closing fails the test.
    /// </summary>
    private static int Close(DesktopRun run, ulong window)
    {
        run.RequestClose(window);
        return run.WaitForExit();
    }

    [Fact]
    public void A_moved_and_resized_window_and_its_fullscreen_come_back_in_the_next_run()
    {
        var folder = Directory.CreateTempSubdirectory("tavori-window-memory-").FullName;
        try
        {
            var (w, h, _) = x.Fit(450, 800);
            // Keeps the whole window on the screen: left is 100 unless that would push the right
            // edge off, so a width of 450 on a screen 500 wide gives 50.
            int left = Math.Min(100, x.Width - w), top = Math.Min(40, x.Height - h);
            using (var first = DesktopRun.StartOn(x, folder, "--scene", StartScene.Scene))
            {
                first.WaitForState(s => s.Drawn > 0);
                var window = first.WindowId();
                first.Xdotool("windowmove", window.ToString(), I(left), I(top));
                first.Xdotool("windowsize", window.ToString(), I(w), I(h));
                first.WaitForState(s => s.Width == w && s.Height == h);
                Poll.Until(() => first.Geometry(window), g => g == (left, top, w, h), "the window moved and resized");
                Assert.Equal(0, Close(first, window));
            }
            Assert.True(File.Exists(Path.Combine(folder, "window.json")), "no window.json in the data folder");

            using (var second = DesktopRun.StartOn(x, folder, "--scene", StartScene.Scene))
            {
                var state = second.WaitForState(s => s.Drawn > 0);
                Assert.Equal((w, h), (state.Width, state.Height));
                var window = second.WindowId();
                // The poll waits on X alone and the assertion then compares all four values, so a
                // wrong top or size shows up as a mismatch instead of a timeout.
                Assert.Equal((left, top, w, h), Poll.Until(() => second.Geometry(window), g => g.X == left, "the window where it was left"));
                Assert.Contains(second.Lines, l => l == $"[Desktop] window as last time: {w}x{h} at {left},{top}");
                second.Xdotool("key", "--window", window.ToString(), "F11");
                second.WaitForState(s => s.Width == x.Width && s.Height == x.Height);
                // Closed while still fullscreen: the next run must find the flag set and also the
                // windowed rectangle, not the screen's size in its place.
                Assert.Equal(0, Close(second, window));
            }

            using (var third = DesktopRun.StartOn(x, folder, "--scene", StartScene.Scene))
            {
                // Fullscreen from the first frame, the whole picture on the screen.
                var state = third.WaitForState(s => s.Drawn > 0);
                Assert.Equal((x.Width, x.Height), (state.Width, state.Height));
                var window = third.WindowId();
                Poll.Until(() => third.Geometry(window), g => g == (0, 0, x.Width, x.Height), "the window over the whole screen");
                var screen = Poll.Until(() => X11.CaptureScreen(x.Display),
                    p => p[x.Width / 2, x.Height - 2] == Bytes(EngineStartScene.BottomBarColor), "the bottom bar at the foot of the screen");
                DrawnWhole(screen, 0, 0, x.Width, x.Height, Math.Min(x.Width / 1080f, x.Height / 1920f));
                // Out of fullscreen it is the window of the first run again.
                third.Xdotool("key", "--window", window.ToString(), "F11");
                third.WaitForState(s => s.Width == w && s.Height == h);
                Poll.Until(() => third.Geometry(window), g => g == (left, top, w, h), "the window back where it was left");
                Assert.Equal(0, Close(third, window));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_remembered_window_larger_than_the_screen_is_fitted_to_it()
    {
        var folder = Directory.CreateTempSubdirectory("tavori-window-memory-").FullName;
        try
        {
            // Twice the screen each way, reaching off its top: scaled by half and moved onto the screen.
            File.WriteAllText(Path.Combine(folder, "window.json"),
                $$"""{ "x": "{{I(x.Width / 2)}}", "y": "{{I(-x.Height / 4)}}", "width": "{{I(2 * x.Width)}}", "height": "{{I(2 * x.Height)}}", "fullscreen": "0" }""");
            using var run = DesktopRun.StartOn(x, folder, "--scene", StartScene.Scene);
            var state = run.WaitForState(s => s.Drawn > 0);
            // On a 1280 x 1024 screen the file asks for 2560 x 2048 at 640,-256; halved, it is
            // exactly the screen's size, so 0,0 is the only place where it fits.
            Assert.Equal((x.Width, x.Height), (state.Width, state.Height));
            var window = run.WindowId();
            Assert.Equal((0, 0, x.Width, x.Height), Poll.Until(() => run.Geometry(window), g => g.Width == x.Width, "the fitted window"));
            var pic = Poll.Until(() => run.Capture(window),
                p => p[x.Width / 2, x.Height - 2] == Bytes(EngineStartScene.BottomBarColor), "the fitted window drawn");
            DrawnWhole(pic, 0, 0, x.Width, x.Height, Math.Min(x.Width / 1080f, x.Height / 1920f));
            // The size in brackets is the screen's area and the one after the colon is the fitted
            // window; here the two are equal.
            Assert.Contains(run.Lines, l => l.StartsWith($"[Desktop] window as last time, fitted to the screen ({x.Width}x{x.Height} at 0,0): {x.Width}x{x.Height} at 0,0"));
            Assert.Equal(0, Close(run, window));
        }
        finally
        {
            // The run is declared inside the try block, so it is disposed before its data folder
            // is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The invariant culture keeps the minus sign and digits the same on every machine, which
    /// matters for the negative y written to window.json.
    /// </summary>
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
