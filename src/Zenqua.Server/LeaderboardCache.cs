using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Zenqua.Formats;
using Zenqua.Server.Storage;

namespace Zenqua.Server;

/// <summary>
/// The leaderboard file as last built from the store. It is rebuilt on demand when older than the rebuild
/// interval, by one request at a time while the others keep getting the previous file. While the store is down
/// the last good file is served as it was (same tag and date), and a rebuild is tried again every few seconds.
/// </summary>
public sealed class LeaderboardCache(IStatsStore store, TimeProvider time, IOptions<ServerOptions> options,
    ILogger<LeaderboardCache> logger, FailureLog failures)
{
    /// <summary>Kind of the failure log's lines about rebuilding.</summary>
    public const string FailureKind = "store refused the leaderboard";

    /// <summary>Longest wait before a failed rebuild is tried again.</summary>
    public static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(5);

    readonly SemaphoreSlim rebuilding = new(1, 1);
    volatile Snapshot? current;
    long retryAtTicks;
    bool stale;

    /// <summary>One built file with its validators.</summary>
    /// <param name="File">The 2466 bytes.</param>
    /// <param name="ETag">Quoted tag derived from the content, so equal files keep their tag across rebuilds.</param>
    /// <param name="LastModified">When the content last changed (whole seconds).</param>
    /// <param name="BuiltAt">When it was last built or found unchanged.</param>
    public sealed record Snapshot(byte[] File, string ETag, DateTimeOffset LastModified, DateTimeOffset BuiltAt);

    /// <summary>Number of times the file was built from the store.</summary>
    public int Builds { get; private set; }

    /// <summary>True while the file served is older than it should be because the store could not be read.</summary>
    public bool Stale => Volatile.Read(ref stale);

    /// <summary>The current file, rebuilt first if it is due; without any file yet, the store's error.</summary>
    public async ValueTask<Snapshot> GetAsync(CancellationToken cancellationToken)
    {
        Snapshot? snapshot = current;
        if (snapshot is not null && !IsDue(snapshot))
        {
            return snapshot;
        }
        if (snapshot is not null)
        {
            // Someone is already rebuilding: the previous file is good enough for this request.
            if (!rebuilding.Wait(0, CancellationToken.None))
            {
                return snapshot;
            }
        }
        else
        {
            await rebuilding.WaitAsync(cancellationToken);
        }
        try
        {
            snapshot = current;
            if (snapshot is not null && !IsDue(snapshot))
            {
                return snapshot;
            }
            LeaderboardData data;
            try
            {
                data = await store.ReadLeaderboardAsync(cancellationToken);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                failures.Failed(FailureKind, e.Message);
                if (snapshot is null)
                {
                    throw;
                }
                TimeSpan rebuild = TimeSpan.FromSeconds(options.Value.LeaderboardRebuildSeconds);
                Interlocked.Exchange(ref retryAtTicks,
                    (time.GetUtcNow() + (rebuild < RetryAfterFailure ? rebuild : RetryAfterFailure)).UtcTicks);
                if (!stale)
                {
                    Volatile.Write(ref stale, true);
                    logger.LogWarning("leaderboard: serving the file built at {BuiltAt:u} (stale) until the store answers",
                        snapshot.BuiltAt);
                }
                return snapshot;
            }
            failures.Succeeded(FailureKind);
            if (stale)
            {
                Volatile.Write(ref stale, false);
                logger.LogInformation("leaderboard: fresh again");
            }
            byte[] file = Build(data);
            DateTimeOffset now = time.GetUtcNow();
            Builds++;
            snapshot = snapshot is not null && snapshot.File.AsSpan().SequenceEqual(file)
                ? snapshot with { BuiltAt = now }
                : new Snapshot(file, TagOf(file), TruncateToSeconds(now), now);
            current = snapshot;
            return snapshot;
        }
        finally
        {
            rebuilding.Release();
        }
    }

    /// <summary>
    /// The file for the store's figures. The 16-bit counts cannot hold more than 65535 players, so with more
    /// players P is 65535 and each count is scaled to keep its share, which is all the game reads from them.
    /// </summary>
    public static byte[] Build(LeaderboardData data)
    {
        long users = Math.Max(0, data.Players);
        ushort players = (ushort)Math.Min(users, ushort.MaxValue);
        Span<ushort> counts = stackalloc ushort[AchievementBits.Count];
        for (int k = 0; k < counts.Length; k++)
        {
            long count = Math.Clamp(data.AchievementCounts[k], 0, users);
            counts[k] = users <= ushort.MaxValue ? (ushort)count : (ushort)(count * ushort.MaxValue / users);
        }
        int shown = Math.Min(data.Top.Count, LeaderboardFile.RowCount);
        var rows = new LeaderboardRow[shown];
        for (int i = 0; i < shown; i++)
        {
            rows[i] = data.Top[i];
        }
        // R: the score just below the table, where the game's estimate puts rank 256; with no one below the
        // table, the last row's score.
        int reference = data.Top.Count > LeaderboardFile.RowCount ? data.Top[LeaderboardFile.RowCount].Score
            : shown > 0 ? rows[shown - 1].Score : 0;
        return LeaderboardFile.Build(players, counts, rows, reference, (int)Math.Min(users, int.MaxValue));
    }

    bool IsDue(Snapshot snapshot)
    {
        DateTimeOffset now = time.GetUtcNow();
        return now - snapshot.BuiltAt >= TimeSpan.FromSeconds(options.Value.LeaderboardRebuildSeconds) &&
            (!Volatile.Read(ref stale) || now.UtcTicks >= Interlocked.Read(ref retryAtTicks));
    }

    static string TagOf(byte[] file) =>
        "\"" + Convert.ToHexStringLower(SHA256.HashData(file).AsSpan(0, 12)) + "\"";

    static DateTimeOffset TruncateToSeconds(DateTimeOffset t) =>
        new(t.Ticks - (t.Ticks % TimeSpan.TicksPerSecond), t.Offset);
}
