using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zenqua.Desktop.Text;

/// <summary>
/// Textures holding shaped glyphs, rasterized by glyph id the first time each (face, glyph, atlas size)
/// is drawn and packed in rows. The font system keys its own atlas by code point, which cannot hold
/// a joined Arabic letter or a conjunct; this one serves the shaped texts. Pages are made on first
/// need, so a game that draws no shaped text never makes one.
/// </summary>
public sealed class GlyphAtlas(GraphicsDevice device, FontLibrary fonts) : IDisposable
{
    /// <summary>The side of a page: not a power of two, like every texture of the game (see ArtSet).</summary>
    public const int PageSize = 510;
    /// <summary>Past this many pages the atlas starts over: glyphs still drawn come back on their next draw.</summary>
    public const int MaxPages = 16;
    const int Padding = 1;

    public readonly record struct Entry(Texture2D? Texture, Rectangle Source, Vector2 Offset);

    readonly record struct Key(int FaceId, int GlyphId, int AtlasSize);

    readonly List<Texture2D> pages = [];
    readonly Dictionary<Key, Entry> entries = [];
    byte[] coverage = new byte[64 * 64];
    Color[] pixels = new Color[64 * 64];
    int current = -1;
    int shelfX, shelfY, shelfHeight;

    public int PageCount => pages.Count;

    /// <summary>The glyph's place in the atlas and its top-left offset from the pen at the atlas size; no texture for an empty glyph.</summary>
    public Entry Get(int faceId, int glyphId, int atlasSize)
    {
        var key = new Key(faceId, glyphId, atlasSize);
        if (!entries.TryGetValue(key, out var entry))
        {
            entry = Rasterize(fonts.Faces[faceId], glyphId, atlasSize);
            entries[key] = entry;
        }
        return entry;
    }

    Entry Rasterize(FontFace face, int glyphId, int atlasSize)
    {
        var size = atlasSize * face.SizeFactor;
        face.Source.GetGlyphMetrics(glyphId, size, out _, out var x0, out var y0, out var x1, out var y1);
        var width = x1 - x0;
        var height = y1 - y0;
        if (width <= 0 || height <= 0)
        {
            return default;
        }
        if (width + (2 * Padding) > PageSize || height + (2 * Padding) > PageSize)
        {
            return default;
        }
        var (paddedWidth, paddedHeight) = (width + (2 * Padding), height + (2 * Padding));
        var (page, x, y) = Allocate(paddedWidth, paddedHeight);
        var count = width * height;
        var paddedCount = paddedWidth * paddedHeight;
        if (coverage.Length < count)
        {
            coverage = new byte[count];
        }
        if (pixels.Length < paddedCount)
        {
            pixels = new Color[paddedCount];
        }
        Array.Clear(coverage, 0, count);
        face.Source.RasterizeGlyphBitmap(glyphId, size, coverage, 0, width, height, width);
        // The border is written too (empty), so a page reused after a reset never shows old glyphs at its edges.
        Array.Clear(pixels, 0, paddedCount);
        for (var row = 0; row < height; row++)
        {
            for (var column = 0; column < width; column++)
            {
                var a = coverage[(row * width) + column];
                // Premultiplied white, as the sprite batch blends.
                pixels[((row + Padding) * paddedWidth) + column + Padding] = new Color(a, a, a, a);
            }
        }
        page.SetData(0, new Rectangle(x, y, paddedWidth, paddedHeight), pixels, 0, paddedCount);
        return new Entry(page, new Rectangle(x + Padding, y + Padding, width, height), new Vector2(x0, y0));
    }

    (Texture2D Page, int X, int Y) Allocate(int width, int height)
    {
        if (current >= 0 && shelfX + width > PageSize)
        {
            shelfX = 0;
            shelfY += shelfHeight;
            shelfHeight = 0;
        }
        if (current < 0 || shelfY + height > PageSize)
        {
            current++;
            if (current == MaxPages)
            {
                // Full: start over on the first page; glyphs still in use are drawn again on their next draw.
                entries.Clear();
                current = 0;
            }
            if (current == pages.Count)
            {
                pages.Add(new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color));
            }
            shelfX = shelfY = shelfHeight = 0;
        }
        var result = (pages[current], shelfX, shelfY);
        shelfX += width;
        shelfHeight = Math.Max(shelfHeight, height);
        return result;
    }

    public void Dispose()
    {
        foreach (var page in pages)
        {
            page.Dispose();
        }
        pages.Clear();
        entries.Clear();
    }
}
