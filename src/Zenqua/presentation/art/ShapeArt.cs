using Zenqua.Platform;

namespace Zenqua.Presentation.Art;

/// <summary>Small white shapes that the game tints when it draws them: link joints, buttons, the focus ring.</summary>
public static class ShapeArt
{
    /// <summary>A white disc with a soft edge filling the square picture (the joints of the corner links).</summary>
    public static PixelImage Circle(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        using var canvas = new Canvas(size, size);
        float feather = MathF.Max(1f, size * 0.06f);
        float r = size * 0.5f - feather * 0.5f;
        canvas.Fill(new CircleShape(size * 0.5f, size * 0.5f, r), new SolidPaint(Color4.White), feather);
        return canvas.ToImage();
    }

    /// <summary>A white ring of the given stroke thickness touching the picture's edge (the keyboard focus ring).</summary>
    public static PixelImage Ring(int size, float thickness)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(thickness);
        using var canvas = new Canvas(size, size);
        thickness = MathF.Min(thickness, size * 0.5f - 0.5f);
        float r = size * 0.5f - 0.5f - thickness * 0.5f;
        canvas.Fill(new RingShape(size * 0.5f, size * 0.5f, r, thickness), new SolidPaint(Color4.White));
        return canvas.ToImage();
    }

    /// <summary>
    /// Space between the picture's edge and the panel's face on each side (the shadow's room). The face
    /// of a panel of this width and height spans the picture less this margin, a little more below.
    /// </summary>
    public static float PanelMargin(int width, int height) => MathF.Max(2f, MathF.Min(width, height) * 0.08f);

    /// <summary>
    /// A white rounded panel with a faint top highlight and a soft shadow (menu buttons, tinted when drawn).
    /// <paramref name="radius"/> is the corner radius of the face in pixels.
    /// </summary>
    public static PixelImage RoundedPanel(int width, int height, float radius)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 8);
        using var canvas = new Canvas(width, height);
        float m = PanelMargin(width, height);
        RoundedRectShape face = RoundedRectShape.FromBox(m, m * 0.6f, width - m, height - m * 1.4f, radius);
        ArtRect box = face.Bounds;

        canvas.ClipToLeftHalf();

        // Slightly off-white so the highlight above can be brighter than the face.
        canvas.Fill(face, LinearGradientPaint.Vertical(box.Y0, ArtColor.Grey(0.97f), box.Y1, ArtColor.Grey(0.86f)));
        float bevel = MathF.Max(1f, MathF.Min(width, height) * 0.02f);
        canvas.Fill(new BandShape<RoundedRectShape>(face, bevel),
            LinearGradientPaint.Vertical(box.Y0, new Color4(1f, 1f, 1f, 1f), box.Y0 + (box.Y1 - box.Y0) * 0.5f, new Color4(1f, 1f, 1f, 0f)));
        canvas.Fill(new BandShape<RoundedRectShape>(face, MathF.Max(1f, bevel * 0.75f)),
            LinearGradientPaint.Vertical(box.Y0 + (box.Y1 - box.Y0) * 0.5f, new Color4(0f, 0f, 0f, 0f), box.Y1, new Color4(0f, 0f, 0f, 0.12f)));
        canvas.DropShadow(face, 0f, MathF.Max(0.5f, m * 0.1f), MathF.Max(1f, m * 0.25f), new Color4(0f, 0f, 0f, 0.18f));
        canvas.DropShadow(face, 0f, m * 0.35f, m * 1.1f, new Color4(0f, 0f, 0f, 0.30f), -m * 0.1f);
        canvas.MirrorLeftToRight();
        return canvas.ToImage();
    }
}
