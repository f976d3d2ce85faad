namespace Zenqua.Desktop.Windowing;

/// <summary>One display: its whole rectangle, and the part that panels and docks leave to windows.</summary>
public readonly record struct DisplayArea(PixelRect Bounds, PixelRect Usable)
{
    public DisplayArea(int x, int y, int width, int height) : this(new PixelRect(x, y, width, height), new PixelRect(x, y, width, height)) { }
}
