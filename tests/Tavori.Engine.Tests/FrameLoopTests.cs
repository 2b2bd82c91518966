/*
 * Pins down the order and timing of the work a Host does in a frame: component steps, tweens,
 * routines, delayed calls and calls posted from other threads. Each test builds its own Host,
 * registers work, steps it by hand and compares the frame numbers or the order recorded.
 * FrameCount is 0 before the first step and 1 during it, and sixty fixed steps make one second;
 * the expected numbers follow from that.
 */
using Tavori.Engine;

namespace Tavori.Engine.Tests;

public class FrameLoopTests
{
    /// <summary>
    /// Writes down each life-cycle call, with the frame number for Start and Update, so that a test
    /// can compare the whole history at once. OnUpdate lets a test hook its own action into Update.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public Action? OnUpdate;
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void Start() => Calls.Add($"start@{Host.FrameCount}");
        protected internal override void Update(float dt) { Calls.Add($"update@{Host.FrameCount}"); OnUpdate?.Invoke(); }
        protected internal override void OnDestroy() => Calls.Add("destroy");
        public override float WakeIn => 0;
    }

    /// <summary>
    /// Awake runs inside Add, before any frame. Start waits for the first frame and comes just
    /// before that frame's Update.
    /// </summary>
    [Fact]
    public void First_frame_step_runs_before_the_first_frame_step_and_only_once()
    {
        var host = new Host();
        var p = new Node(host, "p").Add<Probe>();
        host.RunFrames(2);
        Assert.Equal(new[] { "awake", "start@1", "update@1", "update@2" }, p.Calls);
    }

    [Fact]
    public void Work_of_one_frame_runs_in_a_fixed_order()
    {
        var host = new Host();
        var order = new List<string>();
        var node = new Node(host, "n");
        var probe = node.Add<Probe>();
        // One frame is spent first so that the probe's Start is over before the order is measured.
        host.RunFrames(1);
        probe.OnUpdate = () => order.Add("component");
        host.Tweens.NewSequence().InsertCallback(0, () => order.Add("tween")).Play();
        host.Delay(0, () => order.Add("delay"));
        host.StartRoutine(Routine(order));
        // Only what the next step runs may count, so anything recorded during the set-up is
        // dropped.
        order.Clear();
        host.Step(Host.FixedStep);
        // The work was registered as component, tween, delay, routine, so this order comes from
        // the host and not from the registration.
        Assert.Equal(new[] { "tween", "routine", "delay", "component" }, order);

        static IEnumerator<object?> Routine(List<string> order)
        {
            // A routine runs up to its first yield as soon as it is started; the yield moves the
            // recorded part into the measured frame.
            yield return null;
            order.Add("routine");
        }
    }

    [Fact]
    public void Routine_waits_one_frame_seconds_and_conditions()
    {
        var host = new Host();
        var log = new List<long>();
        bool flag = false;
        host.StartRoutine(Body());
        Assert.Equal(new long[] { 0 }, log);          // first step runs at once
        host.Step(Host.FixedStep);
        Assert.Equal(new long[] { 0, 1 }, log);       // after one frame
        host.RunFrames(60);                            // 1 s wait: due in frame 61
        Assert.Equal(new long[] { 0, 1, 61 }, log);
        host.RunFrames(5);
        Assert.Equal(3, log.Count);
        // The host stands at frame 66 here, 61 and five idle frames, so the condition is seen to
        // hold in frame 67.
        flag = true;
        host.Step(Host.FixedStep);
        Assert.Equal(67, log[^1]);

        IEnumerator<object?> Body()
        {
            log.Add(host.FrameCount);
            yield return null;
            log.Add(host.FrameCount);
            yield return Wait.Seconds(1);
            log.Add(host.FrameCount);
            yield return Wait.Until(() => flag);
            log.Add(host.FrameCount);
        }
    }

    /// <summary>
    /// Half a second is 30 steps: after 29 the call has not run, and although two more follow, it
    /// must have run in frame 30, not 31.
    /// </summary>
    [Fact]
    public void Delayed_call_runs_in_the_frame_its_time_passes()
    {
        var host = new Host();
        long? ranAt = null;
        host.Delay(0.5f, () => ranAt = host.FrameCount);
        host.RunFrames(29);
        Assert.Null(ranAt);
        host.RunFrames(2);
        Assert.Equal(30, ranAt);
    }

    /// <summary>
    /// The routine's first step runs before the owner is destroyed, but it only reaches the yield.
    /// One second is well past both the 0.1 s delay and the next frame, so a count of 0 means that
    /// both were dropped.
    /// </summary>
    [Fact]
    public void Routines_and_delays_of_a_destroyed_owner_never_run()
    {
        var host = new Host();
        var owner = new Node(host, "owner");
        int runs = 0;
        host.Delay(0.1f, () => runs++, owner);
        host.StartRoutine(Body(), owner);
        owner.Destroy();
        host.RunFor(1);
        Assert.Equal(0, runs);

        IEnumerator<object?> Body()
        {
            yield return null;
            runs++;
        }
    }

    [Fact]
    public void Destroyed_component_gets_no_more_steps()
    {
        var host = new Host();
        var node = new Node(host, "n");
        var p = node.Add<Probe>();
        host.RunFrames(1);
        node.Destroy();
        host.RunFrames(2);
        Assert.Equal(new[] { "awake", "start@1", "update@1", "destroy" }, p.Calls);
    }

    /// <summary>
    /// Awake comes even on a hidden node, but Start is held back: two frames pass hidden, so the
    /// first Start and Update fall in frame 3.
    /// </summary>
    [Fact]
    public void Hidden_nodes_get_no_frame_steps_until_shown()
    {
        var host = new Host();
        var node = new Node(host, "n");
        node.SetActive(false);
        var p = node.Add<Probe>();
        host.RunFrames(2);
        Assert.Equal(new[] { "awake" }, p.Calls);
        node.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(new[] { "awake", "start@3", "update@3" }, p.Calls);
    }

    /// <summary>
    /// The result is the number of frames run, equal to FrameCount here because the host is new. A
    /// condition that stays false ends in an exception and not in an endless loop.
    /// </summary>
    [Fact]
    public void RunUntil_reports_frames_and_gives_up()
    {
        var host = new Host();
        Assert.Equal(10, host.RunUntil(() => host.FrameCount >= 10));
        Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, maxFrames: 5));
    }

    /// <summary>
    /// The nearest need wins: a pending delay gives its remaining time, a running tween gives 0.
    /// After 1.1 s the tween is done and about 0.9 s of the 2 s delay is left; the range allows for
    /// rounding to frames.
    /// </summary>
    [Fact]
    public void Rest_is_reported_only_when_nothing_moves()
    {
        var host = new Host();
        var node = new Node(host, "n");
        host.Step(Host.FixedStep);
        Assert.Equal(float.PositiveInfinity, host.SecondsUntilWake());

        host.Delay(2, () => { });
        Assert.Equal(2, host.SecondsUntilWake(), 3);

        var seq = host.Tweens.NewSequence().Append(Tween.LocalMove(node, new(1, 0, 0), 1)).Play();
        Assert.Equal(0, host.SecondsUntilWake());
        host.RunFor(1.1f);
        Assert.True(seq.IsComplete);
        Assert.InRange(host.SecondsUntilWake(), 0.8f, 0.95f);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        var host = new Host();
        int? thread = null;
        var t = new Thread(() => host.Services.MainThread.Post(() => thread = Environment.CurrentManagedThreadId));
        t.Start();
        // After Join the post has surely been made, so the null that follows shows that posting
        // alone does not run the work.
        t.Join();
        Assert.Null(thread);
        host.Step(Host.FixedStep);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}

public class DelayOrderTests
{
    /// <summary>
    /// One step of 1 s makes all four calls due together. They run by due time, so "c" comes last
    /// though it was queued first, and the two at 0.2 s keep their queue order. A call queued from
    /// inside another waits for the next step even with a delay of 0.
    /// </summary>
    [Fact]
    public void Delayed_calls_due_in_one_frame_run_in_time_order_then_queue_order()
    {
        var host = new Host();
        var order = new List<string>();
        host.Delay(0.3f, () => order.Add("c"));
        host.Delay(0.1f, () => order.Add("a"));
        host.Delay(0.2f, () => order.Add("b1"));
        host.Delay(0.2f, () => { order.Add("b2"); host.Delay(0, () => order.Add("queued")); });
        host.Step(1f);
        Assert.Equal(new[] { "a", "b1", "b2", "c" }, order);
        host.Step(Host.FixedStep);
        Assert.Equal("queued", order[^1]);
    }
}
