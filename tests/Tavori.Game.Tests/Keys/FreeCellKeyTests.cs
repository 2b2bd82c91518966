using Tavori.Engine;
using Tavori.Game.Tests.Solitaire;

namespace Tavori.Game.Tests.Keys;

/// <summary>FreeCell by keyboard: picked cards and destination keys, the buttons' keys, the locks, a whole deal.</summary>
public class FreeCellKeyTests
{
    private static FreeCellTable Table(string picture)
    {
        var t = FreeCellTable.Start(seed: 3);
        t.Arrange(picture);
        t.Settle();
        return t;
    }

    private static void Keys(FreeCellTable t, string keys)
    {
        t.Game.Keys(keys);
        t.Game.RunUntil(() => !AnimCtrl.IsPlaying && GameCtrl.pDragFlg == 0, 600);
    }

    public static TheoryData<string, string, string, int> Moves => new()
    {
        // position, keys, where cards are afterwards, moves counted
        // 9/0 fits on both 10s: a tap would take the first, the keys choose the second.
        { "0: 9/0 | 1: 10/1 | 2: 10/3", "1 3", "9/0=c2", 1 },
        { "0: 9/0 | 1: 10/1 | 2: 10/3", "1 Enter", "9/0=c1", 1 },             // Enter is the tap
        { "0: 9/0 | 1: 10/1 | 2: 10/3", "1 Space", "9/0=c1", 1 },
        { "0: 9/0 | 1: 10/1", "1 F", "9/0=f0", 1 },                             // a free cell, though a column fits
        { "0: 9/0 | 1: 10/1 | f: 5/3 - - -", "1 F", "9/0=f1", 1 },             // the first empty one
        { "0: 9/0 | 1: 10/2", "1 2", "9/0=c0", 0 },                             // refused: the same colour group
        { "0: 1/2 | 1: 5/0", "1 E", "1/2=h0", 1 },
        { "0: 1/2 | 1: 5/0", "1 Home", "1/2=h0", 1 },
        { "0: 2/2 | 1: 5/0 | h: 1/2 - - -", "1 E", "2/2=h0", 1 },
        { "0: 2/2 | 1: 5/0", "1 E", "2/2=c0", 0 },                              // no ace home yet
        // Again the same column key: one card deeper, so the run of two moves, here into an empty column.
        { "0: 10/1 9/0 | 1: 5/2", "1 1 8", "10/1=c7 9/0=c7", 1 },
        { "0: 10/1 9/0 | 1: 5/2", "1 1 1 8", "9/0=c7 10/1=c0", 1 },            // and back to the top card
        { "0: 13/3 9/0 | 1: 5/2", "1 1 8", "9/0=c7 13/3=c0", 1 },              // 13 is not in sequence: stays the top card
        // Free cells: F picks the first card, again the next; then a column key or home.
        { "0: 7/0 | 1: 5/2 | f: 5/3 6/1 - -", "F F 1", "6/1=c0 5/3=f0", 1 },
        { "0: 7/0 | 1: 5/2 | f: 5/3 6/1 - -", "F 1", "5/3=f0 6/1=f1", 0 },     // 5 does not fit on 7
        { "0: 7/0 | f: 1/3 - - -", "F E", "1/3=h0", 1 },
        { "0: 7/0 | f: - - 1/3 6/1", "F F F F 1", "6/1=c0", 1 },               // it cycles round the cells in use
        // Esc drops the choice: the next column key picks again.
        { "0: 9/0 | 1: 10/1", "1 Esc 2 Esc", "9/0=c0 10/1=c1", 0 },
        { "0: 9/0 | 1: 10/1", "2 Esc 1 2", "9/0=c1", 1 },
        { "0: 5/2 | 1: 7/0 | 2: 9/1", "1 Pad3 2", "5/2=c0", 0 },              // Pad3 is column 3: 5 does not fit on 9; the choice went with it
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_column_or_free_cell_key_picks_and_a_second_key_moves_there(string picture, string keys, string expected, int moves)
    {
        var t = Table(picture);
        Keys(t, keys);
        foreach (var e in expected.Split(' '))
        {
            var (card, where) = (e.Split('=')[0], e.Split('=')[1]);
            Assert.Equal(where, t.Where(card));
        }
        Assert.Equal(moves, t.Fc.mMoveCount);
        Assert.Equal(moves, t.Fc.mMoveStep.Count);
    }

    [Fact]
    public void A_refused_destination_shows_the_no_move_notice_and_drops_the_choice()
    {
        var t = Table("0: 9/0 | 1: 10/2");
        t.Game.Keys("1");
        Assert.Same(t.Card("9/0"), t.Fc.KeySource);
        Assert.Equal(t.Card("9/0").FocusRect, t.Fc.mKeySrcRing.ManualRect);
        t.Game.Keys("2");
        Assert.Null(t.Fc.KeySource);
        t.Game.RunFrames(2);
        Assert.True(AnimCtrl.IsPlaying);
        Assert.True(t.Fc.mNoHintCg.Node.ActiveSelf);
        t.Game.RunFrames(2);
        Assert.Null(t.Fc.mKeySrcRing.Shown);
    }

    [Fact]
    public void The_picked_cards_and_the_focused_card_both_show()
    {
        var t = Table("0: 10/1 9/0 | 1: 5/2 | 2: 12/3");
        var picked = t.Game.Host.Find("KeySource")!;
        t.Game.Keys("1 1");
        t.Game.RunFrames(1);
        // The pick ring goes round the run (the 10 and the 9 on it), the focus ring round the same run.
        var run = t.Card("10/1").FocusRect;
        Assert.Equal(run, picked.Require<FocusRing>().Shown);
        Assert.True(run.H > t.Card("10/1").Node.WorldRect.H);
        Assert.Equal(t.Card("10/1").Node.Path, t.Game.Focused);
        // Arrows move the focus; the pick stays.
        t.Game.Keys("Right");
        Assert.Equal(t.Card("5/2").Node.Path, t.Game.Focused);
        Assert.Same(t.Card("10/1"), t.Fc.KeySource);
        // Enter now taps the focused card (5/2 goes to a free cell... or onto a fitting column), not the pick.
        t.Game.Keys("Enter");
        t.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Assert.NotEqual("c1", t.Where("5/2"));
        Assert.Equal("c0", t.Where("10/1"));
    }

    public static TheoryData<string, int> UndoKeys => new()
    {
        { "U", 1 }, { "Backspace", 1 }, { "Ctrl+Z", 1 }, { "Z", 0 }, { "Ctrl+U", 0 }, { "Shift+Backspace", 0 },
    };

    [Theory]
    [MemberData(nameof(UndoKeys))]
    public void Undo_answers_U_Ctrl_Z_and_Backspace(string key, int undone)
    {
        var t = Table("0: 9/0 | 1: 10/1");
        Keys(t, "1 F");
        Assert.Equal("f0", t.Where("9/0"));
        Keys(t, key);
        Assert.Equal(undone == 1 ? "c0" : "f0", t.Where("9/0"));
        Assert.Equal(1 + undone, t.Fc.mMoveCount);
    }

    public static TheoryData<string, string> ButtonKeys => new()
    {
        { "Esc", "Quit Game?" }, { "N", "New Game?" }, { "R", "Replay Game?" },
    };

    [Theory]
    [MemberData(nameof(ButtonKeys))]
    public void The_confirmation_keys_ask_their_question_and_log_as_the_buttons_do(string key, string question)
    {
        var t = Table("0: 9/0 | 1: 10/1");
        int logged = t.Game.Log.Count;
        Keys(t, key);
        Assert.True(t.Fc.mYesNo.Node.ActiveSelf);
        Assert.Equal(question, t.Fc.mYesNo.Title);
        Assert.Equal(key == "Esc" ? FreeCell.BTN_QUIT : key == "N" ? FreeCell.BTN_NEW : FreeCell.BTN_REPLAY, t.Fc.mMenuMode);
        // The table hears nothing while the panel covers it.
        Keys(t, "1 F H U");
        Assert.Equal("c0", t.Where("9/0"));
        Assert.Equal(0, t.Fc.mMoveCount);
        // N and Esc answer no.
        Keys(t, key == "Esc" ? "N" : "Esc");
        Assert.False(t.Fc.mYesNo.Node.ActiveSelf);
        Keys(t, "1 F");
        Assert.Equal("f0", t.Where("9/0"));
    }

    [Fact]
    public void H_shows_the_hint_and_A_completes_only_while_the_button_shows()
    {
        var t = Table("0: 2/0 | 1: 1/0");
        Keys(t, "A");
        Assert.Equal(0, t.Fc.mMoveCount);                   // no complete button after an arranged position
        t.Game.Keys("H");
        Assert.True(t.Fc.mHintPart.Node.ActiveSelf);
        Assert.Contains("[Analytics] freecell_hint", t.Game.Log);
        t.Game.RunUntil(() => !AnimCtrl.IsPlaying, 600);
        Keys(t, "2 E");                                     // the ace home: every column is ordered now
        Assert.True(t.Fc.mCompleteBtn.Node.ActiveSelf);
        Keys(t, "A");
        t.Game.RunUntil(() => t.Fc.mGameOver, 600);
        Assert.Equal("h0", t.Where("2/0"));
    }

    [Fact]
    public void Keys_during_a_move_or_a_drag_do_nothing_as_clicks_do_nothing()
    {
        var t = Table("0: 9/0 | 1: 10/1 | 2: 6/2");
        // A move in flight: the next keys come while it plays.
        t.Game.Keys("1 F 3 F U");
        t.Game.RunUntil(() => !AnimCtrl.IsPlaying, 600);
        Assert.Equal("f0", t.Where("9/0"));
        Assert.Equal("c2", t.Where("6/2"));
        Assert.Equal(1, t.Fc.mMoveCount);
        Assert.Null(t.Fc.KeySource);

        // A drag held on 6/2: keys are refused until it is dropped.
        var from = t.GripOf(t.Card("6/2"));
        t.Game.Host.Pointer.Feed(from, true);
        t.Game.RunFrames(1);
        t.Game.Host.Pointer.Feed(from + new System.Numerics.Vector2(60, 60), true);
        t.Game.RunFrames(1);
        Assert.Equal(1, GameCtrl.pDragFlg);
        t.Game.Keys("2 F U Enter");
        Assert.Null(t.Fc.KeySource);
        t.Game.Host.Pointer.Feed(from, false);
        t.Settle();
        Assert.Equal("c1", t.Where("10/1"));
        Assert.Equal("c2", t.Where("6/2"));
        Assert.Equal(1, t.Fc.mMoveCount);
    }

    [Fact]
    public void Only_cards_a_tap_would_move_show_the_hover_outline_and_the_hand()
    {
        var t = Table("0: 12/1 8/3 7/0 | 1: 9/2 | h: 1/0 - - -");
        var ring = t.Game.Host.Find("HoverRing")!.Require<FocusRing>();
        (string hover, CursorKind cursor, (float, float, float, float)? ring) Over(System.Numerics.Vector2 at)
        {
            t.Game.Host.Pointer.Feed(at, false);
            t.Game.RunFrames(1);
            return (t.Game.Host.Pointer.Hovered is Num n ? $"{n.Number}/{n.Color}" : "-", t.Game.Host.Pointer.Cursor, ring.Shown);
        }

        Assert.Equal(("-", CursorKind.Arrow, null), Over(t.GripOf(t.Card("12/1"))));     // grey: not movable
        var run = Over(t.GripOf(t.Card("8/3")));
        Assert.Equal(("8/3", CursorKind.Hand), (run.hover, run.cursor));
        Assert.Equal(t.Card("8/3").FocusRect, run.ring);                                  // round the run it would move
        Assert.True(run.ring!.Value.Item4 > t.Card("8/3").Node.WorldRect.H);
        Assert.Equal(("-", CursorKind.Arrow, null), Over(t.ScreenOf(t.Home(0))));         // a home card never moves by a tap
        var button = Over(t.Game.ScreenPointOf("UndoButton"));
        Assert.Equal(("-", CursorKind.Hand, null), button);                               // a button brightens instead
        Assert.Equal("UndoButton", t.Game.Host.Pointer.Hovered!.Node.Name);
    }

    [Fact]
    public void A_new_deal_drops_the_picked_card()
    {
        var t = Table("0: 9/0 | 1: 10/1");
        t.Game.Keys("1");
        Assert.NotNull(t.Fc.KeySource);
        t.Fc.InitGame(false);
        t.Game.RunFrames(1);
        Assert.Null(t.Fc.KeySource);
        Assert.Null(t.Fc.mKeySrcRing.Shown);
    }

    [Theory]
    [InlineData(7, 540, 960)]
    [InlineData(21, 1080, 1920)]
    public void A_whole_deal_is_cleared_by_keys_alone(int seed, int width, int height)
    {
        var prefs = new MemoryPrefStore();
        var t = FreeCellTable.Start(seed, width, height, prefs);
        var fc = t.Fc;
        int done = 0;
        foreach (var m in t.Plan())
        {
            if (fc.mCompleteBtn.Node.ActiveSelf) break;
            var card = t.CardOf(m.Card);
            var (x, _) = fc.FindNum(card);
            // Pick it: its column's key (the focused card of that column comes first, the key again goes
            // deeper and round to the top), or F until the free cell holding it is picked.
            string pick = card.Area == FreeCell.AREA_COLUMN ? (x + 1).ToString() : "F";
            for (int i = 0; i < 14 && fc.KeySource != card; i++) t.Game.Keys(pick);
            Assert.Same(card, fc.KeySource);
            t.Game.Keys(m.To switch { Solver.Dest.ToHome => "E", Solver.Dest.ToColumn => (m.Index + 1).ToString(), _ => "F" });
            t.Settle();
            done++;
            string expected = m.To switch { Solver.Dest.ToHome => "h", Solver.Dest.ToColumn => "c" + m.Index, _ => "f" };
            Assert.StartsWith(expected, t.Where(card));
            Assert.Equal(done, fc.mMoveCount);
        }

        if (!fc.mGameOver) t.Game.Keys("A");
        t.Game.RunUntil(() => fc.mGameOver && fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 3000);
        Assert.All(fc.mAllNums, n => Assert.Equal(FreeCell.AREA_HOME, n.Area));

        // The advert over the result panel closes by Esc; Enter then finishes the count-up and closes the panel.
        t.Game.RunFrames(2);
        if (t.Game.Host.Find("HouseAd") is { ActiveInHierarchy: true }) t.Game.Keys("Esc");
        Assert.False(t.Game.Host.Find("HouseAd")!.ActiveInHierarchy);
        t.Game.RunUntil(() => fc.mFreeCellWin.mButtonOk.Interactable && !AnimCtrl.IsPlaying, 600);
        int score = FreeCellWin.Score(fc.mMoveCount, fc.mPlayTime);
        t.Game.Keys("Enter");
        t.Game.RunUntil(() => fc.mFreeCellWin.mCountLine == 3 && !AnimCtrl.IsPlaying, 600);
        if (fc.mFreeCellWin.Node.ActiveSelf) t.Game.Keys("Enter");
        t.Game.RunUntil(() => !fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 600);
        Assert.Equal(score, SaveData.FromJson(prefs.GetString(SaveData.DATA_KEY))!.pHiScoreF);
        Assert.Equal(score.ToString(), t.Game.Text("HiScore"));
    }
}
