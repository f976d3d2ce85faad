using Zenqua.Server.Storage;

namespace Zenqua.Server;

/// <summary>Brings the schema up to date before the server takes requests; a failure stops the start.</summary>
public sealed class StoreStartup(IStatsStore store, ILogger<StoreStartup> logger) : IHostedService
{
    /// <inheritdoc/>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await store.MigrateAsync(cancellationToken);
        logger.LogInformation("store: {Store}", store.Description);
    }

    /// <inheritdoc/>
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
