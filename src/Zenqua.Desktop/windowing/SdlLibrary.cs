using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Zenqua.Desktop.Windowing;

/// <summary>
/// The window library that MonoGame's DesktopGL backend loaded, for the few calls MonoGame does not offer.
/// It is found under the names MonoGame ships it with, beside MonoGame's own assembly.
/// </summary>
static class SdlLibrary
{
    static readonly IntPtr handle = Load();

    static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, typeof(GraphicsDevice).Assembly, null, out var library)) return library;
        return IntPtr.Zero;
    }

    /// <summary>The address of an entry point, or zero when the library or the entry point is missing.</summary>
    public static IntPtr Export(string name) =>
        handle != IntPtr.Zero && NativeLibrary.TryGetExport(handle, name, out var f) ? f : IntPtr.Zero;
}
