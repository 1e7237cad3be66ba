namespace Lootline.ClusterRun;

/// <summary>How one attempt of a call ended: done, worth trying again (an outage answer), or refused for good.</summary>
internal enum StepKind { Done, Retry, Refused }

/// <summary>One attempt's outcome; a retry may carry the service's Retry-After.</summary>
internal readonly record struct Step<T>(StepKind Kind, T? Value, TimeSpan? RetryAfter = null)
{
    public static Step<T> Done(T? value) => new(StepKind.Done, value);
    public static Step<T> Retry(TimeSpan? after = null) => new(StepKind.Retry, default, after);
    public static Step<T> Refused() => new(StepKind.Refused, default);
}

/// <summary>A saved game as read or written back: its text, version and save time.</summary>
internal sealed record SavedCopy(string Data, long Version, long SavedAtMs);

/// <summary>One leaderboard row as a player reads it.</summary>
internal sealed record BoardRow(long Rank, string UserId, long Score);

/// <summary>
/// The calls a player makes, one attempt each: over plain HTTP, or through the game's own client. Each
/// attempt's answer goes into the player's tallies under <see cref="Phase"/>.
/// </summary>
internal interface IServiceLink : IDisposable
{
    int Phase { get; set; }
    bool SignedIn { get; }

    Task<Step<string>> SignInAsync(string displayName);
    Task<Step<SavedCopy?>> GetSaveAsync();
    Task<Step<SavedCopy>> PutSaveAsync(string data, DateTimeOffset savedAt);
    Task<Step<long>> SubmitScoreAsync(string board, long score);
    Task<Step<string?>> TopAsync(string board, string? cursor);
    Task<Step<IReadOnlyList<BoardRow>>> AroundAsync(string board);

    /// <summary>Waits (a raw player awaits a timer; a game player sleeps on its own thread).</summary>
    Task WaitAsync(TimeSpan time);
}
