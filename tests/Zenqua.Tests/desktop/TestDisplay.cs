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
        if (VirtualScreen.Program == null) return false;
        VirtualScreen screen;
        try { screen = new VirtualScreen(1280, 1024); }
        catch (InvalidOperationException) { return false; }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => screen.Dispose();
        Environment.SetEnvironmentVariable("DISPLAY", screen.Display);
        return true;
    }

    internal static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
