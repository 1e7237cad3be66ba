/*
 * Tests how the desktop game starts its own service on loopback and when it does without one.
 * `StartUnlessRemote` looks at the settings in the data folder, and returns null if they name a
 * remote service or if no port can be had. Otherwise it returns a service whose `Started` task has
 * to complete before requests are sent. Each test works in a fresh temporary folder and reads the
 * log to see what was reported. The database is inspected only after the service has been
 * disposed.
 */
using System.Globalization;
using Lootline.Desktop.Hosting;
using Lootline.Engine.Platform;
using Lootline.Game.Content;
using Xunit;

namespace Lootline.Server.Tests;

public sealed class EmbeddedServiceTests
{
    [Fact]
    public async Task The_game_embeds_the_service_on_loopback_and_points_its_addresses_at_it()
    {
        var data = Directory.CreateTempSubdirectory("lootline-embedded-").FullName;
        var log = new MemoryLog();
        using (var service = EmbeddedGameService.StartUnlessRemote(new DiskFileSystem(data), log))
        {
            Assert.NotNull(service);
            Assert.StartsWith("http://127.0.0.1:", service.BaseUrl);
            // The service object exists before the server is ready, so the requests below wait for
            // this task.
            Assert.NotNull(await service.Started.WaitAsync(TimeSpan.FromSeconds(60)));

            // The address takes the same way as in the game: it is put among the options, read
            // back by its key, and the settings derive the time and language addresses from it.
            // The two requests then prove that those derived addresses are served.
            var options = EmbeddedGameService.WithAddress(new Dictionary<string, string>(), service);
            var settings = GameSettings.Defaults.WithGameService(options[GameSettings.EmbeddedServiceOption]);
            using var http = new HttpClient();
            var time = await http.GetStringAsync(settings.TimeServiceUrl + "?action=datetime");
            // The exact format matters. The day comes before the month, so a looser parse could
            // accept a swapped date.
            Assert.True(DateTime.TryParseExact(time, "dd-MM-yyyy HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _), time);
            Assert.Contains("\"version\"", await http.GetStringAsync(settings.LanguageRepositoryBaseUrl + "ru_RU.json"));
        }
        Assert.True(File.Exists(Path.Combine(data, "service", "lootline-service.db")));
        // Pooled connections can still hold the database file open, which would make the delete
        // fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(data, true);
    }

    [Fact]
    public async Task A_damaged_service_database_is_kept_aside_and_a_new_one_started()
    {
        var data = Directory.CreateTempSubdirectory("lootline-embedded-").FullName;
        var folder = Path.Combine(data, "service");
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, "lootline-service.db");
        // A SQLite file begins with a fixed header. A file of 4096 times "x" has none, so it
        // cannot be opened as a database.
        var garbage = new string('x', 4096);
        File.WriteAllText(db, garbage);
        var log = new MemoryLog();
        using (var service = EmbeddedGameService.StartUnlessRemote(new DiskFileSystem(data), log))
        {
            Assert.NotNull(await service!.Started.WaitAsync(TimeSpan.FromSeconds(60)));
            using var http = new HttpClient();
            // A sign-in has to store an account, so its success shows that the new database can be
            // written, not just that the server runs.
            var signIn = await http.PostAsync(service.BaseUrl + "v1/auth/device",
                new StringContent("{\"deviceId\":\"device-of-a-test-0001\",\"displayName\":\"A\"}", System.Text.Encoding.UTF8, "application/json"));
            Assert.True(signIn.IsSuccessStatusCode, await signIn.Content.ReadAsStringAsync());
        }
        var aside = Directory.GetFiles(folder, "lootline-service.db.damaged-*");
        // Exactly one file is set aside, with its content unchanged, so the player's old data is
        // moved and not overwritten.
        Assert.Equal(garbage, File.ReadAllText(Assert.Single(aside)));
        Assert.Single(log.Lines, l => l.Contains("damaged", StringComparison.Ordinal) && l.Contains(aside[0], StringComparison.Ordinal));
        // the game finds the note and tells the player once
        Assert.Equal(aside[0], File.ReadAllText(Path.Combine(data, Game.Services.GPGSAuthentication.ReplacedServiceDataNote)).Trim());
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(data, true);
    }

    [Fact]
    public void Without_a_loopback_port_no_service_is_embedded_and_the_game_is_told_in_the_log()
    {
        var data = Directory.CreateTempSubdirectory("lootline-embedded-").FullName;
        var log = new MemoryLog();
        // a sandbox without network: not even 127.0.0.1 can be listened on
        var service = EmbeddedGameService.StartUnlessRemote(new DiskFileSystem(data), log,
            freePort: () => throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.AddressNotAvailable));
        Assert.Null(service);
        Assert.Single(log.Lines, l => l.Contains("no game service is embedded", StringComparison.Ordinal));
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_remote_service_in_the_settings_means_none_is_embedded()
    {
        var data = Directory.CreateTempSubdirectory("lootline-embedded-").FullName;
        // The settings file has to be in the folder before the call, because the decision is made
        // while starting.
        File.WriteAllText(Path.Combine(data, GameSettings.FileName), "{\"gameServiceUrl\":\"https://play.example.test/\"}");
        var log = new MemoryLog();
        Assert.Null(EmbeddedGameService.StartUnlessRemote(new DiskFileSystem(data), log));
        Assert.True(log.Contains("none is embedded"));
        Directory.Delete(data, true);
    }
}
