namespace Lootline.Contracts;

/// <summary>"POST /v1/auth/device": signs a device in, making its account on first use.</summary>
public sealed record DeviceSignIn(string? DeviceId, string? DisplayName);

/// <summary>"POST /v1/auth/recover": links this device to the account of a recovery code.</summary>
public sealed record RecoverSignIn(string? RecoveryCode, string? DeviceId);

/// <summary>A signed-in session; <see cref="RecoveryCode"/> only when the account was just made.</summary>
public sealed record SessionAnswer(string Token, string UserId, string DisplayName, bool Created, string? RecoveryCode);

/// <summary>"POST /v1/auth/recovery-code": the account's new recovery code.</summary>
public sealed record RecoveryAnswer(string RecoveryCode);
