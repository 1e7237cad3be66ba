using Lootline.Engine.Hosting;
using Lootline.Game.Interface;
using Lootline.Game.Localization;

namespace Lootline.Game.Tests.Interface;

/// <summary>A headless host with the built-in language files in place and the main screen open.</summary>
internal static class ShellHost
{
    /// <summary>
    /// Opens the main screen of a new player. The terms panel that opens at the start is accepted unless
    /// <paramref name="acceptTerms"/> is false, so tests can press what is under it.
    /// </summary>
    public static HeadlessHost Create(string systemLanguage = "en-US", string appVersion = "1.0.0", Action<HeadlessHost>? beforeOpen = null,
        bool acceptTerms = true, string? dataPath = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { SystemLanguage = systemLanguage, AppVersion = appVersion, DataPath = dataPath });
        WriteBuiltInLanguages(host);
        beforeOpen?.Invoke(host);
        GameApp.RegisterScreens(host.World.Screens);
        host.Open(GameApp.MainScreen);
        host.Step();
        if (acceptTerms && host.Find("TermsPanel") is { ActiveSelf: true }) host.Press("TermsConfirmButton");
        return host;
    }

    public static void WriteBuiltInLanguages(HeadlessHost host)
    {
        var folder = LanguageManager.FolderOf(host.Files.DataPath);
        host.Files.CreateDirectory(folder);
        foreach (var prefix in BuiltInLanguages.Prefixes)
            host.Files.WriteAllText(folder + prefix + ".json", BuiltInLanguages.Read(prefix));
    }

    public static InterfaceScript Interface(this HeadlessHost host) => host.Get("Interface").GetComponent<InterfaceScript>()!;

    public static Player.Player Player(this HeadlessHost host) => host.Get("GameManager").GetComponent<Player.Player>()!;

    public static LanguageManager Languages(this HeadlessHost host) => host.Get("LanguageManager").GetComponent<LanguageManager>()!;
}
