/*
 * Runs particle systems, the letter animation of a text and the seeded random source on a Host
 * without a window, and checks their state after a known span of time. Effects are started with
 * Play or Replay and change as the host steps. The checks therefore fall at moments clearly before
 * or after a lifetime, duration or letter start, not on its edge.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Engine.Tests;

public class EffectsTests
{
    /// <summary>
    /// The host must want frames while particles live (wake in 0 s) and rest for good (infinity)
    /// once the 0.5 s lifetimes are over.
    /// </summary>
    [Fact]
    public void Burst_ages_out_and_stops_playing()
    {
        var host = new Host(new Services { Random = new SeededRandom(3) });
        var node = new Node(host, "fx");
        var ps = node.Add<ParticleSystem>();
        ps.Burst = 12;
        ps.LifeMin = ps.LifeMax = 0.5f;
        ps.Play();
        Assert.True(ps.IsPlaying);
        host.Step(Host.FixedStep);
        Assert.Equal(12, ps.Count);
        Assert.Equal(0, host.SecondsUntilWake());
        host.RunFor(0.6f);
        Assert.Equal(0, ps.Count);
        Assert.False(ps.IsPlaying);
        Assert.Equal(float.PositiveInfinity, host.SecondsUntilWake());
    }

    /// <summary>
    /// Only the child loops, so its particles show that the parent's Play reached it. Clear empties
    /// and stops both, and Play without children then leaves the child stopped.
    /// </summary>
    [Fact]
    public void Play_and_clear_reach_child_effects()
    {
        var host = new Host();
        var parent = new Node(host, "fx");
        var a = parent.Add<ParticleSystem>();
        var b = parent.AddChild("child").Add<ParticleSystem>();
        b.Loop = true;
        b.Rate = 60;
        a.Play();
        host.RunFrames(10);
        Assert.True(a.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.True(b.Count > 0);
        a.Clear();
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Equal(0, b.Count);
        a.Play(withChildren: false);
        host.RunFrames(1);
        Assert.False(b.IsPlaying);
    }

    /// <summary>
    /// Emission ends at 0.5 s and the last particle dies by about 0.7 s, so the checks at 0.4 s and
    /// 0.9 s lie on either side.
    /// </summary>
    [Fact]
    public void Looping_emitter_with_duration_stops_emitting_by_itself()
    {
        var host = new Host();
        var ps = new Node(host, "fx").Add<ParticleSystem>();
        ps.Loop = true;
        ps.Rate = 30;
        ps.Duration = 0.5f;
        ps.LifeMin = ps.LifeMax = 0.2f;
        ps.Play();
        host.RunFor(0.4f);
        Assert.True(ps.IsEmitting);
        host.RunFor(0.5f);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Text_effect_replays_from_the_first_letter()
    {
        var host = new Host();
        var node = new Node(host, "title");
        node.Add<Text>().Value = "TAVORI";
        var fx = node.Add<TextEffect>();
        // Before the first Replay a letter is at rest: no offset, and 1 for the other two values.
        Assert.Equal((0f, 1f, 1f), fx.Letter(0));
        fx.Replay();
        host.RunFor(0.2f);
        Assert.True(fx.IsPlaying);
        Assert.NotEqual(0f, fx.Letter(0).dy);
        Assert.Equal(0f, fx.Letter(5).dy);     // the last letter has not started yet
        host.RunFor(2);
        Assert.False(fx.IsPlaying);
        fx.Replay();
        Assert.Equal(2, fx.Replays);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void Random_source_is_reproducible_and_uuids_are_version_4()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var xs = Enumerable.Range(0, 20).Select(_ => a.Range(0, 14)).ToArray();
        Assert.Equal(xs, Enumerable.Range(0, 20).Select(_ => b.Range(0, 14)).ToArray());
        Assert.All(xs, x => Assert.InRange(x, 0, 13));
        var id = a.NewUuid().ToString();
        // In the text form of a UUID, character 14 is the version and character 19 holds the
        // variant, whose leading bits 10 allow 8, 9, a or b.
        Assert.Equal('4', id[14]);
        Assert.Contains(id[19], "89ab");
        Assert.Equal(3, a.Range(3, 3));   // empty range answers its start
    }
}
