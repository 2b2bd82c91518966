using Tavori.Engine;

namespace Tavori.Game.Tests.Robustness;

/// <summary>
/// What a game leaves behind, counted after its background work has ended: the scene graph, live timelines,
/// routines, the shell's history, optionally the objects the game keeps reachable, and the managed heap.
/// </summary>
internal sealed record SceneCensus(int Nodes, int Components, int Tweens, int Sequences, int Routines, int History, int Kept, long Bytes)
{
    public static SceneCensus Take(TestGame game, bool countKept = false)
    {
        // The FreeCell solver's jobs in flight hold positions of their own: finished, and their answers taken.
        Assert.True(SolverWorker.WaitIdle(TimeSpan.FromSeconds(30)));
        game.RunFrames(2);
        // The log keeps a bounded tail of lines by design, and the test's audio back end records every sound;
        // neither is what is measured.
        game.Host.Services.Log.Clear();
        game.Audio.Clear();
        // Compacting collections, the large-object heap too: what is left counts live objects, not the free
        // space between them (which a plain full collection leaves and the heap size includes).
        long bytes = 0;
        for (int i = 0; i < 3; i++)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            bytes = GC.GetTotalMemory(forceFullCollection: false);
        }
        return new SceneCensus(game.Host.CountNodes(), game.Host.FindAll<Component>().Count(), game.Host.Tweens.LiveCount,
            AnimCtrl.mSequences?.Count ?? 0, game.Host.LiveRoutines, GameCtrl.ScenesStock.Count,
            // The statistics keep the last results of each game, a bounded list whose fill follows play (the
            // monkey resets it now and then, and how many deals it ends follows the solver thread's timing).
            countKept ? Reachable.Objects(game.Host, typeof(StatsData)) : 0, bytes);
    }

    /// <summary>Runs until a scene switch has ended and nothing plays.</summary>
    public static void Settle(TestGame game) =>
        Assert.True(game.RunUntil(() => !GameCtrl.IsSwitching && GameCtrl.FadeAdd == 0 && !AnimCtrl.IsPlaying, 3000) < 3000,
            $"the switch to {GameCtrl.SceneNext} did not settle");
}
