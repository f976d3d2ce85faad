namespace Zenqua.Desktop.Windowing;

/// <summary>
/// The displays, the pointer and the window's limits, asked of the window library directly. Without an
/// entry point a query answers nothing (no displays, no pointer) and the window keeps MonoGame's placement.
/// </summary>
static unsafe class SdlWindow
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct Rect { public int X, Y, W, H; }

    static readonly delegate* unmanaged<int> getNumVideoDisplays = (delegate* unmanaged<int>)SdlLibrary.Export("SDL_GetNumVideoDisplays");
    static readonly delegate* unmanaged<int, Rect*, int> getDisplayBounds = (delegate* unmanaged<int, Rect*, int>)SdlLibrary.Export("SDL_GetDisplayBounds");
    static readonly delegate* unmanaged<int, Rect*, int> getDisplayUsableBounds = (delegate* unmanaged<int, Rect*, int>)SdlLibrary.Export("SDL_GetDisplayUsableBounds");
    static readonly delegate* unmanaged<int*, int*, uint> getGlobalMouseState = (delegate* unmanaged<int*, int*, uint>)SdlLibrary.Export("SDL_GetGlobalMouseState");
    static readonly delegate* unmanaged<IntPtr, int, int, void> setWindowMinimumSize = (delegate* unmanaged<IntPtr, int, int, void>)SdlLibrary.Export("SDL_SetWindowMinimumSize");
    static readonly delegate* unmanaged<IntPtr, void> raiseWindow = (delegate* unmanaged<IntPtr, void>)SdlLibrary.Export("SDL_RaiseWindow");
    static readonly delegate* unmanaged<IntPtr, void> restoreWindow = (delegate* unmanaged<IntPtr, void>)SdlLibrary.Export("SDL_RestoreWindow");
    static readonly delegate* unmanaged<IntPtr, int> getWindowDisplayIndex = (delegate* unmanaged<IntPtr, int>)SdlLibrary.Export("SDL_GetWindowDisplayIndex");

    /// <summary>Every display with its usable area (the whole display where the system does not say).</summary>
    public static List<DisplayArea> Displays()
    {
        var displays = new List<DisplayArea>();
        if (getNumVideoDisplays == null || getDisplayBounds == null) return displays;
        int count = getNumVideoDisplays();
        for (int i = 0; i < count; i++)
        {
            Rect bounds, usable;
            if (getDisplayBounds(i, &bounds) != 0 || bounds.W <= 0 || bounds.H <= 0) continue;
            if (getDisplayUsableBounds == null || getDisplayUsableBounds(i, &usable) != 0 || usable.W <= 0 || usable.H <= 0) usable = bounds;
            displays.Add(new DisplayArea(new PixelRect(bounds.X, bounds.Y, bounds.W, bounds.H), new PixelRect(usable.X, usable.Y, usable.W, usable.H)));
        }
        return displays;
    }

    /// <summary>The pointer in desktop coordinates, wherever it is; (0, 0) when it cannot be asked.</summary>
    public static (int X, int Y) Pointer()
    {
        int x = 0, y = 0;
        if (getGlobalMouseState != null) getGlobalMouseState(&x, &y);
        return (x, y);
    }

    /// <summary>Stops the player from making the window smaller than this.</summary>
    public static void SetMinimumSize(IntPtr window, int width, int height)
    {
        if (setWindowMinimumSize != null && window != IntPtr.Zero) setWindowMinimumSize(window, width, height);
    }

    /// <summary>The display the window is on, or -1.</summary>
    public static int DisplayOf(IntPtr window) =>
        getWindowDisplayIndex != null && window != IntPtr.Zero ? getWindowDisplayIndex(window) : -1;

    /// <summary>Brings the window to the front (out of the task bar when minimised) and gives it the focus.</summary>
    public static void Raise(IntPtr window)
    {
        if (window == IntPtr.Zero) return;
        if (restoreWindow != null) restoreWindow(window);
        if (raiseWindow != null) raiseWindow(window);
    }
}
