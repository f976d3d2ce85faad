namespace Zenqua.Presentation.Art;

/// <summary>
/// The inner band of a shape: the points inside it that lie within <paramref name="width"/> of its
/// edge. Used for rims and bevel lines that follow a shape's outline exactly.
/// </summary>
public readonly struct BandShape<TShape>(TShape inner, float width) : IShape
    where TShape : IShape
{
    public ArtRect Bounds => inner.Bounds;

    public float Distance(float x, float y)
    {
        float d = inner.Distance(x, y);
        return MathF.Max(d, -(d + width));
    }
}
