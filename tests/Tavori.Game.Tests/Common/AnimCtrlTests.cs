/*
 * Checks the animation catalogue and its shared list of live sequences, which is what IsPlaying
 * reports on. Play adds a sequence, and it leaves the list either by running to its end or by
 * DestroyAnim, which skips the closing step. Tests start a fresh scene, play an entry and advance
 * game time to just before and just after a moment of interest. The argument array passed to Play
 * depends on the entry: seconds for a wait, a node or canvas group for the hints.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Common;

public class AnimCtrlTests
{
    [Fact]
    public void Playing_lasts_until_the_last_live_sequence_has_removed_itself()
    {
        var (game, _, canvas) = CommonScene.Start();
        var hint = canvas.Child("Hint");
        Assert.False(AnimCtrl.IsPlaying);

        AnimCtrl.Play(AnimCtrl.ACT.SECOND_WAIT, [0.5f]);
        AnimCtrl.Play(AnimCtrl.ACT.HINT_ACTIVE, [hint]);
        Assert.True(AnimCtrl.IsPlaying);
        Assert.Equal(2, AnimCtrl.mSequences!.Count);

        // The 0.5 s wait ends within this second, and the hint must outlast it but be over by 2.05
        // s in total.
        game.RunFor(1f);
        Assert.True(AnimCtrl.IsPlaying);           // the wait has gone, the hint still runs
        Assert.Single(AnimCtrl.mSequences);
        Assert.True(hint.ActiveSelf);

        game.RunFor(1.05f);
        Assert.False(AnimCtrl.IsPlaying);
        Assert.False(hint.ActiveSelf);             // the hint's own last step ran
    }

    [Fact]
    public void DestroyAnim_takes_a_live_sequence_out_without_its_last_step()
    {
        var (game, _, canvas) = CommonScene.Start();
        var hint = canvas.Child("Hint");
        var seq = AnimCtrl.Play(AnimCtrl.ACT.HINT_ACTIVE, [hint]);
        game.RunFor(0.5f);

        AnimCtrl.DestroyAnim(seq);
        Assert.False(AnimCtrl.IsPlaying);
        game.RunFor(3f);
        // Hiding the hint is the sequence's last step. Still being active after three more seconds
        // proves that step was dropped, not merely delayed.
        Assert.True(hint.ActiveSelf);
        Assert.True(seq.IsKilled);
    }

    [Fact]
    public void DestroyAnim_stops_motion_where_it_stands()
    {
        var (game, _, canvas) = CommonScene.Start();
        var yn = YesNo.Create(canvas, canvas.Require<RecordingScene>());
        yn.Panel(canvas.Require<RecordingScene>(), true, "Quit Game?");
        game.RunFor(0.1f);
        float midway = yn.PanelNode.LocalScale.X;
        // The scale must be caught strictly between closed and open; at either end the later
        // comparison could not tell stopped motion from finished motion.
        Assert.InRange(midway, 0.01f, 0.99f);

        // Opening the panel is the only thing playing, so index 0 is its sequence.
        AnimCtrl.DestroyAnim(AnimCtrl.mSequences![0]);
        game.RunFor(1f);
        Assert.Equal(midway, yn.PanelNode.LocalScale.X);
        Assert.True(yn.IsOpen);
    }

    [Fact]
    public void DestroyAnim_of_none_leaves_the_live_list_alone()
    {
        var (_, _, _) = CommonScene.Start();
        AnimCtrl.Play(AnimCtrl.ACT.SECOND_WAIT, [1f]);
        AnimCtrl.DestroyAnim(null);
        Assert.Single(AnimCtrl.mSequences!);
    }

    [Fact]
    public void Second_wait_holds_for_its_seconds_and_moves_nothing()
    {
        var (game, _, canvas) = CommonScene.Start();
        var probe = canvas.Child("Probe", at: (12, 34));
        var seq = AnimCtrl.Play(AnimCtrl.ACT.SECOND_WAIT, [2.5f]);
        Assert.Equal(2.5f, seq.Duration);

        // Time is checked 0.05 s either side of the 2.5 s end, which leaves room for whole frames.
        game.RunFor(2.45f);
        Assert.True(AnimCtrl.IsPlaying);
        game.RunFor(0.1f);
        Assert.False(AnimCtrl.IsPlaying);
        Assert.Equal(new Vector3(12, 34, 0), probe.LocalPosition);
        Assert.Equal(Vector3.One, probe.LocalScale);
    }

    // Out-quad fades of 0.5 s around a 1 s hold: (time since play, opacity).
    [Theory]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.4f, 1f)]
    [InlineData(1.75f, 0.25f)]
    public void Hint_no_fades_the_notice_in_and_out(float at, float alpha)
    {
        var (game, _, canvas) = CommonScene.Start();
        var group = canvas.Child("NoHint").Add<CanvasGroup>();
        group.Node.SetActive(false);
        // Starting from 0.6 and inactive shows that Play itself sets the opacity to 0 and
        // activates the node before time moves.
        group.Alpha = 0.6f;

        AnimCtrl.Play(AnimCtrl.ACT.HINT_NO, [group]);
        Assert.Equal(0f, group.Alpha);
        Assert.True(group.Node.ActiveSelf);

        game.RunFor(at);
        // Out-quad is 1 - (1 - t)². At 0.25 s the fade-in is half done, giving 0.75; at 1.75 s the
        // fade-out is half done, giving 1 - 0.75 = 0.25.
        Assert.Equal(alpha, group.Alpha, 0.02f);
        Assert.True(group.Node.ActiveSelf);
        Assert.True(AnimCtrl.IsPlaying);
    }

    [Fact]
    public void Hint_no_hides_the_notice_after_two_seconds()
    {
        var (game, _, canvas) = CommonScene.Start();
        var group = canvas.Child("NoHint").Add<CanvasGroup>();
        AnimCtrl.Play(AnimCtrl.ACT.HINT_NO, [group]);
        // The two fades and the hold add up to 2 s, so the notice is still playing at 1.95 s and
        // gone by 2.05 s.
        game.RunFor(1.95f);
        Assert.True(AnimCtrl.IsPlaying);
        game.RunFor(0.1f);
        Assert.False(AnimCtrl.IsPlaying);
        Assert.False(group.Node.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
    }

    [Theory]
    [InlineData(AnimCtrl.ACT.ITEM_MOVE)]
    [InlineData((AnimCtrl.ACT)1000)]   // past the catalogue, however far it grows
    [InlineData((AnimCtrl.ACT)(-1))]
    public void Entries_without_motion_finish_at_once_and_never_block(AnimCtrl.ACT type)
    {
        var (game, _, _) = CommonScene.Start();
        var seq = AnimCtrl.Play(type, []);
        // The list must be empty as soon as Play returns, since input is dropped while IsPlaying
        // is true. The sequence itself is checked as complete after one frame.
        Assert.False(AnimCtrl.IsPlaying);
        Assert.Empty(AnimCtrl.mSequences!);
        game.RunFrames(1);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_new_service_object_forgets_the_last_scene_s_sequences()
    {
        var (game, _, canvas) = CommonScene.Start();
        AnimCtrl.Play(AnimCtrl.ACT.SECOND_WAIT, [10f]);
        // The new service empties the list but the old wait is still timed by the engine, so
        // running past its 10 s makes its closing step meet a list without it.
        AnimCtrl.CreateService(canvas);
        Assert.False(AnimCtrl.IsPlaying);
        game.RunFor(11f);                          // the old wait's removal step finds nothing to remove
        Assert.False(AnimCtrl.IsPlaying);
    }
}
