using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using IPNetwork = System.Net.IPNetwork;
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

    /// <summary>Kind of the failure log's lines about reports.</summary>
    public const string ReportFailureKind = "store refused a report";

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

        if (string.IsNullOrEmpty(builder.Configuration["urls"]) &&
            !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }
        ServerOptions settings = builder.Configuration.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new();
        string? postgres = builder.Configuration.GetConnectionString(ServerOptions.PostgresConnectionName);
        string? sqlitePath = string.IsNullOrWhiteSpace(postgres)
            ? DataFolder.Prepare(DataFolder.Resolve(settings.DataDir)) : null;
        IReadOnlyList<IPNetwork> proxies = ParseProxies(settings.TrustedProxies);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // A report's request line is under 100 characters; a long one is answered 414 and never parsed.
            kestrel.Limits.MaxRequestLineSize = 2048;
            kestrel.Limits.MaxRequestHeadersTotalSize = 8 * 1024;
            kestrel.Limits.MaxRequestBodySize = 1024;
            // The game sends one request an hour: a connection has no reason to stay open long.
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(Math.Max(1, settings.RequestHeadersTimeoutSeconds));
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(Math.Max(1, settings.KeepAliveSeconds));
            kestrel.AddServerHeader = false;
            kestrel.ConfigureEndpointDefaults(listen =>
                listen.Use(next => kestrel.ApplicationServices.GetRequiredService<ConnectionGate>().Middleware(next)));
        });

        builder.Services.Configure<ServerOptions>(builder.Configuration.GetSection(ServerOptions.Section));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(services => new FailureLog(services.GetRequiredService<ILogger<FailureLog>>(),
            services.GetRequiredService<TimeProvider>(), TimeSpan.FromSeconds(Math.Max(1, settings.FailureLogSeconds))));
        builder.Services.AddSingleton(services => new ConnectionGate(
            settings.MaxConnections > 0 ? settings.MaxConnections : ConnectionGate.DefaultCapacity(),
            settings.MaxConnectionsPerAddress, proxies, services.GetRequiredService<FailureLog>()));
        builder.Services.AddSingleton<IStatsStore>(_ => sqlitePath is not null
            ? new SqliteStatsStore(sqlitePath, settings.Limits())
            : new PostgresStatsStore(postgres!, settings.Limits()));
        builder.Services.AddSingleton<LeaderboardCache>();
        builder.Services.AddHostedService<StoreStartup>();
        builder.Services.AddHostedService<SeenReportsPruner>();

        if (proxies.Count > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
            {
                forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                // Only the address the nearest proxy saw: the entries before it are whatever the client wrote.
                forwarded.ForwardLimit = 1;
                forwarded.KnownProxies.Clear();
                forwarded.KnownIPNetworks.Clear();
                foreach (IPNetwork network in proxies)
                {
                    forwarded.KnownIPNetworks.Add(network);
                }
            });
        }

        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, (bool, IPAddress)>(context =>
            {
                ServerOptions current = context.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;
                // The leaderboard file comes from memory: its downloads have a bucket of their own, so a player
                // whose reports are refused still sees the board.
                bool download = context.Request.Path.Equals(LeaderboardPath, StringComparison.Ordinal);
                int permits = download ? current.LeaderboardRateLimitPermits : current.RateLimitPermits;
                return RateLimitPartition.GetFixedWindowLimiter((download, ClientKey(context.Connection.RemoteIpAddress)),
                    _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = Math.Max(1, permits),
                        Window = TimeSpan.FromSeconds(Math.Max(1, current.RateLimitWindowSeconds)),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    });
            });
            limiter.OnRejected = (rejected, _) =>
            {
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retryAfter))
                {
                    rejected.HttpContext.Response.Headers.RetryAfter =
                        ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                }
                return ValueTask.CompletedTask;
            };
        });

        configure?.Invoke(builder);

        WebApplication app = builder.Build();
        app.Use(ConnectionGate.MarkBusy);
        // Methods are case-sensitive: a lower-case "get" is not GET (routing alone would take it as one).
        app.Use(async (context, next) =>
        {
            if (context.Request.Method is "GET" or "HEAD")
            {
                await next(context);
            }
            else
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            }
        });
        if (proxies.Count > 0)
        {
            app.UseForwardedHeaders();
        }
        app.UseRateLimiter();
        app.MapGet(StatsPath, ReceiveReportAsync);
        app.MapMethods(LeaderboardPath, [HttpMethods.Get, HttpMethods.Head], ServeLeaderboardAsync);
        return app;
    }

    /// <summary>
    /// Runs the server until it is stopped. --help prints the settings; a start-up failure (a bad setting, a
    /// data folder that is not ours, a port in use, an unreachable database) is one line and exit code 1.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            Console.Out.Write(ServerHelp.Text());
            return 0;
        }
        WebApplication app;
        try
        {
            // The host would log a failed start with its stack trace; Main says it in one line instead.
            app = Build(args, builder => builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical));
        }
        catch (Exception e) when (e is StartupException or FormatException or InvalidOperationException)
        {
            await Console.Error.WriteLineAsync("Zenqua.Server: " + OneLine(e));
            return 1;
        }
        await using (app)
        {
            try
            {
                await app.StartAsync();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                await Console.Error.WriteLineAsync("Zenqua.Server: could not start: " + OneLine(e));
                return 1;
            }
            await app.WaitForShutdownAsync();
        }
        return 0;
    }

    static string OneLine(Exception e) => e.Message.ReplaceLineEndings(" ");

    /// <summary>The TrustedProxies setting as networks (a single address is a network of one).</summary>
    public static IReadOnlyList<IPNetwork> ParseProxies(string? setting)
    {
        var networks = new List<IPNetwork>();
        foreach (string item in (setting ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (IPNetwork.TryParse(item, out IPNetwork network))
            {
                networks.Add(network);
            }
            else if (IPAddress.TryParse(item, out IPAddress? address))
            {
                networks.Add(new IPNetwork(address, address.AddressFamily == AddressFamily.InterNetwork ? 32 : 128));
            }
            else
            {
                throw new StartupException(
                    $"{ServerOptions.Section}:{nameof(ServerOptions.TrustedProxies)}: \"{item}\" is not an address or a network");
            }
        }
        return networks;
    }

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

    static async Task<IResult> ReceiveReportAsync(HttpContext context, IStatsStore store,
        TimeProvider time, IOptions<ServerOptions> options, FailureLog failures)
    {
        context.Response.Headers.CacheControl = "no-store";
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
            outcome = await store.SubmitAsync(report, platform, time.GetUtcNow(), context.RequestAborted);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            failures.Failed(ReportFailureKind, e.Message);
            return Results.Text("store unavailable\n", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        failures.Succeeded(ReportFailureKind);
        return outcome switch
        {
            SubmitOutcome.Stored => Results.Text("ok\n"),
            SubmitOutcome.Capped => Results.Text("ok, score capped\n"),
            SubmitOutcome.Replayed => Results.Text("replayed report\n", statusCode: StatusCodes.Status409Conflict),
            _ => Results.Text("stale report\n", statusCode: StatusCodes.Status409Conflict),
        };
    }

    static async Task<IResult> ServeLeaderboardAsync(HttpContext context, LeaderboardCache cache,
        IOptions<ServerOptions> options)
    {
        LeaderboardCache.Snapshot snapshot;
        try
        {
            snapshot = await cache.GetAsync(context.RequestAborted);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // No file was ever built; the failure is in the log already.
            return Results.Text("store unavailable\n", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        context.Response.Headers.CacheControl =
            "public, max-age=" + options.Value.LeaderboardRebuildSeconds.ToString(CultureInfo.InvariantCulture);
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
