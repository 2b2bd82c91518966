namespace Tavori.Game;

/// <summary>
/// The one thread the solver's searches run on, in the order they are handed over, with the one solver it
/// owns; both live as long as the process (a background thread: it never keeps the process from ending). One
/// thread and one set of search tables for every table the process ever shows: a new deal or scene allocates
/// nothing that lasts.
/// </summary>
internal static class SolverWorker
{
    /// <summary>The worker's solver: for jobs only, which run one at a time on the worker (it makes it there).</summary>
    public static FreeCellSolver Solver => mSolver ?? throw new InvalidOperationException("the solver is the worker's");

    [ThreadStatic] private static FreeCellSolver? mSolver;

    private static readonly Queue<Action> mJobs = new();
    private static Thread? mThread;
    private static int mOpen;                       // jobs handed over and not finished

    /// <summary>Waits until every job handed over has finished (for tests that measure the process).</summary>
    internal static bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref mOpen) > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs <paramref name="job"/> on the worker after the jobs handed over before it; returns at once.</summary>
    public static void Post(Action job)
    {
        Interlocked.Increment(ref mOpen);
        lock (mJobs)
        {
            mJobs.Enqueue(job);
            if (mThread is null)
            {
                mThread = new Thread(Loop) { IsBackground = true, Name = "FreeCell solver" };
                mThread.Start();
            }
            Monitor.Pulse(mJobs);
        }
    }

    /// <summary>Starts the worker (once) and has it run the code of a check on a classic deal, so it is ready.</summary>
    public static void WarmUp()
    {
        if (mThread != null) return;
        Post(() =>
        {
            var p = new FreeCellPosition(FreeCellDeal.Classic(1).Cards());
            var r = Solver.Solve(p.Clone(), 20_000);
            var known = new WinnableCheck.Known(r.Verdict, r.Moves);
            _ = p.ToString() + known.Moves.Count;
            if (r.Moves.Count > 0)
            {
                p.Apply(r.Moves[0]);
                WinnableCheck.Undo(p, new WinnableCheck.Step([r.Moves[0].Card], r.Moves[0].FromArea, r.Moves[0].FromSlot));
            }
        });
    }

    private static void Loop()
    {
        // Its tables are made here, not on the frame loop's thread.
        mSolver = new FreeCellSolver();
        while (true)
        {
            Action? job;
            lock (mJobs)
            {
                while (mJobs.Count == 0) Monitor.Wait(mJobs);
                job = mJobs.Dequeue();
            }
            try { job(); }
            finally { Interlocked.Decrement(ref mOpen); }
            // The finished job must not keep its table's objects alive while the worker waits for the next.
            job = null;
        }
    }
}
