using System.Diagnostics;
using System.Reflection;
using Tavori.Engine;

namespace Tavori.Desktop.Tests.Window;

/// <summary>The real executable in a virtual X server: what it shows, how it takes the mouse, resizes, rests and closes.</summary>
[Collection("Window")]
public class WindowTests(XServer x)
{
    private const string Start = EngineStartScene.Path;

    private static (byte R, byte G, byte B) Bytes(Rgba c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    private static void SameColour(Rgba expected, (byte R, byte G, byte B) actual, string where)
    {
        var e = Bytes(expected);
        bool near = Math.Abs(e.R - actual.R) <= 3 && Math.Abs(e.G - actual.G) <= 3 && Math.Abs(e.B - actual.B) <= 3;
        Assert.True(near, $"{where}: expected {e}, saw {actual}");
    }

    /// <summary>Ink: pixels that differ clearly from the background; solid: ink at full white.</summary>
    private static (int ink, int solid) Glyphs(Picture pic, (float X, float Y, float W, float H, string? Text) r)
    {
        var bg = Bytes(EngineStartScene.Background);
        int x0 = (int)r.X, y0 = (int)r.Y, w = (int)r.W, h = (int)r.H;
        int ink = pic.Count(x0, y0, w, h, p => Math.Abs(p.R - bg.R) + Math.Abs(p.G - bg.G) + Math.Abs(p.B - bg.B) > 60);
        int solid = pic.Count(x0, y0, w, h, p => p.R >= 235 && p.G >= 235 && p.B >= 235);
        return (ink, solid);
    }

    // Share of the glyph pixels at full white. Seen with the shipped fonts: 0.63 to 0.65 at 540 x 960 and
    // 0.80 to 0.82 at 1080 x 1920; the same pictures shrunk to two thirds and stretched back gave at most
    // 0.43 and 0.67.
    [Theory]
    [InlineData(540, 960, 0.53)]
    [InlineData(1080, 1920, 0.74)]
    public void Screenshot_shows_the_start_scene_with_crisp_latin_and_japanese_text(int width, int height, double minSolid)
    {
        var png = Path.Combine(Path.GetTempPath(), $"tavori-shot-{Environment.ProcessId}-{width}.png");
        var clock = Stopwatch.StartNew();
        using var run = DesktopRun.Start(x, "--scene", Start, "--size", $"{width}x{height}", "--screenshot", png, "--frames", "45");
        Assert.Equal(0, run.WaitForExit());
        clock.Stop();
        var state = run.TryState()!;
        var pic = Picture.ReadPng(png);
        File.Delete(png);

        Assert.Equal((width, height), (pic.Width, pic.Height));
        Assert.Equal(("EngineStart", width, height), (state.Scene, state.Width, state.Height));
        SameColour(EngineStartScene.TopBarColor, pic[width / 2, 2], "top edge");
        SameColour(EngineStartScene.BottomBarColor, pic[width / 2, height - 3], "bottom edge");
        SameColour(EngineStartScene.Background, pic[4, height / 2], "left middle");
        var button = state["TapButton"];
        SameColour(EngineStartScene.ButtonColor, pic[(int)(button.X + 4), (int)(button.Y + 4)], "button corner");

        foreach (var label in new[] { "LatinLabel", "JapaneseLabel" })
        {
            var rect = state[label];
            var (ink, solid) = Glyphs(pic, rect);
            Assert.True(ink > rect.W * rect.H * 0.04, $"{label}: {ink} ink pixels in {rect.W}x{rect.H}: glyphs missing");
            // Glyphs rasterised at the drawn size have solid stems and one-pixel edges; a smaller
            // rasterisation stretched to this size has wide soft edges.
            Assert.True(solid > ink * minSolid, $"{label}: {solid} of {ink} ink pixels solid: text is blurred");
        }
        // 45 drawn frames paced at 60 per second take about 0.75 s; an unpaced loop takes a fraction of it.
        Assert.True(clock.Elapsed.TotalSeconds > 0.7, $"45 frames in {clock.Elapsed.TotalSeconds:0.00} s: not paced");
    }

    [Fact]
    public void Mouse_clicks_reach_the_engine_as_taps_on_the_node_drawn_there()
    {
        using var run = DesktopRun.Start(x, "--scene", Start, "--lang", "ja");
        var version = typeof(DesktopGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        var state = run.WaitForState(s => s["StatusLabel"].Text!.EndsWith("Ready"));
        Assert.Equal($"{version} ja Ready", state["StatusLabel"].Text);
        var window = run.WindowId();
        var b = state["TapButton"];
        string cx = ((int)(b.X + b.W / 2)).ToString(), cy = ((int)(b.Y + b.H / 2)).ToString();

        run.Xdotool("mousemove", "--window", window.ToString(), cx, cy, "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        state = run.WaitForState(s => s["TapLabel"].Text == "Taps: 1");
        Assert.Equal("EngineCanvas/TapButton", state.LastTap);

        Assert.True(state.Particles["Sparks"] > 0, "no sparks drawn after the tap");

        // Press and release with no frame between them, once the sparks are over and the window rests:
        // the burst the tap starts is drawn, not aged away by the length of the rest.
        Thread.Sleep(1500);
        run.Xdotool("mousemove", "--window", window.ToString(), cx, cy, "click", "1");
        state = run.WaitForState(s => s["TapLabel"].Text == "Taps: 2");
        Assert.True(state.Particles["Sparks"] > 0, "no sparks drawn after a tap that ended a rest");

        run.Xdotool("mousemove", "--window", window.ToString(), "10", ((int)(b.Y + b.H / 2)).ToString(), "click", "1");
        state = run.WaitForState(s => s.LastTap == "EngineCanvas/Background");
        Assert.Equal("Taps: 2", state["TapLabel"].Text);
    }

    [Fact]
    public void A_mouse_drag_moves_the_dragged_node_with_the_pointer()
    {
        using var run = DesktopRun.Start(x, "--scene", Start);
        var before = run.WaitForState(s => s.Drawn > 0)["DragHandle"];
        var window = run.WindowId().ToString();
        int x0 = (int)(before.X + before.W / 2), y0 = (int)(before.Y + before.H / 2);

        run.Xdotool("mousemove", "--window", window, x0.ToString(), y0.ToString(), "mousedown", "1", "sleep", "0.05");
        for (int i = 1; i <= 5; i++)
            run.Xdotool("mousemove", "--window", window, (x0 + 20 * i).ToString(), (y0 - 12 * i).ToString(), "sleep", "0.05");
        run.Xdotool("mouseup", "1");

        var after = run.WaitForState(s => s.LastTap is null && Math.Abs(s["DragHandle"].X - (before.X + 100)) <= 1)["DragHandle"];
        Assert.InRange(after.Y, before.Y - 61, before.Y - 59);
        Assert.Equal((before.W, before.H), (after.W, after.H));
    }

    public static TheoryData<int, int, float> Shapes => new()
    {
        { 1080, 2340, 1f },             // taller than 9:16: width matched, one unit per pixel
        { 1536, 2048, 2048f / 1920f },  // wider: the layout height fills the screen
        { 720, 1280, 720f / 1080f },    // exactly 9:16
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_resized_window_refits_the_layout_to_its_new_shape(int width, int height, float pixelsPerUnit)
    {
        using var run = DesktopRun.Start(x, "--scene", Start);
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
        Picture? pic = null;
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

    private static void Near((float x, float y, float w, float h) expected, (float X, float Y, float W, float H, string? Text) actual)
    {
        Assert.True(Math.Abs(expected.x - actual.X) <= 1 && Math.Abs(expected.y - actual.Y) <= 1
            && Math.Abs(expected.w - actual.W) <= 1 && Math.Abs(expected.h - actual.H) <= 1,
            $"expected {expected}, saw {actual}");
    }

    [Fact]
    public void An_idle_window_rests_wakes_for_its_timer_and_closes_with_code_zero()
    {
        using var run = DesktopRun.Start(x, "--scene", Start);
        // The status label changes by a timer alone: the resting window must wake for it.
        var ready = run.WaitForState(s => s["StatusLabel"].Text!.EndsWith("Ready"), seconds: 5);
        var window = run.WindowId();

        Thread.Sleep(500);   // let the runtime's background compilation of the frame loop settle
        var cpu = run.CpuTime;
        Thread.Sleep(1000);
        var used = run.CpuTime - cpu;
        // Seen: 0 ms at rest; stepping at 60 Hz without drawing cost about 60 ms.
        Assert.True(used < TimeSpan.FromMilliseconds(30), $"{used.TotalMilliseconds:0} ms of CPU in a second of rest");

        // Input wakes it: a click on the background is reported with the frames stepped meanwhile.
        run.Xdotool("mousemove", "--window", window.ToString(), "10", "500", "click", "1");
        var woken = run.WaitForState(s => s.LastTap == "EngineCanvas/Background");
        Assert.True(woken.Frame - ready.Frame < 20, $"{woken.Frame - ready.Frame} frames stepped while resting");

        // A timer due after a second of rest starts a 0.56 s text effect: it is drawn playing, not aged
        // away by the length of the rest.
        var t = woken["TimerButton"];
        run.Xdotool("mousemove", "--window", window.ToString(), ((int)(t.X + t.W / 2)).ToString(), ((int)(t.Y + t.H / 2)).ToString(),
            "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        run.WaitForState(s => s["TimerLabel"].Text == "Waiting");
        var done = run.WaitForState(s => s["TimerLabel"].Text == "Done", seconds: 5);
        Assert.Contains("TimerLabel", done.PlayingEffects);

        X11.RequestClose(x.Display, window);
        Assert.Equal(0, run.WaitForExit());
        var log = File.ReadAllText(Path.Combine(run.DataFolder, "tavori.log"));
        Assert.Contains("[Desktop] fonts:", log);
    }

    [Fact]
    public void The_first_drawn_frame_already_has_the_requested_size()
    {
        var png = Path.Combine(Path.GetTempPath(), $"tavori-first-{Environment.ProcessId}.png");
        using var run = DesktopRun.Start(x, "--scene", Start, "--size", "1080x1920", "--screenshot", png, "--frames", "1");
        Assert.Equal(0, run.WaitForExit());
        var pic = Picture.ReadPng(png);
        File.Delete(png);
        Assert.Equal((1080, 1920), (pic.Width, pic.Height));
        SameColour(EngineStartScene.BottomBarColor, pic[1078, 1918], "bottom right corner");
        SameColour(EngineStartScene.TopBarColor, pic[1078, 1], "top right corner");
    }

    [Fact]
    public void A_window_shown_again_is_redrawn()
    {
        using var run = DesktopRun.Start(x, "--scene", Start);
        var before = run.WaitForState(s => s["StatusLabel"].Text!.EndsWith("Ready"));
        var window = run.WindowId();
        Thread.Sleep(200);
        run.Xdotool("windowunmap", "--sync", window.ToString());
        run.Xdotool("windowmap", "--sync", window.ToString());
        run.WaitForState(s => s.Drawn > before.Drawn);
        Thread.Sleep(100);
        var pic = run.Capture(window);
        SameColour(EngineStartScene.TopBarColor, pic[pic.Width / 2, 2], "top edge");
        SameColour(EngineStartScene.ButtonColor, pic[(int)before["TapButton"].X + 4, (int)before["TapButton"].Y + 4], "button corner");
    }

    [Fact]
    public void F11_toggles_fullscreen_and_back_to_the_window_size()
    {
        using var run = DesktopRun.Start(x, "--scene", Start);
        run.WaitForState(s => s.Drawn > 0);
        var window = run.WindowId().ToString();
        run.Xdotool("key", "--window", window, "F11");
        var full = run.WaitForState(s => s.Width != 540);
        Assert.Equal((XServer.ScreenWidth, XServer.ScreenHeight), (full.Width, full.Height));
        run.Xdotool("key", "--window", window, "F11");
        run.WaitForState(s => s.Width == 540 && s.Height == 960);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Scenes/NoSuchScene")]
    public void The_window_opens_on_the_requested_scene_or_the_engine_start_scene(string? scene)
    {
        var host = new Host();
        Tavori.Game.GameBoot.Register(host);
        string requested = scene ?? Tavori.Game.GameBoot.StartScene;
        string expected = host.Scenes.Contains(requested) ? requested : Start;

        using var run = scene is null ? DesktopRun.Start(x) : DesktopRun.Start(x, "--scene", scene);
        var state = run.WaitForState(s => s.Drawn > 0);
        Assert.Equal(SceneRegistry.NameOf(expected), state.Scene);
        Assert.Equal((540, 960), (state.Width, state.Height));
        Assert.Equal(DesktopGame.Title, Tools.Text(x.Display, "xdotool", "getwindowname", run.WindowId().ToString()));
    }
}
