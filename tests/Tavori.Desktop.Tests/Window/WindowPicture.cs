/*
 * Holds a picture as rows of RGB bytes, top row first, and converts it from and to other forms.
 * ReadPng joins the compressed chunks, inflates them and undoes each row's filter, while
 * FromPixels unpacks raw pixels by their colour masks. Both end in the same three-byte layout, so
 * the indexer and Count work alike for either source. WritePng goes the other way and lets Chunk
 * frame and checksum each part.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tavori.Desktop.Tests.Window;

/// <summary>An RGB picture read from a PNG (8-bit RGB or RGBA, not interlaced) or from an X server's pixels (24/32 bpp).</summary>
public sealed class WindowPicture(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // At a width of 540, pixel (2, 1) starts at (540 + 2) * 3 = 1626. Keep x below Width:
            // the array's own bounds do not mark the end of a row.
            int i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    /// <summary>Pixels in the rectangle (clipped to the picture) that satisfy the test.</summary>
    public int Count(int x0, int y0, int w, int h, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        // With x0 = -5 and w = 10 only columns 0 to 4 are visited; a rectangle wholly outside
        // counts 0.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                if (test(this[x, y])) n++;
        return n;
    }

    public static WindowPicture ReadPng(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        // A PNG may split one compressed stream over several IDAT chunks, so the bodies are joined
        // before inflating.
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
                // Colour type 2 is RGB and 6 is RGBA; palette and grey pictures are refused.
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]}") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The length counts the body alone; the other 12 bytes are the length field, the type
            // and the CRC, which is skipped unread.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries one leading filter byte, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rgb = new byte[width * height * 3];
        // Starts as zeros because the PNG filters treat the row above the first as zero.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are already restored bytes of the same channel: left, above and
                // above left, with 0 beyond the left edge. Sums wrap at 256, so filter 1 with a
                // stored 10 and a left neighbour of 250 gives 4.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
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
            // Copies three channels, which drops any alpha. The buffers then swap, so the restored
            // row serves as prev for the next.
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 3; k++) rgb[(y * width + x) * 3 + k] = line[x * channels + k];
            (prev, line) = (line, prev);
        }
        return new WindowPicture(width, height, rgb);
    }

    /// <summary>Writes the picture as an 8-bit RGB PNG (for looking at what a test saw).</summary>
    public void WritePng(string path)
    {
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8;
        // Colour type 2 is RGB; the three bytes left at zero select the standard compression and
        // filtering, and no interlacing.
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, or the stream's tail would be
        // missing; leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < Height; y++)
            {
                // Filter 0: the row follows unchanged.
                z.WriteByte(0);
                z.Write(rgb, y * Width * 3, Width * 3);
            }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream to, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        to.Write(word);
        // Type and body share one array because the CRC covers both, but not the length.
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        to.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        to.Write(word);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        // Each entry is the CRC remainder of one byte value, so Crc32 can take a byte per step
        // instead of a bit.
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 50, 60, 52 the
        // estimate is 58 and the distances 8, 2, 6, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Rows of packed pixels (24 or 32 bits, each channel where its mask says), as an X server hands them over.</summary>
    public static WindowPicture FromPixels(int width, int height, ReadOnlySpan<byte> rows, int bytesPerLine, int bytesPerPixel, bool lsbFirst,
        uint redMask, uint greenMask, uint blueMask)
    {
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Rows are stepped by bytesPerLine, which may include padding after the last
                // pixel.
                var px = rows.Slice(y * bytesPerLine + x * bytesPerPixel, bytesPerPixel);
                // Bytes 11 22 33 (hex) become 0x332211 when the lowest comes first, otherwise
                // 0x112233.
                uint v = 0;
                for (int k = 0; k < bytesPerPixel; k++)
                    v |= (uint)px[k] << (8 * (lsbFirst ? k : bytesPerPixel - 1 - k));
                int i = (y * width + x) * 3;
                rgb[i] = Channel(v, redMask);
                rgb[i + 1] = Channel(v, greenMask);
                rgb[i + 2] = Channel(v, blueMask);
            }
        return new WindowPicture(width, height, rgb);
    }

    private static byte Channel(uint v, uint mask)
    {
        // Stretches a channel of any width to 0..255: mask 0xF800 gives shift 11 and max 31, so 16
        // becomes 16 * 255 / 31 = 131. An empty mask leaves max at 0 and yields 0, avoiding a
        // division by zero.
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        uint max = mask >> shift;
        return max == 0 ? (byte)0 : (byte)(((v & mask) >> shift) * 255 / max);
    }
}
