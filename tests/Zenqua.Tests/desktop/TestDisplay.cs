using System.Diagnostics;

namespace Zenqua.Tests.Desktop;

/// <summary>
/// The display the window tests open their windows on. Without one, and with Xvfb installed, the test run
/// starts its own virtual screen once and every window test (and each app it starts) uses it; it is stopped
/// when the test process ends.
/// </summary>
public static class TestDisplay
{
    public const string MissingReason =
        "no display: set DISPLAY, or install Xvfb (Debian package xvfb) so the tests can start their own";

    static readonly Lazy<bool> available = new(Ensure);

    public static bool Available => available.Value;

    static bool Ensure()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return false;
        // A free display number: neither a lock file nor a socket of a running server.
        int number = Enumerable.Range(90, 100).FirstOrDefault(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        if (number == 0) return false;
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { ":" + number, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi);
        if (server == null) return false;
        server.StandardError.ReadLineAsync(); // drained so a chatty server never blocks
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { server.Kill(); } catch (InvalidOperationException) { } };
        for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++)
        {
            if (server.HasExited) return false;
            Thread.Sleep(50);
        }
        if (!File.Exists($"/tmp/.X11-unix/X{number}")) return false;
        Environment.SetEnvironmentVariable("DISPLAY", ":" + number);
        return true;
    }

    internal static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
