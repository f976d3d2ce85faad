/*
 * Starts the real app on Linux with display variables that lead to no display, and checks its exit
 * code, its error output and whether it wrote a window file. A run limited by --frames must
 * succeed without a display, while an open-ended one must fail with a single message. Both point
 * XDG_CONFIG_HOME into a temporary folder, which is where the window file is then looked for.
 */
namespace Zenqua.Tests.Desktop.Windowing;

/// <summary>Runs where no display can be reached: nothing is remembered of them, and a window nobody sees is refused.</summary>
public sealed class NoDisplayTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-no-display-").FullName;

    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    string Config => Path.Combine(folder, "config");
    /// <summary>
    /// Has to match the path the app builds under XDG_CONFIG_HOME, or the checks that no file
    /// exists would pass without testing anything.
    /// </summary>
    string WindowFile => Path.Combine(Config, "Zenqua", "window.json");

    /// <summary>An X display number nothing listens on.</summary>
    static string DeadDisplay() =>
        ":" + Enumerable.Range(900, 99).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

    [SkippableFact]
    public void A_bounded_run_without_a_display_leaves_the_remembered_window_alone()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display variables are X11's and Wayland's");
        var r = AppProcess.Run(["--data-dir", Path.Combine(folder, "data"), "--frames", "30"],
            new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "", ["XDG_CONFIG_HOME"] = Config });
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.False(File.Exists(WindowFile), "a run drawn off screen wrote window.json");
    }

    [SkippableFact]
    public void A_display_that_does_not_answer_is_named_in_one_line_and_the_game_exits_with_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display variables are X11's and Wayland's");
        string display = DeadDisplay();
        // Without --frames nothing limits the run, so it has to end through the failed connection;
        // the timeout bounds the wait.
        var r = AppProcess.Run(["--data-dir", Path.Combine(folder, "data")],
            new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "", ["XDG_CONFIG_HOME"] = Config }, timeoutSeconds: 60);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains($"zenqua: cannot open a window on display {display}: it does not answer or refuses the connection\n", r.Error, StringComparison.Ordinal);
        // Counting the lines with the prefix catches a second report, which the Contains check
        // would let through.
        Assert.Single(r.Error.Split('\n'), l => l.StartsWith("zenqua:", StringComparison.Ordinal));
        Assert.False(File.Exists(WindowFile));
    }
}
