using System.Runtime.InteropServices;

namespace Zenqua.Desktop.Devices;

/// <summary>
/// On a machine without a sound card the audio library's ALSA back end prints a screenful of errors to the
/// terminal while it looks for one. The game runs silent then anyway; a no-op error handler keeps the
/// terminal clean. Without libasound there is nothing to quiet.
/// </summary>
static unsafe class AlsaQuiet
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is variadic in C; a function that ignores all its arguments is safe to call either way.
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Ignore);
    }

    [UnmanagedCallersOnly]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
