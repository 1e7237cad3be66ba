using Lootline.Engine.Hosting;
using Lootline.Game;
using Lootline.Game.Localization;

namespace Lootline.Testing;

/// <summary>
/// The whole main screen of the game in a headless host, on the built-in language files the splash screen would
/// have written. Compiled into the programs that drive the main screen from outside the test projects (the
/// trade-up stress program, the benchmarks), linked from tests/Shared.
/// </summary>
internal static class MainScreenStart
{
    public static HeadlessHost Open(HeadlessOptions options)
    {
        var host = new HeadlessHost(options);
        var folder = LanguageManager.FolderOf(host.Files.DataPath);
        host.Files.CreateDirectory(folder);
        foreach (var prefix in BuiltInLanguages.Prefixes)
            host.Files.WriteAllText(folder + prefix + ".json", BuiltInLanguages.Read(prefix));
        GameApp.RegisterScreens(host.World.Screens);
        host.Open(GameApp.MainScreen);
        host.Step(2);
        return host;
    }
}
