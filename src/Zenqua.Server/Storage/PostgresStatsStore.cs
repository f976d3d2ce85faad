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
        dataSource = NpgsqlDataSource.Create(builder);
    }

    /// <inheritdoc/>
    public override string Description { get; }

    /// <inheritdoc/>
    protected override string MigrationFolder => "postgres";

    /// <inheritdoc/>
    // PostgreSQL syncs the commits that wait together once: a few writers keep its log busy.
    protected override int Writers => 4;

    /// <inheritdoc/>
    protected override bool CommitsInBatch => true;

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
    public void Dispose() => dataSource.Dispose();
}
