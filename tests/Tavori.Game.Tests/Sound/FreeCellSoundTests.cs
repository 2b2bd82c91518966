/*
 * Drives FreeCell through its screen and compares the recorded sound effects, by name and often by
 * frame, with what the table shows. The deal test starts a bare game and collects the frames in
 * which cards come to rest; the others arrange a known position, act on it and read the effects
 * log afterwards. Event frames are taken inside the RunUntil conditions, where the state on screen
 * and the host's frame count are read together.
 */
using System.Numerics;
using Tavori.Engine;
using Tavori.Game.Tests.Solitaire;
using static Tavori.Game.SoundCtrl;

namespace Tavori.Game.Tests.Sound;

/// <summary>Which sound each FreeCell event starts, and in which frame.</summary>
public class FreeCellSoundTests
{
    // Every column holds a card and the free cells are full, so a card with no legal place has none at all.
    private const string Position =
        "0: 12/0 7/1 | 1: 8/0 | 2: 11/2 5/3 | 3: 1/3 | 4: 10/1 | 5: 9/3 | 6: 13/2 | 7: 6/0 | f: 2/1 3/2 4/0 12/3";

    [Fact]
    public void Every_dealt_card_ticks_in_the_frame_it_lands_and_a_frame_of_landings_ticks_once()
    {
        var game = TestGame.Start(ScenePaths.FreeCell);
        var fc = game.Host.FindFirst<FreeCell>()!;
        var landed = new HashSet<Node>();
        var landingFrames = new List<long>();
        game.RunFrames(2);
        game.RunUntil(() =>
        {
            bool any = false;
            var columns = fc.mCardAreaTr[FreeCell.AREA_COLUMN];
            for (int c = 0; c < columns.ChildCount; c++)
            {
                var slot = columns.GetChild(c);
                for (int i = 0; i < slot.ChildCount; i++)
                {
                    var card = slot.GetChild(i);
                    // A card counts as landed only when it stands exactly at the offset of its
                    // child index, for example y = -2 * CARD_OFFS for i = 2, so one still in
                    // flight is passed over. Add returns true only the first time, so a card at
                    // rest marks one frame alone.
                    if (card.LocalPosition == new Vector3(0, -i * Num.CARD_OFFS, 0) && landed.Add(card)) any = true;
                }
            }
            if (any) landingFrames.Add(game.Host.FrameCount);
            return landed.Count == FreeCell.CARD_NUM;
        }, 600);

        var ticks = game.Audio.Effects.Where(e => e.name == SE_DEAL).Select(e => e.frame).ToList();
        // Comparing whole lists checks the count too: several cards landing together give one
        // entry in landingFrames, so a second tick in that frame would break the match.
        Assert.Equal(landingFrames, ticks);
        Assert.True(ticks.Count > 20, $"{ticks.Count} frames of landings");
    }

    /// <summary>
    /// Actions are parted by semicolons and the expected sounds run on across them: in the undo
    /// case the tap gives the first drop, then the undo gives its button click and a second drop.
    /// </summary>
    public static TheoryData<string, string[]> Moves => new()
    {
        // A red seven onto the black eight; an ace home; a red nine with nowhere to go.
        { "tap 7/1", [SE_DROP] },
        { "tap 1/3", [SE_HOME] },
        { "tap 9/3", [SE_REFUSE] },
        // Lifted, then set down on the eight; lifted, refused over the red ten, and flown back.
        { "drag 7/1 1", [SE_PICK, SE_DROP] },
        { "drag 7/1 4", [SE_PICK, SE_REFUSE, SE_DROP] },
        { "tap 7/1; undo", [SE_DROP, SE_BUTTON, SE_DROP] },
        { "button NewButton; no", [SE_BUTTON, SE_BUTTON] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_sounds_as_it_goes(string actions, string[] expected)
    {
        var t = FreeCellTable.Start();
        t.Arrange(Position);
        long from = t.Game.Host.FrameCount + 1;
        foreach (var action in actions.Split(';', StringSplitOptions.TrimEntries))
        {
            var w = action.Split(' ');
            switch (w[0])
            {
                case "tap": t.TapCard(w[1]); break;
                case "drag": t.DragCardTo(w[1], t.AnchorOf(t.Column(int.Parse(w[2])), FreeCell.AREA_COLUMN)); break;
                case "undo": t.TapButton("UndoButton"); break;
                case "button": t.TapButton(w[1]); break;
                case "no": t.Answer(false); break;
            }
            t.Settle();
        }
        Assert.Equal(expected, t.Game.EffectsSince(from));
    }

    [Fact]
    public void A_card_lands_with_its_sound_in_the_frame_the_move_ends()
    {
        var t = FreeCellTable.Start();
        t.Arrange(Position);
        t.TapCard("7/1");
        // Stays -1, which matches no real frame, until the counter's text first reads 1.
        long moved = -1;
        t.Game.RunUntil(() =>
        {
            if (t.Fc.mCountText.Value == "1") { moved = t.Game.Host.FrameCount; return true; }
            return false;
        }, 120);
        Assert.Equal((moved, SE_DROP), t.Game.Audio.Effects.Last());
    }

    [Fact]
    public void A_cleared_table_sounds_its_fanfare_as_the_panel_opens_and_the_fireworks_when_they_start()
    {
        var t = FreeCellTable.Start();
        // One king left: tapping it sends it home and clears the table.
        t.Arrange("0: 13/3 | h: 13/0 13/1 13/2 12/3");
        long from = t.Game.Host.FrameCount + 1;
        t.TapCard("13/3");
        var win = t.Fc.mFreeCellWin;
        long opened = -1, fireworks = -1;
        t.Game.RunUntil(() =>
        {
            if (opened < 0 && win.Node.ActiveSelf) opened = t.Game.Host.FrameCount;
            if (win.mFireWorksPart.Node.ActiveSelf) { fireworks = t.Game.Host.FrameCount; return true; }
            return false;
        }, 1200);
        var effects = t.Game.Audio.Effects.Where(e => e.frame >= from).ToList();
        // Home and clear share the opening frame and must come in this order. The list is exact,
        // so any further effect between the tap and the fireworks fails the test.
        Assert.Equal(new[] { (opened, SE_HOME), (opened, SE_CLEAR), (fireworks, SE_FIREWORKS) }, effects);
    }
}
