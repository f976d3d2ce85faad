using Zenqua.App;
using Zenqua.Formats;
using Zenqua.Persistence;
using Zenqua.Tests.Desktop;

namespace Zenqua.Tests.Community;

/// <summary>The game in its window against our server: its report arrives, and its rank comes back in the server's file.</summary>
public sealed class CommunityWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-community-").FullName;

    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [SkippableFact]
    public void The_game_reports_to_our_server_and_shows_its_own_rank_from_the_servers_file()
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        using var server = new CommunityServer();
        foreach (var (id, score) in new[] { (11u, 1200), (12u, 1100), (13u, 1000), (14u, 100) }) server.Report(id, score);

        // A record that has chosen its edition and completed 150 levels.
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        using (var prepare = HeadlessGame.Start(dataDirectory: data))
        {
            prepare.Step(3);
            Main.Instance().OnSelectLanguage((int)LangID.US);
            prepare.Step(3);
            Persistent.Data.NbrZenquaCompleted = 150;
        }

        // Options, sound off, close (the save sends the report); then the community screen and the world leaderboard.
        var shot = Path.Combine(folder, "leaderboard.png");
        var script = Path.Combine(folder, "script.txt");
        File.WriteAllText(script, "wait 40\nclick 210 1390\nwait 40\nclick 870 1390\nwait 10\nclick 540 1060\nwait 90\n"
            // The rows fill in four a frame once the file is in; a loaded machine takes a while for the download.
            + "click 870 1060\nwait 50\nclick 870 1060\nwait 250\nscreenshot " + shot + "\n");
        var r = AppProcess.Run(["--data-dir", data, "--window", "540x960", "--seed", "2", "--script", script], new Dictionary<string, string>
        {
            ["ZENQUA_SCORELINK"] = server.ScoreLink,
            ["ZENQUA_USERSTATSLINK"] = server.UserStatsLink,
            ["XDG_CONFIG_HOME"] = Path.Combine(folder, "config"),
        });
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Contains("stats upload: ok", r.Output + r.Error);

        // The server holds the game's report: score 150 on Linux, ranked fourth.
        Assert.True(LeaderboardReader.TryCreate(server.LeaderboardFile(), out var file));
        Assert.Equal(5, file.Users);
        Assert.Equal((150, PlayerIdentityPlatform), (file.GetScore(3), file.GetPlatform(3)));

        // The list: the player's summary, #1–#3, the player's own row at #4 (in the table's style), the server's
        // entry for the player (under another name) and #6, the summary again, then nothing: eight rows, which
        // only a rank inside the table gives. Rows are 100 units high every 114 from the list's top at 420.
        var png = PngImage.Read(shot);
        bool?[] rows = [true, false, false, false, false, false, false, true, null];
        for (int row = 0; row < rows.Length; row++)
        {
            // Inside the row above its text, and in the gap just above the row.
            float centre = 420 + 7 + 50 + row * 114;
            int y = (int)((centre - 38) / 2f), gap = (int)((centre - 56) / 2f);
            var (red, green, blue) = png[270, y];
            var (r0, g0, b0) = png[270, gap];
            bool present = Math.Abs(red - r0) + Math.Abs(green - g0) + Math.Abs(blue - b0) > 24;
            bool highlighted = green > red + 40;
            string seen = $"row {row} at y {y}: ({red}, {green}, {blue}) above it ({r0}, {g0}, {b0})";
            Assert.True(present == rows[row].HasValue, seen + (present ? ": a row where none should be" : ": no row"));
            if (rows[row] is { } mine) Assert.True(mine == highlighted, seen + (mine ? ": not the player's colour" : ": the player's colour"));
        }
    }

    static Formats.Platform PlayerIdentityPlatform => Zenqua.Community.PlayerIdentity.GetCurrentPlatform();
}
