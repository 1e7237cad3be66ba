using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Lootline.Engine.Platform;
using Lootline.Game.Content;
using Lootline.Game.Services;
using Lootline.Server;
using Lootline.Server.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.AspNetCore.Builder;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using GameLog = Lootline.Engine.Platform.ILog;
using GameLogLevel = Lootline.Engine.Platform.LogLevel;

namespace Lootline.Desktop.Hosting;

/// <summary>
/// The game service inside the game's own process, so a new player has the calendar's clock, language
/// updates, cloud copies of the save and leaderboards with no set-up. Unless the settings name a remote
/// service, it listens on 127.0.0.1 at a free port with its SQLite file in the data folder ("service/").
///
/// Start-up, in order: a free port is chosen at once (the game is told the address before its first
/// screen); the server is built and started on a worker, so the splash is not delayed; until it answers,
/// the game's calls find no service and the game goes on without it. Closing stops it.
/// </summary>
public sealed class EmbeddedGameService : IDisposable
{
    private readonly GameLog log;
    private readonly Task<WebApplication?> starting;

    private EmbeddedGameService(string dataPath, GameLog log, int port)
    {
        this.log = log;
        BaseUrl = $"http://127.0.0.1:{port}/";
        var folder = Path.Combine(dataPath, "service");
        starting = Task.Run(() => Start(folder, port));
    }

    /// <summary>The service's address, given to the game in <see cref="GameSettings.EmbeddedServiceOption"/>.</summary>
    public string BaseUrl { get; }

    /// <summary>Completes when the service answers (null when it could not start; the reason is logged).</summary>
    public Task<WebApplication?> Started => starting;

    /// <summary>
    /// Starts the embedded service unless the data folder's settings name a remote one. Without a loopback port
    /// to listen on (a sandbox without network) none is embedded: the game plays on its local save.
    /// <paramref name="freePort"/> chooses the port (a free one on 127.0.0.1 when not given).
    /// </summary>
    public static EmbeddedGameService? StartUnlessRemote(IFileSystem files, GameLog log, Func<int>? freePort = null)
    {
        var settings = GameSettings.Load(files, log);
        if (settings.NamesRemoteGameService)
        {
            log.Info($"Game service: {settings.GameServiceUrl} (from the settings); none is embedded.");
            return null;
        }
        int port;
        try
        {
            port = (freePort ?? FreeLoopbackPort)();
        }
        catch (SocketException e)
        {
            log.Warning($"No port on 127.0.0.1 can be listened on ({e.SocketErrorCode}: {e.Message}); no game service is embedded, "
                + "and the game plays on its local save without the calendar's clock, cloud copies and leaderboards.");
            return null;
        }
        return new EmbeddedGameService(files.DataPath, log, port);
    }

    /// <summary>The host's options with the embedded service's address added.</summary>
    public static IReadOnlyDictionary<string, string> WithAddress(IReadOnlyDictionary<string, string> options, EmbeddedGameService? service)
    {
        if (service == null) return options;
        return new Dictionary<string, string>(options) { [GameSettings.EmbeddedServiceOption] = service.BaseUrl };
    }

    private async Task<WebApplication?> Start(string folder, int port)
    {
        try
        {
            return await StartOnce(folder, port);
        }
        catch (Exception e) when (IsDamagedDatabase(e) && KeepDamagedDatabaseAside(folder, e))
        {
            try
            {
                return await StartOnce(folder, port);
            }
            catch (Exception again)
            {
                log.Warning($"The embedded game service could not start on a new database either ({again.GetType().Name}: {again.Message}); the game goes on without it.");
                return null;
            }
        }
        catch (Exception e)
        {
            log.Warning($"The embedded game service could not start ({e.GetType().Name}: {e.Message}); the game goes on without it.");
            return null;
        }
    }

    private async Task<WebApplication> StartOnce(string folder, int port)
    {
        {
            var app = GameServer.Build(["--urls", $"http://127.0.0.1:{port}"], builder =>
            {
                builder.Configuration[$"{GameServiceOptions.Section}:{nameof(GameServiceOptions.DataFolder)}"] = folder;
                builder.Configuration[$"{GameServiceOptions.Section}:{nameof(GameServiceOptions.LogRequests)}"] = "false";
                builder.Logging.ClearProviders();
                builder.Logging.AddProvider(new GameLogProvider(log));
                // the game handles Ctrl+C and termination itself and stops the service when it closes
                builder.Services.AddSingleton<IHostLifetime, GameOwnedLifetime>();
                // nothing of the service needs data-protection keys across runs (its sign-in tokens are its own):
                // they stay in memory, so the game writes no key files outside its data folder (~/.aspnet)
                builder.Services.Configure<KeyManagementOptions>(o => o.XmlRepository = new MemoryKeyRepository());
                // (so its warning that keys may be stored unencrypted does not apply)
                builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", Microsoft.Extensions.Logging.LogLevel.Error);
            });
            await app.StartAsync();
            log.Info($"Game service embedded at {BaseUrl} (data in {folder}).");
            return app;
        }
    }

    // SQLite's "file is not a database" (26) and "database disk image is malformed" (11)
    private static bool IsDamagedDatabase(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is SqliteException { SqliteErrorCode: 26 or 11 }) return true;
        return false;
    }

    /// <summary>
    /// Moves a database file that SQLite cannot read (with its journal files) aside, untouched, as
    /// "lootline-service.db.damaged-DATE-TIME", and leaves the game a note so the player is told once.
    /// False when it could not be moved (the start then fails as before).
    /// </summary>
    private bool KeepDamagedDatabaseAside(string folder, Exception e)
    {
        var db = Path.Combine(folder, SqliteGameStore.FileName);
        try
        {
            SqliteConnection.ClearAllPools();
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = $"{db}.damaged-{stamp}";
            for (var n = 1; File.Exists(aside); n++) aside = $"{db}.damaged-{stamp}-{n}";
            File.Move(db, aside);
            foreach (var journal in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(db + journal)) File.Move(db + journal, aside + journal);
            log.Error($"The embedded game service's database {db} is damaged ({e.GetBaseException().Message}); it is kept as {aside} and a new one is started.");
            File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder)!, GPGSAuthentication.ReplacedServiceDataNote), aside);
            return true;
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The damaged database {db} could not be moved aside ({x.Message}).");
            return false;
        }
    }

    private static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try { return ((IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }

    public void Dispose()
    {
        try
        {
            if (!starting.Wait(TimeSpan.FromSeconds(10)) || starting.Result is not { } app) return;
            app.StopAsync(TimeSpan.FromSeconds(3)).Wait(TimeSpan.FromSeconds(5));
            ((IDisposable)app).Dispose();
        }
        catch (Exception e) when (e is AggregateException or ObjectDisposedException or OperationCanceledException)
        {
            log.Warning($"The embedded game service did not stop cleanly: {e.Message}");
        }
    }

    /// <summary>Data-protection keys of this run only.</summary>
    private sealed class MemoryKeyRepository : IXmlRepository
    {
        private readonly List<XElement> keys = [];

        public IReadOnlyCollection<XElement> GetAllElements()
        {
            lock (keys) return [.. keys.Select(k => new XElement(k))];
        }

        public void StoreElement(XElement element, string friendlyName)
        {
            lock (keys) keys.Add(new XElement(element));
        }
    }

    private sealed class GameOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    /// <summary>The service's warnings and errors go to the game's log.</summary>
    private sealed class GameLogProvider(GameLog log) : ILoggerProvider
    {
        public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);
        public void Dispose() { }

        private sealed class Logger(GameLog log, string category) : Microsoft.Extensions.Logging.ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel level) => level >= Microsoft.Extensions.Logging.LogLevel.Warning;

            public void Log<TState>(Microsoft.Extensions.Logging.LogLevel level, EventId id, TState state, Exception? error,
                Func<TState, Exception?, string> format)
            {
                if (!IsEnabled(level)) return;
                var line = $"Game service ({category}): {format(state, error)}" + (error == null ? "" : $" ({error.GetType().Name}: {error.Message})");
                log.Write(level >= Microsoft.Extensions.Logging.LogLevel.Error ? GameLogLevel.Error : GameLogLevel.Warning, line);
            }
        }
    }
}
