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

    /// <summary>Requests one address (an IPv6 /64) may make per window, all addresses alike.</summary>
    public int RateLimitPermits { get; set; } = 120;

    /// <summary>Length of the rate limit's window in seconds.</summary>
    public int RateLimitWindowSeconds { get; set; } = 60;

    /// <summary>Longest query string taken; a report's is 65 characters with its platform.</summary>
    public int MaxQueryLength { get; set; } = 256;

    /// <summary>Days a report's nonce is remembered, to refuse the same report sent again.</summary>
    public int ReplayWindowDays { get; set; } = 30;

    /// <summary>The SQLite file: DataDir, or the per-user data folder, + zenqua-server.db.</summary>
    public string SqlitePath()
    {
        string folder = DataDir;
        if (string.IsNullOrWhiteSpace(folder))
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(root))
            {
                root = Path.Combine(Path.GetTempPath(), "zenqua-" + Environment.UserName);
            }
            folder = Path.Combine(root, "Zenqua.Server");
        }
        return Path.Combine(folder, "zenqua-server.db");
    }
}
