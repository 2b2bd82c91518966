/*
 * Looks a code point up in a font's raw bytes without loading the font. Covers calls Glyph, which
 * finds the cmap table, tries its Unicode subtables in file order and hands each to Format4 or
 * Format12. Glyph 0 means missing throughout, and reads past the end throw, which Covers turns
 * into false.
 */
using System.Buffers.Binary;

namespace Tavori.Desktop;

/// <summary>Whether a TrueType font maps a character to a glyph, read from its character map (formats 4 and 12).</summary>
internal static class FontCoverage
{
    public static bool Covers(ReadOnlySpan<byte> font, int codepoint)
    {
        try { return Glyph(font, codepoint) != 0; }
        catch (ArgumentOutOfRangeException) { return false; }   // a truncated or foreign file
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    private static int Glyph(ReadOnlySpan<byte> f, int c)
    {
        int tables = U16(f, 4), cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (f.Slice(rec, 4).SequenceEqual("cmap"u8)) { cmap = (int)U32(f, rec + 8); break; }
        }
        if (cmap < 0) return 0;
        int subtables = U16(f, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            // Other encodings number characters differently, so a code point would match the wrong
            // entries there.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int table = cmap + (int)U32(f, rec + 4);
            int glyph = U16(f, table) switch
            {
                4 => Format4(f, table, c),
                12 => Format12(f, table, c),
                _ => 0,
            };
            // A zero only rules out this subtable; a later one may still map the character.
            if (glyph != 0) return glyph;
        }
        return 0;
    }

    private static int Format4(ReadOnlySpan<byte> f, int t, int c)
    {
        if (c > 0xFFFF) return 0;
        int segments = U16(f, t + 6) / 2;
        // Four parallel arrays of 16-bit values, with 2 unused bytes after the first: 2 segments
        // put them at t + 14, 20, 24 and 28.
        int ends = t + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            if (c > U16(f, ends + 2 * s)) continue;
            int start = U16(f, starts + 2 * s);
            // Segments are sorted by end, so the first one ending at or after c decides; a start
            // above c means a gap.
            if (c < start) return 0;
            int delta = (short)U16(f, deltas + 2 * s), offset = U16(f, offsets + 2 * s);
            // The sum wraps at 16 bits: c = 65 with delta -29 gives glyph 36.
            if (offset == 0) return (c + delta) & 0xFFFF;
            // The offset counts from its own entry's position, not from the table's start.
            int g = U16(f, offsets + 2 * s + offset + 2 * (c - start));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int Format12(ReadOnlySpan<byte> f, int t, int c)
    {
        uint groups = U32(f, t + 12);
        for (int g = 0; g < groups; g++)
        {
            int rec = t + 16 + 12 * g;
            uint start = U32(f, rec), end = U32(f, rec + 4);
            if (c >= start && c <= end) return (int)(U32(f, rec + 8) + (uint)c - start);
        }
        return 0;
    }
}
