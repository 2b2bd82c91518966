/*
 * Wraps every font source the StbTrueTypeSharp loader returns in a Source that passes metrics,
 * glyph ids and kerning straight through and puts trace calls around the rasterizing step alone.
 */
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Tavori.Desktop;

/// <summary>
/// The font system's own rasterizer with each glyph bitmap it makes counted and timed in the frame trace
/// (used under --perf only).
/// </summary>
internal sealed class TracedFontLoader(StbTrueTypeSharpSettings settings) : IFontLoader
{
    private readonly StbTrueTypeSharpLoader _inner = new(settings);

    public IFontSource Load(byte[] data) => new Source(_inner.Load(data));

    private sealed class Source(IFontSource inner) : IFontSource
    {
        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
        {
            // Read once, so the part entered and the part restored below go to the same log.
            var perf = PerfLog.Current;
            var was = perf?.Enter(PerfLog.Part.Glyphs);
            inner.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
            // Holds a value only when a log was there to enter, which is what makes perf! valid;
            // without a log the glyph is just drawn.
            if (was is { } part)
            {
                // Goes back to the part that was running before, so later work is not counted
                // under Glyphs.
                perf!.Enter(part);
                perf.Glyph();
            }
        }

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        /// <summary>
        /// The caller holds only this wrapper, so the wrapped source is released through it.
        /// </summary>
        public void Dispose() => inner.Dispose();
    }
}
