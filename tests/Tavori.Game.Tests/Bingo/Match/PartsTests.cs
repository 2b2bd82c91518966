/*
 * Drives single pieces of the match scene and checks where each one lands and how long it takes.
 * Most tests take a scene from Resting, where no level has been chosen, and call a reel, dialog,
 * item or motion directly. Motions run through the shared AnimCtrl, so a test either runs frames
 * until nothing plays or clears the motions with StopAllMotions and sets the state by hand. The
 * count-up test instead plays a real round, because it needs the controller's scores and round
 * counter. Times are counted in frames at 60 to the second.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Bingo.Match;

/// <summary>The match's parts on a resting scene: slot reels, the result dialog and panel, items, motions.</summary>
public class PartsTests
{
    /// <summary>
    /// Waits for idle without tapping a level, so nothing is dealt and the level panel stays open;
    /// the LevelPanelClose motion relies on that.
    /// </summary>
    private static MatchRun Resting()
    {
        var m = MatchRun.Start();
        m.RunUntilIdle();
        return m;
    }

    /// <summary>
    /// Walks a copy of the list, so destroying a motion may change the list during the loop. The
    /// list must already exist.
    /// </summary>
    private static void StopAllMotions()
    {
        foreach (var s in AnimCtrl.mSequences!.ToArray()) AnimCtrl.DestroyAnim(s);
    }

    // Pattern 0 1 2 0 1 2: the centre, the icon below and the icon above, and the strip's offset.
    [Theory]
    [InlineData(28f, 1, 0, 2, 0f)]
    [InlineData(-0.2f, 0, 2, 1, 36f)]   // the wind-back
    [InlineData(2.5f, 2, 1, 0, 90f)]    // halves round to even: 2
    [InlineData(3.5f, 1, 0, 2, 90f)]    // and 4
    [InlineData(0.49f, 0, 2, 1, -88.2f)]
    public void A_reel_draws_the_icons_around_its_scroll(float scroll, int centre, int down, int up, float stripY)
    {
        // The centre is the pattern entry at the rounded scroll, modulo 6; the icon below is the
        // entry before it and the one above the entry after. Scroll 28 gives entry 4, so the
        // centre is 1, with 0 below and 2 above; -0.2 rounds to 0 and wraps to entry 5 for the
        // icon below.
        var m = Resting();
        m.Ctl.mSlot[0].SetActive(true);
        var reel = m.Ctl.mSlotReels[0][0];
        reel.SlotStart(new[] { 0, 1, 2, 0, 1, 2 }, 4);
        // Number is the pattern entry at the start position, here entry 4, and is known before the
        // reel has turned.
        Assert.Equal(1, reel.Number);
        // The spin has to go, or it would go on driving the scroll that is set by hand next.
        StopAllMotions();

        reel.Scroll = scroll;
        m.Game.RunFrames(1);
        Assert.Equal(new[] { centre, down, up }, new[] { reel.ShownIcon(0), reel.ShownIcon(1), reel.ShownIcon(2) });
        // The strip shifts 180 units against each step of scroll away from the whole number: -0.2
        // gives 36 and 0.49 gives -88.2. Both half cases expect +90, whichever way the icon
        // rounds.
        Assert.Equal(stripY, reel.Node.Find("Real")!.LocalPosition.Y, 3);
    }

    [Fact]
    public void Reels_started_together_stop_in_the_order_of_their_start_positions()
    {
        var m = Resting();
        m.Ctl.mSlot[0].SetActive(true);
        var early = m.Ctl.mSlotReels[0][0];
        var late = m.Ctl.mSlotReels[0][1];
        early.Scroll = 0;
        early.SlotStart(new[] { 2, 0, 0, 0, 0, 0 }, 0);
        late.SlotStart(new[] { 0, 0, 0, 0, 0, 1 }, 5);
        // Redrawn on the next frame even though the scroll was 0 before.
        m.Game.RunFrames(1);
        Assert.Equal(2, early.ShownIcon(0));

        // Both reels end four full turns of six on from their start position: 24 + 0 here and 24 +
        // 5 = 29 for the late one.
        int earlyStop = m.Game.RunUntil(() => early.Scroll == 24f && early.Particle!.IsPlaying, 2000);
        // This count begins where the early reel stopped, so 1.25 s is the gap between the two
        // stops, not the late reel's whole spin.
        int lateStop = m.Game.RunUntil(() => late.Scroll == 29f && late.Particle!.IsPlaying, 2000);
        Assert.InRange(earlyStop / 60f, 10.35f - 0.02f, 10.35f + 0.02f);
        Assert.InRange(lateStop / 60f, 1.25f - 0.02f, 1.25f + 0.02f);
        Assert.Equal(2, early.ShownIcon(0));
        Assert.Equal(1, late.ShownIcon(0));
        Assert.Equal((2, 1), (early.Number, late.Number));
    }

    /// <summary>
    /// Columns: full board, marked lines, the nine reel icons, discards, expected points, the nine
    /// rows shown. Three alike on a line pay 20000 for icon 2 (row 0) and 10000 for icon 1 (row 1).
    /// Each icon on a marked line pays 1000, 500 or 200 for icons 2, 1 and 0 (rows 3 to 5). Row 6
    /// is 100 per discard, row 7 is 3000 for a full board or else 1000, and row 8 is the sum. The
    /// third case has four 2s, one 1 and one 0: 20000 + 4000 + 500 + 200 + 600 + 3000 = 28300.
    /// </summary>
    public static TheoryData<bool, int[], string, int, int, string[]> DialogCases => new()
    {
        // Won through the other's failed discard: lines and reels do not count.
        { false, new[] { 1 }, "2 2 2 2 2 2 2 2 2", 4, 1400, new[] { "0", "0", "0", "0", "0", "0", "400", "1000", "1400" } },
        { true, new int[0], "0 0 0 0 0 0 0 0 0", 6, 3600, new[] { "0", "0", "0", "0", "0", "0", "600", "3000", "3600" } },
        // Lines 1 and 5 share cell 0, which counts twice.
        { true, new[] { 1, 5 }, "2 2 2 0 1 1 1 0 2", 6, 28300, new[] { "20000", "0", "0", "4000", "500", "200", "600", "3000", "28300" } },
        // Both diagonals through the centre: its reel counts twice.
        { true, new[] { 0, 4 }, "1 0 1 0 1 0 1 0 1", 0, 26000, new[] { "0", "20000", "0", "0", "3000", "0", "0", "3000", "26000" } },
    };

    [Theory]
    [MemberData(nameof(DialogCases))]
    public void The_dialog_scores_the_winners_lines_reels_and_discards(bool comp, int[] lines, string reels, int trash, int points, string[] vals)
    {
        var m = Resting();
        var icons = reels.Split(' ').Select(int.Parse).ToArray();
        // A strip of six equal icons makes the reel's result that icon, whatever the position.
        for (int k = 0; k < 9; k++) m.Ctl.mSlotReels[0][k].SlotStart(Enumerable.Repeat(icons[k], 6).ToArray(), 0);
        StopAllMotions();
        foreach (var (marker, b) in m.Ctl.mMultiObj[0].Select((x, i) => (x, i))) marker.SetActive(lines.Contains(b));

        // The total is returned at once, while the rows on screen only reach their values through
        // the count-up.
        int got = m.Ctl.mDialog.ResultDialog(2, "PLAYER 1", m.Ctl.mSlotReels[0], m.Ctl.mMultiObj[0], comp, trash);
        Assert.Equal(points, got);
        Assert.Equal("ROUND 2", m.Ctl.mDialog.mTitleTxt.Value);
        // Nothing counts until the dialog has opened.
        Assert.Equal("0", m.DialogVal(8));
        m.RunUntilDialogDone();
        Assert.Equal(vals, Enumerable.Range(0, 9).Select(m.DialogVal));
        Assert.Equal(comp ? "Comp" : "NG", m.DialogPow(7));
        Assert.Equal("TOTAL", m.DialogPow(8));
    }

    [Fact]
    public void A_press_during_the_count_up_finishes_it_and_the_next_confirms()
    {
        var m = MatchRun.Start(seed: 9);
        m.ChooseLevel(1);
        m.Game.RunUntil(() =>
        {
            if (m.DialogOpen) return true;
            if (m.AdShown) m.CloseAd();
            else if (m.PlayerTurn) m.PlayAdvised();
            return false;
        }, 60000);
        // The dialog must have finished opening with the count still running, otherwise the first
        // press would not meet a count-up.
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying && m.Ctl.mDialog.Counting);
        m.Game.RunFrames(3);
        Assert.True(m.Ctl.mDialog.Counting);

        m.TapNode("GameCanvas/Dialog/Panel/OkBtn");
        Assert.False(m.Ctl.mDialog.Counting);
        Assert.True(m.DialogOpen);
        // The first press leaves the round counter alone; only the second one moves it on.
        Assert.Equal(0, m.Ctl.mRoundCnt);
        // This is the first round, so the winner's score equals this round's total.
        Assert.Equal(m.Ctl.mScore[m.Ctl.mWinner].ToString(), m.DialogVal(8));

        m.TapNode("GameCanvas/Dialog/Panel/OkBtn");
        Assert.Equal(1, m.Ctl.mRoundCnt);
        m.Game.RunUntil(() => !m.DialogOpen, 600);
    }

    [Theory]
    [InlineData(-1, -1, null)]
    [InlineData(5000, 5000, "YOU LOSE!")]   // a draw is player 2's
    [InlineData(4900, 5000, "YOU LOSE!")]
    [InlineData(5100, 5000, "YOU WIN!")]
    public void Closing_the_dialog_opens_the_match_panel_only_with_scores(int s0, int s1, string? title)
    {
        var m = Resting();
        m.Ctl.mDialog.ResultDialog(3, "PLAYER 2", m.Ctl.mSlotReels[1], m.Ctl.mMultiObj[1], false, 2);
        m.RunUntilDialogDone();
        // Scores of -1 close the dialog without a match panel; real scores open it once the
        // closing motion is done.
        m.Ctl.mDialog.DialogClose(new[] { s0, s1 });
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);

        Assert.False(m.DialogOpen);
        Assert.Equal(title != null, m.MatchPanelOpen);
        if (title is null) return;
        var wl = m.Ctl.mWinLose;
        Assert.Equal(title, wl.mTitleTxt.Value);
        Assert.Equal(title == "YOU WIN!" ? WinLose.WIN_COLOR : WinLose.LOSE_COLOR, wl.mBaseImg.Color);
        Assert.Equal(new[] { s0.ToString(), s1.ToString() }, wl.mValueTxt.Select(t => t.Value));
        Assert.Equal(Vector3.One, wl.mPanelTr.LocalScale);
    }

    [Fact]
    public void An_item_shows_icons_from_the_icon_sheet()
    {
        var m = Resting();
        var sheet = m.Game.Host.Resources.Load<SpriteSheet>("Images/RpgIcons");
        var item = Item.Create(m.Ctl, new Vector2(100, -50), m.Ctl.pDrawBase);
        Assert.Equal(0, item.Icon);
        Assert.Equal(sheet[0], item.Body!.Require<Image>().Sprite);
        Assert.Equal(new Vector3(100, -50, 0), item.Node.Position);
        item.SetIcon(2);
        Assert.Equal((2, sheet[2]), (item.Icon, item.Body.Require<Image>().Sprite));
    }

    public enum Motion { NumDraw, NumMove, NumSutepai, LineBingoPulse, LineBingoFlat, StatusOpen, LevelPanelClose }

    [Theory]
    [InlineData(Motion.NumDraw, 2f)]
    [InlineData(Motion.NumMove, 0.5f)]
    [InlineData(Motion.NumSutepai, 1f)]
    [InlineData(Motion.LineBingoPulse, 2f)]
    [InlineData(Motion.LineBingoFlat, 1f)]
    [InlineData(Motion.StatusOpen, 1.6f)]
    [InlineData(Motion.LevelPanelClose, 0.55f)]
    public void Each_motion_holds_the_game_for_its_time_and_lands(Motion motion, float seconds)
    {
        var m = Resting();
        var c = m.Ctl;
        // Create takes the colour before the number, while FrameIndex takes the number first: this
        // is a 9 in colour 2.
        var tile = Num.Create(c, Vector2.Zero, 2, 9, c.pDrawBase, false);
        var back = tile.Node.Require<Image>().Sprite;
        var face = m.Game.Host.Resources.Load<SpriteSheet>(Num.TavoriSheetPath)[Num.FrameIndex(9, 2)];
        var marker = c.mMultiObj[0][3];
        marker.SetActive(true);
        // Stays true only while the marker has full scale on every frame, which tells the flat
        // motion from the pulse although both end at full scale.
        bool flat = true;
        switch (motion)
        {
            case Motion.NumDraw:
                tile.Node.LocalPosition = new Vector3(-640, 0, 0);
                AnimCtrl.Play(AnimCtrl.ACT.NUM_DRAW, new object[] { tile.Node });
                // Just before the halfway point of the 2 s draw the tile must still show its back.
                // These 57 frames are added to the measured time below.
                m.Game.RunFor(0.95f);
                Assert.Equal(back, tile.Node.Require<Image>().Sprite);
                break;
            case Motion.NumMove:
                AnimCtrl.Play(AnimCtrl.ACT.NUM_MOVE, new object[] { tile.Node, c.pNumBase[0], 4 });
                break;
            case Motion.NumSutepai:
                // A tile already on the pile lets the test see that the new one lands on top, as
                // the last of two children.
                m.AddDiscard(0, 3, 1);
                AnimCtrl.Play(AnimCtrl.ACT.NUM_SUTEPAI, new object[] { tile.Node, c.pSuteBase[0] });
                break;
            case Motion.LineBingoPulse:
            case Motion.LineBingoFlat:
                AnimCtrl.Play(AnimCtrl.ACT.LINE_BINGO, new object[] { marker, motion == Motion.LineBingoPulse ? 0.2f : 0f });
                break;
            case Motion.StatusOpen:
                c.mStatusTr[0].SetActive(true);
                c.mStatusTr[0].LocalScale = Vector3.Zero;
                AnimCtrl.Play(AnimCtrl.ACT.STATUS_OPEN, new object[] { c.mStatusTr[0] });
                break;
            case Motion.LevelPanelClose:
                c.mSelLevel.SelLevelClose();
                break;
        }
        int frames = m.Game.RunUntil(() =>
        {
            flat &= marker.LocalScale == Vector3.One;
            return !AnimCtrl.IsPlaying;
        }, 600);
        float took = frames / 60f + (motion == Motion.NumDraw ? 57 / 60f : 0);
        // The tolerance of 0.02 s is a little over one frame (about 0.017 s).
        Assert.InRange(took, seconds - 0.02f, seconds + 0.02f);

        switch (motion)
        {
            case Motion.NumDraw:
                Assert.Equal(Vector3.Zero, tile.Node.LocalPosition);
                Assert.Equal(Vector3.One, tile.Node.LocalScale);
                Assert.Equal(face, tile.Node.Require<Image>().Sprite);
                break;
            case Motion.NumMove:
                Assert.Same(c.pNumBase[0], tile.Node.Parent);
                // Target 4 lies at the origin of the board's tile parent, so the tile must end at
                // zero, within rounding.
                Assert.True(Vector3.Distance(Vector3.Zero, tile.Node.LocalPosition) < 1e-3, $"at {tile.Node.LocalPosition}");
                Assert.True(tile.Spark!.IsPlaying);
                break;
            case Motion.NumSutepai:
                Assert.Same(tile.Node, c.pSuteBase[0].GetChild(c.pSuteBase[0].ChildCount - 1));
                Assert.Equal(2, c.pSuteBase[0].ChildCount);
                Assert.Equal(Vector3.One, tile.Node.LocalScale);
                break;
            case Motion.LineBingoPulse:
            case Motion.LineBingoFlat:
                Assert.Equal(motion == Motion.LineBingoFlat, flat);
                Assert.Equal(Vector3.One, marker.LocalScale);
                break;
            case Motion.StatusOpen:
                Assert.Equal(Vector3.One, c.mStatusTr[0].LocalScale);
                break;
            case Motion.LevelPanelClose:
                Assert.False(m.LevelPanelOpen);
                break;
        }
    }
}
