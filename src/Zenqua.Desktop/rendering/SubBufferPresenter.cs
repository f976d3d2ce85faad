using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// Presents rectangles of the back buffer through GLX's copy of a sub-buffer, which, unlike swapping the
/// buffers, leaves the back buffer as it was: the next frame draws only what changed over the last
/// picture, and only that is sent to the window. Found on X11 with a GL driver that offers the copy;
/// elsewhere the game swaps the buffers and draws every frame whole.
/// </summary>
sealed unsafe class SubBufferPresenter
{
    const int GlxScreen = 0x800C, GlxWidth = 0x801D, GlxHeight = 0x801E;
    const string Extension = "GLX_MESA_copy_sub_buffer";

    readonly delegate* unmanaged<IntPtr> currentDisplay;
    readonly delegate* unmanaged<IntPtr> currentDrawable;
    readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;
    readonly delegate* unmanaged<IntPtr, IntPtr, int, uint*, void> queryDrawable;

    SubBufferPresenter(IntPtr display, IntPtr drawable, IntPtr copy, IntPtr query)
    {
        currentDisplay = (delegate* unmanaged<IntPtr>)display;
        currentDrawable = (delegate* unmanaged<IntPtr>)drawable;
        copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
        queryDrawable = (delegate* unmanaged<IntPtr, IntPtr, int, uint*, void>)query;
    }

    /// <summary>
    /// The presenter of the window's current GL context, or null where the window is not an X11 one, the
    /// GL library is not the system's GLX one or its driver has no sub-buffer copy.
    /// </summary>
    public static SubBufferPresenter? Find()
    {
        if (!OperatingSystem.IsLinux() || VideoDriver() != "x11") return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        IntPtr display = Export(gl, "glXGetCurrentDisplay"), drawable = Export(gl, "glXGetCurrentDrawable");
        IntPtr context = Export(gl, "glXGetCurrentContext"), queryContext = Export(gl, "glXQueryContext");
        IntPtr extensions = Export(gl, "glXQueryExtensionsString"), procAddress = Export(gl, "glXGetProcAddressARB");
        IntPtr query = Export(gl, "glXQueryDrawable");
        if (display == 0 || drawable == 0 || context == 0 || queryContext == 0 || extensions == 0 || procAddress == 0 || query == 0) return null;

        var dpy = ((delegate* unmanaged<IntPtr>)display)();
        var ctx = ((delegate* unmanaged<IntPtr>)context)();
        if (dpy == 0 || ctx == 0 || ((delegate* unmanaged<IntPtr>)drawable)() == 0) return null;
        int screen = 0;
        if (((delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)queryContext)(dpy, ctx, GlxScreen, &screen) != 0) return null;
        var list = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)extensions)(dpy, screen));
        if (list == null || !list.Split(' ').Contains(Extension)) return null;
        IntPtr copy;
        var name = System.Text.Encoding.ASCII.GetBytes("glXCopySubBufferMESA\0");
        fixed (byte* p = name) copy = ((delegate* unmanaged<byte*, IntPtr>)procAddress)(p);
        return copy == 0 ? null : new SubBufferPresenter(display, drawable, copy, query);
    }

    /// <summary>
    /// Sends <paramref name="areas"/> (pixels from the top left) of a back buffer of
    /// <paramref name="width"/> × <paramref name="height"/> to the window. False, with nothing sent, while
    /// the window's surface has another size (the first frames, a resize on its way): then the buffers
    /// must be swapped instead.
    /// </summary>
    public bool Present(IReadOnlyList<Rectangle> areas, int width, int height)
    {
        var dpy = currentDisplay();
        var window = currentDrawable();
        if (dpy == 0 || window == 0) return false;
        uint w = 0, h = 0;
        queryDrawable(dpy, window, GlxWidth, &w);
        queryDrawable(dpy, window, GlxHeight, &h);
        if (w != width || h != height) return false;
        // GL counts rows from the bottom.
        foreach (var r in areas)
            if (r.Width > 0 && r.Height > 0) copySubBuffer(dpy, window, r.X, height - r.Bottom, r.Width, r.Height);
        return true;
    }

    static IntPtr Export(IntPtr library, string name) => NativeLibrary.TryGetExport(library, name, out var f) ? f : 0;

    static string? VideoDriver()
    {
        var f = Windowing.SdlLibrary.Export("SDL_GetCurrentVideoDriver");
        return f == 0 ? null : Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr>)f)());
    }
}
