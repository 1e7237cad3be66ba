/*
 * Maps the routes that sign a device in, link it by recovery code, end sessions and replace the
 * recovery code. Both ways of signing in finish in Sessions.StartAsync, which returns the raw
 * token for the client and passes only its hash to the store. Lookups hash again what the client
 * sends, so a secret must be hashed under the same purpose tag when it is stored and when it is
 * looked up. The logout routes and the code replacement require authorization, because they read
 * the user id or the bearer token from the request.
 */
using Lootline.Contracts;
using Lootline.Server.Accounts;
using Lootline.Server.Storage;
using Microsoft.Extensions.Options;

namespace Lootline.Server.Endpoints;

/// <summary>
/// Sign-in. A device signs in with its own id (the account is made on first use); another device joins the
/// same account with the account's recovery code. Tokens, device ids and recovery codes are stored as hashes.
/// </summary>
public static class AuthEndpoints
{
    /// <summary>
    /// Secrets.Hash puts the tag before the secret ("device:" + id), so equal texts hashed for
    /// different purposes give different values. Changing a tag would leave the hashes already
    /// stored under it unfindable.
    /// </summary>
    public const string DevicePurpose = "device";
    public const string RecoveryPurpose = "recovery";

    public static IEndpointRouteBuilder MapAuthEndpoints(this IEndpointRouteBuilder app)
    {
        var auth = app.MapGroup("/v1/auth").WithTags("Sign-in");

        auth.MapPost("/device", async (DeviceSignIn body, IGameStore store, Sessions sessions, TimeProvider time) =>
        {
            // Runs before anything is hashed or stored, and rules out the null that the later
            // body.DeviceId! relies on.
            if (!ValidDeviceId(body.DeviceId)) return DeviceIdProblem;
            var name = DisplayNames.Clean(body.DisplayName);
            var deviceHash = Secrets.Hash(DevicePurpose, body.DeviceId!);
            var account = await store.FindAccountByDeviceAsync(deviceHash);
            string? code = null;
            var created = false;
            if (account == null)
            {
                // The store receives only the hash, so this variable is the one place the readable
                // code exists until the answer carries it to the player.
                code = Secrets.NewRecoveryCode();
                (account, created) = await store.CreateAccountAsync(Secrets.NewUserId(), name, deviceHash,
                    Secrets.Hash(RecoveryPurpose, Secrets.NormalizeRecoveryCode(code)!), time.GetUtcNow().ToUnixTimeMilliseconds());
                // With created false the store has answered an account that was there already, for
                // instance when two first sign-ins of one device overlap. The code made above is
                // then not that account's code and must not be shown.
                if (!created) code = null;
            }
            // A request without a name must not rename: name would then be only what Clean makes
            // of null. A new account was just created with this name and needs no second write.
            if (!created && body.DisplayName != null && account.DisplayName != name)
            {
                await store.SetDisplayNameAsync(account.UserId, name);
                account = account with { DisplayName = name };
            }
            var token = await sessions.StartAsync(account.UserId);
            return TypedResults.Ok(new SessionAnswer(token, account.UserId, account.DisplayName, created, code));
        }).RequireRateLimiting(RateLimits.SignIn).WithName("SignInWithDevice")
          .WithSummary("Signs a device in, making its account on first use; a new account's answer carries its recovery code.");

        auth.MapPost("/recover", async (RecoverSignIn body, IGameStore store, Sessions sessions, TimeProvider time) =>
        {
            if (!ValidDeviceId(body.DeviceId)) return DeviceIdProblem;
            var code = Secrets.NormalizeRecoveryCode(body.RecoveryCode);
            // A code that cannot be one skips the store and gets the same 404 as an unknown one.
            // Typed as "abcd-efgh jkmn pqrs tuvw", a code is hashed as "ABCDEFGHJKMNPQRSTUVW".
            var account = code == null ? null : await store.FindAccountByRecoveryAsync(Secrets.Hash(RecoveryPurpose, code));
            if (account == null) return Problems.NotFound("No account has this recovery code. Check the code and try again.");
            await store.LinkDeviceAsync(Secrets.Hash(DevicePurpose, body.DeviceId!), account.UserId, time.GetUtcNow().ToUnixTimeMilliseconds());
            var token = await sessions.StartAsync(account.UserId);
            return TypedResults.Ok(new SessionAnswer(token, account.UserId, account.DisplayName, false, null));
        }).RequireRateLimiting(RateLimits.Recover).WithName("RecoverAccount")
          .WithSummary("Links this device to the account of a recovery code and signs in to it.");

        auth.MapPost("/logout", async (HttpContext http, IGameStore store) =>
        {
            // The session is stored under its token's hash, so the token is hashed here with the
            // tag StartAsync used.
            await store.DeleteSessionAsync(Secrets.Hash(TokenAuthentication.TokenPurpose, Sessions.BearerToken(http)));
            return TypedResults.NoContent();
        }).RequireAuthorization().WithName("SignOut").WithSummary("Revokes the session token of this request.");

        auth.MapPost("/logout-all", async (HttpContext http, IGameStore store) =>
        {
            await store.DeleteUserSessionsAsync(http.User.UserId());
            return TypedResults.NoContent();
        }).RequireAuthorization().WithName("SignOutEverywhere").WithSummary("Revokes every session of the account, this one too.");

        auth.MapPost("/recovery-code", async (HttpContext http, IGameStore store) =>
        {
            // whoever may have seen the old code may also have signed in with it: their sessions end too
            var code = Secrets.NewRecoveryCode();
            // The code is hashed in normalized form, without dashes, because /recover hashes what
            // it gets from NormalizeRecoveryCode; hashed with dashes it would match no typed code.
            // The second hash identifies this request's own session, the one that stays.
            await store.SetRecoveryHashAsync(http.User.UserId(), Secrets.Hash(RecoveryPurpose, Secrets.NormalizeRecoveryCode(code)!),
                Secrets.Hash(TokenAuthentication.TokenPurpose, Sessions.BearerToken(http)));
            return TypedResults.Ok(new RecoveryAnswer(code));
        }).RequireAuthorization().RequireRateLimiting(RateLimits.Writes).WithName("NewRecoveryCode")
          .WithSummary("Replaces the account's recovery code with a new one and answers it (the old one stops working, and so do the account's other sessions).");

        return app;
    }

    /// <summary>
    /// The length pattern fails on null, so true also means the id is not null.
    /// </summary>
    private static bool ValidDeviceId(string? id) =>
        id is { Length: >= 16 and <= 128 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static readonly IResult DeviceIdProblem =
        Problems.BadRequest("\"deviceId\" must be 16 to 128 letters, digits, '-' or '_'.");
}

/// <summary>Starts sessions: a random token for the client, its hash in the store.</summary>
public sealed class Sessions(IGameStore store, TimeProvider time, IOptions<GameServiceOptions> options)
{
    public async Task<string> StartAsync(string userId)
    {
        // The clock is read once, so start and expiry lie exactly SessionLifetime apart. The token
        // is returned only after the store has taken its hash.
        var token = Secrets.NewToken();
        var now = time.GetUtcNow();
        await store.CreateSessionAsync(Secrets.Hash(TokenAuthentication.TokenPurpose, token), userId, now.ToUnixTimeMilliseconds(),
            (now + options.Value.SessionLifetime).ToUnixTimeMilliseconds(), options.Value.MaxSessionsPerAccount);
        return token;
    }

    /// <summary>
    /// Call only where authorization is required: it cuts off the first seven characters without
    /// looking at them, and a shorter or missing header makes the range throw.
    /// </summary>
    public static string BearerToken(HttpContext http) => http.Request.Headers.Authorization.ToString()["Bearer ".Length..].Trim();
}
