/*
 * Runs two servers on one PostgreSQL database and checks that a session, a save, a score and a
 * sign-out made through one of them hold on the other.
 */
using System.Net;
using System.Net.Http.Headers;
using Xunit;

namespace Lootline.Server.Tests;

public sealed class ScaleOutTests
{
    [Fact]
    public async Task Two_servers_on_one_database_serve_the_same_players()
    {
        await using var first = await TestService.StartAsync(StoreKind.Postgres);
        // Declared after first, so it is disposed before it: first owns the database and drops it
        // on disposal.
        await using var second = await TestService.StartBesideAsync(first);
        var player = await first.SignInAsync("Ana");
        var elsewhere = second.Http;
        // The second server did not see this sign-in, so it can accept the token only through what
        // both share.
        elsewhere.DefaultRequestHeaders.Authorization = player.Http.DefaultRequestHeaders.Authorization;

        // signed in on one, the same session works on the other; writes on either are seen by both
        Assert.Equal(HttpStatusCode.OK, (await elsewhere.PutSave("Player", "from the second", first.Time.Now)).StatusCode);
        Assert.Equal("from the second", (string)(await (await player.Http.GetAsync("/v1/saves/Player")).Body())["data"]!);
        await player.Http.Score(10);
        Assert.Equal(11, (long)(await (await elsewhere.Score(11)).Body())["best"]!);
        // The stored save is stamped first.Time.Now, so one stamped a minute earlier conflicts.
        Assert.Equal(HttpStatusCode.Conflict, (await player.Http.PutSave("Player", "older", first.Time.Now.AddMinutes(-1))).StatusCode);

        Assert.Equal(HttpStatusCode.NoContent, (await elsewhere.PostAsync("/v1/auth/logout", null)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Http.GetAsync("/v1/saves/Player")).StatusCode);
    }
}
