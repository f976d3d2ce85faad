using Microsoft.Xna.Framework;

namespace Zenqua.Desktop.Text;

/// <summary>
/// A text broken into lines for one size, atlas and set of flags, in pixels of that size: either runs of
/// characters that the font system draws by code point, or, for a shaped text, glyphs placed one by one.
/// Built once when a text is first drawn and reused every frame while the text stays the same.
/// </summary>
public sealed class TextLayout
{
    public TextLayout(TextRun[] runs, float[] lineWidths, float lineHeight)
    {
        Runs = runs;
        LineWidths = lineWidths;
        LineHeight = lineHeight;
        var width = 0f;
        foreach (var lineWidth in lineWidths)
        {
            width = MathF.Max(width, lineWidth);
        }
        Size = new Vector2(width, lineWidths.Length * lineHeight);
    }

    /// <summary>A shaped layout: glyphs in visual order, the baseline this far below each line's top.</summary>
    public TextLayout(ShapedGlyph[] glyphs, float[] lineWidths, float lineHeight, float baseline, int missingGlyphs)
        : this([], lineWidths, lineHeight)
    {
        Glyphs = glyphs;
        Baseline = baseline;
        MissingGlyphs = missingGlyphs;
    }

    public TextRun[] Runs { get; }

    /// <summary>The placed glyphs of a shaped text; null when the text is drawn by runs.</summary>
    public ShapedGlyph[]? Glyphs { get; }

    /// <summary>Distance from a line's top to its baseline, for shaped layouts.</summary>
    public float Baseline { get; }

    /// <summary>Characters of a shaped text that no font had, drawn as the missing-glyph box.</summary>
    public int MissingGlyphs { get; }

    public float[] LineWidths { get; }

    public float LineHeight { get; }

    public int LineCount => LineWidths.Length;

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; }

    /// <summary>Renderer bookkeeping for evicting layouts of texts no longer drawn.</summary>
    internal long LastUse { get; set; }
}
