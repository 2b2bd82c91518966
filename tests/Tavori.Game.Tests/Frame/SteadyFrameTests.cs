using System.Numerics;
using Tavori.Engine;
using Tavori.Engine.Rendering;
using Xunit.Abstractions;

namespace Tavori.Game.Tests.Frame;

/// <summary>
/// A frame in a steady state — the FreeCell clock running, the title's text effect playing, the match waiting
/// for a move, the settings or statistics page open, the pointer over a control, the keyboard focus shown, music
/// playing — allocates nothing: not in
/// the frame step, not in the draw walk. Each state is reached as a player would, then 120 frames are measured.
/// </summary>
public class SteadyFrameTests(ITestOutputHelper output)
{
    private const int Frames = 120;

    private static void Settle(TestGame game) =>
        Assert.True(game.RunUntil(() => !GameCtrl.IsSwitching && GameCtrl.FadeAdd == 0 && !AnimCtrl.IsPlaying, 3000) < 3000,
            "the scene did not settle");

    /// <summary>Bytes allocated by this thread over <see cref="Frames"/> frames of step and draw, after a warm-up.</summary>
    private static long Allocated(TestGame game, RecordingBackend rec, Action? each = null)
    {
        var renderer = new SceneRenderer();
        for (int i = 0; i < 30; i++) { each?.Invoke(); game.Host.Step(Host.FixedStep); renderer.Draw(game.Host, rec); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) { each?.Invoke(); game.Host.Step(Host.FixedStep); renderer.Draw(game.Host, rec); }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The winnable check of the table's position answers once, from the solver's worker: not part of a steady
    /// frame (on a loaded machine the first answer can take longer than the warm-up).
    /// </summary>
    private static void AwaitWinCheck(TestGame game, FreeCell fc)
    {
        while (fc.mWinCheck is { Busy: true } check)
        {
            Assert.True(check.Pending.Wait(TimeSpan.FromSeconds(10)));
            game.RunFrames(1);
        }
    }

    private static RecordingBackend Recorder() => new() { CopyLetters = false };

    public static TheoryData<string> States =>
    [
        "freecell clock", "freecell clock, pointer over a button", "freecell clock, focus ring shown",
        "title effect", "title, pointer over a button", "match waiting", "settings page", "statistics page",
    ];

    [Theory]
    [MemberData(nameof(States))]
    public void A_steady_frame_allocates_nothing(string state)
    {
        var (game, each) = Reach(state);
        // The start-up check of the analytics file answers once, from a worker: not part of a steady frame.
        Assert.True(AnalyticsLib.CheckTask?.Wait(TimeSpan.FromSeconds(10)) ?? true);
        long bytes = Allocated(game, Recorder(), each);
        output.WriteLine($"{state}: {bytes / Frames} B a frame");
        Assert.True(bytes == 0, $"{state}: {bytes} bytes over {Frames} frames ({bytes / Frames} B a frame)");
    }

    private static (TestGame game, Action? each) Reach(string state)
    {
        switch (state)
        {
            case "freecell clock":
            case "freecell clock, pointer over a button":
            case "freecell clock, focus ring shown":
            {
                var game = TestGame.Start(ScenePaths.FreeCell, width: 540, height: 960);
                var fc = game.Host.FindFirst<FreeCell>()!;
                game.RunUntil(() => fc.mMoveN > 0 && !AnimCtrl.IsPlaying && GameCtrl.pDragFlg == 0);
                var card = fc.HintCard() ?? throw new InvalidOperationException("no move on the dealt table");
                game.Tap(game.ScreenPointOf(card.Node));
                game.RunUntil(() => fc.mMoveStep.Count > 0 && !AnimCtrl.IsPlaying);
                AwaitWinCheck(game, fc);
                Assert.Equal(SoundCtrl.BGM_FREECELL, game.Host.Audio.Music);
                string before = fc.mTimeText.Value;
                game.RunFrames(2);
                Assert.NotEqual(before, fc.mTimeText.Value);
                if (state.Contains("pointer"))
                {
                    var at = game.ScreenPointOf("HintButton");
                    game.Host.Pointer.Feed(at, false);
                    game.RunFrames(2);
                    Assert.NotNull(game.Host.Pointer.Hovered);
                    // The pointer stays: samples keep coming as the mouse does while it rests.
                    return (game, () => game.Host.Pointer.Feed(at, false));
                }
                if (state.Contains("focus"))
                {
                    game.Key(Key.Tab);
                    game.RunFrames(2);
                    Assert.True(game.Host.Focus.RingShown);
                }
                return (game, null);
            }
            case "title effect":
            case "title, pointer over a button":
            {
                var game = TestGame.Start(ScenePaths.Title, width: 540, height: 960);
                Settle(game);
                var title = game.Host.FindFirst<TitleScene>()!;
                game.RunUntil(() => title.mTitleEffect.IsPlaying);
                if (state.Contains("pointer"))
                {
                    var at = game.ScreenPointOf(title.Buttons[0].Node);
                    game.Host.Pointer.Feed(at, false);
                    game.RunFrames(2);
                    Assert.NotNull(game.Host.Pointer.Hovered);
                    return (game, () => game.Host.Pointer.Feed(at, false));
                }
                return (game, null);
            }
            case "match waiting":
            {
                var game = TestGame.Start(ScenePaths.Tavori, width: 540, height: 960);
                Settle(game);
                game.Tap(game.ScreenPointOf(game.Path("GameCanvas/SelLevel/Panel/Level0")));
                Settle(game);
                game.RunFor(3);
                return (game, null);
            }
            case "settings page":
            {
                var game = TestGame.Start(ScenePaths.FreeCell, width: 540, height: 960);
                Settle(game);
                AwaitWinCheck(game, game.Host.FindFirst<FreeCell>()!);
                SettingsPage.Request();
                game.RunFrames(2);
                Assert.True(SettingsPage.IsOpen);
                return (game, null);
            }
            case "statistics page":
            {
                var game = TestGame.Start(ScenePaths.Title, width: 540, height: 960);
                Settle(game);
                game.Key(Key.S);
                game.RunUntil(() => !AnimCtrl.IsPlaying, 600);
                Assert.True(game.Host.FindFirst<StatsPage>()!.IsOpen);
                return (game, null);
            }
            default: throw new ArgumentException(state);
        }
    }
}
