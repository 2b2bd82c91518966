using BenchmarkDotNet.Attributes;
using Tavori.Engine;
using Tavori.Game;

namespace Tavori.Bench;

/// <summary>
/// The frame loop's share of the winnable check after a landing (the search itself runs on the solver's
/// worker): deal #617 forty moves into its solution, with forty undo records behind it.
/// </summary>
[MemoryDiagnoser]
public class WinnableCheckBenchmarks
{
    private Host _host = null!;
    private FreeCell _fc = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _fc) = BenchScenes.DealtTable();
        _fc.ChooseDeal(FreeCellDeal.Classic(617));
        Settle();
        var moves = new FreeCellSolver().Solve(_fc.CurrentPosition()).Moves;
        foreach (var m in moves.Take(40))
        {
            if (!_fc.PlayMove(m, FreeCell.AUTO_MOVE_TIME)) throw new InvalidOperationException($"{m} refused");
            Settle();
        }
        Wait();
    }

    private void Settle() =>
        BenchScenes.RunUntil(_host, () => _fc.mMoveN > 0 && !AnimCtrl.IsPlaying && GameCtrl.pDragFlg == 0);

    private void Wait()
    {
        while (_fc.mWinCheck!.Busy)
        {
            _fc.mWinCheck.Pending.Wait();
            _host.Step(BenchScenes.Frame);
        }
    }

    /// <summary>A position seen before (after an undo, on a replay, along a solution): read, keyed, found.</summary>
    [Benchmark]
    public void KnownPosition() => _fc.NoteTable();

    /// <summary>A position not known yet: read, keyed, handed to the worker (the next call cancels its search).</summary>
    [Benchmark]
    public void NewPosition()
    {
        _fc.mWinCheck!.Forget();
        _fc.NoteTable();
    }

    /// <summary>The answer reaching the table: the line under the header worked out, the undos back counted.</summary>
    [Benchmark]
    public void Arrival() => _fc.OnVerdicts();

    [GlobalCleanup]
    public void Cleanup()
    {
        _fc.mWinCheck!.Cancel();
        Wait();
    }
}
