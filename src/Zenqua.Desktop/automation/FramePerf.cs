using System.Diagnostics;

namespace Zenqua.Desktop.Automation;

/// <summary>Frame-time and allocation figures for --perf.</summary>
sealed class FramePerf
{
    // Start-up is skipped: measuring starts at the 120th drawn frame.
    const int WarmUpFrames = CommandLine.PerfWarmUpFrames;
    readonly List<double> frameMs = new(100_000);
    readonly Stopwatch watch = Stopwatch.StartNew();
    readonly Process process = Process.GetCurrentProcess();
    double lastStart;
    long allocatedAtStart = -1, mainThreadAtStart, updateBytes, drawBytes;
    int measuredFrames, drawnFrames;
    TimeSpan cpuAtStart;

    bool Measuring => allocatedAtStart >= 0;

    public long Begin() => GC.GetAllocatedBytesForCurrentThread();

    long excludedTotal, excludedMain;
    TimeSpan excludedCpu;

    /// <summary>Starts work that is not the game's (a screenshot): what it allocates and burns is not counted.</summary>
    public (long Total, long Main, TimeSpan Cpu) BeginExcluded()
    {
        process.Refresh();
        return (GC.GetTotalAllocatedBytes(true), GC.GetAllocatedBytesForCurrentThread(), process.TotalProcessorTime);
    }

    public void EndExcluded((long Total, long Main, TimeSpan Cpu) started)
    {
        if (!Measuring) return;
        process.Refresh();
        excludedTotal += GC.GetTotalAllocatedBytes(true) - started.Total;
        excludedMain += GC.GetAllocatedBytesForCurrentThread() - started.Main;
        excludedCpu += process.TotalProcessorTime - started.Cpu;
    }

    public void EndUpdate(long before)
    {
        if (Measuring) updateBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void EndDraw(long before)
    {
        if (!Measuring) return;
        drawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        drawnFrames++;
    }

    /// <summary>
    /// Frame times are taken between the starts of the game loop's ticks: a drawn frame ends later in its
    /// tick than one left undrawn, so the ends of frames would show the drawing as uneven pacing.
    /// </summary>
    public void StartFrame()
    {
        double now = watch.Elapsed.TotalMilliseconds;
        if (lastStart > 0) frameMs.Add(now - lastStart);
        lastStart = now;
    }

    public void EndFrame()
    {
        // ">=": a tick that catches up with two updates adds two frame times at once and may step over the count.
        if (!Measuring && frameMs.Count >= WarmUpFrames)
        {
            allocatedAtStart = GC.GetTotalAllocatedBytes(true);
            mainThreadAtStart = GC.GetAllocatedBytesForCurrentThread();
            process.Refresh();
            cpuAtStart = process.TotalProcessorTime;
            measuredFrames = 0;
            updateBytes = drawBytes = 0;
            drawnFrames = 0;
        }
        else if (Measuring)
        {
            measuredFrames++;
        }
    }

    public void Report(TextWriter output)
    {
        // The allocation counters first: the report's own work (sorting, reading the CPU time) allocates.
        long totalNow = GC.GetTotalAllocatedBytes(true) - excludedTotal, mainNow = GC.GetAllocatedBytesForCurrentThread() - excludedMain;
        if (frameMs.Count < 2 || measuredFrames == 0) { output.WriteLine("perf: too few frames"); return; }
        var steady = frameMs.Skip(Math.Min(WarmUpFrames, frameMs.Count / 2)).OrderBy(x => x).ToArray();
        double P(double q) => steady[Math.Min(steady.Length - 1, (int)(q * steady.Length))];
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpuAtStart - excludedCpu).TotalMilliseconds / measuredFrames;
        double total = (totalNow - allocatedAtStart) / (double)measuredFrames;
        double update = updateBytes / (double)measuredFrames, draw = drawBytes / (double)Math.Max(1, drawnFrames);
        // Reported from the game's thread: what it allocated outside our update and draw is the framework's.
        double mainThread = (mainNow - mainThreadAtStart) / (double)measuredFrames;
        output.WriteLine(FormattableString.Invariant(
            $"perf: frames={steady.Length} p50={P(0.5):F2}ms p90={P(0.9):F2}ms p99={P(0.99):F2}ms max={steady[^1]:F2}ms fps={1000.0 / steady.Average():F1} drawn={100.0 * drawnFrames / measuredFrames:F0}% cpu/frame={cpuMs:F2}ms alloc/frame={total:F1}B (update {update:F1}B, per drawn frame {draw:F1}B, rest of the game thread {mainThread - update - draw * drawnFrames / measuredFrames:F1}B, other threads {total - mainThread:F1}B)"));
    }
}
