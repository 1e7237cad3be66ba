namespace Lootline.Engine.Platform;

/// <summary>The debug log: plain lines, newest last.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>Keeps lines in memory (tests read them) and passes them on to another log if given.</summary>
public sealed class MemoryLog(ILog? next = null) : ILog
{
    private readonly List<string> lines = [];
    private readonly object gate = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return [.. lines]; }
    }

    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        lock (gate) lines.Add(message);
        next?.Write(level, message);
    }
}

/// <summary>
/// Appends lines with a time stamp to a log file (kept under a size limit: the old file is moved to ".1"),
/// and to standard error when asked.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private const long MaxBytes = 2 * 1024 * 1024;
    private readonly object gate = new();
    private readonly string path;
    private readonly bool echo;
    private StreamWriter? writer;

    public FileLog(string path, bool echoToStderr)
    {
        this.path = path;
        echo = echoToStderr;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The log file {path} cannot be opened: {e.Message}");
        }
    }

    public string FilePath => path;

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level.ToString().ToUpperInvariant()[0]} {message}";
        lock (gate)
        {
            try { writer?.WriteLine(line); } catch (IOException) { }
            if (echo) Console.Error.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (gate) { writer?.Dispose(); writer = null; }
    }
}
