using Microsoft.Xna.Framework.Graphics;
using Zenqua.Platform;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// Draws the pictures the game asks for (the picture of a published message) off screen at the end of the frame,
/// and encodes pictures as JPEG through MonoGame, which writes them at quality 90.
/// </summary>
sealed class DesktopFrameCapture(GraphicsDevice device) : IFrameCapture
{
    PictureView? requested;
    byte[]? rgb;
    int width, height;

    public void Request(PictureView view)
    {
        requested = view;
        rgb = null;
    }

    /// <summary>Called by the host at the end of every frame, drawn or not: a requested picture is drawn and read.</summary>
    public void AfterFrame(Renderer renderer, Scene scene)
    {
        if (requested is not { } view) return;
        requested = null;
        int w = view.Width, h = view.Height;
        var picture = new byte[w * h * 3];
        int row = 0;
        renderer.DrawPicture(scene, view, rgba =>
        {
            if (row >= h) return;
            var line = picture.AsSpan(row * w * 3, w * 3);
            for (int x = 0; x < w; x++)
            {
                line[3 * x] = rgba[4 * x];
                line[3 * x + 1] = rgba[4 * x + 1];
                line[3 * x + 2] = rgba[4 * x + 2];
            }
            row++;
        });
        (rgb, width, height) = (picture, w, h);
    }

    public bool TryTake(out byte[] picture, out int w, out int h)
    {
        picture = rgb ?? [];
        (w, h) = (width, height);
        if (rgb == null) return false;
        rgb = null;
        return true;
    }

    public byte[]? EncodeJpeg(byte[] picture, int w, int h)
    {
        if (picture.Length < w * h * 3) return null;
        var rgba = new byte[w * h * 4];
        for (int i = 0, j = 0; i < w * h; i++, j += 3)
        {
            rgba[4 * i] = picture[j];
            rgba[4 * i + 1] = picture[j + 1];
            rgba[4 * i + 2] = picture[j + 2];
            rgba[4 * i + 3] = 255;
        }
        using var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(rgba);
        using var stream = new MemoryStream();
        texture.SaveAsJpeg(stream, w, h);
        return stream.ToArray();
    }
}
