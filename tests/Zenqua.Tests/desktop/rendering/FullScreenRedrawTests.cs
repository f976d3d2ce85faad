namespace Zenqua.Tests.Desktop.Rendering;

/// <summary>
/// Full screen in and out on an X server of the test's own, with a window manager and without: the picture
/// the window shows after each change is the same screen drawn fresh (the app's screenshot of that frame).
/// </summary>
public sealed class FullScreenRedrawTests : IDisposable
{
    const int ScreenWidth = 1280, ScreenHeight = 1024, Width = 540, Height = 960;
    readonly ScratchFolder folder = new("zenqua-fullscreen-");
    public void Dispose() => folder.Dispose();

    string Write(string name, string text) => folder.Write(name, text);

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_full_screen_in_and_out_the_window_shows_the_whole_board(bool windowManager)
    {
        Skip.If(VirtualScreen.Program == null, TestDisplay.MissingReason);
        Skip.IfNot(XTool.HasXdotool, XTool.MissingXdotool);
        Skip.If(windowManager && !XTool.HasOpenbox, XTool.MissingOpenbox);
        using var screen = new VirtualScreen(ScreenWidth, ScreenHeight);
        using var manager = windowManager ? new XTool.WindowManager(screen.Display) : null;
        var env = new Dictionary<string, string> { ["DISPLAY"] = screen.Display };
        var data = Path.Combine(folder, "data");
        string[] common = ["--data-dir", data, "--window", $"{Width}x{Height}", "--seed", "5"];

        // An edition, then a fixed background colour (the first swatch), so that the picture holds still.
        var setUp = Write("setup.txt", "wait 20\nclick 540 490\nwait 30\nclick 208 1380\nwait 30\nclick 208 1050\nwait 30\nclick 150 510\nwait 30\n");
        var r = AppProcess.Run([.. common, "--script", setUp], env);
        Assert.True(r.ExitCode == 0, r.Error);

        string inShot = Path.Combine(folder, "in.png"), outShot = Path.Combine(folder, "out.png");
        var script = Write("toggle.txt", $"wait 60\nkey f11\nwait 120\nscreenshot {inShot}\nwait 240\nkey f11\nwait 120\nscreenshot {outShot}\nwait 100000\n");
        using var app = AppProcess.Start([.. common, "--play", "tutorial", "3", "--script", script], env);
        var window = XTool.WindowOf(screen.Display, app.Id);

        AssertShown(screen.Display, window, PresentedFrameTests.WaitForPng(inShot, app), "in full screen");
        AssertShown(screen.Display, window, PresentedFrameTests.WaitForPng(outShot, app), "back in the window");
    }

    static void AssertShown(string display, nuint window, PngImage fresh, string when)
    {
        Thread.Sleep(700); // the frames after the screenshot's are presented by now
        var (w, h) = XTool.SizeOf(display, window);
        Assert.True((w, h) == (fresh.Width, fresh.Height), $"{when}: the window is {w} × {h}, its frame {fresh.Width} × {fresh.Height}");
        var shown = XScreenImage.Read(display, window, w, h);
        int off = 0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var a = fresh[x, y];
                var b = shown[x, y];
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 12) off++;
            }
        }
        // A lost tile, text or bar is thousands of pixels; the board's own slow motion, on a loaded machine, a few thousand at most.
        Assert.True(off <= w * h / 300, $"{when}: {off} of {w * h} pixels differ from the frame drawn fresh");
    }
}
