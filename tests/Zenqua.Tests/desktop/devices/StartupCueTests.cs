namespace Zenqua.Tests.Desktop.Devices;

/// <summary>The main menu's cue on a later start, asked for before the audio device has been opened.</summary>
public sealed class StartupCueTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-cue-").FullName;

    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [SkippableFact]
    public void The_main_menu_cue_asked_for_before_the_device_is_open_is_played_once_it_is()
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        var data = Path.Combine(folder, "data");
        // A first run picks an edition on its first screen, so the next one opens on the main menu.
        var pick = Path.Combine(folder, "pick.txt");
        File.WriteAllText(pick, "wait 20\nclick 540 490\nwait 20\n");
        var picked = AppProcess.Run(["--data-dir", data, "--window", "540x960", "--script", pick]);
        Assert.True(picked.ExitCode == 0, picked.Error);

        // The menu asks for its cue on its first step; the device opens on a worker after the first frame.
        var wav = WindowTests.Record(folder, "menu", ["--data-dir", data, "--window", "540x960", "--frames", "90"]);
        // The recording begins when the device opens: the queued cue is heard at once, whole.
        int first = Array.FindIndex(wav.Samples, x => MathF.Abs(x) > 0.01f);
        Assert.True(first >= 0, $"the cue was heard ({wav.Samples.Length} samples at {wav.SampleRate} Hz)");
        Assert.True(first < wav.SampleRate / 4, $"the cue starts {first / (double)wav.SampleRate:F2} s into the recording");
        Assert.True(wav.LongestSound() >= 1, $"longest sound {wav.LongestSound():F2} s");
    }
}
