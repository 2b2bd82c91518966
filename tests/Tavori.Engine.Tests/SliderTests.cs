/*
 * Drives a Slider by pointer and by Nudge, and checks its value, its parts and its events. World
 * wires up a slider and returns it with a list to which Changed and Committed write, so a test can
 * check both kinds of event in one sequence. Feed sends one sample at the slider's height and
 * steps the host.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Engine.Tests;

public class SliderTests
{
    // One world unit per pixel: the 400-unit track at the origin spans screen x 340..740 at y 960.
    private static (Host host, Slider slider, List<string> seen) World()
    {
        var host = new Host { ScreenSize = new Vector2(1080, 1920) };
        // The node is 460 wide and the track 400, so 30 units beyond each end of the track still
        // hit the slider. The rows at x = 320 and 760 rely on this.
        var node = new Node(host, "Slider") { Size = new Vector2(460, 100) };
        node.Add<Image>().Color = Rgba.Clear;
        var track = node.Child("Track", size: (400, 16));
        var fill = node.Child("Fill", size: (400, 16));
        var knob = node.Child("Knob", size: (60, 60));
        var slider = node.Add<Slider>();
        slider.Track = track;
        slider.Fill = fill;
        slider.Knob = knob;
        var seen = new List<string>();
        slider.Changed += v => seen.Add($"change {v:0.###}");
        slider.Committed += v => seen.Add($"commit {v:0.###}");
        host.Step(Host.FixedStep);
        return (host, slider, seen);
    }

    private static void Feed(Host host, float x, bool down)
    {
        host.Pointer.Feed(new Vector2(x, 960), down);
        host.Step(Host.FixedStep);
    }

    [Theory]
    [InlineData(340f, 0f)]
    [InlineData(440f, 0.25f)]
    [InlineData(740f, 1f)]
    [InlineData(320f, 0f)]     // beyond the track's ends, still on the slider: clamped
    [InlineData(760f, 1f)]
    public void A_click_sets_the_value_under_the_pointer_and_commits_it_once(float x, float expected)
    {
        var (host, slider, seen) = World();
        slider.Value = 0.5f;
        Feed(host, x, false);
        Feed(host, x, true);
        Feed(host, x, false);
        Assert.Equal(expected, slider.Value, 4);
        var changes = expected == 0.5f ? Array.Empty<string>() : new[] { $"change {expected:0.###}" };
        // The assignment of 0.5 above must leave no entry: only the click is recorded, the change
        // before the commit.
        Assert.Equal(changes.Append($"commit {expected:0.###}"), seen);
    }

    [Fact]
    public void A_drag_follows_the_pointer_and_commits_when_let_go_even_outside_the_slider()
    {
        var (host, slider, seen) = World();
        Feed(host, 540, false);
        Feed(host, 540, true);
        Feed(host, 600, true);
        Feed(host, 640, true);
        // (640 - 340) / 400 = 0.75.
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.DoesNotContain(seen, s => s.StartsWith("commit"));
        // Far below the slider and past the track's right end: the drag still holds, only x
        // counts, and the value is clamped to 1.
        host.Pointer.Feed(new Vector2(1000, 1500), true);
        host.Step(Host.FixedStep);
        host.Pointer.Feed(new Vector2(1000, 1500), false);
        host.Step(Host.FixedStep);
        Assert.Equal(1f, slider.Value);
        Assert.Equal("commit 1", seen[^1]);
        Assert.Single(seen, s => s.StartsWith("commit"));
    }

    [Fact]
    public void The_knob_and_fill_follow_the_value()
    {
        var (_, slider, _) = World();
        slider.Value = 0.25f;
        // The knob sits at (value - 0.5) * 400, here -100. The fill is value * 400 = 100 wide,
        // with its left edge fixed at the track's start, -200.
        Assert.Equal(-100f, slider.Knob!.LocalPosition.X, 3);
        Assert.Equal(100f, slider.Fill!.Size.X, 3);
        Assert.Equal(-200f, slider.Fill.WorldRect.X, 3);
        slider.Value = 3f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(200f, slider.Knob.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(1f, -2, 0.9f)]
    [InlineData(0.9f, 1, 0.95f)]
    [InlineData(0.93f, -1, 0.9f)]     // off the grid: from the nearest step (0.95)
    [InlineData(0.02f, -1, 0f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(0f, 20, 1f)]
    public void Keys_move_it_in_whole_steps_and_land_on_exact_values(float from, int steps, float expected)
    {
        var (_, slider, seen) = World();
        slider.Value = from;
        for (int i = 0; i < Math.Abs(steps); i++) slider.Nudge(Math.Sign(steps));
        // Compared without a tolerance: adding 0.05 twenty times in floats could miss 1 by a
        // rounding error.
        Assert.Equal(expected, slider.Value);
        // Each nudge commits once, even at the end of the track where the value cannot move, as in
        // the row from 1 by 1.
        Assert.Equal(Math.Abs(steps), seen.Count(s => s.StartsWith("commit")));
    }
}
