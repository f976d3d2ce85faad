/*
 * Stores players' reports in SQL tables and reads back the figures for the leaderboard. Each
 * database operation opens its own connection and does all its work in one transaction, so leaving
 * early or throwing before the commit changes nothing. The writing operations first take the lock
 * from LockWritesAsync, then open the connection. MigrateAsync has to run first: the code here
 * creates only schema_migrations, and the tables the other operations use come from the migration
 * files. SubmitAsync learns a report's fate from the row counts of its two statements.
 */
using System.Data;
using System.Data.Common;
using System.Numerics;
using System.Reflection;
using Zenqua.Formats;

namespace Zenqua.Server.Storage;

/// <summary>
/// The store's SQL, shared by SQLite and PostgreSQL: both take the same statements, and every value travels as a
/// parameter. The two subclasses open connections and transactions the way their database wants.
/// </summary>
public abstract class SqlStatsStore : IStatsStore
{
    /// <summary>Rows read for the table: 256 shown plus the one below, whose score is the reference.</summary>
    public const int TopRows = LeaderboardFile.RowCount + 1;

    const string UpsertPlayerSql = """
        INSERT INTO players (player_id, score, platform, achievements, first_seen, updated)
        VALUES (@player_id, @score, @platform, @achievements, @now, @now)
        ON CONFLICT (player_id) DO UPDATE SET
            score = excluded.score,
            platform = excluded.platform,
            achievements = excluded.achievements,
            updated = excluded.updated
        WHERE @first = 1 OR excluded.score >= players.score
        """;

    /// <summary>
    /// A repeated pair affects zero rows instead of raising an error. The conflict target needs a
    /// unique key on exactly (player_id, nonce), so two players may use the same nonce.
    /// </summary>
    const string RecordNonceSql = """
        INSERT INTO seen_reports (player_id, nonce, received) VALUES (@player_id, @nonce, @now)
        ON CONFLICT (player_id, nonce) DO NOTHING
        """;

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

    /// <inheritdoc/>
    public async Task<SubmitOutcome> SubmitAsync(StatsReport report, Platform platform, DateTimeOffset now,
        CancellationToken cancellationToken)
    {
        long seconds = now.ToUnixTimeSeconds();
        using IDisposable? writeLock = await LockWritesAsync(cancellationToken);
        await using DbConnection connection = await OpenAsync(cancellationToken);
        await using DbTransaction transaction = await connection.BeginTransactionAsync(cancellationToken);
        await using (DbCommand nonce = Command(connection, transaction, RecordNonceSql))
        {
            // The id is widened to a signed 64-bit value, since one above 2,147,483,647 would not
            // fit a signed 32-bit one; ReadLeaderboardAsync casts it back to uint.
            AddParameter(nonce, "@player_id", (long)report.PlayerId);
            AddParameter(nonce, "@nonce", (long)report.Nonce);
            AddParameter(nonce, "@now", seconds);
            if (await nonce.ExecuteNonQueryAsync(cancellationToken) == 0)
            {
                await transaction.RollbackAsync(cancellationToken);
                return SubmitOutcome.Replayed;
            }
        }
        await using (DbCommand upsert = Command(connection, transaction, UpsertPlayerSql))
        {
            AddParameter(upsert, "@player_id", (long)report.PlayerId);
            AddParameter(upsert, "@score", report.Completed);
            AddParameter(upsert, "@platform", (short)platform);
            AddParameter(upsert, "@achievements", report.Achievements.AsReadOnlySpan().ToArray());
            AddParameter(upsert, "@now", seconds);
            // Sent as a number because the statement compares it with 1.
            AddParameter(upsert, "@first", report.First ? 1 : 0);
            if (await upsert.ExecuteNonQueryAsync(cancellationToken) == 0)
            {
                // This also undoes the nonce recorded above, so the same stale report sent again
                // is answered Stale, not Replayed.
                await transaction.RollbackAsync(cancellationToken);
                return SubmitOutcome.Stale;
            }
        }
        await transaction.CommitAsync(cancellationToken);
        return SubmitOutcome.Stored;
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

    /// <summary>
    /// Every statement has to carry the open transaction, because the SQLite provider refuses a
    /// command without it while one is pending. The caller disposes the command.
    /// </summary>
    static DbCommand Command(DbConnection connection, DbTransaction transaction, string sql)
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

    /// <summary>
    /// No database type is set, so the provider infers it from the value's .NET type; the callers'
    /// casts to long and short therefore matter.
    /// </summary>
    static void AddParameter(DbCommand command, string name, object value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
