/*
 * Checks how a folder's Latin and Japanese fonts are chosen and how a font's character coverage is
 * read, without using real fonts. Font builds a tiny file for the coverage check, and Write puts
 * such files into a temporary folder that Fonts.Pick then searches. xUnit makes a new instance of
 * the class for each test case, so no case sees another's files.
 */
using System.Buffers.Binary;

namespace Tavori.Desktop.Tests.Desktop;

public class FontPickTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tavori-fonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A TrueType file holding only a character map (format 4) of the given characters.</summary>
    internal static byte[] Font(string chars)
    {
        // Format 4 needs its segments sorted by end code and closed by 0xFFFF, so an empty string
        // still gives one segment.
        var codes = chars.Select(c => (int)c).Distinct().Order().Append(0xFFFF).ToArray();
        int segments = codes.Length;
        // Fourteen header bytes, two of padding and four 2-byte arrays: "A0" gives 3 segments, a
        // 40-byte subtable and an 80-byte file.
        int subtable = 16 + 8 * segments;
        var b = new byte[12 + 16 + 4 + 8 + subtable];
        void U16(int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)v);
        void U32(int at, int v) => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), (uint)v);
        U32(0, 0x00010000);
        U16(4, 1);
        "cmap"u8.CopyTo(b.AsSpan(12));
        U32(20, 28);
        U32(24, b.Length - 28);
        int cmap = 28;
        U16(cmap + 2, 1);
        U16(cmap + 4, 3);
        U16(cmap + 6, 1);
        U32(cmap + 8, 12);
        int t = cmap + 12;
        U16(t, 4);
        U16(t + 2, subtable);
        U16(t + 6, 2 * segments);
        // Each segment holds one character and its range offset stays zero, so the glyph is code
        // plus delta modulo 65536: '0' (48) gets delta 65489 and lands on glyph 1.
        for (int s = 0; s < segments; s++)
        {
            U16(t + 14 + 2 * s, codes[s]);                             // end
            U16(t + 16 + 2 * segments + 2 * s, codes[s]);              // start
            // Glyph s + 1 for each character; the closing 0xFFFF segment maps to glyph 0.
            U16(t + 16 + 4 * segments + 2 * s, s == segments - 1 ? 1 : (s + 1 - codes[s]) & 0xFFFF);
        }
        return b;
    }

    [Theory]
    [InlineData("A0", 'A', true)]
    [InlineData("A0", 'B', false)]
    [InlineData("あ漢A", '漢', true)]
    [InlineData("あ漢A", 'ア', false)]
    [InlineData("", 'A', false)]
    public void Coverage_reads_the_character_map(string chars, char probe, bool covered) =>
        Assert.Equal(covered, FontCoverage.Covers(Font(chars), probe));

    [Fact]
    public void A_file_that_is_not_a_font_covers_nothing() =>
        Assert.False(FontCoverage.Covers("not a font at all"u8, 'A'));

    private void Write(string name, string chars) => File.WriteAllBytes(Path.Combine(_folder, name), Font(chars));

    [Fact]
    public void Without_a_readme_the_character_maps_tell_latin_from_japanese()
    {
        // The Japanese font has Latin letters too and sorts first; the Latin one has no kana.
        Write("a-gothic.ttf", "A0あ漢");
        Write("b-sans.ttf", "A0");
        var (latin, japanese) = Fonts.Pick(_folder);
        Assert.Equal(("b-sans.ttf", "a-gothic.ttf"), (Path.GetFileName(latin), Path.GetFileName(japanese)));
    }

    [Fact]
    public void The_readme_names_win_over_the_character_maps()
    {
        // Both files cover the same characters, so only the README can tell them apart.
        Write("one.ttf", "A0あ漢");
        Write("two.ttf", "A0あ漢");
        File.WriteAllLines(Path.Combine(_folder, "README.md"),
            ["# Fonts", "- `two.ttf`: Latin text", "- `one.ttf`: Japanese fallback"]);
        var (latin, japanese) = Fonts.Pick(_folder);
        Assert.Equal(("two.ttf", "one.ttf"), (Path.GetFileName(latin), Path.GetFileName(japanese)));
    }

    [Fact]
    public void A_folder_without_fonts_picks_none()
    {
        Assert.Equal((null, null), Fonts.Pick(_folder));
        // A folder that does not exist gives the same pair of nulls as an empty one, with no
        // exception.
        Assert.Equal((null, null), Fonts.Pick(Path.Combine(_folder, "missing")));
    }
}
