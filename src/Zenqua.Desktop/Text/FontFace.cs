using System.Buffers.Binary;
using FontStashSharp.Interfaces;

namespace Zenqua.Desktop.Text;

/// <summary>
/// One opened face of a font file: the rasterizer's source (which draws glyphs by id at any size) and
/// where it came from, so that the shaper can open the same face. <see cref="Id"/> numbers the faces
/// of one library, for glyph atlas keys.
/// </summary>
public sealed class FontFace
{
    public FontFace(int id, string path, int faceIndex, IFontSource source, byte[] data)
    {
        Id = id;
        Path = path;
        FaceIndex = faceIndex;
        Source = source;
        (UnitsPerEm, PixelHeightUnits) = ReadMetrics(data);
    }

    public int Id { get; }

    public string Path { get; }

    public int FaceIndex { get; }

    public IFontSource Source { get; }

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

    /// <summary>Units per em (head) and ascent minus descent (hhea), read the way the rasterizer reads them.</summary>
    static (int UnitsPerEm, int PixelHeightUnits) ReadMetrics(byte[] data)
    {
        var span = data.AsSpan();
        int head = -1, hhea = -1;
        if (span.Length >= 12)
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            for (var i = 0; i < tables && 12 + (16 * i) + 16 <= span.Length; i++)
            {
                var record = span.Slice(12 + (16 * i), 16);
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
