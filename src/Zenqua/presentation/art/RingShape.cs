namespace Zenqua.Presentation.Art;

/// <summary>A ring: the band of the given thickness centred on a circle of the given radius.</summary>
public readonly struct RingShape(float centerX, float centerY, float radius, float thickness) : IShape
{
    public ArtRect Bounds => new CircleShape(centerX, centerY, radius + thickness * 0.5f).Bounds;

    public float Distance(float x, float y)
    {
        float dx = x - centerX, dy = y - centerY;
        return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - radius) - thickness * 0.5f;
    }
}
