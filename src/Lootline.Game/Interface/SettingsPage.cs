using Lootline.Game.Localization;

namespace Lootline.Game.Interface;

/// <summary>Page 3, the settings; leaving it by Escape saves them, as their own save button does.</summary>
public sealed class SettingsPage : IPage
{
    public int Number => InterfaceScript.SettingsPage;
    public string Name => MessageKeys.PageNames[Number];
    public string ObjectName => "SettingsPage";

    public void Build(MainScreenContext ctx) => ShellPages.BuildSettingsPage(ctx);

    public bool Escape(InterfaceScript ui)
    {
        if (ui.settings == null) return false;
        ui.settings.Close();
        return true;
    }
}
