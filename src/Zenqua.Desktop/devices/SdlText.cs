using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Zenqua.Desktop.Windowing;

namespace Zenqua.Desktop.Devices;

/// <summary>
/// Typed text straight from the window library's UTF-8 text events, watched as they are queued. MonoGame's own
/// text event passes one UTF-16 unit at a time and drops every character beyond U+FFFF (emoji among them);
/// these events carry whole characters. The events arrive on the main thread while MonoGame pumps them.
/// </summary>
static unsafe class SdlText
{
    const uint TextInputEvent = 0x303;
    // SDL_TextInputEvent: type, timestamp, window id (32 bits each), then up to 32 bytes of UTF-8 ending in a zero.
    const int TextOffset = 12, TextBytes = 32;
    static readonly StringBuilder typed = new();
    static bool installed;

    /// <summary>Starts watching; false when the library offers no event watch (then MonoGame's event is used).</summary>
    public static bool Install()
    {
        if (installed) return true;
        var addWatch = (delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)SdlLibrary.Export("SDL_AddEventWatch");
        if (addWatch == null) return false;
        addWatch(&OnEvent, IntPtr.Zero);
        installed = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnEvent(IntPtr user, byte* e)
    {
        if (*(uint*)e != TextInputEvent) return 0;
        byte* text = e + TextOffset;
        int n = 0;
        while (n < TextBytes && text[n] != 0) n++;
        if (n > 0)
        {
            lock (typed) typed.Append(Encoding.UTF8.GetString(text, n));
        }
        return 0;
    }

    /// <summary>Hands what was typed since the last call to <paramref name="into"/>.</summary>
    public static void Drain(Action<string> into)
    {
        string text;
        lock (typed)
        {
            if (typed.Length == 0) return;
            text = typed.ToString();
            typed.Clear();
        }
        into(text);
    }
}
