/*
 * Feeds pointer samples to a Host and checks which components hear of them and in what order.
 * Screen makes the host, Target puts a node with a Recorder into it, and Press, MoveTo and Release
 * each feed one sample and step the host once. Two tests feed several samples before a single
 * step, so the samples in between must count as well as the last. Where targets overlap, the one
 * created later lies on top.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Engine.Tests;

public class PointerTests
{
    private sealed class Recorder : Component, IPointerTapHandler, IDragHandler, IPointerEnterHandler
    {
        /// <summary>
        /// Kept in order of arrival, so comparing the whole list checks the sequence and also that
        /// nothing else was raised.
        /// </summary>
        public readonly List<string> Events = new();
        public void OnTap(PointerEvent e) => Events.Add("tap");
        public void OnDragStart(PointerEvent e) => Events.Add("start");
        public void OnDragMove(PointerEvent e) => Events.Add("move");
        public void OnDragEnd(PointerEvent e) => Events.Add("end");
        public void OnPointerEnter(PointerEvent e) => Events.Add("enter");
    }

    // A 1080 x 1920 screen with one world unit per pixel: screen (540, 960) is the world origin.
    private static Host Screen() => new() { ScreenSize = new Vector2(1080, 1920) };

    /// <summary>
    /// The position is the centre of the rectangle: at the default size a target reaches 50 units
    /// to each side of (x, y).
    /// </summary>
    private static Recorder Target(Host host, string name, float x, float y, float w = 100, float h = 100)
    {
        var node = new Node(host, name) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(w, h) };
        node.Add<Image>();
        return node.Add<Recorder>();
    }

    private static void Press(Host host, Vector2 at) { host.Pointer.Feed(at, true); host.Step(Host.FixedStep); }
    /// <summary>
    /// The same sample as Press: whether a pointer that is down means a press or a move depends on
    /// the sample before it.
    /// </summary>
    private static void MoveTo(Host host, Vector2 at) { host.Pointer.Feed(at, true); host.Step(Host.FixedStep); }
    private static void Release(Host host, Vector2 at) { host.Pointer.Feed(at, false); host.Step(Host.FixedStep); }

    /// <summary>
    /// The distance is in pixels, sideways. A single jump of 40 gives both "start" and "move", as
    /// the sample that begins the drag is also its first move.
    /// </summary>
    public static TheoryData<float, string[]> Gestures => new()
    {
        { 0f, new[] { "enter", "tap" } },
        { 8f, new[] { "enter", "tap" } },                       // within the drag threshold
        { 40f, new[] { "enter", "start", "move", "end" } },      // a drag is never a tap
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Tap_versus_drag(float moveBy, string[] expected)
    {
        var host = Screen();
        var rec = Target(host, "card", 0, 0);
        var at = new Vector2(540, 960);
        Press(host, at);
        MoveTo(host, at + new Vector2(moveBy, 0));
        // Even 40 pixels is inside the card's half width of 50, so the missing tap in that row
        // comes from the drag and not from leaving the target.
        Release(host, at + new Vector2(moveBy, 0));
        Assert.Equal(expected, rec.Events);
    }

    [Fact]
    public void The_top_most_target_takes_the_hit()
    {
        var host = Screen();
        var below = Target(host, "below", 0, 0, 400, 400);
        // Over the first one but smaller: it reaches 50 units from the centre, the one below 200.
        // The press at 150 further down therefore misses this one and hits the other.
        var above = Target(host, "above", 0, 0);
        var at = new Vector2(540, 960);
        Press(host, at);
        Release(host, at);
        Assert.Contains("tap", above.Events);
        Assert.DoesNotContain("tap", below.Events);

        // Outside the small one, the big one below is hit.
        Press(host, at + new Vector2(150, 0));
        Release(host, at + new Vector2(150, 0));
        Assert.Contains("tap", below.Events);
    }

    [Fact]
    public void Hidden_nodes_and_open_groups_take_no_hits()
    {
        var host = Screen();
        var below = Target(host, "below", 0, 0, 400, 400);
        // This node and the next are created after "below" and cover the pressed point, so either
        // would take the hit if it were not passed over.
        var hidden = Target(host, "hidden", 0, 0);
        hidden.Node.SetActive(false);
        var see = Target(host, "see-through", 0, 0);
        see.Node.Add<CanvasGroup>().BlocksRaycasts = false;
        var at = new Vector2(540, 960);
        Press(host, at);
        Release(host, at);
        Assert.Equal(new[] { "enter", "tap" }, below.Events);
        Assert.Empty(hidden.Events);
        Assert.Empty(see.Events);
    }

    [Theory]
    [InlineData(0f, true)]      // inside the window and the child
    [InlineData(80f, false)]    // on the child, past the window's edge: cut away
    public void A_clipping_node_takes_no_hits_for_its_subtree_outside_its_rectangle(float x, bool childHit)
    {
        var host = Screen();
        var below = Target(host, "below", 0, 0, 400, 400);
        // The window reaches 50 units from the centre and its child 150, so x = 80 is on the child
        // but outside the window. The hit must then fall through to "below", not stop at the
        // window.
        var window = new Node(host, "window") { Size = new Vector2(100, 100), Clip = true };
        var child = window.AddChild("child");
        child.Size = new Vector2(300, 100);
        child.Add<Image>();
        var hit = child.Add<Recorder>();
        var at = new Vector2(540 + x, 960);
        Press(host, at);
        Release(host, at);
        Assert.Equal(childHit, hit.Events.Contains("tap"));
        Assert.Equal(!childHit, below.Events.Contains("tap"));
    }

    [Fact]
    public void Events_bubble_from_a_label_to_its_button()
    {
        var host = Screen();
        var node = new Node(host, "button") { Size = new Vector2(300, 100) };
        node.Add<Image>();
        var button = node.Add<Button>();
        int clicks = 0;
        button.Click += () => clicks++;
        var label = node.AddChild("label");
        label.Size = new Vector2(300, 100);
        // The label covers the whole button and must take the hit itself. Otherwise the button's
        // image would be hit directly and the test would show no bubbling.
        label.Add<Text>().RaycastTarget = true;
        var at = new Vector2(540, 960);
        Press(host, at);
        Release(host, at);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Press(host, at);
        Release(host, at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Release_over_another_target_is_no_tap()
    {
        var host = Screen();
        var a = Target(host, "a", -200, 0);
        var b = Target(host, "b", 200, 0);
        // World x -200 is screen x 340, so a spans 290 to 390 and b 690 to 790. The release 5
        // pixels away is still a tap on a.
        Press(host, new Vector2(340, 960));
        Release(host, new Vector2(345, 960));
        Assert.Contains("tap", a.Events);
        a.Events.Clear();
        // Press on a, then jump to b within one frame's samples: no tap on either, and a drags.
        host.Pointer.Feed(new Vector2(340, 960), true);
        host.Pointer.Feed(new Vector2(740, 960), true);
        host.Pointer.Feed(new Vector2(740, 960), false);
        host.Step(Host.FixedStep);
        Assert.DoesNotContain("tap", a.Events);
        Assert.DoesNotContain("tap", b.Events);
        // No "enter" here: the pointer was still over a from the first tap when the list was
        // cleared.
        Assert.Equal(new[] { "start", "move", "end" }, a.Events);
    }

    [Fact]
    public void Pointer_enter_fires_once_per_entry()
    {
        var host = Screen();
        var a = Target(host, "a", 0, 0);
        host.Pointer.Feed(new Vector2(540, 960), false);
        host.Pointer.Feed(new Vector2(545, 960), false);
        // Outside a, which spans 490 to 590, so the next sample is a second entry. The move from
        // 540 to 545 before it stays inside and adds none.
        host.Pointer.Feed(new Vector2(900, 960), false);
        host.Pointer.Feed(new Vector2(540, 960), false);
        host.Step(Host.FixedStep);
        Assert.Equal(new[] { "enter", "enter" }, a.Events);
    }

    [Fact]
    public void Hit_test_follows_the_camera_at_other_screen_sizes()
    {
        // Half the pixels for the same world: world (100, 100) is at screen (270 + 50, 480 - 50).
        var host = new Host { ScreenSize = new Vector2(540, 960) };
        // At half a pixel per unit the 40-unit card covers only 20 pixels, from 310 to 330 across
        // and 420 to 440 down.
        var rec = Target(host, "card", 100, 100, 40, 40);
        Assert.Same(rec.Node, host.Pointer.HitTest(new Vector2(320, 430)));
        // The middle of the screen is the world origin, and the card begins 80 units away from it.
        Assert.Null(host.Pointer.HitTest(new Vector2(270, 480)));
    }
}
