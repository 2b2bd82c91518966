using System.Buffers.Binary;
using System.Numerics;
using Tavori.Engine;
using Tavori.Engine.Rendering;
using Tavori.Game;

namespace Tavori.Bench;

/// <summary>Headless scenes for the benchmarks, in a 540 x 960 window as the desktop opens.</summary>
internal static class BenchScenes
{
    public const float Frame = 1f / 60;

    public static Host Start(string scene, int seed = 1)
    {
        var host = new Host(new Services { Random = new SeededRandom(seed), Prefs = new MemoryPrefStore() })
        {
            ScreenSize = new Vector2(540, 960),
        };
        GameBoot.Start(host, scene);
        return host;
    }

    public static void RunUntil(Host host, Func<bool> done, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames && !done(); i++) host.Step(Frame);
        if (!done()) throw new InvalidOperationException("the scene did not reach the state the benchmark needs");
    }

    /// <summary>Press and release on the node's centre, a frame apart.</summary>
    public static void Tap(Host host, Node node)
    {
        var r = node.WorldRect;
        var at = host.Camera.WorldToScreen(new Vector2(r.X + r.W / 2, r.Y + r.H / 2));
        host.Pointer.Feed(at, false);
        host.Pointer.Feed(at, true);
        host.Step(Frame);
        host.Pointer.Feed(at, false);
        host.Step(Frame);
    }

    /// <summary>A dealt FreeCell table at rest.</summary>
    public static (Host host, FreeCell fc) DealtTable()
    {
        var host = Start(ScenePaths.FreeCell);
        var fc = host.FindFirst<FreeCell>()!;
        RunUntil(host, () => fc.mMoveN > 0 && !AnimCtrl.IsPlaying && GameCtrl.pDragFlg == 0);
        return (host, fc);
    }

    /// <summary>The match with all nine reels of the first player spinning and every particle effect playing.</summary>
    public static Host SpinningReels()
    {
        var host = Start(ScenePaths.Tavori);
        var ctl = host.FindFirst<Game.Tavori>()!;
        for (int i = 0; i < 120; i++) host.Step(Frame);
        ctl.mSlot[0].SetActive(true);
        var reels = ctl.mSlotReels[0];
        for (int k = 0; k < reels.Length; k++)
        {
            reels[k].SlotStart([0, 1, 2, 0, 1, 2], k % 6);
            AnimCtrl.Play(AnimCtrl.ACT.SLOT_START, [reels[k].Node, k % 6]);
        }
        foreach (var ps in host.FindAll<ParticleSystem>().ToList()) { ps.Node.SetActive(true); ps.Play(true); }
        // Past the reels' wind-up: they scroll from here on.
        for (int i = 0; i < 150; i++) host.Step(Frame);
        return host;
    }

    /// <summary>A recording back end that knows the shipped pictures' sizes (nine-slice borders need them).</summary>
    public static RecordingBackend Recorder()
    {
        var r = new RecordingBackend { CopyLetters = false };
        var images = Path.Combine(AppContext.BaseDirectory, "assets", "Images");
        foreach (var file in Directory.GetFiles(images, "*.png", SearchOption.AllDirectories))
        {
            var head = new byte[24];
            using (var f = File.OpenRead(file)) f.ReadExactly(head);
            var key = Path.ChangeExtension(Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "assets"), file), null).Replace('\\', '/');
            r.TextureSizes[key] = new Vector2(BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
        }
        return r;
    }
}
