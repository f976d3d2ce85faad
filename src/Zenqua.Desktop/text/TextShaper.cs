using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Zenqua.Desktop.Text;

/// <summary>
/// Shapes runs of text with HarfBuzz: one face, one direction, one script per run. HarfBuzz reads each
/// face from the mapping the rasterizer reads (neither copies the file), opened the first time the face
/// shapes something; the buffer is reused.
/// Glyph positions come back in font units and are scaled the way the rasterizer scales the face
/// (its ascent to descent spans the pixel size times the face's size factor), so shaped glyphs sit
/// exactly where the rasterizer draws them.
/// </summary>
public sealed class TextShaper : IDisposable
{
    readonly Buffer buffer = new();
    readonly Dictionary<int, Shaping> fonts = [];

    sealed class Shaping(Blob blob, Face face, Font font) : IDisposable
    {
        public Font Font { get; } = font;

        public void Dispose()
        {
            Font.Dispose();
            face.Dispose();
            blob.Dispose();
        }
    }

    /// <summary>One output glyph: id, the character index it came from, and its advance and offsets in pixels.</summary>
    public readonly record struct Glyph(int GlyphId, int Cluster, float Advance, float OffsetX, float OffsetY);

    /// <summary>
    /// Shapes text[start, start + length) with the rest of the text as context (so that joining looks across
    /// run ends), appending the glyphs in visual order (right-to-left runs come out reversed).
    /// </summary>
    public void Shape(FontFace face, string text, int start, int length, bool rightToLeft, float pixelSize, List<Glyph> output)
    {
        var shaping = Open(face);
        face.File.Read = true;
        buffer.ClearContents();
        buffer.AddUtf16(text, start, length);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        shaping.Font.Shape(buffer);
        var scale = pixelSize * face.SizeFactor / face.PixelHeightUnits;
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (var i = 0; i < infos.Length; i++)
        {
            output.Add(new Glyph((int)infos[i].Codepoint, (int)infos[i].Cluster, positions[i].XAdvance * scale,
                positions[i].XOffset * scale, -positions[i].YOffset * scale));
        }
    }

    Shaping Open(FontFace face)
    {
        if (fonts.TryGetValue(face.Id, out var shaping))
        {
            return shaping;
        }
        // The library's mapping outlives the shaper: the text renderer is disposed before the fonts.
        var blob = new Blob(face.File.Address, (int)face.File.Length, MemoryMode.ReadOnly);
        var hbFace = new Face(blob, face.FaceIndex);
        var font = new Font(hbFace);
        shaping = new Shaping(blob, hbFace, font);
        fonts[face.Id] = shaping;
        return shaping;
    }

    public void Dispose()
    {
        foreach (var shaping in fonts.Values)
        {
            shaping.Dispose();
        }
        fonts.Clear();
        buffer.Dispose();
    }
}
