namespace Zenqua.Desktop.Windowing;

/// <summary>
/// Where the window opens. The first time, a portrait window in the board's 9 : 16 shape, as large as fits
/// in nine tenths of the usable area of the display the pointer is on (at most 540 × 960), centred there;
/// later, where the player left it, brought back onto a display when that one is gone and shrunk, keeping
/// its shape, when it no longer fits. Pure arithmetic on the displays' rectangles, so that every case can be tried without one.
/// </summary>
public static class WindowPlacement
{
    public const int PreferredWidth = 540, PreferredHeight = 960;

    /// <summary>
    /// Below a quarter of the 1080 × 1920 canvas the menu texts and the tiles' numbers are too small to read
    /// and the buttons too small to hit: the window cannot be made smaller than this.
    /// </summary>
    public const int MinimumWidth = 270, MinimumHeight = 480;

    /// <summary>The window's size the first time on a display with this usable area: whole 9 × 16 steps, so the shape is exact.</summary>
    public static (int Width, int Height) FitSize(PixelRect usable)
    {
        // Nine tenths leave room for the title bar and a margin around the window.
        int steps = Math.Min(usable.Height * 9 / 10 / 16, usable.Width * 9 / 10 / 9);
        steps = Math.Clamp(steps, MinimumHeight / 16, PreferredHeight / 16);
        return (9 * steps, 16 * steps);
    }

    /// <summary>
    /// The first start on these displays with the pointer at (x, y): fitted to that display, or of the
    /// <paramref name="requested"/> size when the command line gives one, centred on the display.
    /// </summary>
    public static WindowState FirstStart(IReadOnlyList<DisplayArea> displays, int pointerX, int pointerY, (int Width, int Height)? requested = null)
    {
        int index = DisplayAt(displays, pointerX, pointerY, preferred: -1);
        var usable = displays[index].Usable;
        var (w, h) = requested ?? FitSize(usable);
        int x = usable.X + (usable.Width - w) / 2, y = usable.Y + (usable.Height - h) / 2;
        // A requested window larger than the display keeps its size and shows its top-left corner.
        return new WindowState(Math.Max(x, usable.X), Math.Max(y, usable.Y), w, h, index, FullScreen: false);
    }

    /// <summary>
    /// The remembered window on today's displays: on the display that holds its centre (the remembered one
    /// when several do), or moved onto the nearest display when none does; no larger than that display's
    /// usable area (a larger one shrinks to nine tenths of it, its shape kept) and no smaller than the minimum,
    /// and wholly inside the usable area where it fits.
    /// </summary>
    public static WindowState Restore(WindowState remembered, IReadOnlyList<DisplayArea> displays)
    {
        int w = Math.Max(remembered.Width, MinimumWidth), h = Math.Max(remembered.Height, MinimumHeight);
        int centreX = remembered.X + w / 2, centreY = remembered.Y + h / 2;
        int index = DisplayAt(displays, centreX, centreY, remembered.Display);
        var usable = displays[index].Usable;
        if (w > usable.Width || h > usable.Height)
        {
            // Too large for this display: shrunk whole, its shape kept, into the share a first start fits in.
            double scale = Math.Min(usable.Width * 0.9 / w, usable.Height * 0.9 / h);
            w = Math.Max((int)(w * scale), MinimumWidth);
            h = Math.Max((int)(h * scale), MinimumHeight);
        }
        w = Math.Max(Math.Min(w, usable.Width), MinimumWidth);
        h = Math.Max(Math.Min(h, usable.Height), MinimumHeight);
        int x = Math.Max(Math.Min(remembered.X, usable.Right - w), usable.X);
        int y = Math.Max(Math.Min(remembered.Y, usable.Bottom - h), usable.Y);
        return new WindowState(x, y, w, h, index, remembered.FullScreen);
    }

    /// <summary>
    /// The display whose rectangle holds the point, <paramref name="preferred"/> first when several do
    /// (mirrored displays); else the display nearest to it.
    /// </summary>
    public static int DisplayAt(IReadOnlyList<DisplayArea> displays, int x, int y, int preferred)
    {
        if (displays.Count == 0) throw new ArgumentException("no display", nameof(displays));
        if (preferred >= 0 && preferred < displays.Count && displays[preferred].Bounds.Contains(x, y)) return preferred;
        int nearest = 0;
        long best = long.MaxValue;
        for (int i = 0; i < displays.Count; i++)
        {
            long d = displays[i].Bounds.DistanceSquared(x, y);
            if (d < best) { best = d; nearest = i; }
        }
        return nearest;
    }
}
