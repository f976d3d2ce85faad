using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Zenqua.Formats;
using Zenqua.Platform;
using Zenqua.Server;

namespace Zenqua.Tests.Community;

/// <summary>
/// Our statistics and leaderboard server on 127.0.0.1, on a port the system picks, with SQLite in a folder of
/// its own; the leaderboard file is rebuilt at every request so a test sees its reports at once.
/// </summary>
public sealed class CommunityServer : IDisposable
{
    readonly WebApplication app;
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-server-").FullName;
    readonly HttpClient client;

    public CommunityServer()
    {
        app = ServerApp.Build(["--urls=http://127.0.0.1:0", "--Zenqua:DataDir=" + folder, "--Zenqua:LeaderboardRebuildSeconds=0",
            "--Zenqua:RateLimitPermits=100000"], builder => builder.Logging.ClearProviders());
        app.StartAsync().GetAwaiter().GetResult();
        BaseAddress = app.Urls.Single();
        client = new HttpClient { BaseAddress = new Uri(BaseAddress), Timeout = TimeSpan.FromSeconds(30) };
    }

    public string BaseAddress { get; }
    public string ScoreLink => BaseAddress + ServerApp.LeaderboardPath;
    public string UserStatsLink => BaseAddress + ServerApp.StatsPath + "?x-stats=";

    /// <summary>The game's settings pointed at this server.</summary>
    public Settings Settings() => Zenqua.Platform.Settings.Load(null, key => key switch
    {
        "ZENQUA_SCORELINK" => ScoreLink,
        "ZENQUA_USERSTATSLINK" => UserStatsLink,
        _ => null,
    }, _ => { });

    /// <summary>Reports a player as the game would, from another platform.</summary>
    public void Report(uint playerId, int completed, int platform = 2)
    {
        var report = new StatsReport { Nonce = StatsReport.MakeNonce((int)(playerId % 60000), 7), First = true, PlayerId = playerId, Completed = completed };
        using var response = client.GetAsync(ServerApp.StatsPath + "?x-stats=" + report.ToBase64() + "&p=" + platform).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, response.StatusCode + ": " + response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    public byte[] LeaderboardFile() => client.GetByteArrayAsync(ServerApp.LeaderboardPath).GetAwaiter().GetResult();

    /// <summary>The score and platform the server's file shows for a player, or null when the table does not hold them.</summary>
    public (int Score, Formats.Platform Platform)? Find(uint playerId)
    {
        var file = LeaderboardFile();
        Assert.True(LeaderboardReader.TryCreate(file, out var reader), "the server's file is a whole leaderboard file");
        for (int i = 0; i < Formats.LeaderboardFile.RowCount; i++)
        {
            if (reader.GetPlayerId(i) == playerId)
                return (reader.GetScore(i), reader.GetPlatform(i));
        }
        return null;
    }

    public void Dispose()
    {
        client.Dispose();
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
