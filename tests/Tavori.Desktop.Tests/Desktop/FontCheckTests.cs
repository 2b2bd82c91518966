using System.Buffers.Binary;
using System.Text;
using Tavori.Engine;

namespace Tavori.Desktop.Tests.Desktop;

/// <summary>
/// Damaged font files are recognised before the rasterizer sees them (it would crash the process on one),
/// and the chain falls back as for a missing font.
/// </summary>
public sealed class FontCheckTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
    private static byte[] Latin => File.ReadAllBytes(Path.Combine(Shipped, "Lato-Black.ttf"));

    private readonly string _folder = Directory.CreateTempSubdirectory("tavori-badfonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("Lato-Black.ttf")]
    [InlineData("migu-1p-bold.ttf")]
    public void The_shipped_fonts_pass(string file) =>
        Assert.Null(FontCheck.Problem(File.ReadAllBytes(Path.Combine(Shipped, file))));

    private static int Table(byte[] f, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < count; i++)
            if (Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidOperationException("no " + tag);
    }

    private static uint At(byte[] f, string tag) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(Table(f, tag) + 8));

    /// <summary>The shipped Latin font, damaged in one way.</summary>
    private static byte[] Damaged(string how)
    {
        var f = Latin;
        void U32(int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), v);
        void U16(int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at), (ushort)v);
        switch (how)
        {
            case "random bytes": f = new byte[64 * 1024]; new Random(9).NextBytes(f); break;
            case "random bytes after a TrueType tag": new Random(9).NextBytes(f.AsSpan(4)); break;
            case "empty": f = []; break;
            case "cut after its directory": f = f[..400]; break;
            case "cut in half": f = f[..(f.Length / 2)]; break;
            case "a font collection": U32(0, 0x74746366); break;
            case "a table past the end": U32(Table(f, "glyf") + 8, (uint)f.Length - 10); break;
            case "no glyph table": "glyx"u8.CopyTo(f.AsSpan(Table(f, "glyf"))); break;
            case "a wrong head magic": U32((int)At(f, "head") + 12, 0x12345678); break;
            case "a glyph outside the glyph table": U32((int)At(f, "loca") + 8, 0x7FFFFFF0); break;
            case "more glyphs than its locations": U16((int)At(f, "maxp") + 4, 0xFFFF); break;
            case "more metrics than glyphs": U16((int)At(f, "hhea") + 34, 0xFFFF); break;
            case "a character map past its table": U32((int)At(f, "cmap") + 8, 0x00FFFFF0); break;
            default: throw new ArgumentException(how);
        }
        return f;
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("random bytes after a TrueType tag")]
    [InlineData("empty")]
    [InlineData("cut after its directory")]
    [InlineData("cut in half")]
    [InlineData("a font collection")]
    [InlineData("a table past the end")]
    [InlineData("no glyph table")]
    [InlineData("a wrong head magic")]
    [InlineData("a glyph outside the glyph table")]
    [InlineData("more glyphs than its locations")]
    [InlineData("more metrics than glyphs")]
    [InlineData("a character map past its table")]
    public void A_damaged_font_is_refused_before_the_rasterizer_reads_it(string how) =>
        Assert.NotNull(FontCheck.Problem(Damaged(how)));

    [Fact]
    public void Damaged_fonts_in_the_folder_are_replaced_by_system_fonts_as_missing_ones_are()
    {
        var system = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        Assert.True(File.Exists(system), "this check needs DejaVu Sans, the Latin stand-in (apt-get install fonts-dejavu-core)");
        File.WriteAllBytes(Path.Combine(_folder, "Latin.ttf"), Damaged("random bytes after a TrueType tag"));
        File.WriteAllBytes(Path.Combine(_folder, "Japanese.ttf"), Damaged("a glyph outside the glyph table"));
        File.WriteAllText(Path.Combine(_folder, "README.md"), "Latin.ttf: the Latin font\nJapanese.ttf: the Japanese font\n");
        var log = new LogSink();

        Fonts.Load(_folder, log);

        Assert.InRange(Fonts.Count, 1, 2);
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("[Desktop] cannot use font " + _folder)));
        Assert.Contains($"[Desktop] no Latin font in {_folder}; using {system}", log.Lines);
        // The Japanese stand-in is whichever system font there is, if any.
        Assert.Single(log.Lines, l => l.StartsWith($"[Desktop] fonts: {system} + "));
    }

    // The Japanese font behind the Latin one is read only when a text first needs a character the Latin one
    // lacks; until then Latin texts draw from the Latin font alone. (In this class: the chain is the process's.)
    [Fact]
    public void The_japanese_font_joins_the_chain_when_a_text_first_needs_it()
    {
        var log = new LogSink();
        var fonts = Fonts.Load(Shipped, log);
        Assert.Equal(2, Fonts.Count);
        Assert.Single(log.Lines, l => l.StartsWith("[Desktop] fonts: ") && l.Contains("Lato-Black.ttf + ") && l.Contains("migu-1p-bold.ttf"));
        Assert.True(Fonts.SecondWaiting);

        Fonts.EnsureFor("Hi-Score 0 — Café");
        Assert.True(Fonts.SecondWaiting);
        // Not in the Latin font: a narrow stand-in, not a square ideograph.
        Assert.True(fonts.GetFont(30).MeasureString("字").X < 12);

        Fonts.EnsureFor("数字ビンゴ");
        Assert.False(Fonts.SecondWaiting);
        Assert.Equal(2, Fonts.Count);
        // A size not looked up before: its glyphs come from the whole chain.
        Assert.True(fonts.GetFont(31).MeasureString("字").X > 16);
        Assert.Empty(log.Errors);
    }
}
