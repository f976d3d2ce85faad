using Zenqua.App;
using Zenqua.Platform;
using Zenqua.Tests.Desktop.Devices;

namespace Zenqua.Tests.Desktop;

/// <summary>The real app in a window: flags, scripts, screenshots, the save folder and the exit code.</summary>
public sealed class WindowTests : IDisposable
{
    readonly ScratchFolder folder = new("zenqua-window-");
    public void Dispose() => folder.Dispose();

    string Write(string name, string text) => folder.Write(name, text);

    /// <summary>How every such line ends.</summary>
    const string HelpPointer = " (zenqua --help lists the options)";

    [Theory]
    [InlineData("--frames", "zero", "zenqua: --frames needs a positive integer")]
    [InlineData("--window", "540by960", "zenqua: --window needs WIDTHxHEIGHT, each 100 to 8192")]
    [InlineData("--play", "chess", "zenqua: --play needs a mode: tutorial, quick, timer, easy, tophard, hardnodelta, daily, news, achievements, community, leaderboard, inbox, write")]
    [InlineData("--bogus", "", "zenqua: unknown argument \"--bogus\"")]
    public void A_malformed_flag_stops_with_one_line_naming_it_and_exit_code_2(string flag, string value, string message)
    {
        var args = value.Length > 0 ? new[] { flag, value } : [flag];
        var r = AppProcess.Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("", r.Output);
        var lines = r.Error.TrimEnd('\n').Split('\n');
        Assert.Equal([message + HelpPointer], lines);
    }

    [Fact]
    public void A_malformed_script_line_is_named_and_nothing_is_written()
    {
        var script = Write("bad.txt", "wait 10\nclick 100\n");
        var data = Path.Combine(folder, "data");
        var r = AppProcess.Run(["--data-dir", data, "--script", script]);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("zenqua: bad.txt:2: click needs X Y" + HelpPointer, r.Error.Trim());
        Assert.False(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any());
    }

    [SkippableFact]
    public void Quick_play_in_a_window_drags_a_tile_and_the_screenshot_shows_the_board()
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        var shot = Path.Combine(folder, "board.png");
        var script = Write("play.txt", $"wait 20\nkey escape\nwait 40\ndrag-tile 0 4\nwait 30\nscreenshot {shot}\n");
        var data = Path.Combine(folder, "data");
        var r = AppProcess.Run(["--data-dir", data, "--window", "540x960", "--seed", "4", "--play", "quick", "--script", script]);
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.True(File.Exists(Path.Combine(data, "Zenqua.dat")), "the record is saved in the data folder on closing");
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Only a drawn board has nine tiles: at each cell the picture is a tile colour (saturated or the neutral
        // light grey of value 0), and between two tiles it is the darker background.
        var camera = new Camera("probe") { PixelWidth = 540, PixelHeight = 960, OrthographicSize = 7 };
        var gap = camera.WorldToScreen(new System.Numerics.Vector3(SceneBuilder.TileSpacing / 2, 0, 0));
        var background = png[(int)gap.X, (int)gap.Y];
        for (int cell = 0; cell < 9; cell++)
        {
            var p = camera.WorldToScreen(SceneBuilder.CellPosition(cell) + new System.Numerics.Vector3(-0.45f, 0.45f, 0));
            var c = png[(int)p.X, (int)p.Y];
            int distance = Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B);
            Assert.True(distance > 60, $"cell {cell} at {p} is {c}, too close to the background {background}");
        }
        // The picture is the right way up: the white menu icon is in the top-right corner, not in the corners it
        // would flip to.
        Assert.True(HasWhite(png, 470, 40), "the menu icon at the top right");
        Assert.False(HasWhite(png, 470, 875), "nothing white at the bottom right");
        Assert.False(HasWhite(png, 30, 40), "nothing white at the top left");
    }

    [SkippableFact]
    public void The_board_pictures_painted_after_the_first_frame_are_on_the_first_screen_that_shows_them()
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        // A new player's quick play opens on the rules page, whose sums are drawn with tile pictures, at the third
        // frame: the tiles are painted from the second on, and this frame draws them, painted by then or waited for.
        var shot = Path.Combine(folder, "rules.png");
        var r = AppProcess.Run(["--data-dir", Path.Combine(folder, "data"), "--window", "540x960", "--seed", "4", "--play", "quick", "--frames", "3", "--screenshot", shot]);
        Assert.True(r.ExitCode == 0, r.Error);
        var png = PngImage.Read(shot);
        var background = png[500, 300];
        // The top row's first two tiles (values 2 and 3), near their top-left corners, clear of the digits.
        foreach (var (x, y) in new[] { (100, 235), (205, 235) })
        {
            var c = png[x, y];
            int distance = Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B);
            Assert.True(distance > 100, $"the tile at ({x}, {y}) is {c}, too close to the background {background}");
        }
    }

    /// <summary>Whether a 40 × 45 pixel box from (x, y) holds a light grey or white pixel (white under the image effect's darker corners).</summary>
    static bool HasWhite(PngImage png, int x, int y)
    {
        for (int j = y; j < y + 45; j++)
        {
            for (int i = x; i < x + 40; i++)
                if (png[i, j] is { R: > 170, G: > 170, B: > 170 }) return true;
        }

        return false;
    }

    WavRecording Record(string name, IEnumerable<string> args) => Record(folder, name, args);

    /// <summary>The app with the audio library writing what it plays into a file of the test's own folder.</summary>
    internal static WavRecording Record(string folder, string name, IEnumerable<string> args)
    {
        var wav = Path.Combine(folder, name + ".wav");
        var conf = Path.Combine(folder, name + ".conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={wav}\n");
        var r = AppProcess.Run(args, new Dictionary<string, string> { ["ALSOFT_CONF"] = conf });
        Assert.True(r.ExitCode == 0, r.Error);
        return WavRecording.Read(wav);
    }

    // Easy level 1 has a single 7 whose place is cell 1: carrying every other tile onto cell 1 in turn
    // brings it home whatever the shuffle, and the drags after the solve do nothing.
    internal static string SolveFirstEasyLevel(string then) =>
        "wait 30\nclick 540 960\nwait 30\n" + string.Concat(new[] { 0, 2, 3, 4, 5, 6, 7, 8 }.Select(k => $"drag-tile {k} 1\n")) + then;

    [SkippableFact]
    public void Solving_a_level_records_a_victory_jingle_that_never_clips()
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        var script = Write("solve.txt", SolveFirstEasyLevel("wait 150\n"));
        var wav = Record("solve", ["--data-dir", Path.Combine(folder, "data"), "--seed", "3", "--play", "easy", "1", "--script", script]);
        // Touches and swaps are blips of a few hundredths of a second; only the jingle lasts.
        Assert.True(wav.LongestSound() >= 0.5, $"longest sound {wav.LongestSound():F2} s");
        Assert.InRange(wav.Peak, 0.05f, 0.999f);
    }

    [SkippableFact]
    public void The_tutorial_sounds_a_key_as_each_text_is_typed()
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        // Level 1 up to its check mark (clock 24, 16 s), before the centre tile appears with the swap sound.
        var script = Write("typing.txt", "wait 1000\n");
        var wav = Record("typing", ["--data-dir", Path.Combine(folder, "data"), "--seed", "3", "--play", "tutorial", "1", "--script", script]);
        // The step clock at each typed text, and the steps that end between one text and the next.
        (double Clock, int Steps)[] texts =
        [
            (4.5, 2), (6.5, 1), (8.5, 1), (11, 2), (11.5, 1), (12, 1), (12.5, 1), (13, 1), (15.5, 2), (17.5, 1), (19.5, 1), (21.5, 1), (22, 1), (24, 1),
        ];
        var onsets = wav.Onsets();
        Assert.True(onsets.Count >= texts.Length, $"{onsets.Count} sounds: {string.Join(", ", onsets.Select(o => o.ToString("F2")))}");
        var typed = onsets[^texts.Length..];
        for (int i = 1; i < texts.Length; i++)
        {
            // 1.5 clock units a second, and a frame for each step change.
            double expected = (texts[i].Clock - texts[i - 1].Clock) / 1.5 + texts[i].Steps / 60.0;
            Assert.True(Math.Abs(typed[i] - typed[i - 1] - expected) < 0.04,
                $"text {i}: {typed[i] - typed[i - 1]:F3} s after the one before, {expected:F3} s expected; sounds at {string.Join(", ", typed.Select(o => o.ToString("F2")))}");
        }
    }

    [SkippableFact]
    public void F11_fills_the_screen_and_gives_the_window_back()
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        string full = Path.Combine(folder, "full.png"), back = Path.Combine(folder, "back.png");
        // Where no window manager grants full screen the window covers its display itself, a moment later.
        var script = Write("f11.txt", $"wait 20\nkey f11\nwait 120\nscreenshot {full}\nkey f11\nwait 120\nscreenshot {back}\n");
        var r = AppProcess.Run(["--data-dir", Path.Combine(folder, "data"), "--window", "540x960", "--play", "quick", "--script", script]);
        Assert.True(r.ExitCode == 0, r.Error);
        var wide = PngImage.Read(full);
        Assert.True(wide.Width > 540 && wide.Height > 960, $"full screen is {wide.Width}x{wide.Height}");
        var window = PngImage.Read(back);
        Assert.Equal((540, 960), (window.Width, window.Height));
    }
}
