using FontStashSharp.Interfaces;

namespace Zenqua.Desktop.Text;

/// <summary>
/// A font after the letter font in the fallback chain. It answers only for its code point ranges,
/// opens its file the first time such a character is asked for, and reports the letter font's line
/// metrics so that every run of a label sits on the same baseline whatever font its first glyph is from.
/// </summary>
public sealed class FallbackFontSource : IFontSource
{
    readonly IFontSource letterFont;
    readonly Func<int, bool> covers;
    Func<IFontSource?>? open;
    IFontSource? font;

    public FallbackFontSource(IFontSource letterFont, Func<int, bool> covers, Func<IFontSource?> open)
    {
        this.letterFont = letterFont;
        this.covers = covers;
        this.open = open;
    }

    IFontSource? Font
    {
        get
        {
            if (open != null)
            {
                font = open();
                open = null;
            }
            return font;
        }
    }

    public int? GetGlyphId(int codepoint) => covers(codepoint) ? Font?.GetGlyphId(codepoint) : null;

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        letterFont.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        if (font == null)
        {
            advance = x0 = y0 = x1 = y1 = 0;
            return;
        }
        font.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        font?.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        font?.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize) ?? 0;

    // The opened font may be shared between the regular and the bold system; the library disposes it.
    public void Dispose()
    {
    }
}
