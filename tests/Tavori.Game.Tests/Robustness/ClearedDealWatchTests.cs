using Tavori.Engine;
using Tavori.Game.Tests.Solitaire;
using Xunit.Abstractions;

namespace Tavori.Game.Tests.Robustness;

/// <summary>
/// The random runs rarely get many cards home, so the table checks also watch whole cleared deals frame by
/// frame: the solver's moves by tap and drag, an undo and its redo now and then, the automatic completion
/// and the result panel, with stray clicks on the empty felt between moves.
/// </summary>
public class ClearedDealWatchTests(ITestOutputHelper output)
{
    /// <summary>Runs a check at the end of every frame (it is the last component to update).</summary>
    private sealed class FrameWatch : Component
    {
        public Action<string>? Check;
        public long Frames;
        protected override void Update(float dt) => Check?.Invoke($"frame {++Frames}");
        public override float WakeIn => 0;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_cleared_deal_keeps_the_table_sound_in_every_frame(int seed)
    {
        var t = FreeCellTable.Start(seed);
        var fc = t.Fc;
        var watch = new FreeCellWatch(t.Game.Host);
        var frames = new Node(t.Game.Host, "Watch").Add<FrameWatch>();
        frames.Check = watch.Check;
        var plan = Solver.Solve(fc.mCardTree.Select(l => (IReadOnlyList<int>)l).ToList());
        Assert.NotNull(plan);
        var rnd = new Random(seed);
        // A point of bare felt below the columns (a long column may cover the first choices).
        System.Numerics.Vector2? Felt()
        {
            foreach (int c in new[] { 3, 4, 2, 5, 1, 6, 0, 7 })
            {
                var p = t.Game.ScreenPointOf(t.Column(c)) + new System.Numerics.Vector2(0, t.Game.Host.ScreenSize.Y * 0.4f);
                if (t.Game.Host.Pointer.HitTest(p) is null) return p;
            }
            return null;
        }

        int step = 0;
        foreach (var m in plan)
        {
            if (fc.mCompleteBtn.Node.ActiveSelf) break;
            var card = fc.mAllNums[m.Card / 100 * 13 + m.Card % 100 - 1];
            for (int redo = rnd.Next(5) == 0 ? 2 : 1; redo > 0; redo--)
            {
                switch (m.To)
                {
                    case Solver.Dest.ToHome: t.Game.Tap(t.GripOf(card)); break;
                    case Solver.Dest.ToColumn: t.Game.Drag(t.GripOf(card), t.ScreenOfWorld(t.AnchorOf(t.Column(m.Index), 0))); break;
                    case Solver.Dest.ToFree: t.Game.Drag(t.GripOf(card), t.ScreenOfWorld(t.AnchorOf(t.FreeSlot(m.Index), 1))); break;
                }
                t.Settle();
                // Now and then the move is taken back and made again.
                if (redo == 2) { t.TapButton("UndoButton"); t.Settle(); }
            }
            if (rnd.Next(3) == 0 && Felt() is { } felt)
            {
                int moves = fc.mMoveCount;
                t.Game.Tap(felt);
                t.Settle();
                Assert.Equal(moves, fc.mMoveCount);
            }
            step++;
        }
        if (!fc.mGameOver) t.TapButton("CompleteButton");
        t.Game.RunUntil(() => fc.mGameOver && fc.mFreeCellWin.Node.ActiveSelf && !AnimCtrl.IsPlaying, 3000);

        Assert.All(fc.mAllNums, n => Assert.Equal(FreeCell.AREA_HOME, n.Area));
        Assert.Equal(52, watch.HomeCards);
        Assert.Equal(watch.Moves + watch.Undos, fc.mMoveCount);
        Assert.Empty(t.Game.Host.Services.Log.Errors);
        output.WriteLine($"seed {seed}: {step} planned moves, {watch.Moves} moves and {watch.Undos} undos seen, "
            + $"{frames.Frames} frames checked, all 52 cards home");
    }
}
