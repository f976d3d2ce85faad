using System.Runtime.InteropServices;

namespace Zenqua.Desktop.Windowing;

/// <summary>
/// The window library's video driver, once it has started. When no display can be reached (none named, one
/// that does not answer, or one that refuses us) it falls back to drawing off screen: the game then runs
/// with no window anyone can see.
/// </summary>
static unsafe class SdlVideoDriver
{
    static readonly delegate* unmanaged<byte*> getCurrentVideoDriver = (delegate* unmanaged<byte*>)SdlLibrary.Export("SDL_GetCurrentVideoDriver");

    /// <summary>The driver's name ("x11", "wayland", "windows", "cocoa", "offscreen" …), or null before it has started.</summary>
    public static string? Name => getCurrentVideoDriver == null ? null : Marshal.PtrToStringUTF8((IntPtr)getCurrentVideoDriver());

    /// <summary>Whether the window is on a display someone sees: not drawn off screen or into nothing.</summary>
    public static bool ShowsWindows => IsVisibleDriver(Name);

    /// <summary>An unknown name (null: the query itself is missing) is taken as a real display.</summary>
    public static bool IsVisibleDriver(string? name) => name is not ("offscreen" or "dummy");
}
