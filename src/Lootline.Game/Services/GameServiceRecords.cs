using Lootline.Contracts;

namespace Lootline.Game.Services;

/// <summary>
/// The answer to one game-service call, delivered on the main thread. <see cref="Ok"/> is false when the
/// service could not be reached (<see cref="Status"/> 0) or refused the call (the HTTP status and the
/// service's message in <see cref="Error"/>).
/// </summary>
public sealed record GameServiceResult<T>(bool Ok, T? Value, int Status, string? Error)
{
    public static GameServiceResult<T> Success(T? value, int status = 200) => new(true, value, status, null);

    public static GameServiceResult<T> Failure(int status, string error) => new(false, default, status, error);

    /// <summary>True when no answer came at all (the service is down, unreachable or too slow).</summary>
    public bool Unreachable => !Ok && Status == 0;
}

/// <summary>
/// The signed-in account. <see cref="RecoveryCode"/> is only known when the service has just made one
/// (a new account, or <see cref="GameServiceClient.NewRecoveryCode"/>): the service keeps only its hash.
/// </summary>
public sealed record GameAccount(string UserId, string DisplayName, bool Created, string? RecoveryCode);

/// <summary>
/// The outcome of a save upload. <see cref="Accepted"/> is false when the service kept a newer copy (or
/// another version than the one the upload named): <see cref="Stored"/> is then that copy.
/// </summary>
public sealed record SaveWriteResult(bool Accepted, CloudSave Stored);

