/*
 * Each round computes a cutoff from the clock and has the store delete what lies before it;
 * NextTickAsync then decides whether another round follows.
 */
using Microsoft.Extensions.Options;
using Zenqua.Server.Storage;

namespace Zenqua.Server;

/// <summary>Once an hour, forgets the nonces of reports older than the replay window.</summary>
public sealed class SeenReportsPruner(IStatsStore store, TimeProvider time, IOptions<ServerOptions> options,
    ILogger<SeenReportsPruner> logger) : BackgroundService
{
    /// <inheritdoc/>
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Ticks come from the injected clock, the same one that sets the cutoff.
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1), time);
        // The body runs before the first wait, so a restart prunes at once.
        do
        {
            try
            {
                // Zero or a negative setting counts as one day, which keeps the cutoff out of the
                // future.
                DateTimeOffset before = time.GetUtcNow() - TimeSpan.FromDays(Math.Max(1, options.Value.ReplayWindowDays));
                int removed = await store.PruneSeenReportsAsync(before, stoppingToken);
                if (removed > 0)
                {
                    logger.LogInformation("forgot {Count} old report nonces", removed);
                }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A store error costs only this round; the next tick tries again.
                logger.LogWarning("pruning report nonces failed: {Message}", e.Message);
            }
        }
        while (await NextTickAsync(timer, stoppingToken));
    }

    /// <summary>
    /// Turns cancellation into false, so the loop ends normally.
    /// </summary>
    static async Task<bool> NextTickAsync(PeriodicTimer timer, CancellationToken stoppingToken)
    {
        try
        {
            return await timer.WaitForNextTickAsync(stoppingToken);
        }
        catch (OperationCanceledException)
        {
            // Stopping, or a start that failed before it got going.
            return false;
        }
    }
}
