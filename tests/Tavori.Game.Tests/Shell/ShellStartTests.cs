/*
 * Boots the game on a bare Host and checks the shell right after the start and over the next
 * frames. Boot makes the host and hands it to GameBoot.Start; the tests then read the result from
 * the node tree and from GameCtrl's static members, so the boot has to come first. Time passes
 * only through RunFor and RunFrames, which lets the fade be measured at a chosen moment.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Shell;

public class ShellStartTests
{
    private static Host Boot(bool debugBuild)
    {
        // The frame rate and VSync start at values other than the 60 and 1 asserted later, so
        // those assertions prove that the boot sets them.
        var services = new Services { IsDebugBuild = debugBuild, TargetFrameRate = 30, VSyncCount = 0 };
        var host = new Host(services) { ScreenSize = new Vector2(1080, 1920) };
        GameBoot.Start(host);
        return host;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_panel_shows_only_in_debug_builds_and_keeps_its_text_either_way(bool debugBuild)
    {
        var host = Boot(debugBuild);
        var panel = host.FindPath("GameCtrl/Debug")!;
        Assert.Equal(debugBuild, panel.ActiveSelf);
        GameCtrl.SetDebugText("P2 picks cell 5");
        Assert.Equal("P2 picks cell 5", host.FindPath("GameCtrl/Debug/DebugTxt")!.Require<Text>().Value);
        Assert.Equal(1, host.Services.VSyncCount);
        Assert.Equal(60, host.Services.TargetFrameRate);
    }

    [Fact]
    public void The_shell_starts_black_fades_in_and_draws_above_the_scene()
    {
        var host = Boot(false);
        Assert.Equal(1f, GameCtrl.mFadeValue);
        var shell = host.FindPath("GameCtrl")!;
        Assert.True(shell.Persistent);
        Assert.True(shell.Require<Canvas>().SortOrder > host.FindPath("GameCanvas")!.Require<Canvas>().SortOrder);
        Assert.Equal("Fade", shell.GetChild(shell.ChildCount - 1).Name);   // last child: drawn on top
        Assert.Equal([GameCtrl.Scenes.TITLE], GameCtrl.ScenesStock);

        host.RunFor(0.5f);
        // The value starts at 1 and falls by about 1 a second; the range leaves room for whole
        // frames.
        Assert.InRange(GameCtrl.mFadeValue, 0.45f, 0.55f);
        // Fading in, the cover lets taps through; darkening for a switch, it takes them.
        var start = host.Find("StartTavori")!;
        var point = host.Camera.WorldToScreen(new Vector2(start.Position.X, start.Position.Y));
        Assert.Same(start, host.Pointer.HitTest(point));
        // With the first half second this makes 1.1 seconds, past the end of the fade in.
        host.RunFor(0.6f);
        GameCtrl.FadeOut();
        host.RunFrames(1);
        Assert.Same(host.FindPath("GameCtrl/Fade"), host.Pointer.HitTest(point));
    }
}
