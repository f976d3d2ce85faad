using Zenqua.Formats;

namespace Zenqua.Server.Storage;

/// <summary>Where players' reports are kept.</summary>
public interface IStatsStore
{
    /// <summary>Short name of the store for the start-up log line (no secrets).</summary>
    string Description { get; }

    /// <summary>Creates or updates the schema; safe to call on every start.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Takes a checked report: records its nonce and updates the player. Reports that arrive together are written
    /// in one transaction, and each completes only once that transaction is committed.
    /// </summary>
    Task<SubmitOutcome> SubmitAsync(StatsReport report, Platform platform, DateTimeOffset now,
        CancellationToken cancellationToken);

    /// <summary>What the leaderboard file is built from, read as one consistent snapshot.</summary>
    Task<LeaderboardData> ReadLeaderboardAsync(CancellationToken cancellationToken);

    /// <summary>Forgets the nonces of reports received before <paramref name="before"/>.</summary>
    Task<int> PruneSeenReportsAsync(DateTimeOffset before, CancellationToken cancellationToken);
}

/// <summary>What became of a report.</summary>
public enum SubmitOutcome
{
    /// <summary>The player was added or updated.</summary>
    Stored,
    /// <summary>The player was updated, their score raised only as far as the report limits allow.</summary>
    Capped,
    /// <summary>This very report (player and nonce) was taken before; nothing changed.</summary>
    Replayed,
    /// <summary>
    /// An older report: fewer completed levels than stored, and not the first report of a new save record after
    /// the stored score has been silent long enough. Nothing changed.
    /// </summary>
    Stale,
}

/// <summary>The store's figures for one leaderboard file.</summary>
/// <param name="Players">Number of players known.</param>
/// <param name="AchievementCounts">Players who completed each achievement (200 entries).</param>
/// <param name="Top">The best players, at most 257, in descending order of score; the 257th gives the reference score.</param>
public sealed record LeaderboardData(long Players, long[] AchievementCounts, IReadOnlyList<LeaderboardRow> Top);
