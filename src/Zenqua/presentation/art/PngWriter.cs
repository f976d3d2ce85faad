using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Zenqua.Presentation.Art;

/// <summary>
/// Writes 8-bit RGBA PNGs: signature, IHDR, the zlib-compressed rows as IDAT chunks and IEND. PNG stores
/// straight alpha, so the premultiplied pixels are divided back out; every row uses the Sub filter, which
/// suits the gradients we paint.
/// </summary>
public static class PngWriter
{
    public static void Write(PixelImage image, Stream output, CompressionLevel level = CompressionLevel.Optimal)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var rows = new PngRowWriter(output, image.Width, image.Height, level);
        int stride = image.Width * 4;
        for (int y = 0; y < image.Height; y++)
        {
            rows.WriteRow(image.Pixels.AsSpan(y * stride, stride));
        }

        rows.Finish();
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
}

/// <summary>
/// A PNG written a row at a time, top row first: the compressed data goes out in IDAT chunks as it is
/// produced, so writing a picture needs memory for a row and one chunk, never for the whole picture.
/// <see cref="Finish"/> after the last row ends the file.
/// </summary>
public sealed class PngRowWriter : IDisposable
{
    static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    readonly Stream output;
    readonly int width, height;
    readonly byte[] straight;
    readonly byte[] row;
    readonly IdatStream idat;
    readonly ZLibStream zlib;
    int rowsWritten;
    bool finished;

    public PngRowWriter(Stream output, int width, int height, CompressionLevel level = CompressionLevel.Optimal)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.output = output;
        this.width = width;
        this.height = height;
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, header);

        straight = new byte[checked(width * 4)];
        row = new byte[straight.Length + 1];
        idat = new IdatStream(output);
        zlib = new ZLibStream(idat, level, leaveOpen: true);
    }

    /// <summary>The next row: <c>width</c> premultiplied RGBA pixels.</summary>
    public void WriteRow(ReadOnlySpan<byte> premultiplied)
    {
        ObjectDisposedException.ThrowIf(finished, this);
        if (premultiplied.Length != straight.Length)
        {
            throw new ArgumentException("A row holds width × 4 bytes.", nameof(premultiplied));
        }

        if (rowsWritten == height)
        {
            throw new InvalidOperationException("Every row has been written.");
        }

        // Opaque pixels (the whole of a screenshot) are their own straight form; the others are divided out.
        premultiplied.CopyTo(straight);
        var pixels = MemoryMarshal.Cast<byte, uint>(straight.AsSpan());
        int p = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var alpha = new Vector<uint>(BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu);
            for (; p + Vector<uint>.Count <= pixels.Length; p += Vector<uint>.Count)
            {
                if (Vector.EqualsAll(new Vector<uint>(pixels[p..]) & alpha, alpha))
                {
                    continue;
                }

                for (int q = p; q < p + Vector<uint>.Count; q++)
                {
                    UnpremultiplyPixel(premultiplied, q);
                }
            }
        }

        for (; p < pixels.Length; p++)
        {
            UnpremultiplyPixel(premultiplied, p);
        }

        // Sub: each byte less the same channel of the pixel to its left (modulo 256).
        row[0] = 1;
        var filtered = row.AsSpan(1);
        straight.AsSpan(0, Math.Min(4, straight.Length)).CopyTo(filtered);
        int i = 4;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i + Vector<byte>.Count <= straight.Length; i += Vector<byte>.Count)
            {
                (new Vector<byte>(straight.AsSpan(i)) - new Vector<byte>(straight.AsSpan(i - 4))).CopyTo(filtered[i..]);
            }
        }

        for (; i < straight.Length; i++)
        {
            filtered[i] = (byte)(straight[i] - straight[i - 4]);
        }

        zlib.Write(row);
        rowsWritten++;
    }

    /// <summary>Ends the file after its last row.</summary>
    public void Finish()
    {
        ObjectDisposedException.ThrowIf(finished, this);
        if (rowsWritten != height)
        {
            throw new InvalidOperationException($"A PNG of {height} rows cannot end after {rowsWritten}.");
        }

        finished = true;
        zlib.Dispose();
        idat.Flush();
        WriteChunk(output, "IEND"u8, []);
    }

    /// <summary>Lets go of the compressor; a file not finished is left without its end.</summary>
    public void Dispose()
    {
        finished = true;
        zlib.Dispose();
    }

    void UnpremultiplyPixel(ReadOnlySpan<byte> premultiplied, int pixel)
    {
        if (premultiplied[(4 * pixel) + 3] != 255)
        {
            Unpremultiply(premultiplied.Slice(4 * pixel, 4), straight.AsSpan(4 * pixel, 4));
        }
    }

    static void Unpremultiply(ReadOnlySpan<byte> premultiplied, Span<byte> straight)
    {
        int a = premultiplied[3];
        straight[3] = (byte)a;
        for (int c = 0; c < 3; c++)
        {
            straight[c] = a == 0 ? (byte)0 : (byte)Math.Min(255, (premultiplied[c] * 255 + a / 2) / a);
        }
    }

    internal static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        var crc = new System.IO.Hashing.Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }

    /// <summary>Collects compressed bytes and writes them out as IDAT chunks of up to 64 KiB.</summary>
    sealed class IdatStream(Stream output) : Stream
    {
        const int ChunkSize = 64 * 1024;
        readonly byte[] buffer = new byte[ChunkSize];
        int used;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] data, int offset, int count) => Write(data.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (data.Length > 0)
            {
                int n = Math.Min(data.Length, ChunkSize - used);
                data[..n].CopyTo(buffer.AsSpan(used));
                used += n;
                data = data[n..];
                if (used == ChunkSize)
                {
                    Flush();
                }
            }
        }

        /// <summary>Writes what has been collected as one chunk (nothing when empty).</summary>
        public override void Flush()
        {
            if (used == 0)
            {
                return;
            }

            WriteChunk(output, "IDAT"u8, buffer.AsSpan(0, used));
            used = 0;
        }

        public override int Read(byte[] data, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
