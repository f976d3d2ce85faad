/*
 * Premultiplies a colour once at construction, then returns it for every sample.
 */
using System.Numerics;
using Zenqua.Platform;

namespace Zenqua.Presentation.Art;

/// <summary>One colour everywhere.</summary>
public readonly struct SolidPaint(Color4 color) : IPaint
{
    /// <summary>
    /// Skipped by default(SolidPaint), whose vector stays zero.
    /// </summary>
    readonly Vector4 premultiplied = ArtColor.Premultiply(color);

    public Vector4 At(float x, float y) => premultiplied;
}
