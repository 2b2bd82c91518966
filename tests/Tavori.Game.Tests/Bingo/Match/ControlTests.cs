/*
 * Plays the bingo scene through MatchRun, which deals chosen tiles, taps nodes and runs the game's
 * frames, and checks what player 1 may do and when. Most tests bring a match to a known moment,
 * press something, let time pass and then compare boards, piles, allowances, modes and the log.
 * Taps go through the pointer, so panels can cover a button, while OnButtonClick calls the
 * controller directly. Tile, allowance and save state is read from the static members of Numbers
 * and GameCtrl, and the scene's own state from m.Ctl.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Bingo.Match;

/// <summary>Player 1's controls: the take, the hint, refused presses, the menus and the saved high score.</summary>
public class ControlTests
{
    /// <summary>Chooses a level and, while player 1's first tile is still sliding in, lays a discard on the opponent's pile.</summary>
    private static (MatchRun m, Num discard) FirstTurnWithOpponentDiscard(string deal, int number, int colour, int allowance = 6)
    {
        var m = MatchRun.Start(deal: deal);
        m.RunUntilIdle();
        m.TapNode("GameCanvas/SelLevel/Panel/Level2");
        // The tile in play exists before the turn opens. The discard and the allowance are put in
        // place in that gap, so they are there when the turn works out what player 1 may take.
        m.Game.RunUntil(() => Numbers.pCurrNum != null);
        var discard = m.AddDiscard(1, number, colour);
        Numbers.pTrashCnt[0] = allowance;
        m.Game.RunUntil(() => m.PlayerTurn);
        return (m, discard);
    }

    [Fact]
    public void Taking_the_opponents_discard_swaps_one_allowance_and_keeps_the_turn()
    {
        var (m, discard) = FirstTurnWithOpponentDiscard("9/1", 5, 2);
        var dealt = Numbers.pCurrNum!;
        // Lists the cells where the opponent's discard could go; the centre, cell 4, is free on
        // the empty board.
        Assert.Contains(4, m.Ctl.mPutTrash);
        Assert.True(discard.Select!.IsEmitting, "a takeable discard glows");

        m.TapOpponentDiscard();
        m.RunUntilIdle();

        // Both sides start with 6: the taker pays one and the opponent gains it, giving 5 and 7.
        Assert.Equal(new[] { 5, 7 }, Numbers.pTrashCnt);
        Assert.Equal(new[] { "5", "7" }, m.Ctl.mTrashText.Select(t => t.Value));
        Assert.Same(discard, Numbers.pCurrNum);
        Assert.Same(m.Ctl.pDrawBase, discard.Node.Parent);
        Assert.Equal(Vector3.Zero, discard.Node.LocalPosition);
        // The newest tile of a pile is its last child, so the tile that was dealt now lies on top
        // of player 1's own pile, and the taken one has left the opponent's.
        Assert.Same(dealt.Node, m.Pile(0).GetChild(m.PileCount(0) - 1));
        Assert.Equal(Vector3.One, dealt.Node.LocalScale);
        Assert.Equal(0, m.PileCount(1));
        // Still player 1's turn: nothing new was dealt.
        Assert.Equal(0, m.Ctl.mPlayer);
        Assert.Equal(1, m.Ctl.mTurnCnt);

        // Placing the taken tile is what ends the turn: the count goes from 1 to 2 and play passes
        // to the opponent.
        m.TapCell(m.Ctl.mPutCurr[0]);
        m.Game.RunUntil(() => m.Ctl.mTurnCnt == 2);
        Assert.Equal(1, m.Ctl.mPlayer);
    }

    [Theory]
    [InlineData(0, 6)]    // no allowance left: not offered
    [InlineData(6, 13)]   // the board is empty: a 13 fits anywhere
    public void A_discard_is_offered_only_with_an_allowance_left(int allowance, int number)
    {
        var (m, discard) = FirstTurnWithOpponentDiscard("9/1", number, 2, allowance);
        bool offered = allowance > 0;
        Assert.Equal(offered, m.Ctl.mPutTrash.Count > 0);
        Assert.Equal(offered, discard.Select!.IsEmitting);

        // The tap is made in both cases. When the discard is not on offer the tap must change
        // nothing, so the dealt tile stays in play and player 1's pile stays empty.
        m.TapOpponentDiscard();
        m.RunUntilIdle();
        Assert.Equal(offered, Numbers.pCurrNum == discard);
        Assert.Equal(offered ? 1 : 0, m.PileCount(0));
    }

    [Fact]
    public void Presses_while_anything_animates_are_ignored()
    {
        var m = MatchRun.Start(deal: "9/1");
        m.RunUntilIdle();
        m.TapNode("GameCanvas/SelLevel/Panel/Level2");
        m.Game.RunUntil(() => Numbers.pCurrNum != null);
        int menu = m.Ctl.mMenuMode;

        // The tile is still sliding in and turning.
        Assert.True(AnimCtrl.IsPlaying);
        m.TapCell(4);
        m.TapDiscardButton();
        m.TapNode("GameCanvas/BottomBar/HintBtn");
        // A refused press does not even leave its code behind: the menu mode is the one noted
        // before the taps.
        Assert.Equal(menu, m.Ctl.mMenuMode);
        m.RunUntilIdle();
        Assert.Equal(0, m.BoardCount(0));
        Assert.Equal(6, Numbers.pTrashCnt[0]);

        // The hint holds every button for its 2 s.
        m.TapNode("GameCanvas/BottomBar/HintBtn");
        // Code 22 is the hint's. It must still stand after the cell and discard presses below,
        // which shows that they were dropped and not queued.
        Assert.Equal(22, m.Ctl.mMenuMode);
        Assert.True(AnimCtrl.IsPlaying);
        m.TapCell(m.Ctl.mPutCurr[0]);
        m.TapDiscardButton();
        Assert.Equal(22, m.Ctl.mMenuMode);
        Assert.Equal(0, m.BoardCount(0));
        m.RunUntilIdle();
        Assert.False(m.Ctl.mHintPart.Node.ActiveSelf);
        // The same cell that was ignored during the hint now takes the tile, so it was the
        // animation that blocked it and not the rules.
        m.TapCell(m.Ctl.mPutCurr[0]);
        Assert.Equal(1, m.BoardCount(0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_hint_points_where_the_hard_opponent_would_play(int level)
    {
        var m = MatchRun.Start(seed: 5, deal: "7/3");
        m.ChooseLevel(level);
        var curr = Numbers.pCurrNum!;
        // The last argument stays 2 whatever level is being played, so the hint's advice does not
        // weaken with an easy opponent.
        int advice = Numbers.Logic(0, curr, out _, 2);

        m.TapNode("GameCanvas/BottomBar/HintBtn");
        var hint = m.Ctl.mHintPart.Node;
        Assert.True(hint.ActiveSelf);
        // The advice counts cells from 1, while the cell list starts at 0.
        var target = m.Ctl.mSelectOk[0][advice - 1].Node.Position;
        Assert.Equal(new Vector3(target.X, target.Y, 300), hint.Position);
        // The picture is the 7 of colour 3: column 6, upper row of the last band.
        var uv = m.Ctl.mCardMat.Sprite!.Uv;
        // A picture is 0.125 of the sheet each way, so column 6 starts at 6 × 0.125 = 0.75, and
        // the row lies six such steps along as well.
        Assert.Equal((0.75f, 0.75f, 0.125f, 0.125f), (uv.X, uv.Y, uv.W, uv.H));
        Assert.Equal(Num.CARD_W * GameCtrl.mScreenRate, hint.WorldScale.X, 3);
        Assert.Contains("[Analytics] tavori_hint", m.Game.Log);
        // Just past the 2 s for which the hint is shown.
        m.Game.RunFor(2.1f);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void A_hint_that_advises_discarding_shows_the_notice_not_a_picture()
    {
        // The 5 has no cell after the 13 on cell 0; the star on the opponent's pile fits only edge middles,
        // which rate 0: nothing beats discarding.
        var m = MatchRun.Start(deal: "5/0");
        m.RunUntilIdle();
        m.TapNode("GameCanvas/SelLevel/Panel/Level2");
        m.Game.RunUntil(() => Numbers.pCurrNum != null);
        // Fills cells 0, 2, 4, 6 and 8 and leaves the edge middles 1, 3, 5 and 7 free. It must
        // happen before the turn opens, because the lists of legal cells checked below are worked
        // out from this board.
        m.PlaceTiles(0, "13/0 . 13/1 . 13/2 . 13/3 . 12/0");
        m.AddDiscard(1, 14, 2);
        m.Game.RunUntil(() => m.PlayerTurn);
        Assert.Empty(m.Ctl.mPutCurr);
        Assert.Equal(new[] { 1, 3, 5, 7 }, m.Ctl.mPutTrash);

        m.TapNode("GameCanvas/BottomBar/HintBtn");
        // Long enough for the notice to fade in, yet inside its time on screen; the later 1.5 s
        // brings the total to 2.1 s, when it must be gone.
        m.Game.RunFor(0.6f);
        Assert.True(m.Ctl.mNoHintCg.Node.ActiveSelf);
        Assert.True(m.Ctl.mNoHintCg.Alpha > 0.9f);
        Assert.False(m.Ctl.mHintPart.Node.ActiveSelf);
        Assert.Contains("[Analytics] tavori_hint", m.Game.Log);
        m.Game.RunFor(1.5f);
        Assert.False(m.Ctl.mNoHintCg.Node.ActiveSelf);
    }

    [Fact]
    public void The_pointer_over_a_cell_explains_the_opponents_view_of_it()
    {
        var m = MatchRun.Start(deal: "7/0");
        m.ChooseLevel(2);
        var host = m.Game.Host;
        // Fed with the button up, so this is hovering and not a press; a frame has to run before
        // the new position shows in the debug text.
        host.Pointer.Feed(m.Game.ScreenPointOf(m.Cell(0, 4)), false);
        m.Game.RunFrames(1);
        Assert.StartsWith("IndN:4\n", GameCtrl.DebugText);
        host.Pointer.Feed(m.Game.ScreenPointOf(m.Cell(0, 5)), false);
        m.Game.RunFrames(1);
        Assert.StartsWith("IndN:5", GameCtrl.DebugText);
    }

    [Fact]
    public void A_cell_press_is_refused_for_an_occupied_or_an_illegal_cell()
    {
        // 13 on the centre; then a 5 may go only before it, on cells 0 to 3.
        var m = MatchRun.Start(deal: "13/0 7/1 5/0");
        m.ChooseLevel(2);
        m.TapCell(4);
        // The deal is shared in turn order: the 13 goes to player 1, the 7 to the opponent and the
        // 5 to player 1 again on turn 3.
        m.Game.RunUntil(() => m.PlayerTurn && m.Ctl.mTurnCnt == 3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, m.Ctl.mPutCurr);

        // Cell 4 is occupied, while 6 and 8 are free but come after the 13.
        foreach (int cell in new[] { 4, 6, 8 })
        {
            m.TapCell(cell);
            m.Game.RunFor(0.6f);
            Assert.Equal(1, m.BoardCount(0));
            Assert.True(m.PlayerTurn);
        }
        // A legal cell is still accepted after three refusals, so refusing a press does not use up
        // the turn or lock the controls.
        m.TapCell(2);
        m.RunUntilIdle();
        Assert.Equal(5, Numbers.pNums[0][2]!.Number);
    }

    [Fact]
    public void The_hint_and_the_discard_button_are_refused_on_the_computers_turn()
    {
        var m = MatchRun.Start(seed: 8, deal: "1/0");
        m.ChooseLevel(3);
        m.TapCell(m.Ctl.mPutCurr[0]);
        // Press the hint and the discard button in turn until player 1's next turn is dealt.
        int taps = 0;
        // Turn 1 is player 1's and turn 2 the computer's, so the loop ends when turn 3 belongs to
        // player 1. The limit of 3000 taps keeps a stuck match from hanging the test.
        while (!(m.Ctl.mPlayer == 0 && m.Ctl.mTurnCnt == 3) && taps++ < 3000)
            m.TapNode(taps % 2 == 0 ? "GameCanvas/BottomBar/HintBtn" : "GameCanvas/BottomBar/TrashBtn");
        // Makes sure the presses really fell within the computer's turn; a loop that ended almost
        // at once would prove nothing.
        Assert.True(taps > 60, "the computer's turn took a while");
        m.Game.RunUntil(() => m.PlayerTurn || m.DialogOpen, 20000);
        Assert.True(m.PlayerTurn, $"mode {m.Ctl.mMode[0]}/{m.Ctl.mMode[1]} p {m.Ctl.mPlayer} t {m.Ctl.mTurnCnt} w {m.Ctl.mWinner} play {AnimCtrl.IsPlaying} n {AnimCtrl.mSequences?.Count} curr {Numbers.pCurrNum?.Number} taps {taps}");
        Assert.DoesNotContain("[Analytics] tavori_hint", m.Game.Log);
        Assert.False(m.Ctl.mHintPart.Node.ActiveSelf);
        Assert.False(m.Ctl.mNoHintCg.Node.ActiveSelf);
        Assert.Equal(6, Numbers.pTrashCnt[0]);
        Assert.Equal(0, m.PileCount(0));
    }

    /// <summary>
    /// Points in a match at which no turn is live: before the level is chosen, after round 1, at
    /// the final panel, and once that panel is closed.
    /// </summary>
    public enum Moment { LevelPanel, RoundDialog, MatchPanel, AfterMatch }

    private static MatchRun At(Moment moment)
    {
        var m = MatchRun.Start(seed: 4);
        if (moment == Moment.LevelPanel)
        {
            m.RunUntilIdle();
            return m;
        }
        m.ChooseLevel(1);
        m.PlayRoundAsAdvised();
        if (moment == Moment.RoundDialog) return m;
        // Round 1 has already been played above, so the first pass just confirms it; each later
        // pass plays a round and then confirms it.
        for (int round = 0; round < Tavori.ROUND_MAX; round++)
        {
            if (round > 0) m.PlayRoundAsAdvised();
            m.ConfirmRound();
        }
        m.Game.RunUntil(() => m.MatchPanelOpen && !AnimCtrl.IsPlaying);
        if (moment == Moment.MatchPanel) return m;
        m.CloseMatchPanel();
        m.RunUntilIdle();
        return m;
    }

    [Theory]
    [InlineData(Moment.LevelPanel)]
    [InlineData(Moment.RoundDialog)]
    [InlineData(Moment.AfterMatch)]
    public void Board_codes_act_only_during_a_live_turn(Moment moment)
    {
        var m = At(moment);
        // Copies are needed, as the game may change these arrays in place and the comparison would
        // then be of an array with itself.
        var score = (int[])m.Ctl.mScore.Clone();
        var trash = (int[])Numbers.pTrashCnt.Clone();
        int placed = m.BoardCount(0) + m.BoardCount(1);
        int piles = m.PileCount(0) + m.PileCount(1);
        var mode = m.Ctl.mMode.ToArray();
        int rounds = m.Ctl.mRoundCnt;

        foreach (int code in new[] { 0, 1, 5, 9, 10, 11, 15, 19, 22, 99 })
        {
            // Sent straight to the controller, because an open panel would stop a tap and hide
            // whether the controller itself refuses the code.
            m.Ctl.OnButtonClick(code);
            // Gives a delayed effect time to show before the next code is sent.
            m.Game.RunFor(1.2f);
        }

        Assert.Equal(mode, m.Ctl.mMode);
        Assert.Equal(score, m.Ctl.mScore);
        Assert.Equal(trash, Numbers.pTrashCnt);
        Assert.Equal(placed, m.BoardCount(0) + m.BoardCount(1));
        Assert.Equal(piles, m.PileCount(0) + m.PileCount(1));
        Assert.Equal(rounds, m.Ctl.mRoundCnt);
        Assert.False(m.Ctl.mHintPart.Node.ActiveSelf);
        Assert.False(m.Ctl.mNoHintCg.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(Moment.LevelPanel)]
    [InlineData(Moment.RoundDialog)]
    [InlineData(Moment.MatchPanel)]
    public void An_open_panel_covers_the_board_and_its_buttons(Moment moment)
    {
        var m = At(moment);
        foreach (var path in new[] { "GameCanvas/TopBar/QuitBtn", "GameCanvas/TopBar/NewGameBtn", "GameCanvas/BottomBar/HintBtn",
                     "GameCanvas/BottomBar/TrashBtn", $"{MatchRun.P1}/Board/Buttons/Btn4" })
        {
            // A tap here goes by way of the pointer, so the panel on top should receive it. A quit
            // or new-game press that got through would open the yes/no dialog, which is checked
            // after each tap.
            m.TapNode(path);
            m.Game.RunFor(1f);
            Assert.False(m.Ctl.mYesNo.Node.ActiveSelf, path);
        }
        Assert.DoesNotContain("[Analytics] tavori_newgame", m.Game.Log);
        Assert.DoesNotContain("[Analytics] tavori_hint", m.Game.Log);
        Assert.Equal("TavoriScene", m.Game.Host.ActiveSceneName);
    }

    // A new match asked for through the controller while the last match's panel still shows (the panel
    // covers the pointer's way to the new-game button, not the controller's): the panel goes with the old
    // match, and its close code later in the new match neither ends the match nor stores a high score.
    [Fact]
    public void A_new_match_through_the_controller_closes_the_match_panel_and_a_later_99_ends_nothing()
    {
        var m = MatchRun.Start(seed: 14);
        m.ChooseLevel(0);
        m.PlayMatchAsAdvised();
        Assert.True(m.MatchPanelOpen);

        // Code 21 is the new-game request; it opens the yes/no dialog, which is then answered with
        // a tap.
        m.Ctl.OnButtonClick(21);
        m.RunUntilIdle();
        m.TapNode("GameCanvas/YesNo/Panel/Yes");
        // An advertisement may or may not come up before the new match, so it is closed whenever
        // it is seen while waiting for the turn.
        m.Game.RunUntil(() =>
        {
            if (m.AdShown) m.CloseAd();
            return m.PlayerTurn;
        });
        Assert.False(m.MatchPanelOpen);
        Assert.False(m.Ctl.mPetalPart.Node.ActiveSelf);

        void CloseCodeMidTurn()
        {
            int saves = m.Game.Log.Count(l => l.StartsWith("[Save]"));
            var tile = Numbers.pCurrNum;
            int round = m.Ctl.mRoundCnt;
            m.Ctl.OnButtonClick(99);
            // The modes of both players are sampled after each frame, since a brief pass through
            // OVER would be missed by a single look at the end.
            var modes = new HashSet<Tavori.MODE>();
            for (int i = 0; i < 120; i++)
            {
                m.Game.RunFrames(1);
                modes.Add(m.Ctl.mMode[0]);
                modes.Add(m.Ctl.mMode[1]);
            }
            Assert.DoesNotContain(Tavori.MODE.OVER, modes);
            Assert.Equal(saves, m.Game.Log.Count(l => l.StartsWith("[Save]")));
            Assert.True(m.PlayerTurn);
            Assert.Same(tile, Numbers.pCurrNum);
            Assert.Equal(round, m.Ctl.mRoundCnt);
        }

        CloseCodeMidTurn();
        // Round 1 of the new match is played and confirmed; with points on the board, round 2 waits for player 1.
        m.PlayRoundAsAdvised();
        m.ConfirmRound();
        m.Game.RunUntil(() => m.PlayerTurn);
        // The second run needs points on the board: with a score of 0 nothing could beat the
        // stored 0, and a wrongly saved high score would go unseen.
        Assert.True(m.Ctl.mScore[0] > 0, "player 1 has points in the new match");
        CloseCodeMidTurn();
        Assert.Equal(0, GameCtrl.pSaveData.pHiScoreN);
    }

    [Fact]
    public void Coming_back_after_quitting_mid_turn_starts_without_a_tile_in_play()
    {
        var m = MatchRun.Start(seed: 2);
        m.ChooseLevel(2);
        m.TapNode("GameCanvas/TopBar/QuitBtn");
        m.RunUntilIdle();
        m.TapNode("GameCanvas/YesNo/Panel/Yes");
        m.Game.RunUntil(() => m.Game.Host.ActiveSceneName == "TitleScene", 600);

        GameCtrl.GoScene(GameCtrl.Scenes.TAVORI);
        m.Game.RunUntil(() => m.Game.Host.ActiveSceneName == "TavoriScene", 600);
        // The scene was built anew, so its controller has to be looked up again; m.Ctl belongs to
        // the scene that was left.
        var again = m.Game.Host.FindFirst<Tavori>()!;
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying && again.mMode[0] == Tavori.MODE.WAIT, 600);
        // The tile in play is static and outlives the scene, so the one from the abandoned turn
        // has to be cleared or the presses below could act on it.
        Assert.Null(Numbers.pCurrNum);

        // Two cell codes and the hint code, sent while the level has not been chosen; allowances,
        // pile and mode must stay as they were.
        foreach (int code in new[] { 0, 4, 22 }) again.OnButtonClick(code);
        m.Game.RunFor(1f);
        Assert.Equal(new[] { 6, 6 }, Numbers.pTrashCnt);
        Assert.Equal(0, again.pSuteBase[0].ChildCount);
        Assert.Equal(Tavori.MODE.WAIT, again.mMode[0]);
    }

    /// <summary>Plays a whole match at EASY placing on the first legal cell; returns player 1's final score.</summary>
    private static int PlayWholeMatch(MatchRun m)
    {
        m.ChooseLevel(0);
        m.PlayMatchAsAdvised();
        m.CloseMatchPanel();
        m.RunUntilIdle();
        return m.Ctl.mScore[0];
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(500, false)]
    public void The_high_score_is_written_only_when_strictly_greater(int storedOffset, bool written)
    {
        const int seed = 14;
        // A first match finds the score that this seed leads to. The stored record is then set
        // relative to it: one below must be replaced, while an equal or higher one must stay.
        int final = PlayWholeMatch(MatchRun.Start(seed));
        Assert.True(final > 0, "player 1 scores in this match");

        int stored = final + storedOffset;
        var prefs = MatchRun.PrefsWithHiScore(stored);
        var m = MatchRun.Start(seed, prefs);
        int saves = m.Game.Log.Count(l => l.StartsWith("[Save]"));
        // The offsets mean something only if the same seed replays to the same score, so that is
        // checked as well.
        Assert.Equal(final, PlayWholeMatch(m));

        var record = SaveData.FromJson(prefs.GetString(SaveData.DATA_KEY)!)!;
        Assert.Equal(written ? final : stored, record.pHiScoreN);
        // The record in memory must agree with the one read back from the preferences.
        Assert.Equal(written ? final : stored, GameCtrl.pSaveData.pHiScoreN);
        // Counted against the number before the match, so a needless write of an unchanged record
        // would fail too.
        Assert.Equal(saves + (written ? 1 : 0), m.Game.Log.Count(l => l.StartsWith("[Save]")));
    }

    [Fact]
    public void A_new_game_after_the_match_keeps_the_level()
    {
        var m = MatchRun.Start(seed: 14);
        PlayWholeMatch(m);
        // At least one trophy is lit after the match, so the later check that they are all off
        // tests a real reset.
        Assert.Contains(m.Ctl.mTrophyTr[0].Children.Concat(m.Ctl.mTrophyTr[1].Children), t => t.ActiveSelf);

        m.TapNode("GameCanvas/TopBar/NewGameBtn");
        m.RunUntilIdle();
        Assert.Equal("New Game?", m.Ctl.mYesNo.Title);
        m.TapNode("GameCanvas/YesNo/Panel/Yes");
        // Waits for whichever comes first, as the advertisement is not certain; if it came, it is
        // closed and the wait for the turn goes on.
        m.Game.RunUntil(() => m.AdShown || m.PlayerTurn);
        if (m.AdShown) m.CloseAd();
        m.Game.RunUntil(() => m.PlayerTurn);

        Assert.Contains("[Analytics] tavori_newgame", m.Game.Log);
        Assert.False(m.LevelPanelOpen);
        // The level name carries over while the round goes back to 1; the level panel must not
        // have opened again.
        Assert.Equal("EASY\nROUND 1", m.Ctl.mRoundText.Value);
        Assert.Equal(0, m.Ctl.mRoundCnt);
        Assert.Equal(new[] { 0, 0 }, m.Ctl.mScore);
        Assert.Equal(new[] { "0", "0" }, m.Ctl.mScoreText.Select(t => t.Value));
        Assert.All(m.Ctl.mTrophyTr.SelectMany(r => r.Children), t => Assert.False(t.ActiveSelf));
        Assert.Equal(0, m.PileCount(0) + m.PileCount(1));
        Assert.Equal(0, m.Ctl.mPlayer);
    }

    [Theory]
    [InlineData("No", "TavoriScene")]
    [InlineData("Yes", "TitleScene")]
    public void Quit_asks_first(string answer, string sceneAfter)
    {
        var m = MatchRun.Start(seed: 2);
        m.ChooseLevel(2);
        m.TapNode("GameCanvas/TopBar/QuitBtn");
        m.RunUntilIdle();
        Assert.Equal("Quit Game?", m.Ctl.mYesNo.Title);
        m.TapNode($"GameCanvas/YesNo/Panel/{answer}");
        // Leaves time for an advertisement to appear before it is looked for; the 3 s after that
        // are for the change of scene, or to show that "No" causes none.
        m.Game.RunFor(0.6f);
        if (m.AdShown) m.CloseAd();
        m.Game.RunFor(3f);
        Assert.Equal(sceneAfter, m.Game.Host.ActiveSceneName);
    }
}
