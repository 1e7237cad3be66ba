/*
 * Checks how the service turns requests away, and a few of its plain endpoints. A table of bad
 * requests is sent to a fresh service one row at a time, and each answer must be a problem
 * document that agrees with its HTTP status and reveals no internals. Further tests cover the
 * write limit per user, the limit on header size, the API description and health endpoints, and
 * the key by which client addresses are counted.
 */
using Xunit;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Lootline.Server.Tests;

public sealed class ProblemAnswerTests
{
    /// <summary>
    /// The columns are method, path, JSON body or null for none, whether to sign in first, and the
    /// expected status. Rows that test something behind sign-in must set the flag, or they would
    /// stop at 401 as the first row does. The escapes matter too: %01 is a control character in a
    /// save name, and %2F hides a slash in a language file's name.
    /// </summary>
    public static TheoryData<string, string, string?, bool, HttpStatusCode> Refusals => new()
    {
        { "GET", "/v1/saves/Player", null, false, HttpStatusCode.Unauthorized },
        { "POST", "/v1/auth/device", "{not json", false, HttpStatusCode.BadRequest },
        { "POST", "/v1/auth/device", "{\"deviceId\":\"short\"}", false, HttpStatusCode.BadRequest },
        { "GET", "/v1/nothing-here", null, false, HttpStatusCode.NotFound },
        { "GET", "/v1/leaderboards/no-such-board", null, true, HttpStatusCode.NotFound },
        { "GET", "/v1/leaderboards/lb-gold-peak?limit=1000", null, true, HttpStatusCode.BadRequest },
        { "GET", "/v1/leaderboards/lb-gold-peak?cursor=%21%21", null, true, HttpStatusCode.BadRequest },
        { "PUT", "/v1/saves/Player", "{\"data\":\"x\"}", true, HttpStatusCode.BadRequest },
        { "PUT", "/v1/saves/Player", "{\"data\":\"x\",\"savedAt\":\"yesterday\"}", true, HttpStatusCode.BadRequest },
        { "GET", "/v1/saves/a%01b", null, true, HttpStatusCode.BadRequest },
        { "GET", "/v1/saves/" + new string('a', 9000), null, true, HttpStatusCode.RequestUriTooLong },
        { "POST", "/v1/leaderboards/lb-gold-peak/scores", "{\"score\":\"lots\"}", true, HttpStatusCode.BadRequest },
        { "GET", "/time?action=weather", null, false, HttpStatusCode.BadRequest },
        { "GET", "/languages/..%2Fappsettings.json", null, false, HttpStatusCode.BadRequest },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task Every_refusal_is_a_problem_answer_with_a_message_and_no_stack_trace(string method, string path, string? body,
        bool signedIn, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        // Signing in gives a client that acts as a new user, while the service's own client sends
        // the request without a user.
        var http = signedIn ? (await service.SignInAsync()).Http : service.Http;
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");

        var answer = await http.SendAsync(request);
        // Read as text before parsing, so that the checks below can search the raw answer and show
        // it when one fails.
        var text = await answer.Content.ReadAsStringAsync();

        Assert.Equal(expected, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        var problem = (JsonObject)JsonNode.Parse(text)!;
        // The status is carried twice, in the HTTP answer and in the body, and the two must agree.
        Assert.Equal((int)expected, (int)problem["status"]!);
        Assert.False(string.IsNullOrWhiteSpace((string?)problem["detail"]), text);
        // Stack trace lines have the form " at Namespace.Type.Method", so this catches a trace
        // through the service's own code, and the next check catches exception type names.
        Assert.DoesNotContain(" at Lootline", text);
        Assert.DoesNotContain("Exception", text);
    }

    [Fact]
    public async Task Writes_are_rate_limited_per_user()
    {
        // A limit of two lets the third write in a row show the refusal without a long loop.
        await using var service = await TestService.StartAsync(StoreKind.Sqlite, new Dictionary<string, string?>
        {
            ["GameService:RateLimits:WritesPerMinute"] = "2",
        });
        var busy = await service.SignInAsync();
        var calm = await service.SignInAsync();
        var codes = new List<HttpStatusCode>();
        // Sends the scores 0, 1 and 2. The first two are taken, which also shows that a score of
        // zero is valid, and the third goes past the allowance.
        for (var i = 0; i < 3; i++) codes.Add((await busy.Http.Score(i)).StatusCode);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
        // The second user writes after the first has been refused, so a limit shared between users
        // would fail here.
        Assert.Equal(HttpStatusCode.OK, (await calm.Http.Score(1)).StatusCode);
    }

    [Fact]
    public async Task The_service_describes_its_api_and_reports_its_health()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        var api = (JsonObject)JsonNode.Parse(await service.Http.GetStringAsync("/openapi/v1.json"))!;
        // The path is listed as its route template, with the parameter in braces, not as a
        // concrete save name.
        Assert.Contains("/v1/saves/{name}", api["paths"]!.AsObject().Select(p => p.Key));
        Assert.Equal("ok", (string)JsonNode.Parse(await service.Http.GetStringAsync("/healthz"))!["status"]!);
        // Health probes may use HEAD, which has to be answered like GET and not refused as an
        // unsupported method.
        Assert.Equal(HttpStatusCode.OK, (await service.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/healthz"))).StatusCode);
    }

    [Fact]
    public async Task Headers_past_the_limit_are_a_431_problem()
    {
        await using var service = await TestService.StartAsync(StoreKind.Sqlite);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/healthz");
        // The value alone is as long as the limit, so the header's name and the request's other
        // headers push the total past it.
        request.Headers.Add("X-Padding", new string('p', RequestPipeline.MaxHeaderBytes));
        var answer = await service.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestHeaderFieldsTooLarge, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// An IPv4 address is its own key, and its IPv6-mapped form gives the same one, so a client
    /// can't get two allowances by the form of its address. Other IPv6 addresses keep their first
    /// four groups, which are 64 bits, and lose the rest; the last case differs in the fourth group
    /// and so gets a key of its own.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:3:4:5:6", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:ffff:ffff:ffff:1", "2001:db8:1:2::/64")] // another address of the same /64: the same allowance
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    public void Rate_limits_count_an_IPv6_client_by_its_64(string address, string key)
    {
        Assert.Equal(key, RateLimits.AddressKey(System.Net.IPAddress.Parse(address)));
    }
}
