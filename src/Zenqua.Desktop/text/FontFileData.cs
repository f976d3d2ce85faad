using System.Buffers.Binary;

namespace Zenqua.Desktop.Text;

/// <summary>Opens font files for the rasterizer and the shaper: mapped, with the place of the face asked for.</summary>
public static class FontFileData
{
    /// <summary>System CJK collections run to a few tens of megabytes; anything far beyond is not a font we want.</summary>
    const long MaxFontFileBytes = 96L * 1024 * 1024;

    /// <summary>
    /// One face of a font file for the rasterizer, or null when the file cannot be used. Collections (ttcf)
    /// keep all their faces in one file, each with its own table directory whose offsets count from the start
    /// of the file; the source is given the offset of the face's directory.
    /// </summary>
    public static MappedFontSource? OpenFace(string path, int faceIndex)
    {
        var file = MappedFontFile.Open(path, 12, MaxFontFileBytes);
        if (file == null)
        {
            return null;
        }
        var offset = FaceOffset(file.Bytes, faceIndex);
        if (offset < 0)
        {
            file.Dispose();
            return null;
        }
        return MappedFontSource.Create(file, offset);
    }

    /// <summary>Where the table directory of a face starts, or -1 when the file has no such face or it does not fit.</summary>
    public static int FaceOffset(ReadOnlySpan<byte> data, int faceIndex)
    {
        if (data.Length < 12 || faceIndex < 0)
        {
            return -1;
        }
        long offset = 0;
        if (data[..4].SequenceEqual("ttcf"u8))
        {
            var faceCount = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
            if (faceIndex >= faceCount || 12 + (4L * (faceIndex + 1)) > data.Length)
            {
                return -1;
            }
            offset = BinaryPrimitives.ReadUInt32BigEndian(data[(12 + (4 * faceIndex))..]);
        }
        else if (faceIndex != 0)
        {
            return -1;
        }
        if (offset + 12 > data.Length)
        {
            return -1;
        }
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[((int)offset + 4)..]);
        if (offset + 12 + (16L * tableCount) > data.Length)
        {
            return -1;
        }
        for (var i = 0; i < tableCount; i++)
        {
            var record = data.Slice((int)offset + 12 + (16 * i), 16);
            var tableOffset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var tableLength = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)tableOffset + tableLength > data.Length)
            {
                // A table past the end of the file: the rasterizer would read beyond the mapping.
                return -1;
            }
        }
        return (int)offset;
    }
}
