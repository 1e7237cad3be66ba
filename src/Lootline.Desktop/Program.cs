using Lootline.Desktop.Hosting;

namespace Lootline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimeline.Current.Mark("main");
        WindowsConsole.AttachToParent();
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Lootline: {e.Message}");
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText());
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Lootline {DesktopHost.AppVersion}");
            return 0;
        }
        try
        {
            CommandLine.Validate(options, ScreenNames());
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Lootline: {e.Message}");
            return 64;
        }
        if (CommandLine.MissingDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine($"Lootline: {noDisplay}");
            return 69;
        }
        StartupTimeline.Current.Mark("checks");
        try
        {
            using var host = new DesktopHost(options, new GeneratedMedia());
            return host.Run();
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"Lootline: {e.Message}");
            return 64;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a file or folder checked above went away or became unreadable since
            Console.Error.WriteLine($"Lootline: cannot start: {e.Message}");
            return 74;
        }
    }

    /// <summary>
    /// The screens --screen may name: the game's and the widget gallery. Made only when they are asked for
    /// (a --screen to check), since registering them costs time before the window.
    /// </summary>
    private static IEnumerable<string> ScreenNames()
    {
        var screens = new Engine.Scene.ScreenRegistry();
        Game.GameApp.RegisterScreens(screens);
        Gallery.GalleryScreen.Register(screens);
        foreach (var name in screens.Names) yield return name;
    }
}
