/*
 * Checks what the FreeCell table says about whether a deal can still be won, and the controls
 * built on the solver: the hint, the shown solution and the entry that picks a deal. Positions are
 * judged on a worker, so Deal lays out a numbered deal, lets it settle and waits for the verdict
 * before a test goes on. Tests that move cards wait again before they read the WinState label
 * through State, unless the position was judged before. The deals are chosen for their known
 * outcome: 617 can be won, 11982 is lost from the start, and 2860 becomes lost on the second move
 * made here.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Solitaire;

public class FreeCellWinnableTests
{
    /// <summary>
    /// Returns with the verdict on the first position already in, so a test can read the label or
    /// the stored solution at once. The random deal of the seed is settled before it is replaced by
    /// the numbered one.
    /// </summary>
    private static FreeCellTable Deal(int number, string language = "en")
    {
        var t = FreeCellTable.Attach(TestGame.Start(ScenePaths.FreeCell, seed: 4, language: language));
        t.Fc.ChooseDeal(FreeCellDeal.Classic(number));
        t.Settle();
        t.WaitForVerdicts();
        return t;
    }

    private static string State(FreeCellTable t) => t.Game.Text("WinState");

    /// <summary>
    /// The third argument marks a deal lost from its first position and changes the wording only
    /// for a lost verdict. A positive count adds the undo part, with the singular for 1 in English;
    /// -1 leaves it out. An unknown verdict and none at all both give an empty text.
    /// </summary>
    [Theory]
    [InlineData(SolverVerdict.Solvable, 0, false, false, "Winnable")]
    [InlineData(SolverVerdict.Unsolvable, 1, false, false, "No longer winnable · 1 undo back")]
    [InlineData(SolverVerdict.Unsolvable, 4, false, false, "No longer winnable · 4 undos back")]
    [InlineData(SolverVerdict.Unsolvable, -1, false, false, "No longer winnable")]   // how far back is not known
    [InlineData(SolverVerdict.Unsolvable, -1, true, false, "This deal cannot be won")]
    [InlineData(SolverVerdict.Unknown, 0, false, false, "")]
    [InlineData(null, 0, false, false, "")]
    [InlineData(SolverVerdict.Solvable, 0, false, true, "まだ勝てます")]
    [InlineData(SolverVerdict.Unsolvable, 3, false, true, "もう勝てません · 3手戻せば勝てます")]
    [InlineData(SolverVerdict.Unsolvable, -1, false, true, "もう勝てません")]
    [InlineData(SolverVerdict.Unsolvable, -1, true, true, "この配りは勝てません")]
    public void Winnable_texts(SolverVerdict? verdict, int back, bool dealLost, bool japanese, string text) =>
        Assert.Equal(text, FreeCell.WinnableText(verdict, back, dealLost, japanese));

    // Deal 2860 is won from the start, and still after its first column's top card goes to a free cell,
    // but lost once the second column's goes too.
    [Fact]
    public void A_deal_walked_into_a_lost_position_warns_with_the_undos_back_and_the_warning_goes_with_the_undos()
    {
        // The positions after 0, 1, 2 and 3 moves are judged winnable, winnable, lost and lost.
        // The last winnable one is therefore one undo away after the second move and two after the
        // third.
        var t = Deal(2860);
        Assert.Equal("", State(t));

        t.TopToFree(0, 0);
        t.WaitForVerdicts();
        Assert.Equal("", State(t));                  // still winnable: nothing to say
        t.TopToFree(1, 1);
        t.WaitForVerdicts();
        Assert.Equal("No longer winnable · 1 undo back", State(t));
        t.TopToFree(2, 2);
        t.WaitForVerdicts();
        Assert.Equal("No longer winnable · 2 undos back", State(t));

        t.TapButton("UndoButton");
        t.Settle();
        Assert.Equal("No longer winnable · 1 undo back", State(t));   // known: no new search
        t.TapButton("UndoButton");
        t.Settle();
        Assert.Equal("", State(t));
        // Checked without a WaitForVerdicts after the undos, which shows that the earlier verdicts
        // were kept and used again.
        Assert.False(t.Fc.mWinCheck!.Busy);
    }

    [Fact]
    public void After_quick_moves_the_search_goes_back_to_find_the_last_winnable_position()
    {
        var t = Deal(2860);
        // Three moves before any answer could arrive: each newer position cancels the check of the one before.
        t.TopToFree(0, 0);
        // No WaitForVerdicts between the moves, unlike the test above: the position after the
        // first move may have no verdict yet when the third is found lost, and the check must look
        // at it to arrive at 2 undos.
        t.TopToFree(1, 1);
        t.TopToFree(2, 2);
        t.WaitForVerdicts();
        Assert.Equal("No longer winnable · 2 undos back", State(t));
    }

    [Fact]
    public void The_toggle_shows_the_state_all_the_time_and_is_kept_in_the_settings_file()
    {
        var t = Deal(617);
        // A winnable position is silent by default; only the toggle makes the label say so.
        Assert.Equal("", State(t));
        t.Game.Host.Keyboard.Feed(Key.W);
        // A fed key is handled when a frame runs, so the label is read one frame later.
        t.Game.RunFrames(1);
        Assert.Equal("Winnable", State(t));
        Assert.True(GameSettings.IsOn(FreeCell.WINNABLE_TOGGLE));
        // Written as soon as the key is handled, not when the game closes.
        Assert.Equal("on", t.Game.Files[GameSettings.FILE_NAME].GetString("toggle.winnable"));
        // The setting must outlast a move: the new position gets its own verdict and is still
        // announced.
        t.TopToFree(0, 0);
        t.WaitForVerdicts();
        Assert.Equal("Winnable", State(t));

        t.Game.Host.Keyboard.Feed(Key.W);
        t.Game.RunFrames(1);
        Assert.Equal("", State(t));
        Assert.Equal("off", t.Game.Files[GameSettings.FILE_NAME].GetString("toggle.winnable"));
    }

    [Fact]
    public void Deal_11982_is_called_lost_from_its_first_position()
    {
        var t = Deal(11982);
        Assert.Equal("This deal cannot be won", State(t));
        // With no solution to take a move from, the button shows a notice and the hint glow stays
        // off.
        t.Game.Tap("SolveButton");
        t.Game.RunFrames(2);
        Assert.True(t.Fc.mNoSolveCg.Node.ActiveSelf);
        Assert.Equal("No winning move", t.Game.Text("NoSolveTxt"));
        Assert.False(t.Fc.mHintPart.Node.ActiveSelf);
    }

    [Fact]
    public void Nothing_is_said_while_the_verdict_is_on_its_way_and_a_replay_knows_its_positions()
    {
        // Built without Deal, which would wait for the verdict and so skip the moment under test.
        var t = FreeCellTable.Attach(TestGame.Start(ScenePaths.FreeCell, seed: 4));
        t.Fc.ChooseDeal(FreeCellDeal.Classic(11982));
        t.Settle();
        // Proving 11982 lost takes the worker a while; the table says nothing until it has.
        if (t.Fc.mWinCheck!.Busy) Assert.Equal("", State(t));
        t.WaitForVerdicts();
        Assert.Equal("This deal cannot be won", State(t));

        t.Game.Tap("ReplayButton");
        t.Answer(yes: true);
        t.Settle();
        // No wait comes before this: the replay returns to a position already judged, so the
        // worker has nothing to do and the text is there at once.
        Assert.False(t.Fc.mWinCheck.Busy);
        Assert.Equal("This deal cannot be won", State(t));
    }

    [Fact]
    public void The_solver_hint_glows_on_the_card_then_on_where_it_goes_and_moves_nothing()
    {
        var t = Deal(617);
        // Verdicts are looked up by the text of a position, and a winnable one carries its
        // solution; its first move is what the hint must show.
        var first = t.Fc.mWinCheck!.Of(t.Fc.CurrentPosition().ToString())!.Moves[0];
        // A card code is colour × 100 + number, while mAllNums holds 13 cards per colour from the
        // ace: code 213 is at 2 × 13 + 13 - 1 = 38.
        var card = t.Fc.mAllNums[first.Card / 100 * 13 + first.Card % 100 - 1];
        var dest = t.Slot(first.ToArea, first.ToSlot);
        // The resting point, not the slot's origin: in a column it lies below the cards already
        // there.
        var to = t.AnchorOf(dest, first.ToArea);
        t.Game.Host.Keyboard.Feed(Key.H, KeyMods.Shift);
        t.Game.RunFrames(1);
        var hint = t.Fc.mHintPart.Node;
        Assert.True(hint.ActiveSelf);
        Assert.Equal(new Vector2(card.Node.Position.X, card.Node.Position.Y), new Vector2(hint.Position.X, hint.Position.Y));
        // The glow has moved from the card to its destination by now, and 0.8 s later, 2.1 s after
        // it appeared, it is gone.
        t.Game.RunFor(1.3f);
        Assert.Equal(to, new Vector2(hint.Position.X, hint.Position.Y));
        t.Game.RunFor(0.8f);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(0, t.Fc.mMoveCount);
        Assert.DoesNotContain(t.Game.Log, l => l.Contains("freecell_hint"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Show_me_plays_the_solution_as_counted_moves_until_a_press_and_each_can_be_undone(bool byKey)
    {
        var t = Deal(617);
        // Taken before the first move, because the lookup goes by the current position and the
        // plan is needed from its start.
        var plan = t.Fc.mWinCheck!.Of(t.Fc.CurrentPosition().ToString())!.Moves;
        t.Game.Tap("ShowMeButton");
        t.Game.RunFor(0.35f);                        // three or four moves at 0.1 s each
        int played = t.Fc.mMoveCount;
        // The range is wider than the expected count, so a frame more or less at either end does
        // not fail the test.
        Assert.InRange(played, 2, 5);
        Assert.Equal(played, t.Fc.mMoveStep.Count);
        // Any press stops it (a key, a click on the felt); the flight under way lands.
        if (byKey) t.Game.Host.Keyboard.Feed(Key.X);
        else t.Game.Tap(new Vector2(540, 1500));
        t.Game.RunFrames(1);
        t.Settle();
        // Read only after the flight under way has landed. The second that follows would be time
        // for about ten more moves, so an unchanged count shows that the playing has stopped.
        int stopped = t.Fc.mMoveCount;
        t.Game.RunFor(1);
        Assert.Equal(stopped, t.Fc.mMoveCount);
        Assert.False(t.Fc.ShowingMe);
        // The first moves of the plan are applied to a fresh copy of the deal; the same position
        // text means that the table followed the plan in order and skipped nothing.
        var p = new FreeCellPosition(FreeCellDeal.Classic(617).Cards());
        foreach (var m in plan.Take(stopped)) p.Apply(m);
        Assert.Equal(p.ToString(), t.Fc.CurrentPosition().ToString());

        t.TapButton("UndoButton");
        t.Settle();
        // The undo is checked on the list of steps and not on mMoveCount, since undos add to the
        // move count.
        Assert.Equal(stopped - 1, t.Fc.mMoveStep.Count);
    }

    [Fact]
    public void Show_me_left_alone_clears_the_table()
    {
        var t = Deal(617);
        t.Game.Host.Keyboard.Feed(Key.S);
        // The limit is far above the usual one, because a whole solution is played here, one card
        // flight after another.
        t.Game.RunUntil(() => t.Fc.mGameOver && !AnimCtrl.IsPlaying, 12000);
        Assert.All(t.Fc.mAllNums, n => Assert.Equal(FreeCell.AREA_HOME, n.Area));
        Assert.True(t.Fc.mFreeCellWin.Node.ActiveSelf);
    }

    [Fact]
    public void The_deal_entry_deals_a_typed_number_or_code_and_refuses_anything_else()
    {
        var t = FreeCellTable.Start(seed: 6);
        string code = t.Fc.mDeal.Code;
        // Copied into arrays, so that the comparisons below are with the layout as first dealt and
        // not with lists that later deals may change.
        var random = t.Fc.mCardTree.Select(l => l.ToArray()).ToArray();
        var keys = t.Game.Host.Keyboard;

        keys.Feed(Key.G);
        t.Game.RunFrames(1);
        Assert.True(t.Fc.mDealEntry.IsOpen);
        Assert.Equal("Choose deal", t.Game.Text("DealTitle"));
        // 6, 1 and 8 are typed, the 8 is deleted, then 7 and N follow, which leaves 617N; the
        // underscore in the label is the cursor. The row and the number pad both work.
        foreach (var k in new[] { Key.D6, Key.Pad1, Key.D8 }) keys.Feed(k);
        keys.Feed(Key.Backspace);
        keys.Feed(Key.D7);
        keys.Feed(Key.N);                            // the table's keys sleep under the panel
        t.Game.RunFrames(1);
        Assert.Equal("617N_", t.Game.Text("DealTyped"));
        keys.Feed(Key.Enter);
        t.Game.RunFrames(1);
        // A refused entry stays open with its text, so deleting the N is enough to make it valid.
        Assert.True(t.Fc.mDealEntry.IsOpen);
        Assert.Equal("That is no deal number or code", t.Game.Text("DealMessage"));
        Assert.False(t.Fc.mYesNo.Node.ActiveSelf);
        keys.Feed(Key.Backspace);
        t.Game.RunFrames(1);
        Assert.Equal("617_", t.Game.Text("DealTyped"));
        keys.Feed(Key.Enter);
        t.Game.RunFrames(1);
        t.Settle();
        Assert.False(t.Fc.mDealEntry.IsOpen);
        Assert.Equal("Deal #617", t.Game.Text("DealName"));
        Assert.Equal(FreeCellDeal.Classic(617).Cards(), t.Fc.mCardTree);

        // The random deal again, by its code, through the pad's buttons.
        t.Game.Tap("DealButton");
        // The pad is tapped without the dashes of the code, and the entry must accept it like
        // that.
        foreach (char ch in code.Replace("-", "")) t.Game.Tap($"Pad{ch}");
        Assert.Equal(code.Replace("-", ""), t.Fc.mDealEntry.Typed);
        // Typed holds the bare characters, while the label breaks them up with InLines; both forms
        // are checked.
        Assert.Equal(DealEntry.InLines(code) + "_", t.Game.Text("DealTyped"));
        t.Game.Tap("DealOk");
        t.Game.RunFrames(1);
        t.Settle();
        Assert.Equal("Random deal", t.Game.Text("DealName"));
        Assert.Equal(random, t.Fc.mCardTree.Select(l => l.ToArray()).ToArray());

        // Escape must drop the 5 already typed and leave the deal on the table as it was.
        keys.Feed(Key.G);
        keys.Feed(Key.D5);
        keys.Feed(Key.Escape);
        t.Game.RunFrames(1);
        Assert.False(t.Fc.mDealEntry.IsOpen);
        Assert.Equal("Random deal", t.Game.Text("DealName"));
        Assert.Equal(random, t.Fc.mCardTree.Select(l => l.ToArray()).ToArray());
    }

    [Fact]
    public void The_clock_waits_while_the_deal_entry_is_open()
    {
        var t = Deal(617);
        // The clock stands still until the first move, so one is made before the pause can be
        // seen.
        t.TopToFree(0, 0);
        t.Game.RunFor(0.5f);
        Assert.True(t.Fc.mPlayTime > 0);
        t.Game.Host.Keyboard.Feed(Key.G);
        t.Game.RunFrames(1);
        float paused = t.Fc.mPlayTime;
        t.Game.RunFor(1);
        // Compared exactly, not within a margin: not a single frame may be added while the entry
        // is open.
        Assert.Equal(paused, t.Fc.mPlayTime);
        t.Game.Tap("DealCancel");
        Assert.False(t.Fc.mDealEntry.IsOpen);
        t.Game.RunFor(0.5f);
        Assert.True(t.Fc.mPlayTime > paused);
        Assert.Equal(1, t.Fc.mMoveCount);            // cancelled: the same game goes on
    }

    [Fact]
    public void The_solver_controls_wait_for_the_table_like_every_button()
    {
        // Started without FreeCellTable, whose Attach and Start would both wait until the dealing
        // is over.
        var game = TestGame.Start(ScenePaths.FreeCell, seed: 5);
        var fc = game.Host.FindFirst<FreeCell>()!;
        game.RunFrames(2);
        game.Host.RunFor(1);                         // mid-deal
        // Three controls are tried while cards are still flying: the deal entry, the shown
        // solution and the hint. None may start, nor be kept for later within the frame that
        // follows.
        game.Tap("DealButton");
        game.Host.Keyboard.Feed(Key.S);
        game.Host.Keyboard.Feed(Key.H, KeyMods.Shift);
        game.RunFrames(1);
        Assert.False(fc.mDealEntry.IsOpen);
        Assert.False(fc.ShowingMe);
        Assert.False(fc.mHintPart.Node.ActiveSelf);
    }

    [Theory]
    [InlineData("en", "NEXT MOVE", "SHOW ME", "CHOOSE DEAL", "Choose deal", "DEAL")]
    [InlineData("ja", "次の一手", "お手本", "ディール選択", "ディールを選ぶ", "配る")]
    public void The_new_controls_speak_the_games_language(string language, string hint, string show, string deal, string title, string ok)
    {
        var t = FreeCellTable.Attach(TestGame.Start(ScenePaths.FreeCell, seed: 4, language: language));
        // The button texts sit in a child node named Label, so they are read through it and not by
        // the button's own name.
        Assert.Equal(hint, t.Game.Node("SolveButton").Find("Label")!.Require<Text>().Value);
        Assert.Equal(show, t.Game.Node("ShowMeButton").Find("Label")!.Require<Text>().Value);
        Assert.Equal(deal, t.Game.Node("DealButton").Find("Label")!.Require<Text>().Value);
        // The title and the OK text are checked with the entry open, as a player would see them.
        t.Game.Tap("DealButton");
        Assert.Equal(title, t.Game.Text("DealTitle"));
        Assert.Equal(ok, t.Game.Node("DealOk").Find("Label")!.Require<Text>().Value);
    }
}
