using System.Data;
using System.Data.Common;
using Npgsql;

namespace Zenqua.Server.Storage;

/// <summary>The store for more players than one machine's file holds: a PostgreSQL database.</summary>
public sealed class PostgresStatsStore : SqlStatsStore, IDisposable
{
    readonly NpgsqlDataSource dataSource;

    /// <summary>A store on the database the connection string names (it comes from the settings).</summary>
    public PostgresStatsStore(string connectionString, ReportLimits? limits = null)
        : base(limits)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Only where the database is goes into the log, never the password or the rest of the string.
        Description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        // The writers run the same statement for every group: prepared once on each connection, the database
        // parses and plans it once, not for every group (a setting of the string's own wins).
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 16;
        }
        dataSource = NpgsqlDataSource.Create(builder);
    }

    /// <inheritdoc/>
    public override string Description { get; }

    /// <inheritdoc/>
    protected override string MigrationFolder => "postgres";

    /// <inheritdoc/>
    // PostgreSQL syncs the commits that wait together once: a few writers keep its log busy. Under the load tool
    // three carried as many reports as two or four (eight fewer), with a p99 a third shorter than four.
    protected override int Writers => 3;

    /// <inheritdoc/>
    // Any fixed number will do: it only has to be the same for every server on this database.
    protected override string? MigrationLockSql => "SELECT pg_advisory_xact_lock(7215000001)";

    /// <inheritdoc/>
    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken) =>
        await dataSource.OpenConnectionAsync(cancellationToken);

    /// <inheritdoc/>
    protected override ValueTask<DbTransaction> BeginSnapshotAsync(DbConnection connection,
        CancellationToken cancellationToken) =>
        connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancellationToken);

    /// <inheritdoc/>
    /// <remarks>
    /// One round trip: BEGIN, the group through the database's submit_reports (the migrations create it; it applies
    /// the same limits, passed in), and COMMIT. The values travel as arrays, so the statement's text is the same
    /// whatever the group's size and it stays prepared. The outcomes are returned only once COMMIT has answered.
    /// </remarks>
    protected override SubmitOutcome[] WriteGroup(DbConnection connection, List<PendingReport> group)
    {
        int count = group.Count;
        long[] ids = new long[count], nonces = new long[count], received = new long[count];
        bool[] firsts = new bool[count];
        int[] completed = new int[count];
        short[] platforms = new short[count];
        byte[][] achievements = new byte[count][];
        for (int i = 0; i < count; i++)
        {
            PendingReport pending = group[i];
            ids[i] = pending.Report.PlayerId;
            nonces[i] = pending.Report.Nonce;
            firsts[i] = pending.Report.First;
            completed[i] = pending.Report.Completed;
            platforms[i] = (short)pending.Platform;
            achievements[i] = pending.Report.Achievements.AsReadOnlySpan().ToArray();
            received[i] = pending.Now;
        }
        using var batch = new NpgsqlBatch((NpgsqlConnection)connection);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
        batch.BatchCommands.Add(new NpgsqlBatchCommand(
            "SELECT submit_reports($1, $2, $3, $4, $5, $6, $7, $8, $9, $10)")
        {
            Parameters =
            {
                new NpgsqlParameter<long[]> { TypedValue = ids },
                new NpgsqlParameter<long[]> { TypedValue = nonces },
                new NpgsqlParameter<bool[]> { TypedValue = firsts },
                new NpgsqlParameter<int[]> { TypedValue = completed },
                new NpgsqlParameter<short[]> { TypedValue = platforms },
                new NpgsqlParameter<byte[][]> { TypedValue = achievements },
                new NpgsqlParameter<long[]> { TypedValue = received },
                new NpgsqlParameter<long> { TypedValue = Limits.LevelsPerHour },
                new NpgsqlParameter<long> { TypedValue = Limits.Allowance },
                new NpgsqlParameter<long> { TypedValue = (long)Limits.LowerAfterSilence.TotalSeconds },
            },
        });
        batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        short[]? codes = null;
        using (NpgsqlDataReader reader = batch.ExecuteReader())
        {
            if (reader.Read())
            {
                codes = reader.GetFieldValue<short[]>(0);
            }
            // Past COMMIT's answer: only then is the group durable.
            while (reader.NextResult())
            {
            }
        }
        if (codes is null || codes.Length != count)
        {
            throw new InvalidOperationException("submit_reports did not answer for every report of the group");
        }
        var outcomes = new SubmitOutcome[count];
        for (int i = 0; i < count; i++)
        {
            outcomes[i] = codes[i] switch
            {
                0 => SubmitOutcome.Stored,
                1 => SubmitOutcome.Capped,
                2 => SubmitOutcome.Replayed,
                3 => SubmitOutcome.Stale,
                _ => throw new InvalidOperationException($"submit_reports answered {codes[i]}"),
            };
        }
        return outcomes;
    }

    /// <inheritdoc/>
    public void Dispose() => dataSource.Dispose();
}
