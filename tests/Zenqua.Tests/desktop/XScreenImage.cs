using System.Runtime.InteropServices;

namespace Zenqua.Tests.Desktop;

/// <summary>What an X server shows on its screen: the picture the window presented, read back from the server.</summary>
public static class XScreenImage
{
    const string X11 = "libX11.so.6";
    const int ZPixmap = 2;

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern IntPtr XOpenDisplay(string name);

    [DllImport(X11)]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [DllImport(X11)]
    static extern nuint XGetPixel(IntPtr image, int x, int y);

    [DllImport(X11)]
    static extern int XDestroyImage(IntPtr image);

    /// <summary>The top-left <paramref name="width"/> × <paramref name="height"/> pixels of the screen of <paramref name="display"/>, as (R, G, B).</summary>
    public static (int R, int G, int B)[,] Read(string display, int width, int height) => Read(display, 0, width, height);

    /// <summary>
    /// The top-left <paramref name="width"/> × <paramref name="height"/> pixels of window
    /// <paramref name="window"/> (0: the whole screen) of <paramref name="display"/>, as (R, G, B).
    /// </summary>
    public static (int R, int G, int B)[,] Read(string display, nuint window, int width, int height)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
        try
        {
            var image = XGetImage(dpy, window == 0 ? XDefaultRootWindow(dpy) : window, 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("the screen could not be read");
            try
            {
                // The screens these tests start are 24-bit TrueColor: 0xRRGGBB in each pixel value.
                var pixels = new (int, int, int)[width, height];
                for (int y = 0; y < height; y++)
                {
                    for (int x = 0; x < width; x++)
                    {
                        ulong p = XGetPixel(image, x, y);
                        pixels[x, y] = ((int)(p >> 16) & 255, (int)(p >> 8) & 255, (int)p & 255);
                    }
                }
                return pixels;
            }
            finally { XDestroyImage(image); }
        }
        finally { XCloseDisplay(dpy); }
    }
}
