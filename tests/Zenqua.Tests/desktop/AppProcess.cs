using System.Diagnostics;

namespace Zenqua.Tests.Desktop;

/// <summary>Starts the real desktop app, built beside the tests, and waits for it.</summary>
public static class AppProcess
{
    public static string AppDll
    {
        get
        {
            var testDir = AppContext.BaseDirectory; // tests/Zenqua.Tests/bin/<Config>/net10.0/
            var config = new DirectoryInfo(testDir).Parent!.Name;
            var root = Path.GetFullPath(Path.Combine(testDir, "..", "..", "..", "..", ".."));
            return Path.Combine(root, "src", "Zenqua.Desktop", "bin", config, "net10.0", "Zenqua.Desktop.dll");
        }
    }

    public static bool HasDisplay => TestDisplay.Available;

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>
    /// Runs the app and waits for it. Unless the caller names one, the app gets a config folder of its own
    /// (XDG_CONFIG_HOME), so that neither the settings nor the remembered window of the machine's user reach
    /// a test, nor a test's window the user.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        string? ownConfig = null;
        if (environment == null || !environment.ContainsKey("XDG_CONFIG_HOME"))
            psi.Environment["XDG_CONFIG_HOME"] = ownConfig = Directory.CreateTempSubdirectory("zenqua-config-").FullName;
        try { return Wait(psi, timeoutSeconds); }
        finally { if (ownConfig != null) try { Directory.Delete(ownConfig, true); } catch (IOException) { } }
    }

    static Result Wait(ProcessStartInfo psi, int timeoutSeconds)
    {
        using var running = new Running(psi, null);
        return running.WaitForExit(timeoutSeconds);
    }

    /// <summary>Starts the app and leaves it running, with a config folder of its own, for a test that acts on the running process.</summary>
    public static Running Start(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        string config = Directory.CreateTempSubdirectory("zenqua-config-").FullName;
        psi.Environment["XDG_CONFIG_HOME"] = config;
        return new Running(psi, config);
    }

    /// <summary>A running app: its process id, and its exit once it comes; killed if still running when disposed.</summary>
    public sealed class Running : IDisposable
    {
        readonly Process process;
        readonly Task<string> output, error;
        readonly string? ownConfig;

        internal Running(ProcessStartInfo psi, string? ownConfig)
        {
            this.ownConfig = ownConfig;
            process = Process.Start(psi)!;
            output = process.StandardOutput.ReadToEndAsync();
            error = process.StandardError.ReadToEndAsync();
        }

        public int Id => process.Id;

        public bool HasExited => process.HasExited;

        /// <summary>Waits for the exit; the same as <see cref="WaitForExit"/>.</summary>
        public Result Wait(int timeoutSeconds) => WaitForExit(timeoutSeconds);

        public Result WaitForExit(int timeoutSeconds)
        {
            if (!process.WaitForExit(timeoutSeconds * 1000))
            {
                string signals = "";
                try { signals = string.Join(" ", File.ReadLines($"/proc/{process.Id}/status").Where(l => l.StartsWith("Sig", StringComparison.Ordinal) || l.StartsWith("State", StringComparison.Ordinal))); } catch (IOException) { }
                process.Kill(true);
                process.WaitForExit();
                string said = signals + " " + error.Result.Trim();
                throw new TimeoutException("the app did not quit in time" + (said.Length > 0 ? "; it wrote: " + said[Math.Max(0, said.Length - 2000)..] : ""));
            }
            return new Result(process.ExitCode, output.Result, error.Result);
        }

        public void Dispose()
        {
            // Gone before the next step of the test: a killed game that still listens would take the next one's link.
            try { if (!process.HasExited) { process.Kill(true); process.WaitForExit(10_000); } } catch (InvalidOperationException) { }
            process.Dispose();
            if (ownConfig != null) try { Directory.Delete(ownConfig, true); } catch (IOException) { }
        }
    }
}
