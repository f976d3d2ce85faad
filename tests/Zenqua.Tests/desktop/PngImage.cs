/*
 * Decodes a PNG into a flat RGBA array that tests can index by pixel. Read walks the chunks, joins
 * the IDAT data, inflates it and undoes the row filters top to bottom, since each row is rebuilt
 * from the one above. RGB input gets alpha 255, so the array has four bytes a pixel either way. A
 * half-written file ends in an exception, which PresentedFrameTests.WaitForPng catches to try
 * again.
 */
using System.IO.Compression;

namespace Zenqua.Tests.Desktop;

/// <summary>Reads the 8-bit RGB/RGBA non-interlaced PNGs the app writes.</summary>
public sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    readonly byte[] rgba = [];

    PngImage(int w, int h, byte[] pixels) { Width = w; Height = h; rgba = pixels; }

    public (int R, int G, int B) this[int x, int y]
    {
        // Rows are packed without padding: with Width 540, pixel (2, 1) starts at (540 + 2) * 4 =
        // 2168.
        get { int i = (y * Width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The chunks begin after the 8-byte PNG signature.
        int pos = 8, width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = bytes[pos] << 24 | bytes[pos + 1] << 16 | bytes[pos + 2] << 8 | bytes[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            if (type == "IHDR")
            {
                width = Big(bytes, pos + 8); height = Big(bytes, pos + 12);
                colorType = bytes[pos + 17];
                if (bytes[pos + 16] != 8 || bytes[pos + 20] != 0) throw new InvalidDataException("unsupported PNG");
            }
            else if (type == "IDAT")
            {
                idat.Write(bytes, pos + 8, len);
            }

            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte CRC, which is skipped
            // unchecked.
            pos += 12 + len;
        }
        // Without an IHDR chunk colorType is still 0, so an empty or barely started file is
        // refused here.
        int channels = colorType == 6 ? 4 : colorType == 2 ? 3 : throw new InvalidDataException("unsupported colour type");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var outPixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is one filter byte followed by stride bytes, hence the stride + 1.
            int filter = data[y * (stride + 1)];
            Array.Copy(data, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // a is the byte one pixel to the left, b the one above, c the one above a. Going
                // left to right in place means a is already rebuilt; prev starts as zeros, which
                // is what the first row needs.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = filter switch
                {
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => cur[i],
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                outPixels[o] = cur[x * channels]; outPixels[o + 1] = cur[x * channels + 1]; outPixels[o + 2] = cur[x * channels + 2];
                outPixels[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, outPixels);
    }

    static int Big(byte[] b, int i) => b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3];

    static int Paeth(int a, int b, int c)
    {
        // Ties go to a, then b, as the PNG format demands. For a = 10, b = 20, c = 10, p is 20,
        // the distances are 10, 0 and 10, and b is taken.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
