/*
 * Exercises the controls around a FreeCell table: clock, undo, move counter, hint, automatic
 * completion and quitting. A test usually starts a table, replaces the deal with a small picture
 * through Arrange, taps cards or buttons, and calls Settle so that the animations end before
 * anything is read. The parts affect one another: a move starts the clock, adds to the counter and
 * the undo history, and may bring up the completion button. Timing tests run game time in steps
 * chosen to fall on either side of a change.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Xunit;
using Tavori.Engine;

namespace Tavori.Game.Tests.Solitaire;

public class FreeCellControlTests
{
    /// <summary>
    /// The text is minutes, seconds and hundredths, cut off rather than rounded: 59.999 gives
    /// 00:59:99, not 01:00:00, and 6065.5 is 101 minutes, 5 seconds and 50 hundredths.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(65.4321f, "01:05:43")]
    [InlineData(59.999f, "00:59:99")]
    [InlineData(3599.75f, "59:59:75")]
    [InlineData(6000f, "100:00:00")]    // minutes are not capped at two digits
    [InlineData(6065.5f, "101:05:50")]
    public void Clock_text(float seconds, string expected)
    {
        Assert.Equal(expected, FreeCell.ClockText(seconds));
        Span<char> chars = stackalloc char[32];
        // ClockChars returns how many characters it wrote; only that part of the buffer is
        // compared, since the rest is not text.
        Assert.Equal(expected, new string(chars[..FreeCell.ClockChars(seconds, chars)]));
    }

    // The running clock writes its characters without a string; they must be the text's, to the hundredth.
    [Property(MaxTest = 2000)]
    public void Clock_characters_are_the_clock_text(NormalFloat seconds)
    {
        // Folds any generated number into 0 to a million seconds. The largest has five digits of
        // minutes and eleven characters in all, which fits the buffer.
        float t = (float)Math.Abs(seconds.Get % 1e6);
        Span<char> chars = stackalloc char[32];
        Assert.Equal(FreeCell.ClockText(t), new string(chars[..FreeCell.ClockChars(t, chars)]));
    }

    [Fact]
    public void The_clock_starts_with_the_first_move_and_halts_when_every_move_is_undone()
    {
        var t = FreeCellTable.Start();
        // A picture lists piles parted by "|": a column number, h for home or f for the free
        // cells, then cards as number/colour from the deepest to the front one. A "-" is an empty
        // cell.
        t.Arrange("0: 5/2 1/0 | 1: 9/3");
        t.Game.RunFor(1);
        Assert.Equal("00:00:00", t.Game.Text("TimeText"));
        Assert.Equal(float.PositiveInfinity, t.Fc.WakeIn);     // at rest nothing asks for frames

        t.TapCard("1/0");
        t.Settle();
        // WakeIn 0 asks for a frame at once, which the running clock needs; infinity lets the
        // window rest.
        Assert.Equal(0, t.Fc.WakeIn);
        t.Game.RunFor(1);
        // The clock also ran while the first card was settling, so it stands somewhat above the
        // one second run here.
        Assert.InRange(t.Fc.mPlayTime, 1.2f, 1.45f);
        Assert.Equal(FreeCell.ClockText(t.Fc.mPlayTime), t.Game.Text("TimeText"));

        t.TapButton("UndoButton");
        t.Settle();
        float halted = t.Fc.mPlayTime;
        t.Game.RunFor(1);
        Assert.Equal(halted, t.Fc.mPlayTime);
        Assert.Equal(float.PositiveInfinity, t.Fc.WakeIn);
    }

    [Fact]
    public void An_idle_wait_before_the_first_move_is_not_play_time()
    {
        var t = FreeCellTable.Start();
        t.Arrange("0: 5/2 1/0");
        var host = t.Game.Host;
        var at = t.GripOf(t.Card("1/0"));
        host.Pointer.Feed(at, true);
        host.Step(Host.FixedStep);
        host.Pointer.Feed(at, false);
        // The long step carries the release that makes the first move. Its 30 s passed before that
        // move, so only the half second run afterwards may count.
        host.Step(30f);            // the window rested half a minute before this release came
        t.Game.RunFor(0.5f);
        Assert.InRange(t.Fc.mPlayTime, 0.45f, 0.55f);
    }

    [Fact]
    public void Undo_puts_a_home_card_back_on_its_column_at_the_next_free_position_and_counts_a_move()
    {
        var t = FreeCellTable.Start();
        t.Arrange("0: 5/2 1/0 | 1: 9/3 8/2");
        t.TapCard("1/0");
        t.Settle();
        t.TapCard("8/2");          // 8/2 goes to the first empty column, 2
        t.Settle();
        Assert.Equal("h0", t.Where("1/0"));
        Assert.Equal("c2", t.Where("8/2"));

        t.TapButton("UndoButton");
        t.Settle();
        Assert.Equal("9/3 8/2", t.Pile(t.Column(1)));
        t.TapButton("UndoButton");
        t.Settle();
        Assert.Equal("5/2 1/0", t.Pile(t.Column(0)));
        // Cards in a column lie 70 apart downwards, so the second one returns to -70.
        Assert.Equal(new Vector3(0, -70, 0), t.Card("1/0").Node.LocalPosition);
        Assert.Equal(0, t.Card("1/0").Area);
        // Two moves and two undos make 4: an undo adds to the count instead of taking away from
        // it. The history, in contrast, shrinks to nothing.
        Assert.Equal("4", t.Game.Text("MoveCount"));
        Assert.Empty(t.Fc.mMoveStep);

        t.TapButton("UndoButton");       // nothing left: nothing counted
        t.Settle();
        Assert.Equal("4", t.Game.Text("MoveCount"));
    }

    [Fact]
    public void Undo_of_a_run_returns_it_to_its_column_in_order()
    {
        var t = FreeCellTable.Start();
        // The 10, 9 and 8 form a run with alternating even and odd colours, which fits on 11/1.
        // Tapping its deepest card moves all three, and a single undo must bring them back in the
        // same order.
        t.Arrange("0: 5/2 10/0 9/1 8/0 | 3: 13/3 12/2 11/1");
        t.TapCard("10/0");
        t.Settle();
        Assert.Equal("13/3 12/2 11/1 10/0 9/1 8/0", t.Pile(t.Column(3)));
        t.TapButton("UndoButton");
        t.Settle();
        Assert.Equal("5/2 10/0 9/1 8/0", t.Pile(t.Column(0)));
        Assert.Equal(new[] { 0f, -70f, -140f, -210f }, Enumerable.Range(0, 4).Select(i => t.Column(0).GetChild(i).LocalPosition.Y));
    }

    [Fact]
    public void The_counter_pulses_with_each_move_and_a_stopped_pulse_restarts_from_normal_size()
    {
        var t = FreeCellTable.Start();
        t.Arrange("0: 5/2 1/0 2/0 | 1: 9/3");
        var label = t.Fc.mCountText.Node;
        t.Fc.MoveCntAnim();
        t.Game.RunFor(0.1f);
        Assert.InRange(label.LocalScale.Y, 1.9f, 2.01f);     // twice the height after 0.1 s
        Assert.Equal(1f, label.LocalScale.X);
        var first = t.Fc.mMoveCntSeq;
        t.Fc.MoveCntAnim();                                   // the next move stops it half-way
        // Killing the old sequence is not enough: the label is stretched at that moment, and the
        // new pulse would grow from there if the scale were not first set back to one.
        Assert.NotSame(first, t.Fc.mMoveCntSeq);
        Assert.True(first!.IsKilled);
        Assert.Equal(Vector3.One, label.LocalScale);
        t.Game.RunFor(0.31f);
        Assert.Null(t.Fc.mMoveCntSeq);
        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.False(AnimCtrl.IsPlaying);
    }

    // Six columns of colour group 0 that fit nowhere but a free cell.
    private const string NoFit = "0: 2/0 | 1: 4/0 | 2: 6/0 | 3: 8/0 | 4: 4/2 | 5: 5/2";

    [Theory]
    // A card that can go home beats one that can go onto a column.
    [InlineData("0: 5/2 1/0 | 1: 9/3 8/2 | 2: 9/1", "1/0")]
    // Only free-cell moves: the highest number (lowest colour among equals).
    [InlineData(NoFit + " | 6: 11/2 | 7: 9/0 | f: 7/2 9/2 11/0 -", "11/2")]
    [InlineData(NoFit + " | 6: 12/2 | 7: 12/0 | f: 7/2 9/2 11/0 -", "12/0")]
    // Column moves weigh more than free-cell moves; a deeper card of a run may be the one shown.
    [InlineData(NoFit + " | 6: 3/2 12/0 11/1 | 7: 13/3 | f: 7/2 9/2 11/0 -", "12/0")]
    public void The_hint_shows_the_best_weighted_card(string picture, string expected)
    {
        var t = FreeCellTable.Start();
        t.Arrange(picture);
        Assert.Same(t.Card(expected), t.Fc.HintCard());
        t.TapButton("HintButton");
        var hint = t.Fc.mHintPart.Node;
        Assert.True(hint.ActiveSelf);
        var p = t.Card(expected).Node.Position;
        // The picture lies at the card's place on the screen but at its own depth of 300.
        Assert.Equal(new Vector3(p.X, p.Y, 300), hint.Position);
        Assert.Contains(t.Game.Log, l => l.Contains("freecell_hint"));
        t.Game.RunFor(2.05f);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(0, t.Fc.mMoveCount);                 // the hint moves nothing
    }

    [Fact]
    public void The_hint_never_shows_the_card_moved_last()
    {
        var t = FreeCellTable.Start();
        t.Arrange(NoFit + " | 6: 12/2 | 7: 12/0 | f: 7/2 9/2 11/0 -");
        // 12/0 is the best (free cell, highest); once moved into a free cell it is avoided, though it
        // could now go into the column it left.
        Assert.Same(t.Card("12/0"), t.Fc.HintCard());
        t.TapCard("12/0");
        t.Settle();
        Assert.Equal("f3", t.Where("12/0"));
        // With 12/0 left out, the next best is 12/2, the highest front card that still has
        // somewhere to go.
        Assert.Same(t.Card("12/2"), t.Fc.HintCard());
    }

    [Fact]
    public void The_hint_with_no_move_shows_the_notice_and_a_second_press_within_two_seconds_is_ignored()
    {
        var t = FreeCellTable.Start();
        // The four free cells and eight columns are occupied, no front card fits on another and no
        // 1 is there to go home, so no move is left.
        t.Arrange(NoFit + " | 6: 3/2 | 7: 5/0 | f: 7/2 9/2 11/0 13/2");
        Assert.Null(t.Fc.HintCard());
        t.TapButton("HintButton");
        Assert.True(t.Fc.mNoHintCg.Node.ActiveSelf);
        t.Game.RunFor(1);
        t.TapButton("HintButton");
        Assert.Single(t.Game.Log, l => l.Contains("freecell_hint"));
        t.Game.RunFor(1.1f);
        // This is 2.1 s after the first press. Had the second press restarted the notice, it would
        // still be showing.
        Assert.False(t.Fc.mNoHintCg.Node.ActiveSelf);
        Assert.False(AnimCtrl.IsPlaying);
    }

    [Fact]
    public void The_hint_window_is_the_face_frame_of_the_card_sheet()
    {
        var t = FreeCellTable.Start();
        var sheet = t.Game.Host.Resources.Load<SpriteSheet>(Num.FreeCellSheetPath);
        for (int c = 0; c < 4; c++)
            for (int n = 1; n <= 13; n++)
            {
                // HintWindow gives an offset and one scale for both directions. Turned into
                // texture coordinates, they must match the sheet's frame for each of the 52 cards,
                // or the hint would show the wrong piece of the picture.
                var (x, y, s) = FreeCell.HintWindow(n, c);
                var uv = Sprite.OffsetScale(sheet.TexturePath, x, y, s, s).Uv;
                var frame = sheet[Num.FrameIndex(n, c)].Uv;
                Assert.Equal(frame.X, uv.X, 5);
                Assert.Equal(frame.Y, uv.Y, 5);
                Assert.Equal(frame.W, uv.W, 5);
                Assert.Equal(frame.H, uv.H, 5);
            }
    }

    /// <summary>
    /// The two sizes have the same shape, one half the other, so a hint size that ignores the
    /// screen rate would fail in at least one of them.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void The_hint_picture_covers_the_card_on_screen(int width, int height)
    {
        var t = FreeCellTable.Start(width: width, height: height);
        t.Arrange("0: 5/2 1/0");
        t.TapButton("HintButton");
        var hint = t.Fc.mHintPart.Node;
        float rate = GameCtrl.mScreenRate;
        Assert.Equal(new Vector3(rate * Num.CARD_W, rate * Num.CARD_H, 1), hint.LocalScale);
        var a = hint.WorldRect;
        var b = t.Card("1/0").Node.WorldRect;
        Assert.Equal(b.W, a.W, 3);
        Assert.Equal(b.H, a.H, 3);
        Assert.Equal(b.X, a.X, 3);
        Assert.Equal(b.Y, a.Y, 3);
    }

    [Fact]
    public void Ordered_columns_offer_completion_which_moves_the_lowest_cards_home_one_every_tenth_of_a_second()
    {
        var t = FreeCellTable.Start();
        // After the 11 of colour 3 goes home every column is ordered by number; two 11s lie on each
        // other at the top of column 0, the upper one with the larger colour.
        t.Arrange("h: 10/0 10/1 10/2 10/3 | 0: 13/0 12/0 11/0 11/1 | 1: 13/1 12/1 | 2: 12/2 12/3 | 3: 13/3 | 4: 11/3 | f: 11/2 13/2");
        Assert.False(t.Fc.mCompleteBtn.Node.ActiveSelf);
        t.TapCard("11/3");
        t.Settle();
        Assert.True(t.Fc.mCompleteBtn.Node.ActiveSelf);

        var order = new List<string>();
        // Cards already home are entered beforehand, so the list takes up only those that
        // completion sends there, in the order they set off.
        var seen = new HashSet<Num>(t.Fc.mAllNums.Where(n => n.Area == 2));
        t.TapButton("CompleteButton");
        Assert.False(t.Fc.mCompleteBtn.Node.ActiveSelf);
        var start = t.Game.Host.Time;
        double lastStart = 0;
        t.Game.RunUntil(() =>
        {
            foreach (var n in t.Fc.mAllNums)
                if (n.Area == 2 && seen.Add(n)) { order.Add($"{n.Number}/{n.Color}"); lastStart = t.Game.Host.Time; }
            return t.Fc.mAutoComp == FreeCell.AUTO_COMP_END && !AnimCtrl.IsPlaying && GameCtrl.pDragFlg == 0;
        }, 600);
        // The lowest number goes first, and the lowest colour among the cards that can be reached.
        // 11/0 must wait for 11/1 lying on it, and 12/3 goes before 12/2 because it covers it.
        Assert.Equal(["11/1", "11/0", "11/2", "12/0", "12/1", "12/3", "12/2", "13/0", "13/1", "13/2", "13/3"], order);
        // The first step starts at the press, each next one 0.1 s later.
        Assert.InRange(lastStart - start, 10 * 0.1 - 0.02, 10 * 0.1 + 0.02);
        // The tapped 11/3 and the eleven completed cards make twelve, and each is its own step in
        // the undo history.
        Assert.Equal(12, t.Fc.mMoveCount);
        Assert.Equal(12, t.Fc.mMoveStep.Count);
        Assert.True(t.Fc.mGameOver);
        Assert.True(t.Fc.mFreeCellWin.Node.ActiveSelf);
    }

    [Fact]
    public void Completion_can_be_undone_step_by_step_and_an_undo_after_a_clear_keeps_the_clock_stopped()
    {
        var t = FreeCellTable.Start();
        t.Arrange("h: 12/0 12/1 12/2 11/3 | 0: 13/0 13/1 | 1: 13/3 12/3 | f: 13/2");
        t.TapCard("12/3");
        t.Settle();
        t.TapButton("CompleteButton");
        t.Game.RunUntil(() => t.Fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 600);
        float time = t.Fc.mPlayTime;
        // Close the advert the open panel shows, let the count finish, close the panel with OK.
        t.CloseAdvert();
        t.Game.RunFor(2);
        t.Game.Tap(t.Game.ScreenPointOf("WinOk"));
        t.Game.RunUntil(() => !t.Fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 600);

        int moves = t.Fc.mMoveCount;
        // Completion sent home the four 13s, so four undos return exactly those; 12/3, moved by
        // hand before, stays home.
        for (int i = 0; i < 4; i++)
        {
            t.TapButton("UndoButton");
            t.Settle();
        }
        Assert.Equal("13/0 13/1", t.Pile(t.Column(0)));
        Assert.Equal("13/3", t.Pile(t.Column(1)));
        Assert.Equal("f0", t.Where("13/2"));
        Assert.Equal("h3", t.Where("12/3"));
        Assert.Equal(moves + 4, t.Fc.mMoveCount);
        Assert.False(t.Fc.mFreeCellWin.Node.ActiveSelf);   // not reopened
        t.Game.RunFor(0.5f);
        // The undos reopen the position, but after a clear the clock does not start again, so the
        // time of the finished game stays.
        Assert.Equal(time, t.Fc.mPlayTime);                 // stopped for good
    }

    /// <summary>
    /// Equal numbers may follow each other: 13 13 5 5 1 never rises and is offered, while in 13 5 9
    /// the 9 covers a lower 5 and blocks it.
    /// </summary>
    [Theory]
    // Ordered by number from the deepest card, colours ignored, with a card in a free cell.
    [InlineData("0: 13/0 13/2 5/0 5/1 1/2 | 1: 9/3 | f: 2/3", true)]
    [InlineData("0: 13/0 5/0 9/1 | 1: 9/3", false)]
    public void A_move_that_leaves_every_column_ordered_offers_completion(string picture, bool offered)
    {
        var t = FreeCellTable.Start();
        Assert.False(t.Fc.mCompleteBtn.Node.ActiveSelf);   // never after a deal
        t.Arrange(picture);
        Assert.False(t.Fc.mCompleteBtn.Node.ActiveSelf);   // no move yet
        t.TapCard("9/3");                                  // into an empty column
        t.Settle();
        Assert.Equal("c2", t.Where("9/3"));
        Assert.Equal(offered, t.Fc.mCompleteBtn.Node.ActiveSelf);
    }

    [Fact]
    public void Quit_asks_first_and_goes_to_the_title_on_yes()
    {
        var t = FreeCellTable.Start();
        t.TapButton("QuitButton");
        // The question is animated in; it is read and answered only once that has ended.
        t.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Assert.Equal("Quit Game?", t.Fc.mYesNo.Title);
        t.Answer(yes: true);
        Assert.Contains(t.Game.Log, l => l == "GoScene mSceneNext=TITLE");
        t.Game.RunFor(2.5f);
        Assert.Equal("TitleScene", t.Game.Host.ActiveSceneName);
    }

    [Fact]
    public void The_title_starts_a_dealt_table()
    {
        var game = TestGame.Start(ScenePaths.Title);
        game.RunFrames(2);
        GameCtrl.GoScene(GameCtrl.Scenes.FREECELL);
        // Waits for the new scene's table to exist and for its animations to end, because counting
        // cards earlier could catch an unfinished deal.
        game.RunUntil(() => game.Host.FindFirst<FreeCell>() is { mMoveN: > 0 } && !AnimCtrl.IsPlaying, 600);
        var fc = game.Host.FindFirst<FreeCell>()!;
        Assert.Equal(52, fc.mCardAreaTr[0].Children.Sum(s => s.ChildCount));
        // A fade value of 0 shows that the scene change has finished as well and no longer covers
        // the table.
        Assert.Equal(0f, GameCtrl.mFadeValue);
    }
}
