using System.Runtime.InteropServices;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// The size the X server gives the window's GL surface, asked of GLX. The window library's own idea of
/// the window's size can be wrong: asked for full screen with no window manager to grant it, it reports
/// the display's size while the window keeps its own, and a back buffer of the reported size would be
/// shown cropped to the window (for a centred layout, a window of bare background).
/// </summary>
static unsafe class WindowSurface
{
    const int GlxWidth = 0x801D, GlxHeight = 0x801E;

    static readonly delegate* unmanaged<IntPtr> currentDisplay;
    static readonly delegate* unmanaged<IntPtr> currentDrawable;
    static readonly delegate* unmanaged<IntPtr, IntPtr, int, uint*, void> queryDrawable;
    static readonly delegate* unmanaged<IntPtr, IntPtr, int, int, uint, uint, int> moveResize;
    static readonly delegate* unmanaged<IntPtr, IntPtr, int> raise;
    static readonly delegate* unmanaged<IntPtr, int> flush;

    static WindowSurface()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryDrawable", out var query))
        {
            return;
        }
        currentDisplay = (delegate* unmanaged<IntPtr>)display;
        currentDrawable = (delegate* unmanaged<IntPtr>)drawable;
        queryDrawable = (delegate* unmanaged<IntPtr, IntPtr, int, uint*, void>)query;
        if (NativeLibrary.TryLoad("libX11.so.6", out var x11)
            && NativeLibrary.TryGetExport(x11, "XMoveResizeWindow", out var move)
            && NativeLibrary.TryGetExport(x11, "XRaiseWindow", out var up)
            && NativeLibrary.TryGetExport(x11, "XFlush", out var send))
        {
            moveResize = (delegate* unmanaged<IntPtr, IntPtr, int, int, uint, uint, int>)move;
            raise = (delegate* unmanaged<IntPtr, IntPtr, int>)up;
            flush = (delegate* unmanaged<IntPtr, int>)send;
        }
    }

    /// <summary>
    /// Moves and sizes the window itself over an area of the desktop: full screen where no window manager
    /// is there to grant it (with one, the request is the manager's to refuse). False where it cannot be asked.
    /// </summary>
    public static bool Cover(int x, int y, int width, int height)
    {
        if (currentDisplay == null || moveResize == null || width <= 0 || height <= 0) return false;
        var dpy = currentDisplay();
        var window = currentDrawable();
        if (dpy == 0 || window == 0) return false;
        moveResize(dpy, window, x, y, (uint)width, (uint)height);
        raise(dpy, window);
        flush(dpy);
        return true;
    }

    /// <summary>The surface's size in pixels, or null where GLX is not what draws the window.</summary>
    public static (int Width, int Height)? Size()
    {
        if (currentDisplay == null) return null;
        var dpy = currentDisplay();
        var window = currentDrawable();
        if (dpy == 0 || window == 0) return null;
        uint w = 0, h = 0;
        queryDrawable(dpy, window, GlxWidth, &w);
        queryDrawable(dpy, window, GlxHeight, &h);
        return w == 0 || h == 0 ? null : ((int)w, (int)h);
    }
}
