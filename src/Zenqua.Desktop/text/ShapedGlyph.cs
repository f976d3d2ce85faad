namespace Zenqua.Desktop.Text;

/// <summary>
/// One glyph of a shaped layout: the face and glyph id to draw, the pen position of its origin on its
/// line (X from the line's left edge, Y below the baseline), in the layout's pixels, and the index in the
/// text of the first character of the cluster it belongs to.
/// </summary>
public readonly record struct ShapedGlyph(int FaceId, int GlyphId, float X, float Y, int Line, int Cluster);
