using Tavori.Engine;
using Tavori.Game.Tests.Bingo.Match;
using static Tavori.Game.SoundCtrl;

namespace Tavori.Game.Tests.Sound;

/// <summary>Which sound each number-bingo event starts, and in which frame.</summary>
public class TavoriSoundTests
{
    // Player 1 gets 1 to 9 in turn, the computer 10s and 11s between them (as in the round tests).
    private static string Deal(string p1Colours) => RoundTests.Deal(p1Colours);

    private sealed class EachFrame : Component
    {
        public Action? Each;
        protected override void Update(float dt) => Each?.Invoke();
    }

    /// <summary>Calls <paramref name="look"/> at the end of every frame, after the scene's own frame step.</summary>
    private static void Watch(MatchRun m, Action look) =>
        m.Ctl.Node.Parent!.AddChild("Look").Add<EachFrame>().Each = look;

    // A tap is pressed in one frame and lands (the click) in the next.
    private static long ClickFrame(TestGame game) => game.Host.FrameCount + 2;

    private static long[] FramesOf(TestGame game, string name, long from = 0) =>
        game.Audio.Effects.Where(e => e.name == name && e.frame >= from).Select(e => e.frame).ToArray();

    [Fact]
    public void A_dealt_tile_slides_in_turns_over_and_lands_on_its_cell_with_a_sound_for_each()
    {
        var m = MatchRun.Start(deal: Deal("0 1 2 2 3 0 1 0 3"));
        m.RunUntilIdle();
        long from = m.Game.Host.FrameCount + 1;
        long drawn = -1, flattening = -1, sparked = -1;
        Num? tile = null;
        Watch(m, () =>
        {
            long f = m.Game.Host.FrameCount;
            if (drawn < 0 && Numbers.pCurrNum is { } cur && m.Ctl.mPlayer == 0) { drawn = f; tile = cur; }
            if (tile != null && flattening < 0 && tile.Node.LocalScale.Y < 1) flattening = f;
            if (tile?.Spark is { IsPlaying: true } && sparked < 0) sparked = f;
        });
        m.TapNode("GameCanvas/SelLevel/Panel/Level2");
        m.Game.RunUntil(() => m.PlayerTurn);
        m.TapCell(0);
        m.Game.RunUntil(() => sparked > 0);

        Assert.Equal(new[] { drawn }, FramesOf(m.Game, SE_DEAL, from));
        Assert.Equal(new[] { flattening }, FramesOf(m.Game, SE_FLIP, from));
        Assert.Equal(new[] { sparked }, FramesOf(m.Game, SE_PLACE, from));
        // The level button pressed before the deal.
        Assert.Equal(SE_BUTTON, m.Game.EffectsSince(from)[0]);
    }

    [Fact]
    public void A_line_of_bingo_sounds_when_it_forms_then_the_win_the_spin_each_reel_stop_the_pulse_and_the_coins()
    {
        // The top row is one colour: its line forms with the third tile; every reel shows icon 1 (coins).
        var m = MatchRun.Start(deal: Deal("0 0 0 1 2 3 2 3 1"), slotIcon: 1);
        m.ChooseLevel(2);
        long from = m.Game.Host.FrameCount;
        var linesShown = new List<long>();
        var shown = new HashSet<Node>();
        var reelsAt = new Dictionary<SlotReel, float>();
        var stops = new SortedSet<long>();
        Watch(m, () =>
        {
            long f = m.Game.Host.FrameCount;
            bool any = false;
            foreach (var marker in m.Ctl.mMultiObj.SelectMany(p => p))
                if (marker.ActiveSelf && shown.Add(marker)) any = true;
            if (any) linesShown.Add(f);
            foreach (var reel in m.Ctl.mSlotReels[0])
            {
                // A reel has stopped in the frame it comes to rest four patterns on from its start.
                bool rest = reel.ReelCnt > 0 && reel.Scroll >= 4 * reel.ReelCnt && reel.Particle is { IsPlaying: true };
                if (rest && reelsAt.TryAdd(reel, reel.Scroll)) stops.Add(f);
            }
        });
        int next = 0;
        m.Game.RunUntil(() =>
        {
            if (m.DialogOpen) return true;
            if (m.AdShown) m.CloseAd();
            else if (m.PlayerTurn) m.TapCell(next++);
            return false;
        }, 60000);

        var heard = m.Game.EffectsSince(from).Where(n => n is SE_BINGO or SE_ROUND_WIN or SE_SPIN or SE_REEL_STOP or SE_COINS).ToList();
        // Lines formed (the computer's three tens make one too), then the win and the slot.
        var expected = Enumerable.Repeat(SE_BINGO, linesShown.Count).ToList();
        expected.AddRange([SE_ROUND_WIN, SE_SPIN]);
        expected.AddRange(Enumerable.Repeat(SE_REEL_STOP, stops.Count));
        expected.AddRange([SE_COINS, SE_BINGO]);   // coins fly as the matching line starts its pulse
        Assert.Equal(expected, heard);
        Assert.Equal(linesShown, FramesOf(m.Game, SE_BINGO, from).Take(linesShown.Count));
        Assert.Contains(m.Ctl.mMultiObj[0][1], shown);
        Assert.Equal(stops.ToArray(), FramesOf(m.Game, SE_REEL_STOP, from));
        Assert.Equal(9, reelsAt.Count);
        Assert.Single(FramesOf(m.Game, SE_SPIN, from));
    }

    [Fact]
    public void A_discard_flies_half_a_second_after_its_press()
    {
        var m = MatchRun.Start(deal: "5/0 7/1 3/2");
        m.ChooseLevel(2);
        long press = ClickFrame(m.Game), leaves = -1;
        var tile = Numbers.pCurrNum!.Node;
        var at = tile.Position;
        // The tile punches in place for half a second, then flies to the pile.
        Watch(m, () => { if (leaves < 0 && tile.Position != at) leaves = m.Game.Host.FrameCount; });
        m.TapDiscardButton();
        m.Game.RunUntil(() => m.PileCount(0) == 1 && !AnimCtrl.IsPlaying);
        Assert.Equal(new[] { press }, FramesOf(m.Game, SE_BUTTON, press));
        Assert.Equal(new[] { leaves }, FramesOf(m.Game, SE_FLY, press));
        Assert.True(leaves - press >= 29, $"flew {leaves - press} frames after the press");
    }

    [Fact]
    public void A_taken_discard_flies_to_the_draw_base_with_its_sound()
    {
        var m = MatchRun.Start(deal: "9/1");
        m.RunUntilIdle();
        m.TapNode("GameCanvas/SelLevel/Panel/Level2");
        m.Game.RunUntil(() => Numbers.pCurrNum != null);
        var discard = m.AddDiscard(1, 5, 2);
        m.Game.RunUntil(() => m.PlayerTurn);
        long take = ClickFrame(m.Game), leaves = -1;
        var at = discard.Node.Position;
        Watch(m, () => { if (leaves < 0 && discard.Node.Position != at) leaves = m.Game.Host.FrameCount; });
        m.TapOpponentDiscard();
        m.RunUntilIdle();
        Assert.Same(discard, Numbers.pCurrNum);
        Assert.Equal(new[] { SE_FLY }, m.Game.EffectsSince(take));
        // It leaves the pile when the punch ends and the flight begins.
        Assert.Equal(new[] { leaves }, FramesOf(m.Game, SE_FLY, take));
    }

    [Fact]
    public void A_tap_on_a_cell_the_tile_may_not_take_is_refused_with_a_sound_and_nothing_moves()
    {
        // 13 goes on the last cell; the 12 dealt next may not follow it there (the cell is taken).
        var m = MatchRun.Start(deal: "13/0 7/0 12/0");
        m.ChooseLevel(2);
        m.TapCell(8);
        m.Game.RunUntil(() => m.PlayerTurn && m.Ctl.mTurnCnt == 3);
        long tap = ClickFrame(m.Game);
        m.TapCell(8);
        m.Game.RunFrames(40);
        Assert.Equal(new[] { SE_REFUSE }, m.Game.EffectsSince(tap));
        Assert.Equal(new[] { tap }, FramesOf(m.Game, SE_REFUSE, tap));
        Assert.Equal(1, m.BoardCount(0));
    }

    [Fact]
    public void A_round_lost_sounds_its_loss()
    {
        // At EASY the computer never takes, so player 1's six discards are gone after six turns.
        var m = MatchRun.Start(seed: 3);
        m.ChooseLevel(0);
        long from = m.Game.Host.FrameCount;
        m.Game.RunUntil(() =>
        {
            if (m.DialogOpen) return true;
            if (m.PlayerTurn) m.TapDiscardButton();
            return false;
        }, 60000);
        Assert.Equal(1, m.Ctl.mWinner);
        Assert.Contains(SE_ROUND_LOSE, m.Game.EffectsSince(from));
        Assert.DoesNotContain(SE_ROUND_WIN, m.Game.EffectsSince(from));
    }

    [Theory]
    [InlineData(5000, 3000, SE_MATCH_WIN)]
    [InlineData(3000, 5000, SE_MATCH_LOSE)]
    [InlineData(4000, 4000, SE_MATCH_LOSE)]   // a draw is not a win ("YOU LOSE!")
    public void The_match_panel_opens_with_the_sound_of_its_result(int mine, int theirs, string expected)
    {
        var m = MatchRun.Start();
        m.RunUntilIdle();
        long from = m.Game.Host.FrameCount;
        m.Ctl.mWinLose.WinLosePanel([mine, theirs]);
        Assert.Equal(new[] { expected }, m.Game.EffectsSince(from));
    }
}
