using System.Numerics;

namespace Zenqua.Platform;

/// <summary>
/// The orthographic main camera, looking along +z at the world's origin. <see cref="OrthographicSize"/>
/// is the half-height of the view in world units; the local scale squeezes the picture (safe-area fitting).
/// </summary>
public sealed class Camera(string name) : SceneObject(name)
{
    public float OrthographicSize { get; set; } = 7f;
    public int PixelWidth { get; set; } = 1080;
    public int PixelHeight { get; set; } = 1920;
    public float Aspect => PixelHeight == 0 ? 1 : PixelWidth / (float)PixelHeight;

    /// <summary>World point under a screen pixel (origin top-left), on the camera's plane: the origin of the ray through it.</summary>
    public Vector3 ScreenToWorld(Vector2 pixel)
    {
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        float nx = pixel.X / PixelWidth * 2f - 1f, ny = 1f - pixel.Y / PixelHeight * 2f;
        var s = LocalScale;
        return new Vector3(nx * halfW / (s.X == 0 ? 1 : s.X), ny * halfH / (s.Y == 0 ? 1 : s.Y), LocalPosition.Z);
    }

    /// <summary>Screen pixel (origin top-left) of a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        var s = LocalScale;
        float nx = world.X * s.X / halfW, ny = world.Y * s.Y / halfH;
        return new Vector2((nx + 1f) / 2f * PixelWidth, (1f - ny) / 2f * PixelHeight);
    }

    /// <summary>Screen pixels per world unit, horizontally and vertically.</summary>
    public Vector2 PixelsPerUnit => new(PixelHeight / (2f * OrthographicSize) * LocalScale.X, PixelHeight / (2f * OrthographicSize) * LocalScale.Y);
}

/// <summary>
/// Maps the 1080 × 1920 reference canvas to the window: uniformly scaled to fit and centred.
/// </summary>
public sealed class CanvasFit
{
    public const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;
    public float Scale { get; private set; } = 1f;
    public Vector2 Origin { get; private set; }

    public void Update(int screenWidth, int screenHeight)
    {
        Scale = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        Origin = new Vector2((screenWidth - ReferenceWidth * Scale) / 2f, (screenHeight - ReferenceHeight * Scale) / 2f);
    }

    public Vector2 ScreenToCanvas(Vector2 pixel) => (pixel - Origin) / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Origin;
}
