namespace Lootline.Engine.Platform;

/// <summary>The platform services a world runs with.</summary>
public sealed class Services
{
    public required IPrefsStore Prefs { get; init; }
    public required IFileSystem Files { get; init; }
    public required IHttpService Http { get; init; }
    public required IClock Clock { get; init; }
    public required IRandom Random { get; init; }
    public required IDevice Device { get; init; }
    public required ILog Log { get; init; }
    public required MainThreadDispatcher Dispatcher { get; init; }

    /// <summary>Values from the command line and environment that hosts pass through (the game reads its settings from them).</summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();
}
