/*
 * Does box arithmetic that returns new values and never checks or reorders edges.
 */
namespace Zenqua.Presentation.Art;

/// <summary>An axis-aligned box in pixel coordinates (x grows right, y grows down).</summary>
public readonly record struct ArtRect(float X0, float Y0, float X1, float Y1)
{
    /// <summary>
    /// Width and height change by twice this amount; negative values shrink.
    /// </summary>
    public ArtRect Inflate(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);

    public ArtRect Offset(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);

    public ArtRect Union(ArtRect other) =>
        new(MathF.Min(X0, other.X0), MathF.Min(Y0, other.Y0), MathF.Max(X1, other.X1), MathF.Max(Y1, other.Y1));

    /// <summary>
    /// Disjoint boxes give inverted edges: X spans 0–2 and 5–9 yield X0 = 5, X1 = 2.
    /// </summary>
    public ArtRect Intersect(ArtRect other) =>
        new(MathF.Max(X0, other.X0), MathF.Max(Y0, other.Y0), MathF.Min(X1, other.X1), MathF.Min(Y1, other.Y1));
}
