/*
 * Starts the game as a separate process against a fresh local server, has a script solve the first
 * easy level, and reads the server's leaderboard file once the process has ended. The exit code
 * and the upload line are checked first, so a crash or a failed upload is told apart from a wrong
 * table.
 */
using Zenqua.Formats;
using Zenqua.Tests.Desktop;

namespace Zenqua.Tests.Community;

/// <summary>The real game, one level played and the window closed: the player is on our server.</summary>
public sealed class ReportAtExitWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-exit-report-").FullName;

    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [SkippableFact]
    public void A_player_who_solves_one_level_and_closes_the_game_appears_on_the_server_with_it()
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        using var server = new CommunityServer();
        var script = Path.Combine(folder, "solve.txt");
        File.WriteAllText(script, WindowTests.SolveFirstEasyLevel("wait 150\n"));
        var r = AppProcess.Run(["--data-dir", Path.Combine(folder, "data"), "--window", "387x688", "--seed", "3", "--play", "easy", "1", "--script", script],
            new Dictionary<string, string> { ["ZENQUA_SCORELINK"] = server.ScoreLink, ["ZENQUA_USERSTATSLINK"] = server.UserStatsLink });
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Contains("stats upload: ok", r.Output + r.Error);
        Assert.True(LeaderboardReader.TryCreate(server.LeaderboardFile(), out var file));
        // The server started empty, so the sole player must be in row 0.
        Assert.Equal(1, file.Users);
        Assert.Equal(1, file.GetScore(0));
    }
}
