namespace Lootline.Engine.Platform;

/// <summary>
/// The debug log for code that has no world at hand (plain records): lines go to the log of the world
/// that is running on this flow of execution, or to <see cref="Fallback"/>.
/// </summary>
public static class Debug
{
    private static readonly AsyncLocal<ILog?> current = new();

    /// <summary>Where lines go when no world runs here (standard error by default).</summary>
    public static ILog Fallback { get; set; } = new ConsoleLog();

    internal static ILog? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public static void Log(string message) => (current.Value ?? Fallback).Write(LogLevel.Info, message);

    public static void LogWarning(string message) => (current.Value ?? Fallback).Write(LogLevel.Warning, message);

    public static void LogError(string message) => (current.Value ?? Fallback).Write(LogLevel.Error, message);

    private sealed class ConsoleLog : ILog
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine(message);
    }
}
