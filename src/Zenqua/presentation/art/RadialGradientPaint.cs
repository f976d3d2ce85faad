using System.Numerics;
using Zenqua.Platform;

namespace Zenqua.Presentation.Art;

/// <summary>
/// A gradient from the centre colour to the edge colour over the given radii (x and y may differ for an
/// elliptical glow), smoothed and clamped beyond the edge.
/// </summary>
public readonly struct RadialGradientPaint(float centerX, float centerY, float radiusX, float radiusY, Color4 center, Color4 edge) : IPaint
{
    readonly Vector4 inner = ArtColor.Premultiply(center);
    readonly Vector4 outer = ArtColor.Premultiply(edge);
    readonly float invRx = 1f / MathF.Max(radiusX, 1e-3f);
    readonly float invRy = 1f / MathF.Max(radiusY, 1e-3f);

    public RadialGradientPaint(float centerX, float centerY, float radius, Color4 center, Color4 edge)
        : this(centerX, centerY, radius, radius, center, edge)
    {
    }

    public Vector4 At(float x, float y)
    {
        float dx = (x - centerX) * invRx, dy = (y - centerY) * invRy;
        float t = MathF.Min(MathF.Sqrt(dx * dx + dy * dy), 1f);
        t = t * t * (3f - 2f * t);
        return Vector4.Lerp(inner, outer, t);
    }
}
