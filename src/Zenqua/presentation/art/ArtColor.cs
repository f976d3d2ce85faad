using System.Numerics;
using Zenqua.Platform;

namespace Zenqua.Presentation.Art;

/// <summary>Colour helpers for painting: straight colours in, premultiplied vectors out.</summary>
public static class ArtColor
{
    /// <summary>The premultiplied vector of a straight colour, channels clamped to [0, 1].</summary>
    public static Vector4 Premultiply(Color4 c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Vector4(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>The same colour with another alpha.</summary>
    public static Color4 WithAlpha(Color4 c, float alpha) => c with { A = alpha };

    /// <summary>Mix toward white by t (0 keeps the colour).</summary>
    public static Color4 Lighten(Color4 c, float t) => Mix(c, new Color4(1f, 1f, 1f, c.A), t);

    /// <summary>Scale the colour toward black by t (0 keeps the colour).</summary>
    public static Color4 Darken(Color4 c, float t) => new(c.R * (1f - t), c.G * (1f - t), c.B * (1f - t), c.A);

    /// <summary>Straight linear mix of two colours, t in [0, 1].</summary>
    public static Color4 Mix(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>A colour from its 0xRRGGBB code.</summary>
    public static Color4 FromRgb(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>Grey of the given level.</summary>
    public static Color4 Grey(float level, float alpha = 1f) => new(level, level, level, alpha);
}
