/*
 * Wires up and runs an HTTP server with two routes, one taking in reports and one serving the
 * leaderboard file. Build sets the listening address, Kestrel limits, services and rate limiter,
 * lets the caller adjust them, then adds the middleware and routes. Each request first passes the
 * limiter, keyed by ClientKey. A report is then parsed, validated and submitted to the store,
 * while a leaderboard request goes through LeaderboardCache, which reads that same singleton
 * store. Both handlers turn a database failure into a 503.
 */
using System.Data.Common;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;
using Zenqua.Formats;
using Zenqua.Server.Storage;

namespace Zenqua.Server;

/// <summary>Builds the server: the report endpoint, the leaderboard file, the store and the limits.</summary>
public static class ServerApp
{
    /// <summary>Path of the report endpoint; the report is its query key x-stats.</summary>
    public const string StatsPath = "/index.html";

    /// <summary>Path of the leaderboard file.</summary>
    public const string LeaderboardPath = "/s/Zenqua.dat";

    /// <summary>Where the server listens when no address is configured: this machine only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// The server, ready to start. <paramref name="configure"/> lets tests and the load tool replace services
    /// (the clock) before it is built.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // appsettings.json beside the program, wherever it is started from.
            ContentRootPath = AppContext.BaseDirectory,
        });

        // UseUrls writes the same "urls" setting, so calling it unconditionally would override an
        // address given by command line or environment. Endpoints in the Kestrel section count as
        // configured too.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) &&
            !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // A report's request line is under 100 characters; a long one is answered 414 and never parsed.
            kestrel.Limits.MaxRequestLineSize = 2048;
            kestrel.Limits.MaxRequestHeadersTotalSize = 8 * 1024;
            // Both routes take their input from the request line, so no body of any size is
            // needed.
            kestrel.Limits.MaxRequestBodySize = 1024;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.AddServerHeader = false;
        });

        builder.Services.Configure<ServerOptions>(builder.Configuration.GetSection(ServerOptions.Section));
        builder.Services.AddSingleton(TimeProvider.System);
        // The factory runs when the store is first resolved, after the caller's configure step, so
        // settings added there still decide the database. A blank connection string counts as none
        // and selects SQLite.
        builder.Services.AddSingleton<IStatsStore>(services =>
        {
            string? postgres = builder.Configuration.GetConnectionString(ServerOptions.PostgresConnectionName);
            return string.IsNullOrWhiteSpace(postgres)
                ? new SqliteStatsStore(services.GetRequiredService<IOptions<ServerOptions>>().Value.SqlitePath())
                : new PostgresStatsStore(postgres);
        });
        builder.Services.AddSingleton<LeaderboardCache>();
        // Hosted services start in registration order by default, so StoreStartup's start
        // completes before the pruner's first pass uses the store.
        builder.Services.AddHostedService<StoreStartup>();
        builder.Services.AddHostedService<SeenReportsPruner>();

        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // A global limiter covers both routes with one budget per client. With 60 permits and
            // a 60-second window, the 61st request in a window is refused at once, because nothing
            // is queued. The lower bounds of 1 matter because the limiter's constructor throws on
            // a zero or negative limit or window, which would fail requests.
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
            {
                ServerOptions settings = context.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;
                return RateLimitPartition.GetFixedWindowLimiter(ClientKey(context.Connection.RemoteIpAddress),
                    _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = Math.Max(1, settings.RateLimitPermits),
                        Window = TimeSpan.FromSeconds(Math.Max(1, settings.RateLimitWindowSeconds)),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    });
            });
            limiter.OnRejected = (rejected, _) =>
            {
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retryAfter))
                {
                    // Retry-After carries whole seconds, so the wait is rounded up: 2.3 s becomes
                    // 3. Truncating would invite a retry before the window has ended, and 0.4 s
                    // would become 0.
                    rejected.HttpContext.Response.Headers.RetryAfter =
                        ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                }
                return ValueTask.CompletedTask;
            };
        });

        // Runs after the default registrations because the last registration of a service is the
        // one resolved; called earlier, a replacement clock would lose to TimeProvider.System.
        configure?.Invoke(builder);

        WebApplication app = builder.Build();
        app.UseRateLimiter();
        app.MapGet(StatsPath, ReceiveReportAsync);
        app.MapMethods(LeaderboardPath, [HttpMethods.Get, HttpMethods.Head], ServeLeaderboardAsync);
        return app;
    }

    /// <summary>Runs the server until it is stopped.</summary>
    public static Task Main(string[] args) => Build(args).RunAsync();

    /// <summary>
    /// The rate limit's partition of a client: its IPv4 address, or the /64 network of an IPv6 address, since one
    /// IPv6 host can pick any address of its /64.
    /// </summary>
    public static IPAddress ClientKey(IPAddress? remote)
    {
        // Connections without a remote address share a single partition.
        if (remote is null)
        {
            return IPAddress.None;
        }
        // Must come before the /64 cut: the first eight bytes of a mapped address are all zero, so
        // cutting it would put every such IPv4 client in one partition.
        if (remote.IsIPv4MappedToIPv6)
        {
            return remote.MapToIPv4();
        }
        if (remote.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return remote;
        }
        Span<byte> bytes = stackalloc byte[16];
        remote.TryWriteBytes(bytes, out _);
        // Keeps the first 8 of 16 bytes. Addresses that differ only in the last 8 then give equal
        // keys and draw on one budget.
        bytes[8..].Clear();
        return new IPAddress(bytes);
    }

    /// <summary>
    /// Checks run from cheap to costly, and each refusal returns before the store is touched. Input
    /// faults answer 400 or 414, a database failure 503, and a replayed or stale report 409.
    /// </summary>
    static async Task<IResult> ReceiveReportAsync(HttpContext context, IStatsStore store,
        TimeProvider time, IOptions<ServerOptions> options, ILoggerFactory loggers)
    {
        // Set before any return so that it covers refusals too; a GET answered from some cache
        // would never reach the store.
        context.Response.Headers.CacheControl = "no-store";
        // The raw value keeps its leading "?", which counts towards the length limit and is
        // skipped by ReportQuery.
        string query = context.Request.QueryString.Value ?? "";
        if (query.Length > options.Value.MaxQueryLength)
        {
            return Results.Text("query too long\n", statusCode: StatusCodes.Status414RequestUriTooLong);
        }
        if (!ReportQuery.TryParse(query, out string? stats, out string? platformText))
        {
            return Results.Text("malformed query\n", statusCode: StatusCodes.Status400BadRequest);
        }
        if (stats is null)
        {
            return Results.Text("missing x-stats\n", statusCode: StatusCodes.Status400BadRequest);
        }
        Platform platform = Platform.Fallback;
        if (platformText is not null)
        {
            // Two digits at most, so parsing cannot overflow. "7" and "07" both give 7; "16", "+7"
            // and an empty value are refused, and only a missing key leaves the platform at
            // Fallback.
            if (platformText.Length is < 1 or > 2 || !platformText.All(char.IsAsciiDigit) ||
                !uint.TryParse(platformText, NumberStyles.None, CultureInfo.InvariantCulture, out uint code) ||
                code >= Platforms.Count)
            {
                return Results.Text("platform out of range\n", statusCode: StatusCodes.Status400BadRequest);
            }
            platform = (Platform)code;
        }
        ReportError error = StatsReport.TryReadBase64(stats, out StatsReport report);
        if (error != ReportError.None)
        {
            return Results.Text("bad report: " + Describe(error) + "\n", statusCode: StatusCodes.Status400BadRequest);
        }
        SubmitOutcome outcome;
        try
        {
            // The server's clock supplies the time, as the report carries none. Cancellation from
            // a client that hangs up is not a DbException and passes through the catch below.
            outcome = await store.SubmitAsync(report, platform, time.GetUtcNow(), context.RequestAborted);
        }
        catch (DbException e)
        {
            loggers.CreateLogger(typeof(ServerApp)).LogError("store refused a report: {Message}", e.Message);
            return Results.Text("store unavailable\n", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        // The last arm takes every outcome other than Stored and Replayed, so a new SubmitOutcome
        // value would be reported as stale until it gets its own arm.
        return outcome switch
        {
            SubmitOutcome.Stored => Results.Text("ok\n"),
            SubmitOutcome.Replayed => Results.Text("replayed report\n", statusCode: StatusCodes.Status409Conflict),
            _ => Results.Text("stale report\n", statusCode: StatusCodes.Status409Conflict),
        };
    }

    static async Task<IResult> ServeLeaderboardAsync(HttpContext context, LeaderboardCache cache,
        IOptions<ServerOptions> options, ILoggerFactory loggers)
    {
        LeaderboardCache.Snapshot snapshot;
        try
        {
            // May rebuild the file from the store first, which is where a DbException can arise.
            snapshot = await cache.GetAsync(context.RequestAborted);
        }
        catch (DbException e)
        {
            loggers.CreateLogger(typeof(ServerApp)).LogError("store refused the leaderboard: {Message}", e.Message);
            return Results.Text("store unavailable\n", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        // Set only after the snapshot is obtained, so the 503 above is not marked cacheable. A
        // copy can outlive one interval: with 300 seconds, a file fetched 299 seconds after its
        // build may be reused until it is almost 600 seconds old.
        context.Response.Headers.CacheControl =
            "public, max-age=" + options.Value.LeaderboardRebuildSeconds.ToString(CultureInfo.InvariantCulture);
        // Passing both validators lets the file result answer a matching conditional request with
        // 304 and no body. EntityTagHeaderValue requires the quotes that the snapshot's tag
        // already includes.
        return Results.File(snapshot.File, "application/octet-stream", lastModified: snapshot.LastModified,
            entityTag: new EntityTagHeaderValue(snapshot.ETag));
    }

    /// <summary>
    /// The result completes the "bad report: " line sent to the client. The final arm keeps a value
    /// without its own text from throwing.
    /// </summary>
    static string Describe(ReportError error) => error switch
    {
        ReportError.WrongLength => "wrong length",
        ReportError.NotBase64 => "not base64",
        ReportError.CheckMismatch => "check value mismatch",
        ReportError.NonceOutOfRange => "nonce out of range",
        ReportError.FlagsOutOfRange => "flags out of range",
        ReportError.CompletedOutOfRange => "completed levels out of range",
        _ => "unreadable",
    };
}
