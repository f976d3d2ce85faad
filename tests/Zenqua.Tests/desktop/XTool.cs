using System.Diagnostics;
using System.Globalization;

namespace Zenqua.Tests.Desktop;

/// <summary>xdotool and a window manager on an X server of a test's own.</summary>
public static class XTool
{
    public const string MissingXdotool = "xdotool is not installed (Debian package xdotool)";
    public const string MissingOpenbox = "openbox is not installed (Debian package openbox)";

    public static bool HasXdotool => TestDisplay.FindOnPath("xdotool") != null;
    public static bool HasOpenbox => TestDisplay.FindOnPath("openbox") != null;

    /// <summary>Runs xdotool on <paramref name="display"/> and returns what it printed.</summary>
    public static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        return output.Result.Trim();
    }

    /// <summary>The first visible window of process <paramref name="pid"/>, once it is mapped.</summary>
    public static nuint WindowOf(string display, int pid) =>
        nuint.Parse(Xdotool(display, "search", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n')[0], CultureInfo.InvariantCulture);

    /// <summary>The size of <paramref name="window"/>'s inside.</summary>
    public static (int Width, int Height) SizeOf(string display, nuint window)
    {
        var shell = Xdotool(display, "getwindowgeometry", "--shell", window.ToString(CultureInfo.InvariantCulture));
        int w = 0, h = 0;
        foreach (var line in shell.Split('\n'))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal)) w = int.Parse(line[6..], CultureInfo.InvariantCulture);
            if (line.StartsWith("HEIGHT=", StringComparison.Ordinal)) h = int.Parse(line[7..], CultureInfo.InvariantCulture);
        }
        return (w, h);
    }

    /// <summary>A window manager on <paramref name="display"/>, stopped when disposed.</summary>
    public sealed class WindowManager : IDisposable
    {
        readonly Process process;

        public WindowManager(string display)
        {
            var psi = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = display;
            process = Process.Start(psi)!;
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            Thread.Sleep(1000); // it has taken the screen over by now
        }

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(); process.WaitForExit(10_000); } catch (InvalidOperationException) { }
            process.Dispose();
        }
    }
}
