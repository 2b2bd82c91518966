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
}
