using Lootline.Server.Storage;
using Microsoft.Extensions.Options;

namespace Lootline.Server;

/// <summary>
/// Removes, on a schedule, expired sessions and accounts that never stored anything and have not signed in
/// for <see cref="GameServiceOptions.UnusedAccountLifetime"/>. Several servers may run it at once: each
/// removal is a plain delete of what is already gone for every reader.
/// </summary>
public sealed class StoreCleanup(IGameStore store, TimeProvider time, IOptions<GameServiceOptions> options, ILogger<StoreCleanup> log)
    : BackgroundService
{
    /// <summary>Accounts removed per round at most (the next round takes the rest).</summary>
    public const int AccountsPerRound = 1000;

    public async Task<SweepOutcome> RunOnceAsync()
    {
        var now = time.GetUtcNow();
        var outcome = await store.SweepAsync(now.ToUnixTimeMilliseconds(), (now - options.Value.UnusedAccountLifetime).ToUnixTimeMilliseconds(),
            AccountsPerRound);
        if (outcome.Sessions > 0 || outcome.Accounts > 0)
            log.LogInformation("Cleanup: {Sessions} expired sessions and {Accounts} unused accounts removed", outcome.Sessions, outcome.Accounts);
        return outcome;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var interval = options.Value.CleanupInterval;
        if (interval <= TimeSpan.Zero) return;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(interval, stoppingToken);
                await RunOnceAsync();
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested) { return; }
            catch (Exception e) when (StoreFailures.IsOutage(e))
            {
                log.LogWarning("Cleanup skipped, the store is unavailable: {Error}", e.GetBaseException().Message);
            }
        }
    }
}
