using System.Diagnostics;
using Zenqua.App;
using Zenqua.Messages;
using Zenqua.Persistence;

namespace Zenqua.Tests.Desktop.Integration;

/// <summary>Message links between real processes, and the text field and clipboard of the real window.</summary>
public sealed class MessageWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-links-").FullName;
    VirtualScreen? screen;
    string display = "";

    public void Dispose()
    {
        screen?.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// A virtual screen of these tests' own: the windows they open and close would otherwise take the focus from
    /// the windows of other tests running meanwhile (a window that loses it saves its record).
    /// </summary>
    bool StartOwnDisplay()
    {
        if (VirtualScreen.Program == null) return false;
        screen = new VirtualScreen(1280, 1024);
        display = screen.Display;
        return true;
    }

    string Data => Path.Combine(folder, "data");
    string Runtime => Path.Combine(folder, "run");

    /// <summary>A record past the first run: an edition chosen, so the game opens on the main menu.</summary>
    void PrepareRecord()
    {
        Directory.CreateDirectory(Runtime);
        using var host = HeadlessGame.Start(dataDirectory: Data);
        Main.Instance().OnSelectLanguage((int)LangID.UK);
        Persistent.Data.messageViewRequested = true;
    }

    Dictionary<string, string> Environment(string display) => new() { ["XDG_RUNTIME_DIR"] = Runtime, ["DISPLAY"] = display };

    [SkippableFact]
    public void A_link_given_to_a_second_launch_reaches_the_first_games_inbox_and_opens_its_puzzle()
    {
        Skip.IfNot(StartOwnDisplay(), "Xvfb is not installed (Debian package xvfb)");
        PrepareRecord();
        string code;
        using (var coder = HeadlessGame.Start()) code = MessageLink.Encode(new MessageCode(0x1234567, 0x7654321, "Ada", "meet me at noon 🌳"), coder.Random);
        using var first = AppProcess.Start(["--data-dir", Data, "--window", "540x960", "--frames", "900"], Environment(display));
        var watch = Stopwatch.StartNew();
        while (Directory.GetFiles(Runtime, "*.sock").Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited) Thread.Sleep(100);
        Assert.Single(Directory.GetFiles(Runtime, "*.sock"));

        var second = AppProcess.Run(["https://pages.invalid/abc.html?q=" + code, "--data-dir", Data, "--window", "540x960", "--frames", "5"], Environment(display), 60);
        Assert.Equal(0, second.ExitCode);
        var done = first.WaitForExit(120);
        Assert.True(done.ExitCode == 0, done.Error);
        Assert.Contains("message link: taken into slot", done.Error);
        Assert.Empty(Directory.GetFiles(Runtime, "*.sock"));

        using var reader = HeadlessGame.Start(dataDirectory: Data);
        var taken = Persistent.Data.messages.Single(m => m.text == "meet me at noon 🌳");
        Assert.Equal(("Ada", false), (taken.from, taken.completed));
        // The one-second tick opened the inbox, then the puzzle.
        Assert.False(Persistent.Data.messageViewRequested, "the inbox was opened");
    }

    [SkippableFact]
    public void A_socket_left_by_a_game_that_died_is_taken_over()
    {
        Skip.IfNot(StartOwnDisplay(), "Xvfb is not installed (Debian package xvfb)");
        PrepareRecord();
        // A game killed outright leaves its socket file behind, with nobody listening on it.
        using (var killed = AppProcess.Start(["--data-dir", Data, "--window", "540x960", "--frames", "3000"], Environment(display)))
        {
            var watch = Stopwatch.StartNew();
            while (Directory.GetFiles(Runtime, "*.sock").Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
        }
        var path = Path.Combine(Runtime, Zenqua.Desktop.Integration.InstanceChannel.ChannelName(Data) + ".sock");
        Thread.Sleep(500);
        string shot = Path.Combine(folder, "shot.png");
        var run = AppProcess.Run(["--data-dir", Data, "--window", "540x960", "--frames", "10", "--screenshot", shot],
            Environment(display), 90);
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.True(File.Exists(shot), "the game ran instead of handing over to the dead one");
    }
}
