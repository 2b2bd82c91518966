using System.Globalization;
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Bingo.Match;

/// <summary>The opponent explained in a played match: what is recorded, the "Why?" overlay, the hint's line, the replay.</summary>
public class ExplainMatchTests
{
    private const string WhyBtn = MatchRun.P2 + "/WhyBtn";
    private const string Overlay = MatchRun.P2 + "/Why";
    private const string HintWhy = MatchRun.P1 + "/HintWhy";
    private const string ReplayBtn = "GameCanvas/Dialog/Panel/ReplayBtn";
    private const string Replay = "GameCanvas/Replay";

    private static OpponentExplain Explainer(MatchRun m) => m.Ctl.mExplain!;
    private static int Steps(MatchRun m) => m.Ctl.mOpponentLog.Turns.Sum(t => t.Steps.Count);

    /// <summary>"c:r.r" pairs by rating, highest first, ties in the order the cells were kept: how the trace writes a table.</summary>
    private static string Table(Decision d) =>
        string.Join(" ", d.Kept.Select((c, i) => (c, i)).OrderByDescending(e => d.Final[e.c]).ThenBy(e => e.i)
            .Select(e => string.Format(CultureInfo.InvariantCulture, "{0}:{1:0.0}", e.c, d.Final[e.c])));

    [Theory]
    [InlineData(0, 21)]
    [InlineData(1, 22)]
    [InlineData(2, 23)]
    [InlineData(3, 24)]
    [InlineData(4, 25)]
    public void Each_computer_step_is_recorded_as_the_table_and_the_trace_show_it(int level, int seed)
    {
        var m = MatchRun.Start(seed);
        m.ChooseLevel(level);
        int seen = 0, takes = 0, placed = 0, discarded = 0;
        for (int round = 0; round < 2; round++)
        {
            m.Game.RunUntil(() =>
            {
                if (m.AdShown) m.CloseAd();
                else if (m.PlayerTurn) m.PlayAdvised();
                else m.Game.RunFrames(1);
                if (Steps(m) > seen)
                {
                    seen = Steps(m);
                    var step = m.Ctl.mOpponentLog.Latest!.Last;
                    Check(m, step);
                    if (step.Act == OpponentStep.CHOICE.TAKE) takes++;
                    else if (step.Act == OpponentStep.CHOICE.PLACE) placed++;
                    else discarded++;
                }
                return m.DialogOpen;
            }, 80000);
            // The dialog's round is the recorded one; the next round starts with an empty record.
            Assert.All(m.Ctl.mOpponentLog.Turns, t => Assert.Equal(round + 1, t.Round));
            m.RunUntilDialogDone();
            m.ConfirmRound();
            m.Game.RunUntil(() => m.Ctl.mWinner < 0 && Numbers.pCurrNum != null);
            Assert.All(m.Ctl.mOpponentLog.Turns, t => Assert.Equal(round + 2, t.Round));
            seen = Steps(m);
        }
        Assert.True(placed >= 7, $"placements seen: {placed}");
        // The seeds are such that the computer takes a discard at levels 1, 3 and 4; EASY never does.
        if (level == 0) Assert.Equal(0, takes);
        if (level is 1 or 3 or 4) Assert.True(takes > 0, $"takes seen: {takes}");
    }

    /// <summary>A step just recorded, in the frame the computer acted: its record against the table and the debug trace.</summary>
    private static void Check(MatchRun m, OpponentStep step)
    {
        var turn = m.Ctl.mOpponentLog.Latest!;
        Assert.Equal(m.Ctl.mTurnCnt, turn.Turn);
        Assert.Equal(1, m.Ctl.mPlayer);
        Assert.Equal(m.Ctl.mTavoriLv, step.Level);
        var board = Face.Of(Numbers.pNums[1]);
        switch (step.Act)
        {
            case OpponentStep.CHOICE.PLACE:
                Assert.Equal(step.Hand, board[step.Cell]);
                Assert.Null(step.Board[step.Cell]);
                board[step.Cell] = null;
                Assert.Equal(step.Curr!.Cell, step.Cell);
                break;
            case OpponentStep.CHOICE.TAKE:
                Assert.Equal(step.Allowance - 1, Numbers.pTrashCnt[1]);
                Assert.NotNull(step.PileDecision);
                Assert.True(step.PileDecision!.RateVal > (step.Curr?.RateVal ?? 0));
                Assert.Equal(step.Pile, Face.Of(m.Ctl.mTrashNum!));
                break;
            case OpponentStep.CHOICE.DISCARD:
                Assert.Equal(step.Allowance - 1, Numbers.pTrashCnt[1]);
                Assert.Equal(0, step.Curr?.Answer ?? 0);
                break;
            case OpponentStep.CHOICE.LOSE:
                Assert.Equal(0, m.Ctl.mWinner);
                break;
        }
        Assert.Equal(board, step.Board);
        // The hand is the tile the controller held (a placed one has left it); a taken one was the turn's take.
        if (step.Act != OpponentStep.CHOICE.PLACE) Assert.Equal(step.Hand, Face.Of(Numbers.pCurrNum!));
        Assert.Equal(m.Ctl.mOpponentLog.Turns[^1].Steps.Count > 1, step.HandTaken);

        // The last decision weighed left the trace the debug text shows; its final table is the record's.
        string text = GameCtrl.DebugText;
        if ((step.PileDecision ?? step.Curr) is { Cands.Count: > 0 } last)
        {
            var dict = text.Split('\n').Last(l => l.StartsWith("CUT:") || l.StartsWith("RAND:") || l.StartsWith("NUM: ") || l.StartsWith("COL: "));
            Assert.Equal(Table(last), dict[(dict.IndexOf(':') + 1)..].TrimStart());
        }
        if (step.Act == OpponentStep.CHOICE.TAKE) Assert.Contains("\nTrash Ind:", text);
        else if (step.Curr == null) Assert.EndsWith("\nToTrash", text);
        else Assert.EndsWith("\nCurr Ind:" + step.Curr.Answer + " rateVal:" + step.Curr.RateVal.ToString(CultureInfo.InvariantCulture), text);
    }

    /// <summary>Plays until the computer has moved and player 1's turn rests.</summary>
    private static void UntilComputerMoved(MatchRun m, int turns = 1)
    {
        int start = m.Ctl.mOpponentLog.Turns.Count;
        m.Game.RunUntil(() =>
        {
            if (m.PlayerTurn)
            {
                if (m.Ctl.mOpponentLog.Turns.Count >= start + turns) return true;
                m.PlayAdvised();
            }
            else m.Game.RunFrames(1);
            return false;
        }, 20000);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void Why_opens_on_the_opponents_board_and_closes_on_the_next_move_or_again(string language)
    {
        bool ja = language == "ja";
        var m = MatchRun.Start(4, language: language);
        var why = m.Game.Path(WhyBtn).Require<Button>();
        Assert.Equal(ja ? "なぜ？" : "WHY?", m.Game.Path(WhyBtn + "/Label").Require<Text>().Value);
        m.ChooseLevel(3);
        // Player 1 opens round 1: nothing to explain yet.
        Assert.False(why.Interactable);
        m.TapNode(WhyBtn);
        Assert.False(m.Game.Path(Overlay).ActiveSelf);

        UntilComputerMoved(m);
        Assert.True(why.Interactable);
        m.TapNode(WhyBtn);
        var overlay = m.Game.Path(Overlay);
        Assert.True(overlay.ActiveSelf);
        var turn = m.Ctl.mOpponentLog.Latest!;
        Assert.Same(turn, Explainer(m).Shown);
        Assert.Equal(string.Join("\n", Explain.Turn(turn, ja)), m.Game.Path(Overlay + "/Info/Lines").Require<Text>().Value);
        Assert.Equal(Tavori.TBL_LEVEL[3], m.Game.Path(Overlay + "/Info/Level").Require<Text>().Value);
        // Each cell shows what the record gives it; the placed tile's cell is framed.
        var marks = Explain.Marks(turn.Last);
        for (int k = 0; k < 9; k++)
        {
            var cell = m.Game.Path($"{Overlay}/Cells/Cell{k}");
            Assert.Equal(marks[k].Text.Length > 0, cell.Find("Badge")!.ActiveSelf);
            Assert.Equal(marks[k].Text, cell.Find("Badge")!.Find("Text")!.Require<Text>().Value);
            Assert.Equal(marks[k].Chosen, cell.Find("Mark")!.ActiveSelf);
        }

        // The button again closes it; a tap on the words does too.
        m.TapNode(WhyBtn);
        Assert.False(overlay.ActiveSelf);
        m.TapNode(WhyBtn);
        Assert.True(overlay.ActiveSelf);
        m.TapNode(Overlay + "/Info");
        Assert.False(overlay.ActiveSelf);

        // The next move closes it.
        m.TapNode(WhyBtn);
        Assert.True(overlay.ActiveSelf);
        m.PlayAdvised();
        Assert.False(overlay.ActiveSelf);
        // While the computer moves and the tiles fly, "Why?" is refused.
        Assert.False(why.Interactable);
        m.Game.RunUntil(() => AnimCtrl.IsPlaying && m.Ctl.mPlayer == 1);
        Explainer(m).OnWhy();
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void Why_is_refused_under_a_confirmation_panel_and_while_the_hint_plays()
    {
        var m = MatchRun.Start(6);
        m.ChooseLevel(2);
        UntilComputerMoved(m);
        var ex = Explainer(m);

        m.TapNode("GameCanvas/TopBar/QuitBtn");
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Assert.True(m.Ctl.mYesNo.Node.ActiveSelf);
        ex.OnWhy();
        Assert.False(ex.OverlayOpen);
        Assert.False(m.Game.Path(WhyBtn).Require<Button>().Interactable);
        m.TapNode("GameCanvas/YesNo/Panel/No");
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying && !m.Ctl.mYesNo.Node.ActiveSelf);

        // An open overlay goes when a panel covers the table.
        ex.OnWhy();
        Assert.True(ex.OverlayOpen);
        m.TapNode("GameCanvas/TopBar/NewGameBtn");
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Assert.False(ex.OverlayOpen);
        m.TapNode("GameCanvas/YesNo/Panel/No");
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying && !m.Ctl.mYesNo.Node.ActiveSelf);

        // The hint holds every button for its two seconds, "Why?" too.
        m.TapNode("GameCanvas/BottomBar/HintBtn");
        Assert.True(AnimCtrl.IsPlaying);
        m.TapNode(WhyBtn);
        Assert.False(ex.OverlayOpen);
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        m.TapNode(WhyBtn);
        Assert.True(ex.OverlayOpen);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void The_hint_says_why_until_the_next_move(string language)
    {
        bool ja = language == "ja";
        var m = MatchRun.Start(8, language: language);
        m.ChooseLevel(4);
        var panel = m.Game.Path(HintWhy);
        Assert.False(panel.ActiveSelf);
        for (int turn = 0; turn < 4; turn++)
        {
            m.Game.RunUntil(() => m.PlayerTurn, 20000);
            m.TapNode("GameCanvas/BottomBar/HintBtn");
            Assert.True(panel.ActiveSelf);
            // The words are those of the hint's own decisions, at level 2 whatever the level.
            var note = Rules.ExplainTests.HintFor(Numbers.pCurrNum!, m.Ctl.mTrashNum, m.Ctl.mPutTrash.Count > 0);
            Assert.Equal(Explain.Hint(note, ja), m.Game.Path(HintWhy + "/Text").Require<Text>().Value);
            // It outlasts the hint's picture.
            m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
            Assert.True(panel.ActiveSelf);
            m.PlayAdvised();
            Assert.False(panel.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void The_round_dialog_steps_through_the_opponents_moves(string language)
    {
        bool ja = language == "ja";
        var m = MatchRun.Start(11, language: language);
        m.ChooseLevel(2);
        m.PlayRoundAsAdvised();
        var turns = m.Ctl.mOpponentLog.Turns;
        Assert.True(turns.Count >= 4);
        var rows = Enumerable.Range(0, 9).Select(r => (m.DialogPow(r), m.DialogVal(r))).ToList();
        string title = m.Ctl.mDialog.mTitleTxt.Value;

        Assert.Equal(ja ? "相手の手" : "REPLAY", m.Game.Path(ReplayBtn + "/Label").Require<Text>().Value);
        m.TapNode(ReplayBtn);
        var replay = m.Game.Path(Replay);
        Assert.True(replay.ActiveSelf);
        var prev = m.Game.Path(Replay + "/Panel/PrevBtn").Require<Button>();
        var next = m.Game.Path(Replay + "/Panel/NextBtn").Require<Button>();
        for (int i = 0; i < turns.Count; i++)
        {
            Assert.Equal(i, Explainer(m).ReplayAt);
            Assert.Equal(ja ? $"ROUND 1　{turns.Count}手中{i + 1}手目" : $"ROUND 1 · MOVE {i + 1} / {turns.Count}",
                m.Game.Path(Replay + "/Panel/Count").Require<Text>().Value);
            Assert.Equal(string.Join("\n", Explain.Turn(turns[i], ja)), m.Game.Path(Replay + "/Panel/Lines").Require<Text>().Value);
            // The board as the move left it: the tiles before it and the one it placed.
            var after = turns[i].BoardAfter;
            for (int k = 0; k < 9; k++)
                Assert.Equal(after[k] != null, m.Game.Path($"{Replay}/Panel/Board/Cell{k}/Tile").ActiveSelf);
            Assert.Equal(i > 0, prev.Interactable);
            Assert.Equal(i < turns.Count - 1, next.Interactable);
            if (i < turns.Count - 1) m.TapNode(Replay + "/Panel/NextBtn");
        }
        // Past the last move nothing changes; back one, then back to the dialog as it was.
        m.TapNode(Replay + "/Panel/NextBtn");
        Assert.Equal(turns.Count - 1, Explainer(m).ReplayAt);
        m.TapNode(Replay + "/Panel/PrevBtn");
        Assert.Equal(turns.Count - 2, Explainer(m).ReplayAt);
        m.TapNode(Replay + "/Panel/BackBtn");
        Assert.False(replay.ActiveSelf);
        Assert.True(m.DialogOpen);
        Assert.Equal(title, m.Ctl.mDialog.mTitleTxt.Value);
        Assert.Equal(rows, Enumerable.Range(0, 9).Select(r => (m.DialogPow(r), m.DialogVal(r))).ToList());

        // OK goes on to round 2 as before; that round starts a record of its own.
        m.ConfirmRound();
        m.Game.RunUntil(() => m.Ctl.mWinner < 0 && Numbers.pCurrNum != null);
        Assert.All(m.Ctl.mOpponentLog.Turns, t => Assert.Equal(2, t.Round));
        Assert.False(replay.ActiveSelf);
    }

    private static void Key(MatchRun m, Key key)
    {
        m.Game.Host.Keyboard.Feed(key);
        m.Game.RunFrames(1);
    }

    [Fact]
    public void Y_toggles_the_overlay_through_the_same_checks_as_the_button()
    {
        var m = MatchRun.Start(4);
        m.ChooseLevel(3);
        var ex = Explainer(m);
        Key(m, Engine.Key.Y);
        Assert.False(ex.OverlayOpen);

        UntilComputerMoved(m);
        Key(m, Engine.Key.Y);
        Assert.True(ex.OverlayOpen);
        Key(m, Engine.Key.Y);
        Assert.False(ex.OverlayOpen);

        Key(m, Engine.Key.Y);
        Assert.True(ex.OverlayOpen);

        // While the hint's two seconds run, Y is refused as a click is, closing included.
        m.TapNode("GameCanvas/BottomBar/HintBtn");
        Assert.True(AnimCtrl.IsPlaying);
        Key(m, Engine.Key.Y);
        Assert.True(ex.OverlayOpen);
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Key(m, Engine.Key.Y);
        Assert.False(ex.OverlayOpen);

        // While the tiles fly, Y opens nothing.
        m.PlayAdvised();
        m.Game.RunUntil(() => AnimCtrl.IsPlaying && m.Ctl.mPlayer == 1);
        Key(m, Engine.Key.Y);
        Assert.False(ex.OverlayOpen);

        // An open confirmation panel takes the keys first: Y does not reach the table under its shade, whatever
        // the panel does with it (last, as it may answer the question).
        UntilComputerMoved(m);
        m.TapNode("GameCanvas/TopBar/QuitBtn");
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        Assert.True(m.Ctl.mYesNo.Node.ActiveSelf);
        Key(m, Engine.Key.Y);
        Assert.False(ex.OverlayOpen);
    }

    [Fact]
    public void The_replay_answers_the_arrows_and_escape()
    {
        var m = MatchRun.Start(11);
        m.ChooseLevel(1);
        m.PlayRoundAsAdvised();
        var ex = Explainer(m);
        int n = m.Ctl.mOpponentLog.Turns.Count;
        // The arrows mean nothing to the dialog's table behind.
        Key(m, Engine.Key.Right);
        Assert.False(ex.ReplayOpen);

        m.TapNode(ReplayBtn);
        Assert.Equal(0, ex.ReplayAt);
        Key(m, Engine.Key.Left);
        Assert.Equal(0, ex.ReplayAt);
        for (int i = 1; i < n + 2; i++) Key(m, Engine.Key.Right);
        Assert.Equal(n - 1, ex.ReplayAt);
        Key(m, Engine.Key.Left);
        Assert.Equal(n - 2, ex.ReplayAt);
        Assert.Equal(string.Join("\n", Explain.Turn(m.Ctl.mOpponentLog.Turns[n - 2], false)),
            m.Game.Path(Replay + "/Panel/Lines").Require<Text>().Value);
        Key(m, Engine.Key.Escape);
        Assert.False(ex.ReplayOpen);
        Assert.True(m.DialogOpen);
        // Y on the dialog explains nothing: the round is decided.
        Key(m, Engine.Key.Y);
        Assert.False(ex.OverlayOpen);
    }

    [Fact]
    public void A_language_chosen_in_the_settings_relabels_the_controls_and_says_again_what_is_open()
    {
        var m = MatchRun.Start(4);
        m.ChooseLevel(3);
        UntilComputerMoved(m);
        var ex = Explainer(m);
        ex.OnWhy();
        m.TapNode("GameCanvas/BottomBar/HintBtn");
        m.Game.RunUntil(() => !AnimCtrl.IsPlaying);
        var turn = m.Ctl.mOpponentLog.Latest!;
        string hintEn = m.Game.Path(HintWhy + "/Text").Require<Text>().Value;
        try
        {
            GameSettings.SetLanguage("ja");
            m.Game.RunFrames(1);
            Assert.Equal("なぜ？", m.Game.Path(WhyBtn + "/Label").Require<Text>().Value);
            Assert.Equal("相手の手", m.Game.Path(ReplayBtn + "/Label").Require<Text>().Value);
            Assert.Equal(string.Join("\n", Explain.Turn(turn, ja: true)), m.Game.Path(Overlay + "/Info/Lines").Require<Text>().Value);
            string hintJa = m.Game.Path(HintWhy + "/Text").Require<Text>().Value;
            Assert.NotEqual(hintEn, hintJa);
            Assert.Matches("ましょう|ヒントなし", hintJa);
        }
        finally
        {
            GameSettings.SetLanguage("en");
        }
        Assert.Equal("WHY?", m.Game.Path(WhyBtn + "/Label").Require<Text>().Value);
        Assert.Equal(hintEn, m.Game.Path(HintWhy + "/Text").Require<Text>().Value);
    }
}
