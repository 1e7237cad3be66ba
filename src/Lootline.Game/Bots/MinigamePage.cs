/*
 * Supplies the mini-game page's number, names and menu entry, and builds its content in two steps.
 */
using Lootline.Game.Interface;
using Lootline.Game.Localization;

namespace Lootline.Game.Bots;

/// <summary>Page 5, the tap mini-game and the idle bots.</summary>
public sealed class MinigamePage : IPage
{
    public int Number => InterfaceScript.MinigamePage;
    /// <summary>
    /// Looked up by page number, so PageNames must hold an entry at that index.
    /// </summary>
    public string Name => MessageKeys.PageNames[Number];
    public string ObjectName => "MinigamePage";
    public MenuEntry Menu { get; } = new(3, MessageKeys.Minigame, "clicker", "MenuMinigame");

    public void Build(MainScreenContext ctx)
    {
        // Must run first: BotPanels.Build needs both returned values.
        var (offline, online) = ShellPages.BuildMinigamePage(ctx);
        BotPanels.Build(ctx, offline, online);
    }
}
