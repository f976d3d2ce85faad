using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Zenqua.Desktop.Text;

/// <summary>
/// A font file mapped read-only into the address space. The rasterizer and the shaper read their tables
/// straight from it, so only the pages of the glyphs and tables actually used become resident: a system CJK
/// collection of twenty megabytes costs a few hundred kilobytes for a headline, where reading it whole put
/// every byte in memory, and the rasterizer's own copy put it there twice.
/// </summary>
public sealed unsafe partial class MappedFontFile : IDisposable
{
    readonly MemoryMappedFile file;
    readonly MemoryMappedViewAccessor view;
    byte* start;

    MappedFontFile(MemoryMappedFile file, MemoryMappedViewAccessor view, long length)
    {
        this.file = file;
        this.view = view;
        Length = length;
        byte* pointer = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
        start = pointer + view.PointerOffset;
    }

    /// <summary>The file mapped, or null when it is missing, unreadable, shorter than <paramref name="minBytes"/> or longer than <paramref name="maxBytes"/>.</summary>
    public static MappedFontFile? Open(string path, long minBytes, long maxBytes)
    {
        MemoryMappedFile? file = null;
        try
        {
            // Opened with delete sharing: a package upgrade replaces the file by a new one and the mapping keeps the old.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var length = stream.Length;
            if (length < minBytes || length > maxBytes)
            {
                return null;
            }
            file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
            var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            return new MappedFontFile(file, view, length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            file?.Dispose();
            return null;
        }
    }

    public long Length { get; }

    /// <summary>The first byte of the file; valid until the mapping is disposed.</summary>
    public byte* Start => start != null ? start : throw new ObjectDisposedException(nameof(MappedFontFile));

    public ReadOnlySpan<byte> Bytes => new(Start, (int)Length);

    public IntPtr Address => (IntPtr)Start;

    /// <summary>Set by the rasterizer and the shaper when they read the file; cleared when its pages are released.</summary>
    public bool Read { get; set; }

    /// <summary>
    /// Takes the file's pages out of the process's resident memory (on Linux; elsewhere nothing). They stay in the
    /// system's file cache, and the next read of one maps it back in: the glyphs once drawn live in the atlases, so
    /// a font is read again only for new glyphs and new texts, and a script's font read for one screen of headlines
    /// does not stay resident for the rest of the session.
    /// </summary>
    public void ReleaseResidentPages()
    {
        Read = false;
        if (start == null || !OperatingSystem.IsLinux())
        {
            return;
        }
        // The view starts at the file's first byte, at the start of the mapping, which is page-aligned.
        _ = Madvise((IntPtr)(start - view.PointerOffset), (nuint)(Length + view.PointerOffset), MadviseDontNeed);
    }

    const int MadviseDontNeed = 4;

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(IntPtr address, nuint length, int advice);

    public void Dispose()
    {
        if (start == null)
        {
            return;
        }
        start = null;
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        file.Dispose();
    }
}
