using System.Numerics;

namespace Zenqua.Presentation.Art;

/// <summary>What fills a shape: a premultiplied RGBA colour for every point.</summary>
public interface IPaint
{
    Vector4 At(float x, float y);
}
