using Lootline.Server.Accounts;
using Lootline.Server.Endpoints;
using Lootline.Server.Fairness;
using Lootline.Server.Hosting;
using Lootline.Server.Storage;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Lootline.Server;

/// <summary>
/// Builds the game service: the time answer, language files, sign-in, saved games and leaderboards over one
/// store (SQLite in the data folder, or PostgreSQL when "--db" / "GameService:Database" names one).
///
/// A request passes, in order: the checks of its head on the connection (see <see cref="RequestHeadGuard"/>), forwarded headers (from a reverse proxy on this machine), error answers as
/// problems (a store that cannot be reached or written: 503), the request log, the limits of the address,
/// headers and body, authentication, authorization, the rate limiter, the places of large uploads, the endpoint.
/// </summary>
public static class GameServer
{
    /// <summary>The leaderboards the game's shipped settings use; the service offers these when none are configured.</summary>
    public static readonly IReadOnlyList<string> DefaultLeaderboards =
        ["lb-gold-peak", "lb-cases-opened", "lb-trade-ups", "lb-knives-won", "lb-crimson-drops"];

    private static readonly Dictionary<string, string> Switches = new()
    {
        ["--db"] = $"{GameServiceOptions.Section}:{nameof(GameServiceOptions.Database)}",
        ["--data"] = $"{GameServiceOptions.Section}:{nameof(GameServiceOptions.DataFolder)}",
    };

    /// <summary>Builds the server; <paramref name="configure"/> may change the builder (the game embeds it; tests use an in-memory host).</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
            // never the developer error page: refusals are problem answers, never stack traces
            EnvironmentName = Environment.GetEnvironmentVariable("ASPNETCORE_ENVIRONMENT") is { Length: > 0 } env && env != Environments.Development
                ? env : Environments.Production,
        });
        builder.Configuration.AddCommandLine(args, Switches);
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o =>
        {
            o.UseUtcTimestamp = true;
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
        });
        // before the embedder's own changes, so that endpoints it adds in code get the head checks too
        builder.Services.AddSingleton<RequestHeadGuard>();
        builder.Services.AddOptions<KestrelServerOptions>().Configure<RequestHeadGuard>((kestrel, guard) => guard.Configure(kestrel));
        configure?.Invoke(builder);

        var services = builder.Services;
        services.AddOptions<GameServiceOptions>().Bind(builder.Configuration.GetSection(GameServiceOptions.Section))
            .PostConfigure(o => { if (o.Leaderboards.Count == 0) o.Leaderboards.AddRange(DefaultLeaderboards); });
        var options = builder.Configuration.GetSection(GameServiceOptions.Section).Get<GameServiceOptions>() ?? new GameServiceOptions();

        services.TryAddTimeProvider();
        services.AddSingleton(new ServiceClock(options.TimeZone));
        services.AddSingleton(LanguageFolder.From(options.LanguagesFolder));
        services.AddSingleton<IGameStore>(sp => OpenStore(sp.GetRequiredService<IOptions<GameServiceOptions>>().Value,
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("Lootline.Server.Storage")));
        services.AddSingleton<Sessions>();
        services.AddSingleton<StoreHealth>();
        services.AddSingleton<LargeUploads>();
        services.AddSingleton<StoreCleanup>();
        services.AddHostedService(sp => sp.GetRequiredService<StoreCleanup>());
        services.AddExceptionHandler<StoreOutages>();
        services.AddFairness(builder.Configuration);
        services.AddProblemDetails(o => o.CustomizeProblemDetails = ctx =>
        {
            // the framework's own refusals (a body that is not JSON of the expected shape, a route that does not exist) get a message too
            ctx.ProblemDetails.Detail ??= ctx.ProblemDetails.Status switch
            {
                400 => "The request is not valid: its body must be JSON of the shape the API describes (see /openapi/v1.json).",
                404 => "There is no such address in this service (see /openapi/v1.json).",
                405 => "This address does not take this method.",
                408 => "The request came too slowly; send it again.",
                415 => "The body must be JSON (Content-Type: application/json).",
                500 => "The service failed on this request (it is logged); try again later.",
                _ => ctx.ProblemDetails.Title ?? $"The request was refused ({ctx.ProblemDetails.Status}).",
            };
        });
        services.AddAuthentication(TokenAuthentication.SchemeName)
            .AddScheme<AuthenticationSchemeOptions, TokenAuthentication>(TokenAuthentication.SchemeName, null);
        services.AddAuthorization();
        services.AddGameRateLimits(options.RateLimits);
        services.AddOpenApi();

        var app = builder.Build();
        // open and migrate the store before the first request (a bad connection string stops the start here)
        app.Services.GetRequiredService<IGameStore>();
        app.Services.GetRequiredService<SeedVault>();

        app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto });
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRequestLog();
        app.UseRequestLimits();
        app.UseBodyLimits();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseRateLimiter();
        app.UseLargeUploads();

        app.MapOpenApi();
        app.MapHealthEndpoints();
        app.MapTimeEndpoints();
        app.MapLanguageEndpoints();
        app.MapAuthEndpoints();
        app.MapSaveEndpoints();
        app.MapLeaderboardEndpoints();
        app.MapFairnessEndpoints();
        app.MapDropFeedEndpoints();
        app.MapPublicEndpoints();
        return app;
    }

    private static IGameStore OpenStore(GameServiceOptions options, ILogger log)
    {
        var sqlite = string.IsNullOrWhiteSpace(options.Database);
        var where = sqlite ? "in the data folder " + options.ResolvedDataFolder : "in its PostgreSQL database";
        IGameStore? store = null;
        try
        {
            store = sqlite
                ? new SqliteGameStore(Path.Combine(options.ResolvedDataFolder, SqliteGameStore.FileName), options.DatabaseCommandTimeout)
                : new PostgresGameStore(options.Database, options.DatabaseConnectTimeout, options.DatabaseCommandTimeout);
            store.MigrateAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or NpgsqlException or TimeoutException)
        {
            store?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw new StoreStartException($"The service cannot open its store {where}: {e.GetBaseException().Message}", e);
        }
        log.LogInformation("Store ready: {Store}", store is SqliteGameStore s ? "SQLite " + s.Path : "PostgreSQL");
        return store;
    }

    private static void TryAddTimeProvider(this IServiceCollection services)
    {
        if (services.All(d => d.ServiceType != typeof(TimeProvider))) services.AddSingleton(TimeProvider.System);
    }
}

/// <summary>The store cannot be opened at start (an unwritable data folder, a database that does not answer); the message names where.</summary>
public sealed class StoreStartException(string message, Exception inner) : Exception(message, inner);
