/*
 * Checks the panel that follows a cleared FreeCell deal: its score formula, the three lines that
 * count up, the effects at the end and the storing of a high score. Most tests call Opened, which
 * shows the panel on a dealt table with chosen moves and time instead of playing a game, then
 * CountUp, which steps frames and records the texts. OK does nothing until the opening animation
 * ends; pressed during the count it only finishes the lines, and the press that closes the panel
 * stores a better score. Stored puts a high score into the preferences before the game starts.
 */
using Tavori.Engine;

namespace Tavori.Game.Tests.Solitaire;

public class FreeCellWinTests
{
    /// <summary>
    /// The cases fit (300 - moves)² + (300 - seconds / 3)², with neither difference going below 0:
    /// 100 moves in 300 s give 200² + 200² = 80000. Without that limit 451 moves in 1200 s would
    /// score 151² + 100² = 32801 instead of 0. For 599.98 s the time term is 100.0067² = 10001.3,
    /// floored to 10001.
    /// </summary>
    [Theory]
    [InlineData(100, 300f, 200 * 200 + 200 * 200)]
    [InlineData(52, 60f, 248 * 248 + 280 * 280)]
    [InlineData(300, 900f, 0)]
    [InlineData(451, 1200f, 0)]
    [InlineData(0, 0f, 300 * 300 + 300 * 300)]
    [InlineData(0, 600f, 100000)]
    [InlineData(0, 599.98f, 100001)]     // the time term is floored
    [InlineData(299, 898f, 1 + 0)]       // (2 / 3)² floors to 0
    public void Score_of_a_cleared_game(int moves, float seconds, int score) =>
        Assert.Equal(score, FreeCellWin.Score(moves, seconds));

    /// <summary>
    /// Line is the index of the line being counted before the frame was stepped; the texts are
    /// those shown after it.
    /// </summary>
    private sealed record Tick(int Line, string Time, string Moves, string Score, string HiScore);

    private static (FreeCellTable t, FreeCellWin win) Opened(int moves, float seconds, MemoryPrefStore? prefs = null)
    {
        var t = FreeCellTable.Start(prefs: prefs);
        var win = t.Fc.mFreeCellWin;
        // The panel takes its figures from these arguments, so no game has to be played to reach a
        // given score.
        win.Panel(t.Fc, true, moves, seconds);
        Assert.False(win.mButtonOk.Interactable);
        t.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Assert.Equal(System.Numerics.Vector3.One, win.mPanelTr.LocalScale);
        return (t, win);
    }

    // Frames of 0.06 s: one tick of the count each.
    private static List<Tick> CountUp(FreeCellTable t, FreeCellWin win)
    {
        var ticks = new List<Tick>();
        // The limit of 100 frames ends the loop should the count never finish; three full lines
        // take 33.
        for (int i = 0; i < 100 && win.mCountLine < 3; i++)
        {
            // Read before the step, because the tick that completes a line moves mCountLine on and
            // would be filed under the next line.
            int line = win.mCountLine;
            t.Game.Host.Step(0.06f);
            ticks.Add(new Tick(line, win.mPanelTxt[0].Value, win.mPanelTxt[1].Value, win.mPanelTxt[2].Value, t.Game.Text("HiScore")));
        }
        return ticks;
    }

    [Fact]
    public void A_hundred_moves_in_five_minutes_count_up_line_by_line()
    {
        var (t, win) = Opened(100, 300f);
        Assert.True(win.mButtonOk.Interactable);
        Assert.Equal(("00:00", "0", "0"), (win.mPanelTxt[0].Value, win.mPanelTxt[1].Value, win.mPanelTxt[2].Value));
        var ticks = CountUp(t, win);
        // Ten ticks add a tenth each and an eleventh repeats the final value and ends the line:
        // the moves read 10, 20 and so on to 100, then 100 again.
        Assert.Equal([11, 11, 11], ticks.GroupBy(k => k.Line).Select(g => g.Count()));
        var moves = ticks.Where(k => k.Line == 1).Select(k => k.Moves).ToList();
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (i * 10).ToString()).Append("100"), moves);
        Assert.Equal("00:30:00", ticks[0].Time);
        var last = ticks[^1];
        Assert.Equal(("05:00:00", "100", "80000"), (last.Time, last.Moves, last.Score));
        Assert.True(win.mFireWorksPart.Node.ActiveSelf);
        Assert.True(win.mFireWorksPart.IsPlaying);
        // 80000 points bring the fireworks but not the petals, which need more than 100000.
        Assert.False(win.mPetalPart.Node.ActiveSelf);
        Assert.Equal(float.PositiveInfinity, win.WakeIn);
    }

    [Theory]
    [InlineData(52, 60f, true)]
    [InlineData(0, 600f, false)]       // exactly 100000
    [InlineData(0, 599.98f, true)]     // 100001
    [InlineData(100, 300f, false)]
    public void Petals_fall_for_a_score_above_a_hundred_thousand(int moves, float seconds, bool petals)
    {
        var (t, win) = Opened(moves, seconds);
        CountUp(t, win);
        Assert.Equal(petals, win.mPetalPart.Node.ActiveSelf);
        Assert.Equal(petals, win.mPetalPart.IsPlaying);
        Assert.True(win.mFireWorksPart.IsPlaying);
    }

    [Theory]
    // A line whose final value is 0 ends on its first tick.
    [InlineData(300, 900f, new[] { 11, 11, 1 })]
    [InlineData(0, 0f, new[] { 1, 1, 11 })]
    public void A_line_with_nothing_to_count_ends_at_once(int moves, float seconds, int[] ticksPerLine)
    {
        // 300 moves in 900 s score 0, so only the score line is short; 0 moves in 0 s score
        // 180000, so only the score line runs its 11 ticks.
        var (t, win) = Opened(moves, seconds);
        var ticks = CountUp(t, win);
        Assert.Equal(ticksPerLine, ticks.GroupBy(k => k.Line).Select(g => g.Count()));
        Assert.Equal(FreeCellWin.Score(moves, seconds).ToString(), ticks[^1].Score);
        Assert.Equal(FreeCell.ClockText(seconds), ticks[^1].Time);
    }

    [Theory]
    [InlineData(100, 300f)]
    [InlineData(0, 0f)]
    public void OK_while_counting_finishes_every_line_within_a_tick_and_the_next_OK_closes(int moves, float seconds)
    {
        var (t, win) = Opened(moves, seconds);
        t.CloseAdvert();
        t.Game.Host.Step(0.02f);
        // The press does not move mCountLine itself: the lines are finished by the next tick,
        // which the following 0.05 s bring.
        win.OnButtonDown();
        Assert.True(win.mCountLine < 3);
        t.Game.RunFor(0.05f);
        Assert.Equal(3, win.mCountLine);
        Assert.Equal(FreeCell.ClockText(seconds), win.mPanelTxt[0].Value);
        Assert.Equal(moves.ToString(), win.mPanelTxt[1].Value);
        Assert.Equal(FreeCellWin.Score(moves, seconds).ToString(), win.mPanelTxt[2].Value);
        Assert.True(win.mFireWorksPart.IsPlaying);

        t.Game.Tap(t.Game.ScreenPointOf("WinOk"));
        Assert.True(AnimCtrl.IsPlaying);
        t.Game.RunFor(0.6f);
        Assert.False(win.Node.ActiveSelf);
        Assert.False(win.mFireWorksPart.Node.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, win.mPanelTr.LocalScale);
    }

    private static MemoryPrefStore Stored(int hiScore)
    {
        // Init fills the record first, so only the high score is set by hand. The store must be
        // ready before the game starts, since the label shows this value from the beginning.
        var prefs = new MemoryPrefStore();
        var rec = new SaveData();
        SaveData.Init(rec);
        rec.pHiScoreF = hiScore;
        prefs.SetString(SaveData.DATA_KEY, SaveData.ToJson(rec));
        return prefs;
    }

    /// <summary>
    /// Reads the store itself and not GameCtrl.pSaveData, so a score that is only held in memory
    /// does not pass for a stored one.
    /// </summary>
    private static int StoredHiScore(MemoryPrefStore prefs) => SaveData.FromJson(prefs.GetString(SaveData.DATA_KEY))!.pHiScoreF;

    [Fact]
    public void A_better_score_is_shown_live_and_stored_when_OK_closes_the_panel()
    {
        var prefs = Stored(50000);
        var (t, win) = Opened(100, 300f, prefs);
        t.CloseAdvert();
        var ticks = CountUp(t, win);
        // The label holds 50000 while the counted score is at or below it, and follows the score
        // from the first tick above it.
        foreach (var k in ticks.Where(k => k.Line == 2))
            Assert.Equal(int.Parse(k.Score) > 50000 ? k.Score : "50000", k.HiScore);
        Assert.Equal(50000, StoredHiScore(prefs));        // not before OK
        t.Game.Tap(t.Game.ScreenPointOf("WinOk"));
        t.Game.RunFor(0.6f);
        Assert.Equal(80000, StoredHiScore(prefs));
        Assert.Equal(80000, GameCtrl.pSaveData.pHiScoreF);
        Assert.Equal("80000", t.Game.Text("HiScore"));
    }

    [Fact]
    public void A_lower_score_leaves_the_label_and_the_record_alone()
    {
        var prefs = Stored(150000);
        var (t, win) = Opened(100, 300f, prefs);
        t.CloseAdvert();
        // Counted once the panel is open, so saves made during the start do not matter; the same
        // number after closing shows that OK wrote nothing.
        int saves = t.Game.Log.Count(l => l.StartsWith("[Save]"));
        var ticks = CountUp(t, win);
        Assert.All(ticks, k => Assert.Equal("150000", k.HiScore));
        t.Game.Tap(t.Game.ScreenPointOf("WinOk"));
        t.Game.RunFor(0.6f);
        Assert.False(win.Node.ActiveSelf);
        Assert.Equal(saves, t.Game.Log.Count(l => l.StartsWith("[Save]")));
        Assert.Equal(150000, StoredHiScore(prefs));
    }

    [Fact]
    public void The_open_panel_is_modal_and_leaving_before_OK_stores_nothing()
    {
        // With 0 on record the 80000 points would be a new best, so a 0 at the end can only mean
        // that they were not written.
        var prefs = Stored(0);
        var (t, win) = Opened(100, 300f, prefs);
        t.CloseAdvert();
        CountUp(t, win);
        // Neither tap may reach the table under the panel; a Quit that did would open the
        // confirmation panel.
        t.Game.Tap("QuitButton");
        t.Game.Tap("UndoButton");
        t.Game.RunFor(1);
        Assert.False(t.Fc.mYesNo.Node.ActiveSelf);
        Assert.True(win.Node.ActiveSelf);
        // The scene is left some other way (the window closes): the score was never stored.
        GameCtrl.GoScene(GameCtrl.Scenes.TITLE);
        t.Game.RunFor(2.5f);
        Assert.Equal(0, StoredHiScore(prefs));
    }

    [Fact]
    public void OK_during_the_opening_or_closing_is_ignored()
    {
        var t = FreeCellTable.Start();
        var win = t.Fc.mFreeCellWin;
        win.Panel(t.Fc, true, 10, 20f);
        // Still inside the opening animation, so the press must be dropped and not start the
        // closing.
        t.Game.RunFor(0.3f);
        win.OnButtonDown();
        Assert.False(win.mDisp);
        t.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        t.CloseAdvert();
        t.Game.RunFor(2);
        win.OnButtonDown();
        t.Game.RunFor(0.2f);
        win.OnButtonDown();                  // while closing
        // This ends 0.7 s after the closing press, longer than the 0.6 s other tests allow for
        // closing, so no animation may be left over from the extra press.
        t.Game.RunFor(0.5f);
        Assert.False(win.Node.ActiveSelf);
        Assert.False(AnimCtrl.IsPlaying);
    }
}
