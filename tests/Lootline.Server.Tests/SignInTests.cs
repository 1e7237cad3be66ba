/*
 * Exercises accounts and sessions over HTTP: device sign-in, recovery codes, sign-out, rate
 * limits, the session cap and the cleanup of old data. Each test starts its own TestService, signs
 * players in through SignInAsync and uses the returned clients, which carry their tokens. Time
 * passes only when a test moves service.Time, so sessions expire without waiting. Whether a token
 * still works is read from a GET of the save "Player": 401 means it is refused. Tests that take a
 * StoreKind run on both SQLite and PostgreSQL.
 */
using Xunit;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lootline.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Lootline.Server.Tests;

public sealed class SignInTests
{
    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_device_keeps_its_account_and_a_recovery_code_links_another_device(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store);
        var first = await service.SignInAsync("Ana");
        Assert.True((bool)first.SignIn["created"]!);
        var code = (string)first.SignIn["recoveryCode"]!;
        // Five groups of four capitals or digits, joined by dashes: 24 characters in all.
        Assert.Matches("^[A-Z0-9]{4}(-[A-Z0-9]{4}){4}$", code);

        var again = await service.SignInAsync("Ana", first.DeviceId);
        Assert.Equal(first.UserId, again.UserId);
        Assert.False((bool)again.SignIn["created"]!);
        Assert.Null(again.SignIn["recoveryCode"]); // only its hash is kept

        // the code as a player types it: lower case, spaces instead of dashes
        var other = Guid.NewGuid().ToString("N");
        // A code such as "AB12-CD34-..." is sent as "ab12 cd34 ...", so the service has to ignore
        // case and separators when it looks the code up. The device id is new, so the user id in
        // the answer can only come from the code.
        var linked = await service.Http.PostAsJsonAsync("/v1/auth/recover", new { recoveryCode = code.ToLowerInvariant().Replace('-', ' '), deviceId = other });
        Assert.Equal(HttpStatusCode.OK, linked.StatusCode);
        Assert.Equal(first.UserId, (string)(await linked.Body())["userId"]!);
        Assert.Equal(first.UserId, (await service.SignInAsync("Ana", other)).UserId);

        // This code has the right shape but was given to nobody. The answer is 404 even though the
        // device is by now linked to an account.
        var wrong = await service.Http.PostAsJsonAsync("/v1/auth/recover", new { recoveryCode = "AAAA-BBBB-CCCC-DDDD-EEEE", deviceId = other });
        Assert.Equal(HttpStatusCode.NotFound, wrong.StatusCode);
    }

    [Fact]
    public async Task A_new_recovery_code_replaces_the_old_one()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var player = await service.SignInAsync();
        var old = (string)player.SignIn["recoveryCode"]!;
        var fresh = (string)(await (await player.Http.PostAsync("/v1/auth/recovery-code", null)).Body())["recoveryCode"]!;
        Assert.NotEqual(old, fresh);

        var device = Guid.NewGuid().ToString("N");
        // The old code is tried first, while the device is still unknown, so its 404 cannot be
        // confused with the effect of the link that the fresh code then makes.
        Assert.Equal(HttpStatusCode.NotFound, (await service.Http.PostAsJsonAsync("/v1/auth/recover", new { recoveryCode = old, deviceId = device })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await service.Http.PostAsJsonAsync("/v1/auth/recover", new { recoveryCode = fresh, deviceId = device })).StatusCode);
    }

    [Fact]
    public async Task Signing_out_revokes_the_token_and_an_expired_one_is_refused()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var player = await service.SignInAsync();
        Assert.Equal(HttpStatusCode.NoContent, (await player.Http.PostAsync("/v1/auth/logout", null)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Http.GetAsync("/v1/saves/Player")).StatusCode);

        var other = await service.SignInAsync();
        // No session lifetime is set here, so this relies on the service's default being no longer
        // than 31 days. A longer default would make the test fail.
        service.Time.Now += TimeSpan.FromDays(31);
        Assert.Equal(HttpStatusCode.Unauthorized, (await other.Http.GetAsync("/v1/saves/Player")).StatusCode);
    }

    /// <summary>
    /// The cases in turn: the bell and escape characters go, but the printable "[31m" after them
    /// stays; the right-to-left override and the outer white space go; a name with nothing left
    /// becomes "Player"; letters beyond ASCII and the apostrophe stay; 30 characters are cut to the
    /// first 24.
    /// </summary>
    [Theory]
    [InlineData("Ana\u0007\u001b[31m", "Ana[31m")]
    [InlineData("  \u202EsiloP  \n", "siloP")]
    [InlineData("   ", "Player")]
    [InlineData("Жанна Д'Арк", "Жанна Д'Арк")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwx")]
    public async Task Display_names_are_stripped_of_control_characters_and_cut_to_length(string given, string kept)
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var player = await service.SignInAsync(given);
        Assert.Equal(kept, (string)player.SignIn["displayName"]!);
    }

    [Fact]
    public async Task Sign_ins_and_recovery_attempts_are_rate_limited_per_client()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite, new Dictionary<string, string?>
        {
            ["GameService:RateLimits:SignInsPerMinute"] = "3",
            ["GameService:RateLimits:RecoveriesPer10Minutes"] = "2",
        });
        var codes = new List<HttpStatusCode>();
        // Every request names a new device, so a limit counted per device would never be reached.
        // The fourth is refused because all four come from the same client.
        for (var i = 0; i < 4; i++)
            codes.Add((await service.Http.PostAsJsonAsync("/v1/auth/device", new { deviceId = Guid.NewGuid().ToString("N"), displayName = "x" })).StatusCode);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);

        var guesses = new List<HttpStatusCode>();
        // The first guess still gets 404 although the sign-in limit is used up, so the two limits
        // are counted apart. Failed guesses count too: the third is over the limit of two.
        for (var i = 0; i < 3; i++)
            guesses.Add((await service.Http.PostAsJsonAsync("/v1/auth/recover", new { recoveryCode = "AAAA-BBBB-CCCC-DDDD-EEEE", deviceId = Guid.NewGuid().ToString("N") })).StatusCode);
        Assert.Equal([HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.TooManyRequests], guesses);
    }

    private static HttpClient WithToken(TestService service, string token)
    {
        var http = service.Services.GetRequiredService<Microsoft.AspNetCore.TestHost.TestServer>().CreateClient();
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return http;
    }

    /// <summary>
    /// Tells a live session from an ended one without changing anything. The callers never upload a
    /// save, so a token that is accepted gets 404 and one that is refused gets 401.
    /// </summary>
    private static async Task<HttpStatusCode> Probe(HttpClient http) => (await http.GetAsync("/v1/saves/Player")).StatusCode;

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Sessions_are_capped_per_account_and_can_be_ended_together(StoreKind store)
    {
        await using var service = await TestService.StartAsync(store, new Dictionary<string, string?> { ["GameService:MaxSessionsPerAccount"] = "3" });
        var first = await service.SignInAsync("Ana");
        var later = new List<Player>();
        for (var i = 0; i < 3; i++)
        {
            // The clock stands still by itself, so without this step all sessions would start at
            // the same instant and none would be the oldest. They start at 0, 1, 2 and 3 seconds;
            // with a cap of three, the one from 0 has to go.
            service.Time.Now += TimeSpan.FromSeconds(1);
            later.Add(await service.SignInAsync("Ana", first.DeviceId));
        }
        // the fourth sign-in ended the oldest session
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.NotFound],
            await Task.WhenAll(new[] { first }.Concat(later).Select(p => Probe(p.Http))));

        // a new recovery code ends every other session: whoever saw the old code may have used it
        Assert.Equal(HttpStatusCode.OK, (await later[2].Http.PostAsync("/v1/auth/recovery-code", null)).StatusCode);
        // The session that asked for the new code, later[2], is the one that stays; the player is
        // not signed out by their own request.
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.NotFound],
            await Task.WhenAll(later.Select(p => Probe(p.Http))));

        // Now two sessions are live, this one and later[2]. Unlike a new recovery code, logout-all
        // also ends the session that asks for it, so both probes must give 401.
        var other = await service.SignInAsync("Ana", first.DeviceId);
        Assert.Equal(HttpStatusCode.NoContent, (await other.Http.PostAsync("/v1/auth/logout-all", null)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, await Probe(other.Http));
        Assert.Equal(HttpStatusCode.Unauthorized, await Probe(later[2].Http));
    }

    [Theory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_cleanup_removes_expired_sessions_and_long_unused_empty_accounts(StoreKind store)
    {
        // An account lives longer unused than a session does, so the figures below can tell the
        // two rules apart.
        await using var service = await TestService.StartAsync(store, new Dictionary<string, string?>
        {
            ["GameService:UnusedAccountLifetime"] = "10.00:00:00",
            ["GameService:SessionLifetime"] = "5.00:00:00",
        });
        var cleanup = service.Services.GetRequiredService<StoreCleanup>();
        var empty = await service.SignInAsync();
        var saver = await service.SignInAsync();
        var scorer = await service.SignInAsync();
        var returning = await service.SignInAsync();
        await saver.Http.PutSave("Player", "kept", service.Time.Now);
        await scorer.Http.Score(3);
        // Nothing is old enough yet, so a sweep right after the sign-ins must remove nothing, not
        // even the accounts without data.
        Assert.Equal(new SweepOutcome(0, 0), await cleanup.RunOnceAsync());

        // On day 9 the returning player signs in again, which starts a new session and counts as
        // use. On day 11 the other three accounts have been idle for 11 days, over the limit of
        // 10, but the saver has a save and the scorer a score, so only the empty one goes. The
        // returning player's new session is 2 days old, within its 5.
        service.Time.Now += TimeSpan.FromDays(9);
        await service.SignInAsync(deviceId: returning.DeviceId);
        service.Time.Now += TimeSpan.FromDays(2);
        // three sessions expired (the returning player's own went at their sign-in); one account was not used in ten days
        Assert.Equal(new SweepOutcome(3, 1), await cleanup.RunOnceAsync());
        Assert.Equal(new SweepOutcome(0, 0), await cleanup.RunOnceAsync());

        // The same device id gets a newly created account, which shows that the old one is really
        // gone. The other three devices must still lead to their old user ids.
        Assert.True((bool)(await service.SignInAsync(deviceId: empty.DeviceId)).SignIn["created"]!);
        foreach (var kept in new[] { saver, scorer, returning })
            Assert.Equal(kept.UserId, (await service.SignInAsync(deviceId: kept.DeviceId)).UserId);
    }
}
