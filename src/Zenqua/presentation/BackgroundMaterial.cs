using System.Numerics;

namespace Zenqua.Presentation;

/// <summary>The full-screen background's material: the shader reads "_T" = (red, green, blue, screen ratio).</summary>
public sealed class BackgroundMaterial(string name)
{
    public string Name { get; } = name;
    public Vector4 T { get; set; }
}
