/*
 * Starts FontCheck.dll as a separate dotnet process, waits for it, and loads the JSON report and
 * PNG it leaves in a temporary folder. The constructor does this work at once, so the report and
 * the image are both in memory, and known to agree on their size, before a test reads them.
 * StartInfo picks between starting dotnet directly and wrapping it in xvfb-run. A tool that hangs
 * or exits with an error fails the construction, and with it the tests that take this object as
 * their fixture.
 */
using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;
using Zenqua.FontCheck;

namespace Zenqua.Tests.Desktop.Text;

/// <summary>
/// Runs the sample-sheet tool once, in a window of its own process (under a virtual display when
/// the test has none), and keeps the PNG and report it saved.
/// </summary>
public sealed class FontCheckRun : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-fontcheck-").FullName;

    public FontCheckRun()
    {
        (Report, Image) = RunFontCheck();
    }

    public FontCheckReport Report { get; }

    public ImageResult Image { get; }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    (FontCheckReport Report, ImageResult Image) RunFontCheck()
    {
        var png = Path.Combine(folder, "sheet.png");
        var tool = Path.Combine(AppContext.BaseDirectory, "FontCheck.dll");
        var start = StartInfo(tool, png);
        using var process = Process.Start(start)!;
        // Both pipes are read while the tool runs; a child that fills an unread pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            // Under xvfb-run the tool is a descendant, not the process started here, so the whole
            // tree has to go.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the font check did not finish in two minutes");
        }
        Assert.True(process.ExitCode == 0, $"font check failed ({process.ExitCode}): {output.Result} {errors.Result}");
        // The report lies beside the picture under the same base name: sheet.png gives sheet.json.
        var report = JsonSerializer.Deserialize<FontCheckReport>(File.ReadAllText(Path.ChangeExtension(png, ".json")))!;
        using var stream = File.OpenRead(png);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((report.Width, report.Height), (image.Width, image.Height));
        return (report, image);
    }

    static ProcessStartInfo StartInfo(string tool, string png)
    {
        ProcessStartInfo start;
        if (TestDisplay.Available)
        {
            start = new ProcessStartInfo("dotnet");
        }
        else
        {
            Assert.True(File.Exists("/usr/bin/xvfb-run"), "window tests need a display: set DISPLAY or install xvfb (xvfb-run)");
            start = new ProcessStartInfo("/usr/bin/xvfb-run");
            // Each entry reaches xvfb-run as one argument, so the screen description after -s
            // keeps its spaces; -a picks a free display number.
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                start.ArgumentList.Add(arg);
            }
        }
        start.ArgumentList.Add(tool);
        start.ArgumentList.Add(png);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        return start;
    }
}
