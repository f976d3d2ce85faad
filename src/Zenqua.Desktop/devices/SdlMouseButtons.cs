using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NVector2 = System.Numerics.Vector2;
using Zenqua.Desktop.Windowing;

namespace Zenqua.Desktop.Devices;

/// <summary>
/// The left mouse button's presses and releases and the pointer's moves, taken from the window library's
/// event queue as they are queued (an event watch): MonoGame only offers the button's state once a frame,
/// which misses a click whose press and release fall between two frames, and its pointer position comes
/// from a query that the X11 back end answers from a cache while a button is held, so a dragged tile would
/// stay at the press point under synthetic or remote input.
/// </summary>
static unsafe class SdlMouseButtons
{
    const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    const byte LeftButton = 1;
    // Offsets in the library's mouse button event: type, timestamp, window, which, then button, state,
    // clicks, padding, then x and y; in its motion event: type, timestamp, window, which, state, then x and y.
    const int ButtonOffset = 16, XOffset = 20, YOffset = 24;

    static readonly delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> addEventWatch =
        (delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)SdlLibrary.Export("SDL_AddEventWatch");
    static readonly delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> delEventWatch =
        (delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)SdlLibrary.Export("SDL_DelEventWatch");

    static InputEvents? target;

    /// <summary>Sends the button's transitions to <paramref name="events"/>; false when the library offers no event watch.</summary>
    public static bool Start(InputEvents events)
    {
        if (addEventWatch == null) return false;
        if (target != null) Stop();
        target = events;
        addEventWatch(&Watch, IntPtr.Zero);
        return true;
    }

    public static void Stop()
    {
        if (target == null) return;
        if (delEventWatch != null) delEventWatch(&Watch, IntPtr.Zero);
        target = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Watch(IntPtr userData, IntPtr e)
    {
        var p = (byte*)e;
        uint type = *(uint*)p;
        if ((type == MouseButtonDown || type == MouseButtonUp) && p[ButtonOffset] == LeftButton)
            target?.Button(type == MouseButtonDown, new NVector2(*(int*)(p + XOffset), *(int*)(p + YOffset)));
        else if (type == MouseMotion)
            target?.Motion(new NVector2(*(int*)(p + XOffset), *(int*)(p + YOffset)));
        return 1; // a watch's answer is ignored; the event stays in the queue for MonoGame
    }
}
