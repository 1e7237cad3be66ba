using System.Net;
using System.Text.Json;
using Lootline.Contracts;

namespace Lootline.Game.Services;

/// <summary>Sign-in with this installation's device id, linking another device by recovery code, sign-out.</summary>
public sealed partial class GameServiceClient
{
    /// <summary>
    /// Signs in with the device id (the service makes the account on first use; a new account's answer
    /// carries its recovery code, to be shown to the player).
    /// </summary>
    public void SignIn(string displayName, Action<GameServiceResult<GameAccount>>? done = null) =>
        Send(HttpMethod.Post, "v1/auth/device", new DeviceSignIn(DeviceId, displayName), idempotent: true,
            As<SessionAnswer>().Then(ToAccount), Wrap(done), TakeSession);

    /// <summary>Links this device to the account of <paramref name="recoveryCode"/> and signs in to it.</summary>
    public void Recover(string recoveryCode, Action<GameServiceResult<GameAccount>>? done = null) =>
        Send(HttpMethod.Post, "v1/auth/recover", new RecoverSignIn(recoveryCode.Trim(), DeviceId), idempotent: false,
            As<SessionAnswer>().Then(ToAccount), Wrap(done), TakeSession);

    /// <summary>Ends the session on the service; the client is signed out at once, whatever the answer.</summary>
    public void Logout(Action<GameServiceResult<bool>>? done = null)
    {
        if (token == null)
        {
            if (done != null) dispatcher.Post(() => done(GameServiceResult<bool>.Success(true)));
            return;
        }
        Send(HttpMethod.Post, "v1/auth/logout", null, idempotent: true, NoContent, done);
        token = null;
        Account = null;
    }

    /// <summary>Replaces the account's recovery code with a new one (the old one stops working) and answers it.</summary>
    public void NewRecoveryCode(Action<GameServiceResult<string>> done)
    {
        if (!RequireSession(done)) return;
        Send(HttpMethod.Post, "v1/auth/recovery-code", null, idempotent: false,
            As<RecoveryAnswer>().Then(a => a.RecoveryCode), done,
            r => { if (r.Ok && Account != null) Account = Account with { RecoveryCode = r.Value }; });
    }

    private void TakeSession(GameServiceResult<(GameAccount Account, string Token)> r)
    {
        if (!r.Ok) return;
        token = r.Value.Token;
        Account = r.Value.Account;
    }

    private static Action<GameServiceResult<(GameAccount, string)>>? Wrap(Action<GameServiceResult<GameAccount>>? done) =>
        done == null ? null : r => done(r.Ok ? GameServiceResult<GameAccount>.Success(r.Value.Item1, r.Status)
            : GameServiceResult<GameAccount>.Failure(r.Status, r.Error ?? ""));

    private static readonly Func<HttpStatusCode, string, GameServiceResult<bool>> NoContent = (code, text) =>
        (int)code is >= 200 and < 300 ? GameServiceResult<bool>.Success(true, (int)code)
            : GameServiceResult<bool>.Failure((int)code, ProblemMessage(text, status: (int)code));

    private static (GameAccount, string) ToAccount(SessionAnswer a) => (new GameAccount(a.UserId, a.DisplayName, a.Created, a.RecoveryCode), a.Token);
}

internal static class GameServiceReadExtensions
{
    /// <summary>Maps the value of a successful read.</summary>
    public static Func<HttpStatusCode, string, GameServiceResult<TOut>> Then<TIn, TOut>(
        this Func<HttpStatusCode, string, GameServiceResult<TIn>> read, Func<TIn, TOut> map) => (code, text) =>
    {
        var r = read(code, text);
        return r.Ok ? GameServiceResult<TOut>.Success(map(r.Value!), r.Status) : GameServiceResult<TOut>.Failure(r.Status, r.Error ?? "");
    };
}
