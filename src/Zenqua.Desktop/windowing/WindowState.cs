namespace Zenqua.Desktop.Windowing;

/// <summary>
/// Where the window is: the position and size of its drawing area when windowed (kept while it is full
/// screen, for coming back), the display it is on and whether it fills that display.
/// </summary>
public sealed record WindowState(int X, int Y, int Width, int Height, int Display, bool FullScreen)
{
    public PixelRect Bounds => new(X, Y, Width, Height);
}
