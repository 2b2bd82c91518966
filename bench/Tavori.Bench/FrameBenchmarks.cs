using BenchmarkDotNet.Attributes;
using Tavori.Engine;
using Tavori.Engine.Rendering;
using Tavori.Game;

namespace Tavori.Bench;

/// <summary>
/// Headless frames of the scenes at their busiest, 60 frames an invocation reported per frame: the deal of
/// 52 cards, nine spinning reels with every particle effect playing, and the FreeCell table with its clock
/// running (the steady state, where nothing but the clock changes).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int Frames = 60;
    private Host _host = null!;

    [IterationSetup(Target = nameof(FreeCellDeal))]
    public void StartDeal() => _host = BenchScenes.Start(ScenePaths.FreeCell);

    [Benchmark(OperationsPerInvoke = Frames)]
    [InvocationCount(1)]
    public void FreeCellDeal()
    {
        for (int i = 0; i < Frames; i++) _host.Step(BenchScenes.Frame);
    }

    [IterationSetup(Target = nameof(NineReelsWithFireworks))]
    public void StartReels() => _host = BenchScenes.SpinningReels();

    [Benchmark(OperationsPerInvoke = Frames)]
    [InvocationCount(1)]
    public void NineReelsWithFireworks()
    {
        for (int i = 0; i < Frames; i++) _host.Step(BenchScenes.Frame);
    }

    [GlobalSetup(Target = nameof(FreeCellClock))]
    public void StartClock()
    {
        var (host, fc) = BenchScenes.DealtTable();
        _host = host;
        // The first move starts the clock: a tap on the card the hint would show.
        var card = fc.HintCard() ?? throw new InvalidOperationException("no move on the dealt table");
        BenchScenes.Tap(host, card.Node);
        BenchScenes.RunUntil(host, () => fc.mMoveStep.Count > 0 && !AnimCtrl.IsPlaying);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FreeCellClock()
    {
        for (int i = 0; i < Frames; i++) _host.Step(BenchScenes.Frame);
    }
}

/// <summary>One FreeCell hint scan on a dealt table.</summary>
[MemoryDiagnoser]
public class HintBenchmarks
{
    private FreeCell _fc = null!;

    [GlobalSetup]
    public void Setup() => _fc = BenchScenes.DealtTable().fc;

    [Benchmark]
    public Num? HintScan() => _fc.HintCard();
}

/// <summary>
/// The scene renderer's walk for one frame into a recording back end: the dealt FreeCell table and the
/// match with nine spinning reels and its particles. The setup prints what a frame emits.
/// </summary>
[MemoryDiagnoser]
public class RendererBenchmarks
{
    [Params("FreeCell table", "nine reels")]
    public string Scene = "";

    private Host _host = null!;
    private readonly SceneRenderer _renderer = new();
    private RecordingBackend _backend = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = Scene == "nine reels" ? BenchScenes.SpinningReels() : BenchScenes.DealtTable().host;
        _backend = BenchScenes.Recorder();
        _renderer.Draw(_host, _backend);
        Console.WriteLine($"// {Scene}: {_renderer.QuadCount} quads, {_renderer.TextCount} texts, {_renderer.NodesVisited} nodes visited");
    }

    [Benchmark]
    public int Draw()
    {
        _renderer.Draw(_host, _backend);
        return _renderer.QuadCount;
    }
}
