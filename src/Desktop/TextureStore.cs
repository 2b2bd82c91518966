using System.Buffers;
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

    /// <summary>
    /// Keep large pictures at half resolution; switching drops the textures loaded the other way and decodes the
    /// same pictures ahead at the new detail.
    /// </summary>
    public bool Halve
    {
        get => _halve;
        set
        {
            if (value == _halve) return;
            _halve = value;
            var held = _textures.Keys.Concat(_pending.Keys).ToList();
            Dispose();
            Prefetch(held);
        }
    }

    public Texture2D? Get(string path) => Load(path).Texture;

    /// <summary>Pictures loaded into textures now, and those decoding ahead to be.</summary>
    public int Loaded => _textures.Values.Count(e => e.Texture is { IsDisposed: false }) + _pending.Count;

    /// <summary>The picture's own size in pixels; zero when it cannot be loaded.</summary>
    public (int w, int h) Size(string path)
    {
        var e = Load(path);
        return (e.Width, e.Height);
    }

    /// <summary>Decoded pixels, ready to upload.</summary>
    private readonly record struct Pixels(byte[]? Data, int Width, int Height, int TextureWidth, int TextureHeight, string? Error, bool Scratch = false);

    /// <summary>
    /// Reads and decodes a picture; with <paramref name="scratch"/> (decodes ahead, one at a time) into the
    /// store's buffer, which the result then holds until it is uploaded or dropped.
    /// </summary>
    private Pixels Decode(string path, bool halve, bool scratch = false)
    {
        var file = Path.Combine(assetsFolder, path + ".png");
        bool held = false;
        byte[] Take(int bytes)
        {
            _scratchFree.Wait();
            held = true;
            if (_scratch.Length < bytes) _scratch = new byte[bytes];
            return _scratch;
        }
        try
        {
            // A pipe or a device in a picture's place is refused, not waited on.
            var (result, read, why) = SafeFile.Read(file, MaxFileBytes, followLinks: true);
            if (read is null) return new Pixels(null, 0, 0, 0, 0, $"cannot load texture {file}: {(result == FileRead.Missing ? "no such file" : why)}");
            var bytes = read;
            if (halve && HalfFile(path, bytes, scratch ? Take : null) is { } half) return half with { Scratch = held };
            // A half file that failed to decode gives back the buffer it took.
            if (held) { held = false; _scratchFree.Release(); }
            var pixels = PngDecoder.Decode(bytes, premultiply: true, halve ? HalveFrom : int.MaxValue, out int w, out int h, out int tw, out int th,
                scratch ? Take : null);
            if (pixels is null)
            {
                if (held) { held = false; _scratchFree.Release(); }
                var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
                (pixels, w, h, tw, th) = (image.Data, image.Width, image.Height, image.Width, image.Height);
                Premultiply(pixels, w * h * 4);
                if (halve && (w >= HalveFrom || h >= HalveFrom)) pixels = Halved(pixels, w, h, out tw, out th);
            }
            return new Pixels(pixels, w, h, tw, th, null, held);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            if (held) _scratchFree.Release();
            return new Pixels(null, 0, 0, 0, 0, $"cannot load texture {file}: {ex.Message}");
        }
    }

    /// <summary>
    /// A large opaque picture shipped beside itself at half size ("Ui/TitleBg.half.png", the same pixels as its
    /// own halving): decoded from that file, a quarter of the data. Null when there is none, or it is not exactly
    /// half of the picture, or either is not of the decoder's form (the picture itself is then halved).
    /// </summary>
    private Pixels? HalfFile(string path, byte[] full, Func<int, byte[]>? allocate)
    {
        if (!PngDecoder.Size(full, out int w, out int h) || (w < HalveFrom && h < HalveFrom)) return null;
        var file = Path.Combine(assetsFolder, path + ".half.png");
        if (!File.Exists(file)) return null;
        var (_, read, _) = SafeFile.Read(file, MaxFileBytes, followLinks: true);
        if (read is null || !PngDecoder.Size(read, out int hw, out int hh) || hw != Math.Max(1, w / 2) || hh != Math.Max(1, h / 2)) return null;
        var pixels = PngDecoder.Decode(read, premultiply: true, int.MaxValue, out _, out _, out _, out _, allocate);
        return pixels is null ? null : new Pixels(pixels, w, h, hw, hh, null);
    }

    // Pictures being decoded ahead, at the detail they were asked for; one after another on a worker, so a
    // single decoded picture waits for its upload at a time and the pool's array is reused.
    private readonly Dictionary<string, (Task<Pixels> decode, bool halve)> _pending = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private Task _decoding = Task.CompletedTask;

    /// <summary>
    /// Starts decoding pictures on a worker, in the order given (those the scene draws first, first), so that a
    /// frame that draws one only uploads it (a large background takes tens of milliseconds to decode). Pictures
    /// loaded or on their way are skipped.
    /// </summary>
    public void Prefetch(IEnumerable<string> paths)
    {
        bool halve = _halve;
        foreach (var path in paths.Where(p => !_textures.ContainsKey(p) && !_pending.ContainsKey(p)).Distinct().ToList())
        {
            var next = _decoding.ContinueWith(_ => Decode(path, halve, scratch: true), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            _decoding = next;
            _pending[path] = (next, halve);
            _order.Add(path);
        }
    }

    // The decoded picture waiting for its upload: the next decode ahead waits for the buffer to be free again,
    // so pictures decoded one after another never pile up in memory.
    private byte[] _scratch = [];
    private readonly SemaphoreSlim _scratchFree = new(1, 1);

    /// <summary>Pictures larger than this are uploaded ahead one a frame.</summary>
    private const int LargeUpload = 256 * 1024;

    /// <summary>
    /// Uploads the pictures decoded ahead that are ready (on the frame loop's thread, which owns the device), at
    /// most one large one a frame: the frame that first draws them has nothing left to do.
    /// </summary>
    public void UploadReady()
    {
        while (_order.Count > 0 && _pending.TryGetValue(_order[0], out var ahead) && ahead.decode.IsCompleted)
            if (UploadFirst() > LargeUpload) return;
        if (_order.Count > 0 && !_pending.ContainsKey(_order[0])) { _order.RemoveAt(0); UploadReady(); }
    }

    /// <summary>Takes the first picture of the queue out of it, waiting for its decode, and uploads it; its size in bytes.</summary>
    private long UploadFirst()
    {
        var path = _order[0];
        _order.RemoveAt(0);
        if (!_pending.Remove(path, out var ahead)) return 0;
        var p = ahead.decode.Result;
        if (ahead.halve != _halve || p.Data is null)
        {
            if (p.Scratch) _scratchFree.Release();
            // A picture that cannot be loaded is said when it is first drawn, as any other.
            if (p.Data is null && ahead.halve == _halve) _failed[path] = p;
            return 0;
        }
        Store(path, p);
        return (long)p.TextureWidth * p.TextureHeight * 4;
    }

    /// <summary>A decode ahead no longer wanted: the buffer it holds, once it has it, is free again.</summary>
    private void Drop(Task<Pixels> decode) =>
        decode.ContinueWith(t => { if (t.Result.Scratch) _scratchFree.Release(); }, TaskScheduler.Default);

    // Pictures decoded ahead that could not be loaded: said when first drawn.
    private readonly Dictionary<string, Pixels> _failed = new(StringComparer.Ordinal);

    /// <summary>Lets go of every picture not in <paramref name="keep"/> (loaded or asked for ahead).</summary>
    public void KeepOnly(IReadOnlyCollection<string> keep)
    {
        foreach (var path in _textures.Keys.Where(p => !keep.Contains(p)).ToList())
        {
            _textures[path].Texture?.Dispose();
            _textures.Remove(path);
        }
        foreach (var path in _pending.Keys.Where(p => !keep.Contains(p)).ToList())
        {
            _pending.Remove(path, out var ahead);
            Drop(ahead.decode);
        }
    }

    /// <summary>The textures alive: path, texture size in pixels and format.</summary>
    public IEnumerable<(string path, int width, int height, SurfaceFormat format)> Alive() =>
        _textures.Where(kv => kv.Value.Texture is { IsDisposed: false })
            .Select(kv => (kv.Key, kv.Value.Texture!.Width, kv.Value.Texture.Height, kv.Value.Texture.Format));

    /// <summary>Bytes of the buffer decodes ahead write into (kept for the next one).</summary>
    public long ScratchBytes => _scratch.Length;

    /// <summary>Pictures asked for ahead and not drawn yet (decoded or still decoding).</summary>
    public int Pending => _pending.Count;

    private Entry Load(string path)
    {
        if (_textures.TryGetValue(path, out var e)) return e;
        if (PerfLog.Current is not { } perf) return LoadNow(path);
        // Under --perf: a picture loaded while a frame is drawn is noted with what it cost.
        bool ahead = _pending.TryGetValue(path, out var p), ready = ahead && p.decode.IsCompleted;
        long from = System.Diagnostics.Stopwatch.GetTimestamp();
        var was = perf.Enter(PerfLog.Part.Pictures);
        e = LoadNow(path);
        perf.Enter(was);
        perf.Note($"picture {path} {(ready ? "decoded ahead" : ahead ? "still decoding" : "not asked for ahead")}", System.Diagnostics.Stopwatch.GetTimestamp() - from);
        return e;
    }

    private Entry LoadNow(string path)
    {
        Entry e;
        if (_failed.Remove(path, out var failed)) return Store(path, failed);
        if (_pending.ContainsKey(path))
        {
            // Asked for ahead: the pictures decoded before it hold the buffer it needs. Those ready go up first;
            // behind one still decoding, it is decoded here instead of waiting for that one.
            while (_order.Count > 0 && _order[0] != path && (!_pending.TryGetValue(_order[0], out var head) || head.decode.IsCompleted))
                UploadFirst();
            if (_order.Count > 0 && _order[0] == path)
            {
                UploadFirst();
                if (_textures.TryGetValue(path, out e)) return e;
                if (_failed.Remove(path, out failed)) return Store(path, failed);
            }
            else if (_pending.Remove(path, out var ahead))
            {
                _order.Remove(path);
                Drop(ahead.decode);
            }
        }
        return Store(path, Decode(path, _halve));
    }

    private Entry Store(string path, Pixels p)
    {
        Entry e;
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
            if (p.Scratch) _scratchFree.Release();
            e = new Entry(t, p.Width, p.Height);
        }
        _textures[path] = e;
        return e;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Premultiply(byte[] rgba, int count)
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
        // Decodes under way finish on their own; their pixels are dropped.
        foreach (var (decode, _) in _pending.Values) Drop(decode);
        _pending.Clear();
        _order.Clear();
        _failed.Clear();
        foreach (var e in _textures.Values) e.Texture?.Dispose();
        _textures.Clear();
    }
}
