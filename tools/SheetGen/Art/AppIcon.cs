using SkiaSharp;

namespace SheetGen.Art;

/// <summary>
/// The game's icon for the desktop (menus, launchers, the task bar): a playing card and a number tile on the
/// title's warm gradient, drawn on a 512-unit square and scaled to each size, so every size is drawn, not shrunk.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop's icon theme looks for (hicolor), in pixels.</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    private const float Unit = 512;

    public static void Draw(SKCanvas c, int size)
    {
        c.Scale(size / Unit);
        bool small = size <= 32;

        // The tile of the icon: a rounded square a little inside the edges, with a soft shadow.
        var back = Shapes.RoundRect(24, 20, 464, 464, 104);
        if (!small) Kit.Shadow(c, back, 0, 8, 10, 0.35f);
        c.Fill(back, Kit.Vertical(20, 484, (0f, Kit.Hex("#ffc75a")), (0.45f, Kit.Hex("#ff9a5c")), (1f, Kit.Hex("#e0527a"))));
        c.Within(back, () => c.FillBlurred(Shapes.Circle(256, 150, 170), 60, Kit.Hex("#fff4c8").WithOpacity(0.45f)));

        // A card, tilted left, with a heart.
        c.Save();
        c.RotateDegrees(-12, 200, 270);
        var card = Shapes.RoundRect(92, 112, 216, 300, 30);
        Kit.Shadow(c, card, 0, 6, small ? 0 : 8, 0.4f);
        c.Fill(card, Kit.Vertical(112, 412, (0f, Kit.White), (1f, Kit.Hex("#eef1f6"))));
        c.Fill(Suits.Sign(Suits.Hearts, 200, 262, small ? 170 : 140), Kit.Red);
        if (!small)
        {
            c.Fill(Kit.Bold.Centered("A", 44, new SKPoint(130, 152)), Kit.Red);
            c.Fill(Shapes.RoundRectRing(92, 112, 216, 300, 30, 3), Kit.Hex("#c9ced8"));
        }
        c.Restore();

        // A number tile, tilted right, in front.
        c.Save();
        c.RotateDegrees(10, 340, 330);
        var tile = Shapes.RoundRect(240, 220, 200, 220, 40);
        Kit.Shadow(c, tile, 0, 8, small ? 0 : 10, 0.45f);
        c.Fill(tile, Kit.Vertical(220, 440, (0f, Kit.Hex("#4fb3e8")), (1f, Kit.Hex("#2672c9"))));
        if (!small) c.Fill(Shapes.RoundRectRing(240, 220, 200, 220, 40, 6), Kit.White.WithOpacity(0.85f));
        var seven = Kit.Bold.Centered("7", small ? 150 : 128, new SKPoint(340, 330));
        if (!small) Kit.Shadow(c, seven, 0, 5, 4, 0.35f);
        c.Fill(seven, Kit.White);
        c.Restore();
    }
}
