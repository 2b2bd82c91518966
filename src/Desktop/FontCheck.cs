/*
 * Walks a font's bytes from the outside in and stops at the first inconsistency, returning a
 * phrase that describes it. Problem is the entry point and wraps Check, which reads the header,
 * then the table directory, then the tables themselves. The order matters: each step relies on
 * lengths and counts that earlier steps have checked, such as the glyph count that bounds the
 * metrics and the glyph offsets.
 */
using System.Buffers.Binary;

namespace Tavori.Desktop;

/// <summary>
/// Whether a file is a TrueType font the rasterizer can be given safely: its table directory and the tables
/// the rasterizer walks (head, maxp, hhea, hmtx, loca, glyf, cmap) lie inside the file and agree with each
/// other. The rasterizer trusts every offset it reads, so a damaged file would crash the process (an access
/// violation cannot be caught); one that fails here is treated as missing.
/// </summary>
internal static class FontCheck
{
    private static readonly string[] Required = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>Null for a usable font, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> f)
    {
        // Slicing or reading past the end of the span throws this exception, so a read in Check
        // without its own length test still ends in an answer.
        try { return Check(f); }
        catch (ArgumentOutOfRangeException) { return "it is cut short"; }
    }

    private static string? Check(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return "too short for a font";
        uint version = U32(f, 0);
        if (version == 0x74746366) return "a font collection (.ttc), which is not read";
        if (version != 0x00010000 && version != 0x74727565) return "not a TrueType font";
        int count = U16(f, 4);
        // The header takes 12 bytes and each record 16, so ten tables need 172 bytes.
        if (count == 0 || 12 + 16L * count > f.Length) return "its table directory runs past the end of the file";
        var tables = new Dictionary<string, (int at, int length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(f.Slice(rec, 4));
            // Held as long so that adding two 32-bit values cannot wrap; once the sum fits the
            // file, both also fit an int.
            long at = U32(f, rec + 8), length = U32(f, rec + 12);
            if (at + length > f.Length) return $"its {tag} table runs past the end of the file";
            // When a tag occurs twice, the first record counts.
            tables.TryAdd(tag, ((int)at, (int)length));
        }
        // Must come before the lookups below, which would throw on a missing key.
        foreach (var tag in Required)
            if (!tables.ContainsKey(tag)) return $"it has no {tag} table";

        var head = tables["head"];
        if (head.length < 54 || U32(f, head.at + 12) != 0x5F0F3CF5) return "its head table is damaged";
        int locaFormat = (short)U16(f, head.at + 50);
        if (locaFormat is not (0 or 1)) return "its head table is damaged";

        var maxp = tables["maxp"];
        if (maxp.length < 6) return "its maxp table is damaged";
        int glyphs = U16(f, maxp.at + 4);
        if (glyphs == 0) return "it has no glyphs";

        var hhea = tables["hhea"];
        if (hhea.length < 36) return "its hhea table is damaged";
        int metrics = U16(f, hhea.at + 34);
        if (metrics == 0 || metrics > glyphs || tables["hmtx"].length < 4L * metrics) return "its hmtx table is damaged";

        var (loca, locaLength) = tables["loca"];
        var glyf = tables["glyf"];
        int entry = locaFormat == 0 ? 2 : 4;
        // There is one entry more than glyphs, as a glyph ends where the next begins: 100 glyphs
        // need 202 bytes in the short format, 404 in the long.
        if (locaLength < (long)(glyphs + 1) * entry) return "its loca table is shorter than its glyphs";
        long last = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            // The short format stores half the offset, so 150 means byte 300. Equal neighbours are
            // an empty glyph and pass; a decreasing offset does not.
            long offset = locaFormat == 0 ? U16(f, loca + 2 * g) * 2L : U32(f, loca + 4 * g);
            if (offset < last || offset > glyf.length) return "its loca table points outside its glyphs";
            last = offset;
        }

        var (cmap, cmapLength) = tables["cmap"];
        if (cmapLength < 4) return "its cmap table is damaged";
        int subtables = U16(f, cmap + 2);
        if (4L + 8L * subtables > cmapLength) return "its cmap table is damaged";
        bool unicode = false;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            // Subtable offsets count from the start of cmap, not of the file.
            long at = cmap + (long)U32(f, rec + 4);
            if (at + 4 > cmap + cmapLength) return "its cmap table points outside itself";
            int platform = U16(f, rec), encoding = U16(f, rec + 2), format = U16(f, (int)at);
            // One Unicode subtable in format 4 or 12 is enough, but the remaining subtables are
            // still checked.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) unicode |= format is 4 or 12;
            long length = format switch
            {
                4 => U16(f, (int)at + 2),
                12 => at + 8 <= cmap + cmapLength ? U32(f, (int)at + 4) : long.MaxValue,
                _ => 0,
            };
            if (at + length > cmap + cmapLength) return "its cmap table points outside itself";
        }
        return unicode ? null : "it maps no Unicode characters";
    }

    /// <summary>
    /// Font numbers are stored high byte first: 01 02 reads as 258.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
