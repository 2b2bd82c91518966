/*
 * Plays number bingo through key presses and checks the match state they leave. MatchRun starts a
 * game with a fixed deal or seed; a level key then starts the match, and the tests wait for
 * PlayerTurn or for the animations to end before the next key, because keys pressed during an
 * animation are dropped. The tiles, allowances and animation flag are class-wide, so one match
 * runs at a time and its state must be read before another starts.
 */
using Tavori.Engine;
using Tavori.Game.Tests.Bingo.Match;

namespace Tavori.Game.Tests.Keys;

/// <summary>Number bingo by keyboard: the level panel, the cells (top row and keypad), the controls, the panels, a match.</summary>
public class BingoKeyTests
{
    /// <summary>
    /// Digits count from 1 and levels from 0, so "3" selects level 2; the top row and the keypad
    /// give the same result.
    /// </summary>
    [Theory]
    [InlineData("1", 0)]
    [InlineData("3", 2)]
    [InlineData("5", 4)]
    [InlineData("Pad2", 1)]
    [InlineData("Pad4", 3)]
    [InlineData("Enter", 0)]     // the panel's first button, as it is the focus's default
    public void The_level_panel_takes_1_to_5(string key, int level)
    {
        var m = MatchRun.Start(deal: "9/1");
        m.RunUntilIdle();
        m.Game.Keys(key);
        m.Game.RunUntil(() => m.PlayerTurn);
        Assert.Equal(level, m.Ctl.mTavoriLv);
        Assert.Contains("[Analytics] tavori_lv_" + Tavori.TBL_LEVEL[level], m.Game.Log);
        Assert.False(m.LevelPanelOpen);
    }

    /// <summary>
    /// The last row sends three keys in turn. No current tile afterwards means that no match was
    /// started behind the panel.
    /// </summary>
    [Theory]
    [InlineData("6")]
    [InlineData("D")]
    [InlineData("T 9 Pad0")]
    public void Other_keys_leave_the_level_panel_open(string keys)
    {
        var m = MatchRun.Start(deal: "9/1");
        m.RunUntilIdle();
        m.Game.Keys(keys);
        m.Game.RunFor(1);
        Assert.True(m.LevelPanelOpen);
        Assert.Null(Numbers.pCurrNum);
    }

    [Fact]
    public void Esc_on_the_level_panel_asks_to_quit_above_it()
    {
        var m = MatchRun.Start(deal: "9/1");
        m.RunUntilIdle();
        m.Game.Keys("Esc");
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Assert.True(m.Ctl.mYesNo.Node.ActiveSelf);
        Assert.Equal("Quit Game?", m.Ctl.mYesNo.Title);
        // Here N answers the question. During a match the same key asks for a new game, so the
        // panel on top must get it first.
        m.Game.Keys("N");
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Assert.False(m.Ctl.mYesNo.Node.ActiveSelf);
        Assert.True(m.LevelPanelOpen);
        // The level panel must take keys again once the question is gone: "2" starts level 1.
        m.Game.Keys("2");
        m.Game.RunUntil(() => m.PlayerTurn);
        Assert.Equal(1, m.Ctl.mTavoriLv);
    }

    /// <summary>
    /// The keypad has 7 8 9 at the top while the board counts from the top left, so the outer rows
    /// swap and the middle one stays: digit 7 is cell 1, digit 3 is cell 9. Cells count from 1
    /// here, but the button names count from 0, which makes Pad7 press Btn0.
    /// </summary>
    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 8)]
    [InlineData(3, 9)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    public void The_keypad_is_laid_out_as_the_board(int digit, int cell) => Assert.Equal(cell, TavoriLayout.PadCell(digit));

    /// <summary>What a press left: the last code, the board, the allowances, the panel and the hint.</summary>
    private static string Signature(MatchRun m) =>
        $"menu {m.Ctl.mMenuMode} board {string.Join("", Numbers.pNums[0].Select(n => n == null ? "." : "x"))} "
        + $"trash {string.Join("/", Numbers.pTrashCnt)} mode {m.Ctl.mMode[0]}/{m.Ctl.mMode[1]} player {m.Ctl.mPlayer} "
        + $"panel {(m.Ctl.mYesNo.Node.ActiveSelf ? m.Ctl.mYesNo.Title : "-")} hint {m.Ctl.mHintPart.Node.ActiveSelf} nohint {m.Ctl.mNoHintCg.Node.ActiveSelf}";

    private static MatchRun FirstTurn()
    {
        // A 2 dealt to a board with a 9 in the middle: it may go only to the four cells before the 9.
        var m = MatchRun.Start(deal: "2/1 9/2 3/0 11/3");
        m.RunUntilIdle();
        m.TapNode("GameCanvas/SelLevel/Panel/Level0");
        m.Game.RunUntil(() => Numbers.pCurrNum != null);
        // The 9 goes down while the 2 is still being dealt, before the turn starts, so it already
        // limits the cells when the player may move.
        m.PlaceTiles(0, ". . . . 9/0 . . . .");
        m.Game.RunUntil(() => m.PlayerTurn);
        return m;
    }

    private const string Cells = MatchRun.P1 + "/Board/Buttons/Btn";

    public static TheoryData<string, string> SameAsClicks => new()
    {
        { "1", Cells + "0" },
        { "Pad7", Cells + "0" },
        { "9", Cells + "8" },                           // not a cell the 2 may go to: refused, as the tap is
        { "Pad3", Cells + "8" },
        { "D", "GameCanvas/BottomBar/TrashBtn" },
        { "H", "GameCanvas/BottomBar/HintBtn" },
        { "N", "GameCanvas/TopBar/NewGameBtn" },
        { "Esc", "GameCanvas/TopBar/QuitBtn" },
    };

    [Theory]
    [MemberData(nameof(SameAsClicks))]
    public void A_key_does_what_a_click_on_its_control_does(string key, string control)
    {
        // One game at a time (the game's state is class-wide): first by the key, then by the click.
        var byKey = FirstTurn();
        byKey.Game.Keys(key);
        byKey.Game.RunFor(0.1f);
        // Both signatures of the key run are kept as strings before FirstTurn starts the second
        // game, which replaces the class-wide state they read. Comparing 0.1 s after the press and
        // again at rest catches a difference in the animated part as well as in the result.
        var keySoon = Signature(byKey);
        byKey.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        var keyLater = Signature(byKey);

        var byClick = FirstTurn();
        byClick.TapNode(control);
        byClick.Game.RunFor(0.1f);
        Assert.Equal(Signature(byClick), keySoon);
        byClick.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Assert.Equal(Signature(byClick), keyLater);
    }

    [Fact]
    public void Keys_while_the_tile_is_dealt_or_the_hint_shows_do_nothing()
    {
        var m = MatchRun.Start(deal: "5/1 9/2");
        m.RunUntilIdle();
        m.Game.Keys("1");
        m.Game.RunUntil(() => Numbers.pCurrNum != null);
        int menu = m.Ctl.mMenuMode;
        Assert.True(AnimCtrl.IsPlaying);                    // the tile slides in and turns
        // One key for each kind of control, all sent while the tile moves. The unchanged menu
        // code, the empty board, the 6 discards left and the hidden panel show that none was kept
        // for later.
        m.Game.Keys("5 D H N Esc T");
        Assert.Equal(menu, m.Ctl.mMenuMode);
        m.Game.RunUntil(() => m.PlayerTurn);
        Assert.Equal(0, m.BoardCount(0));
        Assert.Equal(6, Numbers.pTrashCnt[0]);
        Assert.False(m.Ctl.mYesNo.Node.ActiveSelf);

        m.Game.Keys("H");
        Assert.True(AnimCtrl.IsPlaying);
        // The hint's animation blocks the keys too; the same "5" is accepted below once it has
        // ended.
        m.Game.Keys("5 D");
        Assert.Equal(Tavori.MODE.WAIT, m.Ctl.mMode[0]);
        Assert.Equal(0, m.BoardCount(0));
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        m.Game.Keys("5");
        m.Game.RunUntil(() => m.Ctl.mTurnCnt == 2);
        // Single throws unless the board holds exactly one tile, so this checks both that "5"
        // filled index 4 and that the earlier presses placed nothing.
        Assert.Same(Numbers.pNums[0][4], Numbers.pNums[0].Single(n => n != null));
    }

    [Fact]
    public void T_takes_the_opponents_discard_only_while_it_may_be_taken()
    {
        var m = MatchRun.Start(deal: "9/1");
        m.RunUntilIdle();
        m.Game.Keys("3");
        m.Game.RunUntil(() => Numbers.pCurrNum != null);
        // Added before the player's turn begins, so that the turn finds a discard to offer.
        var discard = m.AddDiscard(1, 5, 2);
        m.Game.RunUntil(() => m.PlayerTurn);
        Assert.True(discard.CanPress);                      // offered: it takes the focus and the hover outline
        Assert.False(Numbers.pCurrNum!.CanPress);           // the dealt tile is not
        m.Game.Keys("T");
        m.RunUntilIdle();
        Assert.Same(discard, Numbers.pCurrNum);
        // Index 0 is the player. The same pair is expected after the second T, so a refused take
        // must not change either allowance.
        Assert.Equal(new[] { 5, 7 }, Numbers.pTrashCnt);
        Assert.False(discard.CanPress);
        m.Game.Keys("T");                                   // nothing more to take
        m.RunUntilIdle();
        Assert.Equal(new[] { 5, 7 }, Numbers.pTrashCnt);
    }

    [Fact]
    public void The_focus_ring_visits_only_the_cells_the_tile_may_go_to()
    {
        var m = FirstTurn();
        // Taken in index order, which is also the sorted order of the names since the index has
        // one digit; the comparison below relies on that.
        var cells = Enumerable.Range(0, 9).Where(k => m.Ctl.mSelectOk[0][k].Node.ActiveSelf).Select(k => $"Btn{k}").ToList();
        Assert.NotEmpty(cells);
        Assert.True(cells.Count < 9);
        var seen = new HashSet<string>();
        // The four open cells and four buttons make eight stops, so twelve presses go past them
        // all; the set absorbs the repeats.
        for (int i = 0; i < 12; i++)
        {
            m.Game.Keys("Tab");
            seen.Add(m.Game.Host.Focus.Current!.Node.Name);
        }
        // Of the cells, only those; the table's buttons as well.
        Assert.Equal(cells, seen.Where(n => n.StartsWith("Btn")).Order());
        Assert.Superset(new HashSet<string> { "QuitBtn", "NewGameBtn", "HintBtn", "TrashBtn" }, seen);
    }

    [Fact]
    public void A_whole_match_at_EASY_by_keys_alone_stores_its_high_score()
    {
        var prefs = new MemoryPrefStore();
        var m = MatchRun.Start(seed: 4, prefs: prefs);
        m.RunUntilIdle();
        m.Game.Keys("1");
        int rounds = 0;
        // The condition also plays the match: when nothing is animating it presses the key the
        // current state calls for, and returns true only at the match panel. The advert is tested
        // first because it can lie over the other panels.
        m.Game.RunUntil(() =>
        {
            if (AnimCtrl.IsPlaying) return false;
            if (m.AdShown) m.Game.Keys("Esc");
            else if (m.MatchPanelOpen) return true;
            else if (m.DialogOpen)
            {
                // Read before Enter, which may change it. An Enter during the count-up does not
                // end the round, so only one pressed after it is counted.
                bool counted = !m.Ctl.mDialog.Counting;
                m.Game.Keys("Enter");
                if (counted) rounds++;
            }
            else if (m.PlayerTurn)
            {
                // The first cell the tile may go to, by its digit; none: take the discard or discard.
                int cell = Enumerable.Range(0, 9).FirstOrDefault(k => m.Ctl.mSelectOk[0][k].Node.ActiveSelf, -1);
                // Cell index 0 is valid, hence -1 for "none". Index 4 is sent as "5"; with no open
                // cell, T is preferred to D whenever the discard can be taken.
                m.Game.Keys(cell >= 0 ? (cell + 1).ToString() : m.Ctl.mTrashNum is { CanPress: true } ? "T" : "D");
            }
            return false;
        }, 200000);
        Assert.Equal(Tavori.ROUND_MAX, rounds);
        Assert.Equal(Tavori.ROUND_MAX, m.Ctl.mRoundCnt);
        // Read while the match panel is still up, then compared with what the store holds after
        // Enter has closed it.
        int score = m.Ctl.mScore[0];
        m.Game.Keys("Enter");
        m.Game.RunUntil(() => !m.MatchPanelOpen && !AnimCtrl.IsPlaying && m.Ctl.mMode[0] == Tavori.MODE.WAIT, 2000);
        var saved = SaveData.FromJson(prefs.GetString(SaveData.DATA_KEY))!;
        Assert.Equal(score, saved.pHiScoreN);
        // After the match the board takes no tile; N asks for a new game.
        m.Game.Keys("5 D");
        Assert.Equal(Tavori.MODE.WAIT, m.Ctl.mMode[0]);
        m.Game.Keys("N");
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Assert.Equal("New Game?", m.Ctl.mYesNo.Title);
    }
}
