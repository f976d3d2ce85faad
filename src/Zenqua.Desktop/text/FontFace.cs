using System.Buffers.Binary;
using FontStashSharp.Interfaces;

namespace Zenqua.Desktop.Text;

/// <summary>
/// One opened face of a font file: the rasterizer's source (which draws glyphs by id at any size) and
/// where it came from, so that the shaper can open the same face from the same mapping. <see cref="Id"/>
/// numbers the faces of one library, for glyph atlas keys.
/// </summary>
public sealed class FontFace
{
    public FontFace(int id, string path, int faceIndex, MappedFontSource source)
    {
        Id = id;
        Path = path;
        FaceIndex = faceIndex;
        Source = source;
        File = source.File;
        (UnitsPerEm, PixelHeightUnits) = ReadMetrics(File.Bytes, FontFileData.FaceOffset(File.Bytes, faceIndex));
    }

    public int Id { get; }

    public string Path { get; }

    public int FaceIndex { get; }

    public IFontSource Source { get; }

    /// <summary>The mapped file the face is read from; the source owns it.</summary>
    public MappedFontFile File { get; }

    public int UnitsPerEm { get; }

    /// <summary>Ascent minus descent in font units: the rasterizer fits this span to the pixel size it is given.</summary>
    public int PixelHeightUnits { get; }

    /// <summary>
    /// The rasterizer's size for this face that gives its letters the em size the letter font has at 1:
    /// fonts of other scripts often have far taller line metrics, and fitted to the same pixel size their
    /// letters would come out small beside the Latin ones.
    /// </summary>
    public float SizeFactor { get; internal set; } = 1;

    public bool HasGlyph(int codepoint) => Source.GetGlyphId(codepoint) is { } glyph && glyph != 0;

    public override string ToString() => $"{System.IO.Path.GetFileName(Path)}#{FaceIndex}";

    /// <summary>
    /// Units per em (head) and ascent minus descent (hhea), read the way the rasterizer reads them, from the
    /// table directory at <paramref name="directory"/> (a collection's offsets count from the start of the file).
    /// </summary>
    static (int UnitsPerEm, int PixelHeightUnits) ReadMetrics(ReadOnlySpan<byte> span, int directory)
    {
        int head = -1, hhea = -1;
        if (directory >= 0 && directory + 12 <= span.Length)
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(span[(directory + 4)..]);
            for (var i = 0; i < tables && directory + 12 + (16 * i) + 16 <= span.Length; i++)
            {
                var record = span.Slice(directory + 12 + (16 * i), 16);
                var offset = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
                if (record[..4].SequenceEqual("head"u8))
                {
                    head = offset;
                }
                else if (record[..4].SequenceEqual("hhea"u8))
                {
                    hhea = offset;
                }
            }
        }
        var unitsPerEm = head >= 0 && head + 20 <= span.Length ? BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]) : 0;
        var height = hhea >= 0 && hhea + 8 <= span.Length
            ? BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]) - BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..])
            : 0;
        if (unitsPerEm <= 0)
        {
            unitsPerEm = 1000;
        }
        return (unitsPerEm, height > 0 ? height : unitsPerEm);
    }
}
