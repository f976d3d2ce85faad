using System.Buffers.Binary;

namespace Zenqua.Desktop.Text;

/// <summary>Reads font files for the rasterizer, which takes one face starting at byte 0.</summary>
public static class FontFileData
{
    /// <summary>System CJK collections run to a few tens of megabytes; anything far beyond is not a font we want.</summary>
    const long MaxFontFileBytes = 96L * 1024 * 1024;

    /// <summary>The bytes of one face of a font file, or null when the file cannot be used.</summary>
    public static byte[]? ReadFace(string path, int faceIndex)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < 12 || info.Length > MaxFontFileBytes)
            {
                return null;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return IsCollection(data) ? ExtractCollectionFace(data, faceIndex) : data;
    }

    static bool IsCollection(byte[] data) => data.Length >= 12 && data[0] == (byte)'t' && data[1] == (byte)'t' && data[2] == (byte)'c' && data[3] == (byte)'f';

    /// <summary>
    /// Turns a font collection into a single-face font in place: the table offsets of a collection
    /// count from the start of the file, so copying the face's table directory over the collection
    /// header yields a font whose tables are all where its directory says.
    /// </summary>
    public static byte[]? ExtractCollectionFace(byte[] data, int faceIndex)
    {
        var span = data.AsSpan();
        var faceCount = BinaryPrimitives.ReadUInt32BigEndian(span[8..]);
        if (faceIndex < 0 || faceIndex >= faceCount || 12 + (4L * (faceIndex + 1)) > data.Length)
        {
            return null;
        }
        var dirOffset = BinaryPrimitives.ReadUInt32BigEndian(span[(12 + (4 * faceIndex))..]);
        if (dirOffset + 12L > data.Length)
        {
            return null;
        }
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(span[((int)dirOffset + 4)..]);
        var dirLength = 12 + (16 * tableCount);
        if (dirOffset + (long)dirLength > data.Length)
        {
            return null;
        }
        for (var i = 0; i < tableCount; i++)
        {
            var tableOffset = BinaryPrimitives.ReadUInt32BigEndian(span[((int)dirOffset + 12 + (16 * i) + 8)..]);
            if (tableOffset < dirLength)
            {
                // A table inside the bytes the directory would overwrite: leave the file alone.
                return null;
            }
        }
        var directory = span.Slice((int)dirOffset, dirLength).ToArray();
        directory.CopyTo(span);
        return data;
    }
}
