namespace Zenqua.Platform;

/// <summary>
/// How the host draws a picture of the scene off screen, whatever the window shows: the scene laid out on a
/// virtual screen of <see cref="ScreenWidth"/> × <see cref="ScreenHeight"/> pixels (the canvas at
/// <see cref="CanvasScale"/> with its centre on the screen's, the camera at <see cref="CameraHalfHeight"/>), with
/// no image effect, and only <see cref="Root"/>'s objects and the background drawn, less <see cref="Hidden"/>.
/// The picture is the screen's <see cref="Bands"/> of rows, stacked top to bottom.
/// </summary>
public sealed record PictureView(
    int ScreenWidth,
    int ScreenHeight,
    float CanvasScale,
    float CameraHalfHeight,
    IReadOnlyList<(int Top, int Rows)> Bands,
    SceneObject Root,
    IReadOnlySet<SceneObject> Hidden)
{
    /// <summary>The picture's width in pixels: the virtual screen's.</summary>
    public int Width => ScreenWidth;

    /// <summary>The picture's height in pixels: the rows of its bands.</summary>
    public int Height
    {
        get
        {
            int rows = 0;
            foreach (var band in Bands) rows += band.Rows;
            return rows;
        }
    }
}
