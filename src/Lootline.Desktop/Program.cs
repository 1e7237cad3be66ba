using Lootline.Desktop.Hosting;

namespace Lootline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        catch (FileNotFoundException e) when (options.ScriptFile != null && e.FileName == Path.GetFullPath(options.ScriptFile))
        {
            Console.Error.WriteLine($"Lootline: the script file {options.ScriptFile} does not exist.");
            return 66;
        }
    }
}
