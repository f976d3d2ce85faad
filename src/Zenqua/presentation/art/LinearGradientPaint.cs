using System.Numerics;
using Zenqua.Platform;

namespace Zenqua.Presentation.Art;

/// <summary>
/// A two-stop gradient along the line from (x0, y0) to (x1, y1), constant across it and clamped beyond
/// its ends. Interpolates premultiplied colours, so fading to transparent does not darken.
/// </summary>
public readonly struct LinearGradientPaint : IPaint
{
    readonly Vector4 from, to;
    readonly float x0, y0, ux, uy;

    public LinearGradientPaint(float x0, float y0, Color4 from, float x1, float y1, Color4 to)
    {
        this.x0 = x0;
        this.y0 = y0;
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        ux = len2 > 0f ? dx / len2 : 0f;
        uy = len2 > 0f ? dy / len2 : 0f;
        this.from = ArtColor.Premultiply(from);
        this.to = ArtColor.Premultiply(to);
    }

    /// <summary>A top-to-bottom gradient between two rows.</summary>
    public static LinearGradientPaint Vertical(float top, Color4 from, float bottom, Color4 to) =>
        new(0f, top, from, 0f, bottom, to);

    public Vector4 At(float x, float y)
    {
        float t = Math.Clamp((x - x0) * ux + (y - y0) * uy, 0f, 1f);
        // Smoothstep keeps the ends of a soft highlight from showing an edge.
        t = t * t * (3f - 2f * t);
        return Vector4.Lerp(from, to, t);
    }
}
