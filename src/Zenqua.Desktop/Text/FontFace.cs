using FontStashSharp.Interfaces;

namespace Zenqua.Desktop.Text;

/// <summary>
/// One opened face of a font file: the rasterizer's source (which draws glyphs by id at any size) and
/// where it came from, so that the shaper can open the same face. <see cref="Id"/> numbers the faces
/// of one library, for glyph atlas keys.
/// </summary>
public sealed class FontFace(int id, string path, int faceIndex, IFontSource source)
{
    public int Id { get; } = id;

    public string Path { get; } = path;

    public int FaceIndex { get; } = faceIndex;

    public IFontSource Source { get; } = source;

    public bool HasGlyph(int codepoint) => Source.GetGlyphId(codepoint) is { } glyph && glyph != 0;

    public override string ToString() => $"{System.IO.Path.GetFileName(Path)}#{FaceIndex}";
}
