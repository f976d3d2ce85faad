using Microsoft.Xna.Framework;

namespace Zenqua.Desktop.Text;

/// <summary>
/// A text broken into lines and runs for one size, atlas and set of flags, in pixels of that size.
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

    public TextRun[] Runs { get; }

    public float[] LineWidths { get; }

    public float LineHeight { get; }

    public int LineCount => LineWidths.Length;

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; }

    /// <summary>Renderer bookkeeping for evicting layouts of texts no longer drawn.</summary>
    internal long LastUse { get; set; }
}
