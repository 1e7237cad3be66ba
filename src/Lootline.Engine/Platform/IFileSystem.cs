using System.Text;

namespace Lootline.Engine.Platform;

/// <summary>Files of the game, all under its persistent data folder unless a full path is given.</summary>
public interface IFileSystem
{
    /// <summary>The per-user persistent data folder (created at start).</summary>
    string DataPath { get; }

    bool FileExists(string path);
    bool DirectoryExists(string path);
    void CreateDirectory(string path);
    string ReadAllText(string path);

    /// <summary>The file's bytes as stored (no text decoding).</summary>
    byte[] ReadAllBytes(string path) => Encoding.UTF8.GetBytes(ReadAllText(path));

    void WriteAllText(string path, string text);

    /// <summary>
    /// Replaces the file's content so that a crash leaves either the old or the new content, never a mix:
    /// the text goes to a temporary file in the same folder, is flushed to disk, then renamed over the file.
    /// </summary>
    void WriteAllTextAtomic(string path, string text);

    /// <summary>Files matching a pattern ("*.json"), in ordinal order of their full paths.</summary>
    string[] GetFiles(string directory, string pattern, bool includeSubfolders);

    void Move(string from, string to, bool overwrite = false);
    void Delete(string path);
}

public sealed class DiskFileSystem : IFileSystem
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public DiskFileSystem(string dataPath)
    {
        DataPath = Path.GetFullPath(dataPath);
        Directory.CreateDirectory(DataPath);
    }

    public string DataPath { get; }

    private string Full(string path) => Path.IsPathRooted(path) ? path : Path.Combine(DataPath, path);

    public bool FileExists(string path) => File.Exists(Full(path));
    public bool DirectoryExists(string path) => Directory.Exists(Full(path));
    public void CreateDirectory(string path) => Directory.CreateDirectory(Full(path));
    public string ReadAllText(string path) => File.ReadAllText(Full(path), Encoding.UTF8);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(Full(path));
    public void WriteAllText(string path, string text) => File.WriteAllText(Full(path), text, Utf8NoBom);

    public void WriteAllTextAtomic(string path, string text) => AtomicFile.Write(Full(path), text);

    public string[] GetFiles(string directory, string pattern, bool includeSubfolders)
    {
        var dir = Full(directory);
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, pattern, includeSubfolders ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    public void Move(string from, string to, bool overwrite = false) => File.Move(Full(from), Full(to), overwrite);
    public void Delete(string path) => File.Delete(Full(path));

    /// <summary>
    /// Removes the temporary files that interrupted atomic writes left in the data folder and the folders
    /// directly under it: those of processes that no longer run, and any older than a day.
    /// </summary>
    public int RemoveStaleTemporaries(ILog log)
    {
        var removed = 0;
        try
        {
            var folders = new List<string> { DataPath };
            folders.AddRange(Directory.EnumerateDirectories(DataPath));
            foreach (var folder in folders)
                foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
                {
                    if (!AtomicFile.IsStaleTemporary(file)) continue;
                    try
                    {
                        File.Delete(file);
                        removed++;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Temporary files in {DataPath} could not be listed: {e.Message}");
        }
        if (removed > 0) log.Info($"Removed {removed} temporary file(s) of interrupted saves from {DataPath}.");
        return removed;
    }
}

/// <summary>Crash-safe whole-file replacement.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>
    /// True for a temporary file of <see cref="Write"/> (".name.PID.GUID.tmp") whose process no longer runs,
    /// or that is older than a day.
    /// </summary>
    public static bool IsStaleTemporary(string path)
    {
        var parts = Path.GetFileName(path).Split('.');
        // "", name parts..., pid, guid, "tmp"
        if (parts.Length < 5 || parts[0] != "" || parts[^1] != "tmp" || parts[^2].Length != 32
            || !int.TryParse(parts[^3], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid))
            return false;
        try
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > TimeSpan.FromDays(1)) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (ArgumentException)
        {
            return true; // no such process
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    public static void Write(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }
}
