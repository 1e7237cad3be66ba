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
}

/// <summary>Crash-safe whole-file replacement.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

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
