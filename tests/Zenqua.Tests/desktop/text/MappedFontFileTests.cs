/*
 * Writes a file of random bytes, maps it through MappedFontFile and checks that its pages can be
 * dropped from memory and read again unchanged. Sum reads the whole mapping, which brings its
 * pages in, and ResidentKib asks the kernel how much of it is resident.
 */
using System.Globalization;
using Zenqua.Desktop.Text;

namespace Zenqua.Tests.Desktop.Text;

public sealed class MappedFontFileTests : IDisposable
{
    readonly ScratchFolder folder = new("zenqua-mapped-");
    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void Released_pages_leave_resident_memory_and_read_back_the_same_bytes()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "resident pages are counted per mapping in /proc/self/smaps on Linux only");
        var bytes = new byte[1 << 20];
        new Random(5).NextBytes(bytes);
        var path = Path.Combine(folder, "face.ttf");
        File.WriteAllBytes(path, bytes);
        using var file = MappedFontFile.Open(path, 12, 1 << 21)!;

        long sum = Sum(file.Bytes);
        // The mapping is 1024 KiB and Sum has just touched all of it; the limit leaves a little
        // slack.
        Assert.True(ResidentKib(file.Address) >= 1000, "every page read is resident");

        file.ReleaseResidentPages();
        // Has to come before the next Sum, because reading the bytes makes the pages resident
        // again.
        Assert.Equal(0, ResidentKib(file.Address));
        Assert.Equal(sum, Sum(file.Bytes));
        Assert.True(file.Bytes.SequenceEqual(bytes), "the pages read back hold the file");
    }

    static long Sum(ReadOnlySpan<byte> span)
    {
        long sum = 0;
        foreach (var b in span) sum += b;
        return sum;
    }

    /// <summary>The resident kilobytes of the mapping that starts at <paramref name="address"/>.</summary>
    static long ResidentKib(IntPtr address)
    {
        bool inside = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            int dash = line.IndexOf('-');
            // A mapping's header line starts with its hexadecimal address range, so a dash comes
            // before the first space; detail lines such as Rss do not match. Each header sets the
            // flag anew, so the Rss line read belongs to the wanted mapping.
            if (dash > 0 && line.IndexOf(' ') > dash && long.TryParse(line[..dash], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long from))
            {
                inside = from == address.ToInt64();
            }
            else if (inside && line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }
        throw new InvalidOperationException("no mapping at " + address.ToString("x", CultureInfo.InvariantCulture));
    }
}
