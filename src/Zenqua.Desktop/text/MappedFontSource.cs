using FontStashSharp.Interfaces;
using static StbTrueTypeSharp.StbTrueType;

namespace Zenqua.Desktop.Text;

/// <summary>
/// One face of a mapped font file for the font system and the glyph atlas, rasterized by StbTrueType
/// straight from the mapping. It measures and draws exactly as the rasterizer package's own source does
/// (the same scale for a pixel size and the same rounding), which works on a private copy of the bytes.
/// </summary>
public sealed unsafe class MappedFontSource : IFontSource
{
    readonly MappedFontFile file;
    readonly stbtt_fontinfo font = new();
    readonly Dictionary<int, int> kernings = [];
    readonly int ascent, descent, lineHeight;

    MappedFontSource(MappedFontFile file, int faceOffset)
    {
        this.file = file;
        if (stbtt_InitFont(font, file.Start, faceOffset) == 0)
        {
            throw new InvalidDataException("Not a font the rasterizer can read.");
        }
        int a, d, gap;
        stbtt_GetFontVMetrics(font, &a, &d, &gap);
        (ascent, descent, lineHeight) = (a, d, a - d + gap);
    }

    /// <summary>The face that starts at <paramref name="faceOffset"/> of the file; the source owns the mapping from now on.</summary>
    public static MappedFontSource? Create(MappedFontFile file, int faceOffset)
    {
        try
        {
            return new MappedFontSource(file, faceOffset);
        }
        catch (InvalidDataException)
        {
            file.Dispose();
            return null;
        }
    }

    public MappedFontFile File => file;

    float Scale(float fontSize) => stbtt_ScaleForPixelHeight(font, fontSize);

    public int? GetGlyphId(int codepoint)
    {
        file.Read = true;
        var glyph = stbtt_FindGlyphIndex(font, codepoint);
        return glyph == 0 ? null : glyph;
    }

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        var scale = Scale(fontSize);
        ascent = (int)((this.ascent * scale) + 0.5f);
        descent = (int)((this.descent * scale) - 0.5f);
        lineHeight = (int)((this.lineHeight * scale) + 0.5f);
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        file.Read = true;
        var scale = Scale(fontSize);
        int advanceUnits, bearing;
        stbtt_GetGlyphHMetrics(font, glyphId, &advanceUnits, &bearing);
        advance = (int)((advanceUnits * scale) + 0.5f);
        int left, top, right, bottom;
        stbtt_GetGlyphBitmapBox(font, glyphId, scale, scale, &left, &top, &right, &bottom);
        (x0, y0, x1, y1) = (left, top, right, bottom);
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        file.Read = true;
        var scale = Scale(fontSize);
        fixed (byte* output = &buffer[startIndex])
        {
            stbtt_MakeGlyphBitmap(font, output, outWidth, outHeight, outStride, scale, scale, glyphId);
        }
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
    {
        var key = ((previousGlyphId << 16) | (previousGlyphId >> 16)) ^ glyphId;
        if (!kernings.TryGetValue(key, out var units))
        {
            file.Read = true;
            units = stbtt_GetGlyphKernAdvance(font, previousGlyphId, glyphId);
            kernings[key] = units;
        }
        return (int)(units * Scale(fontSize));
    }

    public void Dispose()
    {
        // The font info holds no copy of the bytes (it was given the mapping), so disposing it frees nothing of the file.
        font.Dispose();
        file.Dispose();
    }
}
