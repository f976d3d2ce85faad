using Zenqua.App;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform.Headless;

namespace Zenqua.Tests;

/// <summary>
/// A test class that runs the whole game headless: a fresh host per test, stepped past start-up, and the
/// singletons the tests talk to.
/// </summary>
public abstract class SceneTest : IDisposable
{
    protected readonly HeadlessHost host;

    protected SceneTest(int seed, int warmUpFrames = 2)
    {
        host = new HeadlessHost(seed);
        host.Step(warmUpFrames);
    }

    protected static Main Main => Main.Instance();
    protected static Logic Logic => Logic.Instance();
    protected static Game Game => Game.Instance();
    protected static Persistent Data => Persistent.Data;

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
