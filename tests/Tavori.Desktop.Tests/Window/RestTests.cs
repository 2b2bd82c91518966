namespace Tavori.Desktop.Tests.Window;

/// <summary>The idle window: no CPU at rest, awake for its timers and input, a clean close.</summary>
public class WindowRestTests(XServer x) : IClassFixture<XServer>
{
    [Fact]
    public void An_idle_window_rests_wakes_for_its_timer_and_closes_with_code_zero()
    {
        using var run = DesktopRun.Start(x, "--scene", StartScene.Scene);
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

        run.RequestClose(window);
        Assert.Equal(0, run.WaitForExit());
        var log = File.ReadAllText(Path.Combine(run.DataFolder, "tavori.log"));
        Assert.Contains("[Desktop] fonts:", log);
    }
}
