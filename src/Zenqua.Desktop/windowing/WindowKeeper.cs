using Microsoft.Xna.Framework;

namespace Zenqua.Desktop.Windowing;

/// <summary>
/// Opens the window where it belongs (fitted to the pointer's display the first time, as it was left
/// afterwards, or at the size the command line asks for) and remembers at the end where it was.
/// </summary>
sealed class WindowKeeper
{
    readonly string? file;
    readonly Action<string> diagnostic;
    readonly WindowState? start;
    readonly (int Width, int Height) minimum;
    PixelRect windowed;

    /// <param name="file">The remembered window's file; null when nothing is to be remembered (a size from the command line).</param>
    public WindowKeeper(string? file, (int Width, int Height)? requested, Action<string> diagnostic)
    {
        this.file = file;
        this.diagnostic = diagnostic;
        var remembered = file != null ? WindowStateFile.Load(file, diagnostic) : null;
        var displays = SdlWindow.Displays();
        if (displays.Count > 0)
        {
            var (x, y) = SdlWindow.Pointer();
            start = requested == null && remembered != null
                ? WindowPlacement.Restore(remembered, displays)
                : WindowPlacement.FirstStart(displays, x, y, requested);
        }
        (Width, Height) = requested ?? (start != null ? (start.Width, start.Height)
            : remembered != null ? (remembered.Width, remembered.Height)
            : (WindowPlacement.PreferredWidth, WindowPlacement.PreferredHeight));
        // A size asked for on the command line may be below the usual minimum, and is then the minimum.
        minimum = (Math.Min(WindowPlacement.MinimumWidth, Width), Math.Min(WindowPlacement.MinimumHeight, Height));
        windowed = new PixelRect(start?.X ?? 0, start?.Y ?? 0, Width, Height);
    }

    /// <summary>The size of the window's drawing area when it opens windowed.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Once the window exists, before it is shown: its position and its minimum size.</summary>
    public void Place(GameWindow window)
    {
        if (start != null) window.Position = new Point(start.X, start.Y);
        SdlWindow.SetMinimumSize(window.Handle, minimum.Width, minimum.Height);
        fullScreenDue = start is { FullScreen: true };
    }

    bool fullScreenDue;

    /// <summary>
    /// True once, when the window was left full screen: asked after the first frame has been shown, it goes
    /// full screen then, on the display it was placed on. Asked any earlier, a window without a window
    /// manager stays at its windowed size while the game believes it fills the display.
    /// </summary>
    public bool TakeFullScreenDue()
    {
        bool due = fullScreenDue;
        fullScreenDue = false;
        return due;
    }

    /// <summary>Follows the windowed position and size, the ones to come back to from full screen and to remember.</summary>
    public void Track(GameWindow window, bool fullScreen)
    {
        if (fullScreen) return;
        var b = window.ClientBounds;
        if (b.Width > 0 && b.Height > 0) windowed = new PixelRect(b.X, b.Y, b.Width, b.Height);
    }

    /// <summary>The windowed size last seen, for leaving full screen at the size the player gave the window.</summary>
    public (int Width, int Height) WindowedSize => (windowed.Width, windowed.Height);

    /// <summary>
    /// Writes where the window is now, unless its size came from the command line or the run had no real
    /// display (drawn off screen, its "window" is no place the player left it).
    /// </summary>
    public void Remember(GameWindow window, bool fullScreen)
    {
        if (file == null || !SdlVideoDriver.ShowsWindows) return;
        Track(window, fullScreen);
        int display = Math.Max(0, SdlWindow.DisplayOf(window.Handle));
        WindowStateFile.Save(file, new WindowState(windowed.X, windowed.Y, windowed.Width, windowed.Height, display, fullScreen), diagnostic);
    }
}
