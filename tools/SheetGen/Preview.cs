/*
 * Renders three mock game screens from the catalogue's pictures and saves each as a PNG, so the
 * art can be checked in context. Write first makes all the pictures in memory, keyed by their
 * short catalogue name, and the screen methods then only read that shared dictionary, so renaming
 * a job breaks its lookup here. Frame and Icon take positions in layout units and scale them by K
 * themselves, while Whole, DrawNineSlice and text take output pixels, so their callers multiply by
 * K. Random parts use fixed seeds, which keeps runs comparable.
 */
using SheetGen.Art;
using SkiaSharp;

namespace SheetGen;

/// <summary>Mock screens at half the layout size (540 x 960) to judge the pictures as a player sees them.</summary>
public static class Preview
{
    /// <summary>
    /// Output pixels per layout unit: the 1080 x 1920 layout becomes 540 x 960.
    /// </summary>
    private const float K = 0.5f;

    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        var pictures = new Dictionary<string, SKImage>();
        Parallel.ForEach(Catalogue.All(), job =>
        {
            var image = job.Make();
            // Dictionary does not support concurrent writes; only the insert is locked, so the
            // drawing itself still runs in parallel.
            lock (pictures) pictures[job.Name] = image;
        });
        // Nothing writes to the dictionary any more, so the screens can share it without a lock.
        // Invoke returns only when all three are done, so the images are disposed after their last
        // use.
        Parallel.Invoke(
            () => Save(FreeCell, pictures, Path.Combine(dir, "preview-freecell.png")),
            () => Save(Tavori, pictures, Path.Combine(dir, "preview-tavori.png")),
            () => Save(Title, pictures, Path.Combine(dir, "preview-title.png")));
        foreach (var image in pictures.Values) image.Dispose();
    }

    private static void Save(Action<SKCanvas, IReadOnlyDictionary<string, SKImage>> screen, IReadOnlyDictionary<string, SKImage> pictures, string file)
    {
        using var image = Picture.Draw(540, 960, c => screen(c, pictures));
        Picture.SavePng(image, file);
    }

    private static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>A part of a picture scaled into a rectangle, multiplied by a tint.</summary>
    private static void Draw(SKCanvas c, SKImage src, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, SKColor? tint = null)
    {
        using var paint = new SKPaint();
        // Modulate multiplies channel by channel: white takes the tint fully, greys take a darker
        // shade of it, and a white tint changes nothing.
        if (tint is { } t) paint.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
        c.DrawImage(src, SKRect.Create(sx, sy, sw, sh), SKRect.Create(dx, dy, dw, dh), Smooth, paint);
    }

    /// <summary>A picture stretched as a 9-slice with the same border on every side, scaled by k.</summary>
    private static void DrawNineSlice(SKCanvas c, SKImage src, int border, float dx, float dy, float dw, float dh, float k, SKColor? tint = null)
    {
        // Corners keep their proportions and only the middle bands stretch. A 256-wide button with
        // border 56 is cut at 0, 56, 200 and 256; drawn 350 wide with k = 0.5, those cuts land at
        // 0, 28, 322 and 350. The target must be at least 2 * bd in each direction, or the middle
        // band gets a negative size.
        float b = border, bd = border * k;
        float[] sxs = [0, b, src.Width - b, src.Width];
        float[] sys = [0, b, src.Height - b, src.Height];
        float[] dxs = [dx, dx + bd, dx + dw - bd, dx + dw];
        float[] dys = [dy, dy + bd, dy + dh - bd, dy + dh];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                Draw(c, src, sxs[i], sys[j], sxs[i + 1] - sxs[i], sys[j + 1] - sys[j],
                    dxs[i], dys[j], dxs[i + 1] - dxs[i], dys[j + 1] - dys[j], tint);
    }

    private static void Whole(SKCanvas c, SKImage src, float x, float y, float w, float h, SKColor? tint = null) =>
        Draw(c, src, 0, 0, src.Width, src.Height, x, y, w, h, tint);

    /// <summary>
    /// Frames count row by row, eight to a row: frame 17 is column 1, row 2, so its source corner
    /// is (130, 368). The cell size must match the sheet's.
    /// </summary>
    private static void Frame(SKCanvas c, SKImage sheet, int frame, float x, float y, SKColor? tint = null) =>
        Draw(c, sheet, frame % 8 * 130, frame / 8 * 184, 130, 184, x * K, y * K, 130 * K, 184 * K, tint);

    private static void Icon(SKCanvas c, SKImage icons, int i, float x, float y, float size) =>
        Draw(c, icons, i % IconSheet.Grid * IconSheet.Cell, i / IconSheet.Grid * IconSheet.Cell, IconSheet.Cell, IconSheet.Cell,
            x * K, y * K, size * K, size * K);

    private static readonly SKColor Dim = Kit.Rgb(0.75f, 0.75f, 0.75f);

    /// <summary>
    /// Must agree with the numbering in TileSheet.Draw. Index 7 of each block of 16 is skipped: (0,
    /// 7) gives 6, (0, 8) gives 8 and (3, 14) gives 62.
    /// </summary>
    private static int FaceFrame(int c, int n) => 16 * c + (n <= 7 ? n - 1 : n);

    private static void FreeCell(SKCanvas c, IReadOnlyDictionary<string, SKImage> p)
    {
        Whole(c, p["freecellbg"], 0, 0, 540, 960);
        var cards = p["cards"];
        var slot = p["slot"];
        const float step = 134, x0 = 8;
        for (var i = 0; i < 8; i++)
            Whole(c, slot, (x0 + i * step) * K, 230 * K, 130 * K, 184 * K);
        Frame(c, cards, FaceFrame(1, 1), x0 + 4 * step, 230);
        Frame(c, cards, FaceFrame(0, 1), x0 + 5 * step, 230);
        Frame(c, cards, FaceFrame(0, 2), x0 + 5 * step, 230);
        Frame(c, cards, FaceFrame(2, 12), x0 + 1 * step, 230);
        var rng = new Kit.Rng(5);
        // OrderBy computes each key once per element, so random keys give a valid shuffle.
        var deck = Enumerable.Range(0, 52).OrderBy(_ => rng.Next()).ToList();
        for (var i = 0; i < 52; i++)
        {
            // Dealt row by row, so 52 cards leave seven in the first four columns and six in the
            // others. Rows are 70 apart but cards 184 tall, so later rows must be drawn later to
            // overlap earlier ones.
            var col = i % 8;
            var row = i / 8;
            var code = deck[i];
            Frame(c, cards, FaceFrame(code / 13, code % 13 + 1), x0 + col * step, 480 + row * 70);
        }
        Whole(c, slot, (x0 + 7 * step) * K, 1500 * K, 130 * K, 184 * K);
        Frame(c, cards, 7, x0, 1500);
        Frame(c, cards, FaceFrame(3, 14), x0 + step, 1500);
        Frame(c, cards, FaceFrame(1, 9), x0 + 2 * step, 1500, tint: Dim);
    }

    private static void Tavori(SKCanvas c, IReadOnlyDictionary<string, SKImage> p)
    {
        Whole(c, p["tavoribg"], 0, 0, 540, 960);
        var tiles = p["tiles"];
        var icons = p["icons"];
        var rng = new Kit.Rng(9);
        var glow = p["glowframe"];
        foreach (var top in new[] { 130f, 1090f })
        {
            for (var cell = 0; cell < 9; cell++)
            {
                var x = 100 + cell % 3 * 145;
                var y = top + cell / 3 * 200;
                if (cell == 8 && top > 1000)
                {
                    // The glow picture has a 20-pixel margin around the card, hence the shift by
                    // 20 to line it up with the cell.
                    Whole(c, glow, (x - 20) * K, (y - 20) * K, 170 * K, 224 * K, Kit.Rgb(1f, 0.9f, 0.3f));
                    continue;
                }
                // Skipped before any random draw, so this gap takes no numbers from the sequence.
                if (cell == 5 && top < 1000) continue;
                var n = 1 + cell + (int)(rng.Next() % 4);
                Frame(c, tiles, FaceFrame((int)(rng.Next() % 4), Math.Min(14, n)), x, y);
            }
        }
        // The drawn tile, a discard pile and the slot icons.
        Frame(c, tiles, FaceFrame(3, 14), 820, 860);
        Frame(c, tiles, 7, 650, 860);
        Frame(c, tiles, FaceFrame(2, 13), 820, 640, tint: Dim);
        for (var i = 0; i < 3; i++)
            Icon(c, icons, i, 620 + i * 150, 1250, 120);
        for (var i = 0; i < IconSheet.Count; i++)
            Icon(c, icons, i, 600 + i % 4 * 110, 1420 + i / 4 * 110, 100);
    }

    private static void Title(SKCanvas c, IReadOnlyDictionary<string, SKImage> p)
    {
        Whole(c, p["titlebg"], 0, 0, 540, 960);
        var icons = p["icons"];
        var font = Kit.Bold;
        SKColor[] tints = [Kit.Hex("#ff8a1f"), Kit.Hex("#2fb54f"), Kit.Hex("#3d8bff"), Kit.Hex("#ffffff")];
        string[] labels = ["TAVORI", "FREECELL", "HOW TO PLAY", "QUIT"];
        for (var i = 0; i < 4; i++)
        {
            float x = 190, y = 900 + i * 170, w = 700, h = 140;
            DrawNineSlice(c, p["button"], UiArt.ButtonBorder, x * K, y * K, w * K, h * K, K, tints[i]);
            // Centred at 60 of 140 rather than 70, because the button's lip and shadow take up the
            // bottom and the visible face sits higher.
            var text = font.Centered(labels[i], 26, new SKPoint((x + w / 2) * K, (y + 60) * K));
            c.Fill(text, i == 3 ? Kit.Hex("#4a4f5c") : Kit.White);
        }
        DrawNineSlice(c, p["panel"], UiArt.PanelBorder, 140 * K, 260 * K, 800 * K, 560 * K, K);
        Whole(c, p["trophy"], 180 * K, 330 * K, 200 * K, 200 * K);
        c.Fill(font.TopLeft("HIGH SCORE", 22, 420 * K, 380 * K), Kit.Hex("#4a4f5c"));
        c.Fill(font.TopLeft("123456", 40, 420 * K, 440 * K), Kit.Hex("#e07a12"));
        for (var i = 0; i < 3; i++)
            Icon(c, icons, i, 300 + i * 170, 620, 150);
        Whole(c, p["roundbutton"], 40 * K, 1620 * K, 160 * K, 160 * K, Kit.Hex("#ff5a7a"));
        Whole(c, p["roundbutton"], 880 * K, 1620 * K, 160 * K, 160 * K, Kit.Hex("#8a5cff"));
        Whole(c, p["nonet"], 470 * K, 1640 * K, 128 * K, 128 * K);
        var soft = p["soft"];
        var spark = p["spark"];
        var petal = p["petal"];
        var coin = p["coin"];
        var star = p["star"];
        var rng = new Kit.Rng(3);
        for (var i = 0; i < 30; i++)
        {
            // Cycles through the five particles, six of each; only the spark is tinted. Positions
            // and sizes here are already output pixels, so K is not applied.
            var pic = (i % 5) switch { 0 => soft, 1 => spark, 2 => petal, 3 => coin, _ => star };
            var s = rng.Range(24, 60);
            Whole(c, pic, rng.Range(0, 540), rng.Range(0, 120), s, s, i % 5 == 1 ? Kit.Hex("#fff4a0") : null);
        }
    }
}
