using System.Runtime.InteropServices;

namespace Lootline.Desktop.Hosting;

/// <summary>
/// On Windows the game is a window program, so it opens no console of its own; started from a console
/// (`Lootline.exe --version`, `--help`, `--log-stderr`), it writes to that one instead. Started from the
/// desktop there is none, and nothing changes.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
