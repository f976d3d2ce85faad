using System.Diagnostics;
using Zenqua.Persistence;

namespace Zenqua.SaveFuzz;

/// <summary>
/// Starts a child that saves a different full record in a loop and kills it at random moments. After
/// every kill the file must load whole, as the last record the child had committed or the one it was
/// writing, identical member by member to that record.
/// </summary>
public sealed class KillCampaign(string directory, int seed)
{
    public sealed class Result
    {
        public int Kills;
        /// <summary>Kills that landed while a save was under way.</summary>
        public int KilledMidSave;
        public int LoadedOld;
        public int LoadedNew;
        public int Saves;
        public readonly List<string> Failures = [];

        public override string ToString() =>
            $"kills {Kills}, mid-save {KilledMidSave}, loaded the committed record {LoadedOld}, loaded the record being written {LoadedNew}, " +
            $"saves by the children {Saves}, failures {Failures.Count}" +
            string.Concat(Failures.Take(20).Select(f => System.Environment.NewLine + "  FAIL " + f));
    }

    readonly Random rng = new(seed);

    /// <summary>The record the child saves for a counter value.</summary>
    public static Persistent RecordFor(int counter) => SampleRecords.Full(counter, textLength: 100);

    public Result Run(int kills, Action<Result>? progress = null)
    {
        Directory.CreateDirectory(directory);
        var result = new Result();
        var clock = new FixedClock();

        // The first committed state, written by us.
        Persistent.Reset(clock, new SeededRandom(seed), directory);
        Persistent.Load();
        Persistent.Data = RecordFor(0);
        Persistent.Save();
        int committed = 0;
        int next = 1;

        for (int k = 0; k < kills; k++)
        {
            var lines = new List<string>();
            using var child = StartChild(next, lines);
            bool early = rng.Next(10) == 0;
            if (early)
            {
                // Sometimes during start-up or the first load.
                Thread.Sleep(rng.Next(150));
            }
            else
            {
                var ready = Stopwatch.StartNew();
                while (!HasLine(lines, "ready") && !child.HasExited && ready.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
                Thread.Sleep(rng.Next(40));
            }
            bool exitedByItself = child.HasExited;
            try
            {
                child.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                exitedByItself = true;
            }
            child.WaitForExit();
            result.Kills++;

            int lastWrite = -1, lastCommit = -1;
            lock (lines)
            {
                foreach (var line in lines)
                {
                    if (line.StartsWith("w ", StringComparison.Ordinal))
                    {
                        lastWrite = int.Parse(line[2..], System.Globalization.CultureInfo.InvariantCulture);
                    }
                    else if (line.StartsWith("c ", StringComparison.Ordinal)) { lastCommit = int.Parse(line[2..], System.Globalization.CultureInfo.InvariantCulture); result.Saves++; }
                    else if (line.StartsWith("f ", StringComparison.Ordinal))
                    {
                        result.Failures.Add($"kill {k}: the child's save {line[2..]} failed");
                    }
                }
            }
            if (exitedByItself) result.Failures.Add($"kill {k}: the child ended by itself: {string.Join(" | ", lines.TakeLast(3))}");
            if (lastCommit >= 0) committed = lastCommit;
            int inFlight = lastWrite > lastCommit ? lastWrite : -1;
            if (inFlight >= 0) result.KilledMidSave++;

            // Load as the next start of the game would.
            Persistent.Reset(clock, new SeededRandom(k), directory);
            var inHand = Persistent.Data;
            Persistent.Load();
            var loaded = Persistent.Data;
            if (ReferenceEquals(loaded, inHand))
            {
                result.Failures.Add($"kill {k}: the file did not load (committed {committed}, writing {inFlight})");
            }
            else
            {
                int counter = loaded.reservedInt;
                if (counter == committed) result.LoadedOld++;
                else if (counter == inFlight) result.LoadedNew++;
                else result.Failures.Add($"kill {k}: loaded record {counter}, expected {committed} or {inFlight}");
                if (RecordDiff.Describe(loaded, RecordFor(counter)) is string d) result.Failures.Add($"kill {k}: record {counter} differs: {d}");
                committed = counter;
            }
            next = Math.Max(next, Math.Max(lastWrite, committed) + 1);
            if (progress != null && (k + 1) % 100 == 0) progress(result);
        }
        return result;
    }

    static bool HasLine(List<string> lines, string text)
    {
        lock (lines) return lines.Contains(text);
    }

    Process StartChild(int start, List<string> lines)
    {
        string tool = typeof(KillCampaign).Assembly.Location;
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(tool);
        info.ArgumentList.Add("child");
        info.ArgumentList.Add(directory);
        info.ArgumentList.Add(start.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var child = new Process { StartInfo = info };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add("stderr: " + e.Data);
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return child;
    }

    /// <summary>The running host when it is the dotnet driver, else the one the SDK names, else the PATH's.</summary>
    static string DotnetHost()
    {
        string? current = System.Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    /// <summary>The child: load, then save a new record for every counter value, announcing each step.</summary>
    public static void Child(string directory, int start)
    {
        Persistent.Reset(new FixedClock(), new SeededRandom(start), directory);
        Persistent.Load();
        Console.Out.WriteLine("ready");
        for (int n = start; ; n++)
        {
            Persistent.Data = RecordFor(n);
            Console.Out.WriteLine("w " + n);
            Persistent.Save();
            // The shadow follows only a write that reached the file.
            Console.Out.WriteLine((Persistent.Shadow.reservedInt == n ? "c " : "f ") + n);
        }
    }
}
