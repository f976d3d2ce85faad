/*
 * Runs the real app on a virtual 1366 by 768 screen and compares three things: the screenshot's
 * size, the window state the app left on disk, and the window lines it printed. RunOn does one run
 * and gathers these into a Run record. The runs of one test share a config folder, so a later run
 * starts from what an earlier one, or a direct WindowStateFile.Save, left there. The tests are
 * skipped where Xvfb is missing.
 */
using Zenqua.Desktop.Windowing;

namespace Zenqua.Tests.Desktop.Windowing;

/// <summary>The real app on a laptop-sized screen of its own: where its window opens, and comes back.</summary>
public sealed class ScreenFitTests : IDisposable
{
    const int ScreenWidth = 1366, ScreenHeight = 768;
    static readonly PixelRect Screen = new(0, 0, ScreenWidth, ScreenHeight);

    readonly string folder = Directory.CreateTempSubdirectory("zenqua-screenfit-").FullName;
    string Config => Path.Combine(folder, "config");
    string StateFile => Path.Combine(Config, "Zenqua", WindowStateFile.FileName);

    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    sealed record Run(AppProcess.Result Result, PngImage Shot, WindowState? Left, string[] WindowLines);

    /// <summary>The app on the screen for 20 frames (no --window), with its screenshot and the window it remembered.</summary>
    Run RunOn(VirtualScreen screen, string shotName)
    {
        var shot = Path.Combine(folder, shotName);
        var r = AppProcess.Run(["--data-dir", Path.Combine(folder, "data"), "--frames", "20", "--screenshot", shot],
            new Dictionary<string, string> { ["DISPLAY"] = screen.Display, ["XDG_CONFIG_HOME"] = Config });
        Assert.True(r.ExitCode == 0, r.Error);
        var lines = r.Error.Split('\n').Where(l => l.StartsWith("zenqua: window:", StringComparison.Ordinal)).ToArray();
        // Load's own reports are dropped here; an unreadable or missing file shows up as a null
        // Left, which the callers' IsType checks reject.
        return new Run(r, PngImage.Read(shot), WindowStateFile.Load(StateFile, _ => { }), lines);
    }

    static VirtualScreen Laptop()
    {
        // Skip.If ends the test by throwing, so no screen is created when the program is missing.
        Skip.If(VirtualScreen.Program == null, "Xvfb is not installed (.ci/run installs it)");
        return new VirtualScreen(ScreenWidth, ScreenHeight);
    }

    [SkippableFact]
    public void On_a_1366_by_768_screen_the_first_window_is_wholly_on_it_and_comes_back_there()
    {
        using var screen = Laptop();
        var first = RunOn(screen, "first.png");
        var left = Assert.IsType<WindowState>(first.Left);
        Assert.True(Screen.Holds(left.Bounds), $"the window {left.Bounds} is not wholly on the {ScreenWidth}x{ScreenHeight} screen");
        Assert.True(left.Height <= ScreenHeight * 9 / 10, $"the window {left.Bounds} leaves no margin");
        // Cross-multiplying tests the 9 : 16 shape exactly in whole numbers: 387 by 688 gives 6192
        // on both sides.
        Assert.Equal(16 * left.Width, 9 * left.Height);
        Assert.Equal((left.Width, left.Height), (first.Shot.Width, first.Shot.Height));
        Assert.False(left.FullScreen);
        // A missing window file is a normal first start and must not be reported.
        Assert.Empty(first.WindowLines);

        var second = RunOn(screen, "second.png");
        Assert.Equal(left, second.Left);
        Assert.Equal((left.Width, left.Height), (second.Shot.Width, second.Shot.Height));
    }

    [SkippableFact]
    public void A_window_remembered_off_the_screen_and_too_tall_comes_back_onto_it_shrunk_in_its_own_shape()
    {
        using var screen = Laptop();
        // Position, size and display number are all wrong for this screen. The height of 2000
        // shrinks to 768 × 9 / 10 = 691, the width to 1000 × 691 / 2000 = 345.5, cut to 345, and
        // display 1 becomes 0.
        WindowStateFile.Save(StateFile, new WindowState(3000, 2000, 1000, 2000, 1, false), _ => { });
        var run = RunOn(screen, "moved.png");
        var left = Assert.IsType<WindowState>(run.Left);
        Assert.True(Screen.Holds(left.Bounds), $"the window {left.Bounds} is not wholly on the screen");
        // 1 : 2 as it was, in nine tenths of the screen's height.
        Assert.Equal((345, ScreenHeight * 9 / 10, 0), (left.Width, left.Height, left.Display));
        Assert.Equal((345, ScreenHeight * 9 / 10), (run.Shot.Width, run.Shot.Height));
    }

    [SkippableFact]
    public void A_damaged_remembered_window_costs_one_line_and_the_window_opens_as_the_first_time()
    {
        using var screen = Laptop();
        // This run also creates the folder of the state file, which WriteAllText below needs,
        // since it creates no folders itself.
        var fresh = RunOn(screen, "fresh.png").Left;
        File.WriteAllText(StateFile, "{\"x\": 10, \"width\"");
        var run = RunOn(screen, "damaged.png");
        Assert.Single(run.WindowLines);
        Assert.Equal(fresh, run.Left);
    }

    [SkippableFact]
    public void A_window_left_full_screen_fills_the_screen_again_and_keeps_its_windowed_place()
    {
        using var screen = Laptop();
        // 400 by 600 at (100, 50) fits the screen, so it needs no correction. The saved bounds
        // stay those of the window while the screenshot has the full screen's size, so the two
        // differ on purpose.
        var windowed = new WindowState(100, 50, 400, 600, 0, FullScreen: true);
        WindowStateFile.Save(StateFile, windowed, _ => { });
        var run = RunOn(screen, "full.png");
        Assert.Equal((ScreenWidth, ScreenHeight), (run.Shot.Width, run.Shot.Height));
        Assert.Equal(windowed, run.Left);
    }
}
