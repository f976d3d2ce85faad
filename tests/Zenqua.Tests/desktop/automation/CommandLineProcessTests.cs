/*
 * Checks how the program answers on its output streams and by exit code when asked for help, given
 * arguments it must refuse, or given a settings path it can do without. Those tests start the real
 * program through AppProcess.Run; the wording of the frame-count error and the typed-text rule are
 * checked by calling CommandLine.Parse and Script.Parse directly. Files a case needs live in a
 * temporary folder that belongs to that case alone, since xUnit builds a new instance for each
 * one.
 */
using Zenqua.Desktop.Automation;

namespace Zenqua.Tests.Desktop.Automation;

/// <summary>What the program itself prints for its help and for a command line it cannot follow.</summary>
public sealed class CommandLineProcessTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-command-line-").FullName;

    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [Fact]
    public void The_help_ends_its_last_line_and_names_the_frame_count_the_perf_error_asks_for()
    {
        var r = AppProcess.Run(["--help"]);
        Assert.Equal(0, r.ExitCode);
        Assert.EndsWith("\n", r.Output, StringComparison.Ordinal);
        Assert.StartsWith("Usage: zenqua ", r.Output, StringComparison.Ordinal);
        // The limit comes from the parser's own constant, so help and error must agree with it:
        // 120 warm-up frames give "above 121". The 50 frames passed below fall under that limit
        // and so provoke the error.
        string above = "above " + (CommandLine.PerfWarmUpFrames + 1);
        Assert.Contains(above, r.Output.Split('\n').Single(l => l.Contains("--perf", StringComparison.Ordinal)), StringComparison.Ordinal);
        CommandLine.Parse(["--perf", "--frames", "50"], out var error);
        Assert.Contains("--frames " + above, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--screenshot FOLDER/shot.jpg --frames 1", "--screenshot writes PNG only: \"FOLDER/shot.jpg\" does not end in .png")]
    [InlineData("--data-dir FOLDER/a-file --frames 1", "cannot use data folder FOLDER/a-file: it is a file")]
    [InlineData("--data-dir FOLDER/a-file/data --frames 1", "cannot create data folder FOLDER/a-file/data: FOLDER/a-file is a file")]
    [InlineData("--script FOLDER/jpeg.txt --frames 1", "jpeg.txt:2: screenshot needs a PATH ending in .png")]
    public void A_command_line_it_cannot_follow_is_one_line_that_points_to_the_help(string args, string message)
    {
        File.WriteAllText(Path.Combine(folder, "a-file"), "");
        File.WriteAllText(Path.Combine(folder, "jpeg.txt"), "wait 1\nscreenshot shot.jpg\n");
        // The folder is put in before the split at spaces, so a temporary path containing a space
        // would break into several arguments.
        var r = AppProcess.Run(args.Replace("FOLDER", folder, StringComparison.Ordinal).Split(' '));
        Assert.Equal(2, r.ExitCode);
        string line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Cutting at the pointer also demands it: without it IndexOf gives -1 and the range
        // throws.
        Assert.Equal("zenqua: " + message.Replace("FOLDER", folder, StringComparison.Ordinal), line[..line.IndexOf(" (zenqua --help", StringComparison.Ordinal)]);
        Assert.EndsWith("(zenqua --help lists the options)", line, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_settings_path_that_is_a_folder_is_called_a_folder()
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        var r = AppProcess.Run(["--settings", folder, "--data-dir", Path.Combine(folder, "data"), "--window", "270x480", "--frames", "1"]);
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Contains($"zenqua: settings: {folder} is a folder, not a settings file; using the defaults", r.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("type   two  spaces ", "  two  spaces ")]
    [InlineData("type x", "x")]
    [InlineData("  type  lead\r", " lead")]
    public void Typed_text_keeps_its_own_spaces(string line, string typed)
    {
        // One space after the verb is the separator and the rest is text: three spaces after
        // "type" leave two. Indentation before the verb and a trailing carriage return are
        // dropped, but trailing spaces stay.
        var actions = Script.Parse([line], "t.txt", out var error);
        Assert.Null(error);
        Assert.Equal(typed, Assert.Single(actions).Text);
    }
}
