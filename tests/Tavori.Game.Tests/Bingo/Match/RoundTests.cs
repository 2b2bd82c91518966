using Tavori.Engine;
using Tavori.Engine.Rendering;

namespace Tavori.Game.Tests.Bingo.Match;

/// <summary>Rounds with a scripted deal: how a round is decided, the slot, the points and the coins.</summary>
public class RoundTests
{
    // Player 1 gets 1 to 9 in turn (placed in cell order), the computer 10s and 11s between them.
    internal static string Deal(string p1Colours)
    {
        var c = p1Colours.Split(' ');
        var p2 = new[] { "10/0", "10/1", "10/2", "10/3", "11/0", "11/1", "11/2", "11/3" };
        var tiles = new List<string>();
        for (int i = 0; i < 9; i++)
        {
            tiles.Add($"{i + 1}/{c[i]}");
            if (i < p2.Length) tiles.Add(p2[i]);
        }
        return string.Join(' ', tiles);
    }

    /// <summary>Player 1 fills the board in cell order; returns whether the slot was ever shown and whether coins flew.</summary>
    private static (bool slot, bool coins) FillBoardInOrder(MatchRun m, Action? everyFrame = null)
    {
        bool slot = false, coins = false;
        int next = 0;
        m.Game.RunUntil(() =>
        {
            everyFrame?.Invoke();
            slot |= m.Game.Path($"{MatchRun.P1}/Board/Slot").ActiveSelf;
            coins |= m.Ctl.mCoinPart.Node.ActiveSelf;
            if (m.DialogOpen) return true;
            if (m.AdShown) m.CloseAd();
            else if (m.PlayerTurn)
            {
                Assert.Contains(next, m.Ctl.mPutCurr);
                m.TapCell(next++);
            }
            return false;
        }, 60000);
        m.RunUntilDialogDone();
        return (slot, coins);
    }

    [Fact]
    public void A_full_board_without_a_line_goes_to_the_dialog_without_the_slot()
    {
        var m = MatchRun.Start(deal: Deal("0 1 2 2 3 0 1 0 3"));
        m.ChooseLevel(2);
        var (slot, coins) = FillBoardInOrder(m);

        Assert.False(slot);
        Assert.False(coins);
        Assert.Equal(0, m.Ctl.mWinner);
        Assert.Equal(0, m.Ctl.mMultiCnt[0]);
        Assert.Equal(new[] { "0", "0", "0", "0", "0", "0", "600", "3000", "3600" }, Enumerable.Range(0, 9).Select(m.DialogVal));
        Assert.Equal(new[] { "x6", "Comp", "TOTAL" }, new[] { m.DialogPow(6), m.DialogPow(7), m.DialogPow(8) });
        Assert.Equal(new[] { 3600, 0 }, m.Ctl.mScore);
        Assert.Equal("3600", m.Ctl.mScoreText[0].Value);
        Assert.Equal("0", m.Ctl.mScoreText[1].Value);
        Assert.Equal("PLAYER 1", m.Ctl.mDialog.mPlayerTxt.Value);
        Assert.Equal("ROUND 1", m.Ctl.mDialog.mTitleTxt.Value);
    }

    // The top row is one colour (line 1), nothing else is a line; every reel shows the same icon.
    [Theory]
    [InlineData(0, false, 5000, 600, 9200)]
    [InlineData(1, true, 10000, 1500, 15100)]
    [InlineData(2, true, 20000, 3000, 26600)]
    public void A_bingo_line_spins_the_slot_and_scores_its_icons(int icon, bool coinsExpected, int tripleVal, int iconsVal, int total)
    {
        var m = MatchRun.Start(deal: Deal("0 0 0 1 2 3 2 3 1"), slotIcon: icon);
        m.ChooseLevel(2);
        string spinMessage = "";
        var marker = m.Ctl.mMultiObj[0][1];
        bool pulsed = false;
        m.Game.Host.StartRoutine(Watch());
        IEnumerator<object?> Watch()
        {
            while (true)
            {
                if (m.Game.Path($"{MatchRun.P1}/Board/Slot").ActiveSelf) spinMessage = m.Ctl.mMsgText[0].Value;
                pulsed |= marker.LocalScale.X != 1;
                yield return null;
            }
        }
        var (slot, coins) = FillBoardInOrder(m);

        Assert.True(slot);
        Assert.Equal("LUCKY SPIN!", spinMessage);
        Assert.Equal(coinsExpected, coins);
        Assert.True(pulsed, "the line of equal icons pulses");
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, 8).Where(b => m.Ctl.mMultiObj[0][b].ActiveSelf));
        Assert.All(m.Ctl.mSlotReels[0], r => Assert.Equal(icon, r.Number));

        int tripleRow = 2 - icon, iconRow = 5 - icon;
        Assert.Equal(tripleVal.ToString(), m.DialogVal(tripleRow));
        Assert.Equal("x3", m.DialogPow(iconRow));
        Assert.Equal(iconsVal.ToString(), m.DialogVal(iconRow));
        Assert.Equal(total.ToString(), m.DialogVal(8));
        Assert.Equal(total, m.Ctl.mScore[0]);
        // The board is back once the dialog is up.
        Assert.False(m.Game.Path($"{MatchRun.P1}/Board/Slot").ActiveSelf);
        Assert.True(m.Ctl.pNumBase[0].ActiveSelf);
    }

    // The coins burst 200 layout units above the winner's board whatever the window's shape: 9:16, taller,
    // wider, and the reference size.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    [InlineData(1000, 1000)]
    [InlineData(1080, 1920)]
    public void Coins_burst_the_same_layout_distance_above_the_board_at_every_window_shape(int width, int height)
    {
        var m = MatchRun.Start(deal: Deal("0 0 0 1 2 3 2 3 1"), slotIcon: 1, width: width, height: height);
        m.ChooseLevel(2);
        System.Numerics.Vector3? burst = null;
        FillBoardInOrder(m, () =>
        {
            if (burst is null && m.Ctl.mCoinPart.Node.ActiveSelf) burst = m.Ctl.mCoinPart.Node.Position;
        });

        Assert.NotNull(burst);
        var board = m.Ctl.pNumBase[0].Position;
        float layoutUnit = m.Game.Path("GameCanvas").WorldScale.Y;
        Assert.Equal(board.X, burst.Value.X, 3);
        Assert.Equal(200f, (burst.Value.Y - board.Y) / layoutUnit, 2);
    }

    // Every frame of a whole spin drawn as the window draws it: what each icon shows through its reel's clip
    // lies inside that cell (the cell button's rectangle; the scissor rounds to whole pixels).
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Reel_icons_draw_only_inside_their_cells_in_every_frame_of_the_spin(int width, int height)
    {
        var m = MatchRun.Start(deal: Deal("0 0 0 1 2 3 2 3 1"), width: width, height: height);
        m.ChooseLevel(2);
        var slot = m.Game.Path($"{MatchRun.P1}/Board/Slot");
        var cellOf = new Dictionary<Node, int>();
        for (int k = 0; k < 9; k++)
            foreach (var icon in new[] { "Center", "Down", "Up" }) cellOf[slot.Find($"Reel{k}/Real/{icon}")!] = k;
        var renderer = new SceneRenderer();
        var rec = new RecordingBackend();
        int frames = 0, shown = 0, cut = 0;
        var outside = new List<string>();

        FillBoardInOrder(m, () =>
        {
            if (!slot.ActiveInHierarchy) return;
            frames++;
            renderer.Draw(m.Game.Host, rec);
            foreach (var q in rec.Quads)
            {
                if (!cellOf.TryGetValue(q.Node, out int k)) continue;
                var cell = CellOnScreen(m, k);
                float l = q.X, t = q.Y, r = q.X + q.W, b = q.Y + q.H;
                if (q.Clip is { } c) { l = Math.Max(l, c.X); t = Math.Max(t, c.Y); r = Math.Min(r, c.Right); b = Math.Min(b, c.Bottom); }
                if (r <= l || b <= t) continue;
                shown++;
                if (r - l < q.W - 0.5f || b - t < q.H - 0.5f) cut++;
                const float round = 0.5f;
                if (l < cell.l - round || t < cell.t - round || r > cell.r + round || b > cell.b + round)
                    outside.Add($"frame {frames} reel {k} {q.Node.Name}: ({l:0.#}, {t:0.#})-({r:0.#}, {b:0.#}) outside cell ({cell.l:0.#}, {cell.t:0.#})-({cell.r:0.#}, {cell.b:0.#})");
            }
        });

        Assert.True(frames > 600, $"the slot was shown for {frames} frames");
        Assert.Empty(outside.Take(5));
        // The strip runs through the window: icons enter and leave it cut by the cell's edges.
        Assert.True(cut > frames, $"{cut} cut icons in {frames} frames");
        Assert.True(shown > 9 * frames, $"{shown} icons shown in {frames} frames");
    }

    private static (float l, float t, float r, float b) CellOnScreen(MatchRun m, int k)
    {
        var rect = m.Cell(0, k).WorldRect;
        var cam = m.Game.Host.Camera;
        var topLeft = cam.WorldToScreen(new System.Numerics.Vector2(rect.X, rect.Y + rect.H));
        float ppu = cam.PixelsPerUnit;
        return (topLeft.X, topLeft.Y, topLeft.X + rect.W * ppu, topLeft.Y + rect.H * ppu);
    }

    [Fact]
    public void A_tile_with_no_legal_cell_and_nothing_to_take_is_discarded_without_input()
    {
        // 13 goes on cell 0; then a 5 has no cell after it.
        var m = MatchRun.Start(deal: "13/0 7/0 5/0");
        m.ChooseLevel(2);
        m.TapCell(0);
        m.Game.RunUntil(() => m.Ctl.mPlayer == 0 && m.Ctl.mTurnCnt == 3 && Numbers.pCurrNum != null);
        m.Game.RunUntil(() => m.Ctl.mPlayer == 1);

        Assert.Equal(1, m.PileCount(0));
        Assert.Equal(5, m.Pile(0).GetChild(0).Require<Num>().Number);
        Assert.Equal(5, Numbers.pTrashCnt[0]);
        Assert.Equal("5", m.Ctl.mTrashText[0].Value);
        Assert.Equal(4, m.Ctl.mTurnCnt);
    }

    // 13 goes on cell 0; then a 5 has no cell: the rules discard it, with a notice beside player 1's pile
    // from the frame its discard count drops (the discard starts) to the frame the next turn starts, one
    // second later, when the tile lies on the pile.
    [Theory]
    [InlineData("en", "No place for 5 — discarded")]
    [InlineData("ja", "5 は置けないので捨てました")]
    public void A_tile_discarded_for_want_of_a_place_says_so_beside_the_pile_while_it_goes(string language, string text)
    {
        var m = MatchRun.Start(deal: "13/0 7/0 5/0", language: language);
        m.ChooseLevel(2);
        m.TapCell(0);
        var notice = m.Game.Path($"{MatchRun.P1}/Side/DiscardNotice");
        var seen = new List<(bool shown, int left, int turn, int pile)>();
        m.Game.RunUntil(() =>
        {
            seen.Add((notice.ActiveInHierarchy, Numbers.pTrashCnt[0], m.Ctl.mTurnCnt, m.PileCount(0)));
            return m.Ctl.mTurnCnt == 5;
        });

        Assert.Equal(text, notice.Require<Text>().Value);
        int first = seen.FindIndex(s => s.shown), last = seen.FindLastIndex(s => s.shown);
        Assert.True(first > 0, "no notice");
        Assert.All(seen.Skip(first).Take(last - first + 1), s => Assert.True(s.shown));
        Assert.Equal((6, 5), (seen[first - 1].left, seen[first].left));
        Assert.Equal((3, 4), (seen[last].turn, seen[last + 1].turn));
        Assert.Equal(1, seen[last].pile);
        Assert.True(last - first + 1 is >= 60 and <= 62, $"shown {last - first + 1} frames");
        Assert.False(m.Game.Path($"{MatchRun.P2}/Side/DiscardNotice").ActiveSelf);
    }

    // The same seeded round twice, with and without the notices: every frame's modes, turn, lock and counts,
    // and every log line (the events among them), are the same.
    [Fact]
    public void The_discard_notice_changes_no_timing_and_no_event()
    {
        static List<string> Trace(bool notices)
        {
            var m = MatchRun.Start(seed: 5, deal: "13/0 7/0 5/0");
            // The start-up check's answer comes from a worker: let it land before the trace begins.
            Shell.ShellFixture.JoinAnalytics();
            m.Game.RunFrames(1);
            if (!notices) m.Ctl.mDiscardNotice = [];
            m.ChooseLevel(2);
            m.TapCell(0);
            var trace = new List<string>();
            int shown = 0;
            m.Game.RunUntil(() =>
            {
                var c = m.Ctl;
                trace.Add($"{c.mMode[0]} {c.mMode[1]} {AnimCtrl.IsPlaying} {c.mPlayer} {c.mTurnCnt} {Numbers.pTrashCnt[0]} {Numbers.pTrashCnt[1]} "
                    + $"{m.PileCount(0)} {m.PileCount(1)} {Numbers.pCurrNum?.Node.Position}");
                if (m.Game.Path($"{MatchRun.P1}/Side/DiscardNotice").ActiveSelf) shown++;
                if (m.DialogOpen) return true;
                if (m.PlayerTurn) m.PlayAdvised();
                return false;
            }, 60000);
            Assert.Equal(notices, shown > 0);
            return [.. trace, .. m.Game.Log];
        }

        var with = Trace(notices: true);
        var without = Trace(notices: false);
        Assert.Equal(without.Count, with.Count);
        int differs = Enumerable.Range(0, with.Count).FirstOrDefault(i => with[i] != without[i], -1);
        Assert.True(differs < 0, differs < 0 ? "" : $"line {differs}: {with[differs]} / {without[differs]}");
    }

    [Fact]
    public void Discarding_with_none_left_loses_the_round_without_the_slot()
    {
        // At EASY the computer never takes, so player 1's six discards are gone after six turns.
        var m = MatchRun.Start(seed: 3);
        m.ChooseLevel(0);
        bool slot = false;
        string labelBefore = "";
        m.Game.RunUntil(() =>
        {
            slot |= m.Game.Path($"{MatchRun.P2}/Board/Slot").ActiveSelf;
            if (m.DialogOpen) return true;
            if (m.PlayerTurn)
            {
                labelBefore = m.Ctl.mTrashText[0].Value;
                m.TapDiscardButton();
            }
            return false;
        }, 60000);
        m.RunUntilDialogDone();

        Assert.Equal("0", labelBefore);
        Assert.Equal("0", m.Ctl.mTrashText[0].Value);
        Assert.Equal(6, m.PileCount(0));
        Assert.False(slot);
        Assert.Equal(1, m.Ctl.mWinner);
        Assert.Equal("WIN", m.Ctl.mStatusText[1].Value);
        Assert.Equal("LOSE", m.Ctl.mStatusText[0].Value);
        int left = Numbers.pTrashCnt[1];
        Assert.Equal(new[] { "NG", "1000" }, new[] { m.DialogPow(7), m.DialogVal(7) });
        Assert.Equal((100 * left + 1000).ToString(), m.DialogVal(8));
        Assert.Equal(new[] { 0, 100 * left + 1000 }, m.Ctl.mScore);
        for (int r = 0; r <= 5; r++) Assert.Equal("0", m.DialogVal(r));
    }
}
