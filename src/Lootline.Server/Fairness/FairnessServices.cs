using Lootline.Server.Storage;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Lootline.Server.Fairness;

public static class FairnessServices
{
    /// <summary>
    /// The seeds of verifiable openings (sealed by the <see cref="SeedVault"/>), their store beside the game store,
    /// the live feed's caches, and the replay of openings with the game's rules and content (unless the host
    /// registered another <see cref="IOpeningReplayer"/> first).
    /// </summary>
    public static IServiceCollection AddFairness(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<FairnessOptions>().Bind(configuration.GetSection(FairnessOptions.Section));
        services.AddSingleton(sp => SeedVault.Open(sp.GetRequiredService<IOptions<FairnessOptions>>().Value,
            sp.GetRequiredService<IOptions<GameServiceOptions>>().Value.ResolvedDataFolder));
        services.AddSingleton<IFairnessStore>(sp =>
        {
            var options = sp.GetRequiredService<IOptions<GameServiceOptions>>().Value;
            sp.GetRequiredService<IGameStore>(); // its migrations make the tables
            return string.IsNullOrWhiteSpace(options.Database)
                ? new SqliteFairnessStore(Path.Combine(options.ResolvedDataFolder, SqliteGameStore.FileName))
                : new PostgresFairnessStore(options.Database);
        });
        services.TryAddSingleton<IOpeningReplayer>(_ => RulesOpeningReplayer.FromShippedContent());
        services.AddSingleton<LiveFeed>();
        services.AddSingleton<DropChecks>();
        return services;
    }
}

/// <summary>Counts the drop reports the service refused, for the log.</summary>
public sealed class DropChecks
{
    private long refused;

    public long Refused => Interlocked.Read(ref refused);

    public long CountRefusal() => Interlocked.Increment(ref refused);
}
