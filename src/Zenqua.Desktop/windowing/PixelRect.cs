namespace Zenqua.Desktop.Windowing;

/// <summary>A rectangle of screen pixels in the desktop's coordinates (several displays side by side).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>Whether <paramref name="other"/> lies wholly inside this rectangle.</summary>
    public bool Holds(PixelRect other) => other.X >= X && other.Y >= Y && other.Right <= Right && other.Bottom <= Bottom;

    /// <summary>Squared distance from a point to the nearest pixel of the rectangle (0 inside it).</summary>
    public long DistanceSquared(int x, int y)
    {
        long dx = x < X ? X - x : x >= Right ? x - (Right - 1) : 0;
        long dy = y < Y ? Y - y : y >= Bottom ? y - (Bottom - 1) : 0;
        return dx * dx + dy * dy;
    }
}
