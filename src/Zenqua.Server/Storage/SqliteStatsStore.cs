using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zenqua.Server.Storage;

/// <summary>The embedded store: one SQLite file in write-ahead-log mode.</summary>
public sealed class SqliteStatsStore : SqlStatsStore
{
    readonly string connectionString;
    readonly SemaphoreSlim writer = new(1, 1);

    /// <summary>A store in the file <paramref name="path"/>, created with its folder when missing.</summary>
    public SqliteStatsStore(string path, ReportLimits? limits = null)
        : base(limits)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <inheritdoc/>
    public override string Description => "SQLite " + Path;

    /// <inheritdoc/>
    protected override string MigrationFolder => "sqlite";

    /// <inheritdoc/>
    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            await using SqliteCommand pragmas = connection.CreateCommand();
            // WAL lets the leaderboard read while a report is written; NORMAL syncs at checkpoints, which in
            // WAL mode loses at most the last moments of reports on a power cut, never the file.
            pragmas.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000;";
            await pragmas.ExecuteNonQueryAsync(cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <inheritdoc/>
    protected override async ValueTask<IDisposable?> LockWritesAsync(CancellationToken cancellationToken)
    {
        await writer.WaitAsync(cancellationToken);
        return new Releaser(writer);
    }

    /// <inheritdoc/>
    protected override ValueTask<DbTransaction> BeginSnapshotAsync(DbConnection connection,
        CancellationToken cancellationToken) =>
        // A deferred transaction reads one snapshot of the WAL and never blocks the writer.
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    sealed class Releaser(SemaphoreSlim semaphore) : IDisposable
    {
        public void Dispose() => semaphore.Release();
    }
}
