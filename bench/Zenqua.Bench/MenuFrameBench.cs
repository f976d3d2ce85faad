using BenchmarkDotNet.Attributes;
using Zenqua.App;
using Zenqua.Persistence;
using Zenqua.Platform.Headless;

namespace Zenqua.Bench;

/// <summary>
/// One headless frame of a menu screen in steady state: the main menu with its title and pulses, the
/// level lists, the edition list, the colour list with its drifting swatches, the achievements list, the
/// inbox, and the write screen holding a message while nothing is typed.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBench
{
    HeadlessHost host = null!;

    [Params("Main", "Easy", "Daily", "Editions", "Colours", "Achievements", "Inbox", "Write")]
    public string Screen { get; set; } = "Main";

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessGame.Start(seed: 2);
        host.Step(2);
        var main = Main.Instance();
        main.OnSelectLanguage((int)LangID.US);
        host.Step(5);
        switch (Screen)
        {
            case "Easy": main.OnPlayEasy(); break;
            case "Daily": main.OnPlayDaily(); break;
            case "Editions": main.OnLocalizationMenu(); break;
            case "Colours": main.OnSelectTintColorMenu(); break;
            case "Achievements": main.OnLeaderboard(); break;
            case "Inbox": main.OnMessageMenu(); break;
            case "Write":
                main.OnWriteMessageMenu();
                host.Step(2);
                host.Type("a secret 🌳 for you, long enough to wrap over a few lines of the preview");
                break;
        }
        host.Step(600);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
