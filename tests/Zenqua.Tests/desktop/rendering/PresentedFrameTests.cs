namespace Zenqua.Tests.Desktop.Rendering;

/// <summary>
/// The real app on an X screen of its own, exactly the window's size: what the screen shows, read back from
/// the X server, against the app's screenshot of the same frame.
/// </summary>
public sealed class PresentedFrameTests : IDisposable
{
    const int Width = 540, Height = 960;
    readonly ScratchFolder folder = new("zenqua-presented-");
    public void Dispose() => folder.Dispose();

    string Write(string name, string text) => folder.Write(name, text);

    [SkippableFact]
    public void The_screenshot_is_the_frame_as_presented_after_redrawing_only_what_changed()
    {
        Skip.If(VirtualScreen.Program == null, TestDisplay.MissingReason);
        using var screen = new VirtualScreen(Width, Height);
        var env = new Dictionary<string, string> { ["DISPLAY"] = screen.Display };
        var data = Path.Combine(folder, "data");
        string[] common = ["--data-dir", data, "--window", $"{Width}x{Height}", "--seed", "5"];

        // First run: an edition, then a fixed background colour (the first swatch), so that nothing drifts.
        var setUp = Write("setup.txt", "wait 20\nclick 540 490\nwait 30\nclick 208 1380\nwait 30\nclick 208 1050\nwait 30\nclick 150 510\nwait 30\n");
        var r = AppProcess.Run([.. common, "--script", setUp], env);
        Assert.True(r.ExitCode == 0, r.Error);

        // Second run: the options screen, the keyboard focus moved over it (frames that redraw only the
        // rectangles the focus ring left and reached), a screenshot once the focused button's label has come
        // up, and the picture held while it is read.
        var shot = Path.Combine(folder, "options.png");
        var script = Write("look.txt", $"wait 20\nclick 208 1380\nwait 40\nkey tab\nwait 10\nkey right\nwait 10\nkey down\nwait 60\nscreenshot {shot}\nwait 100000\n");
        using var app = AppProcess.Start([.. common, "--script", script], env);
        var png = WaitForPng(shot, app);
        Thread.Sleep(500); // the frame after the screenshot's is presented by now; the picture is still
        var shown = XScreenImage.Read(screen.Display, Width, Height);

        Assert.Equal((Width, Height), (png.Width, png.Height));
        int worst = 0, worstX = 0, worstY = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var a = png[x, y];
                var b = shown[x, y];
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > worst) (worst, worstX, worstY) = (d, x, y);
            }
        }
        Assert.True(worst <= 2, $"at ({worstX}, {worstY}) the screenshot has {png[worstX, worstY]}, the screen {shown[worstX, worstY]}");

        // The image effect is in both: the corners are much darker than the middle.
        double corner = Brightness(png, 0, 0, 40) + Brightness(png, Width - 40, Height - 40, 40);
        double middle = 2 * Brightness(png, Width / 2 - 20, Height / 2 - 20, 40);
        Assert.InRange(corner / middle, 0.1, 0.6);
    }

    static double Brightness(PngImage png, int x0, int y0, int size)
    {
        double sum = 0;
        for (int y = y0; y < y0 + size; y++)
        {
            for (int x = x0; x < x0 + size; x++)
            {
                var c = png[x, y];
                sum += 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
            }
        }
        return sum / (size * size);
    }

    /// <summary>The screenshot once the app has written all of it.</summary>
    internal static PngImage WaitForPng(string path, AppProcess.Running app)
    {
        for (int i = 0; i < 600; i++)
        {
            if (app.HasExited) throw new InvalidOperationException("the app quit early: " + app.WaitForExit(1).Error);
            if (File.Exists(path))
            {
                try { return PngImage.Read(path); }
                catch (Exception e) when (e is IOException or InvalidDataException or IndexOutOfRangeException or ArgumentException) { }
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("no screenshot from the app");
    }
}
