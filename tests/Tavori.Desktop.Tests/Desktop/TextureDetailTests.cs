using System.Numerics;
using Tavori.Engine;

namespace Tavori.Desktop.Tests.Desktop;

/// <summary>The detail of the first scene's pictures, chosen from the window's size before its canvases exist.</summary>
public class TextureDetailTests
{
    [Theory]
    [InlineData(540, 960, true)]     // the reference shape at half size
    [InlineData(500, 900, true)]
    [InlineData(1080, 1920, false)]  // the reference size
    [InlineData(1920, 1080, false)]  // landscape fullscreen: more than half a pixel either way
    [InlineData(1280, 720, null)]    // wide: by width 1.19, by height 0.375
    [InlineData(400, 1200, null)]    // tall: by width 0.37, by height 0.625
    [InlineData(0, 0, null)]         // no window yet
    public void The_window_size_settles_halving_only_when_both_sides_agree(int w, int h, bool? expected) =>
        Assert.Equal(expected, DesktopGame.HalveBeforeCanvases(new Vector2(w, h)));

    /// <summary>Whenever the size settles it, every canvas of the default reference size, matching any side, agrees.</summary>
    [Fact]
    public void A_settled_detail_agrees_with_every_canvas_the_scene_can_build()
    {
        int settled = 0;
        foreach (int w in new[] { 320, 480, 540, 541, 600, 720, 1079, 1080, 1440, 2160 })
            foreach (int h in new[] { 540, 900, 960, 961, 1280, 1920, 2340, 3840 })
            {
                if (DesktopGame.HalveBeforeCanvases(new Vector2(w, h)) is not { } halve) continue;
                settled++;
                foreach (float match in new[] { 0f, 0.25f, 0.5f, 1f })
                    foreach (float halfHeight in new[] { 480f, 960f, 1170f })
                    {
                        var host = new Host { ScreenSize = new Vector2(w, h) };
                        host.Camera.HalfHeight = halfHeight;
                        var canvas = new Node(host, "Canvas").Add<Canvas>();
                        canvas.Match = match;
                        float pixelsPerLayoutUnit = canvas.ScaleFactor * host.Camera.PixelsPerUnit;
                        Assert.True(halve == pixelsPerLayoutUnit <= 0.5f + 1e-3f,
                            $"{w}x{h}, match {match}, half height {halfHeight}: {pixelsPerLayoutUnit} pixels a unit, halve predicted {halve}");
                    }
            }
        Assert.True(settled > 20, $"only {settled} sizes settled");
    }
}
