/*
 * Decodes a PNG through StbImageSharp, asking for four bytes per pixel whatever the file holds,
 * and gives the colour of single pixels without their alpha.
 */
namespace Zenqua.Tests.Desktop;

/// <summary>Reads the 8-bit RGB/RGBA non-interlaced PNGs the app writes.</summary>
public sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    readonly byte[] rgba = [];

    PngImage(int w, int h, byte[] pixels) { Width = w; Height = h; rgba = pixels; }

    public (int R, int G, int B) this[int x, int y]
    {
        // Rows follow one another without gaps: at width 10, pixel (3, 2) starts at byte 92.
        get { int i = (y * Width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
    }

    public static PngImage Read(string path)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new PngImage(image.Width, image.Height, image.Data);
    }
}
