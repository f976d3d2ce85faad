using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zenqua.Desktop.Host;

/// <summary>
/// Sleeps out most of the time left until the game loop's next fixed step. The loop itself sleeps a
/// millisecond at a time while two or more are left and then polls the clock in a tight loop until the
/// step is due, which keeps a core busy for a millisecond and a half of every frame on average. Sleeping
/// with the system's fine-grained sleep until shortly before the step leaves the loop only a fraction
/// of a millisecond to poll, so the steps come exactly when they did.
/// Where the fine-grained sleep is missing (Windows), nothing changes.
/// </summary>
sealed unsafe class TickWait
{
    /// <summary>How early the sleep ends: the system may wake a sleeper this much late without delaying the step.</summary>
    static readonly long Margin = Stopwatch.Frequency / 2000; // 0.5 ms

    readonly delegate* unmanaged<TimeSpec*, TimeSpec*, int> nanosleep;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    TickWait(IntPtr nanosleep) => this.nanosleep = (delegate* unmanaged<TimeSpec*, TimeSpec*, int>)nanosleep;

    /// <summary>The wait, or null where the system has no fine-grained sleep the game can call.</summary>
    public static TickWait? Find()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        string name = OperatingSystem.IsLinux() ? "libc.so.6" : "/usr/lib/libSystem.dylib";
        if (!NativeLibrary.TryLoad(name, out var libc)) return null;
        return NativeLibrary.TryGetExport(libc, "nanosleep", out var f) ? new TickWait(f) : null;
    }

    /// <summary>
    /// Sleeps until shortly before <paramref name="due"/> (a <see cref="Stopwatch"/> timestamp); returns at
    /// once when that is near or past. A signal that cuts the sleep short only leaves more time to poll.
    /// </summary>
    public void Until(long due)
    {
        long left = due - Margin - Stopwatch.GetTimestamp();
        if (left <= 0) return;
        long ns = (long)(left * (1_000_000_000.0 / Stopwatch.Frequency));
        var t = new TimeSpec { Seconds = (nint)(ns / 1_000_000_000), Nanoseconds = (nint)(ns % 1_000_000_000) };
        nanosleep(&t, null);
    }
}
