/*
 * Drives a Host step by step and checks what its audio layer asks of a back end, and how a
 * timeline's speed changes when its motion ends. Most audio tests put a RecordingAudioBackend
 * behind the host, then compare its logged calls and live voices with the expected frames and
 * gains. Step and RunFor advance the host's time, and sixty fixed steps make one second, so fades
 * and callbacks can be pinned to exact frames. The speed tests need no back end: they run
 * sequences with different TimeScale values and compare frame counts or positions.
 */
using System.Numerics;
using Tavori.Engine;
using static Tavori.Engine.RecordingAudioBackend;

namespace Tavori.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// The recorder is attached before a test asks for any sound, so it sees the calls from the
    /// start.
    /// </summary>
    private static (Host host, RecordingAudioBackend rec) World()
    {
        var host = new Host();
        var rec = new RecordingAudioBackend();
        host.Audio.Backend = rec;
        return (host, rec);
    }

    /// <summary>
    /// Repeats are dropped by name within a frame: the second "a" of frame 1 is lost while "b"
    /// still plays, and "a" sounds again once the next step has made the frame count 2.
    /// </summary>
    [Fact]
    public void An_effect_asked_for_twice_in_one_frame_plays_once_and_again_in_the_next()
    {
        var (host, rec) = World();
        host.Step(Host.FixedStep);
        host.Audio.PlayEffect("a");
        host.Audio.PlayEffect("a");
        host.Audio.PlayEffect("b");
        host.Step(Host.FixedStep);
        host.Audio.PlayEffect("a");
        Assert.Equal(new[] { (1L, "a"), (1L, "b"), (2L, "a") }, rec.Effects);
    }

    [Fact]
    public void Effects_asked_for_inside_the_frame_are_counted_per_frame()
    {
        var (host, rec) = World();
        var seq = host.Tweens.NewSequence();
        // Three steps land in the one long frame: they ask in the same frame, so one sound.
        for (int i = 1; i <= 3; i++) seq.InsertCallback(i * 0.01f, () => host.Audio.PlayEffect("tick"));
        // The long first frame uses up 0.1 s, which leaves 0.4 s, or 24 fixed steps, until this
        // callback: it sounds in frame 1 + 24 = 25.
        seq.InsertCallback(0.5f, () => host.Audio.PlayEffect("tick"));
        seq.Play();
        host.Step(0.1f);
        host.RunFor(0.5f);
        Assert.Equal(new[] { 1L, 25L }, rec.Effects.Select(e => e.frame));
    }

    /// <summary>
    /// An expected gain of -1 marks the rows in which no effect may reach the back end. The volume
    /// -3 is one of them because it is clamped to 0, which counts as silent.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.25f, false, 0.25f)]
    [InlineData(0f, false, -1f)]      // silent: nothing is started
    [InlineData(1f, true, -1f)]
    [InlineData(1.7f, false, 1f)]     // volumes are clamped to 0..1
    [InlineData(-3f, false, -1f)]
    public void Effect_gain_follows_the_volume_and_mute(float volume, bool muted, float expected)
    {
        var (host, rec) = World();
        host.Audio.EffectVolume = volume;
        host.Audio.Muted = muted;
        host.Audio.PlayEffect("a");
        var call = rec.Calls.Where(c => c.Kind == Kind.Effect).ToList();
        if (expected < 0) Assert.Empty(call);
        else Assert.Equal(expected, Assert.Single(call).Gain);
    }

    /// <summary>
    /// A fade of 0 puts "one" at full gain without a step. The 2 s fade then takes 120 frames, so
    /// half-way is frame 60 and the old voice must be stopped in frame 120.
    /// </summary>
    [Fact]
    public void Music_crossfades_with_equal_power_and_stops_the_old_voice_at_the_end()
    {
        var (host, rec) = World();
        host.Audio.PlayMusic("one", 0);
        var one = Assert.Single(rec.Voices);
        Assert.Equal(("one", 1f), one.Value);

        host.Audio.PlayMusic("two", 2f);
        // Music names the new track as soon as it is asked for, while the old voice still sounds.
        Assert.Equal("two", host.Audio.Music);
        host.RunFor(1f);
        Assert.True(host.Audio.IsFading);
        var gains = rec.Voices.Values.ToDictionary(v => v.name, v => v.gain);
        // Half-way: both at sin(π/4); their powers add up to one.
        Assert.Equal(MathF.Sqrt(0.5f), gains["one"], 3);
        Assert.Equal(MathF.Sqrt(0.5f), gains["two"], 3);
        Assert.Equal(0f, host.SecondsUntilWake());   // a fade keeps the loop stepping

        host.RunFor(1f);
        Assert.False(host.Audio.IsFading);
        var left = Assert.Single(rec.Voices);
        Assert.Equal(("two", 1f), left.Value);
        Assert.Contains(rec.Calls, c => c.Kind == Kind.Stop && c.Name == "one" && c.Frame == 120);
    }

    /// <summary>
    /// Asking for the track that already plays starts no second loop. Half a second into the change
    /// to "two", the voice of "one" is still there, so asking for it again turns the fade round
    /// instead of starting it anew.
    /// </summary>
    [Fact]
    public void The_same_track_is_not_restarted_and_a_fading_one_comes_back()
    {
        var (host, rec) = World();
        host.Audio.PlayMusic("one", 0);
        host.Audio.PlayMusic("one", 1f);
        Assert.Single(rec.Calls, c => c.Kind == Kind.Loop);

        host.Audio.PlayMusic("two", 1f);
        host.RunFor(0.5f);
        host.Audio.PlayMusic("one", 1f);
        host.RunFor(1f);
        // "one" rose again from where it was; "two" faded out; nothing was started a third time.
        Assert.Equal(new[] { "one", "two" }, rec.Calls.Where(c => c.Kind == Kind.Loop).Select(c => c.Name));
        Assert.Equal(("one", 1f), Assert.Single(rec.Voices).Value);
    }

    /// <summary>
    /// Volume and mute change the gain of the running voice with no step in between. Muting takes
    /// it to 0 but keeps the voice, so unmuting brings back 0.4; a null track fades the voice out
    /// and removes it.
    /// </summary>
    [Fact]
    public void Music_volume_and_mute_reach_the_playing_voice_and_null_stops_it()
    {
        var (host, rec) = World();
        host.Audio.PlayMusic("one", 0);
        host.Audio.MusicVolume = 0.4f;
        Assert.Equal(0.4f, rec.Voices.Single().Value.gain);
        host.Audio.Muted = true;
        Assert.Equal(0f, rec.Voices.Single().Value.gain);
        host.Audio.Muted = false;
        Assert.Equal(0.4f, rec.Voices.Single().Value.gain);

        host.Audio.PlayMusic(null, 0.5f);
        host.RunFor(0.5f);
        Assert.Empty(rec.Voices);
        Assert.Null(host.Audio.Music);
    }

    /// <summary>
    /// Two silent back ends are set in turn, yet the log may hold one such line. The 1.5 s run
    /// outlasts the 1 s fade, which has to end without a device too.
    /// </summary>
    [Fact]
    public void A_back_end_without_a_device_is_named_once_in_the_log_and_everything_goes_on()
    {
        var host = new Host();
        host.Audio.Backend = new SilentAudioBackend("no device here");
        host.Audio.Backend = new SilentAudioBackend("still none");
        host.Audio.PlayMusic("one", 1f);
        host.Audio.PlayEffect("a");
        host.RunFor(1.5f);
        Assert.True(host.Audio.IsSilent);
        Assert.False(host.Audio.IsFading);
        Assert.Single(host.Services.Log.Lines, l => l.StartsWith("[Audio] no audio device", StringComparison.Ordinal));
        Assert.Equal("one", host.Audio.Music);
    }

    /// <summary>
    /// No frame runs between the request and the new back end, yet the voice starts at full gain
    /// rather than at the beginning of the 1 s fade.
    /// </summary>
    [Fact]
    public void A_new_back_end_takes_the_current_track_over()
    {
        var host = new Host();
        host.Audio.PlayMusic("one", 1f);
        var rec = new RecordingAudioBackend();
        host.Audio.Backend = rec;
        Assert.Equal(("one", 1f), Assert.Single(rec.Voices).Value);
        Assert.Empty(host.Services.Log.Lines);
    }

    // ---- timeline speed ----

    private static int FramesOf(float duration, float scale)
    {
        // The callback sits behind the tween, so the frame in which it runs is the frame in which
        // the motion ends.
        var host = new Host();
        var node = new Node(host, "n");
        bool done = false;
        var seq = host.Tweens.NewSequence()
            .Append(Tween.LocalMove(node, new Vector3(10, 0, 0), duration).SetEase(Ease.Linear))
            .AppendCallback(() => done = true);
        seq.TimeScale = scale;
        seq.Play();
        // The limit of 1000 leaves room for the longest case: 10.35 s at double speed takes about
        // 311 frames.
        int ran = host.RunUntil(() => done, 1000);
        Assert.Equal(10f, node.LocalPosition.X);
        return ran;
    }

    // The lengths the game's motions have.
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(0.55f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.6f)]
    [InlineData(2f)]
    [InlineData(2.55f)]
    [InlineData(10.35f)]
    public void At_double_speed_a_timeline_ends_where_one_of_half_its_length_ends(float duration)
    {
        // For 0.25 s both runs need 0.125 s, or 7.5 steps, and so end in frame 8. At infinite
        // speed the first frame finishes any of these lengths.
        Assert.Equal(FramesOf(duration / 2, 1), FramesOf(duration, 2));
        Assert.Equal(1, FramesOf(duration, float.PositiveInfinity));
    }

    [Fact]
    public void At_double_speed_a_motion_is_where_the_plain_one_is_at_twice_the_time()
    {
        var host = new Host();
        var plain = new Node(host, "plain");
        var fast = new Node(host, "fast");
        host.Tweens.NewSequence().Append(Tween.LocalMove(plain, new Vector3(100, 0, 0), 1f)).Play();
        var s = host.Tweens.NewSequence().Append(Tween.LocalMove(fast, new Vector3(100, 0, 0), 1f));
        s.TimeScale = 2;
        s.Play();
        var seen = new List<(float plain, float fast)>();
        for (int f = 0; f < 60; f++)
        {
            host.Step(Host.FixedStep);
            seen.Add((plain.LocalPosition.X, fast.LocalPosition.X));
        }
        // Entry f is taken after f + 1 steps, when the fast node has covered the time of 2f + 2
        // plain steps, which is entry 2f + 1. So seen[0].fast is compared with seen[1].plain, and
        // the last pair is 29 with 59.
        for (int f = 0; f < 30; f++) Assert.Equal(seen[2 * f + 1].plain, seen[f].fast, 3);
    }

    /// <summary>
    /// Zero times infinity is NaN in floating point, so a zero step needs care: the node must stay
    /// at 0 and the sequence active until a frame with some length completes it.
    /// </summary>
    [Fact]
    public void A_frame_of_no_length_moves_nothing_even_at_infinite_speed()
    {
        var host = new Host();
        var node = new Node(host, "n");
        var seq = host.Tweens.NewSequence().Append(Tween.LocalMove(node, new Vector3(10, 0, 0), 1f));
        seq.TimeScale = float.PositiveInfinity;
        seq.Play();
        host.Step(0);
        Assert.Equal(0f, node.LocalPosition.X);
        Assert.True(seq.IsActive);
        host.Step(Host.FixedStep);
        Assert.Equal(10f, node.LocalPosition.X);
        Assert.True(seq.IsComplete);
    }
}
