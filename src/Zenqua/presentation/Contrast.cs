using Zenqua.Platform;
using Zenqua.Presentation.Art;

namespace Zenqua.Presentation;

/// <summary>
/// Legibility of text over the game's colours: relative luminance and contrast ratio of sRGB colours, and
/// the ink (white or a deep slate) that reads on a surface. Large text (tile digits, indicators, pictograms)
/// wants <see cref="Large"/>, small text (hint badges, list names) <see cref="Small"/>.
/// </summary>
public static class Contrast
{
    public const float Large = 3f;
    public const float Small = 4.5f;

    /// <summary>The dark ink of light surfaces: a deep slate, close to black but of the palette's family.</summary>
    public static readonly Color4 DarkInk = ArtColor.FromRgb(0x17202B);

    /// <summary>Relative luminance of an opaque sRGB colour (alpha ignored), 0 black to 1 white.</summary>
    public static float Luminance(Color4 c) =>
        0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    static float Linear(float channel)
    {
        float c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>Contrast ratio of two opaque colours, from 1 (same) to 21 (black on white).</summary>
    public static float Ratio(Color4 a, Color4 b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>A translucent colour laid over an opaque one (straight alpha); the result is opaque.</summary>
    public static Color4 Over(Color4 top, Color4 below)
    {
        float a = Math.Clamp(top.A, 0f, 1f);
        return new Color4(below.R + (top.R - below.R) * a, below.G + (top.G - below.G) * a, below.B + (top.B - below.B) * a, 1f);
    }

    /// <summary>
    /// The ink for text on a surface: white while white reaches <paramref name="needed"/>, so the game keeps its
    /// white lettering wherever it reads, and the dark ink on the light colours where it does not.
    /// </summary>
    public static Color4 InkOn(Color4 surface, float needed = Large) =>
        Ratio(Color4.White, surface) >= needed ? Color4.White : DarkInk;

    /// <summary>Whether an ink is the dark one (its drop shadow then turns into a light edge).</summary>
    public static bool IsDark(Color4 ink) => Luminance(ink) < 0.5f;
}
