namespace Zenqua.Messages;

/// <summary>
/// The published picture, 512 × 600 RGB: the title strip and the board of the write screen, cut out of the drawn
/// frame. Positions follow the screen counted upward from its bottom row.
/// </summary>
public static class MessagePicture
{
    public const int Width = 512, Height = 600;
    const int StripRows = 76, BoardRows = Height - StripRows;

    /// <summary>
    /// The camera's view while the picture is taken on a screen of <paramref name="width"/> × <paramref name="height"/>
    /// pixels: a centred 2:3 viewport (as fractions of the screen, from the lower left) and a scale that draws the
    /// board as on a 512 × 768 screen, so the picture shows the same board whatever the window's size.
    /// </summary>
    public static ((float X, float Y, float Width, float Height) Viewport, System.Numerics.Vector3 Scale) CaptureView(int width, int height)
    {
        const float Ratio = 2f / 3f;
        float w = width, h = height;
        if (h <= 0 || w <= 0) return ((0, 0, 1, 1), System.Numerics.Vector3.One);
        if (w / h < Ratio) h = w / Ratio;
        else w = MathF.Max(Width, Ratio * h);
        return (((1 - w / width) / 2, (1 - h / height) / 2, w / width, h / height),
            new System.Numerics.Vector3(MathF.Min(Width / w, 1), MathF.Min(768 / h, 1), 1));
    }

    /// <summary>
    /// The canvas's scale while the picture is taken: the screens as drawn in a 540 × 960 window, whose middle
    /// 512 × 768 holds the title and the board.
    /// </summary>
    public const float CaptureCanvasScale = 0.5f;

    /// <summary>
    /// The picture from a frame of <paramref name="width"/> × <paramref name="height"/> RGB pixels stored top row
    /// first (as read back from the screen), in the same layout; null when the frame is smaller than the picture.
    /// </summary>
    public static byte[]? Assemble(ReadOnlySpan<byte> frame, int width, int height)
    {
        if (width < Width || height < Height || frame.Length < width * height * 3) return null;
        int x0 = Math.Max((width - Width) / 2, 0), y0 = Math.Max((height - 768) / 2, 0), c = Math.Min(768, height);
        var picture = new byte[Width * Height * 3];
        // Picture rows counted upward: the board block fills 0..523 from screen row y0 + 76, the strip 524..599
        // from screen row y0 + c − 76.
        for (int up = 0; up < Height; up++)
        {
            int screenUp = up < BoardRows ? y0 + StripRows + up : y0 + c - StripRows + (up - BoardRows);
            int screenRow = height - 1 - screenUp, pictureRow = Height - 1 - up;
            frame.Slice((screenRow * width + x0) * 3, Width * 3).CopyTo(picture.AsSpan(pictureRow * Width * 3, Width * 3));
        }
        return picture;
    }
}
