namespace Zenqua.Presentation.Art;

/// <summary>A line segment stroked with round caps: every point within the radius of the segment.</summary>
public readonly struct CapsuleShape(float ax, float ay, float bx, float by, float radius) : IShape
{
    public ArtRect Bounds =>
        new ArtRect(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by)).Inflate(radius);

    public float Distance(float x, float y) => SegmentDistance(x, y, ax, ay, bx, by) - radius;

    /// <summary>Unsigned distance from a point to the segment from a to b.</summary>
    public static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        float len2 = ex * ex + ey * ey;
        float t = len2 > 0f ? Math.Clamp((px * ex + py * ey) / len2, 0f, 1f) : 0f;
        float dx = px - ex * t, dy = py - ey * t;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
