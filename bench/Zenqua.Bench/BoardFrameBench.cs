using BenchmarkDotNet.Attributes;
using Zenqua.App;
using Zenqua.Platform.Headless;

namespace Zenqua.Bench;

/// <summary>One headless frame of the board screen in steady state (quick and timer play, nothing pressed).</summary>
[MemoryDiagnoser]
public class BoardFrameBench
{
    HeadlessHost host = null!;

    [Params("quick", "timer")]
    public string Mode { get; set; } = "quick";

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessGame.Start(seed: 2);
        host.Step(2);
        var main = Main.Instance();
        if (Mode == "quick") main.OnPlayQuick(); else main.OnPlayTimer();
        host.Step();
        main.OnBackToGame();
        host.Step(240);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
