using System.Data.Common;
using Microsoft.Data.Sqlite;
using Zenqua.Formats;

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

    // The writer's statements, prepared once on its connection and run through the native library.
    SqliteConnection? preparedOn;
    SqliteStatement? selectPlayer, insertNonce, deleteNonce, upsertPlayer;

    void Prepare(SqliteConnection connection)
    {
        if (ReferenceEquals(preparedOn, connection))
        {
            return;
        }
        foreach (SqliteStatement? old in new[] { selectPlayer, insertNonce, deleteNonce, upsertPlayer })
        {
            old?.Dispose();
        }
        preparedOn = null;
        selectPlayer = new SqliteStatement(connection, "SELECT score, updated FROM players WHERE player_id = ?1");
        insertNonce = new SqliteStatement(connection,
            "INSERT INTO seen_reports (player_id, nonce, received) VALUES (?1, ?2, ?3) ON CONFLICT (player_id, nonce) DO NOTHING");
        deleteNonce = new SqliteStatement(connection, "DELETE FROM seen_reports WHERE player_id = ?1 AND nonce = ?2");
        upsertPlayer = new SqliteStatement(connection,
            "INSERT INTO players (player_id, score, platform, achievements, first_seen, updated) VALUES (?1, ?2, ?3, ?4, ?5, ?5)" + UpsertTail);
        preparedOn = connection;
    }

    /// <inheritdoc/>
    /// <remarks>
    /// SQLite runs in this process, so a statement per row costs no round trip: the nonce's insert is also the
    /// check for a replay (it changes no row when the report was taken before), and a player is read once, on
    /// their first report in the group. A refused report's nonce is taken out again, so that it counts once it
    /// is no longer stale.
    /// </remarks>
    protected override SubmitOutcome[] WriteGroup(DbConnection connection, List<PendingReport> group)
    {
        using IDisposable writeLock = LockWrites();
        var sqlite = (SqliteConnection)connection;
        Prepare(sqlite);
        using SqliteTransaction transaction = sqlite.BeginTransaction(deferred: false);
        var outcomes = new SubmitOutcome[group.Count];
        var players = new Dictionary<long, (int Score, long Updated)?>(group.Count);
        var rows = new Dictionary<long, (PendingReport Report, int Score)>(group.Count);
        for (int i = 0; i < group.Count; i++)
        {
            PendingReport pending = group[i];
            long id = pending.Report.PlayerId;
            long nonce = pending.Report.Nonce;
            if (insertNonce!.Bind(1, id).Bind(2, nonce).Bind(3, pending.Now).Run() == 0)
            {
                outcomes[i] = SubmitOutcome.Replayed;
                continue;
            }
            if (!players.TryGetValue(id, out (int Score, long Updated)? stored))
            {
                stored = selectPlayer!.Bind(1, id).Row(out long score, out long updated)
                    ? ((int)score, updated) : null;
            }
            (SubmitOutcome outcome, int newScore) = Limits.Decide(stored?.Score, stored?.Updated ?? 0,
                pending.Report.First, pending.Report.Completed, pending.Now);
            outcomes[i] = outcome;
            if (outcome == SubmitOutcome.Stale)
            {
                deleteNonce!.Bind(1, id).Bind(2, nonce).Run();
                players[id] = stored;
                continue;
            }
            players[id] = (newScore, pending.Now);
            rows[id] = (pending, newScore);
        }
        Span<byte> achievements = stackalloc byte[AchievementBits.ByteCount];
        foreach ((long id, (PendingReport report, int score)) in rows)
        {
            report.Report.Achievements.AsReadOnlySpan().CopyTo(achievements);
            upsertPlayer!.Bind(1, id).Bind(2, score).Bind(3, (long)report.Platform).Bind(4, achievements)
                .Bind(5, report.Now).Run();
        }
        transaction.Commit();
        return outcomes;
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

    /// <summary>The write lock for the writer's own thread, which blocks until it has it.</summary>
    IDisposable LockWrites()
    {
        writer.Wait();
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
