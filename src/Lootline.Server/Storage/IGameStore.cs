namespace Lootline.Server.Storage;

/// <summary>
/// Everything the service keeps, behind one small interface (SQLite or PostgreSQL). Nothing is kept in the
/// process between calls, so several servers can share one PostgreSQL database.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the schema or brings it up to date.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<bool> PingAsync(CancellationToken ct = default);

    /// <summary>Writes one small row and commits it: fails when the store cannot be written (a full disk, a read-only database).</summary>
    Task CheckWriteAsync(long now);

    // accounts and sessions (device ids, tokens and recovery codes are stored as hashes)
    Task<AccountRecord?> FindAccountByDeviceAsync(string deviceHash);
    Task<AccountRecord?> FindAccountByRecoveryAsync(string recoveryHash);
    /// <summary>Makes the account and links the device; if the device was linked meanwhile, answers that account instead.</summary>
    Task<(AccountRecord Account, bool Created)> CreateAccountAsync(string userId, string displayName, string deviceHash, string recoveryHash, long now);
    Task LinkDeviceAsync(string deviceHash, string userId, long now);
    Task SetDisplayNameAsync(string userId, string displayName);
    /// <summary>Replaces the recovery code's hash and ends every session of the user but <paramref name="keepTokenHash"/>.</summary>
    Task SetRecoveryHashAsync(string userId, string recoveryHash, string keepTokenHash);
    /// <summary>Starts a session; the user's expired sessions go, and the oldest beyond <paramref name="maxSessions"/>.</summary>
    Task CreateSessionAsync(string tokenHash, string userId, long now, long expiresAt, int maxSessions);
    /// <summary>The user of a session that has not expired, or null.</summary>
    Task<string?> FindSessionUserAsync(string tokenHash, long now);
    Task DeleteSessionAsync(string tokenHash);
    /// <summary>Ends every session of the user; answers how many there were.</summary>
    Task<int> DeleteUserSessionsAsync(string userId);
    /// <summary>
    /// Removes expired sessions, and up to <paramref name="maxAccounts"/> accounts that never stored a save or a
    /// score, hold no seed of verifiable openings, and have not signed in since <paramref name="unusedBefore"/>
    /// (with their devices).
    /// </summary>
    Task<SweepOutcome> SweepAsync(long now, long unusedBefore, int maxAccounts);

    // saved games
    Task<SaveRecord?> GetSaveAsync(string userId, string name);
    /// <summary>
    /// Writes a new version unless the stored one is newer (by save time) or is not <paramref name="replacesVersion"/>
    /// (0: none may exist); the same upload again answers the stored copy as written. Keeps the last <paramref name="keep"/> versions.
    /// A new name past the quota's names, or a version that would take the user's kept bytes past its bytes, is refused.
    /// <paramref name="data"/> is the save text in UTF-8.
    /// </summary>
    Task<SaveWriteOutcome> WriteSaveAsync(string userId, string name, ReadOnlyMemory<byte> data, long savedAt, string description,
        long? replacesVersion, int keep, SaveQuota quota);
    Task<IReadOnlyList<SaveVersionRecord>> ListSaveVersionsAsync(string userId, string name);
    /// <summary>Copies a kept version as the newest one, saved at <paramref name="now"/>; null when there is no such version.</summary>
    Task<SaveRecord?> RestoreSaveAsync(string userId, string name, long version, long now, int keep);

    // leaderboards
    /// <summary>Keeps the user's best score on the board; answers the best and its rank.</summary>
    Task<(long Best, long Rank)> SubmitScoreAsync(string boardId, string userId, long score, long now);
    Task<IReadOnlyList<RankedRow>> TopAsync(string boardId, int limit, BoardCursor? after);
    /// <summary>Up to <paramref name="limit"/> rows with the user's own among them (about in the middle); empty when the user has no score.</summary>
    Task<IReadOnlyList<RankedRow>> AroundAsync(string boardId, string userId, int limit);
}
