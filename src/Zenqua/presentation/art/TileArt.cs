using Zenqua.Platform;

namespace Zenqua.Presentation.Art;

/// <summary>
/// The board tiles: a rounded square per value with a gentle vertical gradient, a soft highlight at the
/// top, a thin darker rim and a soft drop shadow inside the picture's margin. The value itself is drawn
/// as text over the tile, so the face stays plain in the middle.
/// </summary>
public static class TileArt
{
    public const int ValueCount = 8;

    // Eight hues round the wheel, value 0 a calm slate. Lightness alternates between neighbours so that
    // tiles stay apart when hue is hard to tell (red/green and blue/yellow colour-vision deficiencies).
    static readonly uint[] Palette =
    [
        0x566A7E, // 0 slate
        0xCE3D51, // 1 red
        0xEC7F31, // 2 orange
        0xE6C206, // 3 yellow
        0x6FBB51, // 4 green
        0x2CC6C9, // 5 turquoise
        0x0062C0, // 6 blue
        0xD35AAF, // 7 pink
    ];

    static readonly Color4 Neutral = ArtColor.FromRgb(0xD9DDE3);

    /// <summary>The face colour of a value's tile (straight alpha), for UI that wants to match the tiles.</summary>
    public static Color4 BaseColor(int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, ValueCount);
        return ArtColor.FromRgb(Palette[value]);
    }

    /// <summary>The face colour of the colour-less tile.</summary>
    public static Color4 NeutralColor => Neutral;

    /// <summary>
    /// The colour of the value printed on a tile of this face: white on the deep faces, the dark ink on the
    /// light ones (orange, yellow, green, turquoise, pink, the neutral grey), judged against the lightest part
    /// of the face behind a digit (the gradient's top under the sheen).
    /// </summary>
    public static Color4 DigitInk(Color4 face) => Contrast.InkOn(ArtColor.Lighten(face, 0.20f), Contrast.Large);

    /// <summary>The shadow under a digit of this ink: a soft drop shadow under white, a light edge under the dark ink.</summary>
    public static Color4 DigitShadow(Color4 ink) => Contrast.IsDark(ink) ? new Color4(1f, 1f, 1f, 0.3f) : new Color4(0f, 0f, 0f, 0.35f);

    /// <summary>The tile of a value, <paramref name="size"/> pixels square.</summary>
    public static PixelImage Paint(int value, int size) => PaintFace(BaseColor(value), size);

    /// <summary>The single light grey tile of colour-less mode.</summary>
    public static PixelImage PaintNeutral(int size) => PaintFace(Neutral, size);

    /// <summary>Margin between the picture's edge and the tile's face, in pixels (room for the shadow).</summary>
    public static float Margin(int size) => size * 0.07f;

    /// <summary>Paint a tile of the given face colour.</summary>
    public static PixelImage PaintFace(Color4 face, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        using var canvas = new Canvas(size, size);
        float s = size;
        float margin = Margin(size);
        // The face sits a little high so the shadow below it has room.
        float lift = s * 0.012f;
        RoundedRectShape body = RoundedRectShape.FromBox(margin, margin - lift, s - margin, s - margin - lift, s * 0.2f);

        // Every layer is mirror-symmetric: paint the left half and copy it over.
        canvas.ClipToLeftHalf();


        ArtRect box = body.Bounds;
        Color4 top = ArtColor.Lighten(face, 0.10f);
        Color4 bottom = ArtColor.Darken(face, 0.10f);
        canvas.Fill(body, LinearGradientPaint.Vertical(box.Y0, top, box.Y1, bottom));

        float rim = MathF.Max(1.5f, s * 0.011f);
        RoundedRectShape inner = body.Inset(rim);

        // A soft sheen over the upper part of the face, clipped inside the rim.
        canvas.Fill(inner.Inset(s * 0.02f).Offset(0f, -s * 0.02f), inner,
            LinearGradientPaint.Vertical(box.Y0, new Color4(1f, 1f, 1f, 0.22f), box.Y0 + (box.Y1 - box.Y0) * 0.55f, new Color4(1f, 1f, 1f, 0f)),
            s * 0.06f);

        // A thin bright bevel just inside the top of the rim, fading out down the sides.
        canvas.Fill(new BandShape<RoundedRectShape>(inner, MathF.Max(1f, s * 0.008f)),
            LinearGradientPaint.Vertical(box.Y0, new Color4(1f, 1f, 1f, 0.45f), box.Y0 + (box.Y1 - box.Y0) * 0.35f, new Color4(1f, 1f, 1f, 0f)));

        // The darker rim holds the tile together against any background.
        canvas.Fill(new BandShape<RoundedRectShape>(body, rim), new SolidPaint(ArtColor.WithAlpha(ArtColor.Darken(face, 0.38f), 0.85f)));

        // Shadows go beneath the finished face: a tight contact shadow, then the wide soft one.
        canvas.DropShadow(body, 0f, s * 0.008f, s * 0.018f, new Color4(0f, 0f, 0f, 0.28f));
        canvas.DropShadow(body, 0f, s * 0.03f, s * 0.07f, new Color4(0f, 0f, 0f, 0.34f), -s * 0.01f);
        canvas.MirrorLeftToRight();

        return canvas.ToImage();
    }
}
