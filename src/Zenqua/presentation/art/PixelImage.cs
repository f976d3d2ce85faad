namespace Zenqua.Presentation.Art;

/// <summary>
/// A painted picture: 8-bit RGBA with premultiplied alpha, row-major, top row first, four bytes per
/// pixel. This is the layout a texture upload takes directly and what the default sprite blend expects.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
        : this(width, height, new byte[checked(width * height * 4)])
    {
    }

    public PixelImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel buffer must hold width × height × 4 bytes.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, premultiplied: every colour channel is at most its pixel's alpha.</summary>
    public byte[] Pixels { get; }

    /// <summary>Byte offset of pixel (x, y).</summary>
    public int IndexOf(int x, int y) => (y * Width + x) * 4;
}
