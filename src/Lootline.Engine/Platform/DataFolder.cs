/*
 * Picks the game's data folder from the first source that is not blank; the game's own folder is
 * only named here, not created.
 */
namespace Lootline.Engine.Platform;

/// <summary>Where the game keeps its files: "--data DIR", else $LOOTLINE_DATA, else the user's local application data + "Lootline".</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "LOOTLINE_DATA";

    public static string Resolve(string? commandLine, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        // A caller can pass its own lookup in place of the process environment.
        var env = (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        // GetFolderPath returns an empty string when the folder is unavailable, hence this path
        // under the user profile.
        if (string.IsNullOrEmpty(local)) local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(local, "Lootline");
    }
}
