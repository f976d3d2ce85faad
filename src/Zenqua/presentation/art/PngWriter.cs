using System.Buffers.Binary;
using System.IO.Compression;

namespace Zenqua.Art;

/// <summary>
/// Writes a <see cref="PixelImage"/> as an 8-bit RGBA PNG: signature, IHDR, one zlib-compressed IDAT and
/// IEND. PNG stores straight alpha, so the premultiplied pixels are divided back out; every row uses the
/// Sub filter, which suits the gradients we paint.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static void Write(PixelImage image, Stream output, CompressionLevel level = CompressionLevel.Optimal)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(output);
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, header);

        WriteChunk(output, "IDAT"u8, Compress(image, level));
        WriteChunk(output, "IEND"u8, []);
    }

    /// <summary>Save to a file, creating its folder if needed.</summary>
    public static void Save(PixelImage image, string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        using FileStream file = File.Create(path);
        Write(image, file);
    }

    private static byte[] Compress(PixelImage image, CompressionLevel level)
    {
        int stride = image.Width * 4;
        byte[] src = image.Pixels;
        byte[] straight = new byte[stride];
        byte[] row = new byte[stride + 1];
        using var buffer = new MemoryStream();
        using (var zlib = new ZLibStream(buffer, level, leaveOpen: true))
        {
            for (int y = 0; y < image.Height; y++)
            {
                int start = y * stride;
                for (int i = 0; i < stride; i += 4)
                {
                    Unpremultiply(src.AsSpan(start + i, 4), straight.AsSpan(i, 4));
                }

                row[0] = 1; // Sub: each byte less the same channel of the pixel to its left
                for (int i = 0; i < stride; i++)
                {
                    row[i + 1] = (byte)(straight[i] - (i >= 4 ? straight[i - 4] : 0));
                }

                zlib.Write(row);
            }
        }

        return buffer.ToArray();
    }

    private static void Unpremultiply(ReadOnlySpan<byte> premultiplied, Span<byte> straight)
    {
        int a = premultiplied[3];
        straight[3] = (byte)a;
        for (int c = 0; c < 3; c++)
        {
            straight[c] = a == 0 ? (byte)0 : (byte)Math.Min(255, (premultiplied[c] * 255 + a / 2) / a);
        }
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        uint crc = Crc32.Append(Crc32.Compute(type), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}
