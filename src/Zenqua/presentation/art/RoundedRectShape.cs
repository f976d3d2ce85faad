namespace Zenqua.Presentation.Art;

/// <summary>A rectangle with circular corners, given by its centre, half extents and corner radius.</summary>
public readonly struct RoundedRectShape(float centerX, float centerY, float halfWidth, float halfHeight, float radius) : IShape
{
    readonly float radius = Math.Clamp(radius, 0f, MathF.Min(halfWidth, halfHeight));

    /// <summary>The rounded rectangle filling the box from (x0, y0) to (x1, y1).</summary>
    public static RoundedRectShape FromBox(float x0, float y0, float x1, float y1, float radius) =>
        new((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (x1 - x0) * 0.5f, (y1 - y0) * 0.5f, radius);

    public float CenterX { get; } = centerX;
    public float CenterY { get; } = centerY;
    public float HalfWidth { get; } = halfWidth;
    public float HalfHeight { get; } = halfHeight;
    public float Radius => radius;

    public ArtRect Bounds => new(CenterX - HalfWidth, CenterY - HalfHeight, CenterX + HalfWidth, CenterY + HalfHeight);

    public float Distance(float x, float y)
    {
        // Distance to the inner rectangle whose corners are the arcs' centres, less the radius.
        float qx = MathF.Abs(x - CenterX) - (HalfWidth - radius);
        float qy = MathF.Abs(y - CenterY) - (HalfHeight - radius);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>The same shape moved by (dx, dy).</summary>
    public RoundedRectShape Offset(float dx, float dy) => new(CenterX + dx, CenterY + dy, HalfWidth, HalfHeight, radius);

    /// <summary>The shape shrunk by d on every side (grown when d is negative), keeping the corners concentric.</summary>
    public RoundedRectShape Inset(float d) =>
        new(CenterX, CenterY, HalfWidth - d, HalfHeight - d, MathF.Max(radius - d, 0f));
}
