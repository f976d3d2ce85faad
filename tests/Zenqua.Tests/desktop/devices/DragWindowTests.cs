namespace Zenqua.Tests.Desktop.Devices;

/// <summary>A tile dragged with real pointer events (xdotool) on an X server of the test's own.</summary>
public sealed class DragWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-drag-").FullName;
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    // In the 540 × 960 window, tutorial level 3: the red 1 in cell 0, cell 8 empty (not part of the level).
    const int FromX = 115, FromY = 300, ToX = 425, ToY = 630;

    [SkippableFact]
    public void A_dragged_tile_follows_the_pointer_while_the_button_is_held()
    {
        Skip.If(VirtualScreen.Program == null, TestDisplay.MissingReason);
        Skip.IfNot(XTool.HasXdotool, XTool.MissingXdotool);
        using var screen = new VirtualScreen(1280, 1024);
        string d = screen.Display;
        using var app = AppProcess.Start(["--data-dir", Path.Combine(folder, "data"), "--window", "540x960", "--seed", "5", "--play", "tutorial", "3", "--frames", "3600"],
            new Dictionary<string, string> { ["DISPLAY"] = d });
        var window = XTool.WindowOf(d, app.Id);
        string w = window.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Thread.Sleep(2500); // the board is up and its tiles have grown in
        Assert.True(Red(XScreenImage.Read(d, window, 540, 960), FromX, FromY) > 0.5, "the red tile starts in cell 0");
        Assert.True(Red(XScreenImage.Read(d, window, 540, 960), ToX, ToY) < 0.1, "cell 8 starts empty");

        XTool.Xdotool(d, "mousemove", "--window", w, $"{FromX}", $"{FromY}");
        Thread.Sleep(200);
        XTool.Xdotool(d, "mousedown", "1");
        for (int i = 1; i <= 10; i++)
        {
            XTool.Xdotool(d, "mousemove", "--window", w, $"{FromX + ((ToX - FromX) * i / 10)}", $"{FromY + ((ToY - FromY) * i / 10)}");
            Thread.Sleep(50);
        }
        Thread.Sleep(600);
        var mid = XScreenImage.Read(d, window, 540, 960);
        XTool.Xdotool(d, "mouseup", "1");
        Assert.True(Red(mid, ToX, ToY) > 0.5, $"mid-drag the tile is under the pointer: {Red(mid, ToX, ToY):P0} red there");
        Assert.True(Red(mid, FromX, FromY) < 0.1, "and no longer where it was picked up");
    }

    /// <summary>The share of the tile's red in a 30 × 30 square just up and right of a point, mostly clear of the digit.</summary>
    static double Red((int R, int G, int B)[,] image, int x, int y)
    {
        int red = 0, all = 0;
        for (int py = y - 25; py < y + 5; py++)
        {
            for (int px = x + 15; px < x + 45; px++)
            {
                var (r, g, b) = image[px, py];
                if (r > 150 && g < 110 && b < 120) red++;
                all++;
            }
        }
        return red / (double)all;
    }
}
