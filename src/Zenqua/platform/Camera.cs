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
    /// <summary>
    /// The part of the screen the camera draws into, as fractions of the screen counted from its lower-left corner:
    /// the whole screen unless a capture narrows it.
    /// </summary>
    public (float X, float Y, float Width, float Height) Viewport { get; set; } = (0, 0, 1, 1);

    float ViewWidth => PixelWidth * Viewport.Width;
    float ViewHeight => PixelHeight * Viewport.Height;
    float ViewLeft => PixelWidth * Viewport.X;
    float ViewTop => PixelHeight * (1f - Viewport.Y - Viewport.Height);

    public float Aspect => ViewHeight == 0 ? 1 : ViewWidth / ViewHeight;

    /// <summary>World point under a screen pixel (origin top-left), on the camera's plane: the origin of the ray through it.</summary>
    public Vector3 ScreenToWorld(Vector2 pixel)
    {
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        float nx = (pixel.X - ViewLeft) / ViewWidth * 2f - 1f, ny = 1f - (pixel.Y - ViewTop) / ViewHeight * 2f;
        var s = LocalScale;
        return new Vector3(nx * halfW / (s.X == 0 ? 1 : s.X), ny * halfH / (s.Y == 0 ? 1 : s.Y), LocalPosition.Z);
    }

    /// <summary>Screen pixel (origin top-left) of a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        var s = LocalScale;
        float nx = world.X * s.X / halfW, ny = world.Y * s.Y / halfH;
        return new Vector2(ViewLeft + (nx + 1f) / 2f * ViewWidth, ViewTop + (1f - ny) / 2f * ViewHeight);
    }

    /// <summary>Screen pixels per world unit, horizontally and vertically.</summary>
    public Vector2 PixelsPerUnit => new(ViewHeight / (2f * OrthographicSize) * LocalScale.X, ViewHeight / (2f * OrthographicSize) * LocalScale.Y);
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

    /// <summary>Fits the canvas at a given scale with its centre on the screen's centre.</summary>
    public void Centre(int screenWidth, int screenHeight, float scale)
    {
        Scale = scale;
        Origin = new Vector2((screenWidth - ReferenceWidth * Scale) / 2f, (screenHeight - ReferenceHeight * Scale) / 2f);
    }

    public Vector2 ScreenToCanvas(Vector2 pixel) => (pixel - Origin) / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Origin;
}
