using Tavori.Engine;
using System.Reflection;
using static Tavori.Desktop.Tests.Window.StartScene;

namespace Tavori.Desktop.Tests.Window;

/// <summary>The mouse in the real window: clicks reach the node drawn under them, a drag moves what it holds.</summary>
public class WindowInputTests(XServer x) : IClassFixture<XServer>
{
    [Fact]
    public void Mouse_clicks_reach_the_engine_as_taps_on_the_node_drawn_there()
    {
        using var run = DesktopRun.Start(x, "--scene", StartScene.Scene, "--lang", "ja");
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
        using var run = DesktopRun.Start(x, "--scene", StartScene.Scene);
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

    // A bar longer than its clipping tray is cut at the tray's ends. The square is dragged up over the
    // tray's top edge in steps, each redrawn in part: above the edge it is cut away, below it shows, and the
    // see-through tray away from it keeps the colour of the first full frame (a clip that ignored the
    // redrawn part would paint the tray over itself each step).
    [Fact]
    public void A_clipped_square_dragged_over_its_trays_edge_is_cut_there_in_partial_redraws()
    {
        using var run = DesktopRun.Start(x, "--scene", StartScene.Scene);
        var first = run.WaitForState(s => s.Drawn > 0);
        var window = run.WindowId();
        var tray = first["ClipTray"];
        var square = first["DragHandle"];
        Thread.Sleep(100);
        var before = run.Capture(window);
        int farX = (int)(tray.X + 6), farY = (int)(tray.Y + tray.H / 2);
        var bg = EngineStartScene.Background;
        var a = EngineStartScene.TrayColor.A;
        var trayOnBg = new Rgba(bg.R + (1 - bg.R) * a, bg.G + (1 - bg.G) * a, bg.B + (1 - bg.B) * a);
        SameColour(trayOnBg, before[farX, farY], "the tray over the background");
        // The bar across the tray, longer than it: cut at both ends in the first, full, picture.
        var bar = first["TrayBar"];
        int barY = (int)(bar.Y + bar.H / 2);
        SameColour(EngineStartScene.ButtonColor, before[(int)tray.X + 4, barY], "the bar inside the tray's left end");
        SameColour(EngineStartScene.ButtonColor, before[(int)(tray.X + tray.W) - 4, barY], "the bar inside the tray's right end");
        SameColour(bg, before[(int)tray.X - 4, barY], "the bar past the tray's left end, cut away");
        SameColour(bg, before[(int)(tray.X + tray.W) + 4, barY], "the bar past the tray's right end, cut away");

        int x0 = (int)(square.X + square.W / 2), y0 = (int)(square.Y + square.H / 2);
        // Up until the square's top stands 20 pixels above the tray's top edge.
        int lift = (int)(square.Y - tray.Y) + 20;
        run.Xdotool("mousemove", "--window", window.ToString(), x0.ToString(), y0.ToString(), "mousedown", "1", "sleep", "0.05");
        for (int i = 1; i <= 6; i++)
            run.Xdotool("mousemove", "--window", window.ToString(), x0.ToString(), (y0 - lift * i / 6).ToString(), "sleep", "0.05");
        run.Xdotool("mouseup", "1");
        var moved = run.WaitForState(s => s.LastTap is null && Math.Abs(s["DragHandle"].Y - (tray.Y - 20)) <= 1);
        Thread.Sleep(150);
        var after = run.Capture(window);

        var sq = moved["DragHandle"];
        int midX = (int)(sq.X + sq.W / 2);
        SameColour(EngineStartScene.TopBarColor, after[midX, (int)tray.Y + 6], "the square inside the tray");
        SameColour(bg, after[midX, (int)tray.Y - 6], "the square above the tray, cut away");
        SameColour(bg, after[midX, (int)(sq.Y + 4)], "the square's top, cut away");
        SameColour(trayOnBg, after[farX, farY], "the tray away from the square after the partial redraws");
        SameColour(trayOnBg, after[midX, (int)(tray.Y + tray.H / 2 + 30)], "the tray where the square was");
    }
}
