namespace Zenqua.Presentation.Art;

/// <summary>A shape moved by (dx, dy) and grown by <paramref name="grow"/> pixels (shrunk when negative).</summary>
public readonly struct OffsetShape<TShape>(TShape inner, float dx, float dy, float grow = 0f) : IShape
    where TShape : IShape
{
    public ArtRect Bounds => inner.Bounds.Offset(dx, dy).Inflate(MathF.Max(grow, 0f));

    public float Distance(float x, float y) => inner.Distance(x - dx, y - dy) - grow;
}
