using Zenqua.Platform;

namespace Zenqua.Presentation.Art;

/// <summary>
/// The overlay's number sprites: a small round badge with a digit, or the unknown mark. Index 0 is the
/// unknown mark and index v + 1 shows the value v. The coloured set fills each badge with its value's
/// tile colour, the colour-less set with the neutral tile's grey; each digit takes the ink that reads on its
/// badge as small text does. The game tints the sprites between grey and white, so they are painted light.
/// </summary>
public static class HintArt
{
    /// <summary>Number of sprites in a set: the unknown mark and the eight values.</summary>
    public const int Count = TileArt.ValueCount + 1;

    // The badge's gradient and sheen lighten its top by about this much (and darken its foot by BottomShade).
    const float TopShade = 0.22f, BottomShade = 0.08f;

    /// <summary>The badge colour of a value's sprite (index ≥ 1) and the ink of its digit.</summary>
    public static (Color4 Fill, Color4 Ink) Colours(int index, bool colour)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(index, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        // The colour-less set stays pure grey: a light badge, as light as the neutral tile, with a near-black digit.
        if (!colour) return (ArtColor.Grey(0.86f), ArtColor.Grey(0.12f));
        // The tile colour itself where white or the dark ink reads on all of the badge; the mid-light
        // colours, where neither does, deepen a little until white does.
        Color4 fill = TileArt.BaseColor(index - 1);
        for (int step = 0; step < 12; step++)
        {
            if (Contrast.Ratio(Color4.White, ArtColor.Lighten(fill, TopShade)) >= Contrast.Small) return (fill, Color4.White);
            if (Contrast.Ratio(Contrast.DarkInk, ArtColor.Darken(fill, BottomShade)) >= Contrast.Small) return (fill, Contrast.DarkInk);
            fill = ArtColor.Darken(fill, 0.04f);
        }
        return (fill, Color4.White);
    }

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
            Color4 fill = Colours(index, colour).Fill;
            canvas.Fill(badge, LinearGradientPaint.Vertical(cy - radius, ArtColor.Lighten(fill, 0.10f), cy + radius, ArtColor.Darken(fill, BottomShade)));
            // Sheen on the upper half.
            canvas.Fill(new CircleShape(cx, cy - radius * 0.35f, radius * 0.8f), badge,
                LinearGradientPaint.Vertical(cy - radius, new Color4(1f, 1f, 1f, 0.14f), cy, new Color4(1f, 1f, 1f, 0f)), s * 0.05f);
        }

        float ring = MathF.Max(1.5f, s * 0.035f);
        canvas.Fill(new RingShape(cx, cy, radius - ring * 0.5f, ring), new SolidPaint(new Color4(1f, 1f, 1f, 0.92f)));

        canvas.DropShadow(badge, 0f, s * 0.025f, s * 0.08f, new Color4(0f, 0f, 0f, 0.32f));
        canvas.MirrorLeftToRight();
        canvas.ResetClip();

        float glyphHeight = s * 0.46f;
        float stroke = s * 0.085f;
        StrokePath glyph = DigitGlyphs.Place(unknown ? DigitGlyphs.Question() : DigitGlyphs.Digit(index - 1), cx, cy, glyphHeight, stroke);
        Color4 ink = unknown ? Color4.White : Colours(index, colour).Ink;
        // A faint shadow under white strokes, a faint light edge under dark ones: the same emboss as the tiles.
        canvas.Fill(new OffsetShape<StrokePath>(glyph, 0f, s * 0.012f, s * 0.004f), new SolidPaint(Contrast.IsDark(ink) ? new Color4(1f, 1f, 1f, 0.25f) : new Color4(0f, 0f, 0f, 0.30f)), s * 0.03f);
        canvas.Fill(glyph, new SolidPaint(ink));

        return canvas.ToImage();
    }
}
