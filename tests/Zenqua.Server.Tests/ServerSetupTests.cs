/*
 * Checks pieces of the server setup that need no HTTP request: the default listening address, the
 * key that rate limiting counts clients by, the encoding of the leaderboard file and the migration
 * lists. The leaderboard tests go full circle, building a file from plain data with
 * LeaderboardCache.Build and decoding it with LeaderboardReader. The server app is built here but
 * never started.
 */
using Microsoft.AspNetCore.Builder;
using Zenqua.Formats;
using Zenqua.Server.Storage;

namespace Zenqua.Server.Tests;

public class ServerSetupTests
{
    [Fact]
    public async Task Without_an_address_setting_the_server_listens_on_this_machine_only()
    {
        using var folder = new TempFolder();
        await using WebApplication app = ServerApp.Build([$"--Zenqua:DataDir={folder.Path}"]);
        Assert.Equal("http://127.0.0.1:5080", app.Configuration["urls"]);
    }

    /// <summary>
    /// An IPv4 address mapped into IPv6 counts as the plain IPv4 one, and an IPv6 address keeps
    /// only its first 64 bits.
    /// </summary>
    [Theory]
    [InlineData("::ffff:10.1.2.3", "10.1.2.3")]
    [InlineData("192.0.2.7", "192.0.2.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::")]
    public void Clients_are_limited_by_address_and_ipv6_hosts_by_their_network(string remote, string key) =>
        Assert.Equal(System.Net.IPAddress.Parse(key), ServerApp.ClientKey(System.Net.IPAddress.Parse(remote)));

    [Fact]
    public void With_more_players_than_16_bits_hold_the_counts_keep_their_share()
    {
        long[] counts = new long[AchievementBits.Count];
        counts[0] = 131070;
        counts[1] = 65535;
        counts[2] = 1;
        var top = Enumerable.Range(0, 300).Select(i => new LeaderboardRow((uint)i, 1000 - i, Platform.Linux)).ToList();
        byte[] file = LeaderboardCache.Build(new LeaderboardData(131070, counts, top));

        Assert.True(LeaderboardReader.TryCreate(file, out LeaderboardReader reader));
        Assert.Equal(65535, reader.PlayerCount);
        Assert.Equal(131070, reader.Users);
        // Counts are scaled by 65535/131070 and rounded down: 65535 becomes 32767.5, so 32767, and
        // 1 becomes 0.
        Assert.Equal((65535, 32767, 0), (reader.GetAchievementCount(0), reader.GetAchievementCount(1), reader.GetAchievementCount(2)));
        Assert.Equal(1000 - 255, reader.GetScore(255));
        // The file holds rows 0 to 255; the reference is the score of the row just below them.
        Assert.Equal(1000 - 256, reader.Reference);
    }

    [Fact]
    public void With_everyone_in_the_table_the_reference_is_the_last_score_and_empty_rows_fill_the_rest()
    {
        var top = new List<LeaderboardRow> { new(9, 40, Platform.Android), new(3, 12, Platform.MacOS) };
        Assert.True(LeaderboardReader.TryCreate(LeaderboardCache.Build(new LeaderboardData(2, new long[200], top)), out LeaderboardReader two));
        Assert.Equal(12, two.Reference);
        Assert.Equal((0u, 0), (two.GetPlayerId(2), two.GetScore(2)));

        Assert.True(LeaderboardReader.TryCreate(LeaderboardCache.Build(new LeaderboardData(0, new long[200], [])), out LeaderboardReader none));
        Assert.Equal((0, 0, 0), (none.Reference, none.Users, none.PlayerCount));
    }

    [Fact]
    public void Both_databases_have_the_same_numbered_migrations()
    {
        var sqlite = SqlStatsStore.LoadMigrations("sqlite");
        var postgres = SqlStatsStore.LoadMigrations("postgres");
        Assert.NotEmpty(sqlite);
        Assert.Equal(sqlite.Select(m => m.Version), postgres.Select(m => m.Version));
    }
}
