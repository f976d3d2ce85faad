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
            // WAL mode loses at most the last moments of reports on a power cut, never the file. Checkpoints
            // (and their syncs) run beside the writer, not inside its commits: see AfterGroupCommitted.
            pragmas.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000; PRAGMA wal_autocheckpoint = 0;";
            await pragmas.ExecuteNonQueryAsync(cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>Checkpoints run, each copying the log's committed pages into the database file.</summary>
    public long Checkpoints => Interlocked.Read(ref checkpoints);

    long checkpoints;
    int checkpointing;
    long lastCheckpoint;

    /// <inheritdoc/>
    protected override void AfterGroupCommitted()
    {
        // At most one checkpoint at a time and one every 250 ms, on a connection of its own: a passive
        // checkpoint never blocks the writer, and the log is reused from its start once one has caught up.
        long now = Environment.TickCount64;
        if (now - Interlocked.Read(ref lastCheckpoint) < 250 || Interlocked.Exchange(ref checkpointing, 1) == 1)
        {
            return;
        }
        Interlocked.Exchange(ref lastCheckpoint, now);
        _ = Task.Run(async () =>
        {
            try
            {
                await using DbConnection connection = await OpenAsync(CancellationToken.None);
                await using DbCommand command = connection.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                await command.ExecuteNonQueryAsync();
                Interlocked.Increment(ref checkpoints);
            }
            catch (SqliteException)
            {
                // The next group tries again.
            }
            finally
            {
                Volatile.Write(ref checkpointing, 0);
            }
        });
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
