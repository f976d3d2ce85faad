using System.Diagnostics;

namespace Zenqua.Tests.Desktop;

/// <summary>
/// An X server of its own, with one screen of a chosen size, for a window test that needs that size. The
/// server picks a free display number and says which.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    readonly Process server;

    /// <summary>The X server program, or null when it is not installed.</summary>
    public static string? Program => TestDisplay.FindOnPath("Xvfb");

    /// <summary>The DISPLAY value of the screen.</summary>
    public string Display { get; }

    public VirtualScreen(int width, int height)
    {
        var psi = new ProcessStartInfo(Program ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Display = ":" + number.Result.Trim();
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
