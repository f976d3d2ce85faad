using System.Data;
using System.Data.Common;
using System.Numerics;
using System.Reflection;
using System.Threading.Channels;
using Zenqua.Formats;

namespace Zenqua.Server.Storage;

/// <summary>
/// What SQLite and PostgreSQL share: the migrations, the leaderboard's reads and the pruning take the same
/// statements, and the reports go through the same queues and writer threads, committed in groups. Each subclass
/// opens connections and transactions the way its database wants and writes a group its own way. Every value
/// travels as a parameter.
/// </summary>
public abstract class SqlStatsStore : IStatsStore
{
    /// <summary>Rows read for the table: 256 shown plus the one below, whose score is the reference.</summary>
    public const int TopRows = LeaderboardFile.RowCount + 1;

    /// <summary>Most reports written in one transaction.</summary>
    public const int MaxGroup = 256;

    readonly Lock writerStart = new();
    Channel<PendingReport>[]? queues;

    /// <summary>A store that applies <paramref name="limits"/> to every report (the defaults when null).</summary>
    protected SqlStatsStore(ReportLimits? limits) => Limits = limits ?? ReportLimits.Default;

    /// <summary>How far one report may move a stored score.</summary>
    public ReportLimits Limits { get; }

    /// <summary>Number of transactions that wrote reports.</summary>
    public long Groups => Interlocked.Read(ref groups);

    long groups;

    /// <summary>Time the writers spent writing groups, from taking a group to its commit, added over the writers.</summary>
    public TimeSpan WriterBusy => System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref writerBusy));

    long writerBusy;

    /// <summary>Folder of this database's migration files among the embedded resources.</summary>
    protected abstract string MigrationFolder { get; }

    /// <inheritdoc/>
    public abstract string Description { get; }

    /// <summary>An open connection, ready for statements.</summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Held around every writing transaction; SQLite has one writer at a time, and queueing them here is
    /// cheaper than letting them collide in the database. Null when the database sorts writers out itself.
    /// </summary>
    protected virtual ValueTask<IDisposable?> LockWritesAsync(CancellationToken cancellationToken) =>
        ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Called by the writer after each committed group, before the reports are answered.</summary>
    protected virtual void AfterGroupCommitted()
    {
    }

    /// <summary>A transaction in which the leaderboard's three queries see one snapshot.</summary>
    protected abstract ValueTask<DbTransaction> BeginSnapshotAsync(DbConnection connection,
        CancellationToken cancellationToken);

    /// <summary>Statement that keeps two servers from migrating the same database at once, or null.</summary>
    protected virtual string? MigrationLockSql => null;

    /// <inheritdoc/>
    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        using IDisposable? writeLock = await LockWritesAsync(cancellationToken);
        // Disposal runs in reverse order of declaration, so the transaction and connection are
        // closed before the write lock passes to the next writer.
        await using DbConnection connection = await OpenAsync(cancellationToken);
        await using DbTransaction transaction = await connection.BeginTransactionAsync(cancellationToken);
        // The lock must be taken inside the transaction and before the version is read. A second
        // server waits here until the first one commits, then sees its versions as applied.
        if (MigrationLockSql is { } lockSql)
        {
            await ExecuteAsync(connection, transaction, lockSql, cancellationToken);
        }
        // On an empty database the version query below would fail without this table.
        await ExecuteAsync(connection, transaction,
            "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER NOT NULL PRIMARY KEY, applied BIGINT NOT NULL)",
            cancellationToken);
        long applied;
        // MAX over an empty table is null, which COALESCE turns into 0, so usable migration
        // numbers start at 1. Convert is used because the two databases return integers of
        // different widths.
        await using (DbCommand command = Command(connection, transaction,
            "SELECT COALESCE(MAX(version), 0) FROM schema_migrations"))
        {
            applied = Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken),
                System.Globalization.CultureInfo.InvariantCulture);
        }
        foreach ((int version, string sql) in LoadMigrations(MigrationFolder))
        {
            // Only the highest applied number counts. Once 3 is applied, a file numbered 2 that is
            // added later is skipped, so a new migration needs a number above all earlier ones.
            if (version <= applied)
            {
                continue;
            }
            await ExecuteAsync(connection, transaction, sql, cancellationToken);
            // The version is recorded in the same transaction as its script, so neither can be
            // kept without the other.
            await using DbCommand record = Command(connection, transaction,
                "INSERT INTO schema_migrations (version, applied) VALUES (@version, @applied)");
            AddParameter(record, "@version", version);
            AddParameter(record, "@applied", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            await record.ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>
    /// Writers working at once, each with its own queue and connection. A player's reports always go to the same
    /// writer, so that each is measured against the one before it. SQLite takes one writer at a time anyway;
    /// a server database commits several groups at once.
    /// </summary>
    protected virtual int Writers => 1;

    /// <inheritdoc/>
    public async Task<SubmitOutcome> SubmitAsync(StatsReport report, Platform platform, DateTimeOffset now,
        CancellationToken cancellationToken)
    {
        Channel<PendingReport>[] all = EnsureWriters();
        var pending = new PendingReport(report, platform, now.ToUnixTimeSeconds());
        await all[(int)(report.PlayerId % (uint)all.Length)].Writer.WriteAsync(pending, cancellationToken);
        // Once queued, the report is written whether or not its sender waits for the answer.
        return await pending.Done.Task.WaitAsync(cancellationToken);
    }

    Channel<PendingReport>[] EnsureWriters()
    {
        if (Volatile.Read(ref queues) is { } existing)
        {
            return existing;
        }
        lock (writerStart)
        {
            if (queues is null)
            {
                var created = new Channel<PendingReport>[Math.Max(1, Writers)];
                for (int i = 0; i < created.Length; i++)
                {
                    created[i] = Channel.CreateBounded<PendingReport>(new BoundedChannelOptions(16 * MaxGroup)
                    {
                        SingleReader = true,
                        FullMode = BoundedChannelFullMode.Wait,
                    });
                    ChannelReader<PendingReport> reader = created[i].Reader;
                    new Thread(() => WriteGroups(reader))
                    {
                        IsBackground = true,
                        Name = "report writer",
                    }.Start();
                }
                Volatile.Write(ref queues, created);
            }
            return queues;
        }
    }

    /// <summary>
    /// One writer, a thread of its own: takes every report queued for it while its previous transaction ran,
    /// writes them in one transaction and answers each once it is committed. A failed transaction fails all of its
    /// reports, none of which is then stored. The writer blocks on its database calls (for PostgreSQL, on the
    /// socket): it wakes as soon as the answer is there, instead of queueing for a pool thread behind the
    /// requests, and it never holds one of the pool's threads.
    /// </summary>
    void WriteGroups(ChannelReader<PendingReport> queue)
    {
        var group = new List<PendingReport>(MaxGroup);
        // The writer keeps its connection between groups, and opens a new one after a failure.
        DbConnection? connection = null;
        while (queue.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            group.Clear();
            while (group.Count < MaxGroup && queue.TryRead(out PendingReport? pending))
            {
                group.Add(pending);
            }
            try
            {
                connection ??= OpenAsync(CancellationToken.None).AsTask().GetAwaiter().GetResult();
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                SubmitOutcome[] outcomes = WriteGroup(connection, group);
                Interlocked.Add(ref writerBusy, System.Diagnostics.Stopwatch.GetTimestamp() - started);
                Interlocked.Increment(ref groups);
                AfterGroupCommitted();
                for (int i = 0; i < group.Count; i++)
                {
                    group[i].Done.TrySetResult(outcomes[i]);
                }
            }
            catch (Exception e)
            {
                connection?.Dispose();
                connection = null;
                foreach (PendingReport pending in group)
                {
                    pending.Done.TrySetException(e);
                }
            }
        }
    }

    /// <summary>
    /// Writes one group in one transaction, the reports in the order they arrived, each seeing what the ones
    /// before it left (a replay inside the group is a replay, a player's second report is measured against the
    /// first), and commits it; the outcome of each report. A failure throws, and then none of it is stored.
    /// Runs on the writer's own thread, with the database's blocking calls.
    /// </summary>
    protected abstract SubmitOutcome[] WriteGroup(DbConnection connection, List<PendingReport> group);

    /// <summary>What an insert of players does with one that is there already.</summary>
    protected const string UpsertTail = """
         ON CONFLICT (player_id) DO UPDATE SET
            score = excluded.score,
            platform = excluded.platform,
            achievements = excluded.achievements,
            updated = excluded.updated
        """;

    /// <summary>A report waiting in a writer's queue, and its answer once its group is committed.</summary>
    protected sealed record PendingReport(StatsReport Report, Platform Platform, long Now)
    {
        /// <summary>Completed with the outcome once the report's group is committed.</summary>
        public TaskCompletionSource<SubmitOutcome> Done { get; } =
            new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <inheritdoc/>
    public async Task<LeaderboardData> ReadLeaderboardAsync(CancellationToken cancellationToken)
    {
        await using DbConnection connection = await OpenAsync(cancellationToken);
        await using DbTransaction transaction = await BeginSnapshotAsync(connection, cancellationToken);

        long players;
        await using (DbCommand count = Command(connection, transaction, "SELECT COUNT(*) FROM players"))
        {
            players = Convert.ToInt64(await count.ExecuteScalarAsync(cancellationToken),
                System.Globalization.CultureInfo.InvariantCulture);
        }

        var top = new List<LeaderboardRow>(TopRows);
        // Equal scores are ordered by the smaller id, which keeps the ranking, and who falls
        // inside the limit, the same from one build to the next.
        await using (DbCommand best = Command(connection, transaction,
            "SELECT player_id, score, platform FROM players ORDER BY score DESC, player_id ASC LIMIT @limit"))
        {
            AddParameter(best, "@limit", TopRows);
            await using DbDataReader reader = await best.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                top.Add(new LeaderboardRow((uint)reader.GetInt64(0), reader.GetInt32(1),
                    Platforms.FromCode((uint)reader.GetInt32(2))));
            }
        }

        // One pass over every player's bits; this runs at most once a minute, and a 25-byte blob per player
        // is cheap to stream.
        long[] counts = new long[AchievementBits.Count];
        await using (DbCommand bits = Command(connection, transaction, "SELECT achievements FROM players"))
        {
            await using DbDataReader reader = await bits.ExecuteReaderAsync(CommandBehavior.SequentialAccess,
                cancellationToken);
            byte[] buffer = new byte[AchievementBits.ByteCount];
            while (await reader.ReadAsync(cancellationToken))
            {
                // The buffer is reused between rows, so only the first length bytes belong to this
                // player; a shorter blob leaves older bytes behind it. Bytes beyond the buffer's
                // size are not read.
                long length = reader.GetBytes(0, 0, buffer, 0, buffer.Length);
                for (int i = 0; i < length; i++)
                {
                    uint b = buffer[i];
                    // Runs once per set bit, as b & (b - 1) clears the lowest one. For i = 2 and b
                    // = 36 (bits 2 and 5) it raises counts[18], then b becomes 32, it raises
                    // counts[21], and b becomes 0.
                    while (b != 0)
                    {
                        int bit = BitOperations.TrailingZeroCount(b);
                        counts[(i * 8) + bit]++;
                        b &= b - 1;
                    }
                }
            }
        }
        await transaction.CommitAsync(cancellationToken);
        return new LeaderboardData(players, counts, top);
    }

    /// <inheritdoc/>
    public async Task<int> PruneSeenReportsAsync(DateTimeOffset before, CancellationToken cancellationToken)
    {
        using IDisposable? writeLock = await LockWritesAsync(cancellationToken);
        await using DbConnection connection = await OpenAsync(cancellationToken);
        await using DbTransaction transaction = await connection.BeginTransactionAsync(cancellationToken);
        // The comparison is strict, so a report received in the cutoff second itself stays.
        // SubmitAsync treats a pair as new again once its row is gone.
        await using DbCommand command = Command(connection, transaction,
            "DELETE FROM seen_reports WHERE received < @before");
        AddParameter(command, "@before", before.ToUnixTimeSeconds());
        int removed = await command.ExecuteNonQueryAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return removed;
    }

    /// <summary>The migration files of a folder, by the number their name starts with.</summary>
    internal static IReadOnlyList<(int Version, string Sql)> LoadMigrations(string folder)
    {
        Assembly assembly = typeof(SqlStatsStore).Assembly;
        // Resources must be embedded under names with these slashes. Others are passed over
        // silently, and a folder without matches gives an empty list.
        string prefix = "migrations/" + folder + "/";
        var migrations = new List<(int, string)>();
        foreach (string name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".sql", StringComparison.Ordinal))
            {
                continue;
            }
            string file = name[prefix.Length..];
            int digits = 0;
            // Takes the leading digits as the version: "0012_add.sql" gives four digits and
            // version 12.
            while (digits < file.Length && char.IsAsciiDigit(file[digits]))
            {
                digits++;
            }
            if (digits == 0)
            {
                throw new InvalidOperationException($"Migration {name} does not start with its number.");
            }
            using Stream stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            migrations.Add((int.Parse(file.AsSpan(0, digits), System.Globalization.CultureInfo.InvariantCulture),
                reader.ReadToEnd()));
        }
        // Sorted as numbers, since in text order 10 would come before 2.
        migrations.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        for (int i = 1; i < migrations.Count; i++)
        {
            // After sorting, equal numbers are neighbours, so "01_a.sql" and "1_b.sql" are caught
            // here. Otherwise a duplicate of an applied number would be skipped unnoticed.
            if (migrations[i].Item1 == migrations[i - 1].Item1)
            {
                throw new InvalidOperationException($"Two migrations of {folder} share number {migrations[i].Item1}.");
            }
        }
        return migrations;
    }

    /// <summary>A command in the transaction.</summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction transaction, string sql)
    {
        DbCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Discards any result, so it also suits the lock's SELECT and migration scripts of several
    /// statements.
    /// </summary>
    static async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql,
        CancellationToken cancellationToken)
    {
        await using DbCommand command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>Adds a parameter with its value.</summary>
    protected static void AddParameter(DbCommand command, string name, object value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
