namespace Zenqua.Platform.Headless;

/// <summary>
/// The capture of a host that draws nothing: a requested picture is there at once, the size the view asks for,
/// every pixel the same <see cref="Pixel"/> colour. Pictures are encoded by the encoder a test hands in; without
/// one there is no JPEG, as on a host that cannot encode.
/// </summary>
public sealed class HeadlessFrameCapture : IFrameCapture
{
    PictureView? requested;

    /// <summary>The colour of every pixel of a captured picture.</summary>
    public (byte R, byte G, byte B) Pixel { get; set; } = (40, 120, 200);
    /// <summary>Encodes RGB pictures as JPEG; null gives no picture.</summary>
    public Func<byte[], int, int, byte[]?>? Encoder { get; set; }
    /// <summary>How many pictures were taken.</summary>
    public int Taken { get; private set; }
    /// <summary>The view of the last picture asked for.</summary>
    public PictureView? LastView { get; private set; }

    public void Request(PictureView view) => requested = LastView = view;

    public bool TryTake(out byte[] rgb, out int width, out int height)
    {
        if (requested is not { } view) { (rgb, width, height) = ([], 0, 0); return false; }
        requested = null;
        (width, height) = (view.Width, view.Height);
        rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i += 3) (rgb[i], rgb[i + 1], rgb[i + 2]) = Pixel;
        Taken++;
        return true;
    }

    public byte[]? EncodeJpeg(byte[] rgb, int width, int height) =>
        rgb.Length < width * height * 3 ? null : Encoder?.Invoke(rgb, width, height);
}
