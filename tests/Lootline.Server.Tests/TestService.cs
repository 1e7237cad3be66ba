using Xunit;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lootline.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Lootline.Server.Tests;

/// <summary>The stores the shared tests run against.</summary>
public enum StoreKind { Sqlite, Postgres }

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Stands still until a test sets it, so times compared within a test are exact.
    /// </summary>
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// The service on the framework's in-memory host, with its own store (a fresh SQLite file, or a fresh
/// PostgreSQL database on the server named by LOOTLINE_TEST_POSTGRES) and a hand-moved clock.
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    public const string PostgresVariable = "LOOTLINE_TEST_POSTGRES";
    public const string Board = "lb-cases-opened";

    private readonly WebApplication app;
    private readonly string folder;
    /// <summary>
    /// Set only when this instance created its database. It stays null on SQLite and for a server
    /// started beside another, and DisposeAsync then drops nothing.
    /// </summary>
    private readonly string? database;

    private TestService(WebApplication app, string folder, string? database, ManualTime time)
    {
        this.app = app;
        this.folder = folder;
        this.database = database;
        Time = time;
        Http = app.GetTestClient();
    }

    public ManualTime Time { get; }
    /// <summary>
    /// Starts without a token; signed-in players get separate clients from SignInAsync.
    /// </summary>
    public HttpClient Http { get; }
    public IServiceProvider Services => app.Services;

    /// <summary>Starts a service; on PostgreSQL the test is skipped when no server is configured (outside CI).</summary>
    public static async Task<TestService> StartAsync(StoreKind kind, IDictionary<string, string?>? settings = null,
        Action<IServiceCollection>? services = null)
        => await StartAsync(kind, settings, sharedDatabase: null, services: services);

    /// <summary>
    /// A service on a fresh PostgreSQL database that it reaches through <paramref name="route"/> (which turns
    /// the database's connection string into the one the service uses, e.g. through a proxy).
    /// </summary>
    public static async Task<TestService> StartRoutedAsync(Func<string, string> route, IDictionary<string, string?>? settings = null)
        => await StartAsync(StoreKind.Postgres, settings, sharedDatabase: null, route);

    /// <summary>A second server on the same PostgreSQL database as <paramref name="first"/> (the first one drops it).</summary>
    public static async Task<TestService> StartBesideAsync(TestService first) =>
        await StartAsync(StoreKind.Postgres, null, first.ConnectionString ?? throw new InvalidOperationException("not on PostgreSQL"));

    /// <summary>The PostgreSQL connection string of this server's database (null on SQLite).</summary>
    public string? ConnectionString { get; private init; }

    private static async Task<TestService> StartAsync(StoreKind kind, IDictionary<string, string?>? settings, string? sharedDatabase,
        Func<string, string>? route = null, Action<IServiceCollection>? services = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lootline-service-test-" + Guid.NewGuid().ToString("N"));
        var config = new Dictionary<string, string?>
        {
            ["GameService:DataFolder"] = folder,
            ["GameService:LogRequests"] = "false",
        };
        string? database = null;
        if (sharedDatabase != null) config["GameService:Database"] = sharedDatabase;
        else if (kind == StoreKind.Postgres)
        {
            database = "lootline_test_" + Guid.NewGuid().ToString("N");
            config["GameService:Database"] = await CreateDatabaseAsync(database);
            if (route != null) config["GameService:Database"] = route(config["GameService:Database"]!);
        }
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) config[k] = v;
        var time = new ManualTime(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
        var app = GameServer.Build([], b =>
        {
            b.WebHost.UseTestServer();
            b.Configuration.AddInMemoryCollection(config);
            b.Logging.ClearProviders();
            if (Environment.GetEnvironmentVariable("LOOTLINE_TEST_LOG") == "1") b.Logging.AddSimpleConsole(); // the service's log, when a test needs looking into
            b.Services.AddSingleton<TimeProvider>(time);
            services?.Invoke(b.Services);
        });
        await app.StartAsync();
        return new TestService(app, folder, database, time) { ConnectionString = config.GetValueOrDefault("GameService:Database") };
    }

    /// <summary>The admin connection string of the PostgreSQL server for tests, or a skip (outside CI) when there is none.</summary>
    public static string PostgresAdmin()
    {
        var admin = Environment.GetEnvironmentVariable(PostgresVariable);
        // A blank variable counts as unset.
        if (!string.IsNullOrWhiteSpace(admin)) return admin;
        // In CI a missing server is an error, since a skip would let the PostgreSQL tests drop out
        // unnoticed.
        if (Environment.GetEnvironmentVariable("CI") is "true" or "1")
            throw new InvalidOperationException($"CI must run the PostgreSQL tests: {PostgresVariable} is not set (.ci/run starts a server).");
        Assert.Skip($"No PostgreSQL server for tests: set {PostgresVariable} to an admin connection string (.ci/run does).");
        // Assert.Skip throws, so this return only satisfies the compiler.
        return "";
    }

    private static async Task<string> CreateDatabaseAsync(string name)
    {
        var admin = PostgresAdmin();
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            // PostgreSQL takes no parameter for a database name, so it goes into the command text.
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", c); // a name the test made: letters and digits
            await cmd.ExecuteNonQueryAsync();
        }
        // Keeps the admin string's server and credentials and changes only the database.
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    public string DataFolder => folder;

    /// <summary>Signs a new device in; answers a client that carries its token.</summary>
    public async Task<Player> SignInAsync(string name = "Tester", string? deviceId = null)
    {
        // Pass an earlier player's device id to sign in to that account again; null makes a new
        // device.
        deviceId ??= Guid.NewGuid().ToString("N");
        var answer = await Http.PostAsJsonAsync("/v1/auth/device", new { deviceId, displayName = name });
        answer.EnsureSuccessStatusCode();
        var json = await answer.Content.ReadFromJsonAsync<JsonObject>();
        // A client per player keeps tokens apart when one test signs in several.
        var client = app.GetTestClient();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", (string)json!["token"]!);
        return new Player(client, (string)json["userId"]!, deviceId, json);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        // Pooled connections keep the SQLite file open, which can block deleting the folder on
        // Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A leftover folder must not fail the test. A folder that does not exist is covered too,
        // as DirectoryNotFoundException is an IOException.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (database != null)
        {
            NpgsqlConnection.ClearAllPools();
            // Connects through the admin string because PostgreSQL refuses to drop the database a
            // session is connected to. FORCE ends sessions that are still open on it.
            await using var c = new NpgsqlConnection(PostgresAdmin());
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>A signed-in player's client.</summary>
public sealed record Player(HttpClient Http, string UserId, string DeviceId, JsonObject SignIn);

public static class Json
{
    /// <summary>
    /// Throws on an array, a plain value or a JSON null, so a test fails here rather than at a
    /// later index.
    /// </summary>
    public static async Task<JsonObject> Body(this HttpResponseMessage r) =>
        JsonNode.Parse(await r.Content.ReadAsStringAsync()) as JsonObject ?? throw new JsonException("not a JSON object");

    public static Task<HttpResponseMessage> PutSave(this HttpClient http, string name, string data, DateTimeOffset savedAt,
        long? replacesVersion = null, string description = "Saved at test") =>
        // with its length, as the game sends it (a body of unknown length counts as a large upload)
        http.PutAsync($"/v1/saves/{Uri.EscapeDataString(name)}", new StringContent(
            JsonSerializer.Serialize(new { data, savedAt, description, replacesVersion }, JsonSerializerOptions.Web), System.Text.Encoding.UTF8, "application/json"));

    public static Task<HttpResponseMessage> Score(this HttpClient http, long score, string board = TestService.Board) =>
        http.PostAsJsonAsync($"/v1/leaderboards/{board}/scores", new { score });
}
