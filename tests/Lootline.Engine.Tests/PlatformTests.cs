/*
 * Checks the desktop services behind the engine: stored preferences, the data folder, opening web
 * addresses, seeded random draws and web requests. The preference tests write to a fresh temporary
 * folder and read back through a second store on the same path. The web tests run a Waiter routine
 * inside a TestScene, against a small loopback server or a port with no listener, and step the
 * host until the routine has resumed.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Lootline.Engine.Platform;
using Lootline.Engine.Scene;
using Lootline.Testing;
using Xunit;

namespace Lootline.Engine.Tests;

public class PlatformTests
{
    [Fact]
    public void Preferences_survive_a_restart_and_keep_their_types()
    {
        var dir = Directory.CreateTempSubdirectory("lootline-prefs").FullName;
        var path = Path.Combine(dir, "prefs.json");
        var log = new MemoryLog();
        var prefs = new JsonPrefsStore(path, log);
        prefs.SetInt("adsTimer", 42);
        prefs.SetFloat("offlineGold", 12.5f);
        prefs.SetString("language", "pt_BR");
        prefs.Save();

        // A second store on the same path sees only what Save wrote to disk, which stands in for a
        // restart.
        var again = new JsonPrefsStore(path, log);
        Assert.Equal(42, again.GetInt("adsTimer"));
        Assert.Equal(12.5f, again.GetFloat("offlineGold"));
        Assert.Equal("pt_BR", again.GetString("language"));
        Assert.Equal(0f, again.GetFloat("adsTimer")); // stored as an integer
        again.DeleteKey("language");
        Assert.False(again.HasKey("language"));
        // Save must leave no temporary file beside prefs.json.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_and_the_store_starts_empty()
    {
        var dir = Directory.CreateTempSubdirectory("lootline-prefs").FullName;
        var path = Path.Combine(dir, "prefs.json");
        // The JSON breaks off after a complete language entry. The store must not salvage that
        // entry: HasKey is false, and the whole text moves to a prefs.json.damaged-* file.
        File.WriteAllText(path, "{\"language\": {\"text\": \"en_US\"}, broken");
        var log = new MemoryLog();
        var prefs = new JsonPrefsStore(path, log);
        Assert.False(prefs.HasKey("language"));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        Assert.Contains("broken", File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains("damaged"));
        // The store must stay usable after the damage, so a new value is saved to the same path
        // and read back.
        prefs.SetString("language", "ru_RU");
        prefs.Save();
        Assert.Equal("ru_RU", new JsonPrefsStore(path, log).GetString("language"));
    }

    /// <summary>
    /// A null, empty or blank value counts as not given and passes the choice on: "  " with an
    /// empty variable ends at the user folder, just as two nulls do.
    /// </summary>
    [Theory]
    [InlineData("/tmp/from-option", "/tmp/from-env", "/tmp/from-option")]
    [InlineData(null, "/tmp/from-env", "/tmp/from-env")]
    [InlineData("  ", "", null)]
    [InlineData(null, null, null)]
    public void The_data_folder_comes_from_the_option_then_the_environment_then_the_user_folder(string? option, string? env, string? expected)
    {
        // The environment is passed in as a function, so the test never changes the variables of
        // its own process.
        var path = DataFolder.Resolve(option, name => name == DataFolder.EnvironmentVariable ? env : null);
        if (expected != null) Assert.Equal(Path.GetFullPath(expected), path);
        else
        {
            Assert.Equal("Lootline", Path.GetFileName(path));
            Assert.StartsWith(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), path);
        }
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("Thanks to everyone who helped", false)]
    [InlineData("https://example.org/a b", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        // With LaunchBrowser off no browser starts; Opened still lists the accepted addresses, and
        // a refused one must not appear there.
        var device = new DesktopDevice("1.0.0", new MemoryLog()) { LaunchBrowser = false };
        Assert.Equal(opened, device.OpenUrl(url));
        Assert.Equal(opened, device.Opened.Contains(url));
    }

    [Fact]
    public void Integer_draws_exclude_the_upper_bound_and_float_draws_reach_both_bounds()
    {
        var r = new SeededRandom(7);
        // With 20,000 draws from three values each one is sure to turn up, so the set shows both
        // that 2 is reached and that 3 is not.
        var ints = Enumerable.Range(0, 20_000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        var floats = Enumerable.Range(0, 200_000).Select(_ => r.Range(5f, 45f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 5f, 45f));
        // An empty range returns its bound instead of failing.
        Assert.Equal(7, new SeededRandom(3).Range(7, 7));
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Set before the routine yields, so a test can read the result once the routine has
        /// resumed.
        /// </summary>
        public Lootline.Engine.Platform.HttpRequest? request;
        /// <summary>
        /// Zero means not resumed yet, as managed thread ids start at 1; the tests wait on this.
        /// </summary>
        public int resumedOnThread;

        public IEnumerator Fetch(string url)
        {
            request = World.Services.Http.Get(url);
            yield return request;
            resumedOnThread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public async Task Web_results_reach_the_waiting_routine_on_the_main_thread()
    {
        // Port 0 lets the system pick a free port, so parallel runs do not collide.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var server = Task.Run(async () =>
        {
            // Answers exactly two connections, one for each Waiter, and then ends. The reply
            // depends on the path, so the requests may arrive in either order.
            for (var i = 0; i < 2; i++)
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var n = await stream.ReadAsync(buffer);
                var request = System.Text.Encoding.ASCII.GetString(buffer, 0, n);
                var (status, body) = request.StartsWith("GET /ok") ? ("200 OK", "{\"version\":\"1.3\"}") : ("404 Not Found", "nope");
                // The body length in characters equals its length in bytes only because the bodies
                // are ASCII. Connection: close makes the second request open a connection of its
                // own, which the loop needs.
                var response = $"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(response));
            }
        });

        using var scene = new TestScene(w => { w.Create("A").AddComponent<Waiter>(); w.Create("B").AddComponent<Waiter>(); });
        var main = Environment.CurrentManagedThreadId;
        var ok = scene.World.Find("A")!.GetComponent<Waiter>()!;
        var missing = scene.World.Find("B")!.GetComponent<Waiter>()!;
        ok.StartRoutine(ok.Fetch($"http://127.0.0.1:{port}/ok"));
        missing.StartRoutine(missing.Fetch($"http://127.0.0.1:{port}/missing"));
        Assert.True(scene.Host.RunUntil(() => ok.resumedOnThread != 0 && missing.resumedOnThread != 0));
        // Brings any exception of the server task into the test.
        await server;

        Assert.Equal(HttpResult.Success, ok.request!.Result);
        Assert.Equal("{\"version\":\"1.3\"}", ok.request.Text);
        Assert.Equal(main, ok.resumedOnThread);
        Assert.Equal(HttpResult.ProtocolError, missing.request!.Result);
        Assert.Equal(404, missing.request.ResponseCode);
        Assert.Equal("nope", missing.request.Text); // the body of an error status reaches the caller
    }

    [Fact]
    public void An_unreachable_server_is_a_connection_error()
    {
        using var scene = new TestScene(w => w.Create("A").AddComponent<Waiter>());
        var w = scene.World.Find("A")!.GetComponent<Waiter>()!;
        // a port nobody listens on
        w.StartRoutine(w.Fetch($"http://127.0.0.1:{LoopbackPort.Free()}/"));
        Assert.True(scene.Host.RunUntil(() => w.resumedOnThread != 0));
        Assert.Equal(HttpResult.ConnectionError, w.request!.Result);
        // No response came, so there is no status and the code stays 0.
        Assert.Equal(0, w.request.ResponseCode);
    }
}
