/*
 * Decodes two image formats into one layout: rows from the top down, three bytes per pixel, no
 * padding. ReadPng joins the compressed chunks, inflates them and undoes the row filters, each row
 * relying on the one before it. ReadXwd takes its geometry and colour masks from the header and
 * passes each pixel through Channel. Both end in the constructor, and Count reads the pixels back
 * through the indexer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tavori.Desktop.Tests.Window;

/// <summary>An RGB picture read from a PNG (8-bit RGB or RGBA, not interlaced) or an X window dump (ZPixmap, 24/32 bpp).</summary>
public sealed class Picture(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>
    /// Both coordinates must lie inside the picture: the index is flat, so x equal to Width lands
    /// on the next row's first pixel. In a picture 4 wide, (1, 2) starts at byte (2 * 4 + 1) * 3 =
    /// 27.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    /// <summary>Pixels in the rectangle (clipped to the picture) that satisfy the test.</summary>
    public int Count(int x0, int y0, int w, int h, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        // Clipping both ends keeps the indexer in range: x0 = -2 with w = 5 visits columns 0 to 2,
        // and a rectangle wholly outside counts 0.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                if (test(this[x, y])) n++;
        return n;
    }

    public static Picture ReadPng(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        // The IDAT bodies are pieces of a single zlib stream, so they are joined before any is
        // inflated.
        using var idat = new MemoryStream();
        for (int at = 8; at < data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]}") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum; the
            // length covers the body alone.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by its filter byte: 37 RGB pixels take 111 + 1 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rgb = new byte[width * height * 3];
        // Starts as zeros, which is what the filters expect above the first row; afterwards the
        // two buffers swap, so it holds the previous row already unfiltered.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left neighbours, one whole pixel back and not one byte;
                // those off the left edge count as 0.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                line[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
            // Copies three channels per pixel, so alpha is dropped, not blended.
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 3; k++) rgb[(y * width + x) * 3 + k] = line[x * channels + k];
            (prev, line) = (line, prev);
        }
        return new Picture(width, height, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18 and the distances 8, 2, 6, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Reads the output of <c>xwd</c>: a big-endian header, a colour map, then rows of pixels.</summary>
    public static Picture ReadXwd(byte[] data)
    {
        uint H(int field) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(field * 4));
        int headerSize = (int)H(0), format = (int)H(2), width = (int)H(4), height = (int)H(5), byteOrder = (int)H(7);
        int bitsPerPixel = (int)H(11), bytesPerLine = (int)H(12), colours = (int)H(19);
        uint redMask = H(14), greenMask = H(15), blueMask = H(16);
        if (format != 2 || (bitsPerPixel != 32 && bitsPerPixel != 24)) throw new InvalidDataException($"xwd format {format}, {bitsPerPixel} bpp");
        // Colour map entries take 12 bytes each and lie between header and pixels.
        int at = headerSize + colours * 12;
        int bytes = bitsPerPixel / 8;
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var px = data.AsSpan(at + y * bytesPerLine + x * bytes, bytes);
                uint v = 0;
                // With byte order 0, the bytes 56 34 12 00 (hex) become 0x00123456.
                for (int k = 0; k < bytes; k++)
                    v |= (uint)px[k] << (8 * (byteOrder == 0 ? k : bytes - 1 - k));
                int i = (y * width + x) * 3;
                rgb[i] = Channel(v, redMask);
                rgb[i + 1] = Channel(v, greenMask);
                rgb[i + 2] = Channel(v, blueMask);
            }
        return new Picture(width, height, rgb);
    }

    private static byte Channel(uint v, uint mask)
    {
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        uint max = mask >> shift;
        // Scales the mask's full range to 0..255: 16 under a five-bit mask gives 16 * 255 / 31 =
        // 131. An empty mask gives 0 instead of a division by zero.
        return max == 0 ? (byte)0 : (byte)(((v & mask) >> shift) * 255 / max);
    }
}
