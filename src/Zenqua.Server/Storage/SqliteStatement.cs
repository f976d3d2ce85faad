using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zenqua.Server.Storage;

/// <summary>
/// One statement prepared once on a connection's handle and run again with new values: binding and stepping it
/// straight through the native library costs a fraction of a command's run, which matters where one writer runs
/// a few statements for every report. A failure is thrown as the <see cref="SqliteException"/> a command throws.
/// </summary>
sealed class SqliteStatement : IDisposable
{
    readonly sqlite3 database;
    readonly sqlite3_stmt statement;

    public SqliteStatement(SqliteConnection connection, string sql)
    {
        database = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        Check(raw.sqlite3_prepare_v3(database, sql, raw.SQLITE_PREPARE_PERSISTENT, out statement, out _));
    }

    /// <summary>Binds parameter <paramref name="index"/> (from 1).</summary>
    public SqliteStatement Bind(int index, long value)
    {
        Check(raw.sqlite3_bind_int64(statement, index, value));
        return this;
    }

    /// <inheritdoc cref="Bind(int, long)"/>
    public SqliteStatement Bind(int index, ReadOnlySpan<byte> value)
    {
        Check(raw.sqlite3_bind_blob(statement, index, value));
        return this;
    }

    /// <summary>
    /// Runs the statement and reads its first row's first two columns; false when it has no row. The statement
    /// is reset for its next run either way.
    /// </summary>
    public bool Row(out long first, out long second)
    {
        try
        {
            int rc = raw.sqlite3_step(statement);
            if (rc == raw.SQLITE_ROW)
            {
                first = raw.sqlite3_column_int64(statement, 0);
                second = raw.sqlite3_column_count(statement) > 1 ? raw.sqlite3_column_int64(statement, 1) : 0;
                return true;
            }
            if (rc != raw.SQLITE_DONE)
            {
                Check(rc);
            }
            first = second = 0;
            return false;
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    /// <summary>Runs a statement that returns no rows; the number of rows it changed.</summary>
    public int Run()
    {
        Row(out _, out _);
        return raw.sqlite3_changes(database);
    }

    void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
        {
            SqliteException.ThrowExceptionForRC(rc, database);
        }
    }

    public void Dispose() => statement.Dispose();
}
