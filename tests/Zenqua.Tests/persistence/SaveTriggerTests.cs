/*
 * Starts a headless game, sets the high score in memory and compares it with the score decoded
 * from the file on disk, before and after one lifecycle moment. The test framework builds a new
 * instance for each case, so each has its own host, stepped twice before the test body and
 * disposed after it.
 */
using Zenqua.App;
using Zenqua.Persistence;
using Zenqua.Platform.Headless;

namespace Zenqua.Tests.Persistence;

/// <summary>The moments the running game writes its record: pause, resume, leaving the board, shut-down.</summary>
public sealed class SaveTriggerTests : IDisposable
{
    readonly HeadlessHost host = HeadlessGame.Start(seed: 3);
    Main Main => Main.Instance();

    public SaveTriggerTests() => host.Step(2);

    public void Dispose() => host.Dispose();

    /// <summary>The score in the file on disk, or null when there is no readable file.</summary>
    int? ScoreOnDisk()
    {
        var path = Path.Combine(host.DataDirectory, Persistent.FileName);
        if (!File.Exists(path)) return null;
        return Persistent.Decode(File.ReadAllBytes(path))?.highScore;
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("resume")]
    [InlineData("leaving the board")]
    [InlineData("shut-down")]
    public void A_change_reaches_the_file_at(string moment)
    {
        Main.SelectMenu(Main.Menu.Main);
        if (moment == "leaving the board")
        {
            Main.OnPlayQuick();
            host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.HowToPlay, 2);
            Main.OnBackToGame();
            host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Play, 2);
        }
        Persistent.Data.highScore = 4321;
        host.Step(3);
        // Three plain frames must not write the change, or the later check would prove nothing
        // about the chosen moment. A missing or undecodable file gives null, which also passes
        // here.
        Assert.NotEqual(4321, ScoreOnDisk());

        switch (moment)
        {
            case "pause": Main.OnApplicationPause(true); break;
            case "resume": Main.OnApplicationPause(false); break;
            case "leaving the board": Main.SelectMenu(Main.Menu.Main); break;
            default: host.Scene.Shutdown(); break;
        }

        Assert.Equal(4321, ScoreOnDisk());
    }
}
