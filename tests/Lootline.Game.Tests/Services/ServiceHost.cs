using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lootline.Engine.Hosting;
using Lootline.Game.Content;
using Lootline.Game.Services;
using Lootline.Game.Tests.Interface;
using Lootline.Server;
using Lootline.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Lootline.Game.Tests.GameServices;

/// <summary>The real game service on 127.0.0.1 (Kestrel, SQLite in a temporary folder), one per test class.</summary>
public sealed class LoopbackGameService : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lootline-service-" + Guid.NewGuid().ToString("N"));
    private readonly int port = LoopbackPort.Free();
    private WebApplication? app;

    public LoopbackGameService()
    {
        BaseUrl = $"http://127.0.0.1:{port}/";
        Start();
    }

    /// <summary>Starts the service (again) on its port, over its store.</summary>
    public void Start()
    {
        app = GameServer.Build(["--urls", $"http://127.0.0.1:{port}"], builder =>
        {
            var c = builder.Configuration;
            c["GameService:DataFolder"] = folder;
            c["GameService:LogRequests"] = "false";
            // every test signs in from this one address
            c["GameService:RateLimits:SignInsPerMinute"] = "100000";
            c["GameService:RateLimits:RecoveriesPer10Minutes"] = "100000";
            c["GameService:RateLimits:WritesPerMinute"] = "100000";
            builder.Logging.ClearProviders();
        });
        app.StartAsync().GetAwaiter().GetResult();
    }

    /// <summary>Stops the service: calls find nothing listening until <see cref="Start"/>.</summary>
    public void Stop()
    {
        if (app == null) return;
        app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
        app = null;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    public string BaseUrl { get; }

    /// <summary>Signs in as the installation of <paramref name="dataFolder"/> (its device id) and answers the session token.</summary>
    public string SignInAs(string dataFolder, string name = "Seeder")
    {
        var id = DeviceIdentity.LoadOrCreate(new Engine.Platform.DiskFileSystem(dataFolder), new Engine.Platform.MemoryLog());
        using var http = new HttpClient { BaseAddress = new Uri(BaseUrl) };
        var answer = http.PostAsJsonAsync("v1/auth/device", new { deviceId = id, displayName = name }).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
        var o = JsonNode.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        return (string)o["token"]!;
    }

    /// <summary>The stored cloud save of the installation of <paramref name="dataFolder"/>, or null.</summary>
    public JsonObject? ReadSave(string dataFolder)
    {
        return WithSession(dataFolder, http =>
        {
            var answer = http.GetAsync("v1/saves/Player").GetAwaiter().GetResult();
            if (answer.StatusCode == HttpStatusCode.NotFound) return null;
            answer.EnsureSuccessStatusCode();
            return (JsonObject)JsonNode.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        });
    }

    /// <summary>Number of kept versions of the installation's cloud save.</summary>
    public int Versions(string dataFolder)
    {
        return WithSession(dataFolder, http =>
        {
            var answer = http.GetAsync("v1/saves/Player/versions").GetAwaiter().GetResult();
            if (answer.StatusCode == HttpStatusCode.NotFound) return 0;
            var o = JsonNode.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
            return ((JsonArray)o["versions"]!).Count;
        });
    }

    /// <summary>Stores <paramref name="document"/> as the installation's cloud save, saved at <paramref name="savedAt"/>.</summary>
    public void WriteSave(string dataFolder, string document, DateTimeOffset savedAt)
    {
        WithSession(dataFolder, http =>
        {
            var answer = http.PutAsJsonAsync("v1/saves/Player", new { data = document, savedAt, description = "seeded" }).GetAwaiter().GetResult();
            answer.EnsureSuccessStatusCode();
            return 0;
        });
    }

    /// <summary>The scores of a board from the top.</summary>
    public JsonArray Top(string dataFolder, string boardId)
    {
        return WithSession(dataFolder, http =>
        {
            var o = JsonNode.Parse(http.GetStringAsync($"v1/leaderboards/{boardId}?limit=50").GetAwaiter().GetResult())!;
            return (JsonArray)o["entries"]!;
        });
    }

    // A session of its own for one look or write, signed out afterwards: the service keeps a bounded number of
    // sessions per account, and a test that looks every frame must not push out the game's own.
    private T WithSession<T>(string dataFolder, Func<HttpClient, T> call)
    {
        using var http = Client(SignInAs(dataFolder));
        try
        {
            return call(http);
        }
        finally
        {
            http.PostAsync("v1/auth/logout", null).GetAwaiter().GetResult();
        }
    }

    private HttpClient Client(string token)
    {
        var http = new HttpClient { BaseAddress = new Uri(BaseUrl) };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return http;
    }

    /// <summary>An address where nothing listens.</summary>
    public static string ClosedUrl() => $"http://127.0.0.1:{LoopbackPort.Free()}/";


    public void Dispose()
    {
        Stop();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The main screen of the game, signed in to a game service at <paramref name="serviceUrl"/>.</summary>
internal static class ServiceHost
{
    /// <param name="shared">Name the service in settings.json, as a player connecting a shared game service does;
    /// otherwise it is reached as the service the desktop embeds.</param>
    public static HeadlessHost Open(string serviceUrl, string dataPath, Action<HeadlessHost>? beforeOpen = null, DateTime? now = null,
        bool dev = false, bool shared = false)
    {
        if (shared)
            File.WriteAllText(Path.Combine(dataPath, "settings.json"), new System.Text.Json.Nodes.JsonObject { ["gameServiceUrl"] = serviceUrl }.ToJsonString());
        var options = new Dictionary<string, string> { [GameSettings.EmbeddedServiceOption] = serviceUrl };
        if (dev) options["dev"] = "true";
        var host = new HeadlessHost(new HeadlessOptions { DataPath = dataPath, Now = now, Options = options });
        ShellHost.WriteBuiltInLanguages(host);
        beforeOpen?.Invoke(host);
        GameApp.RegisterScreens(host.World.Screens);
        host.Open(GameApp.MainScreen);
        host.Step();
        if (host.Find("TermsPanel") is { ActiveSelf: true }) host.Press("TermsConfirmButton");
        return host;
    }

    public static GPGSAuthentication Services(this HeadlessHost host) => host.Get("GameManager").GetComponent<GPGSAuthentication>()!;

    /// <summary>Runs frames until the sign-in and the first cloud read have ended.</summary>
    public static void WaitSignedIn(this HeadlessHost host)
    {
        var s = host.Services();
        Xunit.Assert.True(host.RunUntil(() => s.IsAuthenticated && !s.IsReading && !host.Get("CloudLoading").ActiveSelf, 20), "not signed in");
    }

    /// <summary>Runs frames until the service has no call of this game left unanswered (a write, a report).</summary>
    public static void Settle(this HeadlessHost host, float seconds = 0.5f)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            host.Step();
            Thread.Sleep(5);
        }
    }
}
