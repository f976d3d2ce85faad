/*
 * Checks how the server behaves while its store fails and after it recovers. OutageStore wraps the
 * real store, and Around swaps it into the service collection while ServerHost builds the app,
 * handing the instance back so that a test can flip Down in the middle of a run. Time passes only
 * through the host's manual clock, which makes the retry and log intervals exact enough to count
 * lines.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zenqua.Formats;
using Zenqua.Server.Storage;
using static Zenqua.Server.Tests.StatsReportTests;

namespace Zenqua.Server.Tests;

/// <summary>The server's store, with a switch that makes every call fail as a database outage would.</summary>
public sealed class OutageStore(IStatsStore inner) : IStatsStore
{
    /// <summary>
    /// Volatile because the test sets it on its own thread while request threads read it. It is
    /// checked at the start of a call, so a call already passed on to the inner store is not
    /// affected.
    /// </summary>
    public volatile bool Down;

    public string Description => inner.Description;

    public Task MigrateAsync(CancellationToken cancellationToken) => inner.MigrateAsync(cancellationToken);

    /// <summary>
    /// While Down is set, the exception comes from the call itself and not through a returned task,
    /// and the inner store is not touched.
    /// </summary>
    public Task<SubmitOutcome> SubmitAsync(StatsReport report, Platform platform, DateTimeOffset now,
        CancellationToken cancellationToken) =>
        Down ? throw new IOException("connection refused") : inner.SubmitAsync(report, platform, now, cancellationToken);

    public Task<LeaderboardData> ReadLeaderboardAsync(CancellationToken cancellationToken) =>
        Down ? throw new IOException("connection refused") : inner.ReadLeaderboardAsync(cancellationToken);

    /// <summary>
    /// Like migration, pruning reaches the inner store whatever Down says.
    /// </summary>
    public Task<int> PruneSeenReportsAsync(DateTimeOffset before, CancellationToken cancellationToken) =>
        inner.PruneSeenReportsAsync(before, cancellationToken);

    /// <summary>Puts the switch between the server and the store it would have used.</summary>
    public static Action<WebApplicationBuilder> Around(Action<OutageStore> created) => builder =>
    {
        // The container resolves the last registration of a service, so this is the store the
        // server would have used. It must already be registered, and with a factory, because the
        // wrapper calls that factory itself; the registration added below then takes its place.
        ServiceDescriptor original = builder.Services.Last(d => d.ServiceType == typeof(IStatsStore));
        builder.Services.AddSingleton<IStatsStore>(services =>
        {
            var store = new OutageStore((IStatsStore)original.ImplementationFactory!(services));
            // Runs when the singleton is first resolved. The tests use their variable straight
            // after StartAsync, so they depend on the server resolving its store during startup.
            created(store);
            return store;
        });
    };
}

public abstract partial class ServerTests
{
    [SkippableFact]
    public async Task While_the_store_is_down_the_last_file_is_served_unchanged_and_the_log_stays_short()
    {
        if (Postgres)
        {
            TestStores.SkipWithoutPostgres();
        }
        OutageStore? store = null;
        var logs = new TestLogs();
        Action<WebApplicationBuilder> outage = OutageStore.Around(s => store = s);
        // The permits are raised because the loop below sends 400 requests from one address, and a
        // rate-limited answer would hide the 503 or the file being checked.
        await using ServerHost server = await ServerHost.StartAsync(Postgres, builder =>
        {
            outage(builder);
            builder.Logging.AddProvider(logs);
        }, "--Zenqua:RateLimitPermits=100000");
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(Url(Report(1, 5)))).StatusCode);
        HttpResponseMessage good = await server.Client.GetAsync(ServerApp.LeaderboardPath);
        byte[] goodFile = await good.Content.ReadAsByteArrayAsync();

        store!.Down = true;
        // The clock moves before each pair of requests, so they run at seconds 1 to 200 of the
        // outage. Each report has its own nonce, so none is a repeat of an earlier one.
        for (int second = 0; second < 200; second++)
        {
            server.Time.Advance(TimeSpan.FromSeconds(1));
            HttpResponseMessage file = await server.Client.GetAsync(ServerApp.LeaderboardPath);
            Assert.Equal(HttpStatusCode.OK, file.StatusCode);
            Assert.Equal(good.Headers.ETag, file.Headers.ETag);
            Assert.Equal(good.Content.Headers.LastModified, file.Content.Headers.LastModified);
            Assert.Equal(goodFile, await file.Content.ReadAsByteArrayAsync());
            HttpResponseMessage report = await server.Client.GetAsync(Url(Report(2, 5, nonce: (uint)second)));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, report.StatusCode);
        }
        // A stale file must still validate: its unchanged ETag earns a 304 even though the store
        // cannot be read.
        var revalidate = new HttpRequestMessage(HttpMethod.Get, ServerApp.LeaderboardPath);
        revalidate.Headers.IfNoneMatch.Add(good.Headers.ETag!);
        Assert.Equal(HttpStatusCode.NotModified, (await server.Client.SendAsync(revalidate)).StatusCode);

        // 200 s of failed reports and rebuilds: each kind once in full, then a count a minute.
        string[] lines = [.. logs.Lines];
        Assert.Single(lines, l => l.Contains("(stale)", StringComparison.Ordinal));
        Assert.Single(lines, l => l == ServerApp.ReportFailureKind + ": connection refused");
        Assert.Single(lines, l => l == LeaderboardCache.FailureKind + ": connection refused");
        // The first failure is logged in full at second 1, which leaves room for three one-minute
        // counts within 200 s, at about 61, 121 and 181.
        Assert.Equal(3, lines.Count(l => l.StartsWith(ServerApp.ReportFailureKind + ": ", StringComparison.Ordinal) &&
            l.Contains("more times in the last 60 s", StringComparison.Ordinal)));
        // The file falls due a minute into the outage, and is tried again every 5 s from then on.
        Assert.Equal(2, lines.Count(l => l.StartsWith(LeaderboardCache.FailureKind + ": ", StringComparison.Ordinal) &&
            l.Contains("more times in the last 60 s", StringComparison.Ordinal)));
        // The sum of the lines above: 1 stale notice, 2 failures in full and 3 + 2 counts. Any
        // further line about the outage would break it.
        Assert.Equal(8, lines.Count(l => l.Contains("refused", StringComparison.Ordinal) || l.Contains("stale", StringComparison.Ordinal)));

        store.Down = false;
        // Five seconds is the retry interval, so the next request for the file is allowed to
        // rebuild it.
        server.Time.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(Url(Report(3, 7, nonce: 3)))).StatusCode);
        HttpResponseMessage fresh = await server.Client.GetAsync(ServerApp.LeaderboardPath);
        // Players 1 and 3 are counted. Player 2 reported only during the outage, was answered 503
        // each time and must have left nothing behind.
        Assert.Equal(2, Users(await fresh.Content.ReadAsByteArrayAsync()));
        Assert.NotEqual(good.Headers.ETag, fresh.Headers.ETag);
        Assert.Contains(logs.Lines, l => l.StartsWith(ServerApp.ReportFailureKind + ": works again after 200 failures", StringComparison.Ordinal));
        Assert.Contains(logs.Lines, l => l == "leaderboard: fresh again");
    }

    [SkippableFact]
    public async Task Without_any_file_yet_an_outage_answers_503()
    {
        if (Postgres)
        {
            TestStores.SkipWithoutPostgres();
        }
        OutageStore? store = null;
        await using ServerHost server = await ServerHost.StartAsync(Postgres, OutageStore.Around(s => store = s));
        store!.Down = true;
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.GetAsync(ServerApp.LeaderboardPath)).StatusCode);
        // The clock has not moved since the 503, so with no file to fall back on the next request
        // must try the store again at once, without the wait between rebuilds.
        store.Down = false;
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(ServerApp.LeaderboardPath)).StatusCode);
    }
}
