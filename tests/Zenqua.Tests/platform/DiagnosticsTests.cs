/*
 * Checks two ways a caught error comes to light: the headless host throws from the frame step an
 * exception that lists the faults, while LogDiagnostics writes a line of text. The first test
 * drives a coroutine that fails after its first yield; the second needs no scene.
 */
using System.Collections;
using Zenqua.App;
using Zenqua.Desktop.Host;
using Zenqua.Platform.Headless;

namespace Zenqua.Tests.Platform;

/// <summary>What the game catches to keep running is reported, never swallowed.</summary>
public sealed class DiagnosticsTests
{
    static IEnumerator FailOnSecondFrame(List<string> trace)
    {
        trace.Add("first");
        yield return null;
        trace.Add("second");
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_task_that_throws_ends_and_fails_the_headless_frame_it_threw_in()
    {
        using var host = HeadlessGame.Start();
        var trace = new List<string>();
        var task = host.Scene.Tasks.Start(FailOnSecondFrame(trace));

        var fault = Assert.Throws<HeadlessFaultException>(() => host.Step());

        Assert.Equal(["first", "second"], trace);
        // The throw must end the task, or the next step could fail again.
        Assert.False(task.IsRunning);
        Assert.IsType<InvalidOperationException>(Assert.Single(fault.Faults).Error);
        host.Step(); // reported once, and the task is gone
        Assert.Equal(2, trace.Count);
    }

    [Fact]
    public void The_app_logs_one_line_for_each_fault_and_log_line()
    {
        var output = new StringWriter();
        var log = new LogDiagnostics(output);

        log.Fault("task Fetch", new InvalidOperationException("first line\nsecond line"));
        log.Log("kept the save file aside");

        // A line break inside the exception message has to become a space, or one fault would take
        // two lines.
        Assert.Equal(
            ["zenqua: task Fetch failed: InvalidOperationException: first line second line", "zenqua: kept the save file aside"],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
