using Npgsql;

namespace Zenqua.Server.Tests;

/// <summary>A manual clock for the server.</summary>
public sealed class ManualTime : TimeProvider
{
    DateTimeOffset now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>
/// The databases the tests run against. PostgreSQL comes from the connection string in ZENQUA_TEST_POSTGRES
/// (.ci/run starts a cluster and sets it); each test gets a schema of its own there, dropped afterwards.
/// </summary>
public static class TestStores
{
    public const string PostgresVariable = "ZENQUA_TEST_POSTGRES";

    public static string? PostgresConnectionString =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    public static void SkipWithoutPostgres() =>
        Skip.If(PostgresConnectionString is null,
            $"{PostgresVariable} is not set: no PostgreSQL to test against (.ci/run starts one)");

    /// <summary>A fresh, empty schema and a connection string that works in it.</summary>
    public static async Task<(string ConnectionString, IAsyncDisposable Drop)> NewPostgresSchemaAsync()
    {
        string schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(PostgresConnectionString))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(PostgresConnectionString) { SearchPath = schema, MaxPoolSize = 20 };
        return (builder.ConnectionString, new SchemaDrop(schema));
    }

    sealed class SchemaDrop(string schema) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await using var connection = new NpgsqlConnection(PostgresConnectionString);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>A temporary folder, removed at the end.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("zenqua-server-test-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
