namespace Zenqua.Presentation.Art;

/// <summary>
/// Our own geometric digits 0–7 and a question mark, as stroke paths in a glyph box
/// <see cref="Width"/> wide and 1 high (y down, top at 0). Bowls are true circular arcs, strokes have
/// round caps, so the digits read as one family at any size.
/// </summary>
public static class DigitGlyphs
{
    /// <summary>Width of the glyph box; its height is 1.</summary>
    public const float Width = 0.58f;

    const float Half = Width / 2f;

    /// <summary>The digit's strokes in glyph units (the radius is a placeholder; give the real one when placing).</summary>
    public static StrokePath Digit(int digit) => digit switch
    {
        // A stadium: two half circles joined by straight sides.
        0 => new StrokePath(0f)
            .Arc(Half, Half, Half, 180f, 360f)
            .Line(Width, Half, Width, 1f - Half)
            .Arc(Half, 1f - Half, Half, 0f, 180f)
            .Line(0f, 1f - Half, 0f, Half),
        // A stem with a flag and a foot.
        1 => new StrokePath(0f)
            .Polyline(0.08f, 0.2f, 0.34f, 0f, 0.34f, 1f)
            .Line(0.06f, 1f, 0.58f, 1f),
        // A hook over the top running into a straight diagonal and a base line.
        2 => new StrokePath(0f)
            .Arc(Half, 0.28f, 0.28f, 192f, 400f)
            .Polyline(Half + 0.28f * 0.766f, 0.28f + 0.28f * 0.643f, 0.02f, 1f, Width, 1f),
        // Two bowls meeting in the middle, the lower one larger.
        3 => new StrokePath(0f)
            .Arc(0.28f, 0.23f, 0.23f, 195f, 450f)
            .Arc(0.28f, 0.72f, 0.28f, 270f, 520f),
        // Closed top: the diagonal meets the crossbar, the stem runs through.
        4 => new StrokePath(0f)
            .Polyline(0.44f, 0f, 0f, 0.68f, Width, 0.68f)
            .Line(0.44f, 0f, 0.44f, 1f),
        // Top bar, a short stem and an open bowl.
        5 => new StrokePath(0f)
            .Polyline(Width - 0.02f, 0f, 0.06f, 0f, 0.04f, 0.47f)
            .Arc(0.28f, 0.70f, 0.30f, 218f, 500f),
        // A closed bowl with a long curved stem rising from its left side.
        6 => new StrokePath(0f)
            .Arc(0.29f, 0.71f, 0.29f, 0f, 360f)
            .Arc(0.78f, 0.71f, 0.78f, 180f, 243f),
        // Top bar and a straight diagonal.
        7 => new StrokePath(0f)
            .Polyline(0f, 0f, Width, 0f, 0.18f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(digit), digit, "Digits 0–7 only."),
    };

    /// <summary>The question mark of the unknown hint: a hook, a short stem and a dot.</summary>
    public static StrokePath Question() => new StrokePath(0f)
        .Arc(Half, 0.27f, 0.27f, 190f, 420f)
        .Polyline(Half + 0.135f, 0.27f + 0.234f, Half, 0.58f, Half, 0.66f)
        .Line(Half, 0.94f, Half, 0.94f);

    /// <summary>
    /// Place a glyph so its box is <paramref name="height"/> pixels high and centred on (cx, cy), stroked
    /// <paramref name="strokeWidth"/> pixels wide.
    /// </summary>
    public static StrokePath Place(StrokePath glyph, float cx, float cy, float height, float strokeWidth)
    {
        ArgumentNullException.ThrowIfNull(glyph);
        return glyph.Transformed(height, cx - Half * height, cy - 0.5f * height, strokeWidth * 0.5f);
    }
}
