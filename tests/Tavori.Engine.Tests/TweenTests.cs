/*
 * Drives tween sequences on a host by hand and checks the values, callback times and life span
 * that come out. A sequence is made by the host's Tweens, filled by appending or inserting steps,
 * and started with Play. After that time moves when the test calls Step, RunFor, RunFrames or
 * Advance, so results depend on the chosen steps and not on the real clock. Nodes made here start
 * at scale 1 and position zero, which the expected numbers rely on.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Engine.Tests;

public class TweenTests
{
    private static (Host host, Node node) World()
    {
        var host = new Host();
        return (host, new Node(host, "n"));
    }

    // Scale offset at sampled times of a linear punch from scale 1: legs end at the listed offsets.
    public static TheoryData<float, int, float, float> PunchSamples => new()
    {
        // duration, vibrato, time, expected offset (amplitude 0.15)
        { 0.5f, 10, 1 / 30f, 0.15f },
        { 0.5f, 10, 3 / 30f, -0.12f },
        { 0.5f, 10, 6 / 30f, 0.09f },
        { 0.5f, 10, 10 / 30f, -0.06f },
        { 0.5f, 10, 0.5f, 0f },
        { 0.5f, 10, 0.5f / 30f, 0.075f },        // half-way through the first leg
        { 0.5f, 10, (1 + 1) / 30f, 0.015f },     // half-way from +0.15 to -0.12
        { 0.3f, 10, 0.05f, 0.15f },
        { 0.3f, 10, 0.15f, -0.1f },
        { 0.3f, 10, 0.3f, 0f },
        { 0.3f, 6, 0.1f, 0.15f },
        { 0.3f, 6, 0.2f, 0.075f },               // the second (last) leg, half-way back
        { 0.3f, 6, 0.3f, 0f },
    };

    /// <summary>
    /// Leg lengths grow as 1, 2, 3 and so on, and the peaks shrink evenly with alternating sign.
    /// For 0.5 s and vibrato 10 there are five legs of 1/30 to 5/30 s, ending at 1/30, 3/30, 6/30,
    /// 10/30 and 15/30 s with offsets 0.15, -0.12, 0.09, -0.06 and 0. For 0.3 s and vibrato 6 there
    /// are two, of 0.1 and 0.2 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(PunchSamples))]
    public void Punch_scale_passes_through_its_legs(float duration, int vibrato, float time, float expected)
    {
        var (host, node) = World();
        var seq = host.Tweens.NewSequence()
            .Append(Tween.PunchScale(node, new Vector3(0.15f), duration, vibrato, 1).SetEase(Ease.Linear))
            .Play();
        seq.Advance(time); // one step straight to the sampled time
        Assert.Equal(1 + expected, node.LocalScale.X, 4);
        Assert.Equal(1 + expected, node.LocalScale.Y, 4);
    }

    /// <summary>
    /// The count is duration times vibrato with the fraction dropped, then raised to two if
    /// smaller: 0.8 × 6 = 4.8 gives 4, and 0.3 × 6 = 1.8 gives 1 and so 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10, 5)]
    [InlineData(0.3f, 10, 3)]
    [InlineData(0.3f, 6, 2)]
    [InlineData(0.8f, 6, 4)]
    [InlineData(0.1f, 10, 2)]   // never fewer than two legs
    public void Punch_leg_count(float duration, int vibrato, int legs) =>
        Assert.Equal(legs, PunchScaleTween.LegCount(duration, vibrato));

    [Fact]
    public void Punch_starts_from_the_scale_it_finds_and_returns_to_it()
    {
        var (host, node) = World();
        node.LocalScale = new Vector3(0.5f);
        var seq = host.Tweens.NewSequence()
            .Append(Tween.Scale(node, 2f, 0.25f).SetEase(Ease.InQuad))
            .Append(Tween.PunchScale(node, new Vector3(0.15f), 0.5f, 10, 1).SetEase(Ease.Linear))
            .Play();
        // The scale reaches 2 at 0.25 s and the first punch leg peaks 1/30 s later, at 2 + 0.15. A
        // punch that had read its base while the sequence was being built would start from 0.5.
        host.RunFor(0.25f + 1 / 30f);
        Assert.Equal(2.15f, node.LocalScale.X, 3);
        host.RunFor(1f);
        // Compared without a tolerance: the last leg has to end on the base itself, or repeated
        // punches would let the scale drift.
        Assert.Equal(new Vector3(2f), node.LocalScale);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Callbacks_fire_at_their_times_under_a_fixed_step()
    {
        var (host, _) = World();
        var fired = new List<(string name, double at)>();
        host.Tweens.NewSequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => fired.Add(("end-of-interval", host.Time)))
            .InsertCallback(0.25f, () => fired.Add(("inserted", host.Time)))
            .AppendInterval(0.5f)
            .AppendCallback(() => fired.Add(("last", host.Time)))
            .Play();
        host.RunFor(2);
        // Each runs in the first frame whose time reaches it (step 1/60 s).
        Assert.Equal(new[] { "inserted", "end-of-interval", "last" }, fired.Select(f => f.name));
        // The tolerance is a little over one frame, 1/60 s being about 0.0167, since a callback
        // waits for the frame that reaches its time.
        Assert.Equal(0.25, fired[0].at, 0.017);
        Assert.Equal(0.5, fired[1].at, 0.017);
        Assert.Equal(1.0, fired[2].at, 0.017);
        Assert.True(fired.All(f => f.at >= FireTimeFloor(f.name)));
    }

    /// <summary>
    /// The subtraction applies to the result of the whole switch, so each due time is lowered by
    /// 0.0001 to allow for rounding in the summed frame times. A callback that ran a frame early
    /// would still fall below it.
    /// </summary>
    private static double FireTimeFloor(string name) => name switch { "inserted" => 0.25, "end-of-interval" => 0.5, _ => 1.0 } - 1e-4;

    [Fact]
    public void One_long_frame_runs_every_step_in_time_order_and_lands_each_tween()
    {
        var (host, node) = World();
        var seen = new List<string>();
        host.Tweens.NewSequence()
            .Append(Tween.LocalMove(node, new Vector3(100, 0, 0), 0.5f))
            .AppendCallback(() => seen.Add($"a x={node.LocalPosition.X}"))
            .Append(Tween.LocalMove(node, new Vector3(100, 50, 0), 0.5f))
            .AppendCallback(() => seen.Add($"b y={node.LocalPosition.Y}"))
            .InsertCallback(0.1f, () => seen.Add("early"))
            .Play();
        // This single step passes the whole one-second timeline. The callback at 0.1 s was added
        // last yet must run first, and each move must have landed before the callback at its end
        // reads the position.
        host.Step(5f);
        Assert.Equal(new[] { "early", "a x=100", "b y=50" }, seen);
        Assert.Equal(new Vector3(100, 50, 0), node.LocalPosition);
        Assert.Equal(0, host.Tweens.LiveCount);
    }

    [Fact]
    public void Each_tween_reads_its_start_value_when_it_begins()
    {
        var (host, _) = World();
        float alpha = 0;
        host.Tweens.NewSequence()
            .Append(Tween.To(() => alpha, v => alpha = v, 1, 0.5f))
            .AppendInterval(1)
            .Append(Tween.To(() => alpha, v => alpha = v, 0, 0.5f).SetEase(Ease.Linear))
            .Play();
        // The first fade takes 0 to 0.5 s and the pause lasts until 1.5 s, so the second fade is
        // just due here. Had it read its start value when it was built, it would run from 0 to 0
        // and the check a quarter second later would not find 0.5.
        host.RunFor(1.5f);
        Assert.Equal(1f, alpha);
        host.RunFor(0.25f);
        Assert.Equal(0.5f, alpha, 1);
    }

    [Fact]
    public void Kill_leaves_values_where_they_stood_and_runs_no_pending_step()
    {
        var (host, node) = World();
        bool done = false;
        var seq = host.Tweens.NewSequence()
            .Append(Tween.LocalMove(node, new Vector3(60, 0, 0), 1f).SetEase(Ease.Linear))
            .AppendCallback(() => done = true)
            .Play();
        host.RunFrames(30);
        seq.Kill();
        float x = node.LocalPosition.X;
        host.RunFor(2);
        // Thirty frames of 1/60 s are half of the one-second move, so x is 30 of 60, give or take
        // rounding.
        Assert.Equal(30, x, 0);
        Assert.Equal(x, node.LocalPosition.X);
        Assert.False(done);
        Assert.True(seq.IsKilled);
        Assert.Equal(0, host.Tweens.LiveCount);
    }

    [Fact]
    public void A_callback_that_kills_its_sequence_stops_the_rest()
    {
        var (host, _) = World();
        var ran = new List<int>();
        // Declared ahead of the chain so that the lambda can capture it; the callback runs in
        // Step, when the variable has been assigned.
        Sequence? seq = null;
        seq = host.Tweens.NewSequence()
            .InsertCallback(0, () => { ran.Add(1); seq!.Kill(); })
            .InsertCallback(0, () => ran.Add(2))
            .Play();
        host.Step(1);
        // Both callbacks are due at time 0 and run in the order they were added, so the kill must
        // take effect between two steps of the same frame.
        Assert.Equal(new[] { 1 }, ran);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.InQuart, 1f, 1f)]
    public void Easing_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Apply(ease, t), 5);

    [Fact]
    public void Default_curve_is_out_quad()
    {
        var (host, node) = World();
        host.Tweens.NewSequence().Append(Tween.LocalMove(node, new Vector3(100, 0, 0), 1f)).Play();
        host.Step(0.5f);
        // Half-way through, out-quad gives 1 - 0.5² = 0.75, hence 75 of 100; a linear default
        // would give 50.
        Assert.Equal(75, node.LocalPosition.X, 3);
    }

    [Fact]
    public void An_empty_sequence_finishes_in_its_first_frame()
    {
        var (host, _) = World();
        var seq = host.Tweens.NewSequence().Play();
        // Play registers even an empty sequence, and it is the next step that completes and
        // removes it.
        Assert.Equal(1, host.Tweens.LiveCount);
        host.Step(Host.FixedStep);
        Assert.True(seq.IsComplete);
        Assert.Equal(0, host.Tweens.LiveCount);
    }

    [Fact]
    public void A_sequence_played_inside_a_callback_starts_advancing_next_frame()
    {
        var (host, node) = World();
        Sequence? inner = null;
        host.Tweens.NewSequence()
            .AppendCallback(() => inner = host.Tweens.NewSequence()
                .Append(Tween.LocalMove(node, new Vector3(10, 0, 0), 0.1f).SetEase(Ease.Linear)).Play())
            .Play();
        host.Step(0.05f);
        Assert.NotNull(inner);
        // Still 0, because the inner sequence takes no share of the step that created it. The next
        // 0.05 s is half of its 0.1 s and moves the node 5 of 10.
        Assert.Equal(0, node.LocalPosition.X);
        host.Step(0.05f);
        Assert.Equal(5, node.LocalPosition.X, 3);
    }
}

/// <summary>
/// Guards the end of a tween against single-precision rounding: local time worked out from a late
/// start can come out just below the duration, which must not leave the tween short of its target.
/// </summary>
public class TweenLandingTests
{
    [Fact]
    public void Tweens_placed_late_on_the_timeline_land_exactly_on_their_end_values()
    {
        // Start times where (at + d) - at rounds below d in single precision.
        var host = new Host();
        int checkedPairs = 0;
        for (int i = 1; i <= 200; i++)
        {
            float at = i * 0.037f, d = 0.3f;
            var node = new Node(host, $"n{i}");
            var target = new System.Numerics.Vector3(123.456f, -78.9f, 0);
            host.Tweens.NewSequence().Insert(at, Tween.LocalMove(node, target, d).SetEase(Ease.Linear)).Play();
            // Counts the start times that do round short, so the check below can prove that the
            // sample exercises the case at all.
            checkedPairs += (at + d) - at < d ? 1 : 0;
        }
        // The last tween starts at 200 × 0.037 = 7.4 s and ends at 7.7 s, so 8 s covers all of
        // them.
        host.RunFor(8);
        Assert.True(checkedPairs > 0, "the sample holds no start time that rounds short");
        Assert.All(host.Roots, n => Assert.Equal(new System.Numerics.Vector3(123.456f, -78.9f, 0), n.LocalPosition));
    }
}
