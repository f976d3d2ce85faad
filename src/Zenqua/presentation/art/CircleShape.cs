/*
 * Measures a disc as the distance to its centre minus the radius, for fills to turn into edge
 * coverage.
 */
namespace Zenqua.Presentation.Art;

/// <summary>A filled disc.</summary>
public readonly struct CircleShape(float centerX, float centerY, float radius) : IShape
{
    public ArtRect Bounds => new(centerX - radius, centerY - radius, centerX + radius, centerY + radius);

    public float Distance(float x, float y)
    {
        float dx = x - centerX, dy = y - centerY;
        // With radius 5, an offset of (3, 4) gives 0, on the edge; the centre gives -5.
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }
}
