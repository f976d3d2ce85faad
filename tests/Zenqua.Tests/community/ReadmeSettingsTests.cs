/*
 * Takes the first JSON block out of each document, loads it through the game's settings parser and
 * compares the links with the server's own constants, so a changed URL or path fails here until
 * the documents follow.
 */
using System.Text.RegularExpressions;
using Zenqua.Platform;
using Zenqua.Server;

namespace Zenqua.Tests.Community;

/// <summary>The settings file the documents tell a player to paste is one the game takes, and it names our server.</summary>
public sealed class ReadmeSettingsTests
{
    [Theory]
    [InlineData("README.md")]
    [InlineData("docs/server.md")]
    public void The_settings_file_to_paste_is_whole_json_that_points_the_game_at_our_server(string document)
    {
        var text = File.ReadAllText(Path.Combine(RepoRoot(), document));
        var block = Regex.Match(text, "```json\n(.*?)```", RegexOptions.Singleline);
        Assert.True(block.Success, document + " has no settings file to paste");
        var problems = new List<string>();
        // The environment lookup answers null, so a variable set on the test machine cannot
        // replace a link from the pasted text.
        var settings = Settings.Load(block.Groups[1].Value, _ => null, problems.Add);
        Assert.Empty(problems);
        Assert.Equal(ServerApp.DefaultUrl + ServerApp.LeaderboardPath, settings.ScoreLink);
        Assert.Equal(ServerApp.DefaultUrl + ServerApp.StatsPath + "?x-stats=", settings.UserStatsLink);
    }

    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zenqua.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Zenqua.sln above the test folder");
    }
}
