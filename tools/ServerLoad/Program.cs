using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Npgsql;
using Zenqua.Formats;
using Zenqua.Server;

// Starts the server on 127.0.0.1 with a fresh store, sends N distinct players' reports, then D leaderboard
// downloads, C at a time, and prints requests per second and latency percentiles of each phase. The reports go
// in R rounds, each after as many requests from the same client, C at a time, to a bare endpoint in this process
// (a minimal Kestrel GET answered from memory); the reports' figures are the medians of the rounds' ratios.
//   dotnet run -c Release --project tools/ServerLoad -- sqlite|postgres [players N] [downloads D] [concurrency C] [rounds R]
// postgres reads its connection string from ZENQUA_TEST_POSTGRES (.ci/postgres-up prints one) and works in a
// schema of its own that it drops at the end.
//   dotnet run -c Release --project tools/ServerLoad -- flood URL CONNECTIONS SECONDS
// holds CONNECTIONS idle connections to a running server for SECONDS (opening a new one whenever the server
// closes one), while one well-behaved client downloads the leaderboard every 100 ms; prints what it got.

if (args.Length == 4 && args[0] == "flood")
{
    return await Flood.RunAsync(new Uri(args[1]), int.Parse(args[2], CultureInfo.InvariantCulture),
        int.Parse(args[3], CultureInfo.InvariantCulture));
}
if (args.Length < 1 || args[0] is not ("sqlite" or "postgres") || args.Length % 2 != 1)
{
    Console.Error.WriteLine("usage: ServerLoad sqlite|postgres [players N] [downloads D] [concurrency C] [rounds R]");
    return 2;
}
bool postgres = args[0] == "postgres";
int players = 10_000, downloads = 10_000, concurrency = 64, rounds = 5;
for (int i = 1; i < args.Length; i += 2)
{
    int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "players": players = Math.Clamp(value, 1, 1_000_000); break;
        case "downloads": downloads = Math.Clamp(value, 1, 1_000_000); break;
        case "concurrency": concurrency = Math.Clamp(value, 1, 1024); break;
        case "rounds": rounds = Math.Clamp(value, 1, 100); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

string folder = Directory.CreateTempSubdirectory("zenqua-load-").FullName;
string? schema = null;
string? postgresBase = Environment.GetEnvironmentVariable("ZENQUA_TEST_POSTGRES");
// Every request comes from 127.0.0.1, so the per-address limit is raised above the run's own traffic.
int permits = (players + downloads) * 2;
var serverArgs = new List<string>
{
    "--urls=http://127.0.0.1:0", $"--Zenqua:DataDir={folder}", $"--Zenqua:RateLimitPermits={permits}",
    $"--Zenqua:LeaderboardRateLimitPermits={permits}",
};
if (postgres)
{
    if (string.IsNullOrEmpty(postgresBase))
    {
        Console.Error.WriteLine("postgres: set ZENQUA_TEST_POSTGRES (eval \"$(bash .ci/postgres-up --durable)\")");
        return 2;
    }
    schema = "load_" + Guid.NewGuid().ToString("N");
    await using (var connection = new NpgsqlConnection(postgresBase))
    {
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        await create.ExecuteNonQueryAsync();
    }
    serverArgs.Add("--ConnectionStrings:Postgres=" +
        new NpgsqlConnectionStringBuilder(postgresBase) { SearchPath = schema }.ConnectionString);
}

using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(5));
WebApplication app = ServerApp.Build([.. serverArgs], builder => builder.Logging.ClearProviders());
await app.StartAsync();
WebApplicationBuilder bareBuilder = WebApplication.CreateSlimBuilder();
bareBuilder.Logging.ClearProviders();
bareBuilder.WebHost.UseUrls("http://127.0.0.1:0");
WebApplication bare = bareBuilder.Build();
byte[] okBody = "ok\n"u8.ToArray();
bare.MapGet("/bare", () => Results.Bytes(okBody, "text/plain"));
await bare.StartAsync();
string bareUrl = bare.Urls.Single() + "/bare";
try
{
    using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency })
    {
        BaseAddress = new Uri(app.Urls.Single()),
        Timeout = TimeSpan.FromSeconds(30),
    };
    Console.WriteLine($"store {args[0]}, {players} players, {downloads} downloads, {concurrency} at a time, " +
        $"{Environment.ProcessorCount} cores; client and server share this process, " +
        $"{(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} garbage collection");

    var random = new Random(12345);
    string[] reportUrls = new string[players];
    // Distinct ids, none of them below WarmUps (the warm-up's players).
    const int WarmUps = 2000;
    var ids = new HashSet<uint>();
    for (int i = 0; i < players; i++)
    {
        uint id;
        do
        {
            id = (uint)random.NextInt64(WarmUps, 1L << 32);
        }
        while (!ids.Add(id));
        var report = new StatsReport
        {
            Nonce = StatsReport.MakeNonce(random.Next(0, 65535), random.Next(0, 65535)),
            First = true,
            PlayerId = id,
            Completed = random.Next(0, 5000),
        };
        for (int k = 0; k < AchievementBits.Count; k++)
        {
            report.Achievements.Set(k, random.Next(4) == 0);
        }
        reportUrls[i] = $"{ServerApp.StatsPath}?x-stats={report.ToBase64()}&p={random.Next(16)}";
    }

    // Warm both paths up (JIT tiers, connections, the writer's statements) before anything is timed: WarmUps
    // requests each, 64 at a time, the reports from players of their own. The first download of the run then
    // builds the file from every player (its time shows in max); the rest are served from the built file.
    await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async worker =>
    {
        for (int i = worker; i < WarmUps; i += concurrency)
        {
            var warmUp = new StatsReport { Nonce = (uint)i, PlayerId = (uint)i, Completed = 1 };
            (await client.GetAsync($"{ServerApp.StatsPath}?x-stats={warmUp.ToBase64()}", deadline.Token)).EnsureSuccessStatusCode();
            (await client.GetAsync(bareUrl, deadline.Token)).EnsureSuccessStatusCode();
        }
    }));
    // Rounds, each the bare endpoint then the next slice of the reports, so that both see the same machine;
    // the figure is the median of the rounds' ratios.
    var throughputRatios = new List<double>();
    var sql = app.Services.GetService(typeof(Zenqua.Server.Storage.IStatsStore)) as Zenqua.Server.Storage.SqlStatsStore;
    TimeSpan busyBefore = sql?.WriterBusy ?? TimeSpan.Zero;
    double reportSeconds = 0;
    var p99Ratios = new List<double>();
    int slice = Math.Max(1, players / rounds);
    for (int round = 0, offset = 0; offset < players; round++, offset += slice)
    {
        int count = Math.Min(slice, players - offset);
        int first = offset;
        (double Rate, double P99) bareRound = await RunAsync("bare", count, _ => bareUrl, expectedLength: okBody.Length);
        (double Rate, double P99) reportRound = await RunAsync("reports", count, i => reportUrls[first + i], expectedLength: -1);
        reportSeconds += count / reportRound.Rate;
        throughputRatios.Add(reportRound.Rate / bareRound.Rate);
        p99Ratios.Add(reportRound.P99 / bareRound.P99);
    }
    if (sql is not null)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"reports were written in {sql.Groups} transactions, {(double)(players + WarmUps) / Math.Max(1, sql.Groups):0.0} a transaction; " +
            $"the writers were busy {(sql.WriterBusy - busyBefore).TotalSeconds:0.00} s of the reports' {reportSeconds:0.00} s"));
    }
    await RunAsync("downloads", downloads, _ => ServerApp.LeaderboardPath, expectedLength: LeaderboardFile.Size);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"reports against the bare endpoint, median of {throughputRatios.Count} rounds: throughput {Median(throughputRatios):0.00}x " +
        $"({string.Join(" ", throughputRatios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}), " +
        $"p99 {Median(p99Ratios):0.00}x ({string.Join(" ", p99Ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))})"));
    byte[] file = await client.GetByteArrayAsync(ServerApp.LeaderboardPath, deadline.Token);
    if (!LeaderboardReader.TryCreate(file, out LeaderboardReader reader) || reader.Users != players + WarmUps)
    {
        Console.Error.WriteLine("the leaderboard file does not count every player");
        return 1;
    }
    Console.WriteLine($"leaderboard: U = {reader.Users}, best score {reader.GetScore(0)}, R = {reader.Reference}");

    async Task<(double Rate, double P99)> RunAsync(string phase, int count, Func<int, string> url, int expectedLength)
    {
        double[] latencies = new double[count];
        var statuses = new Dictionary<HttpStatusCode, int>();
        int next = -1, wrongBodies = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                long start = Stopwatch.GetTimestamp();
                using HttpResponseMessage response = await client.GetAsync(url(i), deadline.Token);
                byte[] body = await response.Content.ReadAsByteArrayAsync(deadline.Token);
                latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                lock (statuses)
                {
                    statuses[response.StatusCode] = statuses.GetValueOrDefault(response.StatusCode) + 1;
                    if (expectedLength >= 0 && body.Length != expectedLength)
                    {
                        wrongBodies++;
                    }
                }
            }
        }));
        double seconds = clock.Elapsed.TotalSeconds;
        Array.Sort(latencies);
        string codes = string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => $"{(int)s.Key}: {s.Value}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{phase,-10} {count,7} requests in {seconds,6:0.00} s = {count / seconds,8:0} req/s   " +
            $"p50 {Percentile(latencies, 0.50),6:0.00} ms   p99 {Percentile(latencies, 0.99),6:0.00} ms   " +
            $"max {latencies[^1],7:0.00} ms   [{codes}]{(wrongBodies > 0 ? $" {wrongBodies} wrong bodies" : "")}"));
        return (count / seconds, Percentile(latencies, 0.99));
    }
}
finally
{
    await bare.StopAsync();
    await bare.DisposeAsync();
    await app.StopAsync();
    await app.DisposeAsync();
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    NpgsqlConnection.ClearAllPools();
    if (schema is not null)
    {
        await using var connection = new NpgsqlConnection(postgresBase);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }
    Directory.Delete(folder, recursive: true);
}
return 0;

static double Median(List<double> values)
{
    double[] sorted = [.. values.Order()];
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
}

// Nearest rank: the smallest sample with at least a share p of all samples at or below it. For 5
// samples and p = 0.50, ceil(2.5) - 1 = 2, the third value. The array must be sorted and not
// empty.
static double Percentile(double[] sorted, double p) =>
    sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
