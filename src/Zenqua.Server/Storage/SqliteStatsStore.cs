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

    // The writer's statements, prepared once on its connection and bound again for every row: SQLite runs in
    // this process, so a statement per row costs no round trip, and preparing a group-sized statement each time
    // cost more than running it.
    SqliteConnection? preparedOn;
    SqliteCommand? selectPlayer, selectSeen, insertNonce, upsertPlayer;

    SqliteCommand Prepared(SqliteConnection connection, ref SqliteCommand? command, string sql, params string[] names)
    {
        if (!ReferenceEquals(preparedOn, connection))
        {
            foreach (SqliteCommand? old in new[] { selectPlayer, selectSeen, insertNonce, upsertPlayer })
            {
                old?.Dispose();
            }
            selectPlayer = selectSeen = insertNonce = upsertPlayer = null;
            preparedOn = connection;
        }
        if (command is null)
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (string name in names)
            {
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            }
            command.Prepare();
        }
        return command;
    }

    /// <inheritdoc/>
    protected override async Task ReadStateAsync(DbConnection connection, DbTransaction? transaction, long[] ids,
        (long Player, long Nonce)[] pairs, Dictionary<long, (int Score, long Updated)> players,
        HashSet<(long, long)> seen)
    {
        var sqlite = (SqliteConnection)connection;
        SqliteCommand player = Prepared(sqlite, ref selectPlayer,
            "SELECT score, updated FROM players WHERE player_id = @p", "@p");
        player.Transaction = (SqliteTransaction?)transaction;
        foreach (long id in ids)
        {
            player.Parameters[0].Value = id;
            await using SqliteDataReader reader = await player.ExecuteReaderAsync(CancellationToken.None);
            if (await reader.ReadAsync(CancellationToken.None))
            {
                players[id] = (reader.GetInt32(0), reader.GetInt64(1));
            }
        }
        SqliteCommand nonce = Prepared(sqlite, ref selectSeen,
            "SELECT 1 FROM seen_reports WHERE player_id = @p AND nonce = @n", "@p", "@n");
        nonce.Transaction = (SqliteTransaction?)transaction;
        foreach ((long id, long value) in pairs)
        {
            nonce.Parameters[0].Value = id;
            nonce.Parameters[1].Value = value;
            if (await nonce.ExecuteScalarAsync(CancellationToken.None) is not null)
            {
                seen.Add((id, value));
            }
        }
    }

    /// <inheritdoc/>
    protected override async Task WriteRowsAsync(DbConnection connection, DbTransaction? transaction,
        NonceRow[] nonces, PlayerRow[] players)
    {
        var sqlite = (SqliteConnection)connection;
        SqliteCommand insert = Prepared(sqlite, ref insertNonce,
            "INSERT INTO seen_reports (player_id, nonce, received) VALUES (@p, @n, @t) ON CONFLICT (player_id, nonce) DO NOTHING",
            "@p", "@n", "@t");
        insert.Transaction = (SqliteTransaction?)transaction;
        foreach (NonceRow row in nonces)
        {
            insert.Parameters[0].Value = row.PlayerId;
            insert.Parameters[1].Value = row.Nonce;
            insert.Parameters[2].Value = row.Received;
            await insert.ExecuteNonQueryAsync(CancellationToken.None);
        }
        SqliteCommand upsert = Prepared(sqlite, ref upsertPlayer,
            "INSERT INTO players (player_id, score, platform, achievements, first_seen, updated) VALUES (@p, @s, @f, @a, @t, @t)" + UpsertTail,
            "@p", "@s", "@f", "@a", "@t");
        upsert.Transaction = (SqliteTransaction?)transaction;
        foreach (PlayerRow row in players)
        {
            upsert.Parameters[0].Value = row.PlayerId;
            upsert.Parameters[1].Value = row.Score;
            upsert.Parameters[2].Value = row.Platform;
            upsert.Parameters[3].Value = row.Achievements;
            upsert.Parameters[4].Value = row.Now;
            await upsert.ExecuteNonQueryAsync(CancellationToken.None);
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
