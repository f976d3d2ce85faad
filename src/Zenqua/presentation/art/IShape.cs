namespace Zenqua.Presentation.Art;

/// <summary>
/// A shape given by its signed distance: negative inside, positive outside, in pixels. Shapes are small
/// structs so that the canvas loops specialise on them and the distance call inlines.
/// </summary>
public interface IShape
{
    /// <summary>Signed distance from the point to the shape's edge.</summary>
    float Distance(float x, float y);

    /// <summary>A box that holds every point with negative distance.</summary>
    ArtRect Bounds { get; }
}
