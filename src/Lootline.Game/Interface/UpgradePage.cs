/*
 * Describes the upgrade page through IPage: its number also picks its name from
 * MessageKeys.PageNames, and Build hands the construction to ShellPages.BuildUpgradePage.
 */
using Lootline.Game.Localization;

namespace Lootline.Game.Interface;

/// <summary>Page 6, the two tap upgrades.</summary>
public sealed class UpgradePage : IPage
{
    public int Number => InterfaceScript.UpgradePage;
    public string Name => MessageKeys.PageNames[Number];
    public string ObjectName => "UpgradePage";
    public MenuEntry Menu { get; } = new(2, MessageKeys.Upgrade, "upgrade", "MenuUpgrade");

    public void Build(MainScreenContext ctx) => ShellPages.BuildUpgradePage(ctx);
}
