/*
 * Runs the server over HTTP and checks what it answers and what ends up in the leaderboard file.
 * StartAsync starts a host on the database chosen by the subclass, Url turns a report into a
 * request, and LeaderboardAsync and Users fetch and decode the file. The file is cached for a
 * minute on the clock in server.Time, so a test that has already fetched it must advance that
 * clock before newly stored reports show. Reports sent before the first fetch are visible at once.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Extensions.DependencyInjection;
using Zenqua.Formats;
using static Zenqua.Server.Tests.StatsReportTests;

namespace Zenqua.Server.Tests;

/// <summary>The server over HTTP; run once on SQLite and once on PostgreSQL.</summary>
public abstract partial class ServerTests
{
    /// <summary>
    /// Read by StartAsync, so that a subclass inherits the tests below and only has to name its
    /// database.
    /// </summary>
    protected abstract bool Postgres { get; }

    /// <summary>
    /// The skip is asked for before a host is started. Tests that come through here carry
    /// SkippableFact, because a plain Fact would count a skip as a failure.
    /// </summary>
    async Task<ServerHost> StartAsync(params string[] settings)
    {
        if (Postgres)
        {
            TestStores.SkipWithoutPostgres();
        }
        return await ServerHost.StartAsync(Postgres, settings);
    }

    /// <summary>
    /// The base64 text goes into the query unescaped, so a "+" in it arrives as it is and the
    /// server must not read it as a space. A null platform leaves out the p parameter altogether.
    /// </summary>
    static string Url(StatsReport report, int? platform = (int)Platform.Linux) =>
        ServerApp.StatsPath + "?x-stats=" + report.ToBase64() + (platform is { } p ? "&p=" + p : "");

    static async Task<byte[]> LeaderboardAsync(ServerHost server)
    {
        HttpResponseMessage response = await server.Client.GetAsync(ServerApp.LeaderboardPath);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsByteArrayAsync();
    }

    static int Users(byte[] file)
    {
        Assert.True(LeaderboardReader.TryCreate(file, out LeaderboardReader reader));
        return reader.Users;
    }

    [SkippableFact]
    public async Task A_report_is_stored_and_shows_in_the_next_leaderboard_file()
    {
        await using ServerHost server = await StartAsync();
        HttpResponseMessage response = await server.Client.GetAsync(Url(Report(0xC0FFEE, 50, first: true, achievements: [0, 1, 199])));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("ok\n", await response.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(Url(Report(7, 20, nonce: 9), platform: null))).StatusCode);

        // This is the first fetch on this host, so the file is built now and holds both reports
        // without moving the clock.
        byte[] file = await LeaderboardAsync(server);
        Assert.Equal(LeaderboardFile.Size, file.Length);
        Assert.True(LeaderboardReader.TryCreate(file, out LeaderboardReader reader));
        Assert.Equal(2, reader.Users);
        Assert.Equal(2, reader.PlayerCount);
        Assert.Equal(1, reader.GetAchievementCount(0));
        Assert.Equal(0, reader.GetAchievementCount(2));
        Assert.Equal(1, reader.GetAchievementCount(199));
        Assert.Equal((0xC0FFEEu, 50, Platform.Linux), (reader.GetPlayerId(0), reader.GetScore(0), reader.GetPlatform(0)));
        // The report sent without p is stored under Platform.Fallback.
        Assert.Equal((7u, 20, Platform.Fallback), (reader.GetPlayerId(1), reader.GetScore(1), reader.GetPlatform(1)));
        Assert.Equal(20, reader.Reference);
    }

    [SkippableFact]
    public async Task Bad_requests_get_a_clear_status_store_nothing_and_the_server_keeps_serving()
    {
        await using ServerHost server = await StartAsync();
        string good = Report(1, 10).ToBase64();
        byte[] wire = new byte[StatsReport.Size];
        Report(1, 10).WriteTo(wire);
        // Flipping one bit leaves the length right, so this report can only be refused for its
        // contents.
        wire[20] ^= 0x10;
        string forged = Convert.ToBase64String(wire);
        // A negative count is encoded like any other, so here the server has to refuse a
        // well-formed report for its value.
        string outOfRange = Report(1, -5).ToBase64();

        (string Query, HttpStatusCode Status)[] cases =
        [
            ("", HttpStatusCode.BadRequest),
            ("?p=4", HttpStatusCode.BadRequest),
            ("?x-stats=", HttpStatusCode.BadRequest),
            ("?x-stats=" + good[..55], HttpStatusCode.BadRequest),
            ("?x-stats=" + good + "A", HttpStatusCode.BadRequest),
            ("?x-stats=" + forged, HttpStatusCode.BadRequest),
            ("?x-stats=" + outOfRange, HttpStatusCode.BadRequest),
            ("?x-stats=" + good + "&x-stats=" + good, HttpStatusCode.BadRequest),
            ("?x-stats=" + good + "&p=16", HttpStatusCode.BadRequest),
            ("?x-stats=" + good + "&p=-1", HttpStatusCode.BadRequest),
            ("?x-stats=" + good + "&p=linux", HttpStatusCode.BadRequest),
            ("?x-stats=" + good[..10] + "%G0" + good[12..], HttpStatusCode.BadRequest),
            ("?x-stats=" + good + "&pad=" + new string('a', 300), HttpStatusCode.RequestUriTooLong),
            ("?x-stats=" + good + "&pad=" + new string('a', 5000), HttpStatusCode.RequestUriTooLong),
        ];
        foreach ((string query, HttpStatusCode status) in cases)
        {
            HttpResponseMessage response = await server.Client.GetAsync(ServerApp.StatsPath + query);
            Assert.True(status == response.StatusCode, $"{query}: {response.StatusCode}");
        }
        // Besides proving that nothing was stored, this fetch puts an empty file in the cache,
        // which is why the clock must move a minute before the good report can show.
        Assert.Equal(0, Users(await LeaderboardAsync(server)));

        // The same report text was part of several refused requests. Had one of them left its
        // nonce behind, this would be a conflict instead of OK.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(ServerApp.StatsPath + "?x-stats=" + good)).StatusCode);
        server.Time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(1, Users(await LeaderboardAsync(server)));
    }

    [SkippableFact]
    public async Task Plus_signs_are_taken_literally_and_escaped_reports_are_unescaped()
    {
        await using ServerHost server = await StartAsync();
        // Reports whose text has a "+" and a "/", the characters that query parsers like to change.
        StatsReport[] reports = Enumerable.Range(1, 5000)
            .Select(n => Report((uint)n, n, nonce: (uint)n * 2654435761u & 0x7FFF_7FFF))
            .Where(r => r.ToBase64() is var t && t.Contains('+') && t.Contains('/'))
            .Take(3).ToArray();
        // Take(3) returns fewer without complaint when the 5000 candidates hold too few matches,
        // and the indexing below relies on three.
        Assert.Equal(3, reports.Length);

        string raw = reports[0].ToBase64();
        string escaped = Uri.EscapeDataString(reports[1].ToBase64());
        // A form-style parser turns "+" into a space. The server gets a real space here and must
        // refuse it, not quietly change it back to "+".
        string spaced = reports[2].ToBase64().Replace("+", "%20", StringComparison.Ordinal);
        // Makes sure the second request really exercises the unescaping of a plus sign.
        Assert.Contains("%2B", escaped, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(ServerApp.StatsPath + "?x-stats=" + raw)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(ServerApp.StatsPath + "?x-stats=" + escaped)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.GetAsync(ServerApp.StatsPath + "?x-stats=" + spaced)).StatusCode);
        Assert.Equal(2, Users(await LeaderboardAsync(server)));
    }

    [SkippableFact]
    public async Task Replayed_and_stale_reports_are_conflicts_and_change_nothing()
    {
        await using ServerHost server = await StartAsync();
        StatsReport report = Report(77, 300, nonce: 4242);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(Url(report))).StatusCode);

        // Only the platform differs from the first request. The report is still a replay, and the
        // stored platform stays Linux, as the last assertion shows.
        HttpResponseMessage replay = await server.Client.GetAsync(Url(report, (int)Platform.Android));
        Assert.Equal(HttpStatusCode.Conflict, replay.StatusCode);
        Assert.Equal("replayed report\n", await replay.Content.ReadAsStringAsync());
        // A fresh nonce rules out a replay, so the refusal comes from the count alone: 299 is
        // below the stored 300.
        HttpResponseMessage stale = await server.Client.GetAsync(Url(Report(77, 299, nonce: 4243)));
        Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        Assert.Equal("stale report\n", await stale.Content.ReadAsStringAsync());

        Assert.True(LeaderboardReader.TryCreate(await LeaderboardAsync(server), out LeaderboardReader reader));
        Assert.Equal((77u, 300, Platform.Linux), (reader.GetPlayerId(0), reader.GetScore(0), reader.GetPlatform(0)));
    }

    [SkippableFact]
    public async Task The_file_is_rebuilt_at_most_once_a_minute_and_revalidates_with_304()
    {
        await using ServerHost server = await StartAsync();
        // The instance the running server uses, so Builds tells a real rebuild from a cached
        // answer.
        LeaderboardCache cache = server.Services.GetRequiredService<LeaderboardCache>();
        HttpResponseMessage first = await server.Client.GetAsync(ServerApp.LeaderboardPath);
        EntityTagHeaderValue tag = first.Headers.ETag!;
        DateTimeOffset lastModified = first.Content.Headers.LastModified!.Value;
        Assert.Equal(0, Users(await first.Content.ReadAsByteArrayAsync()));
        Assert.Equal(1, cache.Builds);

        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(Url(Report(1, 5)))).StatusCode);
        // One second short of the minute: the report is stored, yet the old file with its old tag
        // is still served.
        server.Time.Advance(TimeSpan.FromSeconds(59));
        HttpResponseMessage cached = await server.Client.GetAsync(ServerApp.LeaderboardPath);
        Assert.Equal(tag, cached.Headers.ETag);
        Assert.Equal(0, Users(await cached.Content.ReadAsByteArrayAsync()));
        Assert.Equal(1, cache.Builds);

        // Either validator is enough for a 304 when sent alone.
        Assert.Equal(HttpStatusCode.NotModified, (await SendAsync(server, r => r.Headers.IfNoneMatch.Add(tag))).StatusCode);
        Assert.Equal(HttpStatusCode.NotModified, (await SendAsync(server, r => r.Headers.IfModifiedSince = lastModified)).StatusCode);

        // This completes 60 seconds since the first build. The old tag no longer matches, so the
        // same conditional request now gets a full body.
        server.Time.Advance(TimeSpan.FromSeconds(1));
        HttpResponseMessage rebuilt = await SendAsync(server, r => r.Headers.IfNoneMatch.Add(tag));
        Assert.Equal(HttpStatusCode.OK, rebuilt.StatusCode);
        Assert.NotEqual(tag, rebuilt.Headers.ETag);
        Assert.Equal(1, Users(await rebuilt.Content.ReadAsByteArrayAsync()));
        Assert.Equal(2, cache.Builds);

        // A rebuild that finds nothing new keeps the tag, so clients holding the file still get 304.
        EntityTagHeaderValue newTag = rebuilt.Headers.ETag!;
        server.Time.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(HttpStatusCode.NotModified, (await SendAsync(server, r => r.Headers.IfNoneMatch.Add(newTag))).StatusCode);
        // The count shows that the 304 above came after a third build and not from a file still in
        // the cache.
        Assert.Equal(3, cache.Builds);

        HttpResponseMessage head = await SendAsync(server, r => r.Method = HttpMethod.Head);
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // A HEAD answer has no body but still states the full file size.
        Assert.Equal(LeaderboardFile.Size, head.Content.Headers.ContentLength);
    }

    /// <summary>
    /// Makes a new GET request for the leaderboard and lets the caller alter its headers or method
    /// before it is sent. A request message can be sent only once, so each call needs its own.
    /// </summary>
    static Task<HttpResponseMessage> SendAsync(ServerHost server, Action<HttpRequestMessage> change)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, ServerApp.LeaderboardPath);
        change(request);
        return server.Client.SendAsync(request);
    }

    [SkippableFact]
    public async Task A_flood_from_one_address_is_limited_and_other_addresses_are_still_served()
    {
        // Five permits keep the loops short: the first five reports use them up and the sixth is
        // refused.
        await using ServerHost server = await StartAsync("--Zenqua:RateLimitPermits=5");
        HttpClient flooder = server.Client;
        // This client comes from another loopback address and so has an allowance of its own.
        HttpClient other = server.ClientFrom(IPAddress.Parse("127.0.0.2"));

        for (int i = 0; i < 5; i++)
        {
            // Players 0 to 4 score 0 to 4, which makes 4 the best score expected at the end.
            Assert.Equal(HttpStatusCode.OK, (await flooder.GetAsync(Url(Report((uint)i, i, nonce: (uint)i)))).StatusCode);
        }
        // Answers although the report permits are spent, and caches a file with these five
        // players.
        Assert.Equal(HttpStatusCode.OK, (await flooder.GetAsync(ServerApp.LeaderboardPath)).StatusCode);
        for (int i = 0; i < 20; i++)
        {
            HttpResponseMessage limited = await flooder.GetAsync(Url(Report(100 + (uint)i, 1000, nonce: (uint)i)));
            Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
            Assert.True(limited.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        }
        // The leaderboard file is counted apart: a player whose reports are refused still sees the board.
        Assert.Equal(HttpStatusCode.OK, (await flooder.GetAsync(ServerApp.LeaderboardPath)).StatusCode);

        Assert.Equal(HttpStatusCode.OK, (await other.GetAsync(Url(Report(50, 1, nonce: 50)))).StatusCode);
        // Lets the cached file expire, so that the rebuilt one counts the five early players and
        // player 50, six in all.
        server.Time.Advance(TimeSpan.FromMinutes(1));
        HttpResponseMessage file = await other.GetAsync(ServerApp.LeaderboardPath);
        Assert.Equal(HttpStatusCode.OK, file.StatusCode);
        Assert.True(LeaderboardReader.TryCreate(await file.Content.ReadAsByteArrayAsync(), out LeaderboardReader reader));
        Assert.Equal(6, reader.Users);
        // None of the refused reports (1000 levels each) got in.
        Assert.Equal(4, reader.GetScore(0));
    }
}

/// <summary>
/// The test runner skips the abstract base class and runs the inherited tests once for each
/// concrete subclass.
/// </summary>
public sealed class SqliteServerTests : ServerTests
{
    protected override bool Postgres => false;
}

public sealed class PostgresServerTests : ServerTests
{
    protected override bool Postgres => true;
}
