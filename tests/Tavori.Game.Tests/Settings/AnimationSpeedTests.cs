/*
 * Measures in frames how long a motion of the catalogue runs at a given speed and compares that
 * with a plain timeline of the expected length. Fixture builds a scene that holds what the motion
 * acts on, EntryFrames plays it there and counts frames until its sequence leaves mSequences, and
 * TimelineFrames supplies the expected count. Both sides are counted in frames, so rounding to
 * whole frames affects them alike. Speed and sequence list are static members of AnimCtrl, so the
 * speed is changed only after the fixture's own motions have ended. The last test times a whole
 * FreeCell deal instead.
 */
using System.Numerics;
using Tavori.Engine;
using Tavori.Game.Tests.Bingo.Match;
using Tavori.Game.Tests.Common;
using Tavori.Game.Tests.Solitaire;
using static Tavori.Game.AnimCtrl;

namespace Tavori.Game.Tests.Settings;

/// <summary>
/// The animation speed acts on every entry of the motion catalogue: at the normal speed each keeps its own
/// length to the frame, at double speed each takes what a timeline of half its length takes, and the instant
/// speed lands the solitaire's flights and deal in one frame.
/// </summary>
public class AnimationSpeedTests
{
    // Entry, a variant of its arguments, and its length in seconds as the motion catalogue gives it.
    public static TheoryData<ACT, int, float> Entries => new()
    {
        { ACT.MENU_BUTTON, 0, 0.5f },
        { ACT.HELP_OPEN, 0, 0.25f + 0.5f },
        { ACT.HELP_CLOSE, 0, 0.3f + 0.25f },
        { ACT.SECOND_WAIT, 0, 2.5f },
        { ACT.LEVEL_BUTTON, 0, 0.5f },
        { ACT.SLOT_START, 0, 5.8f + (18 + 0.2f) * 0.25f },   // start 0: stop target 18
        { ACT.SLOT_START, 5, 5.8f + (23 + 0.2f) * 0.25f },   // start 5
        { ACT.LINE_BINGO, 0, 1f },                             // no match: only the hold
        { ACT.LINE_BINGO, 1, 2f },                             // a match pulses first
        { ACT.NUM_DRAW, 0, 2f },
        { ACT.NUM_MOVE, 0, 0.5f },
        { ACT.NUM_SUTEPAI, 0, 1f },
        { ACT.NUM_PON, 0, 1f },
        { ACT.DIALOG_OPEN, 0, 0.25f + 0.5f },
        { ACT.DIALOG_CLOSE, 0, 0.3f + 0.25f },
        { ACT.WINLOSE_OPEN, 0, 0.25f + 0.5f },
        { ACT.WINLOSE_CLOSE, 0, 0.3f + 0.25f },
        { ACT.SELLV_OPEN, 0, 0.25f + 0.5f },
        { ACT.SELLV_CLOSE, 0, 0.3f + 0.25f },
        { ACT.STATUS_OPEN, 0, 0.8f + 0.8f },
        { ACT.FR_DEAL_CARD, 0, 0.35f + 1f },
        { ACT.FR_NUM_MOVE, 0, 0.3f },
        { ACT.FR_NUM_MOVE, 1, 0.1f },
        { ACT.YESNO_OPEN, 0, 0.25f + 0.5f },
        { ACT.YESNO_CLOSE, 0, 0.3f + 0.25f },
        { ACT.FR_WIN_OPEN, 0, 0.25f + 0.5f },
        { ACT.FR_WIN_CLOSE, 0, 0.3f + 0.25f },
        { ACT.MOVE_CNT, 0, 0.3f },
        { ACT.HINT_ACTIVE, 0, 2f },
        { ACT.HINT_NO, 0, 0.5f + 1f + 0.5f },
    };

    /// <summary>Frames a plain timeline of <paramref name="seconds"/> takes, played between frames as an entry is.</summary>
    private static int TimelineFrames(float seconds)
    {
        var host = new Host();
        bool done = false;
        // The callback sits behind the interval, so done turns true only in the frame that
        // completes it, and the frames RunUntil counted are the length.
        host.Tweens.NewSequence().AppendInterval(seconds).AppendCallback(() => done = true).Play();
        return host.RunUntil(() => done, 5000);
    }

    /// <summary>A scene to play the entry in, and the arguments it takes there.</summary>
    private static (TestGame game, object[] args) Fixture(ACT type, int variant)
    {
        // Cases are grouped by the scene that holds the motion's targets: title, match, FreeCell
        // table, or the common scene for what is left.
        switch (type)
        {
            case ACT.MENU_BUTTON or ACT.HELP_OPEN or ACT.HELP_CLOSE:
            {
                var game = TestGame.Start();
                Shell.ShellFixture.RegisterBothGames(game);
                var title = game.Host.FindFirst<TitleScene>()!;
                return (game, type == ACT.MENU_BUTTON ? [title, title.Buttons[2]] : [title, title.HelpPages[0].Find("Panel")!]);
            }
            case ACT.LEVEL_BUTTON or ACT.SLOT_START or ACT.LINE_BINGO or ACT.NUM_DRAW or ACT.NUM_MOVE or ACT.NUM_SUTEPAI
                or ACT.NUM_PON or ACT.DIALOG_OPEN or ACT.DIALOG_CLOSE or ACT.WINLOSE_OPEN or ACT.WINLOSE_CLOSE
                or ACT.SELLV_OPEN or ACT.SELLV_CLOSE or ACT.STATUS_OPEN:
            {
                var m = MatchRun.Start();
                m.RunUntilIdle();
                var c = m.Ctl;
                // Only the chosen arm is evaluated, so the discards a tile motion needs are added
                // for that motion alone. For LINE_BINGO the variant picks 0.2 or 0 as second
                // argument, which Entries expects to last 2 s and 1 s.
                object[] args = type switch
                {
                    ACT.LEVEL_BUTTON => [c, c.mLevelBtn[0]],
                    ACT.SLOT_START => [],
                    ACT.LINE_BINGO => [c.mMultiObj[0][1], variant == 1 ? 0.2f : 0f],
                    ACT.NUM_DRAW => [m.AddDiscard(0, 5, 1).Node],
                    ACT.NUM_MOVE => [m.AddDiscard(0, 5, 1).Node, c.pNumBase[0], 4],
                    ACT.NUM_SUTEPAI => [m.AddDiscard(1, 5, 1).Node, m.Pile(0)],
                    ACT.NUM_PON => [m.AddDiscard(0, 5, 1).Node, m.AddDiscard(1, 6, 2).Node, m.Pile(0), c.pDrawBase],
                    ACT.DIALOG_OPEN or ACT.DIALOG_CLOSE => [c.mDialog, c.mDialog.mPanelTr],
                    ACT.WINLOSE_OPEN or ACT.WINLOSE_CLOSE => [c.mWinLose, c.mWinLose.mPanelTr],
                    ACT.SELLV_OPEN or ACT.SELLV_CLOSE => [c.mSelLevel, c.mSelLevel.mPanelTr],
                    _ => [c.mStatusTr[0]],
                };
                // These two are not arguments for Play: EntryFrames unpacks them as the reel and
                // the start number it hands to SlotStart.
                if (type == ACT.SLOT_START) args = [c.mSlotReels[0][0], variant];
                return (m.Game, args);
            }
            case ACT.FR_DEAL_CARD or ACT.FR_NUM_MOVE or ACT.FR_WIN_OPEN or ACT.FR_WIN_CLOSE or ACT.MOVE_CNT:
            {
                var t = FreeCellTable.Start();
                // The 7/1 ends column 0 and the 8/0 ends column 1, which gives FR_NUM_MOVE a card
                // to fly and a column to fly it to.
                t.Arrange("0: 12/0 7/1 | 1: 8/0");
                var fc = t.Fc;
                // Times passed here must agree with Entries: 0.35 is the first term of the deal's
                // 0.35 + 1, and the flight takes 0.3 s, or 0.1 s for variant 1.
                object[] args = type switch
                {
                    ACT.FR_DEAL_CARD => [t.Card("7/1").Node, new Vector2(0, -70), 0.35f],
                    ACT.FR_NUM_MOVE => [fc, new[] { t.Card("7/1") }, t.Column(1), FreeCell.AREA_COLUMN, variant == 1 ? 0.1f : 0.3f],
                    ACT.MOVE_CNT => [fc, fc.mCountText.Node],
                    _ => [fc.mFreeCellWin, fc.mFreeCellWin.mPanelTr],
                };
                return (t.Game, args);
            }
            default:
            {
                var (game, scene, canvas) = CommonScene.Start(shell: true);
                // Among the entries listed, only SECOND_WAIT reaches the last arm, with its 2.5 s
                // as argument. A new entry without a case of its own would land there too and be
                // given that number.
                object[] args = type switch
                {
                    ACT.YESNO_OPEN or ACT.YESNO_CLOSE => YesNoArgs(canvas, scene),
                    ACT.HINT_ACTIVE => [canvas.Child("Hint")],
                    ACT.HINT_NO => [canvas.Child("NoHint").Add<CanvasGroup>()],
                    _ => [2.5f],
                };
                return (game, args);
            }
        }

        // Both arguments must come from the same dialog, so it is created once and its panel read
        // from it.
        static object[] YesNoArgs(Node canvas, RecordingScene scene)
        {
            var yn = YesNo.Create(canvas, scene);
            return [yn, yn.PanelNode];
        }
    }

    /// <summary>
    /// Returns the frames from the start of the motion until AnimCtrl drops its sequence from the
    /// list.
    /// </summary>
    private static int EntryFrames(ACT type, int variant, SPEED speed)
    {
        var (game, args) = Fixture(type, variant);
        // The scene's opening motions finish first; otherwise they would run on under the new
        // speed and could be mistaken for the entry.
        game.RunUntil(() => !IsPlaying, 2000);
        pSpeed = speed;
        Sequence seq;
        if (type == ACT.SLOT_START)
        {
            // The reel plays its own entry with the stop target it works out.
            ((SlotReel)args[0]).SlotStart(new int[6], (int)args[1]);
            // The reel starts its sequence itself, so it is picked up as the newest in the list.
            seq = mSequences![^1];
        }
        else seq = Play(type, args);
        // Without this check a sequence that never got into the list would count as finished after
        // no frames at all.
        Assert.Contains(seq, mSequences!);
        return game.RunUntil(() => !mSequences!.Contains(seq), 5000);
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void At_the_normal_speed_every_motion_keeps_its_length_to_the_frame(ACT type, int variant, float seconds) =>
        Assert.Equal(TimelineFrames(seconds), EntryFrames(type, variant, SPEED.NORMAL));

    /// <summary>
    /// The seconds are halved, not the frames, because an odd number of frames has no exact half.
    /// NUM_DRAW, 2 s long, is held against a timeline of 1 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void At_double_speed_every_motion_takes_half_its_length(ACT type, int variant, float seconds) =>
        Assert.Equal(TimelineFrames(seconds / 2), EntryFrames(type, variant, SPEED.DOUBLE));

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_instant_speed_lands_card_flights_and_the_deal_at_once_and_doubles_the_rest(ACT type, int variant, float seconds)
    {
        // Only the two solitaire motions collapse to one frame; the others run at half length,
        // just as at double speed.
        bool card = type is ACT.FR_NUM_MOVE or ACT.FR_DEAL_CARD;
        Assert.Equal(card ? 1 : TimelineFrames(seconds / 2), EntryFrames(type, variant, SPEED.INSTANT));
    }

    [Theory]
    [InlineData(SPEED.NORMAL)]
    [InlineData(SPEED.DOUBLE)]
    [InlineData(SPEED.INSTANT)]
    public void A_whole_deal_lands_every_card_in_its_column_at_every_speed(SPEED speed)
    {
        var game = TestGame.Start(ScenePaths.FreeCell);
        // Set before the table's first frame, so the deal is already started at this speed.
        pSpeed = speed;
        var fc = game.Host.FindFirst<FreeCell>()!;
        // Nothing is playing before the deal begins either, so IsPlaying alone would end the wait
        // at once; mMoveN above 0 rules that out.
        int frames = game.RunUntil(() => fc.mMoveN > 0 && !IsPlaying, 1000);
        var columns = fc.mCardAreaTr[FreeCell.AREA_COLUMN];
        // Positions are compared exactly: card i of a column hangs i * CARD_OFFS below the first,
        // which lies at 0, so a flight that stops short is caught.
        for (int c = 0; c < columns.ChildCount; c++)
            for (int i = 0; i < columns.GetChild(c).ChildCount; i++)
                Assert.Equal(new Vector3(0, -i * Num.CARD_OFFS, 0), columns.GetChild(c).GetChild(i).LocalPosition);
        // The table's first frame starts the dealing routine and its second plays the deal, which then lasts
        // 2.55 s at its own speed, half that at double speed, and one frame at the instant speed.
        int expected = 2 + speed switch
        {
            SPEED.NORMAL => TimelineFrames(2.55f),
            SPEED.DOUBLE => TimelineFrames(2.55f / 2),
            _ => 1,
        };
        Assert.Equal(expected, frames);
    }
}
