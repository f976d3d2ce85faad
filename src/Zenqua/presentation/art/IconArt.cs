using Zenqua.Platform;

namespace Zenqua.Presentation.Art;

/// <summary>
/// The application icon: a small board of nine tiles on a dark rounded square, the four corner tiles in
/// the colours of their values so the picture reads as the game even at 32 pixels.
/// </summary>
public static class IconArt
{
    // One value per cell in reading order: warm corners around a slate centre.
    static readonly int[] Cells = [1, 4, 2, 5, 0, 6, 3, 7, 4];

    public static PixelImage Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        using var canvas = new Canvas(size, size);
        float s = size;
        float m = s * 0.04f;
        var plate = RoundedRectShape.FromBox(m, m, s - m, s - m, s * 0.2f);
        canvas.Fill(plate, LinearGradientPaint.Vertical(m, ArtColor.FromRgb(0x33485C), s - m, ArtColor.FromRgb(0x1B2733)));

        float pad = s * 0.13f, gap = s * 0.035f;
        float cell = (s - 2 * pad - 2 * gap) / 3f;
        for (int i = 0; i < 9; i++)
        {
            float x = pad + (i % 3) * (cell + gap), y = pad + (i / 3) * (cell + gap);
            var tile = RoundedRectShape.FromBox(x, y, x + cell, y + cell, cell * 0.22f);
            Color4 face = TileArt.BaseColor(Cells[i]);
            canvas.Fill(tile, LinearGradientPaint.Vertical(y, ArtColor.Lighten(face, 0.12f), y + cell, ArtColor.Darken(face, 0.12f)));
        }
        return canvas.ToImage();
    }
}
