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
    public static byte[]? Decode(byte[] file, out int width, out int height)
    {
        width = height = 0;
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int channels = 0;
        using var idat = new MemoryStream();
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
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        if (channels == 0) return null;

        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return null;
                read += n;
            }
        }

        // Rows are unfiltered in place, then moved down over the filter bytes.
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            var line = raw.AsSpan(row + 1, stride);
            var prior = y == 0 ? Span<byte>.Empty : raw.AsSpan(row - stride, stride);
            if (!Unfilter(raw[row], line, prior, channels)) return null;
        }
        for (int y = 0; y < height; y++) Buffer.BlockCopy(raw, y * (stride + 1) + 1, raw, y * stride, stride);
        if (channels == 4) return raw;

        var rgba = new byte[width * height * 4];
        for (int i = 0, o = 0; o < rgba.Length; i += 3, o += 4)
        {
            rgba[o] = raw[i]; rgba[o + 1] = raw[i + 1]; rgba[o + 2] = raw[i + 2]; rgba[o + 3] = 255;
        }
        return rgba;
    }

    /// <summary>Undoes one row's filter; the row above is empty for the first row (read as zeros).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
