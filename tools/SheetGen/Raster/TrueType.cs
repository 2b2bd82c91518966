/*
 * Loads a whole font into memory and answers glyph queries by reading big-endian fields at
 * computed offsets. The constructor records where each table begins, reads the global metrics and
 * expands the character map into a dictionary. A caller maps a codepoint with GlyphIndex, then
 * passes the glyph number to Advance and Outline. Outline finds the data through GlyphAt and hands
 * it to Simple, which decodes points for EmitContour to draw, or to Composite, which calls Outline
 * again for each component.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace SheetGen.Raster;

/// <summary>Reads glyph outlines (TrueType 'glyf' quadratic contours) and advances from a .ttf file.</summary>
public sealed class TrueType
{
    private readonly byte[] _d;
    private readonly Dictionary<string, int> _tables = new(StringComparer.Ordinal);
    private readonly int _numGlyphs;
    private readonly int _numHMetrics;
    private readonly bool _longLoca;
    private readonly Dictionary<int, int> _cmap = [];

    public int UnitsPerEm { get; }

    /// <summary>Height of a capital H over the em size.</summary>
    public float CapRatio { get; }

    public TrueType(string file)
    {
        _d = File.ReadAllBytes(file);
        int n = U16(4);
        for (var i = 0; i < n; i++)
        {
            var rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(_d, rec, 4);
            _tables[tag] = (int)U32(rec + 8);
        }
        // The order matters: Glyph needs the loca format, the glyph count and the character map,
        // and CapRatio also needs UnitsPerEm.
        var head = _tables["head"];
        UnitsPerEm = U16(head + 18);
        _longLoca = S16(head + 50) != 0;
        _numGlyphs = U16(_tables["maxp"] + 4);
        _numHMetrics = U16(_tables["hhea"] + 34);
        ReadCmap();
        var h = Glyph('H');
        CapRatio = h is null ? 0.7f : h.Value.YMax / (float)UnitsPerEm;
    }

    private int U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(_d.AsSpan(o));
    private short S16(int o) => BinaryPrimitives.ReadInt16BigEndian(_d.AsSpan(o));
    private uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(_d.AsSpan(o));

    /// <summary>
    /// Keeps one Unicode subtable: format 12 beats format 4 whatever their order, and of two with
    /// the same format the later wins.
    /// </summary>
    private void ReadCmap()
    {
        var cm = _tables["cmap"];
        int n = U16(cm + 2);
        var best = -1;
        var bestFmt = 0;
        for (var i = 0; i < n; i++)
        {
            int pid = U16(cm + 4 + 8 * i);
            int eid = U16(cm + 6 + 8 * i);
            var off = cm + (int)U32(cm + 8 + 8 * i);
            int fmt = U16(off);
            if (pid == 3 && (eid == 1 || eid == 10) || pid == 0)
                if (fmt == 12 || fmt == 4 && bestFmt != 12) { best = off; bestFmt = fmt; }
        }
        if (best < 0) throw new InvalidDataException("No Unicode character map in font.");
        if (bestFmt == 4)
        {
            int segX2 = U16(best + 6);
            var ends = best + 14;
            var starts = ends + segX2 + 2;
            var deltas = starts + segX2;
            var ranges = deltas + segX2;
            for (var s = 0; s < segX2 / 2; s++)
            {
                int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
                int delta = S16(deltas + 2 * s), ro = U16(ranges + 2 * s);
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int g;
                    // The sum is taken modulo 65536: c = 65 with delta = -29 gives glyph 36.
                    if (ro == 0) g = (c + delta) & 0xFFFF;
                    else
                    {
                        // ro counts bytes from its own slot in the ranges array, so the slot's
                        // address is part of the sum.
                        var gi = U16(ranges + 2 * s + ro + 2 * (c - start));
                        g = gi == 0 ? 0 : (gi + delta) & 0xFFFF;
                    }
                    if (g != 0) _cmap[c] = g;
                }
            }
        }
        else
        {
            var groups = (int)U32(best + 12);
            for (var i = 0; i < groups; i++)
            {
                var r = best + 16 + 12 * i;
                var start = (int)U32(r);
                var end = (int)U32(r + 4);
                var g = (int)U32(r + 8);
                for (var c = start; c <= end; c++) _cmap[c] = g + c - start;
            }
        }
    }

    public int GlyphIndex(int codepoint) => _cmap.GetValueOrDefault(codepoint);

    /// <summary>
    /// In font units. Glyphs past the last full metric share its advance: with 3 metrics, glyph 10
    /// reads entry 2.
    /// </summary>
    public int Advance(int glyph)
    {
        var hm = _tables["hmtx"];
        return U16(hm + 4 * Math.Min(glyph, _numHMetrics - 1));
    }

    private readonly record struct GlyphData(int Offset, int Length, int YMax);

    private GlyphData? Glyph(int codepoint) => GlyphAt(GlyphIndex(codepoint));

    /// <summary>
    /// Null for a number outside the font and for a glyph with no outline, such as a space, whose
    /// two loca offsets are equal.
    /// </summary>
    private GlyphData? GlyphAt(int g)
    {
        if (g < 0 || g >= _numGlyphs) return null;
        var loca = _tables["loca"];
        int a, b;
        // Short entries hold half the byte offset, so 50 stands for byte 100.
        if (_longLoca) { a = (int)U32(loca + 4 * g); b = (int)U32(loca + 4 * g + 4); }
        else { a = U16(loca + 2 * g) * 2; b = U16(loca + 2 * g + 2) * 2; }
        if (b <= a) return null;
        var off = _tables["glyf"] + a;
        return new GlyphData(off, b - a, S16(off + 8));
    }

    /// <summary>Appends the outline of glyph g to the builder, in font units (y up), under the builder's transform.</summary>
    public void Outline(int g, PathBuilder pb, Matrix3x2 local)
    {
        var gd = GlyphAt(g);
        if (gd is null) return;
        var o = gd.Value.Offset;
        int nc = S16(o);
        if (nc >= 0) Simple(o, nc, pb, local);
        else Composite(o, pb, local);
    }

    /// <summary>
    /// Flags and coordinates are packed back to back, with sizes known only by decoding, so p must
    /// pass flags, x deltas and y deltas in exactly that order.
    /// </summary>
    private void Simple(int o, int nc, PathBuilder pb, Matrix3x2 local)
    {
        var ends = new int[nc];
        for (var i = 0; i < nc; i++) ends[i] = U16(o + 10 + 2 * i);
        var np = nc == 0 ? 0 : ends[^1] + 1;
        var p = o + 10 + 2 * nc;
        int insLen = U16(p);
        p += 2 + insLen;
        var flags = new byte[np];
        for (var i = 0; i < np;)
        {
            var f = _d[p++];
            flags[i++] = f;
            if ((f & 8) != 0)
            {
                int rep = _d[p++];
                while (rep-- > 0 && i < np) flags[i++] = f;
            }
        }
        var xs = new int[np];
        var ys = new int[np];
        var v = 0;
        for (var i = 0; i < np; i++)
        {
            var f = flags[i];
            // Bit 2 means a one-byte magnitude with bit 16 as its sign, set for plus. Without bit
            // 2, a set bit 16 repeats the previous x and takes no bytes, and a clear one reads a
            // signed 16-bit delta.
            if ((f & 2) != 0) { int dx = _d[p++]; v += (f & 16) != 0 ? dx : -dx; }
            else if ((f & 16) == 0) { v += S16(p); p += 2; }
            xs[i] = v;
        }
        v = 0;
        for (var i = 0; i < np; i++)
        {
            var f = flags[i];
            if ((f & 4) != 0) { int dy = _d[p++]; v += (f & 32) != 0 ? dy : -dy; }
            else if ((f & 32) == 0) { v += S16(p); p += 2; }
            ys[i] = v;
        }
        var start = 0;
        for (var c = 0; c < nc; c++)
        {
            var end = ends[c];
            var cnt = end - start + 1;
            // EmitContour reads pts[1] when no point is on the curve, so it needs two points;
            // start still moves past a skipped contour.
            if (cnt >= 2)
            {
                var pts = new (Vector2 P, bool On)[cnt];
                for (var i = 0; i < cnt; i++)
                    pts[i] = (Vector2.Transform(new Vector2(xs[start + i], ys[start + i]), local), (flags[start + i] & 1) != 0);
                EmitContour(pts, pb);
            }
            start = end + 1;
        }
    }

    /// <summary>
    /// Two off-curve points in a row imply an on-curve point halfway: controls (0, 10) and (10, 10)
    /// put a curve end at (5, 10).
    /// </summary>
    private static void EmitContour((Vector2 P, bool On)[] pts, PathBuilder pb)
    {
        var n = pts.Length;
        // Start at an on-curve point, or at the midpoint of the first two off-curve points.
        var first = Array.FindIndex(pts, q => q.On);
        Vector2 startP;
        int idx;
        if (first >= 0) { startP = pts[first].P; idx = first; }
        else { startP = (pts[0].P + pts[1].P) / 2; idx = 0; }
        pb.MoveTo(startP.X, startP.Y);
        Vector2? ctrl = null;
        var k = 1;
        for (var step = 0; step < n; step++, k++)
        {
            // k runs from 1 to n, so the last step returns to pts[idx] and completes the loop.
            var q = pts[(idx + k) % n];
            if (q.On)
            {
                if (ctrl is { } c) pb.QuadTo(c.X, c.Y, q.P.X, q.P.Y);
                else pb.LineTo(q.P.X, q.P.Y);
                ctrl = null;
            }
            else
            {
                if (ctrl is { } c)
                {
                    var mid = (c + q.P) / 2;
                    pb.QuadTo(c.X, c.Y, mid.X, mid.Y);
                }
                ctrl = q.P;
            }
        }
        // A control is left over only when every point is off the curve; the last curve then bends
        // round pts[0] back to the midpoint start.
        if (ctrl is { } last) pb.QuadTo(last.X, last.Y, startP.X, startP.Y);
        pb.Close();
    }

    private void Composite(int o, PathBuilder pb, Matrix3x2 local)
    {
        var p = o + 10;
        while (true)
        {
            int flags = U16(p);
            int g = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0) { dx = S16(p); dy = S16(p + 2); p += 4; }
            else { dx = (sbyte)_d[p]; dy = (sbyte)_d[p + 1]; p += 2; }
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            // Row vectors apply the left matrix first, so the component is placed in its parent
            // before local acts, and nested composites accumulate.
            var m = new Matrix3x2(a, b, c, d, dx, dy) * local;
            Outline(g, pb, m);
            if ((flags & 0x20) == 0) break;
        }
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 0x4000 gives 1, and the range is -2 to just under
    /// 2.
    /// </summary>
    private float F2Dot14(int o) => S16(o) / 16384f;
}
