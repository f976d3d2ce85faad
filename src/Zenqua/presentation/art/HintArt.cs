using Zenqua.Platform;

namespace Zenqua.Presentation.Art;

/// <summary>
/// The overlay's number sprites: a small round badge with a digit, or the unknown mark. Index 0 is the
/// unknown mark and index v + 1 shows the value v. The coloured set tints each badge with its value's
/// tile colour; the colour-less set uses neutral grey. The game tints the sprites between grey and
/// white, so they are painted light.
/// </summary>
public static class HintArt
{
    /// <summary>Number of sprites in a set: the unknown mark and the eight values.</summary>
    public const int Count = TileArt.ValueCount + 1;

    static readonly Color4 NeutralBadge = ArtColor.Grey(0.58f);

    /// <summary>Sprite <paramref name="index"/> of the coloured (<paramref name="colour"/> true) or colour-less set.</summary>
    public static PixelImage Paint(int index, int size, bool colour)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);

        using var canvas = new Canvas(size, size);
        float s = size;
        float cx = s * 0.5f, cy = s * 0.48f;
        float radius = s * 0.40f;
        var badge = new CircleShape(cx, cy, radius);

        // The badge is mirror-symmetric: paint its left half and copy it over; the glyph goes on after.
        canvas.ClipToLeftHalf();

        bool unknown = index == 0;
        if (unknown)
        {
            // An empty, glassy badge: the corner's values are not known yet.
            canvas.Fill(badge, new RadialGradientPaint(cx, cy - radius * 0.5f, radius * 1.5f,
                new Color4(1f, 1f, 1f, 0.34f), new Color4(1f, 1f, 1f, 0.16f)));
        }
        else
        {
            Color4 fill = colour ? ArtColor.Lighten(TileArt.BaseColor(index - 1), 0.08f) : NeutralBadge;
            canvas.Fill(badge, LinearGradientPaint.Vertical(cy - radius, ArtColor.Lighten(fill, 0.18f), cy + radius, ArtColor.Darken(fill, 0.08f)));
            // Sheen on the upper half.
            canvas.Fill(new CircleShape(cx, cy - radius * 0.35f, radius * 0.8f), badge,
                LinearGradientPaint.Vertical(cy - radius, new Color4(1f, 1f, 1f, 0.28f), cy, new Color4(1f, 1f, 1f, 0f)), s * 0.05f);
        }

        float ring = MathF.Max(1.5f, s * 0.035f);
        canvas.Fill(new RingShape(cx, cy, radius - ring * 0.5f, ring), new SolidPaint(new Color4(1f, 1f, 1f, 0.92f)));

        canvas.DropShadow(badge, 0f, s * 0.025f, s * 0.08f, new Color4(0f, 0f, 0f, 0.32f));
        canvas.MirrorLeftToRight();
        canvas.ResetClip();

        float glyphHeight = s * 0.40f;
        float stroke = s * 0.075f;
        StrokePath glyph = DigitGlyphs.Place(unknown ? DigitGlyphs.Question() : DigitGlyphs.Digit(index - 1), cx, cy, glyphHeight, stroke);
        // A faint shadow under the strokes keeps the white digit legible on the lighter badges.
        canvas.Fill(new OffsetShape<StrokePath>(glyph, 0f, s * 0.012f, s * 0.004f), new SolidPaint(new Color4(0f, 0f, 0f, 0.30f)), s * 0.03f);
        canvas.Fill(glyph, new SolidPaint(Color4.White));

        return canvas.ToImage();
    }
}
