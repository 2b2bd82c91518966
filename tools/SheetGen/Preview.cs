using System.Numerics;
using SheetGen.Art;
using SheetGen.Raster;

namespace SheetGen;

/// <summary>Mock screens at half the layout size (540 x 960) to judge the pictures as a player sees them.</summary>
public static class Preview
{
    private const float K = 0.5f;

    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        var cards = CardSheet.Build();
        var tiles = TileSheet.Build();
        var icons = IconSheet.Build();
        Parallel.Invoke(
            () => FreeCell(cards).SavePng(Path.Combine(dir, "preview-freecell.png")),
            () => Tavori(tiles, icons).SavePng(Path.Combine(dir, "preview-tavori.png")),
            () => Title(icons).SavePng(Path.Combine(dir, "preview-title.png")));
    }

    private static void Frame(Canvas dst, Canvas sheet, int frame, float x, float y, float w = 130, float h = 184, Rgba? tint = null) =>
        dst.DrawImage(sheet, frame % 8 * 130, frame / 8 * 184, 130, 184, x * K, y * K, w * K, h * K, tint);

    private static void Icon(Canvas dst, Canvas icons, int i, float x, float y, float size) =>
        dst.DrawImage(icons, i % IconSheet.Grid * IconSheet.Cell, i / IconSheet.Grid * IconSheet.Cell, IconSheet.Cell, IconSheet.Cell,
            x * K, y * K, size * K, size * K);

    private static int FaceFrame(int c, int n) => 16 * c + (n <= 7 ? n - 1 : n);

    private static Canvas FreeCell(Canvas cards)
    {
        var c = new Canvas(540, 960);
        c.DrawImage(Backgrounds.FreeCell(), 0, 0, 1080, 1920, 0, 0, 540, 960);
        var slot = UiArt.CardSlot();
        const float step = 134, x0 = 8;
        for (var i = 0; i < 8; i++)
            c.DrawImage(slot, 0, 0, 130, 184, (x0 + i * step) * K, 230 * K, 130 * K, 184 * K);
        Frame(c, cards, FaceFrame(1, 1), x0 + 4 * step, 230);
        Frame(c, cards, FaceFrame(0, 1), x0 + 5 * step, 230);
        Frame(c, cards, FaceFrame(0, 2), x0 + 5 * step, 230);
        Frame(c, cards, FaceFrame(2, 12), x0 + 1 * step, 230);
        var rng = new Kit.Rng(5);
        var deck = Enumerable.Range(0, 52).OrderBy(_ => rng.Next()).ToList();
        for (var i = 0; i < 52; i++)
        {
            var col = i % 8;
            var row = i / 8;
            var code = deck[i];
            Frame(c, cards, FaceFrame(code / 13, code % 13 + 1), x0 + col * step, 480 + row * 70);
        }
        c.DrawImage(slot, 0, 0, 130, 184, (x0 + 7 * step) * K, 1500 * K, 130 * K, 184 * K);
        Frame(c, cards, 7, x0, 1500);
        Frame(c, cards, FaceFrame(3, 14), x0 + step, 1500);
        Frame(c, cards, FaceFrame(1, 9), x0 + 2 * step, 1500, tint: new Rgba(0.75f, 0.75f, 0.75f));
        return c;
    }

    private static Canvas Tavori(Canvas tiles, Canvas icons)
    {
        var c = new Canvas(540, 960);
        c.DrawImage(Backgrounds.Tavori(), 0, 0, 1080, 1920, 0, 0, 540, 960);
        var rng = new Kit.Rng(9);
        var glow = UiArt.GlowFrame();
        foreach (var top in new[] { 130f, 1090f })
        {
            for (var cell = 0; cell < 9; cell++)
            {
                var x = 100 + cell % 3 * 145;
                var y = top + cell / 3 * 200;
                if (cell == 8 && top > 1000)
                {
                    c.DrawImage(glow, 0, 0, 170, 224, (x - 20) * K, (y - 20) * K, 170 * K, 224 * K, new Rgba(1f, 0.9f, 0.3f));
                    continue;
                }
                if (cell == 5 && top < 1000) continue;
                var n = 1 + cell + (int)(rng.Next() % 4);
                Frame(c, tiles, FaceFrame((int)(rng.Next() % 4), Math.Min(14, n)), x, y);
            }
        }
        // The drawn tile, a discard pile and the slot icons.
        Frame(c, tiles, FaceFrame(3, 14), 820, 860);
        Frame(c, tiles, 7, 650, 860);
        Frame(c, tiles, FaceFrame(2, 13), 820, 640, tint: new Rgba(0.75f, 0.75f, 0.75f));
        for (var i = 0; i < 3; i++)
            Icon(c, icons, i, 620 + i * 150, 1250, 120);
        for (var i = 0; i < IconSheet.Count; i++)
            Icon(c, icons, i, 600 + i % 4 * 110, 1420 + i / 4 * 110, 100);
        return c;
    }

    private static Canvas Title(Canvas icons)
    {
        var c = new Canvas(540, 960);
        c.DrawImage(Backgrounds.Title(), 0, 0, 1080, 1920, 0, 0, 540, 960);
        var button = UiArt.Button();
        var round = UiArt.RoundButton();
        var panel = UiArt.Panel();
        var font = Kit.Bold;
        Rgba[] tints = [Rgba.Hex("#ff8a1f"), Rgba.Hex("#2fb54f"), Rgba.Hex("#3d8bff"), Rgba.Hex("#ffffff")];
        string[] labels = ["TAVORI", "FREECELL", "HOW TO PLAY", "QUIT"];
        for (var i = 0; i < 4; i++)
        {
            float x = 190, y = 900 + i * 170, w = 700, h = 140;
            c.DrawNineSlice(button, UiArt.ButtonBorder, x * K, y * K, w * K, h * K, K, tints[i]);
            var text = font.Centered(labels[i], 26, new Vector2((x + w / 2) * K, (y + 60) * K));
            c.Fill(text, i == 3 ? Rgba.Hex("#4a4f5c") : Rgba.White);
        }
        c.DrawNineSlice(panel, UiArt.PanelBorder, 140 * K, 260 * K, 800 * K, 560 * K, K);
        c.DrawImage(UiArt.Trophy(), 0, 0, 256, 256, 180 * K, 330 * K, 200 * K, 200 * K);
        c.Fill(font.TopLeft("HIGH SCORE", 22, 420 * K, 380 * K), Rgba.Hex("#4a4f5c"));
        c.Fill(font.TopLeft("123456", 40, 420 * K, 440 * K), Rgba.Hex("#e07a12"));
        for (var i = 0; i < 3; i++)
            Icon(c, icons, i, 300 + i * 170, 620, 150);
        c.DrawImage(round, 0, 0, 160, 160, 40 * K, 1620 * K, 160 * K, 160 * K, Rgba.Hex("#ff5a7a"));
        c.DrawImage(round, 0, 0, 160, 160, 880 * K, 1620 * K, 160 * K, 160 * K, Rgba.Hex("#8a5cff"));
        c.DrawImage(UiArt.NoNetwork(), 0, 0, 128, 128, 470 * K, 1640 * K, 128 * K, 128 * K);
        var soft = UiArt.SoftCircle();
        var spark = UiArt.Spark();
        var petal = UiArt.Petal();
        var coin = UiArt.CoinParticle();
        var star = UiArt.StarParticle();
        var rng = new Kit.Rng(3);
        for (var i = 0; i < 30; i++)
        {
            var pic = (i % 5) switch { 0 => soft, 1 => spark, 2 => petal, 3 => coin, _ => star };
            var s = rng.Range(24, 60);
            c.DrawImage(pic, 0, 0, 64, 64, rng.Range(0, 540), rng.Range(0, 120), s, s, i % 5 == 1 ? Rgba.Hex("#fff4a0") : null);
        }
        return c;
    }
}
