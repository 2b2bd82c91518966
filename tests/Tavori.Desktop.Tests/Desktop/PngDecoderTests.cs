/*
 * Holds PngDecoder to the pixels of StbImageSharp's general decoder and of TextureStore's
 * whole-picture halving. Shipped pictures are decoded both ways and compared byte by byte; for odd
 * sizes and row filters, Encode builds PNG files in memory from seeded random pixels, with Chunk
 * and Paeth doing the format's details. Pixels are compared only over width x height x 4 bytes, so
 * a returned array may be longer than its picture. For forms it does not handle, the decoder must
 * return null.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Tavori.Desktop.Tests.Desktop;

public class PngDecoderTests
{
    private static readonly string Images = Path.Combine(AppContext.BaseDirectory, "assets", "Images");

    public static TheoryData<string> ShippedPictures() => Shipped("*.png");

    public static TheoryData<string> ShippedHalves() => Shipped("*.half.png");

    /// <summary>
    /// Paths are handed over relative to the images folder, so test names do not depend on where
    /// the build lies, and sorted ordinally, so their order is stable. The pattern *.png also
    /// matches *.half.png, so the half-size files go through the general tests too.
    /// </summary>
    private static TheoryData<string> Shipped(string pattern)
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Images, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Images, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedPictures))]
    public void Shipped_pictures_decode_to_the_same_pixels_as_the_general_decoder(string picture)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Images, picture));
        var expected = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);

        var pixels = PngDecoder.Decode(bytes, out int w, out int h);

        Assert.NotNull(pixels);
        Assert.Equal((expected.Width, expected.Height), (w, h));
        Assert.True(pixels.AsSpan(0, w * h * 4).SequenceEqual(expected.Data), $"{picture}: pixels differ");
    }

    // Decoded a row at a time straight into premultiplied pixels, at half size from 512 pixels a side: what the
    // general decoder gives, premultiplied and then halved over the whole picture. No full-size copy of a halved
    // picture is made on the way.
    [Theory]
    [MemberData(nameof(ShippedPictures))]
    public void Shipped_pictures_decode_premultiplied_and_halved_as_the_whole_picture_would_be(string picture)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Images, picture));
        var expected = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        var reference = expected.Data;
        // Premultiply works in place, so expected.Data changes with it. It must come before
        // Halved: halving first would average colours without their alpha weight and give other
        // pixels.
        TextureStore.Premultiply(reference, reference.Length);
        int w = expected.Width, h = expected.Height, tw = w, th = h;
        bool halves = w >= TextureStore.HalveFrom || h >= TextureStore.HalveFrom;
        if (halves) reference = TextureStore.Halved(reference, w, h, out tw, out th);
        int asked = 0;

        // The callback records the byte count the decoder asks for, which must be that of the
        // output picture: 1024 x 512 halved to 512 x 256 asks for 524288 bytes.
        var pixels = PngDecoder.Decode(bytes, premultiply: true, TextureStore.HalveFrom, out int dw, out int dh, out int ow, out int oh,
            n => new byte[asked = n]);

        Assert.NotNull(pixels);
        Assert.Equal((w, h, tw, th), (dw, dh, ow, oh));
        Assert.Equal(tw * th * 4, asked);
        Assert.True(pixels.AsSpan(0, tw * th * 4).SequenceEqual(reference.AsSpan(0, tw * th * 4)), $"{picture}: pixels differ");
    }

    // A picture shipped also at half size is read from that file when halved: it must hold exactly the pixels
    // the picture's own halving gives, so which file is read never shows.
    [Theory]
    [MemberData(nameof(ShippedHalves))]
    public void A_shipped_half_size_picture_holds_the_pixels_of_its_pictures_halving(string half)
    {
        var fullBytes = File.ReadAllBytes(Path.Combine(Images, half.Replace(".half.png", ".png")));
        var halfBytes = File.ReadAllBytes(Path.Combine(Images, half));

        var halved = PngDecoder.Decode(fullBytes, premultiply: true, TextureStore.HalveFrom, out int w, out int h, out int tw, out int th);
        // The half-size file is already at its target size, and int.MaxValue as the threshold
        // keeps it from being halved again.
        var read = PngDecoder.Decode(halfBytes, premultiply: true, int.MaxValue, out int hw, out int hh, out _, out _);

        Assert.True(w >= TextureStore.HalveFrom || h >= TextureStore.HalveFrom, $"{half}: its picture is never halved");
        Assert.True(PngDecoder.Size(fullBytes, out int sw, out int sh) && (sw, sh) == (w, h));
        Assert.NotNull(halved);
        Assert.NotNull(read);
        Assert.Equal((tw, th), (hw, hh));
        Assert.True(read.AsSpan(0, hw * hh * 4).SequenceEqual(halved.AsSpan(0, tw * th * 4)), $"{half}: pixels differ from the halved picture");
    }

    /// <summary>
    /// The theory above checks only the half-size files it finds, so without this test a missing
    /// one for the title would pass unnoticed.
    /// </summary>
    [Fact]
    public void The_title_background_is_shipped_at_half_size() =>
        Assert.True(File.Exists(Path.Combine(Images, "Ui", "TitleBg.half.png")));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]      // odd sides: the last column repeats, the last row is left out
    [InlineData(6, 1)]
    public void Small_odd_pictures_halve_as_the_whole_picture_would(int width, int height)
    {
        var source = new byte[width * height * 4];
        new Random(width * 7 + height).NextBytes(source);
        // Filter 0 on every row keeps prediction out of this test, and halveFrom 1 below forces
        // halving even at one pixel a side.
        var file = Encode(source, width, height, 4, new byte[height]);
        var reference = (byte[])source.Clone();
        TextureStore.Premultiply(reference, reference.Length);
        reference = TextureStore.Halved(reference, width, height, out int tw, out int th);

        var pixels = PngDecoder.Decode(file, premultiply: true, halveFrom: 1, out _, out _, out int ow, out int oh);

        Assert.Equal((tw, th), (ow, oh));
        Assert.True(pixels!.AsSpan(0, tw * th * 4).SequenceEqual(reference.AsSpan(0, tw * th * 4)));
    }

    /// <summary>Every row filter, on widths that end mid-vector, with and without an alpha channel.</summary>
    [Theory]
    [InlineData(4, 1, 1)]
    [InlineData(4, 7, 11)]
    [InlineData(4, 33, 9)]
    [InlineData(3, 1, 3)]
    [InlineData(3, 13, 10)]
    public void Random_pictures_survive_encoding_with_every_row_filter(int channels, int width, int height)
    {
        var random = new Random(width * 31 + height);
        var source = new byte[width * height * channels];
        random.NextBytes(source);
        // Rows cycle through the filters so each one follows each other one.
        var filters = Enumerable.Range(0, height).Select(y => (byte)((y * 3 + y / 5) % 5)).ToArray();

        var pixels = PngDecoder.Decode(Encode(source, width, height, channels, filters), out int w, out int h);

        Assert.NotNull(pixels);
        Assert.Equal((width, height), (w, h));
        for (int i = 0; i < width * height; i++)
        {
            for (int k = 0; k < channels; k++)
                Assert.Equal(source[i * channels + k], pixels[i * 4 + k]);
            if (channels == 3) Assert.Equal(255, pixels[i * 4 + 3]);
        }
    }

    [Theory]
    [InlineData("palette")]
    [InlineData("16 bits")]
    [InlineData("interlaced")]
    [InlineData("signature")]
    [InlineData("truncated data")]
    [InlineData("unknown filter")]
    public void Other_forms_and_damaged_files_are_left_to_the_general_decoder(string fault)
    {
        var source = new byte[4 * 4 * 4];
        new Random(5).NextBytes(source);
        var filters = new byte[4];
        if (fault == "unknown filter") filters[2] = 7;
        var file = Encode(source, 4, 4, 4, filters);
        // The header's fields start after the 8-byte signature and the chunk's 8 bytes of length
        // and type, so bit depth is at 24, colour type at 25 and interlacing at 28.
        int ihdr = 8 + 8;
        switch (fault)
        {
            case "palette": file[ihdr + 9] = 3; break;
            case "16 bits": file[ihdr + 8] = 16; break;
            case "interlaced": file[ihdr + 12] = 1; break;
            case "signature": file[1] = (byte)'X'; break;
            // IEND takes 12 of the 20 bytes; the other 8 are the second IDAT's checksum and its
            // last 4 data bytes, so that chunk declares more than the file holds.
            case "truncated data": file = file[..^20]; break;
        }

        Assert.Null(PngDecoder.Decode(file, out _, out _));
    }

    /// <summary>A PNG of 8-bit RGB or RGBA rows, each filtered as given (checksums left zero: they are not read).</summary>
    private static byte[] Encode(byte[] pixels, int w, int h, int channels, byte[] filters)
    {
        int stride = w * channels;
        var raw = new byte[(stride + 1) * h];
        for (int y = 0; y < h; y++)
        {
            byte f = filters[y];
            raw[y * (stride + 1)] = f;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours to the left, above and above left come from the source pixels, which
                // a decoder has already restored when it needs them; outside the picture they
                // count as 0. The left one is a whole pixel back, not one byte.
                int x = pixels[y * stride + i];
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = y > 0 && i >= channels ? pixels[(y - 1) * stride + i - channels] : 0;
                int predicted = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The cast keeps the difference modulo 256: 5 predicted as 10 is stored as 251,
                // and 251 + 10 wraps back to 5.
                raw[y * (stride + 1) + 1 + i] = (byte)(x - predicted);
            }
        }
        using var z = new MemoryStream();
        // Disposing the ZLibStream writes the end of the compressed data, so it must happen before
        // z is read.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        // Colour type 6 is RGBA and 2 is RGB; the last three header bytes stay 0, which includes
        // no interlacing.
        ihdr[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", ihdr);
        // Split across two data chunks, as encoders do for large pictures.
        var data = z.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        s.Write(head);
        s.Write(data);
        s.Write(new byte[4]);
    }

    /// <summary>The predictor as the format defines it.</summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, and the decoder must break them alike: a 15, b 0, c 10
        // give distances 10, 5, 5, so b is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
