namespace Zenqua.Platform.Headless;

/// <summary>
/// The capture of a host that draws nothing: a requested frame is there at once, the size of the device's screen,
/// every pixel the same <see cref="Pixel"/> colour. Pictures are encoded by the encoder a test hands in; without
/// one there is no JPEG, as on a host that cannot encode.
/// </summary>
public sealed class HeadlessFrameCapture(IDevice device) : IFrameCapture
{
    bool requested;

    /// <summary>The colour of every pixel of a captured frame.</summary>
    public (byte R, byte G, byte B) Pixel { get; set; } = (40, 120, 200);
    /// <summary>Encodes RGB pictures as JPEG; null gives no picture.</summary>
    public Func<byte[], int, int, byte[]?>? Encoder { get; set; }
    /// <summary>How many frames were taken.</summary>
    public int Taken { get; private set; }

    public void Request() => requested = true;

    public bool TryTake(out byte[] rgb, out int width, out int height)
    {
        (width, height) = (device.ScreenWidth, device.ScreenHeight);
        if (!requested) { rgb = []; return false; }
        requested = false;
        rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i += 3) (rgb[i], rgb[i + 1], rgb[i + 2]) = Pixel;
        Taken++;
        return true;
    }

    public byte[]? EncodeJpeg(byte[] rgb, int width, int height) =>
        rgb.Length < width * height * 3 ? null : Encoder?.Invoke(rgb, width, height);
}
