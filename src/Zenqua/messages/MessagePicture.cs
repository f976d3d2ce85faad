using Zenqua.Platform;

namespace Zenqua.Messages;

/// <summary>
/// The published picture, 512 × 600 RGB: the title strip and the board of the write screen. It is drawn off screen
/// on a virtual 512 × 768 screen laid out as the middle of a 540 × 960 window, so it is the same picture whatever
/// the window's size, shape or full-screen state, and the window itself never changes for it.
/// </summary>
public static class MessagePicture
{
    public const int Width = 512, Height = 600;
    /// <summary>The virtual screen the picture is cut from.</summary>
    public const int ScreenWidth = 512, ScreenHeight = 768;
    const int StripRows = 76, BoardRows = Height - StripRows;

    /// <summary>The canvas as in a 540 × 960 window, whose middle 512 × 768 holds the title and the board.</summary>
    public const float CanvasScale = 0.5f;

    /// <summary>
    /// The camera's half-height on the virtual screen: the world at the scale of a 540 × 960 window (half-height 7
    /// over 960 rows).
    /// </summary>
    public const float CameraHalfHeight = 7f * ScreenHeight / 960f;

    /// <summary>
    /// The rows of the virtual screen that make the picture, from its top: the 76 rows of the title strip at the top
    /// of the 768, then the 524 rows of the board that end 76 rows above its bottom.
    /// </summary>
    public static readonly IReadOnlyList<(int Top, int Rows)> Bands =
        [(0, StripRows), (ScreenHeight - StripRows - BoardRows, BoardRows)];

    /// <summary>The picture of the screen <paramref name="root"/>, without <paramref name="hidden"/> (its controls).</summary>
    public static PictureView View(SceneObject root, IReadOnlySet<SceneObject> hidden) =>
        new(ScreenWidth, ScreenHeight, CanvasScale, CameraHalfHeight, Bands, root, hidden);
}
