/*
 * Runs the community screens in a headless game against servers on loopback, covering the
 * statistics upload, the leaderboard download and display, and the screens' own texts and buttons.
 * Start builds a game with chosen settings and device identifier, replacing the one before it, and
 * the tests reach its menus through the static properties. Transfers take real time while the game
 * advances in frames, so waiting for the network means stepping and sleeping in turn. Some tests
 * swap the usual server for one that stays silent, sends wrong data or refuses connections, or
 * give no address at all.
 */
using Zenqua.App;
using Zenqua.Community;
using Zenqua.Formats;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Platform.Headless;
using Zenqua.Presentation;
using Zenqua.Tests.Platform;
using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.Tests.Community;

/// <summary>The community screens, the report and the leaderboard against our own server on loopback.</summary>
public sealed class CommunitySceneTests : IDisposable
{
    readonly CommunityServer server = new();
    HeadlessHost? current;

    HeadlessHost Start(Settings? settings = null, string device = "headless-device")
    {
        // Only one host is kept at a time; the earlier one is disposed before its successor is
        // built.
        current?.Dispose();
        // The device identifier goes in before the scene is built, so code that derives the
        // player's id or name during the build already sees it.
        current = HeadlessGame.Start(seed: 5, settings: settings ?? server.Settings(), beforeBuild: h => h.Identity.DeviceUniqueIdentifier = device);
        current.Step(3);
        // Fixes the language so that the texts compared do not depend on the machine running the
        // tests.
        Main.Instance().OnSelectLanguage((int)LangID.US);
        current.Step(3);
        return current;
    }

    public void Dispose()
    {
        // The game goes first, so it is no longer running when its server shuts down.
        current?.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because a later Start can replace the running game.
    /// </summary>
    static Main Main => Main.Instance();
    static string G(T id) => Localization.GetText(id);
    static WorldLeaderboardsMenu Board => Main.GetMenu(Main.Menu.Leaderboards)!.GetBehaviour<WorldLeaderboardsMenu>()!;

    /// <summary>Steps frames, letting real time pass for the transfers on loopback, until the condition holds.</summary>
    static void StepUntilArrived(HeadlessHost host, Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string what = "")
    {
        // The limit is measured in real time and not in frames, since the transfer does not speed
        // up when frames are stepped quickly.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            // The caller's condition is captured as source text, so the message names what was
            // being waited for.
            if (DateTime.UtcNow > deadline) throw new TimeoutException("not met within 20 s: " + what);
            host.Step();
            // Gives the loopback transfer time to progress between frames.
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Counts finished attempts whatever their result; success is checked separately through the ok
    /// line.
    /// </summary>
    static int Uploads(HeadlessHost host) => host.Diagnostics.Lines.Count(l => l.StartsWith("stats upload:", StringComparison.Ordinal));

    [Fact]
    public void Leaving_the_community_screen_saves_and_reports_once_an_hour_and_the_server_ranks_the_player()
    {
        var host = Start();
        Persistent.Data.NbrZenquaCompleted = 37;
        Main.OnSocialMenu();
        host.Step(5);
        Main.OnMainMenu();
        StepUntilArrived(host, () => Uploads(host) == 1);
        Assert.Contains("stats upload: ok", host.Diagnostics.Lines);
        uint id = PlayerIdentity.GetPlayerId();
        Assert.Equal((37, PlayerIdentity.GetCurrentPlatform()), server.Find(id));
        Assert.True(Persistent.Data.firstStats);

        // Ten minutes later a save goes unreported; 61 minutes after the first, it is sent.
        host.WallClock.Now += TimeSpan.FromMinutes(10);
        Persistent.Data.NbrZenquaCompleted = 38;
        Persistent.Save();
        host.Step(30);
        // The save took place, but only ten minutes after the first report, so the count must
        // still be one.
        Assert.Equal(1, Uploads(host));
        // 10 + 51 = 61 minutes since the first report, just over the hour.
        host.WallClock.Now += TimeSpan.FromMinutes(51);
        Persistent.Data.NbrZenquaCompleted = 39;
        Persistent.Save();
        StepUntilArrived(host, () => Uploads(host) == 2);
        Assert.Equal((39, PlayerIdentity.GetCurrentPlatform()), server.Find(id));
    }

    [Fact]
    public void The_first_report_of_a_record_carries_the_first_flag_and_the_address_names_the_platform()
    {
        Start();
        var data = Persistent.Data;
        var random = new SeededRandom(2);
        var first = UserStats.BuildReport(data, random, 77);
        // BuildReport is given the same data both times, so this flag alone decides whether a
        // report counts as the first.
        data.firstStats = true;
        var later = UserStats.BuildReport(data, random, 77);
        Assert.True(first.First);
        Assert.False(later.First);
        string url = UserStats.Address(server.UserStatsLink, first, 4);
        Assert.Equal(server.UserStatsLink + first.ToBase64() + "&p=4", url);
        // The platform parameter is appended after the Base64 padding, which has to stay intact in
        // the address.
        Assert.EndsWith("==&p=4", url, StringComparison.Ordinal);
        Assert.Equal(StatsReport.Base64Length, first.ToBase64().Length);
        // A link that names the platform itself keeps its own.
        Assert.Equal("http://h/index.html?p=2&x-stats=" + first.ToBase64(), UserStats.Address("http://h/index.html?p=2&x-stats=", first, 4));
    }

    void OpenLeaderboard(HeadlessHost host)
    {
        Main.OnWorldLeaderboardsMenu();
        host.Step(2);
        Assert.Equal(Main.Menu.Leaderboards, Main.GetCurrentMenu());
        // Waits for the real download; the 80 frames after it are for filling rows. At four rows a
        // frame, 201 achievement rows alone need 51 frames.
        StepUntilArrived(host, () => Leaderboard.downloadFinished);
        host.Step(80);
    }

    [Fact]
    public void The_leaderboard_shows_the_servers_table_with_the_player_at_their_rank()
    {
        var host = Start();
        uint me = PlayerIdentity.GetPlayerId();
        // Twelve players with scores from 1200 down to 100 in steps of 100. The player's own
        // report of 400 ties with one of them.
        for (int i = 0; i < 12; i++) server.Report(5000u + (uint)i, 1200 - 100 * i);
        server.Report(me, 400, platform: 9);
        // The local count differs from the 400 known to the server, so the rows show which source
        // each one uses.
        Persistent.Data.NbrZenquaCompleted = 150;
        OpenLeaderboard(host);

        var rows = Board.HighScoreRows().ToList();
        string mine = "<b>" + G(T.StatsIcon) + "  " + PlayerIdentity.GetPlayerName() + "</b>";
        // 13 players from 1200 down to 100 (the player's own report among them at 400); the reference is the
        // last score, 100, so 150 is placed at the first row not above it: row 12.
        Assert.Equal(12, Board.playerPos);
        Assert.Equal(G(T.UsersIcon) + "\n513", Board.realUserCount!.Text);
        // The position is zero-based and the label counts from one, so 12 reads as #13. The first
        // row is a summary of the player placed above the table.
        Assert.Equal((mine, "#13", "150 "), (rows[0].User!.Text, rows[0].Position!.Text, rows[0].Score!.Text));
        Assert.Equal(("#1", PlayerIdentity.GetNameFromId(5000), "1200 ", G(T.WindowsIcon)), (rows[1].Position!.Text, rows[1].User!.Text, rows[1].Score!.Text, rows[1].Platform!.Text));
        // The player's own entry in the server's table goes under another name, with the server's score.
        var own = rows.Single(r => r.Score!.Text == "400 " && r.Platform!.Text == G(T.FirefoxIcon));
        // Two rows show a score of 400, so the platform icon is needed to pick out the player's.
        // Its name comes from the inverted id, which keeps the player's real name for the lines
        // built from local data.
        Assert.Equal(PlayerIdentity.GetNameFromId(~me), own.User!.Text);
        Assert.DoesNotContain(rows, r => r.User!.Text == PlayerIdentity.GetPlayerName());
        // Up to here row index and rank agree because the summary takes index 0. The player's line
        // is then inserted at 13, and the last server row moves down to #14.
        Assert.Equal(("#12", "200 "), (rows[12].Position!.Text, rows[12].Score!.Text));
        Assert.Equal((mine, "#13"), (rows[13].User!.Text, rows[13].Position!.Text));
        Assert.Equal(("#14", "100 "), (rows[14].Position!.Text, rows[14].Score!.Text));
        Assert.Equal((mine, "#13"), (rows[^1].User!.Text, rows[^1].Position!.Text));
        // Thirteen rows from the server, plus the player's summary at the top, their line within
        // the table and the summary at the bottom.
        Assert.Equal(13 + 3, rows.Count);
        // Every achievement, under its header, with the world's share.
        var achievements = Board.AchievementRows().ToList();
        // One header and 200 achievements.
        Assert.Equal(201, achievements.Count);
        Assert.Equal(G(T.WorldIcon), achievements[0].WorldCompleted!.Text);
        Assert.All(achievements.Skip(1), a => Assert.Equal("0%", a.WorldCompleted!.Text));
    }

    [Fact]
    public void A_player_ranked_first_has_no_summary_at_the_top_and_the_table_counts_on_below_them()
    {
        var host = Start();
        // Scores of 50, 49 and 48 all lie below the player's 80, so the player takes #1 and the
        // server's rows are numbered from #2.
        for (int i = 0; i < 3; i++) server.Report(7000u + (uint)i, 50 - i);
        Persistent.Data.NbrZenquaCompleted = 80;
        OpenLeaderboard(host);
        var rows = Board.HighScoreRows().ToList();
        string mine = "<b>" + G(T.StatsIcon) + "  " + PlayerIdentity.GetPlayerName() + "</b>";
        Assert.Equal(0, Board.playerPos);
        Assert.Equal((mine, "#1"), (rows[0].User!.Text, rows[0].Position!.Text));
        Assert.Equal(("#2", "#3", "#4"), (rows[1].Position!.Text, rows[2].Position!.Text, rows[3].Position!.Text));
        Assert.Equal((mine, "#1"), (rows[4].User!.Text, rows[4].Position!.Text));
        // Three server rows, the player's line and the closing summary. With the player already
        // first, a summary above would repeat the same line.
        Assert.Equal(5, rows.Count);
    }

    [Fact]
    public void Rows_fill_four_a_frame_and_the_dots_run_while_nothing_arrives()
    {
        // A server that takes the request and never answers keeps the screen waiting.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        // Port 0 asks the system for a free port, and the real number is known only once the
        // listener has started.
        int port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        // The lookup answers for the score link alone and returns null for other names, leaving
        // the rest of the settings without a value from here.
        var host = Start(Settings.Load(null, k => k == "ZENQUA_SCORELINK" ? $"http://127.0.0.1:{port}/s/Zenqua.dat" : null, _ => { }));
        Main.OnWorldLeaderboardsMenu();
        var seen = new HashSet<string>();
        // The text is collected on each frame, so the set shows that the dots run through one to
        // five and that nothing else appears among them.
        for (int n = 0; n < 64; n++) { host.Step(); seen.Add(Board.Current!.Text); }
        Assert.Equal(new HashSet<string> { ".", "..", "...", "....", "....." }, seen);
        Board.OnToggleSection();
        // Switching sections during the wait must keep the dots running and must not fill in
        // achievements that have not arrived.
        host.Step(8);
        Assert.Matches("^\\.+$", Board.Current!.Text);
        Assert.True(Board.AchievementsSection!.ActiveSelf);
        Assert.Empty(Board.AchievementRows());
    }

    [Fact]
    public void Without_a_leaderboard_address_the_screen_says_so_with_its_pictogram_in_both_sections_and_asks_nothing()
    {
        // The lookup returns null for all names, so no leaderboard address is configured.
        var host = Start(Settings.Load(null, _ => null, _ => { }));
        Main.OnWorldLeaderboardsMenu();
        host.Step(30);
        string noServer = G(T.WorldIcon) + "  \uF127";
        Assert.Equal(noServer, Board.Current!.Text);
        // No routine means that no download was even started, as opposed to one that started and
        // failed.
        Assert.Null(Board.downloadLeaderboardRoutine);
        Board.OnToggleSection();
        host.Step(8);
        Assert.Equal(noServer, Board.Current!.Text);
        Assert.Empty(Board.AchievementRows());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(LeaderboardFile.Size - 1)]
    public void A_body_that_is_no_leaderboard_file_shows_only_the_achievements_header(int length)
    {
        using var wrong = new LoopbackServer((_, _) => LoopbackServer.Response(200, new byte[length]));
        var host = Start(Settings.Load(null, k => k == "ZENQUA_SCORELINK" ? wrong.Url("/s/Zenqua.dat") : null, _ => { }));
        // Remembered before the download, because a body that can't be read must leave the user
        // count as it was.
        string before = Board.realUserCount!.Text;
        OpenLeaderboard(host);
        Assert.Single(Board.AchievementRows());
        Assert.Empty(Board.HighScoreRows());
        Assert.Equal(before, Board.realUserCount!.Text);
        Assert.Equal(G(T.CheckIcon) + " x 0", Board.Current!.Text);
    }

    /// <summary>Files another server may write, each from the same four rows: what it changes, and the rows it must show.</summary>
    public static TheoryData<string, string> PeerFiles => new()
    {
        { "a trailing byte", "#1 1000,#2 950,#3 900,#4 850" },
        { "P = 0", "#1 1000,#2 950,#3 900,#4 850" },
        { "two rows swapped", "#1 1000,#2 900,#3 950,#4 850" },
        { "padding rows naming a platform", "#1 1000,#2 950,#3 900,#4 850" },
    };

    [Theory]
    [MemberData(nameof(PeerFiles))]
    public void A_peer_servers_file_is_read_at_its_offsets_and_shown(string what, string shown)
    {
        ushort[] counts = new ushort[AchievementBits.Count];
        // Three players hold the first achievement; with the player count of 10 passed to Build,
        // its share is 30%.
        counts[0] = 3;
        byte[] file = LeaderboardFile.Build(10, counts,
            [new(11, 1000, Formats.Platform.Linux), new(12, 950, Formats.Platform.Linux), new(13, 900, Formats.Platform.Linux), new(14, 850, Formats.Platform.Linux)],
            reference: 850, users: 10);
        switch (what)
        {
            case "a trailing byte": file = [.. file, 0]; break;
            // The player count is the little-endian 16-bit number at the start of the file. Zero
            // must not lead to a division by zero, and the share is then worked out as 3 ÷ 1.
            case "P = 0": System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(file, 0); break;
            case "two rows swapped":
                // Rows are eight bytes long, with the second at 410 and the third at 418. Slicing
                // an array makes a copy, so the second row survives being overwritten by the
                // third.
                byte[] second = file[410..418];
                file.AsSpan(418, 8).CopyTo(file.AsSpan(410));
                second.CopyTo(file, 418);
                break;
            case "padding rows naming a platform":
                // Sets only the top four bits of the last four bytes in each unused row, from the
                // fifth on. A platform without a score must not make the row appear.
                for (int i = 4; i < LeaderboardFile.RowCount; i++) System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(406 + (8 * i)), 2u << 28);
                break;
        }
        using var peer = new LoopbackServer((_, _) => LoopbackServer.Response(200, file));
        var host = Start(Settings.Load(null, k => k == "ZENQUA_SCORELINK" ? peer.Url("/s/Zenqua.dat") : null, _ => { }));
        OpenLeaderboard(host);

        string mine = "<b>" + G(T.StatsIcon) + "  " + PlayerIdentity.GetPlayerName() + "</b>";
        // The player's own lines are left out, since only the file's rows are under test. They are
        // expected in file order: swapped rows stay swapped and are numbered as they come.
        var table = Board.HighScoreRows().Where(r => r.User!.Text != mine).Select(r => r.Position!.Text + " " + r.Score!.Text.Trim());
        Assert.Equal(shown, string.Join(",", table));
        Assert.Equal(G(T.UsersIcon) + "\n513", Board.realUserCount!.Text);
        // The world's share of the first achievement: 3 of 10 players, or 3 ÷ 1 with no player count.
        Assert.Equal(what == "P = 0" ? "300%" : "30%", Board.AchievementRows().ElementAt(1).WorldCompleted!.Text);
    }

    [Fact]
    public void A_download_that_fails_after_a_success_keeps_the_earlier_file()
    {
        var host = Start();
        server.Report(1, 10);
        OpenLeaderboard(host);
        var kept = Leaderboard.GetLeaderboard();
        Assert.Equal(LeaderboardFile.Size, kept!.Length);
        // Clears the finished state before the second attempt, so the flag checked at the end can
        // only have been set by that attempt.
        Leaderboard.ResetDownload();
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        // Opening and closing a listener yields a port on which nothing is listening, so the
        // connection fails.
        closed.Stop();
        var task = host.Scene.Tasks.Start(Leaderboard.DownloadLeaderboard(host.Services.Web, $"http://127.0.0.1:{port}/s/Zenqua.dat", host.Services.Settings.LeaderboardTimeout));
        // Waits for the task itself, because the finished flag stays false when a download fails.
        StepUntilArrived(host, () => task.IsDone);
        // The same array object is expected, not merely equal contents: the failed attempt must
        // not have replaced it.
        Assert.Same(kept, Leaderboard.GetLeaderboard());
        Assert.False(Leaderboard.downloadFinished);
    }

    [Fact]
    public void The_statistics_text_of_a_new_record_assembles_from_blanks()
    {
        var host = Start();
        Main.OnSocialMenu();
        host.Step(3);
        Main.OnStatsMenu();
        host.Step(1);
        var stats = Main.GetMenu(Main.Menu.Stats)!.GetBehaviour<StatsMenu>()!;
        // The full text is copied out as the reference against which the gradually filled text is
        // compared.
        string source = new(stats.source);
        var lines = source.Split("\n\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(11, lines.Length);
        Assert.Equal(G(T.TrophyIcon) + "  0 / 200 - 0%", lines[0]);
        Assert.Equal(G(T.TimerIcon) + " (120)", lines[6]);
        Assert.Equal(G(T.HourGlass) + " x 00:00", lines[^1]);
        // Only letters and digits start blank; the glyphs, spaces and punctuation are there from the start.
        for (int i = 0; i < source.Length; i++)
            if (!char.IsAsciiLetterOrDigit(source[i])) Assert.Equal(source[i], stats.text[i]);
        // After a single frame some letters or digits must still be blank; otherwise there would
        // be nothing left to assemble.
        Assert.NotEqual(source, new string(stats.text));
        host.Step(600);
        Assert.Equal(source, new string(stats.text));
        Assert.Equal(source, stats.CreditText!.Text);
        host.ReleaseKey(Key.Escape);
        host.Step(2);
        Assert.Equal(Main.Menu.Social, Main.GetCurrentMenu());
    }

    [Fact]
    public void The_community_screen_shows_the_players_name_and_its_buttons_lead_on()
    {
        // A device identifier other than the default shows that the name on the screen really
        // follows from it.
        var host = Start(device: "another-device");
        Main.OnSocialMenu();
        host.Step(40);
        var screen = Main.GetMenu(Main.Menu.Social)!.GetBehaviour<SocialMenu>()!;
        Assert.Equal(G(T.StatsIcon) + " " + PlayerIdentity.GetNameFromId(PlayerId.FromDeviceIdentifier("another-device")) + " " + PlayerIdentity.GetCurrentPlatformIcon(), screen.PlayerName!.Text);
        Assert.Equal([G(T.StatsIcon), G(T.TrophyIcon), G(T.WorldStats), G(T.MessagesIcon), G(T.CloseIcon)], screen.Icons.Select(i => i.Text));
        (int Button, Main.Menu Screen)[] routes = [(0, Main.Menu.Stats), (1, Main.Menu.Achievements), (2, Main.Menu.Leaderboards), (3, Main.Menu.MessageMenu), (4, Main.Menu.Main)];
        foreach (var (button, target) in routes)
        {
            // Each button leads away from the screen, so it is opened again and given 40 frames
            // before the next press.
            Main.OnSocialMenu();
            host.Step(40);
            host.PressButton((Button)screen.Buttons[button]);
            host.Step(2);
            Assert.Equal(target, Main.GetCurrentMenu());
        }
    }
}
