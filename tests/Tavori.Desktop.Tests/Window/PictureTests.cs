using System.Diagnostics;
using Tavori.Engine;
using static Tavori.Desktop.Tests.Window.StartScene;

namespace Tavori.Desktop.Tests.Window;

/// <summary>What the real window draws: the requested size from the first frame, crisp text, a redraw after it is shown again, the scene asked for.</summary>
public class WindowPictureTests(TallScreen x) : IClassFixture<TallScreen>
{
    /// <summary>Ink: pixels that differ clearly from the background; solid: ink at full white.</summary>
    private static (int ink, int solid) Glyphs(WindowPicture pic, (float X, float Y, float W, float H, string? Text) r)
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
        using var run = DesktopRun.Start(x, "--scene", StartScene.Scene, "--size", $"{width}x{height}", "--screenshot", png, "--frames", "45");
        Assert.Equal(0, run.WaitForExit());
        clock.Stop();
        var state = run.TryState()!;
        var pic = WindowPicture.ReadPng(png);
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
    public void The_first_drawn_frame_already_has_the_requested_size()
    {
        var png = Path.Combine(Path.GetTempPath(), $"tavori-first-{Environment.ProcessId}.png");
        using var run = DesktopRun.Start(x, "--scene", StartScene.Scene, "--size", "1080x1920", "--screenshot", png, "--frames", "1");
        Assert.Equal(0, run.WaitForExit());
        var pic = WindowPicture.ReadPng(png);
        File.Delete(png);
        Assert.Equal((1080, 1920), (pic.Width, pic.Height));
        SameColour(EngineStartScene.BottomBarColor, pic[1078, 1918], "bottom right corner");
        SameColour(EngineStartScene.TopBarColor, pic[1078, 1], "top right corner");
    }

    [Fact]
    public void A_window_shown_again_is_redrawn()
    {
        using var run = DesktopRun.Start(x, "--scene", StartScene.Scene);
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

    [Theory]
    [InlineData(null)]
    [InlineData("Scenes/NoSuchScene")]
    public void The_window_opens_on_the_requested_scene_or_the_engine_start_scene(string? scene)
    {
        var host = new Host();
        Tavori.Game.GameBoot.Register(host);
        string requested = scene ?? Tavori.Game.GameBoot.StartScene;
        string expected = host.Scenes.Contains(requested) ? requested : StartScene.Scene;

        using var run = scene is null ? DesktopRun.Start(x) : DesktopRun.Start(x, "--scene", scene);
        var state = run.WaitForState(s => s.Drawn > 0);
        Assert.Equal(SceneRegistry.NameOf(expected), state.Scene);
        Assert.Equal((540, 960), (state.Width, state.Height));
        Assert.Equal(DesktopGame.Title, Tools.Text(x.Display, "xdotool", "getwindowname", run.WindowId().ToString()));
    }
}
