using System.Diagnostics;

namespace Lootline.Server.Tests;

/// <summary>
/// Makes files or folders unwritable until disposed, as a full disk or a read-only mount would: for root
/// (who writes through any permission) with the immutable attribute, for anyone else by their mode.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class Unwritable : IDisposable
{
    private readonly List<string> paths = [];
    private readonly bool root = Environment.UserName == "root";

    public Unwritable(params string[] paths)
    {
        foreach (var p in paths.Where(p => File.Exists(p) || Directory.Exists(p)))
        {
            try
            {
                if (root) Run("chattr", "+i", p);
                else File.SetUnixFileMode(p, Directory.Exists(p) ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
                this.paths.Add(p);
            }
            // a file can go between the look and the change (SQLite removes its write-ahead log when its last
            // connection closes); the folder made unwritable with it keeps it from coming back
            catch (Exception e) when ((e is InvalidOperationException or FileNotFoundException) && !File.Exists(p) && !Directory.Exists(p))
            {
            }
        }
    }

    public void Dispose()
    {
        foreach (var p in paths)
        {
            if (root) Run("chattr", "-i", p);
            else File.SetUnixFileMode(p, UnixFileMode.UserRead | UnixFileMode.UserWrite | (Directory.Exists(p) ? UnixFileMode.UserExecute : 0));
        }
    }

    private static void Run(string tool, string flag, string path)
    {
        using var p = Process.Start(new ProcessStartInfo(tool) { ArgumentList = { flag, path }, RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {flag} {path}: {p.StandardError.ReadToEnd()}");
    }
}
