/*
 * Turns the bearer token of a request into a signed-in user. HandleAuthenticateAsync hashes the
 * token, asks the store whose session it is at the current time, and puts that user's id in one
 * name-identifier claim. UserId reads the same claim back inside the endpoints.
 * HandleChallengeAsync writes the answer when authorization turns away a request without a user.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using Lootline.Server.Storage;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace Lootline.Server.Accounts;

/// <summary>
/// "Authorization: Bearer TOKEN": the token's hash names a session in the store. A missing, unknown,
/// expired or revoked token is answered 401 with a problem answer.
/// </summary>
public sealed class TokenAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger,
    UrlEncoder encoder, IGameStore store, TimeProvider time) : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Token";
    public const string TokenPurpose = "session";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var header = Request.Headers.Authorization.ToString();
        // Without a bearer header the request stays anonymous, so endpoints that need no
        // authorization, such as sign-in, still run.
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return AuthenticateResult.NoResult();
        var token = header["Bearer ".Length..].Trim();
        if (token.Length is < 16 or > 200) return AuthenticateResult.Fail("malformed token");
        // Purpose and trimming must match Sessions.StartAsync and Sessions.BearerToken, or the
        // hash finds no session.
        var user = await store.FindSessionUserAsync(Secrets.Hash(TokenPurpose, token), time.GetUtcNow().ToUnixTimeMilliseconds());
        if (user == null) return AuthenticateResult.Fail("unknown or expired token");
        // The scheme name given as authentication type makes the identity count as authenticated;
        // without it authorization would refuse the user.
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, user)], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        Response.StatusCode = StatusCodes.Status401Unauthorized;
        Response.Headers.WWWAuthenticate = "Bearer";
        await Results.Problem(statusCode: 401, title: "Sign-in required",
            detail: "This call needs a valid session token (Authorization: Bearer ...); sign in again.").ExecuteAsync(Context);
    }
}

public static class UserExtensions
{
    /// <summary>The signed-in user's id (the endpoints that call this require a session).</summary>
    public static string UserId(this ClaimsPrincipal user) =>
        user.FindFirstValue(ClaimTypes.NameIdentifier) ?? throw new InvalidOperationException("no signed-in user");
}
