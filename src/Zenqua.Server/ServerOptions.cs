namespace Zenqua.Server;

/// <summary>The server's settings, section "Zenqua" (environment: ZENQUA__KEY, or --Zenqua:Key=value).</summary>
public sealed class ServerOptions
{
    /// <summary>Configuration section.</summary>
    public const string Section = "Zenqua";

    /// <summary>Name of the connection string (ConnectionStrings:Postgres) that selects PostgreSQL.</summary>
    public const string PostgresConnectionName = "Postgres";

    /// <summary>Folder of the SQLite file; empty means the per-user data folder.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>Seconds a built leaderboard file is served before it is rebuilt from the store.</summary>
    public int LeaderboardRebuildSeconds { get; set; } = 60;

    /// <summary>Reports (and other requests) one address (an IPv6 /64) may make per window.</summary>
    public int RateLimitPermits { get; set; } = 120;

    /// <summary>Leaderboard downloads one address may make per window, counted apart from its reports.</summary>
    public int LeaderboardRateLimitPermits { get; set; } = 600;

    /// <summary>Length of the rate limit's window in seconds.</summary>
    public int RateLimitWindowSeconds { get; set; } = 60;

    /// <summary>Longest query string taken; a report's is 65 characters with its platform.</summary>
    public int MaxQueryLength { get; set; } = 256;

    /// <summary>Days a report's nonce is remembered, to refuse the same report sent again.</summary>
    public int ReplayWindowDays { get; set; } = 30;

    /// <summary>Open connections at most; 0 derives the cap from the process's file limit.</summary>
    public int MaxConnections { get; set; }

    /// <summary>Open connections at most from one address (an IPv6 /64), trusted proxies apart; 0: no such cap.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>Seconds an idle kept-alive connection stays open between requests.</summary>
    public int KeepAliveSeconds { get; set; } = 5;

    /// <summary>Seconds a connection has to send a request's headers.</summary>
    public int RequestHeadersTimeoutSeconds { get; set; } = 5;

    /// <summary>
    /// Proxies whose X-Forwarded-For names the client: addresses or networks (10.0.0.0/8), separated by commas.
    /// Empty: the header is ignored and the connection's address is the client.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>Levels a player's score may rise per hour since their last accepted report.</summary>
    public int RaiseLevelsPerHour { get; set; } = ReportLimits.DefaultLevelsPerHour;

    /// <summary>Levels a score may rise at once on top of the hourly rate; also the most a new player starts with.</summary>
    public int RaiseAllowance { get; set; } = ReportLimits.DefaultAllowance;

    /// <summary>Days a stored score must have been silent before a new save record's first report may lower it.</summary>
    public int LowerAfterSilentDays { get; set; } = ReportLimits.DefaultLowerAfterSilentDays;

    /// <summary>Seconds between the counts of a failure that keeps repeating (it is logged in full once).</summary>
    public int FailureLogSeconds { get; set; } = 60;

    /// <summary>The rules on how far one report may move a stored score.</summary>
    public ReportLimits Limits() => new(RaiseLevelsPerHour, RaiseAllowance, TimeSpan.FromDays(LowerAfterSilentDays));
}
