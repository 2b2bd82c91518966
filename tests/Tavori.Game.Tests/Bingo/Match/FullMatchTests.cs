/*
 * Drives a seeded match from level choice to the closed result panel, then checks the rules on
 * what was seen. PlayMatch is one polling loop: each pass makes a single move, tap or frame step,
 * then compares the controller's counters with those of the pass before to work out which turns
 * and acts took place. It gathers them in a Log, along with the scores and dialog texts of each
 * round. The theory runs it once per level and asserts on that Log, the controller's level and the
 * analytics lines.
 */
using Tavori.Engine;

namespace Tavori.Game.Tests.Bingo.Match;

/// <summary>Whole matches against the computer, player 1 steered by taps as a person would.</summary>
public class FullMatchTests
{
    private enum Act { Place, Discard, Take }

    /// <summary>
    /// Acts is filled after the record is added to the log: later passes append to the newest
    /// turn's list.
    /// </summary>
    private sealed record Turn(int Round, int Player, List<(Act act, int player)> Acts);

    /// <summary>
    /// Before and After hold both players' match scores around the round. RowVals are dialog rows 0
    /// to 7, Total is row 8 and CompPow the text beside row 7.
    /// </summary>
    private sealed record Round(int Winner, int[] Before, int[] After, string Total, string[] RowVals, bool Full, string CompPow);

    private sealed class Log
    {
        public readonly List<Turn> Turns = new();
        public readonly List<Round> Rounds = new();
        public string PanelTitle = "";
        public string[] PanelValues = [];
        public int[] FinalScore = [];
    }

    /// <summary>
    /// Plays a match to its end: player 1 takes a discard now and then, discards now and then, and otherwise
    /// places on a random legal cell; the dialog is confirmed (once hurried during its count-up), the match
    /// panel closed.
    /// </summary>
    private static Log PlayMatch(MatchRun m, int level, int policySeed)
    {
        var log = new Log();
        // The policy has its own generator, so its choices draw nothing from the game's random
        // numbers and repeat for the same seed.
        var pick = new Random(policySeed);
        m.ChooseLevel(level);

        int lastTurn = 0;
        int[] boards = { 0, 0 }, trash = { 6, 6 };
        // Kept for its identity, not its values: a different array in Numbers.pTrashCnt is how the
        // loop notices a new round.
        int[] model = Numbers.pTrashCnt;
        int[] scoreAtRoundStart = { 0, 0 };
        bool dialogSeen = false, hurried = false, closed = false;
        for (int guard = 0; guard < 400000 && !closed; guard++)
        {
            if (m.AdShown) m.CloseAd();
            else if (m.PlayerTurn)
            {
                var c = m.Ctl;
                bool canTake = c.mPutTrash.Count > 0 && Numbers.pTrashCnt[0] > 0;
                int roll = pick.Next(10);
                // With a take possible, rolls 0 to 2 take, 9 discards if the allowance is above
                // zero, and the rest place. With no legal cell for the current tile, a take is
                // preferred and the discard button is the fallback whatever the allowance.
                if (canTake && (roll < 3 || c.mPutCurr.Count == 0)) m.TapOpponentDiscard();
                else if (c.mPutCurr.Count == 0 || (roll == 9 && Numbers.pTrashCnt[0] > 0)) m.TapDiscardButton();
                else m.TapCell(c.mPutCurr[pick.Next(c.mPutCurr.Count)]);
            }
            else if (m.DialogOpen && !AnimCtrl.IsPlaying)
            {
                if (m.Ctl.mDialog.Counting)
                {
                    if (!hurried) { hurried = true; m.TapNode("GameCanvas/Dialog/Panel/OkBtn"); }
                    else m.Game.RunFrames(1);
                }
                else
                {
                    // The dialog can stay open for further passes after OK is tapped, so the flag
                    // keeps the round from being logged twice. It is cleared once the dialog is
                    // gone.
                    if (!dialogSeen)
                    {
                        dialogSeen = true;
                        int w = m.Ctl.mWinner;
                        // Scores are cloned because the controller's array may change later. The
                        // count-up has ended here, so the dialog's texts are final.
                        log.Rounds.Add(new Round(w, (int[])scoreAtRoundStart.Clone(), (int[])m.Ctl.mScore.Clone(),
                            m.DialogVal(8), Enumerable.Range(0, 8).Select(m.DialogVal).ToArray(),
                            m.BoardCount(w) == 9, m.DialogPow(7)));
                        scoreAtRoundStart = (int[])m.Ctl.mScore.Clone();
                    }
                    m.TapNode("GameCanvas/Dialog/Panel/OkBtn");
                }
            }
            else if (m.MatchPanelOpen && !AnimCtrl.IsPlaying)
            {
                log.PanelTitle = m.Ctl.mWinLose.mTitleTxt.Value;
                log.PanelValues = m.Ctl.mWinLose.mValueTxt.Select(t => t.Value).ToArray();
                log.FinalScore = (int[])m.Ctl.mScore.Clone();
                m.CloseMatchPanel();
                m.Game.RunUntil(() => m.Idle && !m.MatchPanelOpen);
                closed = true;
            }
            else m.Game.RunFrames(1);

            if (!m.DialogOpen) { dialogSeen = false; hurried = false; }

            // What happened since the last look.
            var ctl = m.Ctl;
            // The turn is added before the acts are worked out, so an act seen in the same pass
            // goes to the new turn. A count back at zero adds no turn but still updates lastTurn.
            if (ctl.mTurnCnt != lastTurn && ctl.mTurnCnt > 0)
                log.Turns.Add(new Turn(ctl.mRoundCnt, ctl.mPlayer, new()));
            lastTurn = ctl.mTurnCnt;
            var acts = log.Turns.Count > 0 ? log.Turns[^1].Acts : new();
            for (int p = 0; p < 2; p++)
            {
                int b = m.BoardCount(p);
                if (b > boards[p]) acts.Add((Act.Place, p));
                boards[p] = b;
            }
            var t = Numbers.pTrashCnt;
            // A new round's model: counts start again.
            if (!ReferenceEquals(t, model)) { model = t; boards = new[] { 0, 0 }; trash = (int[])t.Clone(); }
            // From 6,6 a take by player 0 gives 5,7, as the taker pays one and the other gains
            // one; a discard gives 5,6. Both players are compared with the old counts, so trash is
            // replaced only after the loop.
            for (int p = 0; p < 2; p++)
            {
                if (t[p] == trash[p] - 1 && t[1 - p] == trash[1 - p] + 1) acts.Add((Act.Take, p));
                else if (t[p] < trash[p] && t[1 - p] == trash[1 - p]) acts.Add((Act.Discard, p));
            }
            trash = (int[])t.Clone();
        }
        Assert.True(closed, $"the match did not reach its result panel: mode {m.Ctl.mMode[0]}/{m.Ctl.mMode[1]} player {m.Ctl.mPlayer} winner {m.Ctl.mWinner} round {m.Ctl.mRoundCnt} turn {m.Ctl.mTurnCnt} playing {AnimCtrl.IsPlaying} curr {Numbers.pCurrNum?.Number} putCurr {m.Ctl.mPutCurr.Count} putTrash {m.Ctl.mPutTrash.Count} trash {Numbers.pTrashCnt[0]},{Numbers.pTrashCnt[1]} dialog {m.DialogOpen} panel {m.MatchPanelOpen}");
        return log;
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    [InlineData(3, 14)]
    [InlineData(4, 15)]
    public void A_whole_match_at_each_level(int level, int seed)
    {
        var m = MatchRun.Start(seed);
        var log = PlayMatch(m, level, seed);

        // Three rounds, opened by player 1, player 2, player 1.
        Assert.Equal(Tavori.ROUND_MAX, log.Rounds.Count);
        // GroupBy keeps the order of the log, so the first turn in each group is the round's
        // opener.
        var openers = log.Turns.GroupBy(t => t.Round).Select(g => g.First().Player).ToArray();
        Assert.Equal(new[] { 0, 1, 0 }, openers);

        // Within a round the turn passes after a placement or a discard, never after a take.
        foreach (var round in log.Turns.GroupBy(t => t.Round))
        {
            var turns = round.ToList();
            for (int i = 0; i < turns.Count; i++)
            {
                var acts = turns[i].Acts;
                Assert.All(acts, a => Assert.Equal(turns[i].Player, a.player));
                Assert.Equal(1, acts.Count(a => a.act != Act.Take));
                // With exactly one act that is not a take, its index must be the last: for Take,
                // Place the count is 2 and the index 1.
                Assert.Equal(acts.Count - 1, acts.FindIndex(a => a.act != Act.Take));
                if (i + 1 < turns.Count) Assert.Equal(1 - turns[i].Player, turns[i + 1].Player);
            }
        }

        // The easiest opponent never takes a discard.
        if (level == 0) Assert.DoesNotContain(log.Turns.SelectMany(t => t.Acts), a => a.act == Act.Take && a.player == 1);

        // Only the winner scores, by the dialog's total; the total is the sum of the rows.
        foreach (var r in log.Rounds)
        {
            int total = int.Parse(r.Total);
            Assert.Equal(r.Before[1 - r.Winner], r.After[1 - r.Winner]);
            Assert.Equal(r.Before[r.Winner] + total, r.After[r.Winner]);
            Assert.Equal(r.RowVals.Sum(int.Parse), total);
            Assert.Equal(r.Full ? "Comp" : "NG", r.CompPow);
        }

        // The match panel shows both scores and who won; the level stays chosen.
        Assert.Equal(log.FinalScore[0].ToString(), log.PanelValues[0]);
        Assert.Equal(log.FinalScore[1].ToString(), log.PanelValues[1]);
        // The comparison is strict, so equal scores expect the losing title.
        Assert.Equal(log.FinalScore[0] > log.FinalScore[1] ? "YOU WIN!" : "YOU LOSE!", log.PanelTitle);
        Assert.Equal(level, m.Ctl.mTavoriLv);

        // The prefix "[Analytics] " is 12 characters long, which leaves the bare event name.
        var events = m.Game.Log.Where(l => l.StartsWith("[Analytics] ")).Select(l => l[12..]).ToList();
        Assert.Contains("tavori_lv_" + Tavori.TBL_LEVEL[level], events);
        Assert.Equal(new[] { "round_1", "round_2", "round_3" }, events.Where(e => e.StartsWith("round_")));
        // The suffix expected is the winner of the last round, which can differ from the player
        // with the higher match score.
        Assert.Equal(new[] { "winlose_" + log.Rounds[^1].Winner }, events.Where(e => e.StartsWith("winlose_")));
    }
}
