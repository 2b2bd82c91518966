/*
 * Drives tiles with simulated pointer input and checks which events reach the scene. Two things
 * gate the input: AnimCtrl.IsPlaying and the static GameCtrl.pDragFlg, which reads 1 during a
 * drag, 2 on the drop and 0 when idle. Only tiles made with freeCell set react to drags, while
 * taps work for both kinds. The recording scene logs each event, and its OnDrag hook lets a test
 * act as a scene that starts a move on the drop.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Common;

/// <summary>Taps and drags through the pointer, at screen points, as the mouse gives them.</summary>
public class NumInputTests
{
    private static (TestGame game, RecordingScene scene, Num tile) Tile(bool freeCell)
    {
        var (game, scene, canvas) = CommonScene.Start();
        var tile = Num.Create(scene, new Vector2(-200, 300), 1, 7, canvas, freeCell);
        // Create leaves the template picture on a bingo tile, so its face is set separately here.
        if (!freeCell) tile.SetNum(7, 1);
        game.RunFrames(1);
        return (game, scene, tile);
    }

    private static void DragOff(TestGame game, Num tile) =>
        game.Drag(game.ScreenPointOf(tile.Node), game.ScreenPointOf(tile.Node) + new Vector2(250, 120));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_reaches_the_scene_of_either_game_s_tile(bool freeCell)
    {
        var (game, scene, tile) = Tile(freeCell);
        game.Tap(game.ScreenPointOf(tile.Node));
        Assert.Equal(["tap"], scene.Events);
        Assert.Same(tile, scene.Tiles[0]);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter; C# rejects a less accessible
    /// type there.
    /// </summary>
    public enum Block { Animating, Dragging, Settling, Untouchable }

    [Theory]
    [InlineData(Block.Animating)]
    [InlineData(Block.Dragging)]
    [InlineData(Block.Settling)]
    [InlineData(Block.Untouchable)]
    public void A_tap_is_dropped_while_anything_blocks_it(Block block)
    {
        var (game, scene, tile) = Tile(true);
        switch (block)
        {
            case Block.Animating: AnimCtrl.Play(AnimCtrl.ACT.SECOND_WAIT, [5f]); break;
            case Block.Dragging: GameCtrl.pDragFlg = 1; break;
            case Block.Settling: GameCtrl.pDragFlg = 2; break;
            case Block.Untouchable: tile.SetActive(false); break;
        }
        // Read after the set-up, so the final check compares with the value this case put there
        // (1, 2 or 0) and shows that a dropped tap leaves it alone.
        int flag = GameCtrl.pDragFlg;
        game.Tap(game.ScreenPointOf(tile.Node));
        Assert.Empty(scene.Events);
        Assert.Equal(flag, GameCtrl.pDragFlg);
    }

    [Fact]
    public void A_bingo_tile_ignores_drags_entirely()
    {
        var (game, scene, tile) = Tile(false);
        DragOff(game, tile);
        Assert.Empty(scene.Events);
        Assert.Equal(0, GameCtrl.pDragFlg);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drags_on_a_blocked_solitaire_tile_reach_nothing(bool untouchable)
    {
        var (game, scene, tile) = Tile(true);
        if (untouchable) tile.SetActive(false);
        else AnimCtrl.Play(AnimCtrl.ACT.SECOND_WAIT, [5f]);
        DragOff(game, tile);
        Assert.Empty(scene.Events);
        Assert.Equal(0, GameCtrl.pDragFlg);
    }

    [Fact]
    public void A_drop_that_starts_a_move_keeps_the_flag_until_the_move_has_ended()
    {
        var (game, scene, tile) = Tile(true);
        var flags = new List<int>();
        // The flag is sampled inside the callback, because its value during the event is what
        // matters: 1 from the start of the drag, 2 by the time of the drop.
        scene.OnDrag = (_, type) =>
        {
            flags.Add(GameCtrl.pDragFlg);
            if (type != 2) return;
            // The scene's move: a timed motion whose end clears the flag.
            var seq = AnimCtrl.Play(AnimCtrl.ACT.SECOND_WAIT, [0.3f]);
            // Nothing else clears the flag once a move is playing, so the scene's sequence has to
            // do it at its end. Without this step taps would stay blocked.
            seq.AppendCallback(() => GameCtrl.pDragFlg = 0);
        };

        DragOff(game, tile);
        Assert.Equal("drag 0", scene.Events[0]);
        Assert.Equal("drag 2", scene.Events[^1]);
        Assert.All(scene.Events[1..^1], e => Assert.Equal("drag 1", e));
        // The check over the middle events also passes on an empty slice, so at least one move
        // event is required separately.
        Assert.Contains("drag 1", scene.Events);
        Assert.Equal(1, flags[0]);
        Assert.Equal(2, flags[^1]);
        Assert.Equal(2, GameCtrl.pDragFlg);

        game.Tap(game.ScreenPointOf(tile.Node));   // still settling: dropped
        Assert.DoesNotContain("tap", scene.Events);

        // The extra frame leaves room for the clearing callback, which was appended behind the
        // steps Play had already put into the sequence.
        game.RunUntil(() => !AnimCtrl.IsPlaying, 60);
        game.RunFrames(1);
        Assert.Equal(0, GameCtrl.pDragFlg);
        game.Tap(game.ScreenPointOf(tile.Node));
        Assert.Equal("tap", scene.Events[^1]);
    }

    [Fact]
    public void A_drag_the_scene_ignores_leaves_the_flag_clear_and_taps_alive()
    {
        var (game, scene, tile) = Tile(true);
        DragOff(game, tile);
        Assert.Equal("drag 2", scene.Events[^1]);
        // No animation was started on the drop, so the flag is back to 0 without the scene's help,
        // unlike the drop that starts a move.
        Assert.Equal(0, GameCtrl.pDragFlg);

        game.Tap(game.ScreenPointOf(tile.Node));
        Assert.Equal("tap", scene.Events[^1]);
    }

    [Fact]
    public void A_drag_that_finds_a_stale_flag_resets_it_without_reaching_the_scene()
    {
        var (game, scene, tile) = Tile(true);
        // A 2 left over with nothing playing blocks the whole gesture, yet the gesture still ends
        // with the flag at 0, so the next one can work.
        GameCtrl.pDragFlg = 2;
        DragOff(game, tile);
        Assert.Empty(scene.Events);
        Assert.Equal(0, GameCtrl.pDragFlg);
    }
}
