/*
 * Checks which calls GameServiceClient repeats after a 5xx answer, without any network.
 * FlakyService takes the place of the HTTP handler, fails a set number of requests and counts them
 * all. The test compares that count, the result and the signed-in state with the expected ones.
 */
using System.Net;
using System.Text;
using Lootline.Engine.Hosting;
using Lootline.Game.Services;
using Xunit;

namespace Lootline.Server.Tests;

public sealed class ClientRetryTests
{
    /// <summary>Answers 503 to the first <c>failures</c> requests, then a sign-in answer.</summary>
    private sealed class FlakyService(int failures) : HttpMessageHandler
    {
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Requests;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // The request's own number, starting at 1. With failures = 2, requests 1 and 2 get 503
            // and request 3 gets the sign-in answer.
            var n = Interlocked.Increment(ref Requests);
            return Task.FromResult(n <= failures
                ? new HttpResponseMessage(HttpStatusCode.ServiceUnavailable)
                : new HttpResponseMessage(HttpStatusCode.OK)
                {
                    Content = new StringContent("{\"token\":\"t0123456789abcdef0123\",\"userId\":\"u1\",\"displayName\":\"A\",\"created\":false}",
                        Encoding.UTF8, "application/json"),
                });
        }
    }

    [Theory]
    [InlineData(true, 2, true, 3)]   // a device sign-in is tried again after a 5xx answer
    [InlineData(true, 3, false, 3)]  // ... at most twice more
    [InlineData(false, 1, false, 1)] // a recovery attempt is not (it counts against the player's attempts)
    public void Idempotent_calls_are_tried_again_after_a_server_failure(bool deviceSignIn, int failures, bool ok, int requests)
    {
        using var host = new HeadlessHost();
        var flaky = new FlakyService(failures);
        // Retries is left at its default, and the expected count of three requests rests on that
        // default. Only the delay is shortened, to keep the test quick.
        using var client = new GameServiceClient("http://service.test/", host.Files, host.Dispatcher, host.Log, flaky,
            new GameServiceClientOptions { RetryDelay = TimeSpan.FromMilliseconds(5) });
        GameServiceResult<GameAccount>? result = null;
        if (deviceSignIn) client.SignIn("A", r => result = r);
        else client.Recover("AAAA-BBBB-CCCC-DDDD-EEEE", r => result = r);

        // The callback needs running frames, so the host is stepped until the result is there.
        Assert.True(host.RunUntil(() => result != null, 10f));
        Assert.Equal(ok, result!.Ok);
        Assert.Equal(ok, client.IsSignedIn);
        Assert.Equal(requests, flaky.Requests);
    }
}
