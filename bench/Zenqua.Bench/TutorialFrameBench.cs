using BenchmarkDotNet.Attributes;
using Zenqua.App;
using Zenqua.Platform.Headless;
using Zenqua.Tutorial;

namespace Zenqua.Bench;

/// <summary>
/// One headless frame of the tutorial board while a level is played (level 1 after its demonstration, the
/// one-corner, all-corner and last levels), nothing pressed.
/// </summary>
[MemoryDiagnoser]
public class TutorialFrameBench
{
    HeadlessHost host = null!;

    [Params(1, 3, 6, 10)]
    public int Level { get; set; } = 1;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessGame.Start(seed: 2);
        host.Step(2);
        Main.Instance().OnPlayTutorialLevel(Level - 1);
        host.StepUntil(() => GameTutorial.Instance().CanInteract(), 30 * 60);
        host.Step(240);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
