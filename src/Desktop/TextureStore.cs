using Microsoft.Xna.Framework.Graphics;
using Tavori.Engine;
using System.Runtime.CompilerServices;
using StbImageSharp;

namespace Tavori.Desktop;

/// <summary>
/// PNG textures by path without extension, loaded from the assets folder on first use (premultiplied alpha).
/// Pictures are drawn at layout scale; while the window shows half a pixel or less per layout unit, large
/// pictures are kept at half resolution (a 2 × 2 average), a quarter of the memory, and are loaded again
/// in full when the window grows. <see cref="Size"/> always reports the picture's own size.
/// </summary>
internal sealed class TextureStore(GraphicsDevice device, string assetsFolder, Services services) : IDisposable
{
    /// <summary>The largest picture file read.</summary>
    public const long MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Pictures at least this large on a side may be halved.</summary>
    public const int HalveFrom = 512;

    private readonly record struct Entry(Texture2D? Texture, int Width, int Height);

    private readonly Dictionary<string, Entry> _textures = new(StringComparer.Ordinal);
    private bool _halve;

    /// <summary>Keep large pictures at half resolution; switching drops the textures loaded the other way.</summary>
    public bool Halve
    {
        get => _halve;
        set
        {
            if (value == _halve) return;
            _halve = value;
            Dispose();
        }
    }

    public Texture2D? Get(string path) => Load(path).Texture;

    /// <summary>Pictures loaded into textures now.</summary>
    public int Loaded => _textures.Values.Count(e => e.Texture is { IsDisposed: false });

    /// <summary>The picture's own size in pixels; zero when it cannot be loaded.</summary>
    public (int w, int h) Size(string path)
    {
        var e = Load(path);
        return (e.Width, e.Height);
    }

    /// <summary>Decoded pixels, ready to upload.</summary>
    private readonly record struct Pixels(byte[]? Data, int Width, int Height, int TextureWidth, int TextureHeight, string? Error);

    private Pixels Decode(string path, bool halve)
    {
        var file = Path.Combine(assetsFolder, path + ".png");
        try
        {
            // A pipe or a device in a picture's place is refused, not waited on.
            var (result, read, why) = SafeFile.Read(file, MaxFileBytes, followLinks: true);
            if (read is null) return new Pixels(null, 0, 0, 0, 0, $"cannot load texture {file}: {(result == FileRead.Missing ? "no such file" : why)}");
            var bytes = read;
            var pixels = PngDecoder.Decode(bytes, out int w, out int h);
            if (pixels is null)
            {
                var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
                (pixels, w, h) = (image.Data, image.Width, image.Height);
            }
            Premultiply(pixels, w * h * 4);
            int tw = w, th = h;
            if (halve && (w >= HalveFrom || h >= HalveFrom)) pixels = Halved(pixels, w, h, out tw, out th);
            return new Pixels(pixels, w, h, tw, th, null);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return new Pixels(null, 0, 0, 0, 0, $"cannot load texture {file}: {ex.Message}");
        }
    }

    private Entry Load(string path)
    {
        if (_textures.TryGetValue(path, out var e)) return e;
        var p = Decode(path, _halve);
        if (p.Data is null)
        {
            services.Log.Error($"[Desktop] {p.Error}");
            services.ReportMissingPicture(path);
            e = new Entry(null, 0, 0);
        }
        else
        {
            var t = new Texture2D(device, p.TextureWidth, p.TextureHeight);
            t.SetData(p.Data, 0, p.TextureWidth * p.TextureHeight * 4);
            e = new Entry(t, p.Width, p.Height);
        }
        _textures[path] = e;
        return e;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(byte[] rgba, int count)
    {
        for (int i = 0; i + 3 < count; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>
    /// Half the size, each pixel the average of a 2 × 2 block (premultiplied colours average correctly),
    /// written over the front of <paramref name="rgba"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static byte[] Halved(byte[] rgba, int w, int h, out int hw, out int hh)
    {
        hw = Math.Max(1, w / 2);
        hh = Math.Max(1, h / 2);
        for (int y = 0; y < hh; y++)
        {
            int r0 = Math.Min(2 * y, h - 1) * w, r1 = Math.Min(2 * y + 1, h - 1) * w;
            for (int x = 0; x < hw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (r0 + x0) * 4, b = (r0 + x1) * 4, c = (r1 + x0) * 4, d = (r1 + x1) * 4, o = (y * hw + x) * 4;
                for (int k = 0; k < 4; k++)
                    rgba[o + k] = (byte)((rgba[a + k] + rgba[b + k] + rgba[c + k] + rgba[d + k] + 2) >> 2);
            }
        }
        return rgba;
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) e.Texture?.Dispose();
        _textures.Clear();
    }
}
