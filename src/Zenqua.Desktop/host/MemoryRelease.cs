using System.Runtime.InteropServices;

namespace Zenqua.Desktop.Host;

/// <summary>
/// Hands memory back to the system after a screen change, when the game has allocated a fair amount since
/// the last time: a compacting collection that returns the freed regions (the garbage of the screens left:
/// a parsed feed, a leaderboard file, the layouts of a list), then, on glibc, a trim of the C heap (the
/// rasterizer's and the driver's freed buffers). The frame loop itself allocates nothing, so the garbage
/// comes from screens being built, and left alone the collector's budget would let it pile up for minutes.
/// The collection waits a few frames after the change, so that the new screen's own building is included,
/// and comes at most once in that many frames however fast the screens change.
/// </summary>
public sealed partial class MemoryRelease(Func<long> allocatedBytes, Action release)
{
    /// <summary>Bytes allocated since the last release below which a screen change releases nothing.</summary>
    public const long Threshold = 1L * 1024 * 1024;

    /// <summary>Frames after a screen change before the release: the new screen has then built its texts.</summary>
    public const int SettleFrames = 30;

    int screen = int.MinValue;
    int countdown = -1;
    long allocatedAtRelease = allocatedBytes();

    /// <summary>The release of the running game: the collector's count of allocated bytes, a compacting collection and a heap trim.</summary>
    public static MemoryRelease ForProcess() => new(() => GC.GetTotalAllocatedBytes(precise: true), Now);

    public int Releases { get; private set; }

    /// <summary>Called once a frame with the number of the screen being shown.</summary>
    public void AfterFrame(int screenShown)
    {
        if (screenShown != screen)
        {
            screen = screenShown;
            // Screens passed through quickly wait for the first one's countdown, which is not started over.
            if (countdown < 0) countdown = SettleFrames;
        }
        if (countdown < 0 || countdown-- > 0)
        {
            return;
        }
        var allocated = allocatedBytes();
        if (allocated - allocatedAtRelease < Threshold)
        {
            return;
        }
        release();
        Releases++;
        allocatedAtRelease = allocatedBytes();
    }

    /// <summary>One compacting collection that returns the freed regions, then a trim of the C heap.</summary>
    public static void Now()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimCHeap();
    }

    static bool trimMissing;

    /// <summary>Gives the C heap's free pages back (glibc only; elsewhere, or without it, nothing).</summary>
    static void TrimCHeap()
    {
        if (trimMissing || !OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            trimMissing = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
