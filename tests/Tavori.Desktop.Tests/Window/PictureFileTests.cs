namespace Tavori.Desktop.Tests.Window;

/// <summary>The window tests' own picture reading and writing: X server pixel rows and PNG files.</summary>
public class PictureFileTests
{
    // One pixel of colour (0x12, 0x34, 0x56) as an X server may hand it over.
    [Theory]
    [InlineData(4, true, 0x00FF0000u, 0x0000FF00u, 0x000000FFu, new byte[] { 0x56, 0x34, 0x12, 0x00 })]   // 32 bpp, least significant byte first (Xvfb's)
    [InlineData(4, false, 0x00FF0000u, 0x0000FF00u, 0x000000FFu, new byte[] { 0x00, 0x12, 0x34, 0x56 })]  // 32 bpp, most significant first
    [InlineData(3, true, 0x00FF0000u, 0x0000FF00u, 0x000000FFu, new byte[] { 0x56, 0x34, 0x12 })]         // 24 bpp packed
    [InlineData(4, true, 0x000000FFu, 0x0000FF00u, 0x00FF0000u, new byte[] { 0x12, 0x34, 0x56, 0x00 })]   // red in the low byte
    public void Pixels_from_the_x_server_are_read_by_their_masks_and_byte_order(int bytes, bool lsbFirst, uint red, uint green, uint blue, byte[] pixel)
    {
        // Two rows of two pixels, rows padded to a multiple of four bytes: the second pixel of row 1 is the one.
        int stride = (2 * bytes + 3) / 4 * 4;
        var rows = new byte[2 * stride];
        pixel.CopyTo(rows, stride + bytes);
        var pic = WindowPicture.FromPixels(2, 2, rows, stride, bytes, lsbFirst, red, green, blue);
        Assert.Equal(((byte)0x12, (byte)0x34, (byte)0x56), pic[1, 1]);
        Assert.Equal(((byte)0, (byte)0, (byte)0), pic[0, 1]);
        Assert.Equal(((byte)0, (byte)0, (byte)0), pic[1, 0]);
    }

    [Fact]
    public void A_picture_written_as_png_reads_back_the_same_in_the_tests_and_in_the_game()
    {
        const int w = 37, h = 5;
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 7 + i / 3);
        var pic = WindowPicture.FromPixels(w, h, rgb, w * 3, 3, lsbFirst: false, 0xFF0000, 0x00FF00, 0x0000FF);
        var path = Path.Combine(Path.GetTempPath(), $"tavori-png-{Guid.NewGuid():N}.png");
        try
        {
            pic.WritePng(path);
            var back = WindowPicture.ReadPng(path);
            var game = PngDecoder.Decode(File.ReadAllBytes(path), out int gw, out int gh);
            Assert.NotNull(game);
            Assert.Equal((w, h), (back.Width, back.Height));
            Assert.Equal((w, h), (gw, gh));
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    Assert.Equal(pic[x, y], back[x, y]);
                    int i = (y * w + x) * 4;
                    Assert.Equal(pic[x, y], (game[i], game[i + 1], game[i + 2]));
                }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
