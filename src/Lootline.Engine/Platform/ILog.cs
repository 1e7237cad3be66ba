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
/// Appends lines with a time stamp to a log file, and to standard error when asked. The file is kept under a
/// size limit, at start and while running: when it grows past the limit it is moved to ".1" and a new one
/// begins. The log's own failures (a full disk, a closed standard error) never reach the game.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const long DefaultMaxBytes = 2 * 1024 * 1024;
    private readonly object gate = new();
    private readonly string path;
    private readonly bool echo;
    private readonly long maxBytes;
    private StreamWriter? writer;
    private long length;
    private bool failed;

    public FileLog(string path, bool echoToStderr, long maxBytes = DefaultMaxBytes)
    {
        this.path = path;
        echo = echoToStderr;
        this.maxBytes = maxBytes;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length > maxBytes) File.Move(path, path + ".1", overwrite: true);
            Open();
        }
        catch (Exception e)
        {
            TryStderr($"The log file {path} cannot be opened: {e.Message}");
        }
    }

    public string FilePath => path;

    private void Open()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        length = stream.Length;
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level.ToString().ToUpperInvariant()[0]} {message}";
        lock (gate)
        {
            try
            {
                if (writer != null)
                {
                    if (length > maxBytes) Rotate();
                    writer?.WriteLine(line);
                    length += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                    failed = false;
                }
            }
            catch (Exception e)
            {
                if (!failed) TryStderr($"The log file {path} cannot be written: {e.Message}");
                failed = true;
            }
            if (echo) TryStderr(line);
        }
    }

    private void Rotate()
    {
        writer?.Dispose();
        writer = null;
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        finally
        {
            Open();
        }
    }

    private static void TryStderr(string line)
    {
        try { Console.Error.WriteLine(line); } catch (Exception) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); } catch (Exception) { }
            writer = null;
        }
    }
}
