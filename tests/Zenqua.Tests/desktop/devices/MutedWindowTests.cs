using Zenqua.Persistence;
using Zenqua.Tests.Persistence;

namespace Zenqua.Tests.Desktop.Devices;

/// <summary>
/// The real app started on a record written beforehand through the save code. The save code keeps its
/// environment in the record's statics, so this runs with the scene tests, never beside them.
/// </summary>
public sealed class MutedWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-window-").FullName;
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [SkippableFact]
    public void With_the_sounds_switched_off_in_an_earlier_run_the_recording_stays_silent()
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // What an earlier run leaves once its sound switch is off: a new record, muted, saved on closing.
        Persistent.Reset(new TestClock(), new TestRandom(seed: 3), data);
        Persistent.Load();
        Persistent.Data.muteVolume = true;
        Persistent.Save();
        Assert.True(Persistent.Decode(File.ReadAllBytes(Path.Combine(data, Persistent.FileName)))?.muteVolume);

        var script = Path.Combine(folder, "solve.txt");
        File.WriteAllText(script, WindowTests.SolveFirstEasyLevel("wait 150\n"));
        var wav = WindowTests.Record(folder, "muted", ["--data-dir", data, "--seed", "3", "--play", "easy", "1", "--script", script]);
        Assert.True(wav.Samples.Length > wav.SampleRate, "the recording covers the run");
        Assert.Equal(0f, wav.Peak);
    }
}
