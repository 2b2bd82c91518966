using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// Tells, off the frame loop, whether positions of the table can still be won. <see cref="Check"/> hands a
/// position (with the way back through its undo records) to a worker and returns at once; the verdicts come
/// back through the frame loop's queue. A newer check cancels an older one; what the older had found stays
/// known. Verdicts are kept per position, so a position seen before (after an undo, on a replay, along a
/// solution) is known at once. When the position cannot be won the worker goes on back through the undo
/// records until it finds one that can, so the table can say how far back the last winnable position lies.
/// Everything but the search runs on the frame loop's thread; the worker touches nothing of the scene.
/// </summary>
public sealed class WinnableCheck
{
    /// <summary>Positions one verdict may store; past it the verdict is unknown.</summary>
    public const int POSITIONS = 1_000_000;

    /// <summary>A position's verdict and, when it can be won, the moves that win it from there.</summary>
    public sealed record Known(SolverVerdict Verdict, IReadOnlyList<FreeCellMove> Moves);

    /// <summary>One undo record as plain data: the cards it moved, deepest first, and the slot they left.</summary>
    public readonly record struct Step(int[] Cards, int Area, int Slot);

    private readonly MainThreadQueue mMain;
    private Dictionary<string, Known> mKnown = new();
    private CancellationTokenSource? mCancel;
    private Task mLast = Task.CompletedTask;
    private int mRunning;
    private bool mClosed;

    /// <summary>Called on the frame loop's thread each time verdicts arrive.</summary>
    public event Action? Arrived;

    public WinnableCheck(MainThreadQueue main) => mMain = main;

    /// <summary>A search is under way or its answer has not reached the frame loop yet.</summary>
    public bool Busy => Volatile.Read(ref mRunning) > 0;

    /// <summary>The task of the newest check (for tests that must wait for it).</summary>
    internal Task Pending => mLast;

    /// <summary>What is known of a position (by <see cref="FreeCellPosition.ToString"/>), or null.</summary>
    public Known? Of(string key) => mKnown.GetValueOrDefault(key);

    /// <summary>Records a verdict found on the frame loop's own (a position after one known to be lost is lost).</summary>
    public void Note(string key, Known known) => mKnown.TryAdd(key, known);

    /// <summary>Forgets every verdict (another deal is on the table).</summary>
    public void Forget()
    {
        Cancel();
        mKnown = new();
    }

    public void Cancel() => mCancel?.Cancel();

    /// <summary>Stops for good: the running search is cancelled and no answer is delivered any more.</summary>
    public void Close()
    {
        mClosed = true;
        Cancel();
        mKnown = new();
        Arrived = null;
    }

    /// <summary>
    /// Checks a position. <paramref name="back"/> are the undo records that led to it, oldest first, and
    /// <paramref name="knownBack"/> what is already known of the position before each of them (the same
    /// count), so the search back stops at a position known to be winnable.
    /// </summary>
    public void Check(FreeCellPosition position, IReadOnlyList<Step> back, IReadOnlyList<SolverVerdict?> knownBack)
    {
        if (mClosed) return;
        Cancel();
        var cancel = mCancel = new CancellationTokenSource();
        var start = position.Clone();
        var steps = back.ToArray();
        var known = knownBack.ToArray();
        Interlocked.Increment(ref mRunning);
        // One search at a time, on the solver's own thread: the solver's tables are the worker's.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        mLast = done.Task;
        SolverWorker.Post(() =>
        {
            try { Run(start, steps, known, cancel); }
            finally { done.SetResult(); }
        });
    }

    private void Run(FreeCellPosition start, Step[] back, SolverVerdict?[] knownBack, CancellationTokenSource cancel)
    {
        var found = new List<(string key, Known known)>();
        var solver = SolverWorker.Solver;
        try
        {
            var p = start;
            for (int k = back.Length; ; k--)
            {
                if (cancel.IsCancellationRequested) break;
                var r = solver.Solve(p, POSITIONS, cancel.Token);
                if (r.Verdict == SolverVerdict.Unknown) break;
                found.Add((p.ToString(), new Known(r.Verdict, r.Moves)));
                if (r.Verdict == SolverVerdict.Solvable)
                {
                    AlongTheWay(p, r.Moves, found);
                    break;
                }
                // Lost here: look one undo further back, unless that position is known already.
                if (k == 0 || knownBack[k - 1] is not null) break;
                p = p.Clone();
                Undo(p, back[k - 1]);
            }
        }
        catch (Exception e)
        {
            mMain.Post(() => App.Log.Error($"[Solver] {e.GetType().Name}: {e.Message}"));
        }
        finally
        {
            mMain.Post(() =>
            {
                Interlocked.Decrement(ref mRunning);
                if (mClosed) return;
                foreach (var (key, known) in found) mKnown[key] = known;
                Arrived?.Invoke();
            });
        }
    }

    /// <summary>Every position a solution passes through can be won by the rest of it.</summary>
    private static void AlongTheWay(FreeCellPosition start, IReadOnlyList<FreeCellMove> moves, List<(string, Known)> into)
    {
        var p = start.Clone();
        var all = moves.ToArray();
        for (int i = 0; i < all.Length; i++)
        {
            p.Apply(all[i]);
            // The rest of the one array: no copy per position.
            into.Add((p.ToString(), new Known(SolverVerdict.Solvable, new ArraySegment<FreeCellMove>(all, i + 1, all.Length - i - 1))));
        }
    }

    /// <summary>Takes an undo record back: its cards leave the top of wherever they lie for the slot they left.</summary>
    public static void Undo(FreeCellPosition p, Step step)
    {
        int first = step.Cards[0], n = step.Cards.Length;
        List<int>? pile = p.Columns.FirstOrDefault(c => c.Contains(first)) ?? p.Home.FirstOrDefault(h => h.Contains(first));
        if (pile != null) pile.RemoveRange(pile.Count - n, n);
        else p.Free[Array.IndexOf(p.Free, first)] = 0;
        switch (step.Area)
        {
            case FreeCell.AREA_COLUMN: p.Columns[step.Slot].AddRange(step.Cards); break;
            case FreeCell.AREA_FREE: p.Free[step.Slot] = first; break;
            default: p.Home[step.Slot].Add(first); break;
        }
    }
}
