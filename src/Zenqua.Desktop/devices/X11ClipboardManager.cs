using System.Runtime.InteropServices;
using Zenqua.Desktop.Windowing;

namespace Zenqua.Desktop.Devices;

/// <summary>
/// On X11 the clipboard's text is served by the program that put it there: once the game quits it is gone, unless a
/// clipboard manager (the owner of the CLIPBOARD_MANAGER selection) took a copy. This tells whether the game runs
/// on X11 with no such manager.
/// </summary>
static unsafe class X11ClipboardManager
{
    static readonly delegate* unmanaged<byte*> currentVideoDriver = (delegate* unmanaged<byte*>)SdlLibrary.Export("SDL_GetCurrentVideoDriver");

    /// <summary>True on X11 when no clipboard manager is running; false elsewhere, or when it cannot be told.</summary>
    public static bool TextLostAtQuit()
    {
        if (currentVideoDriver == null) return false;
        var driver = Marshal.PtrToStringUTF8((IntPtr)currentVideoDriver());
        if (driver != "x11" || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
                || !NativeLibrary.TryGetExport(x11, "XInternAtom", out var intern) || !NativeLibrary.TryGetExport(x11, "XGetSelectionOwner", out var owner))
            {
                return false;
            }
            var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display == IntPtr.Zero) return false;
            try
            {
                var name = "CLIPBOARD_MANAGER\0"u8;
                nuint atom;
                fixed (byte* p = name) atom = ((delegate* unmanaged<IntPtr, byte*, int, nuint>)intern)(display, p, 0);
                return atom == 0 || ((delegate* unmanaged<IntPtr, nuint, nuint>)owner)(display, atom) == 0;
            }
            finally
            {
                ((delegate* unmanaged<IntPtr, int>)close)(display);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
