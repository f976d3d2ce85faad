/*
 * Builds the server's command-line help as one string from a table of settings. The table is
 * filled once, when the class is first initialised, and is only read after that. Defaults come
 * from a fresh ServerOptions, so the help shows the built-in values and not those in force on a
 * running server. Text walks the table in order, and each entry derives its environment variable
 * from its key.
 */
using System.Globalization;
using System.Text;

namespace Zenqua.Server;

/// <summary>The text of --help: every setting with its default and its environment variable.</summary>
public static class ServerHelp
{
    /// <summary>One setting: its configuration key, its default as text and what it does.</summary>
    public sealed record Setting(string Key, string Default, string Meaning)
    {
        /// <summary>The environment variable that sets it ("__" for each ":").</summary>
        public string Variable => Key == "Urls" ? "ASPNETCORE_URLS"
            : Key.Replace(":", "__", StringComparison.Ordinal).ToUpperInvariant();
    }

    /// <summary>Every setting the server reads.</summary>
    public static IReadOnlyList<Setting> Settings { get; } = Build();

    /// <summary>
    /// The order here is the order printed. An option added to ServerOptions does not appear by
    /// itself: it needs its own entry, with its meaning written by hand.
    /// </summary>
    static Setting[] Build()
    {
        // Nothing is bound to this instance, so its properties still hold their initial values; a
        // default changed in ServerOptions reaches the help through it.
        var d = new ServerOptions();
        // Invariant culture keeps the digits and sign the same whatever the machine's locale.
        string S(int value) => value.ToString(CultureInfo.InvariantCulture);
        // Puts the section before a property name: MaxQueryLength gives Zenqua:MaxQueryLength,
        // whose variable is then ZENQUA__MAXQUERYLENGTH. With nameof at the callers, a renamed
        // property changes its key here too.
        string Z(string key) => ServerOptions.Section + ":" + key;
        return
        [
            new("Urls", ServerApp.DefaultUrl, "where to listen (put a TLS-terminating proxy in front for HTTPS)"),
            new("ConnectionStrings:" + ServerOptions.PostgresConnectionName, "", "a PostgreSQL connection string; when set, PostgreSQL replaces SQLite"),
            new(Z(nameof(d.DataDir)), "", "folder of the SQLite file (empty: ~/.local/share/Zenqua.Server)"),
            new(Z(nameof(d.LeaderboardRebuildSeconds)), S(d.LeaderboardRebuildSeconds), "age in seconds at which the leaderboard file is rebuilt"),
            new(Z(nameof(d.RateLimitPermits)), S(d.RateLimitPermits), "reports per client address (IPv6: per /64) and window"),
            new(Z(nameof(d.LeaderboardRateLimitPermits)), S(d.LeaderboardRateLimitPermits), "leaderboard downloads per client address and window, counted apart"),
            new(Z(nameof(d.RateLimitWindowSeconds)), S(d.RateLimitWindowSeconds), "length of the rate limits' window in seconds"),
            new(Z(nameof(d.MaxQueryLength)), S(d.MaxQueryLength), "longest query string taken"),
            new(Z(nameof(d.ReplayWindowDays)), S(d.ReplayWindowDays), "days report nonces are kept to refuse replays"),
            new(Z(nameof(d.MaxConnections)), S(d.MaxConnections), "open connections at most (0: the file limit less 256, 64 to 4096)"),
            new(Z(nameof(d.MaxConnectionsPerAddress)), S(d.MaxConnectionsPerAddress), "open connections at most from one address (IPv6: /64), trusted proxies apart"),
            new(Z(nameof(d.KeepAliveSeconds)), S(d.KeepAliveSeconds), "seconds an idle connection is kept between requests"),
            new(Z(nameof(d.RequestHeadersTimeoutSeconds)), S(d.RequestHeadersTimeoutSeconds), "seconds a connection has to send its request headers"),
            new(Z(nameof(d.TrustedProxies)), d.TrustedProxies, "proxies (addresses or networks, comma-separated) whose X-Forwarded-For names the client"),
            new(Z(nameof(d.RaiseLevelsPerHour)), S(d.RaiseLevelsPerHour), "levels a score may rise per hour since the player's last accepted report"),
            new(Z(nameof(d.RaiseAllowance)), S(d.RaiseAllowance), "levels a score may rise at once on top of that (a new player's most)"),
            new(Z(nameof(d.LowerAfterSilentDays)), S(d.LowerAfterSilentDays), "days without a report before a new save record may lower a score"),
            new(Z(nameof(d.FailureLogSeconds)), S(d.FailureLogSeconds), "seconds between the counts of a repeating failure in the log"),
        ];
    }

    /// <summary>The whole help text, ending with a newline.</summary>
    public static string Text()
    {
        var text = new StringBuilder();
        // Line ends are written as \n and not with AppendLine, so the text is the same on every
        // platform.
        text.Append("Zenqua.Server: takes the game's statistics reports and serves the leaderboard file.\n\n");
        text.Append("usage: Zenqua.Server [--Key=value ...]    (also appsettings.json beside the program, or the environment)\n\n");
        text.Append("settings (key, default, environment variable):\n");
        foreach (Setting setting in Settings)
        {
            // Two lines for each setting, such as "--Zenqua:KeepAliveSeconds=5" and below it
            // "ZENQUA__KEEPALIVESECONDS; " with the meaning. An empty default leaves nothing after
            // the equals sign.
            text.Append(CultureInfo.InvariantCulture,
                $"  --{setting.Key}={setting.Default}\n      {setting.Variable}; {setting.Meaning}\n");
        }
        return text.ToString();
    }
}
