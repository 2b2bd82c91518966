using System.Runtime.InteropServices;
using SkiaSharp;

namespace SheetGen;

/// <summary>Draws a picture on a clear surface and writes it as an 8-bit RGBA PNG with straight alpha.</summary>
public static class Picture
{
    /// <summary>The drawing, made on a half-float surface so that faint and soft parts keep their colour.</summary>
    public static SKImage Draw(int w, int h, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.RgbaF16, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"No {w} x {h} surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        return surface.Snapshot();
    }

    /// <summary>Writes 8-bit straight-alpha RGBA, with colour bled into the clear pixels beside drawn ones.</summary>
    public static void SavePng(SKImage image, string file)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var pixmap = bitmap.PeekPixels();
        if (!image.ReadPixels(pixmap)) throw new InvalidOperationException("Pixels could not be read.");
        var px = new byte[bitmap.ByteCount];
        Marshal.Copy(bitmap.GetPixels(), px, 0, px.Length);
        for (var i = 0; i < px.Length; i += 4)
            if (px[i + 3] == 0) px[i] = px[i + 1] = px[i + 2] = 0;
        BleedColour(px, bitmap.Width, bitmap.Height, 3);
        Marshal.Copy(px, 0, bitmap.GetPixels(), px.Length);
        using var fs = File.Create(file);
        if (!pixmap.Encode(fs, new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)))
            throw new InvalidOperationException($"PNG encoding failed: {file}");
    }

    /// <summary>
    /// Writes an opaque PNG at half its size (rounded down), each pixel the rounded average of a 2 × 2 block,
    /// (a + b + c + d + 2) / 4 in each channel: the same pixels the game gets when it halves the picture itself.
    /// </summary>
    public static void SaveHalf(string file, string halfFile)
    {
        using var full = SKBitmap.Decode(file) ?? throw new InvalidOperationException($"Cannot read {file}");
        using var rgba = new SKBitmap(new SKImageInfo(full.Width, full.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!full.CopyTo(rgba, SKColorType.Rgba8888)) throw new InvalidOperationException($"Cannot convert {file}");
        int w = full.Width, h = full.Height, hw = Math.Max(1, w / 2), hh = Math.Max(1, h / 2);
        var px = new byte[rgba.ByteCount];
        Marshal.Copy(rgba.GetPixels(), px, 0, px.Length);
        for (var i = 3; i < px.Length; i += 4)
            if (px[i] != 255) throw new InvalidOperationException($"{file} is not opaque: halving straight and premultiplied colour differ");
        var half = new byte[hw * hh * 4];
        for (var y = 0; y < hh; y++)
            for (var x = 0; x < hw; x++)
                for (var k = 0; k < 4; k++)
                {
                    int x1 = Math.Min(2 * x + 1, w - 1), y1 = Math.Min(2 * y + 1, h - 1);
                    int sum = px[(2 * y * w + 2 * x) * 4 + k] + px[(2 * y * w + x1) * 4 + k]
                        + px[(y1 * w + 2 * x) * 4 + k] + px[(y1 * w + x1) * 4 + k];
                    half[(y * hw + x) * 4 + k] = (byte)((sum + 2) >> 2);
                }
        using var bitmap = new SKBitmap(new SKImageInfo(hw, hh, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(half, 0, bitmap.GetPixels(), half.Length);
        using var pixmap = bitmap.PeekPixels();
        using var fs = File.Create(halfFile);
        if (!pixmap.Encode(fs, new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)))
            throw new InvalidOperationException($"PNG encoding failed: {halfFile}");
    }

    /// <summary>Gives fully clear pixels next to drawn ones the colour of their neighbours (alpha stays 0),
    /// so that filtering with straight alpha shows no dark fringe.</summary>
    private static void BleedColour(byte[] px, int w, int h, int passes)
    {
        var known = new bool[w * h];
        for (var p = 0; p < w * h; p++) known[p] = px[p * 4 + 3] > 0;
        var next = new List<(int P, byte R, byte G, byte B)>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var p = y * w + x;
                    if (known[p]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            var q = ny * w + nx;
                            if (!known[q]) continue;
                            r += px[q * 4]; g += px[q * 4 + 1]; b += px[q * 4 + 2]; n++;
                        }
                    if (n > 0) next.Add((p, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            foreach (var (p, r, g, b) in next)
            {
                px[p * 4] = r; px[p * 4 + 1] = g; px[p * 4 + 2] = b;
                known[p] = true;
            }
        }
    }
}
