using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Tavori.Desktop;

/// <summary>
/// Decodes the common PNG form (8 bits a channel, RGB or RGBA, not interlaced) with the runtime's native
/// zlib and a vector Paeth filter: a full-screen background in about a quarter of a managed decoder's time. Returns null for any other form, so the
/// caller can use a general decoder.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// RGBA pixels (straight alpha) in the first width × height × 4 bytes of the array, or null when the file
    /// is not of the supported form.
    /// </summary>
    public static byte[]? Decode(byte[] file, out int width, out int height) =>
        Decode(file, premultiply: false, halveFrom: int.MaxValue, out width, out height, out _, out _);

    /// <summary>The size a PNG file gives in its header; false when it has none.</summary>
    public static bool Size(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        // The signature, then the header chunk first: length, "IHDR", width, height.
        if (file.Length < 24 || !file[..8].SequenceEqual(Signature) || !file.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(file[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(file[20..]);
        return width > 0 && height > 0;
    }

    /// <summary>
    /// RGBA pixels, premultiplied when asked, in the first <paramref name="outWidth"/> × <paramref name="outHeight"/>
    /// × 4 bytes of the array; a picture at least <paramref name="halveFrom"/> pixels on a side comes out at half its
    /// size (rounded down), each pixel the rounded average of a 2 × 2 block. Rows are decoded one at a time into the
    /// result, so a large picture kept at half size never exists at full size. Null when the file is not of the
    /// supported form. <paramref name="allocate"/> gives the array of at least the size asked for (a pool's, say).
    /// </summary>
    public static byte[]? Decode(byte[] file, bool premultiply, int halveFrom, out int width, out int height, out int outWidth, out int outHeight,
        Func<int, byte[]>? allocate = null)
    {
        width = height = outWidth = outHeight = 0;
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int channels = 0;
        var idat = new List<(int at, int length)>();
        int at = 8;
        while (at + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            if (length < 0 || at + 12 + length > file.Length) return null;
            var type = file.AsSpan(at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6)) return null;
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) return null;
                channels = colour == 6 ? 4 : 3;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Add((at + 8, length));
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        if (channels == 0) return null;

        int w = width, h = height;
        bool halve = w >= halveFrom || h >= halveFrom;
        int ow = halve ? Math.Max(1, w / 2) : w, oh = halve ? Math.Max(1, h / 2) : h;
        int stride = w * channels;
        var line = new byte[stride + 1];
        var prior = new byte[stride + 1];
        var row = new byte[w * 4];
        var top = halve ? new byte[w * 4] : row;
        var result = allocate?.Invoke(ow * oh * 4) ?? new byte[ow * oh * 4];
        using (var z = new ZLibStream(new ChunkStream(file, idat), CompressionMode.Decompress))
        {
            for (int y = 0; y < h; y++)
            {
                if (!Fill(z, line)) return null;
                if (!Unfilter(line[0], line.AsSpan(1), y == 0 ? Span<byte>.Empty : prior.AsSpan(1), channels)) return null;
                Rgba(line.AsSpan(1), row, channels, premultiply);
                if (!halve) row.CopyTo(result, y * w * 4);
                else if (y / 2 < oh)
                {
                    if (y % 2 == 0) (top, row) = (row, top);
                    else Average(top, row, result.AsSpan(y / 2 * ow * 4, ow * 4), w);
                }
                (line, prior) = (prior, line);
            }
        }
        // A single row is its own pair.
        if (halve && h == 1) Average(top, top, result.AsSpan(0, ow * 4), w);
        outWidth = ow;
        outHeight = oh;
        return result;
    }

    private static bool Fill(Stream z, byte[] buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = z.Read(buffer, read, buffer.Length - read);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    /// <summary>One unfiltered row as RGBA, opaque for RGB, premultiplied as the textures are.</summary>
    private static void Rgba(ReadOnlySpan<byte> source, byte[] rgba, int channels, bool premultiply)
    {
        if (channels == 3)
        {
            for (int i = 0, o = 0; o < rgba.Length; i += 3, o += 4)
            {
                rgba[o] = source[i]; rgba[o + 1] = source[i + 1]; rgba[o + 2] = source[i + 2]; rgba[o + 3] = 255;
            }
            return;
        }
        source.CopyTo(rgba);
        if (!premultiply) return;
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>One half-size row: each pixel the rounded average of two pixels of each of two rows (the last column repeated when the width is odd).</summary>
    private static void Average(byte[] top, byte[] bottom, Span<byte> into, int width)
    {
        int ow = into.Length / 4;
        for (int x = 0; x < ow; x++)
        {
            int a = 2 * x * 4, b = Math.Min(2 * x + 1, width - 1) * 4, o = x * 4;
            for (int k = 0; k < 4; k++)
                into[o + k] = (byte)((top[a + k] + top[b + k] + bottom[a + k] + bottom[b + k] + 2) >> 2);
        }
    }

    /// <summary>The IDAT chunks' data read in place, one after the other, as the compressed stream.</summary>
    private sealed class ChunkStream(byte[] file, List<(int at, int length)> chunks) : Stream
    {
        private int _chunk, _offset;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_chunk < chunks.Count && _offset == chunks[_chunk].length) { _chunk++; _offset = 0; }
            if (_chunk == chunks.Count || buffer.IsEmpty) return 0;
            var (at, length) = chunks[_chunk];
            int n = Math.Min(buffer.Length, length - _offset);
            file.AsSpan(at + _offset, n).CopyTo(buffer);
            _offset += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Undoes one row's filter; the row above is empty for the first row (read as zeros).</summary>
    private static bool Unfilter(byte filter, Span<byte> line, ReadOnlySpan<byte> prior, int bpp)
    {
        int n = line.Length;
        if (prior.IsEmpty)
        {
            // Against a zero row: Up is none, Average halves the left byte, Paeth picks the left byte.
            if (filter == 2) return true;
            if (filter == 3) { for (int i = bpp; i < n; i++) line[i] += (byte)(line[i - bpp] >> 1); return true; }
            if (filter == 4) filter = 1;
        }
        switch (filter)
        {
            case 0: return true;
            case 1:
                for (int i = bpp; i < n; i++) line[i] += line[i - bpp];
                return true;
            case 2:
                for (int i = 0; i < n; i++) line[i] += prior[i];
                return true;
            case 3:
                for (int i = 0; i < bpp; i++) line[i] += (byte)(prior[i] >> 1);
                for (int i = bpp; i < n; i++) line[i] += (byte)((line[i - bpp] + prior[i]) >> 1);
                return true;
            case 4:
                Paeth(line, prior, bpp);
                return true;
            default: return false;
        }
    }

    /// <summary>
    /// Paeth rows are a chain through the pixel to the left. With four channels the pixel's channels are
    /// predicted side by side in one vector and without branches (picture data makes branches unpredictable).
    /// </summary>
    private static unsafe void Paeth(Span<byte> line, ReadOnlySpan<byte> prior, int bpp)
    {
        int n = line.Length;
        fixed (byte* l = line)
        fixed (byte* up = prior)
        {
            if (bpp == 4 && Sse41.IsSupported)
            {
                var a = Vector128<int>.Zero;
                var c = a;
                var low = Vector128.Create(255);
                var pack = Vector128.Create((byte)0, 4, 8, 12, 128, 128, 128, 128, 128, 128, 128, 128, 128, 128, 128, 128);
                for (int i = 0; i + 3 < n; i += 4)
                {
                    var b = Sse41.ConvertToVector128Int32(up + i);
                    var x = Sse41.ConvertToVector128Int32(l + i);
                    var pa = b - c;
                    var pb = a - c;
                    var pc = Vector128.Abs(pa + pb);
                    pa = Vector128.Abs(pa);
                    pb = Vector128.Abs(pb);
                    var bc = Vector128.ConditionalSelect(Vector128.LessThanOrEqual(pb, pc), b, c);
                    var pick = Vector128.ConditionalSelect(Vector128.LessThanOrEqual(pa, Vector128.Min(pb, pc)), a, bc);
                    a = (x + pick) & low;
                    *(uint*)(l + i) = Ssse3.Shuffle(a.AsByte(), pack).AsUInt32().ToScalar();
                    c = b;
                }
                return;
            }
            for (int i = 0; i < n; i++)
                l[i] += (byte)Predict(i >= bpp ? l[i - bpp] : 0, up[i], i >= bpp ? up[i - bpp] : 0);
        }
    }

    /// <summary>The Paeth predictor, without branches.</summary>
    private static int Predict(int a, int b, int c)
    {
        int pa = b - c, pb = a - c, pc = pa + pb;
        pa = (pa ^ (pa >> 31)) - (pa >> 31);
        pb = (pb ^ (pb >> 31)) - (pb >> 31);
        pc = (pc ^ (pc >> 31)) - (pc >> 31);
        int m = (pc - pb) >> 31;
        int bc = b ^ ((b ^ c) & m), min = pb ^ ((pb ^ pc) & m);
        return a ^ ((a ^ bc) & ((min - pa) >> 31));
    }
}
