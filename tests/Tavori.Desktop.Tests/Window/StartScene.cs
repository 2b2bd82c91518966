using Tavori.Engine;

namespace Tavori.Desktop.Tests.Window;

/// <summary>The engine's start scene as the window tests look at it: its colours, and rectangles compared with a pixel of slack.</summary>
internal static class StartScene
{
    public const string Scene = EngineStartScene.Path;

    public static (byte R, byte G, byte B) Bytes(Rgba c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    public static void SameColour(Rgba expected, (byte R, byte G, byte B) actual, string where)
    {
        var e = Bytes(expected);
        bool near = Math.Abs(e.R - actual.R) <= 3 && Math.Abs(e.G - actual.G) <= 3 && Math.Abs(e.B - actual.B) <= 3;
        Assert.True(near, $"{where}: expected {e}, saw {actual}");
    }

    public static void Near((float x, float y, float w, float h) expected, (float X, float Y, float W, float H, string? Text) actual)
    {
        Assert.True(Math.Abs(expected.x - actual.X) <= 1 && Math.Abs(expected.y - actual.Y) <= 1
            && Math.Abs(expected.w - actual.W) <= 1 && Math.Abs(expected.h - actual.H) <= 1,
            $"expected {expected}, saw {actual}");
    }

    /// <summary>
    /// The start scene drawn whole in a picture of <paramref name="width"/> x <paramref name="height"/> at
    /// <paramref name="pixelsPerUnit"/> screen pixels per layout unit: both edge bars end to end, the
    /// background between them.
    /// </summary>
    public static void DrawnWhole(WindowPicture pic, int x0, int y0, int width, int height, float pixelsPerUnit)
    {
        int bar = (int)(120 * pixelsPerUnit);
        SameColour(EngineStartScene.TopBarColor, pic[x0 + width / 2, y0 + 1], "top edge");
        SameColour(EngineStartScene.TopBarColor, pic[x0 + 1, y0 + bar - 2], "top bar's left end");
        SameColour(EngineStartScene.TopBarColor, pic[x0 + width - 2, y0 + bar - 2], "top bar's right end");
        SameColour(EngineStartScene.Background, pic[x0 + width - 2, y0 + bar + 2], "below the top bar");
        SameColour(EngineStartScene.BottomBarColor, pic[x0 + width / 2, y0 + height - 2], "bottom edge");
        SameColour(EngineStartScene.BottomBarColor, pic[x0 + width - 2, y0 + height - bar + 2], "bottom bar's right end");
        SameColour(EngineStartScene.Background, pic[x0 + 2, y0 + height / 2], "left middle");
        SameColour(EngineStartScene.Background, pic[x0 + width - 2, y0 + height / 2], "right middle");
    }
}
