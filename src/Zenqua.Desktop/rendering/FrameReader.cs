using Microsoft.Xna.Framework.Graphics;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// Reads the drawn picture back a strip of rows at a time, top row first. Through MonoGame the picture comes
/// whole, into the caller's array and (for <c>GetData</c>) a full-size buffer MonoGame keeps for the rest of
/// the run; <c>glReadPixels</c> in strips needs one strip of memory. Where the GL entry
/// points cannot be found, the picture is read whole through MonoGame instead.
/// </summary>
sealed unsafe class FrameReader
{
    const int GlRgba = 0x1908, GlUnsignedByte = 0x1401, GlPackAlignment = 0x0D05;
    const int StripRows = 32;

    readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;
    readonly delegate* unmanaged<int, int, void> pixelStore;

    FrameReader(IntPtr readPixels, IntPtr pixelStore)
    {
        this.readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)readPixels;
        this.pixelStore = (delegate* unmanaged<int, int, void>)pixelStore;
    }

    static FrameReader? shared;
    static bool looked;

    /// <summary>The reader of the current GL context's framebuffer, or null without the GL entry points.</summary>
    public static FrameReader? Find()
    {
        if (looked) return shared;
        looked = true;
        var getProc = SdlGetProcAddress();
        if (getProc == null) return null;
        IntPtr read = Lookup(getProc, "glReadPixels"), store = Lookup(getProc, "glPixelStorei");
        if (read != IntPtr.Zero && store != IntPtr.Zero) shared = new FrameReader(read, store);
        return shared;
    }

    /// <summary>
    /// Hands the rows of the bound render target or back buffer (w × h pixels) to <paramref name="row"/>,
    /// top row first, as RGBA bytes. GL counts the back buffer's rows from the bottom; MonoGame draws
    /// into a render target upside down, so there the first GL row is the picture's top one.
    /// </summary>
    public void ReadRows(int w, int h, bool renderTarget, RowSink row)
    {
        int stride = w * 4, strip = Math.Min(StripRows, h);
        var buffer = new byte[stride * strip];
        pixelStore(GlPackAlignment, 4);
        fixed (byte* p = buffer)
        {
            for (int top = 0; top < h; top += strip)
            {
                int n = Math.Min(strip, h - top);
                if (renderTarget)
                {
                    readPixels(0, top, w, n, GlRgba, GlUnsignedByte, p);
                    for (int i = 0; i < n; i++) row(buffer.AsSpan(i * stride, stride));
                }
                else
                {
                    // The strip of the rows top..top+n-1 starts at GL row h - top - n, and its last row
                    // in memory is the picture's top one.
                    readPixels(0, h - top - n, w, n, GlRgba, GlUnsignedByte, p);
                    for (int i = n - 1; i >= 0; i--) row(buffer.AsSpan(i * stride, stride));
                }
            }
        }
    }

    public delegate void RowSink(Span<byte> rgba);

    /// <summary>Reads a render target or the back buffer whole through MonoGame, for when the GL entry points are missing.</summary>
    public static void ReadWhole(GraphicsDevice device, RenderTarget2D? target, int w, int h, RowSink row)
    {
        var pixels = new byte[w * h * 4];
        if (target != null) target.GetData(pixels);
        else device.GetBackBufferData(pixels);
        for (int y = 0; y < h; y++) row(pixels.AsSpan(y * w * 4, w * 4));
    }

    static IntPtr Lookup(delegate* unmanaged<byte*, IntPtr> getProc, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return getProc(p);
    }

    // MonoGame's DesktopGL window runs on SDL, which is already loaded: ask it for the GL entry points of
    // the context it made current.
    static delegate* unmanaged<byte*, IntPtr> SdlGetProcAddress() =>
        (delegate* unmanaged<byte*, IntPtr>)Windowing.SdlLibrary.Export("SDL_GL_GetProcAddress");
}
