using System.Runtime.InteropServices;

namespace Zenqua.Tests.Desktop.Integration;

/// <summary>Ctrl+C, a kill and a closed terminal end the running window app as closing its window does.</summary>
public sealed class StopSignalTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-signal-").FullName;
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Whether this process ignores the signal, from the kernel's mask of ignored signals.</summary>
    static bool IgnoredHere(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [SkippableTheory]
    [InlineData(2)]  // SIGINT
    [InlineData(15)] // SIGTERM
    [InlineData(1)]  // SIGHUP
    public void A_stop_signal_saves_the_record_and_exits_with_128_plus_its_number(int signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "POSIX signals to a Linux process");
        Skip.If(VirtualScreen.Program == null, "Xvfb is not installed (Debian package xvfb)");
        // A test run started in the background of a shell ignores Ctrl+C and Ctrl+\, and so does every program it
        // starts: the game then rightly keeps it ignored.
        Skip.If(IgnoredHere(signal), $"signal {signal} is ignored by this test run (started in the background), so by the app too");
        // A screen of its own: on a shared one another test's window can take the focus, and the game saves
        // when it loses the focus, before the signal this test is about.
        using var screen = new VirtualScreen(1280, 1024);
        var data = Path.Combine(folder, "data");
        var shot = Path.Combine(folder, "picked.png");
        // An edition picked on the first screen is a choice only the record keeps; then the app waits.
        var script = Path.Combine(folder, "pick.txt");
        File.WriteAllText(script, $"wait 20\nclick 540 490\nwait 30\nscreenshot {shot}\nwait 100000\n");
        using var app = AppProcess.Start(["--data-dir", data, "--window", "540x960", "--script", script],
            new Dictionary<string, string> { ["DISPLAY"] = screen.Display });
        for (int i = 0; i < 600 && !File.Exists(shot) && !app.HasExited; i++) Thread.Sleep(100);
        Assert.True(File.Exists(shot), "the app reached the screenshot");
        Assert.False(Directory.Exists(data) && Directory.EnumerateFiles(data).Any(f => Path.GetFileName(f) != Zenqua.Desktop.Integration.DataFolderLock.FileName), "nothing is saved before the signal");

        Assert.Equal(0, kill(app.Id, signal));
        var r = app.WaitForExit(60);
        Assert.True(r.ExitCode == 128 + signal, $"exit code {r.ExitCode}: {r.Error}");
        var record = new FileInfo(Path.Combine(data, "Zenqua.dat"));
        Assert.True(record.Exists && record.Length > 0, "the record is saved on the way out");
    }
}
