using System.Numerics;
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
        host = HeadlessGame.Start(seed);
        host.Step(warmUpFrames);
    }

    protected static Main Main => Main.Instance();
    protected static Logic Logic => Logic.Instance();
    protected static Game Game => Game.Instance();
    protected static Persistent Data => Persistent.Data;

    /// <summary>The board is the current screen and every tile has grown in and come home.</summary>
    protected static bool BoardAtRest()
    {
        if (Main.GetCurrentMenu() != Main.Menu.Play) return false;
        var game = Game;
        for (int i = 0; i < game.SpriteObjects.Length; i++)
        {
            var tile = game.SpriteObjects[i];
            var scale = game.originalScaleObjects[i];
            if (Vector3.Distance(tile.LocalScale, scale) > 0.01f * scale.Length()) return false;
            if (Vector3.Distance(tile.WorldPosition, game.originalPosObjects[i]) > 0.01f) return false;
        }
        return true;
    }

    /// <summary>The model and the board view have both taken in the last change of the board.</summary>
    protected static bool BoardChangeSeen() => Logic.lastRefresh == Logic.refresh && Game.lastRefresh == Logic.refresh;

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
