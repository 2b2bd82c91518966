/*
 * Encodes a picture as a PNG: the signature, then the IHDR, IDAT and IEND chunks in that order.
 * Filter prepares each row so that it packs better, Compress deflates all rows into one IDAT, and
 * Chunk frames the data with its length and checksum. The input must be w * h * 4 bytes of
 * straight-alpha RGBA, top row first.
 */
using System.IO.Compression;
using System.Text;

namespace SheetGen.Raster;

/// <summary>Writes 8-bit RGBA PNG files (non-interlaced, per-row adaptive filter).</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string file, int w, int h, byte[] rgba)
    {
        using var fs = File.Create(file);
        fs.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)w);
        BigEndian(ihdr, 4, (uint)h);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        Chunk(fs, "IHDR", ihdr);
        Chunk(fs, "IDAT", Compress(Filter(w, h, rgba)));
        Chunk(fs, "IEND", []);
    }

    private static byte[] Filter(int w, int h, byte[] px)
    {
        var stride = w * 4;
        // Each row has one extra byte in front for the number of its filter, which a decoder needs
        // to undo it.
        var outp = new byte[(stride + 1) * h];
        var cand = new byte[5][];
        for (var f = 0; f < 5; f++) cand[f] = new byte[stride];
        for (var y = 0; y < h; y++)
        {
            var row = y * stride;
            var best = 0;
            var bestScore = long.MaxValue;
            for (var f = 0; f < 5; f++)
            {
                long score = 0;
                for (var i = 0; i < stride; i++)
                {
                    // The same channel of the pixel to the left, hence 4 bytes back; b is the one
                    // above and c above left, each 0 outside the picture. They come from the
                    // unfiltered pixels, as a decoder has those restored by then.
                    int a = i >= 4 ? px[row + i - 4] : 0;
                    int b = y > 0 ? px[row - stride + i] : 0;
                    int c = i >= 4 && y > 0 ? px[row - stride + i - 4] : 0;
                    int x = px[row + i];
                    var v = f switch
                    {
                        0 => x,
                        1 => x - a,
                        2 => x - b,
                        3 => x - ((a + b) >> 1),
                        _ => x - Paeth(a, b, c),
                    };
                    var bv = (byte)v;
                    cand[f][i] = bv;
                    // Bytes wrap modulo 256, so the score treats them as signed distances from 0:
                    // 3 - 5 is stored as 254 and counts 2. The row with the smallest sum is taken
                    // as the one likely to pack best.
                    score += bv < 128 ? bv : 256 - bv;
                }
                // On a tie the lower filter number stays.
                if (score < bestScore) { bestScore = score; best = f; }
            }
            outp[y * (stride + 1)] = (byte)best;
            Array.Copy(cand[best], 0, outp, y * (stride + 1) + 1, stride);
        }
        return outp;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Takes the neighbour nearest to a + b - c; ties must go to a, then b, to agree with
        // decoders. For 10, 20, 10 the estimate is 20, so b is returned.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        // The inner using ends the stream before ToArray, because the last compressed bytes are
        // written only on disposal.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the checksum covers type and data.
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var t = Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        // PNG's CRC starts with all bits set and is inverted at the end.
        var crc = 0xFFFFFFFFu;
        crc = Update(crc, t);
        crc = Update(crc, data);
        var c = new byte[4];
        BigEndian(c, 0, crc ^ 0xFFFFFFFFu);
        s.Write(c);
    }

    private static uint Update(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Works out the effect of one byte, lowest bit first, so that Update needs a single
            // lookup per byte.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static void BigEndian(byte[] b, int o, uint v)
    {
        // Highest byte first, as PNG demands: 300 becomes 0, 0, 1, 44.
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }
}
