/*
 * Runs the whole path of a message link: a record is prepared, the game is registered with
 * --install and started, xdg-open is given a link, and the saved record is read back. The
 * processes share one set of environment variables that puts home, data, configuration and runtime
 * folders inside the test's temporary folder. The steps depend on their order, since the link
 * needs both the registration and a game already listening on its socket.
 */
using System.Diagnostics;
using Zenqua.App;
using Zenqua.Messages;
using Zenqua.Persistence;

namespace Zenqua.Tests.Desktop.Integration;

/// <summary>A zenqua: link opened through the desktop's own opener reaches the game that --install registered.</summary>
public sealed class LinkOpenWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-xdg-open-").FullName;
    VirtualScreen? screen;

    public void Dispose()
    {
        screen?.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A virtual screen of this test's own, so that its windows take the focus from no other test's.</summary>
    string? StartOwnDisplay()
    {
        // Null tells the caller to skip the test; otherwise the screen stays in the field until
        // Dispose.
        if (VirtualScreen.Program == null) return null;
        screen = new VirtualScreen(1280, 1024);
        return screen.Display;
    }

    [SkippableFact]
    public void Xdg_open_of_a_zenqua_link_hands_the_message_to_the_running_game()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "desktop entries are Linux's");
        Skip.If(TestDisplay.FindOnPath("xdg-open") == null || TestDisplay.FindOnPath("xdg-mime") == null, "xdg-open is not installed (Debian package xdg-utils)");
        string? display = StartOwnDisplay();
        Skip.If(display == null, "Xvfb is not installed (Debian package xvfb)");

        string home = Path.Combine(folder, "home"), dataHome = Path.Combine(home, ".local", "share"), configHome = Path.Combine(home, ".config");
        // The running game's socket appears here, so the test can watch for it without seeing any
        // other game's.
        string runtime = Directory.CreateDirectory(Path.Combine(folder, "run")).FullName;
        // The record in the default data folder, past its first run, so the game opens on the main menu.
        string data = Path.Combine(dataHome, "Zenqua");
        string code;
        // The host is closed before the game process starts on the same data folder. It also lends
        // its random source to the link's encoding.
        using (var host = HeadlessGame.Start(dataDirectory: data))
        {
            Main.Instance().OnSelectLanguage((int)LangID.UK);
            code = MessageLink.Encode(new MessageCode(0x1234567, 0x7654321, "Ada", "opened by the desktop"), host.Random);
        }
        // No --data-dir is passed to any launch, so these variables alone lead the registered
        // command and the running game to the same record and socket.
        var env = new Dictionary<string, string>
        {
            ["HOME"] = home, ["XDG_DATA_HOME"] = dataHome, ["XDG_CONFIG_HOME"] = configHome, ["XDG_RUNTIME_DIR"] = runtime, ["DISPLAY"] = display!,
        };

        var install = AppProcess.Run(["--install"], env);
        Assert.True(install.ExitCode == 0, install.Error);
        Assert.Contains("registered zenqua: links with xdg-mime", install.Output);

        using var game = AppProcess.Start(["--window", "387x688", "--frames", "1200"], env);
        // The socket is the sign that the game can take a link. The wait also ends when the game
        // exits or 60 seconds pass, and the assertion after it then reports the missing socket.
        var watch = Stopwatch.StartNew();
        while (Directory.GetFiles(runtime, "*.sock").Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited) Thread.Sleep(100);
        Assert.Single(Directory.GetFiles(runtime, "*.sock"));

        // No desktop environment named: xdg-open reads the entry's Exec line itself.
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("zenqua:?q=" + code);
        foreach (var name in new[] { "XDG_CURRENT_DESKTOP", "DESKTOP_SESSION", "KDE_FULL_SESSION", "GNOME_DESKTOP_SESSION_ID", "XDG_SESSION_DESKTOP", "BROWSER" })
            psi.Environment.Remove(name);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using (var open = Process.Start(psi)!)
        {
            // Errors are read in the background while the output is read to its end, so that
            // neither pipe can fill up and block xdg-open.
            var error = open.StandardError.ReadToEndAsync();
            open.StandardOutput.ReadToEnd();
            Assert.True(open.WaitForExit(90_000), "xdg-open did not return");
            Assert.True(open.ExitCode == 0, $"xdg-open exit {open.ExitCode}: {error.Result}");
        }

        // The game ends by itself after its 1200 frames. Only then is its error output complete
        // and the record read back.
        var done = game.WaitForExit(120);
        Assert.True(done.ExitCode == 0, done.Error);
        Assert.Contains("message link: taken into slot", done.Error);
        using var reader = HeadlessGame.Start(dataDirectory: data);
        Assert.Contains(Persistent.Data.messages, m => m.text == "opened by the desktop" && m.from == "Ada");
    }
}
