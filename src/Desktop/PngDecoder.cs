using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace Tavori.Desktop;

/// <summary>
/// Decodes the common PNG form (8 bits a channel, RGB or RGBA, not interlaced) with the runtime's native
/// zlib, several times faster at start-up than a managed inflater. Returns null for any other form, so the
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
                for (int i = 0; i < bpp; i++) line[i] += prior[i];
                for (int i = bpp; i < n; i++)
                {
                    int a = line[i - bpp], b = prior[i], c = prior[i - bpp];
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }
}
