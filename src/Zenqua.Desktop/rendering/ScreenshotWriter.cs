using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using Zenqua.Presentation.Art;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// A screenshot's rows on their way into a PNG: gathered into batches of rows that a worker thread
/// filters and compresses while the next rows are drawn and read, two batches in hand at most.
/// </summary>
sealed class ScreenshotWriter : IDisposable
{
    const int BatchRows = 32;

    readonly PngRowWriter png;
    readonly int stride;
    readonly byte[][] batches;
    readonly Task[] encoding = [Task.CompletedTask, Task.CompletedTask];
    Task last = Task.CompletedTask;
    int current, filled;

    public ScreenshotWriter(Stream output, int width, int height)
    {
        png = new PngRowWriter(output, width, height, CompressionLevel.Fastest);
        stride = width * 4;
        int rows = Math.Min(BatchRows, height);
        batches = [new byte[stride * rows], new byte[stride * rows]];
    }

    /// <summary>The next row, top row first, as RGBA; its alpha is dropped (the picture as seen is opaque).</summary>
    public void Row(Span<byte> rgba)
    {
        if (filled == 0) encoding[current].GetAwaiter().GetResult(); // the batch is free again
        var batch = batches[current];
        var target = batch.AsSpan(filled * stride, stride);
        rgba.CopyTo(target);
        MakeOpaque(target);
        if (++filled * stride == batch.Length) Hand();
    }

    /// <summary>Writes what is left and ends the file; rethrows what went wrong while compressing.</summary>
    public void Finish()
    {
        if (filled > 0) Hand();
        last.GetAwaiter().GetResult(); // each batch waits for the one before it
        png.Finish();
    }

    void Hand()
    {
        var batch = batches[current];
        int rows = filled;
        last = encoding[current] = last.ContinueWith(previous =>
        {
            previous.GetAwaiter().GetResult(); // a batch that failed fails the rest
            for (int r = 0; r < rows; r++) png.WriteRow(batch.AsSpan(r * stride, stride));
        }, TaskScheduler.Default);
        current = 1 - current;
        filled = 0;
    }

    static void MakeOpaque(Span<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var mask = new Vector<uint>(alpha);
            for (; i + Vector<uint>.Count <= pixels.Length; i += Vector<uint>.Count)
            {
                (new Vector<uint>(pixels[i..]) | mask).CopyTo(pixels[i..]);
            }
        }
        for (; i < pixels.Length; i++) pixels[i] |= alpha;
    }

    public void Dispose()
    {
        try { last.Wait(); } catch (AggregateException) { }
        png.Dispose();
    }
}
